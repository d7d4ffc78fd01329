using Brimvale.Game.Entities;
using Xunit.Abstractions;

namespace Brimvale.Tests.Game;

/// <summary>
/// The first campaign levels rise in difficulty: one scripted newcomer (miners and swords, attacking once
/// eight strong) plays each of them on the same seed; it wins the first at the first try, and its margin
/// falls from each level to the next. A player who never buys anything loses every one.
/// </summary>
/// <remarks>
/// The margin is the share of the enemy statue's health the player took, less the share of its own it
/// lost, plus a time part that tells apart battles with the same damage: a win scores higher the sooner it
/// came, a defeat the later it came. When the unit kinds or the levels change, re-tune the levels until
/// this still holds rather than loosening it.
/// </remarks>
[Collection(BattleStaticsCollection.Name)]
public sealed class LevelCurveTests(ITestOutputHelper output)
{
    private const int Seed = 2;
    private const float BoundSeconds = 600f;
    private static readonly string[] Levels = ["Level1", "Level2", "Level3"];

    private static ScriptedPlayer Newcomer() => new([Unit.Type.MINER, Unit.Type.HACKLOR, Unit.Type.HACKLOR], attackAt: 8);

    private (int Winner, float Margin) Play(string level, IScriptedPlayer player)
    {
        using var b = new CommanderBattle(level, Seed);
        int winner = b.Play(player, BoundSeconds);
        var own = b.Friendly.statue!;
        var theirs = b.Enemy.statue!;
        float taken = 1f - Math.Clamp(theirs.health / theirs.MaxHealth, 0f, 1f);
        float lost = 1f - Math.Clamp(own.health / own.MaxHealth, 0f, 1f);
        float time = b.BattleTime / BoundSeconds;
        float margin = taken - lost + winner switch { 1 => 1f - time, -1 => time - 1f, _ => 0f } * 0.5f;
        output.WriteLine($"{level}: winner {winner} after {b.BattleTime:F0} s, took {taken:P0}, lost {lost:P0}, margin {margin:F3}");
        return (winner, margin);
    }

    [Fact]
    public void A_newcomer_wins_level_1_at_the_first_try_and_each_level_is_harder_than_the_one_before()
    {
        var results = Levels.Select(l => Play(l, Newcomer())).ToArray();

        Assert.Equal(1, results[0].Winner);
        for (int i = 1; i < results.Length; i++)
            Assert.True(results[i].Margin < results[i - 1].Margin,
                $"{Levels[i]} (margin {results[i].Margin:F3}) is not harder than {Levels[i - 1]} (margin {results[i - 1].Margin:F3})");
    }

    [Theory]
    [InlineData("Level1")]
    [InlineData("Level2")]
    [InlineData("Level3")]
    public void A_player_who_buys_nothing_loses(string level) =>
        Assert.Equal(-1, Play(level, new ScriptedPlayer([], int.MaxValue)).Winner);
}
