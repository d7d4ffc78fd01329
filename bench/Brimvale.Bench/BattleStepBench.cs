using System.Diagnostics;
using System.Runtime.CompilerServices;
using Brimvale.Engine;
using Brimvale.Game;
using Brimvale.Game.Entities;
using Brimvale.Store;
using Brimvale.Tests.Game;

namespace Brimvale.Bench;

/// <summary>
/// A headless AI battle on the test level: the "Game" scene is built, the fight started, and each army
/// builds a number of units at once through <see cref="Team.BuildUnit"/>; then the battle runs on, both
/// commanders playing. First battles are played unreported until the runtime has recompiled the hot code
/// (<see cref="JitWarmup"/>). Then, for 25, 50, 100 and 200 units a side, one line each from the same run:
/// microseconds per physics step at one step a frame (as a headless run fast-forwards; median and best of
/// several fresh battles, as the machine's speed drifts), simulated seconds per real second, bytes allocated per
/// step once running, a bare step of the physics library with the same bodies (<see cref="BarePhysics"/>, in
/// one more battle of the same start, so that no timed battle follows its collection) and the ratio to it.
/// Last, the 50-a-side battle at frames of 1/60 s, as the window and the tests step, with a fingerprint of
/// the battle's end so a faster engine that changes the battle shows. Goals at 50 a side: at least 200 times
/// real time (100 µs a step), no allocation, at most 3 times the bare step.
/// </summary>
internal static class BattleStepBench
{
    /// <summary>The size of the battle the window benches draw.</summary>
    internal const int UnitsPerSide = 50;
    private static readonly int[] Sizes = [25, 50, 100, 200];
    private const int Seed = 7;
    private const float WarmupSeconds = 2f;
    private const float MeasuredSeconds = 10f;
    private const int Rounds = 5;
    private const double Goal = 200.0;
    private const double RatioGoal = 3.0;


    public static void Run()
    {
        int warm = JitWarmup.Until(() =>
        {
            RunOnce(UnitsPerSide, Clock.FixedStep, bare: false);
            RunOnce(UnitsPerSide, Clock.FixedStep, bare: true);
            RunOnce(UnitsPerSide, 1f / 60f, bare: false);
        });
        Console.WriteLine($"battlestep: {warm} warm-up rounds until the runtime had recompiled the hot code; " +
                          $"{MeasuredSeconds:F0} s simulated per battle after {WarmupSeconds:F0} s, median of {Rounds} battles, one physics step a frame");
        Console.WriteLine("battlestep:  units/side  bodies  alive(start-end)   µs/step (best)   x real time (best)   B/step   bare physics µs/step   ratio (best)");
        foreach (int n in Sizes)
        {
            var results = new List<Result>();
            for (int round = 0; round < Rounds; round++) results.Add(RunOnce(n, Clock.FixedStep, bare: false));
            var bareRun = RunOnce(n, Clock.FixedStep, bare: true);
            results.Sort((a, b) => a.MicrosecondsPerStep.CompareTo(b.MicrosecondsPerStep));
            var median = results[results.Count / 2];
            double us = median.MicrosecondsPerStep, best = results[0].MicrosecondsPerStep;
            double ratio = us / bareRun.BareMicroseconds;
            string goals = n == UnitsPerSide
                ? $"   goals: {Goal:F0}x {(Clock.FixedStep * 1e6 / us >= Goal ? "met" : "not met")}, " +
                  $"0 B {(median.BytesPerPhysicsStep == 0 ? "met" : "not met")}, ratio {RatioGoal:F0} {(ratio <= RatioGoal ? "met" : "not met")}"
                : "";
            Console.WriteLine(
                $"battlestep:  {n,10}  {bareRun.Bodies,6}  {median.AliveAtStart,5}-{median.AliveAtEnd,-5}  {us,7:F0} ({best,4:F0})  " +
                $"{Clock.FixedStep * 1e6 / us,9:F1}x ({Clock.FixedStep * 1e6 / best,6:F1}x)  " +
                $"{median.BytesPerPhysicsStep,7:F1}  {bareRun.BareMicroseconds,21:F0}  {ratio,6:F2} ({best / bareRun.BareMicroseconds:F2}){goals}");
        }
        var speeds = new List<double>();
        Result last = default;
        for (int round = 0; round < Rounds; round++)
        {
            last = RunOnce(UnitsPerSide, 1f / 60f, bare: false);
            speeds.Add(last.Speed);
        }
        speeds.Sort();
        double med = speeds[speeds.Count / 2];
        Console.WriteLine(
            $"battlestep, frames of 1/60 s (as the window and the tests step), {UnitsPerSide} a side: median {med:F1}x real time, " +
            $"{Clock.FixedStep * 1e6 / med:F0} µs/physics step, {last.BytesPerPhysicsStep:F1} B allocated/physics step " +
            $"({last.Gen0} gen-0 collections); battle fingerprint {last.Fingerprint:x16}");
    }

    private readonly record struct Result(
        double Speed, double MicrosecondsPerStep, double BytesPerPhysicsStep, int Gen0, int AliveAtStart, int AliveAtEnd,
        ulong Fingerprint, double BareMicroseconds, int Bodies);

    private static Result RunOnce(int unitsPerSide, float frame, bool bare)
    {
        var (runtime, controller) = BuildBattle(unitsPerSide);
        try
        {
            // warm-up: the units come out, the first fights begin and every pool and buffer grows to size
            Run(runtime, frame, WarmupSeconds);

            // The bare step has a battle of its own, untimed: it collects its copies' garbage when done, and a
            // stretch timed right after a collection runs a few per cent faster than one after none. The game
            // collects nothing during a battle, so no timed stretch may follow one.
            if (bare)
            {
                double bareUs = BarePhysics.MicrosecondsPerStep(runtime, (int)Math.Round(MeasuredSeconds / Clock.FixedStep), out int bodies);
                return new Result(0, 0, 0, 0, Alive(controller), Alive(controller), 0, bareUs, bodies);
            }
            int alive = Alive(controller);
            float simStart = runtime.Clock.FixedTime;
            int gcBefore = GC.CollectionCount(0);
            long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            Measured(runtime, frame, MeasuredSeconds);
            var elapsed = Stopwatch.GetElapsedTime(start);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
            int gcs = GC.CollectionCount(0) - gcBefore;
            float simulated = runtime.Clock.FixedTime - simStart;
            double steps = Math.Round(simulated / Clock.FixedStep);
            return new Result(simulated / elapsed.TotalSeconds, elapsed.TotalMilliseconds * 1000.0 / steps, bytes / steps, gcs,
                alive, Alive(controller), MixedBattle.Fingerprint(controller), 0, 0);
        }
        finally
        {
            Brimvale.Game.UserInterface.instance = null;
            GameController.LevelTemplateToLoad = null;
            GameController.PersonalityToLoad = null;
            runtime.Dispose();
        }
    }

    /// <summary>Frames of <paramref name="frame"/> real seconds until <paramref name="gameSeconds"/> of battle time have passed.</summary>
    private static void Run(Runtime runtime, float frame, float gameSeconds)
    {
        double end = runtime.Clock.FixedTime + gameSeconds - 1e-4;
        while (runtime.Clock.FixedTime < end) runtime.Tick(frame);
    }

    // Its own frame on the stack, so a sampling profile can be cut to the measured window.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Measured(Runtime runtime, float frame, float gameSeconds) => Run(runtime, frame, gameSeconds);

    /// <summary>The "Game" scene on the default test level, started, with both armies at full strength.</summary>
    internal static (Runtime Runtime, GameController Controller) BuildBattle(int unitsPerSide = UnitsPerSide) =>
        MixedBattle.Build(Seed, unitsPerSide);

    private static int Alive(GameController c) => c.FriendlyTeam.units.Count + c.EnemyTeam.units.Count;
}
