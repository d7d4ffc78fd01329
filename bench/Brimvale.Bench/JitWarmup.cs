using System.Runtime;

namespace Brimvale.Bench;

/// <summary>
/// Warm-up until the runtime has recompiled the hot code: the runtime compiles each method quickly first and
/// recompiles the ones that run hot, with what it learnt, a while later on a thread of its own. A round is
/// repeated, unreported, until one whole round compiles (almost) nothing new.
/// </summary>
internal static class JitWarmup
{
    private const int MaxRounds = 20;
    // a few methods a round are still compiled for good (first-time paths of rare events)
    private const int Settled = 20;

    /// <summary>Runs <paramref name="round"/> until a round leaves the compiled-method count all but unchanged; returns the rounds run.</summary>
    public static int Until(Action round)
    {
        long before = System.Runtime.JitInfo.GetCompiledMethodCount();
        for (int i = 1; i <= MaxRounds; i++)
        {
            round();
            // the recompiling thread waits a little before it takes up what was found hot
            Thread.Sleep(150);
            long now = System.Runtime.JitInfo.GetCompiledMethodCount();
            if (i >= 2 && now - before <= Settled) return i;
            before = now;
        }
        return MaxRounds;
    }
}
