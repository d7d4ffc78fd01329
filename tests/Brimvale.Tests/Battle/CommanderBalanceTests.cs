using Brimvale.Game.Entities;

namespace Brimvale.Tests.Battle;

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
}
