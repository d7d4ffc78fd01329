namespace Brimvale.Engine.Storage;

/// <summary>
/// Problems with the player's files that the player must hear about: a save that could not be read or
/// written, a damaged file or value set aside. Every report is also a log warning. The game shows the
/// latest on screen; the list is shared by all threads and keeps only the most recent few.
/// </summary>
public static class StorageReports
{
    private const int Kept = 100;
    private static readonly object Gate = new();
    private static readonly List<StorageReport> Recent = [];
    private static long _sequence;

    /// <summary>Raised on the reporting thread after each new report.</summary>
    public static event Action<StorageReport>? Reported;

    /// <summary>The most recent reports, oldest first.</summary>
    public static IReadOnlyList<StorageReport> Current
    {
        get { lock (Gate) return Recent.ToArray(); }
    }

    /// <summary>The newest report, or none.</summary>
    public static StorageReport? Latest
    {
        get { lock (Gate) return Recent.Count == 0 ? null : Recent[^1]; }
    }

    /// <summary>
    /// Records <paramref name="message"/> (one sentence for the player, naming the file) and logs it as a
    /// warning. The same message twice in a row is recorded once, so a failing save retried often stays one line.
    /// </summary>
    public static void Report(string message)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(message);
        StorageReport report;
        lock (Gate)
        {
            if (Recent.Count > 0 && Recent[^1].Message == message) return;
            report = new StorageReport(++_sequence, message, DateTime.UtcNow);
            Recent.Add(report);
            if (Recent.Count > Kept) Recent.RemoveAt(0);
        }
        Log.Warning("Storage: " + message);
        Reported?.Invoke(report);
    }

    /// <summary>Forgets every report (a new session, or a test).</summary>
    public static void Clear()
    {
        lock (Gate) Recent.Clear();
    }
}

/// <summary>One report: its order among all reports, its text and when it was made.</summary>
public sealed record StorageReport(long Sequence, string Message, DateTime AtUtc);
