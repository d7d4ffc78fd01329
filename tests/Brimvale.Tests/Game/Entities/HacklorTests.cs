/*
 * Exercises the sword unit's jump attack, the rage spell and the campaign upgrades on live units
 * in a CombatFixture. Whether a unit is jumping depends on the animation on body track 0 and how
 * far it has played, so many tests set TrackTime by hand to reach a moment exactly; others run the
 * fixture and let the animation deliver the blow. Rage is cast on a whole team and then read by
 * its units, while upgrades are applied when a unit is initialised and so must be in place before
 * that.
 */
using Brimvale.Engine;
using Brimvale.Engine.Animation;
using Brimvale.Game;
using Brimvale.Game.Entities;
using Brimvale.Game.Spells;
using Brimvale.Store;
using Brimvale.Tests.Game.Spells;

namespace Brimvale.Tests.Game.Entities;

/// <summary>The sword infantry: the jump attack and its cooldowns, its blow, the rage spell and its campaign upgrades.</summary>
[Collection(BattleStaticsCollection.Name)]
public sealed class HacklorTests : IDisposable
{
    private readonly CombatFixture _f = new();

    public HacklorTests()
    {
        // Past the clock's first seconds, so "now minus a gap" is exact for the gaps the tests use.
        _f.Run(3f);
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Build returns a Unit; the exact type check both casts it and fails early if the team
    /// supplied another class.
    /// </summary>
    private Hacklor Sword(Team team, float x, float facing) => Assert.IsType<Hacklor>(_f.Build(team, Unit.Type.HACKLOR, x, facing));

    /// <summary>
    /// The entry playing on track 0. Something must be playing there, as a null is not handled.
    /// </summary>
    private static TrackEntry Body(Unit u) => u.skeletonAnimation!.AnimationState.GetCurrent(0)!;

    private static void Rage(Team team) => Casting.Cast<HacklorRage>(team, Item.HACKLOR_RAGE);

    /// <summary>
    /// The gap must exceed the cooldown, not just equal it: 5.0 is refused and 5.1 starts for the
    /// controlled unit, while any other waits for more than 10.
    /// </summary>
    [Theory]
    [InlineData(true, 5.0f, false)]
    [InlineData(true, 5.1f, true)]
    [InlineData(false, 5.1f, false)]
    [InlineData(false, 10.0f, false)]
    [InlineData(false, 10.1f, true)]
    public void A_jump_attack_waits_out_its_cooldown_which_is_shorter_for_the_players_unit(bool controlled, float gap, bool starts)
    {
        var h = Sword(_f.Friendly, 0f, 1f);
        if (controlled) _f.Control(h);
        float last = Time.Now - gap;
        h.lastJumpAttack = last;

        h.JumpAttack();

        Assert.Equal(starts, h.IsInJumpAttack());
        // A refused attempt must leave the old stamp alone; otherwise repeated tries would keep
        // pushing the cooldown forward.
        Assert.Equal(starts ? Time.Now : last, h.lastJumpAttack);
        Assert.Equal(starts && controlled, AchievementsData.IsUnlocked(nameof(AchievementsData.AchievementType.SWORD_JUMP)));
    }

    /// <summary>
    /// Hit is called twice at a chosen share of the jump, and the victim may lose only one blow in
    /// all. At 0.3 that blow uses jumpAttackDamage, at 0.85 attackDamage.
    /// </summary>
    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(0.85f, false)] // past 80 % of the jump the blow is an ordinary one
    public void The_first_blow_of_a_jump_deals_the_jump_damage_and_a_second_hit_event_deals_nothing(float share, bool jumpDamage)
    {
        var h = Sword(_f.Friendly, -1f, 1f);
        var victim = Sword(_f.Enemy, 0f, -1f);
        // Far enough back for either cooldown to be over.
        h.lastJumpAttack = -100f;
        h.JumpAttack();
        var jump = Body(h);
        jump.TrackTime = share * jump.AnimationEnd;
        Assert.False(h.hasJumpAttackHit);

        h.Hit();
        h.Hit();

        float dealt = jumpDamage ? h.jumpAttackDamage : h.attackDamage;
        // Guards the test itself: with equal values it could not tell the two kinds of blow apart.
        Assert.NotEqual(h.jumpAttackDamage, h.attackDamage);
        Assert.Equal(victim.MaxHealth - dealt, victim.health, 3);
        Assert.True(h.hasJumpAttackHit);
    }

    [Fact]
    public void The_jump_carries_the_unit_the_way_it_faces_with_its_blow_landing_on_the_way()
    {
        foreach (float facing in new[] { 1f, -1f })
        {
            var h = Sword(_f.Friendly, 0f, facing);
            h.lastJumpAttack = -100f;
            h.JumpAttack();
            _f.Run(0.6f);
            // Multiplying by the facing turns movement to either side into a positive distance
            // forward.
            Assert.True(facing * h.transform.Position.X > 0.5f, $"facing {facing}: at {h.transform.Position.X}");
            h.RemoveWithoutKilling();
        }

        // An ordinary attack for contrast: over the same 0.6 s the unit stays within 0.2 of its
        // place.
        var plain = Sword(_f.Friendly, 0f, 1f);
        plain.Attack();
        _f.Run(0.6f);
        Assert.InRange(plain.transform.Position.X, -0.2f, 0.2f);

        var jumper = Sword(_f.Friendly, 4f, 1f);
        var victim = Sword(_f.Enemy, 6f, -1f);
        jumper.lastJumpAttack = -100f;
        jumper.JumpAttack();
        // No direct Hit call here; the blow comes from the running animation while the jump closes
        // the gap of 2.
        _f.Run(1f);
        Assert.Equal(victim.MaxHealth - jumper.jumpAttackDamage, victim.health, 3);
    }

    /// <summary>
    /// While the jump counts as under way, freezing and turning are ignored rather than postponed:
    /// the unit is still unfrozen and facing 1 after both calls.
    /// </summary>
    [Fact]
    public void During_a_jump_the_unit_cannot_be_frozen_turned_or_start_another_attack()
    {
        var h = Sword(_f.Friendly, 0f, 1f);
        h.lastJumpAttack = -100f;
        h.JumpAttack();

        h.Freeze();
        Assert.False(h.IsFrozen());
        Assert.True(h.IsAttacking(false));
        Assert.True(h.IsAtEndOfAttackAnimationAndSoCanNotChangeDirections());
        h.FaceDirection(-1);
        Assert.Equal(1f, h.directionFacing);
        Assert.False(h.CanAttack());

        var jump = Body(h);
        // Just past the 80 % limit, where the jump stops counting although its animation still
        // plays, and a freeze takes hold again.
        jump.TrackTime = 0.81f * jump.AnimationEnd;
        Assert.False(h.IsInJumpAttack());
        h.Freeze();
        Assert.True(h.IsFrozen());
    }

    /// <summary>
    /// Guards against a stale answer from IsInJumpAttack, which must follow the animation now
    /// playing, the present list of jump animations and the track time.
    /// </summary>
    [Fact]
    public void A_jump_is_seen_again_after_the_body_played_something_else_and_when_the_jump_list_is_replaced()
    {
        var h = Sword(_f.Friendly, 0f, 1f);
        h.lastJumpAttack = -100f;
        h.JumpAttack();
        Assert.True(h.IsInJumpAttack());

        var stand = h.standAnimations[0];
        h.PlayAnimation(stand, true, 1f, 0, false, true);
        Assert.False(h.IsInJumpAttack());
        // Asked twice on purpose: the answer must not change merely because it was asked before.
        Assert.False(h.IsInJumpAttack());

        // a list that names what plays now answers for it at once
        var jumps = h.jumpAttackAnimations;
        h.jumpAttackAnimations = [stand];
        Assert.True(h.IsInJumpAttack());
        h.jumpAttackAnimations = jumps;
        Assert.False(h.IsInJumpAttack());

        h.lastJumpAttack = -100f;
        h.JumpAttack();
        Assert.True(h.IsInJumpAttack());
        Body(h).TrackTime = 0.81f * Body(h).AnimationEnd;
        Assert.False(h.IsInJumpAttack());
        // Winding the time back makes the answer true again, so passing the limit is not
        // remembered.
        Body(h).TrackTime = 0.1f * Body(h).AnimationEnd;
        Assert.True(h.IsInJumpAttack());
    }

    /// <summary>
    /// The same swing is made before and after the spell. Speed goes from 1 to 1.5 for both armies,
    /// but only the friendly blow grows, 20 x 1.2 = 24.
    /// </summary>
    [Theory]
    [InlineData(true, 24f)]  // the friendly army's rage strikes harder
    [InlineData(false, 20f)] // the enemy's only swings faster
    public void Rage_speeds_up_either_armys_swings_but_raises_only_the_friendly_armys_damage(bool friendly, float dealt)
    {
        var team = friendly ? _f.Friendly : _f.Enemy;
        var h = Sword(team, friendly ? -1f : 1f, friendly ? 1f : -1f);
        var victim = Sword(team.enemyTeam!, 0f, friendly ? -1f : 1f);
        h.attackDamage = 20f;

        h.Attack();
        Assert.Equal(1f, Body(h).TimeScale);
        // Lets the first swing land by itself before rage is cast, so the spell cannot affect it.
        _f.Run(1f);
        Assert.Equal(victim.MaxHealth - 20f, victim.health, 3);

        Rage(team);
        victim.health = victim.MaxHealth;
        h.Attack();
        Assert.Equal(1.5f, Body(h).TimeScale);
        // Strikes at once instead of waiting for the faster swing to reach its hit.
        h.Hit();
        Assert.Equal(victim.MaxHealth - dealt, victim.health, 3);
    }

    [Fact]
    public void The_rage_glow_shows_while_the_army_has_rage_and_goes_out_at_death()
    {
        var h = Sword(_f.Friendly, 0f, 1f);
        var glow = h.rageParticleEffect!;
        Assert.NotNull(glow);
        // The glow is switched during the unit's frame update, so a few frames must pass before
        // each look at it. At death it goes out within Kill, with no frame run.
        _f.Run(0.1f);
        Assert.False(glow.ActiveSelf);

        Rage(_f.Friendly);
        _f.Run(0.1f);
        Assert.True(glow.ActiveSelf);
        // The glow's depth follows the unit's height on the field.
        Assert.Equal(h.transform.Position.Y, glow.Transform.Position.Z, 3);

        h.Kill(false, 1, false, null);
        Assert.False(glow.ActiveSelf);
    }

    /// <summary>
    /// The order of the steps shows in the last row: (2 - 0.4) x 1.6 = 2.56, whereas slowing first
    /// would give 2 x 1.6 - 0.4 = 2.8.
    /// </summary>
    [Theory]
    [InlineData(false, false, 2f)]
    [InlineData(true, false, 1.6f)]  // rage takes its decrease off the running drag
    [InlineData(true, true, 2.56f)]  // and slowing then multiplies the result
    public void Running_drag_is_lowered_under_rage(bool rage, bool slowed, float drag)
    {
        var h = Sword(_f.Friendly, 0f, 1f);
        h.runningDrag = 2f;
        h.rageRunningDragDecrease = 0.4f;
        if (rage) Rage(_f.Friendly);
        h.hasBeenSlowed = slowed;
        // A fresh run command makes the unit count as running, so that UpdateDrag starts from
        // runningDrag.
        h.lastRunCommand = Time.Now;

        h.UpdateDrag();

        Assert.Equal(drag, h.rigidbody2d!.LinearDrag, 4);
    }

    /// <summary>
    /// Each speed level adds 20 health and takes 0.2 off the drag; each sword level adds 30 % of
    /// the template damage. At sword level 3 that is 11 x 1.9 = 20.9, floored to 20.
    /// </summary>
    [Theory]
    // speed level, sword level: health, running drag, attack and jump damage (template 100, 5, 11, 20)
    [InlineData(0, 0, 100f, 5f, 11f, 20f)]
    [InlineData(2, 0, 140f, 4.6f, 11f, 20f)]
    [InlineData(0, 1, 100f, 5f, 14f, 26f)]  // 14.3 and 26 floored
    [InlineData(5, 3, 200f, 4f, 20f, 38f)]  // 20.9 and 38 floored
    public void Campaign_upgrades_raise_the_friendly_units_stats_from_their_template_values(int speed, int sword,
        float health, float runningDrag, float damage, float jumpDamage)
    {
        // Must be in force before Init reads the upgrades, and ends with the test.
        using var campaign = new ScopedCampaign(upgrades: new Dictionary<string, int>
        {
            [CampaignData.U_HACKLOR_SPEED] = speed,
            [CampaignData.U_HACKLOR_SWORD] = sword,
        });
        var h = KindTraitsTests.FreshSword(maxHealth: 100f, runningDrag: 5f, attackDamage: 11f, jumpAttackDamage: 20f);

        h.Init(_f.Friendly);

        Assert.Equal(health, h.maxHealth, 3);
        // The unit starts its life at the raised maximum, not at the template's 100.
        Assert.Equal(h.MaxHealth, h.health, 3);
        Assert.Equal(runningDrag, h.runningDrag, 4);
        Assert.Equal(damage, h.attackDamage);
        Assert.Equal(jumpDamage, h.jumpAttackDamage);
        Assert.IsType<Brimvale.Game.Entities.Ai.HacklorAi>(h.ai);
    }
}
