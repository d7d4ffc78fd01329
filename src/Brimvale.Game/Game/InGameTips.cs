using Brimvale.Engine;
using Brimvale.Engine.Storage;

namespace Brimvale.Game;

/// <summary>Tips that show once per install, each remembered by its own key-value flag.</summary>
public static class InGameTips
{
    /// <summary>
    /// Shows the tip <paramref name="tipKey"/> (also its localisation term) in the tutorial message box
    /// and hides it 4 s later, unless it was shown before. The flag is stored first. False when the tip
    /// had already been shown.
    /// </summary>
    public static bool ShowTipOnce(string tipKey)
    {
        ArgumentException.ThrowIfNullOrEmpty(tipKey);
        if (Prefs.GetInt(tipKey, 0) != 0) return false;
        Prefs.SetInt(tipKey, 1);
        Level.ShowMessageBox(tipKey, false);
        if (Exists.Alive(Level.Instance)) Level.Instance!.DelayedHideTips();
        return true;
    }
}
