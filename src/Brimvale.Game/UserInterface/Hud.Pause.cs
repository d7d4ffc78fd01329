using Brimvale.Engine;

namespace Brimvale.UserInterface;

// The pause blur: while the pause menu is open the display hides and the battle behind it blurs, ramping
// in real time because the pause stops game time.
public partial class Hud
{
    /// <summary>
    /// The blur passes <paramref name="secondsSinceChange"/> real seconds after the pause menu opened
    /// (<paramref name="isOpen"/>) or closed: an ease-in-out ramp from none to <see cref="MaxBlurPasses"/>
    /// over <see cref="BlurRampSeconds"/>, or back, rounded to the nearest pass (halves to even).
    /// </summary>
    public static int BlurPassesAt(bool isOpen, float secondsSinceChange)
    {
        float t = secondsSinceChange / BlurRampSeconds;
        t = float.IsNaN(t) ? 1f : Math.Clamp(t, 0f, 1f);
        float e = t < 0.5f ? 2f * t * t : 1f - (2f - 2f * t) * (2f - 2f * t) / 2f;
        float from = isOpen ? 0f : 1f, to = isOpen ? 1f : 0f;
        return (int)MathF.Round((from + (to - from) * e) * MaxBlurPasses, MidpointRounding.ToEven);
    }

    private void UpdatePauseBlur()
    {
        bool open = pauseMenu != null && !pauseMenu.IsDestroyed && pauseMenu.ActiveInHierarchy;
        if (mainHud != null && !mainHud.IsDestroyed) mainHud.SetBool(IsShowingParameter, !open);
        if (open == wasAMenuOpenLastFrame) timeOfMenuOpenChange = Time.UnscaledTime;
        int passes = BlurPassesAt(open, Time.UnscaledTime - timeOfMenuOpenChange);
        var camera = screenBlur != null && !screenBlur.IsDestroyed ? screenBlur : null;
        // 0 passes is the blur switched off
        if (camera != null) camera.BlurPasses = passes;
        wasAMenuOpenLastFrame = !open;
    }
}
