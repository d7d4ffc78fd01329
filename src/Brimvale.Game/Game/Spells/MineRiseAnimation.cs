using System.Numerics;
using Brimvale.Engine;
using Brimvale.Game.Entities;

namespace Brimvale.Game.Spells;

/// <summary>
/// Makes a newly raised mine rise out of the ground: the rocks spring up in a tenth of a second, the gold
/// heap grows from nothing to its share of full size over <see cref="animationLength"/> while shaking
/// sideways less and less, and then the component removes itself, leaving the mine as any other.
/// </summary>
public class MineRiseAnimation : Component
{
    [NonSerialized] private Mine? _mine;
    /// <summary>Seconds of rising and shaking.</summary>
    public float animationLength = 2f;
    /// <summary>Angular speed of the shake, radians per second.</summary>
    public float shakeFrequency = 40f;
    /// <summary>Shake width at the start, world units.</summary>
    public float shakeAmplitude = 0.08f;
    [NonSerialized] private float _t;
    [NonSerialized] private float _originalRockScale = 1f;
    // The heap's own place and size in the mine's figure: the shake and the growth are about them.
    [NonSerialized] private Vector3 _goldRest;
    [NonSerialized] private float _goldScale = 1f;

    /// <summary>Seconds since the rise began.</summary>
    public float Elapsed => _t;

    protected override void OnCreated()
    {
        _mine = GetComponent<Mine>();
        if (_mine == null) return;
        if (_mine.rocksSprite != null)
        {
            _originalRockScale = _mine.rocksSprite.transform.LocalScale.X;
            _mine.rocksSprite.transform.LocalScale = Vector3.Zero;
        }
        if (_mine.goldToScale != null)
        {
            _goldRest = _mine.goldToScale.Transform.LocalPosition;
            _goldScale = _mine.goldToScale.Transform.LocalScale.X;
            _mine.goldToScale.Transform.LocalScale = Vector3.Zero;
        }
    }

    protected override void OnFirstStep() => StepLate();

    protected override void StepLate()
    {
        var mine = _mine;
        if (mine == null)
        {
            GameObject.Destroy(this);
            return;
        }
        float l = animationLength > 0f ? animationLength : 1f;
        var gold = mine.goldToScale;
        if (gold != null)
        {
            float f = MathF.Pow(Math.Clamp(_t / l, 0f, 1f), 0.2f) * mine.GoalScale() * _goldScale;
            gold.Transform.LocalScale = new Vector3(f, f, f);
            float w = (1f - _t / l) * shakeAmplitude * MathF.Sin(_t * shakeFrequency);
            gold.Transform.LocalPosition = _goldRest + new Vector3(-w, 0f, 0f);
        }
        if (mine.rocksSprite != null)
        {
            float r = _originalRockScale * Math.Clamp(MathF.Pow(_t / 0.1f, 0.3f), 0f, 1f);
            mine.rocksSprite.transform.LocalScale = new Vector3(r, r, r);
        }
        if (_t > l)
        {
            if (gold != null) gold.Transform.LocalPosition = _goldRest;
            GameObject.Destroy(this);
            return;
        }
        _t += Time.DeltaTime;
    }
}
