using Brimvale.Engine;
using Brimvale.Game.Entities;

namespace Brimvale.Tests.Game;

/// <summary>
/// The whole road of a purchase in a running headless battle: bought from code on both sides, counted
/// down, taken from the pool at the castle, out to the fight with the plain AI and the base attack, killed
/// through the damage pipeline with floating numbers, back in the pool, and out again clean.
/// </summary>
[Collection(BattleStaticsCollection.Name)]
public sealed class BattleRoundTripTests : IDisposable
{
    private ArmyFixture? _fixture;
    private ArmyFixture _f => _fixture!;

    public void Dispose() => _fixture?.Dispose();

    private static int NumbersShown() =>
        GameObject.FindGameObjectsWithTag("Effect").Count(g => g.ActiveSelf && g.GetComponent<HealthTick>() != null);

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Units_bought_on_both_sides_come_out_at_their_castles_fight_die_go_back_to_the_pool_and_return_clean(int seed)
    {
        _fixture = new ArmyFixture(seed: seed);
        var friendly = _f.Friendly;
        var enemy = _f.Enemy;
        // Only this test buys: the commanders leave both armies alone.
        friendly.IsAiDisabled = true;
        enemy.IsAiDisabled = true;
        // Neither statue may fall while the bodies are watched: that would end the battle and stop time.
        friendly.statue!.SetHealth(1_000_000);
        enemy.statue!.SetHealth(1_000_000);
        _f.Start();
        friendly.Gold = 1000;
        enemy.Gold = 1000;
        for (int i = 0; i < 3; i++)
        {
            Assert.True(friendly.QueueUnit(Unit.Type.HACKLOR));
            Assert.True(enemy.QueueUnit(Unit.Type.HACKLOR));
        }
        Assert.Equal(1000 - 3 * 125, friendly.Gold);
        Assert.Equal(3, enemy.GetPopulation());

        float bought = Time.Now;
        Assert.True(_f.RunUntil(() => friendly.NumberOfUnitsOfType(Unit.Type.HACKLOR) == 1, 10f));
        Assert.InRange(Time.Now - bought, 3.95f, 4.2f); // the build time of the head alone
        var first = friendly.units.Single(u => u.type == Unit.Type.HACKLOR);
        Assert.InRange(first.transform.Position.X, friendly.castle.Transform.Position.X - 2.6f, friendly.castle.Transform.Position.X + 1.6f);
        Assert.Equal(2, friendly.buildQueue.Count);

        Assert.True(_f.RunUntil(() => friendly.buildQueue.Count == 0 && enemy.buildQueue.Count == 0, 20f));
        var fighters = friendly.units.Concat(enemy.units).Where(u => u.type == Unit.Type.HACKLOR).ToList();
        Assert.Equal(6, fighters.Count);
        Assert.Equal(3, friendly.GetPopulation()); // queued units did not charge population twice

        int numbers = 0;
        Unit? dead = null;
        bool found = _f.RunUntil(() =>
        {
            numbers = Math.Max(numbers, NumbersShown());
            dead = fighters.FirstOrDefault(u => u.IsDead());
            return dead != null;
        }, 90f);
        Assert.True(found, $"nobody died by {Time.Now:0.0} s (time scale {Time.TimeScale}): " + string.Join(", ", fighters.Select(u => $"{u.Team?.direction}@{u.transform.Position.X:0.0} hp {u.health:0}")));
        Assert.True(numbers > 0, "the blows showed no floating numbers");
        var home = dead!.Team == enemy ? enemy : friendly;
        Assert.DoesNotContain(dead, friendly.units.Concat(enemy.units));
        Assert.True(MathF.Abs(dead.transform.Position.X - home.castle.Transform.Position.X) > 8f, "it died without walking out");
        Assert.True(friendly.unitsLost + enemy.unitsLost >= 1);

        var body = dead.gameObject;
        Assert.True(_f.RunUntil(() => !body.ActiveSelf, 26f), "the body never went back to its pool");

        // The pool hands its free bodies out in the order they were made, so the body comes back within a
        // few purchases, for whichever army buys it.
        friendly.Gold = 10_000;
        for (int i = 0; i < 6 && !body.ActiveSelf; i++)
        {
            Assert.True(friendly.QueueUnit(Unit.Type.HACKLOR));
            _f.RunUntil(() => body.ActiveSelf || friendly.buildQueue.Count == 0, 6f);
        }
        Assert.True(body.ActiveSelf, "the pooled body was not reused");
        var reborn = body.GetComponent<Unit>()!;
        Assert.Same(friendly, reborn.Team);
        Assert.Contains(reborn, friendly.units);
        Assert.False(reborn.IsDead());
        Assert.Equal(reborn.MaxHealth, reborn.health);
        Assert.True(reborn.Enabled);
        Assert.False(reborn.IsStunned() || reborn.IsBurnt() || reborn.IsSlowed() || reborn.IsFrozen() || reborn.IsPoisoned());
        Assert.False(reborn.healthBar!.gameObject.ActiveSelf);
        Assert.InRange(reborn.transform.Position.X, friendly.castle.Transform.Position.X - 2.6f, friendly.castle.Transform.Position.X + 1.6f);
    }
}
