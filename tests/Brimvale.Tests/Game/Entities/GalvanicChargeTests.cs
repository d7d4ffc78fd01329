/*
 * Covers the galvanic charge from its plain formulas to the lightning it releases. Blows struck by
 * a unit with the galvanic skin add charges to a component on that unit; a release spends them on
 * a strike whose chain then arcs through the struck unit's army. The chain runs as a routine, so
 * tests that look at arcs must let the fixture run before they compare health, whereas counting
 * and resetting show at once.
 */
using System.Numerics;
using Brimvale.Engine;
using Brimvale.Game;
using Brimvale.Game.Entities;
using Brimvale.Store;

namespace Brimvale.Tests.Game.Entities;

/// <summary>The galvanic charge: how it counts up with blows, what a release deals and where its chain jumps.</summary>
[Collection(BattleStaticsCollection.Name)]
public sealed class GalvanicChargeTests : IDisposable
{
    private readonly CombatFixture _f = new();
    public void Dispose() => _f.Dispose();

    private static readonly Skin Galvanic = new() { name = "hacklorGalvanic", hasGalvanicCharge = true };

    /// <summary>
    /// Health of 5000 keeps units alive through every strike and arc, so none leaves its army's
    /// list and changes where the chain goes.
    /// </summary>
    private Unit Sturdy(Team team, float x, float facing = -1f, Skin? skin = null)
    {
        var u = _f.Build(team, Unit.Type.HACKLOR, x, facing, skin);
        u.health = 5000f;
        return u;
    }

    /// <summary>
    /// The base is 30 and each charge adds 1.5 damage and two jumps: nine charges give 30 + 13.5 =
    /// 43.5 and 18 jumps.
    /// </summary>
    [Theory]
    [InlineData(0, 30f, 0)]
    [InlineData(1, 31.5f, 2)]
    [InlineData(9, 43.5f, 18)]
    [InlineData(10, 45f, 20)]
    public void A_release_grows_by_a_twentieth_of_its_base_and_two_jumps_a_charge(int charges, float damage, int jumps)
    {
        Assert.Equal(damage, GalvanicCharge.ChargedDamage(charges), 3);
        Assert.Equal(jumps, GalvanicCharge.ChargedJumps(charges));
    }

    [Fact]
    public void Charges_count_up_to_ten_and_stay_there()
    {
        var u = Sturdy(_f.Friendly, 0f);
        var c = u.gameObject.AddComponent<GalvanicCharge>();
        // Three calls more than the limit of ten.
        for (int i = 0; i < 13; i++) c.AddCharge();
        Assert.Equal(10, c.GetCharge());
        c.ResetCharge();
        Assert.Equal(0, c.GetCharge());
    }

    /// <summary>
    /// The charge component is not added here: the first blow of the charged unit brings it, while
    /// the plain unit never gets one. The galvanic hit at the end must leave the count at 3, so
    /// lightning does not feed the charge that caused it.
    /// </summary>
    [Fact]
    public void Blows_of_a_galvanic_skin_charge_its_unit_but_galvanic_hits_and_plain_skins_do_not()
    {
        var plain = Sturdy(_f.Friendly, -1f, 1f);
        var charged = Sturdy(_f.Friendly, -1.2f, 1f, Galvanic);
        var victim = Sturdy(_f.Enemy, 0f);
        for (int i = 0; i < 3; i++)
        {
            victim.Damage(5f, 1f, charged, false, false, Unit.DAMAGE_TYPE.NORMAL, false, null, false);
            victim.Damage(5f, 1f, plain, false, false, Unit.DAMAGE_TYPE.NORMAL, false, null, false);
        }
        victim.Damage(5f, 1f, charged, false, false, Unit.DAMAGE_TYPE.GALVANIC, false, null, false);
        Assert.Equal(3, charged.GetComponent<GalvanicCharge>()!.GetCharge());
        Assert.Null(plain.GetComponent<GalvanicCharge>());
    }

    /// <summary>
    /// Two ways to a release: the enemy unit has to be full at ten charges, while the hand-driven
    /// one lets go with just two.
    /// </summary>
    [Fact]
    public void A_full_enemy_unit_and_a_hand_driven_one_release_on_their_next_blow()
    {
        var enemy = Sturdy(_f.Enemy, 1f, -1f, Galvanic);
        var target = Sturdy(_f.Friendly, 0f, 1f);
        var c = enemy.gameObject.AddComponent<GalvanicCharge>();
        for (int i = 0; i < 10; i++) c.AddCharge();
        float before = target.health;
        target.Damage(5f, -1f, enemy, false, false, Unit.DAMAGE_TYPE.NORMAL, false, null, false);
        Assert.Equal(0, c.GetCharge());
        // The blow of 5 plus the release of 45. It is a lower bound because the struck unit may
        // also take an arc.
        Assert.True(before - target.health >= 5f + GalvanicCharge.ChargedDamage(10) - 0.01f);

        var driven = Sturdy(_f.Friendly, -1f, 1f, Galvanic);
        var dc = driven.gameObject.AddComponent<GalvanicCharge>();
        dc.AddCharge();
        dc.AddCharge();
        _f.Friendly.UnitSelected = driven;
        var victim = Sturdy(_f.Enemy, 0f);
        victim.Damage(5f, 1f, driven, false, false, Unit.DAMAGE_TYPE.NORMAL, false, null, false);
        Assert.Equal(0, dc.GetCharge());
    }

    /// <summary>
    /// Distances from the struck unit decide the cast: 1 and 3.9 are within four, 4.1 is just
    /// outside, and the friend at 0.5 is nearest but in the other army. Building order matters,
    /// since it sets the list order the chain follows.
    /// </summary>
    [Fact]
    public void The_chain_jumps_to_the_struck_units_own_army_within_four_in_list_order_up_to_its_jumps()
    {
        var inflictor = Sturdy(_f.Friendly, -2f, 1f);
        var struck = Sturdy(_f.Enemy, 0f);
        var near1 = Sturdy(_f.Enemy, 1f);
        var near2 = Sturdy(_f.Enemy, 3.9f);
        var far = Sturdy(_f.Enemy, 4.1f);
        var friend = Sturdy(_f.Friendly, 0.5f, 1f);
        var all = new[] { struck, near1, near2, far, friend };
        var before = all.Select(u => u.health).ToArray();
        var charge = inflictor.gameObject.AddComponent<GalvanicCharge>();
        // Nine charges allow 18 jumps, far more than there are targets, so only reach and army
        // limit this chain.
        for (int i = 0; i < 9; i++) charge.AddCharge();
        charge.SummonChargedLightning(struck, inflictor);
        _f.RunReal(0.2f, 1f);
        var lost = all.Select((u, i) => before[i] - u.health).ToArray();
        float arc = lost[1];
        Assert.True(arc > 0f);
        Assert.Equal(arc, lost[2], 3);
        Assert.Equal(0f, lost[3]);
        Assert.Equal(0f, lost[4]);
        // the struck unit takes the strike and, still in its army, an arc of its own: a fifth of the strike
        Assert.Equal(lost[0] - arc, arc / GalvanicCharge.FRACTION_ARC_DAMAGE, 1);

        // two jumps reach only the first two units of the list within reach
        var b2 = all.Select(u => u.health).ToArray();
        // The struck unit uses up the first of the two jumps and near1 the second, which leaves
        // none for near2.
        _f.Controller.StartRoutine(GalvanicCharge.SummonLightning(struck, inflictor, 50f, 2));
        _f.RunReal(0.2f, 1f);
        Assert.True(b2[1] - near1.health > 0f);
        Assert.Equal(0f, b2[2] - near2.health);
    }

    /// <summary>
    /// The nearby enemy stands 0.5 away with six jumps allowed, so only the barricade as target can
    /// explain that it loses nothing.
    /// </summary>
    [Fact]
    public void A_struck_barricade_takes_the_strike_and_the_chain_stops_there()
    {
        var inflictor = Sturdy(_f.Friendly, -2f, 1f);
        var b = _f.Barricade(0f);
        var nearby = Sturdy(_f.Enemy, 0.5f);
        float bh = b.health, nh = nearby.health;
        _f.Controller.StartRoutine(GalvanicCharge.SummonLightning(b, inflictor, 30f, 6));
        _f.RunReal(0.2f, 1f);
        Assert.True(bh - b.health > 0f);
        Assert.Equal(nh, nearby.health);
    }
}
