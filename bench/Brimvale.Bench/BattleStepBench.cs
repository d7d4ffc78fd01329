using System.Diagnostics;
using System.Runtime.CompilerServices;
using Brimvale.Engine;
using Brimvale.Game;
using Brimvale.Game.Entities;
using Brimvale.Store;

namespace Brimvale.Bench;

/// <summary>
/// A headless AI battle on the test level: the "Game" scene is built, the fight started, and each army
/// builds <see cref="UnitsPerSide"/> units at once through <see cref="Team.BuildUnit"/>; then the battle
/// runs on, both commanders playing. It is timed twice: with one physics step per frame, as a headless
/// run fast-forwards, and with frames of 1/60 s, as the window and the tests step. Reports simulated
/// seconds per real second on this one core (median of several fresh battles, as the machine's speed
/// drifts) and the bytes allocated per physics step once running, with a fingerprint of the battle's end
/// so a faster engine that changes the battle shows. The goal is at least 200 simulated seconds per
/// real second with no allocation per step.
/// </summary>
internal static class BattleStepBench
{
    private const int UnitsPerSide = 50;
    private const int Seed = 7;
    private const float WarmupSeconds = 2f;
    private const float MeasuredSeconds = 10f;
    private const int Rounds = 7;
    private const int WarmupBattles = 6;
    private const double Goal = 200.0;

    // A mixed army, as a battle fields one: most of it melee, with archers and pikes behind.
    private static readonly Unit.Type[] Mix =
    [
        Unit.Type.HACKLOR, Unit.Type.HACKLOR, Unit.Type.ARCHER, Unit.Type.HACKLOR, Unit.Type.PIKEHOLT,
        Unit.Type.HACKLOR, Unit.Type.ARCHER, Unit.Type.MINER, Unit.Type.HACKLOR, Unit.Type.PIKEHOLT,
    ];

    public static void Run()
    {
        // battles unreported first: the runtime recompiles hot code with what it learnt for a while, and
        // the first rounds would otherwise measure that
        for (int i = 0; i < WarmupBattles; i++) RunOnce(i % 2 == 0 ? Clock.FixedStep : 1f / 60f);
        Report("one physics step a frame (headless fast-forward)", Clock.FixedStep);
        Report("frames of 1/60 s (as the window and the tests step)", 1f / 60f);
    }

    private static void Report(string mode, float frame)
    {
        var speeds = new List<double>();
        Result last = default;
        for (int round = 0; round < Rounds; round++)
        {
            last = RunOnce(frame);
            speeds.Add(last.Speed);
        }
        speeds.Sort();
        double median = speeds[speeds.Count / 2];
        Console.WriteLine(
            $"battlestep, {mode}: {UnitsPerSide} units a side built, {last.AliveAtStart} alive at the start of the window, " +
            $"{last.AliveAtEnd} at its end; {MeasuredSeconds:F0} s simulated per round; " +
            $"median {median:F1}x real time (best {speeds[^1]:F1}x, worst {speeds[0]:F1}x over {Rounds} rounds), " +
            $"{Clock.FixedStep * 1e6 / median:F0} µs/physics step at the median; " +
            $"{last.BytesPerPhysicsStep:F1} B allocated/physics step ({last.Gen0} gen-0 collections); " +
            $"goal {Goal:F0}x: {(median >= Goal ? "met" : "not met")}; battle fingerprint {last.Fingerprint:x16}");
    }

    private readonly record struct Result(
        double Speed, double BytesPerPhysicsStep, int Gen0, int AliveAtStart, int AliveAtEnd, ulong Fingerprint);

    private static Result RunOnce(float frame)
    {
        var (runtime, controller) = BuildBattle();
        try
        {
            // warm-up: the units come out, the first fights begin and every pool and buffer grows to size
            Run(runtime, frame, WarmupSeconds);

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
            return new Result(simulated / elapsed.TotalSeconds, bytes / steps, gcs,
                alive, Alive(controller), Fingerprint(controller));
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
    internal static (Runtime Runtime, GameController Controller) BuildBattle()
    {
        CampaignData.difficulty = CampaignData.DIFFICULTY.NORMAL;
        AchievementsData.isLoaded = true;
        var runtime = new Runtime(Seed);
        GameController.LevelTemplateToLoad = null;
        GameController.PersonalityToLoad = null;
        GameScene.Register(runtime.SceneManager);
        runtime.SceneManager.LoadScene(GameScene.Name);
        runtime.Tick(0f); // the scene is built at the end of this frame
        runtime.Tick(1f / 60f); // the controller's first step loads the level
        var controller = GameController.Instance ?? throw new InvalidOperationException("the battle scene has no controller");
        // as a player starts it: the start scroll tapped away (it starts the game), so no scroll stays over the fight
        if (controller.Hud?.startOfGameScroll is { } scroll && scroll.gameObject.ActiveSelf) scroll.Close();
        else controller.StartGame();
        for (int i = 0; i < UnitsPerSide; i++)
        {
            var type = Mix[i % Mix.Length];
            controller.FriendlyTeam.BuildUnit(type, true, null, null);
            controller.EnemyTeam.BuildUnit(type, true, null, null);
        }
        return (runtime, controller);
    }

    private static int Alive(GameController c) => c.FriendlyTeam.units.Count + c.EnemyTeam.units.Count;

    /// <summary>
    /// A hash of where every unit stands and how it fares at the end of the window: the same seed must
    /// give the same fingerprint, so a faster engine that changes the battle shows here.
    /// </summary>
    private static ulong Fingerprint(GameController c)
    {
        ulong h = 14695981039346656037UL;
        void Mix(int v) => h = (h ^ (uint)v) * 1099511628211UL;
        foreach (var team in new[] { c.FriendlyTeam, c.EnemyTeam })
        {
            Mix(team.units.Count);
            Mix(team.Gold);
            foreach (var u in team.units)
            {
                var p = u.transform.Position;
                Mix((int)u.type);
                Mix(BitConverter.SingleToInt32Bits(p.X));
                Mix(BitConverter.SingleToInt32Bits(p.Y));
                Mix(BitConverter.SingleToInt32Bits(u.health));
            }
        }
        return h;
    }
}
