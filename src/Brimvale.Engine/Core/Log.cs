namespace Brimvale.Engine;

/// <summary>
/// The engine log. Every message goes to <see cref="Sink"/> while <see cref="Enabled"/> (developer mode);
/// warnings and errors also go to <see cref="Record"/> when one is set, whatever the mode, so the shipped
/// game keeps them (in its log file).
/// </summary>
public static class Log
{
    /// <summary>On only in developer mode.</summary>
    public static bool Enabled { get; set; }

    /// <summary>Where enabled messages go; stderr by default.</summary>
    public static Action<string, string> Sink { get; set; } = (level, msg) => Console.Error.WriteLine($"[{level}] {msg}");

    /// <summary>Where warnings and errors go in every mode ("warn" or "error", then the message); none by default.</summary>
    public static Action<string, string>? Record { get; set; }

    public static void Info(string message) { if (Enabled) Sink("info", message); }

    public static void Warning(string message)
    {
        if (Enabled) Sink("warn", message);
        Record?.Invoke("warn", message);
    }

    public static void Error(string message)
    {
        if (Enabled) Sink("error", message);
        Record?.Invoke("error", message);
    }
}
