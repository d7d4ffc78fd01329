namespace Brimvale.Engine;

/// <summary>
/// The engine log. Silent unless <see cref="Enabled"/> (developer mode); a sink can be swapped for tests.
/// </summary>
public static class Log
{
    /// <summary>On only in developer mode.</summary>
    public static bool Enabled { get; set; }

    /// <summary>Where enabled messages go; stderr by default.</summary>
    public static Action<string, string> Sink { get; set; } = (level, msg) => Console.Error.WriteLine($"[{level}] {msg}");

    public static void Info(string message) { if (Enabled) Sink("info", message); }
    public static void Warning(string message) { if (Enabled) Sink("warn", message); }
    public static void Error(string message) { if (Enabled) Sink("error", message); }
}
