using Brimvale.Engine;
using Brimvale.UserInterface;

namespace Brimvale;

/// <summary>The log switch: the engine's log is let through only in developer mode.</summary>
public static class Logging
{
    public static void LoggingSetup() => TurnOnLoggingIfDeveloper();

    /// <summary>Enables the engine's log exactly when developer mode is on.</summary>
    public static void TurnOnLoggingIfDeveloper() => Log.Enabled = ShouldHaveLogging();

    public static bool ShouldHaveLogging() => DevModeAccessMenu.IsInDevMode;
}
