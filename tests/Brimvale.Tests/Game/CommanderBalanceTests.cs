using Brimvale.Game.Entities;

namespace Brimvale.Tests.Game;

/// <summary>
/// The first campaign level played headless against the enemy's commander by a scripted player, on a fixed
/// seed and within a bound of game time: a battle lasts a few minutes, a sensible player wins it and an idle
/// one loses it, and the commander visibly buys and changes stance along the way.
/// </summary>
[Collection(BattleStaticsCollection.Name)]
public sealed class CommanderBalanceTests
{
    private const int Seed = 2;
    private const float BoundSeconds = 600f;
    private const float FewMinutesFrom = 60f, FewMinutesTo = 360f;

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void On_level_1_the_battle_lasts_a_few_minutes_and_goes_to_whoever_plays_better(bool sensiblePlayer)
    {
        using var b = new CommanderBattle("Level1", Seed);
        var player = sensiblePlayer
            ? new ScriptedPlayer([Unit.Type.HACKLOR], attackAt: 8)
            : new ScriptedPlayer([], int.MaxValue);
        int purchases = 0, stanceChanges = 0, gold = b.Enemy.Gold;
        b.Enemy.GoldChanged += g =>
        {
            if (g < gold) purchases++;
            gold = g;
        };
        b.Enemy.OnStanceChanged += () => stanceChanges++;

        int winner = b.Play(player, BoundSeconds);

        Assert.Equal(sensiblePlayer ? 1 : -1, winner);
        Assert.InRange(b.BattleTime, FewMinutesFrom, FewMinutesTo);
        Assert.True(purchases >= 3, $"the commander bought {purchases} units");
        Assert.True(stanceChanges >= 2, $"the commander changed stance {stanceChanges} times");
    }
    [Fact]
    public void On_level_1_both_armies_are_paid_in_mined_gold_bag_by_bag()
    {
        using var b = new CommanderBattle("Level1", Seed);
        var player = new ScriptedPlayer([Unit.Type.MINER, Unit.Type.MINER, Unit.Type.HACKLOR, Unit.Type.HACKLOR], attackAt: 8);
        var friendlyBags = BagCounter(b.Friendly);
        var enemyBags = BagCounter(b.Enemy);

        b.Play(player, 240f);

        Assert.True(friendlyBags.Count >= 5, $"the player's miners brought home {friendlyBags.Count} bags");
        Assert.True(enemyBags.Count >= 5, $"the commander's miners brought home {enemyBags.Count} bags");
    }

    // Counts the army's gold rises of exactly one full bag (100); the statue's income comes in single coins.
    private static List<int> BagCounter(Team team)
    {
        var bags = new List<int>();
        int gold = team.Gold;
        team.GoldChanged += g =>
        {
            if (g - gold == 100) bags.Add(g);
            gold = g;
        };
        return bags;
    }
}
