using System.Diagnostics;

namespace Brimvale.Bench;

/// <summary>Times a repeated step after a warm-up and counts what it allocated on this thread.</summary>
internal static class Measurement
{
    public static void Report(string name, int warmup, int count, Action step)
    {
        for (int i = 0; i < warmup; i++) step();
        int gcBefore = GC.CollectionCount(0);
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        // timestamps rather than a Stopwatch object, which would show as allocation
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < count; i++) step();
        var elapsed = Stopwatch.GetElapsedTime(start);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        int gcs = GC.CollectionCount(0) - gcBefore;
        Console.WriteLine(
            $"{name}: {elapsed.TotalMilliseconds * 1000.0 / count:F1} µs/step, " +
            $"{(double)bytes / count:F1} B allocated/step ({bytes} B over {count} steps, {gcs} gen-0 collections)");
    }
}
