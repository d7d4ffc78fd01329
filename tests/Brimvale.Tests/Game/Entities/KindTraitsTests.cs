/*
 * Pins how upgrades change a unit's stats: the formula itself, then its effect over several lives
 * of one reused sword unit, and which army counts as friendly. A ScopedCampaign supplies the
 * upgrade levels, and repeated Init calls on the same object stand for the pooled lives. The class
 * shares an xUnit collection with other battle tests, so they do not run in parallel with it.
 */
using System.Numerics;
using Brimvale.Engine;
using Brimvale.Game;
using Brimvale.Game.Entities;
using Brimvale.Store;

namespace Brimvale.Tests.Game.Entities;

/// <summary>What every unit kind does alike: the upgrade formula, and pooled lives that never carry upgrades over.</summary>
[Collection(BattleStaticsCollection.Name)]
public sealed class KindTraitsTests : IDisposable
{
    private readonly CombatFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>A sword unit made from its template, never initialised, with the given template values.</summary>
    internal static Hacklor FreshSword(float maxHealth, float runningDrag, float attackDamage, float jumpAttackDamage)
    {
        var go = GameObject.Instantiate(Resources.Load<GameObject>("Units/Hacklor")!);
        go.Transform.Position = new Vector3(0f, CombatFixture.MidY, 0f);
        var h = go.GetComponent<Hacklor>()!;
        // Set before the first Init, because these are the values that later lives start from
        // again.
        h.maxHealth = maxHealth;
        h.runningDrag = runningDrag;
        h.attackDamage = attackDamage;
        h.jumpAttackDamage = jumpAttackDamage;
        return h;
    }

    [Theory]
    [InlineData(100f, 0.2f, 0, 100f, 100f)]
    [InlineData(100f, 0.2f, 2, 140f, 140f)]
    [InlineData(5f, -0.04f, 2, 4.6f, 4f)]
    [InlineData(11f, 0.3f, 1, 14.3f, 14f)]
    [InlineData(11f, 0.3f, 3, 20.9f, 20f)]
    [InlineData(10f, 0.3f, 5, 25f, 25f)]
    public void An_upgraded_stat_is_its_template_value_raised_by_a_share_per_level(float copy, float pct, int level, float raised, float floored)
    {
        // The formula is copy * (1 + pct * level): 11 at 0.3 and level 1 gives 14.3, floored to
        // 14. A negative share lowers the stat: 5 * (1 - 0.04 * 2) = 4.6, floored to 4.
        Assert.Equal(raised, Unit.UpgradedStat(copy, pct, level), 4);
        Assert.Equal(floored, Unit.UpgradedStatFloored(copy, pct, level));
    }

    [Fact]
    public void A_pooled_unit_takes_its_upgrades_once_per_friendly_life_and_none_into_an_enemy_life()
    {
        using var campaign = new ScopedCampaign(upgrades: new Dictionary<string, int>
        {
            [CampaignData.U_HACKLOR_SPEED] = 2,
            [CampaignData.U_HACKLOR_SWORD] = 1,
        });
        var h = FreshSword(maxHealth: 100f, runningDrag: 5f, attackDamage: 11f, jumpAttackDamage: 20f);
        (float, float, float, float) Stats() => (h.maxHealth, h.runningDrag, h.attackDamage, h.jumpAttackDamage);

        h.Init(_f.Friendly);
        var upgraded = Stats();
        // Speed level 2 gives 100 * 1.4 = 140 health and 5 * 0.92 = 4.6 drag; sword level 1 gives
        // 11 * 1.3 floored to 14, and 20 * 1.3 = 26.
        Assert.Equal((140f, 4.6f, 14f, 26f), upgraded);

        // A second friendly life must start from the template again; raising the raised value
        // would give 140 * 1.4 = 196 health.
        h.Init(_f.Friendly);
        Assert.Equal(upgraded, Stats());

        // The enemy life drops the upgrades, and current health must follow the restored maximum
        // instead of staying at 140.
        h.Init(_f.Enemy);
        Assert.Equal((100f, 5f, 11f, 20f), Stats());
        Assert.Equal(100f, h.health);

        h.Init(_f.Friendly);
        Assert.Equal(upgraded, Stats());
    }

    [Fact]
    public void Only_the_battles_friendly_army_counts_as_friendly()
    {
        Assert.True(Unit.IsFriendlyArmy(_f.Friendly));
        Assert.False(Unit.IsFriendlyArmy(_f.Enemy));
        Assert.False(Unit.IsFriendlyArmy(null));
    }
}
