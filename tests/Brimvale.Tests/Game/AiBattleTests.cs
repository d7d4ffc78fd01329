using System.Globalization;
using System.Text;
using Brimvale.Engine;
using Brimvale.Engine.Storage;
using Brimvale.Game;
using Brimvale.Game.Entities;
using Brimvale.Store;
using Brimvale.UserInterface;
using Xunit.Abstractions;

namespace Brimvale.Tests.Game;

/// <summary>
/// Whole battles of the test level, the computer against itself, headless: the start scroll is tapped away,
/// both armies march on each other, fight, and a statue falls; the battle settles three seconds later and
/// leaves for its next scene. A battle is told by a digest (who stands where every few seconds, the winner,
/// the time and the losses), which must come out the same for the same seed.
/// </summary>
[Collection(BattleStaticsCollection.Name)]
public sealed class AiBattleTests : IDisposable
{
    private const float MaxBattleSeconds = 600f;
    private readonly ITestOutputHelper _output;

    public AiBattleTests(ITestOutputHelper output)
    {
        _output = output;
        ResetRecords();
    }

    public void Dispose() => ResetRecords();

    [Fact]
    public void The_test_level_is_fought_to_a_fallen_statue_settled_three_seconds_later_and_left_for_the_next_scene()
    {
        var r = Fight(seed: 3);
        _output.WriteLine(r.Digest);

        Assert.True(r.BothAttackedFromTheStart);
        Assert.True(r.FormedUp, "the armies never stood in their formation slots");
        Assert.True(r.WinnerAdvancedInAttack, "the winner never marched past the middle in the attack stance");
        Assert.True(r.Met, "the armies never came within fighting range of each other");
        Assert.True(r.FriendlyLost > 0 && r.EnemyLost > 0, $"losses {r.FriendlyLost}/{r.EnemyLost}: no real fight");
        Assert.True(r.LoserStatueHealth <= 0f);
        Assert.Equal(GameController.SettlementDelaySeconds, r.SettledAfter, 1);
        // a lost campaign battle goes back to the map; a won one to the map or, with upgrade points to spend, the armory
        Assert.Contains(r.NextScene, r.FriendlyWon ? new[] { "Map", "Armory" } : new[] { "Map" });
    }

    [Fact]
    public void The_same_seed_gives_the_same_battle()
    {
        var a = Fight(seed: 11);
        var b = Fight(seed: 11);
        Assert.Equal(a.Digest, b.Digest);
    }

    // ---- one battle ----

    private sealed record Result(string Digest, bool FriendlyWon, float Time, bool BothAttackedFromTheStart, bool FormedUp,
        bool WinnerAdvancedInAttack, bool Met,
        int FriendlyLost, int EnemyLost, float LoserStatueHealth, float SettledAfter, string? NextScene);

    private static Result Fight(int seed)
    {
        ResetRecords();
        using var b = new BattleSceneFixture(seed: seed);
        b.Tick();
        var gc = b.Controller;
        var friendly = gc.FriendlyTeam;
        var enemy = gc.EnemyTeam;
        bool bothAttack = friendly.stance == Team.Stance.ATTACK && enemy.stance == Team.Stance.ATTACK;
        b.PressKey(KeyCode.Return); // the start scroll
        Assert.True(gc.HasStarted);

        var digest = new StringBuilder();
        bool formedUp = false, met = false, friendlyAdvanced = false, enemyAdvanced = false;
        float nextNote = 0f;
        while (gc.WinningTeam == null)
        {
            Assert.True(Time.Now < MaxBattleSeconds, $"no statue fell in {MaxBattleSeconds} s\n{digest}");
            b.Tick();
            formedUp |= StandInFormation(friendly) >= 3 || StandInFormation(enemy) >= 3;
            friendlyAdvanced |= AdvancesInAttack(friendly);
            enemyAdvanced |= AdvancesInAttack(enemy);
            met |= friendly.mostForwardUnit != null && enemy.mostForwardUnit != null && friendly.mostForwardUnit.type != Unit.Type.STATUE
                   && MathF.Abs(friendly.mostForwardUnit.transform.Position.X - enemy.mostForwardUnit.transform.Position.X) < 2f;
            if (Time.Now >= nextNote)
            {
                digest.Append(CultureInfo.InvariantCulture, $"{Time.Now:F1} {Note(friendly)} | {Note(enemy)}\n");
                nextNote += 5f;
            }
        }

        float decided = Time.Now;
        bool friendlyWon = gc.WinningTeam == friendly;
        var loser = friendlyWon ? enemy : friendly;
        digest.Append(CultureInfo.InvariantCulture,
            $"won by {(friendlyWon ? "friendly" : "enemy")} at {decided:F2}; {Note(friendly)} | {Note(enemy)}\n");

        while (!gc.HasSettled && Time.Now < decided + 10f) b.Tick();
        float settledAfter = Time.Now - decided;
        // the results screen's way on
        if (friendlyWon) gc.ShowUnlockOrQuit();
        else gc.Quit();
        b.Tick(2);

        return new Result(digest.ToString(), friendlyWon, decided, bothAttack, formedUp, friendlyWon ? friendlyAdvanced : enemyAdvanced, met,
            friendly.unitsLost, enemy.unitsLost,
            loser.statue?.health ?? 0f, settledAfter, gc.NextScene);
    }

    // Units that made it to their slot after being built and stand near their waypoint.
    private static int StandInFormation(Team team)
    {
        int n = 0;
        foreach (var u in team.units)
            if (u.ai is { hasMadeItToFormationAfterSpawn: true } ai && u.type != Unit.Type.STATUE
                && MathF.Abs(u.transform.Position.X - ai.waypoint.X) < 1f)
                n++;
        return n;
    }

    // In the attack stance with its military past the middle of the field (the castles stand at equal
    // distances either side of x = 0).
    private static bool AdvancesInAttack(Team team) =>
        team.stance == Team.Stance.ATTACK && team.militaryPopulation > 0 && team.averageMilitaryPositionX * team.direction > 0f;

    private static string Note(Team t) => string.Create(CultureInfo.InvariantCulture,
        $"n={t.units.Count} lost={t.unitsLost} avg={t.averageMilitaryPositionX:F3} statue={t.statue?.health ?? 0f:F1} gold={t.Gold}");

    // The battle writes the campaign record; each battle starts from a fresh install's.
    private static void ResetRecords()
    {
        foreach (var key in new[] { "campaign0", "campaign10", "campaign11", "campaign12" }) Prefs.DeleteKey(key);
        CampaignData.saveSlotIndex = 0;
        CampaignData.ResetSlot(0);
        CampaignData.isCampaignFinished = false;
        CampaignData.difficulty = CampaignData.DIFFICULTY.NORMAL;
        CampaignData.time = 0f;
        CampaignData.totalTime = 0f;
        CampaignData.Load();
        AchievementsData.achievementsUnlocked.Clear();
        AchievementsData.isLoaded = true;
        LoadingScreen.loadingAsyncOperation = null;
    }
}
