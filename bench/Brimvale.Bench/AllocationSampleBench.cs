using System.Diagnostics.Tracing;
using Brimvale.Engine;
using Brimvale.Game;

namespace Brimvale.Bench;

/// <summary>
/// Where a battle still allocates: the battlestep battle (50 a side) after its warm-up, for a long stretch
/// (a minute, or less when a statue falls first),
/// with the runtime's allocation samples (one about every 100 KB, naming the type allocated) counted by type,
/// and each pool's members before and after, so a pool that grows during the fight shows.
/// </summary>
internal static class AllocationSampleBench
{
    private const float WarmupSeconds = 2f;
    private const float MeasuredSeconds = 60f;

    public static void Run()
    {
        JitWarmup.Until(() => Once(report: false));
        Once(report: true);
    }

    private static void Once(bool report)
    {
        long built = System.Diagnostics.Stopwatch.GetTimestamp();
        var (runtime, _) = BattleStepBench.BuildBattle();
        double buildMs = System.Diagnostics.Stopwatch.GetElapsedTime(built).TotalMilliseconds;
        try
        {
            Tick(runtime, WarmupSeconds);
            var before = new Dictionary<string, int>(Pools.PoolCounts());
            using var listener = new Sampler();
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            float t0 = runtime.Clock.FixedTime;
            listener.On = true;
            Measured(runtime, MeasuredSeconds);
            listener.On = false;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - b0;
            if (!report) return;
            double steps = Math.Round((runtime.Clock.FixedTime - t0) / Clock.FixedStep);
            double measured = runtime.Clock.FixedTime - t0;
            string decided = GameController.Instance?.WinningTeam != null ? ", when the battle was decided" : "";
            Console.WriteLine($"allocs: battle built in {buildMs:F0} ms; {measured:F0} s after {WarmupSeconds:F0} s{decided}, {bytes / steps:F1} B/step, {listener.Samples.Values.Sum()} samples");
            foreach (var (type, n) in listener.Samples.OrderByDescending(p => p.Value))
                Console.WriteLine($"allocs:   {n,5}  {type}");
            foreach (var (name, n) in Pools.PoolCounts())
                if (before.TryGetValue(name, out int was) && was != n)
                    Console.WriteLine($"allocs: pool {name} grew {was} -> {n}");
        }
        finally
        {
            Brimvale.Game.UserInterface.instance = null;
            GameController.LevelTemplateToLoad = null;
            GameController.PersonalityToLoad = null;
            runtime.Dispose();
        }
    }

    // Its own frame on the stack, so a trace of allocation samples can be cut to the measured stretch.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void Measured(Runtime runtime, float seconds) => Tick(runtime, seconds);

    private static void Tick(Runtime runtime, float seconds)
    {
        // The end screens stop the clock once a statue falls, so the stretch ends with the battle.
        double end = runtime.Clock.FixedTime + seconds - 1e-4;
        while (runtime.Clock.FixedTime < end && GameController.Instance?.WinningTeam == null) runtime.Tick(Clock.FixedStep);
    }

    private sealed class Sampler : EventListener
    {
        public volatile bool On;
        public readonly Dictionary<string, int> Samples = new();

        protected override void OnEventSourceCreated(EventSource source)
        {
            // the runtime's GC keyword (1), verbose, carries the allocation tick
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (!On || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal)) return;
            int i = e.PayloadNames?.IndexOf("TypeName") ?? -1;
            string type = i >= 0 ? e.Payload?[i] as string ?? "?" : "?";
            lock (Samples) Samples[type] = Samples.GetValueOrDefault(type) + 1;
        }
    }
}
