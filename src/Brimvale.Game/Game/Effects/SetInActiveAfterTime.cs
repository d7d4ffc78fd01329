using Brimvale.Engine;

namespace Brimvale.Game.Effects;

/// <summary>
/// Gives a pooled effect back to its pool: each time its object is switched on, it switches the object
/// off again after <see cref="secondsToWait"/> seconds of game time.
/// </summary>
public class SetInActiveAfterTime : Component
{
    /// <summary>Game seconds the object stays on.</summary>
    public float secondsToWait = 1f;

    // PERF: a delayed call by name rather than a routine: every blow and every coin starts one, and a
    // delayed call allocates nothing. It is cancelled with the object's switch-off, like a routine.
    protected override void OnSwitchedOn()
    {
        SwitchedOnAt = Time.Now;
        Invoke(nameof(SwitchOff), secondsToWait);
    }

    /// <summary>Game time of the last switch-on.</summary>
    public float SwitchedOnAt { get; private set; }

    private void SwitchOff() => gameObject.SetActive(false);
}
