using System.Diagnostics;
using Brimvale.Engine;
using Brimvale.Tests.Game;

namespace Brimvale.Bench;

/// <summary>
/// The physics world's own share of the battlestep battle (50 a side, one physics step a frame): the same
/// battle as <see cref="BattleStepBench"/>, with the world's fixed step timed on its own. Per battle: µs per
/// whole step, µs per physics-world step (our wrapper and the library inside it), a bare library step of the
/// same bodies (<see cref="BarePhysics"/>) and the physics world's ratio to it; medians of several battles.
/// PHYSSTEP_VERBOSE=1 prints each battle. With the runtime's tiered recompiling on, which code the measured
/// stretch gets varies from run to run; for A/B comparisons DOTNET_TieredCompilation=0 repeats within a few %.
/// </summary>
internal static class PhysicsStepBench
{
    private const int Rounds = 7;
    private const float WarmupSeconds = 2f;
    private const float MeasuredSeconds = 10f;

    /// <summary>Times the wrapped world's step; stands in its place among the runtime's fixed systems.</summary>
    private sealed class Timed(PhysicsWorld world) : IFixedStepSystem
    {
        public long Ticks;
        public bool On;

        public void Step(float dt)
        {
            if (!On)
            {
                world.Step(dt);
                return;
            }
            long t0 = Stopwatch.GetTimestamp();
            world.Step(dt);
            Ticks += Stopwatch.GetTimestamp() - t0;
        }
    }

    public static void Run()
    {
        // two battles a round: after a single one the recompiling thread may not have begun yet
        int warm = JitWarmup.Until(() =>
        {
            RunOnce(bare: true);
            RunOnce(bare: false);
        });
        Console.WriteLine($"physstep: {warm} warm-up rounds; {BattleStepBench.UnitsPerSide} a side, {MeasuredSeconds:F0} s simulated after {WarmupSeconds:F0} s, median of {Rounds}");
        var all = new List<double>();
        var phys = new List<double>();
        var bare = new List<double>();
        ulong fp = 0;
        // the bare step in battles of its own, untimed: a stretch timed after its collection runs faster
        for (int i = 0; i < Rounds; i++)
        {
            var (a, p, _, f) = RunOnce(bare: false);
            all.Add(a);
            phys.Add(p);
            fp = f;
            double b = i % 2 == 0 ? RunOnce(bare: true).Bare : 0;
            if (b > 0) bare.Add(b);
            if (Environment.GetEnvironmentVariable("PHYSSTEP_VERBOSE") == "1") Console.WriteLine($"physstep:   round {i}: whole {a:F1} µs, physics {p:F1} µs, bare {b:F1} µs");
        }
        double med(List<double> l) { l.Sort(); return l[l.Count / 2]; }
        double physMed = med(phys), bareMed = med(bare);
        Console.WriteLine($"physstep: whole step {med(all):F1} µs (best {all.Min():F1}), physics world {physMed:F1} µs (best {phys.Min():F1}), " +
                          $"bare library {bareMed:F1} µs, ratio {physMed / bareMed:F2}; fingerprint {fp:x16}");
    }

    private static (double All, double Physics, double Bare, ulong Fingerprint) RunOnce(bool bare)
    {
        var (runtime, controller) = BattleStepBench.BuildBattle();
        try
        {
            var world = PhysicsWorld.Current;
            var timed = new Timed(world);
            runtime.RemoveFixedSystem(world);
            runtime.AddFixedSystem(timed);
            Advance(runtime, WarmupSeconds);
            if (bare) return (0, 0, BarePhysics.MicrosecondsPerStep(runtime, (int)Math.Round(MeasuredSeconds / Clock.FixedStep), out _), 0);
            float simStart = runtime.Clock.FixedTime;
            timed.On = true;
            long start = Stopwatch.GetTimestamp();
            Advance(runtime, MeasuredSeconds);
            var elapsed = Stopwatch.GetElapsedTime(start);
            double steps = Math.Round((runtime.Clock.FixedTime - simStart) / Clock.FixedStep);
            double physUs = timed.Ticks * 1e6 / Stopwatch.Frequency / steps;
            return (elapsed.TotalMilliseconds * 1000.0 / steps, physUs, 0, MixedBattle.Fingerprint(controller));
        }
        finally
        {
            Brimvale.Game.UserInterface.instance = null;
            Brimvale.Game.GameController.LevelTemplateToLoad = null;
            Brimvale.Game.GameController.PersonalityToLoad = null;
            runtime.Dispose();
        }
    }

    private static void Advance(Runtime runtime, float gameSeconds)
    {
        double end = runtime.Clock.FixedTime + gameSeconds - 1e-4;
        while (runtime.Clock.FixedTime < end) runtime.Tick(Clock.FixedStep);
    }
}
