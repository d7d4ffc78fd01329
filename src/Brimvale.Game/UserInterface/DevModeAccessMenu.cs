using Brimvale.Engine.Storage;

namespace Brimvale.UserInterface;

/// <summary>The developer-mode flag, stored under "_isInDevMode" (1 on); it gates the log and the developer keys.</summary>
public static class DevModeAccessMenu
{
    private static bool _isInDevMode;
    private static bool _hasLoaded;

    /// <summary>
    /// Read once per run from the store and kept. Writing it switches the engine's log to follow at once
    /// and stores the flag.
    /// </summary>
    public static bool IsInDevMode
    {
        get
        {
            if (!_hasLoaded)
            {
                _isInDevMode = Prefs.GetInt("_isInDevMode", 0) == 1;
                _hasLoaded = true;
            }
            return _isInDevMode;
        }
        set
        {
            _isInDevMode = value;
            _hasLoaded = true;
            Logging.LoggingSetup();
            Prefs.SetInt("_isInDevMode", value ? 1 : 0);
        }
    }
}
