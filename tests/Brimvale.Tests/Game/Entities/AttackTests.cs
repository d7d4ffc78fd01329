/*
 * Checks how a blow is started, whom it reaches and what it costs the victim. Some tests go the
 * whole way, with Attack starting the animation and its hit event striking once; others call
 * HitWithDamage, which strikes at once and returns the unit struck or null. Damage is called
 * directly where the victim's guard is the subject. Player control changes the rules for reach,
 * splash and garrison, so tests that depend on it call Control first. The last test leaves two
 * units to their AIs until one dies.
 */
using System.Numerics;
using Brimvale.Game;
using Brimvale.Game.Entities;
using Brimvale.Store;

namespace Brimvale.Tests.Game.Entities;

/// <summary>Starting attacks, the one blow per attack, what a blow reaches, splash and the guard.</summary>
[Collection(BattleStaticsCollection.Name)]
public sealed class AttackTests : IDisposable
{
    private readonly CombatFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// dy shifts the unit in depth from the middle of the field; x is its place along it.
    /// </summary>
    private Unit Sword(Team team, float x, float facing, float dy = 0f) =>
        _f.Build(team, Unit.Type.HACKLOR, x, facing, y: CombatFixture.MidY + dy);

    private static bool Hurt(Unit u) => u.health < u.MaxHealth;

    [Theory]
    [InlineData("an ordinary unit", false)]
    [InlineData("a giant", true)]
    [InlineData("a unit being reaped", true)]
    [InlineData("the player's unit", true)]
    public void A_garrisoned_army_keeps_its_units_from_attacking_except_giants_the_reaped_and_the_players_unit(string who, bool canAttack)
    {
        // The army is garrisoned after the unit exists and before the exemption is applied, so the
        // exemption is what lets the unit attack. The default case puts the unit in the melee
        // group, to keep it clear of the giants' exemption.
        var u = Sword(_f.Friendly, 0f, 1f);
        _f.Friendly.Garrison();
        switch (who)
        {
            case "a giant": u.formationGroup = Brimvale.Game.Entities.Ai.Formation.Group.GIANTS; break;
            case "a unit being reaped": u.IsBeingReaped(true); break;
            case "the player's unit": _f.Control(u); break;
            default: u.formationGroup = Brimvale.Game.Entities.Ai.Formation.Group.MEELEE; break;
        }
        Assert.Equal(canAttack, u.CanAttack());

        // A stun outranks every exemption: even the giant, the reaped and the player's unit may
        // not attack now.
        u.Stun(1f, false);
        Assert.False(u.CanAttack());
    }

    [Fact]
    public void An_attack_strikes_once_at_its_hit_event_and_no_further_hit_event_strikes_again()
    {
        var attacker = Sword(_f.Friendly, -1f, 1f);
        var victim = Sword(_f.Enemy, 0f, -1f);
        attacker.Hit(); // no attack yet: nothing to strike with
        Assert.False(Hurt(victim));

        attacker.Attack();
        Assert.True(attacker.IsAttacking(false));
        // Long enough for the attack to reach its hit event, which lands the one blow.
        _f.Run(0.5f);
        Assert.Equal(victim.MaxHealth - attacker.attackDamage, victim.health, 3);

        attacker.Hit(); // a second hit event of the same attack
        // Lets the rest of the first attack play out, so that the next Attack starts a fresh one
        // with a blow of its own.
        _f.Run(1f);
        Assert.Equal(victim.MaxHealth - attacker.attackDamage, victim.health, 3);

        attacker.Attack();
        _f.Run(0.5f);
        // Two attacks and four chances to strike add up to exactly two blows.
        Assert.Equal(victim.MaxHealth - 2f * attacker.attackDamage, victim.health, 3);
    }

    [Fact]
    public void The_blow_goes_to_the_ais_target_over_a_nearer_enemy_and_never_behind()
    {
        // All three enemies are level in depth, so the choice rests on x and on the AI's target.
        // At 1.8 the target wins over the nearer unit at 0.5.
        var attacker = Sword(_f.Friendly, 0f, 1f);
        var near = Sword(_f.Enemy, 0.5f, -1f);
        var target = Sword(_f.Enemy, 1.8f, -1f);
        var behind = Sword(_f.Enemy, -0.3f, 1f);
        attacker.ai!.target = target;

        Assert.Same(target, attacker.HitWithDamage(10f));

        // A target at the attacker's back is passed over and the blow falls to the enemy in front,
        // though the one behind is closer, 0.3 against 0.5.
        attacker.ai.target = behind;
        Assert.Same(near, attacker.HitWithDamage(10f));
        Assert.False(Hurt(behind));
    }

    /// <summary>
    /// The enemy stays 1 ahead in every case, so depth alone decides. A gap of 0.6 separates the
    /// two rules: out of reach under player control, within reach for an AI unit.
    /// </summary>
    [Theory]
    [InlineData(0.4f, true, true)]
    [InlineData(0.6f, true, false)]   // the player's unit reaches only 0.5 in depth
    [InlineData(0.6f, false, true)]
    [InlineData(2.9f, false, true)]
    [InlineData(3.1f, false, false)]  // an AI unit reaches up to 3
    public void A_blow_reaches_enemies_only_so_far_in_depth(float depthGap, bool controlled, bool struck)
    {
        var attacker = Sword(_f.Friendly, 0f, 1f);
        var enemy = Sword(_f.Enemy, 1f, -1f, depthGap);
        if (controlled) _f.Control(attacker);
        Assert.Equal(struck ? enemy : null, attacker.HitWithDamage(10f));
    }

    /// <summary>
    /// The limit works out at 1.5 + 0.4 × 1.25 = 2.0, and the two cases stand 0.01 to either side
    /// of it.
    /// </summary>
    [Theory]
    [InlineData(1.99f, true)]  // reach 1.5 plus 0.4 of the barricade's width of 1.25
    [InlineData(2.01f, false)]
    public void A_barricade_is_struck_within_reach_of_its_near_side_at_any_depth(float distance, bool struck)
    {
        var attacker = _f.Build(_f.Friendly, Unit.Type.HACKLOR, 0f, 1f, y: CombatFixture.MidY - 2f);
        var barricade = _f.Barricade(distance);
        Assert.Equal(struck ? barricade : null, attacker.HitWithDamage(10f));
    }

    [Fact]
    public void A_splash_hits_at_most_four_others_and_never_the_unit_the_blow_struck()
    {
        // The splash comes from the skin, and its flag is for a user-controlled unit, so the
        // attacker is put under control before it strikes.
        var attacker = _f.Build(_f.Friendly, Unit.Type.HACKLOR, 0f, 1f, new Skin { name = "Splash", hasUserControlledSplash = true });
        _f.Control(attacker);
        var struck = Sword(_f.Enemy, 1f, -1f);
        var crowd = new List<Unit>();
        // Six units stand within 0.5 along the field and 0.25 in depth of the struck one, two more
        // than a splash may hit.
        for (int i = 0; i < 6; i++) crowd.Add(Sword(_f.Enemy, 1f + 0.1f * i, -1f, 0.05f * i));
        attacker.ai!.target = struck;

        Assert.Same(struck, attacker.HitWithDamage(50f));

        // Exactly 50 lost means the struck unit took no splash on top of the blow. The others hit
        // lose 10, a fifth of the blow.
        Assert.Equal(struck.MaxHealth - 50f, struck.health, 3);
        Assert.Equal(4, crowd.Count(Hurt));
        Assert.All(crowd.Where(Hurt), u => Assert.Equal(u.MaxHealth - 10f, u.health, 3));
        // The target list must be empty after the blow, or units left in it could be hit by a
        // later splash.
        Assert.Empty(attacker.targetsToHitWithSplash);
    }

    [Fact]
    public void A_splash_from_a_blow_on_a_barricade_spares_that_barricade_and_hits_the_one_beside_it()
    {
        var attacker = _f.Build(_f.Friendly, Unit.Type.HACKLOR, -1f, 1f, new Skin { name = "Splash", hasUserControlledSplash = true });
        _f.Control(attacker);
        var struck = _f.Barricade(0.2f);
        var beside = _f.Barricade(0.8f);
        struck.directionFacing = beside.directionFacing = -1f; // facing the attacker: no blow lands on a back
        attacker.ai!.target = struck;

        Assert.Same(struck, attacker.HitWithDamage(50f));

        Assert.Equal(struck.MaxHealth - 50f, struck.health, 3);
        Assert.Equal(beside.MaxHealth - 10f, beside.health, 3);
    }

    [Fact]
    public void A_blow_that_stuns_stuns_the_struck_unit_for_two_seconds()
    {
        var attacker = Sword(_f.Friendly, 0f, 1f);
        var enemy = Sword(_f.Enemy, 1f, -1f);
        attacker.hitAppliesStun = true;
        attacker.HitWithDamage(1f);
        Assert.True(enemy.IsStunned());
        // The stun is kept as the moment it ends, not as time remaining. No time runs between the
        // blow and this check, so Now is still the moment of the blow.
        Assert.Equal(Brimvale.Engine.Time.Now + 2f, enemy.timeStunnedTill, 3);
    }

    [Fact]
    public void A_raised_guard_takes_seventy_percent_off_a_blow_until_block_orders_stop()
    {
        var attacker = Sword(_f.Friendly, -1f, 1f);
        var guard = Sword(_f.Enemy, 0f, -1f);
        Assert.NotEmpty(guard.blockAnimations);

        guard.Block();
        guard.BlockUpdate();
        Assert.True(guard.IsBlocking());
        Assert.True(guard.CanBlockAttack());
        guard.Damage(40f, 1f, attacker, false, true, Unit.DAMAGE_TYPE.NORMAL, false, null, true);
        // Seventy percent off 40 leaves 12.
        Assert.Equal(guard.MaxHealth - 12f, guard.health, 3);

        // No further Block call comes during this 0.6, so the next BlockUpdate lowers the guard.
        // Keeping it up takes repeated orders.
        _f.Run(0.6f);
        guard.BlockUpdate();
        Assert.False(guard.IsBlocking());
        Assert.False(guard.CanBlockAttack());
    }

    /// <summary>
    /// The calls are the same as for the sword unit's guard. The difference is the empty list of
    /// block animations, so all 40 goes through where a guard would let 12 through.
    /// </summary>
    [Fact]
    public void A_unit_without_block_animations_ignores_block_orders_and_takes_every_blow_in_full()
    {
        var attacker = Sword(_f.Friendly, -1f, 1f);
        var plain = _f.Build(_f.Enemy, Unit.Type.MINER, 0f, -1f);
        Assert.Empty(plain.blockAnimations);

        plain.Block();
        plain.BlockUpdate();
        Assert.False(plain.CanBlockAttack());
        plain.Damage(40f, 1f, attacker, false, true, Unit.DAMAGE_TYPE.NORMAL, false, null, true);
        Assert.Equal(plain.MaxHealth - 40f, plain.health, 3);
    }

    [Fact]
    public void Two_sword_units_left_to_their_ais_fight_it_out_through_the_pipeline()
    {
        _f.Control(null); // the units' own steps need the selection input
        _f.Friendly.Attack();
        var a = Sword(_f.Friendly, -2f, 1f);
        var b = Sword(_f.Enemy, 2f, -1f);
        a.IsAiDisabled = false;
        b.IsAiDisabled = false;

        // At most 60 turns of 1, so a fight that never ends fails the check below instead of
        // hanging the run.
        for (int i = 0; i < 60 && !a.IsDead() && !b.IsDead(); i++) _f.Run(1f);

        // Exactly one must be dead: this fails when both fall and also when time runs out with
        // both alive.
        Assert.True(a.IsDead() ^ b.IsDead());
        var dead = a.IsDead() ? a : b;
        Assert.DoesNotContain(dead, dead.Team!.units);
    }
}
