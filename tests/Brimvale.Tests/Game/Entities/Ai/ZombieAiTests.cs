using System.Numerics;
using Brimvale.Engine;
using Brimvale.Game;
using Brimvale.Game.Entities;
using Brimvale.Game.Entities.Ai;

namespace Brimvale.Tests.Game.Entities.Ai;

/// <summary>The zombie AI's reach, target weights and pounce window.</summary>
[Collection(BattleStaticsCollection.Name)]
public sealed class ZombieAiTests : IDisposable
{
    private readonly CombatFixture _f = new();

    public ZombieAiTests() => _f.Run(2f);

    public void Dispose() => _f.Dispose();

    private Zombie Zombie(Unit.Type type, float x = 0f)
    {
        var z = Assert.IsAssignableFrom<Zombie>(_f.Build(_f.Enemy, type, x, -1f));
        z.ai!.formationY = z.transform.Position.Y;
        return z;
    }

    // zombie type, crawling, target dx (toward the zombie's facing), target dy: whether it can strike
    [Theory]
    [InlineData(Unit.Type.ZOMBIE, false, 0.9f, 0f, true)]
    [InlineData(Unit.Type.ZOMBIE, false, 1.0f, 0f, false)]   // beyond 0.8 of its reach of 1.2
    [InlineData(Unit.Type.ZOMBIE, false, 0.5f, 0.3f, false)] // too far in depth
    [InlineData(Unit.Type.ZOMBIE, false, -0.5f, 0f, true)]   // no facing test
    [InlineData(Unit.Type.ZOMBIE, true, 1.15f, 0f, true)]    // a crawler reaches 1.5 × 0.8 whatever its range
    [InlineData(Unit.Type.ZOMBIE, true, 1.25f, 0f, false)]
    [InlineData(Unit.Type.ZOMBIE_LEADER, false, 3f, 0.6f, true)] // a summoner strikes at any depth once in reach
    public void Can_attack(Unit.Type type, bool crawling, float dx, float dy, bool expected)
    {
        var z = Zombie(type);
        if (crawling) z.SwitchToCrawl();
        var t = _f.Build(_f.Friendly, Unit.Type.HACKLOR, -dx, 1f, y: CombatFixture.MidY + dy);
        Assert.Equal(expected, z.ai!.CanAttack(t, z));
    }

    // zombie type, target type, target dx: the weighed distance
    [Theory]
    [InlineData(Unit.Type.ZOMBIE_RUNNER, Unit.Type.HACKLOR, 1f, 20f)]
    [InlineData(Unit.Type.ZOMBIE_RUNNER, Unit.Type.ARCHER, 10f, 10f)]
    [InlineData(Unit.Type.ZOMBIE_VURMAK, Unit.Type.PIKEHOLT, 2f, 40f)]
    [InlineData(Unit.Type.ZOMBIE_VURMAK, Unit.Type.MINER, 2f, 6f)]
    [InlineData(Unit.Type.ZOMBIE, Unit.Type.HACKLOR, 2f, 2f)]
    [InlineData(Unit.Type.ZOMBIE, Unit.Type.MINER, 2f, 6f)]
    public void Runners_and_vurmak_prefer_archers_and_miners(Unit.Type zombie, Unit.Type target, float dx, float expected)
    {
        var z = Zombie(zombie);
        var t = _f.Build(_f.Friendly, target, -dx, 1f);
        Assert.Equal(expected, z.ai!.AiDistance(t, z), 2);
    }

    // target dx ahead, depth offset: whether the zombie pounces
    [Theory]
    [InlineData(3.0f + 0.84f, 0f, true)]  // attack spot 3 ahead (the spot stands 0.84 short of the target)
    [InlineData(2.4f + 0.84f, 0f, false)]
    [InlineData(3.6f + 0.84f, 0f, false)]
    [InlineData(3.0f + 0.84f, 0.35f, false)]
    public void A_runner_pounces_when_the_attack_spot_is_about_three_ahead(float dx, float dy, bool pounces)
    {
        var z = Zombie(Unit.Type.ZOMBIE_RUNNER);
        var t = _f.Build(_f.Friendly, Unit.Type.HACKLOR, -dx, 1f, y: CombatFixture.MidY + dy);
        z.ai!.target = t;
        ((ZombieAi)z.ai).UpdatePounce();
        Assert.Equal(pounces, z.IsInPounceAttack());
        if (pounces) Assert.InRange(z.pouncePower, 100f, 140f);
    }

    [Fact]
    public void A_zombie_of_the_players_army_always_attacks_and_never_runs_away()
    {
        var z = Assert.IsAssignableFrom<Zombie>(_f.Build(_f.Friendly, Unit.Type.ZOMBIE, 0f, 1f));
        Assert.True(z.ai!.AlwaysAttacks());
        Assert.False(z.ai.NeedsToRunAway());
        Assert.False(Zombie(Unit.Type.ZOMBIE, 5f).ai!.AlwaysAttacks());
    }
}
