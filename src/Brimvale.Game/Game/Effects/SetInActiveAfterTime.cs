using System.Collections;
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

    protected override void OnSwitchedOn() => StartRoutine(SwitchOffLater());

    private IEnumerator SwitchOffLater()
    {
        yield return new WaitForSeconds(secondsToWait);
        gameObject.SetActive(false);
    }
}
