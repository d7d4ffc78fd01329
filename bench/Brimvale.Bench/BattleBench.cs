using System.Diagnostics;
using Brimvale.Engine;
using Brimvale.Game;
using Brimvale.Game.Entities;
using Brimvale.Game.Levels;

namespace Brimvale.Bench;

/// <summary>
/// A headless battle of the computer against itself: the battle scene with a level whose armies start with
/// 50 units each and attack at once, stepped one physics step per frame as fast as it goes. Once the armies
/// have met, it measures how many simulated seconds run per real second and what one physics step (with its
/// frame) allocates. Fallen units are replaced between measured stretches, so the fight stays full.
/// Goal: at least 200 times real time and no allocation per step.
/// </summary>
internal static class BattleBench
{
    private const int UnitsPerSide = 50;
    private const float Step = 0.02f;
    private const float WarmupSeconds = 12f;
    private const int Stretches = 60;
    private const int StepsPerStretch = 50;

    // A mix of the kinds the test level fields, front to back.
    private static readonly Unit.Type[] Mix =
    [
        Unit.Type.HACKLOR, Unit.Type.HACKLOR, Unit.Type.PIKEHOLT, Unit.Type.ARCHER, Unit.Type.HACKLOR,
        Unit.Type.SORCELUS, Unit.Type.PIKEHOLT, Unit.Type.HACKLOR, Unit.Type.ARCHER, Unit.Type.GIANT,
    ];

    public static void Run()
    {
        // the same battle unreported until the runtime has recompiled its hot code
        int warm = JitWarmup.Until(() => Measure(report: false));
        Console.WriteLine($"battle: {warm} warm-up battles until the runtime had recompiled the hot code");
        Measure(report: true);
    }

    private static void Measure(bool report)
    {
        using var runtime = new Runtime(seed: 1);
        GameScene.Register(runtime.SceneManager);
        runtime.SceneManager.LoadScene(GameScene.Name);
        runtime.Tick(0f);
        PlaceLevel();
        runtime.Tick(Step);
        if (!Exists.Alive(Brimvale.Game.UserInterface.instance))
            Brimvale.Game.UserInterface.instance = new GameObject("UserInterface").AddComponent<Brimvale.Game.UserInterface>();

        var gc = GameController.Instance!;
        gc.StartGame();
        for (int i = 0; i < (int)(WarmupSeconds / Step); i++) runtime.Tick(Step);

        long steps = 0, bytes = 0, ticks = 0;
        int gcs = GC.CollectionCount(0);
        long unitSamples = 0;
        for (int s = 0; s < Stretches && gc.WinningTeam == null; s++)
        {
            TopUp(gc.FriendlyTeam);
            TopUp(gc.EnemyTeam);
            // one unmeasured step lets the new units' first-step work happen outside the measurement
            runtime.Tick(Step);
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < StepsPerStretch; i++) runtime.Tick(Step);
            ticks += Stopwatch.GetTimestamp() - t0;
            bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
            steps += StepsPerStretch;
            unitSamples += gc.FriendlyTeam.units.Count + gc.EnemyTeam.units.Count;
        }
        gcs = GC.CollectionCount(0) - gcs;
        Brimvale.Game.UserInterface.instance = null;
        if (!report) return;
        double real = (double)ticks / Stopwatch.Frequency;
        double simulated = steps * Step;
        Console.WriteLine(
            $"battle: {UnitsPerSide} units a side, {steps} physics steps ({simulated:F0} s simulated, " +
            $"{(double)unitSamples / Math.Max(1, steps / StepsPerStretch) / 2:F0} units a side on average): " +
            $"{simulated / real:F0}x real time, {real * 1e6 / steps:F0} µs/step, {(double)bytes / steps:F1} B allocated/step " +
            $"({gcs} gen-0 collections)");
        if (gc.WinningTeam != null) Console.WriteLine("battle: decided before the measurement ended");
    }

    // The battle scene's level: both statues all but unbreakable, no reinforcements, 50 units a side.
    private static void PlaceLevel()
    {
        var go = new GameObject("BattleBenchLevel");
        go.SetActive(false);
        var level = go.AddComponent<AiBattleLevel>();
        level.levelType = Level.LEVEL_TYPE.STANDARD;
        foreach (var side in new[] { level.friendlyTeam, level.enemyTeam })
        {
            side.statueHealth = 1_000_000;
            side.startingGold = 0;
            side.hasCastleArchers = false;
            var units = new Unit.Type[UnitsPerSide];
            for (int i = 0; i < units.Length; i++) units[i] = Mix[i % Mix.Length];
            side.startingUnits = units;
        }
        level.friendlyTeam.statue = Resources.Load<GameObject>("Levels/Statues/FriendlyStatue");
        level.enemyTeam.statue = Resources.Load<GameObject>("Levels/Statues/EnemyStatue");
        go.SetActive(true);
    }

    // Builds fresh units until the army is back to its full number (its statue aside).
    private static void TopUp(Team team)
    {
        int missing = UnitsPerSide - (team.units.Count - (Exists.Alive(team.statue) ? 1 : 0));
        for (int i = 0; i < missing; i++) team.BuildUnit(Mix[i % Mix.Length], true, null, null);
    }
}
