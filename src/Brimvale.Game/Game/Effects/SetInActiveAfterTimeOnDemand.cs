using Brimvale.Engine;

namespace Brimvale.Game.Effects;

/// <summary>Switches its object off <see cref="secondsToWait"/> game seconds after <see cref="StartTimer"/>.</summary>
public class SetInActiveAfterTimeOnDemand : Component
{
    public float secondsToWait = 1f;

    /// <summary>Starts (or restarts) the countdown.</summary>
    public void StartTimer()
    {
        CancelInvoke(nameof(SwitchOff));
        Invoke(nameof(SwitchOff), secondsToWait);
    }

    private void SwitchOff() => gameObject.SetActive(false);
}
