using System.Diagnostics;
using System.Runtime.CompilerServices;
using Brimvale.Engine;
using Brimvale.Tests.Game;

namespace Brimvale.Bench;

/// <summary>
/// The battlestep battle (50 a side, one physics step a frame) for a fixed count of steps after its warm-up,
/// for a profiler that counts instructions: run it twice, with STEPS=0 and with STEPS=N, and the difference over
/// N is one step's cost, free of start-up and compiling. A first battle, the same but for PRIME_STEPS steps
/// (600) whatever STEPS is, runs unmeasured first, so that with the runtime's tiered recompiling off every method
/// the measured steps call has been compiled before them. Prints the fingerprint so runs can be matched.
/// WARMUP_SECONDS (2 by default) sets the warm-up of both battles. With PAUSE_MS set, a second first battle and a
/// pause of that many milliseconds come before the measured one, for runs with the tiered recompiling on.
/// REPEAT measures that many fresh battles one after the other, for a sampling profile of the same stretch.
/// Under an instruction-counting profiler the runtime leaves about half the methods unoptimized even with the
/// tiered recompiling off, so there calls weigh more than in the real code: the counts compare two builds, and
/// a sampling profile of the real code (with perf maps, and write-xor-execute off so they apply) shows where
/// the time goes. Sample the recompiled code only: the first few measured battles still run partly in the
/// runtime's counting and probing tiers, whose helpers show as unnamed addresses in the runtime library (a
/// tenth of the step and more), so keep the later half of a long REPEAT run, or attach the profiler to one that
/// has run for 15 s. With the tiered recompiling off the runtime's precompiled library code is used as it is:
/// it has no names in the perf map and no profile-guided inlining, and shows as another tenth of unnamed code.
/// AB_TOGGLE compares a trial switch off and on, battle by battle in one process (see <see cref="AlternateToggle"/>).
/// </summary>
internal static class StepCountBench
{
    public static void Run()
    {
        int steps = int.TryParse(Environment.GetEnvironmentVariable("STEPS"), out int s) ? s : 500;
        float warm = float.TryParse(Environment.GetEnvironmentVariable("WARMUP_SECONDS"), out float w) ? w : 2f;
        int prime = int.TryParse(Environment.GetEnvironmentVariable("PRIME_STEPS"), out int p) ? p : 600;
        Battle(warm, prime, report: false);
        // with tiered compiling on, time for the recompiling thread to take up what the first battle found hot
        if (int.TryParse(Environment.GetEnvironmentVariable("PAUSE_MS"), out int pause) && pause > 0)
        {
            Battle(warm, prime, report: false);
            Thread.Sleep(pause);
        }
        int repeat = int.TryParse(Environment.GetEnvironmentVariable("REPEAT"), out int r) && r > 1 ? r : 1;
        if (Environment.GetEnvironmentVariable("AB_TOGGLE") is { Length: > 0 } toggle)
        {
            AlternateToggle(toggle, warm, steps, repeat);
            return;
        }
        for (int i = 0; i < repeat; i++) Battle(warm, steps, report: true);
    }

    // AB_TOGGLE=Full.Type.Name:Field names a static bool field of any loaded assembly (a switch put into the code
    // for the trial); battles alternate with it false and true, two of each unmeasured and then REPEAT of each, and
    // each half's median and least are printed with the fingerprints. Alternating within one process keeps the
    // machine's drift out of the comparison: one build against itself differed by about 2 % at the median in a quiet
    // stretch (a burst of load on the machine can still move one half more).
    private static void AlternateToggle(string toggle, float warm, int steps, int repeat)
    {
        var parts = toggle.Split(':');
        if (parts.Length != 2) throw new ArgumentException($"AB_TOGGLE is Type:Field, not {toggle}");
        var type = AppDomain.CurrentDomain.GetAssemblies().Select(a => a.GetType(parts[0])).FirstOrDefault(t => t != null)
                   ?? throw new InvalidOperationException($"no type {parts[0]}");
        var field = type.GetField(parts[1], System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)
                    ?? throw new InvalidOperationException($"no static field {parts[1]} on {parts[0]}");
        if (field.FieldType != typeof(bool) || field.IsInitOnly) throw new InvalidOperationException($"{toggle} is not a settable static bool");
        var off = new List<double>();
        var on = new List<double>();
        ulong fpOff = 0, fpOn = 0;
        for (int i = 0; i < repeat * 2 + 4; i++)
        {
            bool value = (i & 1) == 1;
            field.SetValue(null, value);
            var (us, fp) = Battle(warm, steps, report: false);
            if (i < 4) continue; // the first rounds of each still run partly unrecompiled
            (value ? on : off).Add(us);
            if (value) fpOn = fp; else fpOff = fp;
        }
        field.SetValue(null, false);
        off.Sort();
        on.Sort();
        Console.WriteLine($"ab: {toggle} off median {off[off.Count / 2]:F1} least {off[0]:F1} | on median {on[on.Count / 2]:F1} least {on[0]:F1} µs/step " +
                          $"({on.Count} battles each; on/off {on[on.Count / 2] / off[off.Count / 2]:F3}); fingerprints off {fpOff:x16} on {fpOn:x16}");
    }

    private static (double Us, ulong Fingerprint) Battle(float warm, int steps, bool report)
    {
        var (runtime, controller) = BattleStepBench.BuildBattle();
        double us;
        ulong fingerprint;
        try
        {
            double end = runtime.Clock.FixedTime + warm - 1e-4;
            while (runtime.Clock.FixedTime < end) runtime.Tick(Clock.FixedStep);
            long start = Stopwatch.GetTimestamp();
            Measured(runtime, steps);
            var elapsed = Stopwatch.GetElapsedTime(start);
            us = steps > 0 ? elapsed.TotalMilliseconds * 1000.0 / steps : 0;
            fingerprint = MixedBattle.Fingerprint(controller);
            if (report) Console.WriteLine($"stepcount: {steps} steps after {warm:F1} s, {us:F1} µs/step, " +
                              $"alive {controller.FriendlyTeam.units.Count + controller.EnemyTeam.units.Count}, fingerprint {fingerprint:x16}");
        }
        finally
        {
            MixedBattle.End(runtime);
        }
        return (us, fingerprint);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Measured(Runtime runtime, int steps)
    {
        for (int i = 0; i < steps; i++) runtime.Tick(Clock.FixedStep);
    }
}
