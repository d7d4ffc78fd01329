using Brimvale.Engine;

namespace Brimvale.UserInterface;

/// <summary>
/// The pause menu: time stands still while it is open; closing it gives back the time scale that was in
/// force when it opened (so a pause over the start scroll leaves the battle waiting for the scroll).
/// </summary>
public class PauseMenu : Component
{
    [NonSerialized] private bool _isHoldingTime;
    [NonSerialized] private float _timeScaleBeforeOpening = 1f;

    protected override void OnSwitchedOn()
    {
        _timeScaleBeforeOpening = Time.TimeScale;
        _isHoldingTime = true;
        Time.TimeScale = 0f;
    }

    /// <summary>Nothing can restart time while the menu is open.</summary>
    protected override void StepFrame() => Time.TimeScale = 0f;

    protected override void OnSwitchedOff()
    {
        if (!_isHoldingTime || Runtime.Current == null) return;
        _isHoldingTime = false;
        // A scale set by someone else while the menu closed (a scene change runs time again) stands.
        if (Time.TimeScale == 0f) Time.TimeScale = _timeScaleBeforeOpening;
    }
}
