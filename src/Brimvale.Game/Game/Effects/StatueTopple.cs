using Brimvale.Engine;

namespace Brimvale.Game.Effects;

/// <summary>
/// The collapse of a fallen statue: the object it hangs from tips over outwards, slowly at first and then
/// faster, and comes to rest on its side. Runs on game time, so it stands still while the battle is paused.
/// </summary>
public class StatueTopple : Component
{
    /// <summary>Seconds from upright to lying down.</summary>
    public float duration = 1.4f;

    /// <summary>How far it tips, in degrees.</summary>
    public float angle = 84f;

    /// <summary>How far the base sinks into the ground while tipping, in world units.</summary>
    public float sink = 0.35f;

    [NonSerialized] private float _start;
    [NonSerialized] private float _baseY;
    [NonSerialized] private bool _placed;

    protected override void OnSwitchedOn()
    {
        _start = Time.Now;
        _placed = false;
        transform.LocalRotation = 0f;
    }

    protected override void StepFrame()
    {
        // the pool hands the effect out before the battle places it, so the base is read on the first frame
        if (!_placed)
        {
            _baseY = transform.LocalPosition.Y;
            _placed = true;
        }
        float t = duration > 0f ? Mathf.Clamp01((Time.Now - _start) / duration) : 1f;
        float eased = t * t;
        float outwards = Mathf.Sign(transform.Position.X);
        transform.LocalRotation = -outwards * angle * eased;
        var p = transform.LocalPosition;
        transform.LocalPosition = p with { Y = _baseY - sink * eased };
    }
}
