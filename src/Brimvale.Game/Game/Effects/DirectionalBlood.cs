using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.Rendering;

namespace Brimvale.Game.Effects;

/// <summary>
/// A blood splat thrown in the direction of a blow: it falls from the hit height, spreads on the ground,
/// lies a while and fades, then switches itself off. The more splats lie on the field, the shorter their
/// life, but never under 15 s.
/// </summary>
public class DirectionalBlood : Component
{
    /// <summary>The splat.</summary>
    public SpriteRenderer? blood;

    /// <summary>Size of a normal splat and of a big one, in world units.</summary>
    public Vector2 bloodSize = new(0.55f, 0.16f);
    public Vector2 bigBloodSize = new(0.9f, 0.24f);

    /// <summary>Pictures (shape names) of a normal splat and of a big one; empty keeps the renderer's own.</summary>
    public string[] bloodSprites = [];
    public string[] bigBloodSprites = [];

    public float timeToAnimateOverSmallBlood = 0.18f;
    public float timeToAnimateOverBigBlood = 0.15f;

    /// <summary>Life before the crowd rule.</summary>
    public float timeToLive = 8f;

    /// <summary>Fading time at the end of the life.</summary>
    public float timeToFadeOver = 1f;

    /// <summary>Sideways throw per unit of hit height.</summary>
    public float xOffsetDueToHeight = 1f;

    /// <summary>The shortest life whatever the crowd.</summary>
    public const float MinimumLife = 15f;

    /// <summary>Splats on the field at which the crowd rule has cut the life to nothing (before the minimum).</summary>
    public const float Crowd = 50f;

    [ThreadStatic] private static int _numBloodsOnStage;

    /// <summary>Splats switched on in this thread's battle.</summary>
    public static int NumBloodsOnStage => _numBloodsOnStage;

    [NonSerialized] private float _timeToAnimateOver = 0.12f;
    [NonSerialized] private float _t;
    [NonSerialized] private Color _colour = Color.White;
    [NonSerialized] private bool _big;
    // Set once the splat has spread to its full width: from then on every frame would write the same size.
    [NonSerialized] private bool _spread;
    // which picture the next splat takes: turned over by each splat, so neighbours differ, without drawing
    // on the battle's random numbers (a battle must play out the same with or without its looks)
    [ThreadStatic] private static int _nextPicture;

    /// <summary>The life of a splat while <paramref name="onStage"/> splats lie on the field.</summary>
    public static float Life(float timeToLive, int onStage) =>
        MathF.Max(MinimumLife, Mathf.Clamp01(1f - onStage / Crowd) * timeToLive);

    protected override void OnCreated() => blood ??= GetComponentInChildren<SpriteRenderer>(true);

    protected override void OnSwitchedOn()
    {
        _numBloodsOnStage++;
        WriteSpread();
    }

    protected override void OnSwitchedOff() => _numBloodsOnStage--;

    /// <summary>
    /// Readies a splat already placed at the struck unit: a big one for <paramref name="isCrit"/>, in
    /// <paramref name="color"/>, falling from <paramref name="hitHeight"/> above the feet and thrown
    /// sideways in <paramref name="dir"/> by the height.
    /// </summary>
    public void Setup(bool isCrit, Color color, float hitHeight, int dir)
    {
        _big = isCrit;
        _timeToAnimateOver = isCrit ? timeToAnimateOverBigBlood : timeToAnimateOverSmallBlood;
        _colour = color;
        var pictures = isCrit ? bigBloodSprites : bloodSprites;
        if (blood != null)
        {
            blood.Color = color;
            if (pictures.Length > 0) blood.Shape = pictures[(int)((uint)_nextPicture++ % (uint)pictures.Length)];
        }
        float fall = MathF.Sqrt(MathF.Abs(2f * hitHeight / GameConstants.FakeGravity)) * 0.18f;
        _t = -fall;
        transform.Position += new Vector3(Mathf.Clamp(xOffsetDueToHeight * hitHeight, 0f, 1f) * dir, 0f, 0f);
        WriteSpread();
    }

    // PERF: every frame of every splat on the field; a few float operations, and once the splat has spread
    // (most of its life) its size is not worked out and written again. No life is shorter than MinimumLife,
    // so while the time has not passed the start of fading in the shortest life, neither the fading nor the
    // switching off can come due, and the crowd count (a thread-static read) and the life are not asked for.
    protected override void StepFrame()
    {
        if (!_spread) WriteSpread();
        if (_t <= MinimumLife - timeToFadeOver && _t <= MinimumLife)
        {
            _t += RuntimeClock.DeltaTime;
            return;
        }
        float life = Life(timeToLive, _numBloodsOnStage);
        if (_t > life - timeToFadeOver && blood != null)
        {
            float x = Mathf.Clamp01((_t - (life - timeToFadeOver)) / timeToFadeOver);
            blood.Color = _colour.WithAlpha((1f - x * x) * _colour.A / 255f);
        }
        if (_t > life)
        {
            gameObject.SetActive(false);
            return;
        }
        _t += RuntimeClock.DeltaTime;
    }

    // The splat spreads from nothing to its full width: 0 while it falls, easing out to 1. The time only grows
    // until the next set-up, so once it has reached the spreading time the size stays what it is now.
    private void WriteSpread()
    {
        if (blood == null) return;
        float spread = _timeToAnimateOver > 0f ? MathF.Sin(Mathf.Clamp01(_t / _timeToAnimateOver) * MathF.PI / 2f) : 1f;
        var size = _big ? bigBloodSize : bloodSize;
        blood.Size = new Vector2(size.X * MathF.Max(spread, 0.001f), size.Y * MathF.Max(spread, 0.001f));
        _spread = _timeToAnimateOver <= 0f || _t >= _timeToAnimateOver;
    }
}
