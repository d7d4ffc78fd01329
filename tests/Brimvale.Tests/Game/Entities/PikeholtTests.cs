/*
 * Tests the spear-and-shield unit in a running battle. Blocking is measured as a share of many
 * hits, since each block is a matter of chance. A throw or head-butt is started by a call and
 * takes effect only when its animation reaches the hit, so the tests run the battle between the
 * order and the check. Throwing swaps the weapon attachment and the attack range, and regaining
 * the spear swaps both back. The AI needs a target and an armed throw before it gives the order
 * itself.
 */
using System.Numerics;
using Brimvale.Engine;
using Brimvale.Game;
using Brimvale.Game.Entities;
using Brimvale.Game.Entities.Ai;
using Brimvale.Game.Projectiles;
using Brimvale.Store;

namespace Brimvale.Tests.Game.Entities;

/// <summary>The spear-and-shield unit: its shield, its head-butt, the spear thrown once and regained, and its AI's throw.</summary>
[Collection(BattleStaticsCollection.Name)]
public sealed class PikeholtTests : IDisposable
{
    private readonly CombatFixture _f = new();

    public PikeholtTests() => _f.Run(3f);

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// IsType demands the exact class, so this also checks that the golden type is built as a
    /// Pikeholt.
    /// </summary>
    private Pikeholt Spear(Team team, float x, float facing, Unit.Type type = Unit.Type.PIKEHOLT) =>
        Assert.IsType<Pikeholt>(_f.Build(team, type, x, facing));

    [Theory]
    // template chance, shield level, blockable: share of hits blocked (about)
    [InlineData(0.3f, 0, true, 0.3f)]
    [InlineData(0.3f, 2, true, 0.5f)]
    [InlineData(0.3f, 2, false, 0f)]   // an unblockable hit is never blocked
    [InlineData(0f, 0, true, 0f)]
    public void The_shield_blocks_a_share_of_blockable_hits_raised_by_the_shield_upgrade(float chance, int shield, bool blockable, float share)
    {
        using var campaign = new ScopedCampaign(upgrades: new Dictionary<string, int> { [CampaignData.U_PIKEHOLT_SHIELD] = shield });
        var p = Spear(_f.Friendly, 0f, 1f);
        // Init derives the working chance from this template value, so it must be called again
        // after the change. With level 2 the result is 0.3 + 2 * 0.1 = 0.5.
        p.originalPikeholtBlockChance = chance;
        p.Init(_f.Friendly);
        Assert.Equal(chance + 0.1f * shield, p.pikeholtBlockChance, 4);
        // Enough health to outlast 600 hits, so that a death cannot end the count early.
        p.maxHealth = p.health = 1_000_000f;

        const int hits = 600;
        int blocked = 0;
        for (int i = 0; i < hits; i++)
        {
            float before = p.health;
            p.Damage(1f, 1f, null, false, blockable, Unit.DAMAGE_TYPE.NORMAL, false, null, false);
            if (p.health == before) blocked++;
        }
        // Over 600 hits a share of 0.5 has a standard deviation of about 0.02, so a margin of 0.07
        // leaves chance failures rare while still telling 0.3 from 0.5.
        Assert.InRange(blocked / (float)hits, share - 0.07f, share + 0.07f);
    }

    [Fact]
    public void A_thrown_spear_flies_once_then_the_sword_comes_out_and_a_second_throw_is_refused()
    {
        var p = Spear(_f.Friendly, 0f, 1f);
        var victim = _f.Build(_f.Enemy, Unit.Type.HACKLOR, 6f, -1f);
        victim.maxHealth = victim.health = 5000f;
        victim.ProjectileJustShotAtMe();
        var weapon = p.skeletonAnimation!.Skeleton.FindSlot(Unit.SLOT_WEAPON)!;
        // Taken while the spear is still in hand, to check at the end that the unit kept this same
        // attachment for putting back.
        var spear = weapon.Attachment;
        Assert.NotNull(spear);

        Assert.True(p.ThrowSpear());
        // hasThrownSpear and the shorter range come with the hit event, but the sword appears
        // later in the animation, hence the separate run before the attachment is checked.
        _f.Run(0.4f);  // the throw's hit event
        Assert.True(p.hasThrownSpear);
        Assert.Equal(Pikeholt.SwordRangeMultiplier, p.attackRangeMultiplier);
        Assert.False(p.ThrowSpear());
        _f.Run(0.5f);
        Assert.Same(p.swordToAttach, weapon.Attachment);
        Assert.NotNull(p.swordToAttach);
        _f.Run(0.5f);

        // the spear's damage, with the head-shot bonus when it took the head
        Assert.Contains(5000f - victim.health, new[] { p.spearDamage, p.spearDamage + p.headShotBonusDamage });
        Assert.Same(spear, p.spearToReattach);
    }

    [Theory]
    // type, behind its own wall, seconds since the throw: spear back
    [InlineData(Unit.Type.PIKEHOLT, false, 11f, false)]
    [InlineData(Unit.Type.PIKEHOLT, true, 1f, true)]       // back home with the sword out
    [InlineData(Unit.Type.PIKEHOLT_GOLD, false, 9f, false)]
    [InlineData(Unit.Type.PIKEHOLT_GOLD, false, 11f, true)] // the golden type has it back after 10 s
    public void The_spear_comes_back_behind_the_own_wall_or_for_the_golden_type_after_ten_seconds(Unit.Type type, bool home, float since, bool regained)
    {
        var p = Spear(_f.Friendly, 0f, 1f, type);
        Assert.True(p.ThrowSpear());
        _f.Run(1f);
        Assert.True(p.hasThrownSpear);
        // The throw is backdated instead of running the battle for ten seconds. Home is tested at
        // only 1 s, so there the wall alone brings the spear back.
        p.timeSpearThrown = Time.Now - since;
        float wallX = _f.Friendly.wall.Transform.Position.X;
        if (home) p.transform.Position = new Vector3(wallX - 1f, CombatFixture.MidY, 0f);
        _f.Run(0.05f);

        Assert.Equal(!regained, p.hasThrownSpear);
        Assert.Equal(regained ? 1f : Pikeholt.SwordRangeMultiplier, p.attackRangeMultiplier);
        if (regained) Assert.Same(p.spearToReattach, p.skeletonAnimation!.Skeleton.FindSlot(Unit.SLOT_WEAPON)!.Attachment);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_head_butt_stuns_the_unit_it_strikes_and_nobody_when_it_strikes_nobody(bool inReach)
    {
        var p = Spear(_f.Friendly, 0f, 1f);
        var victim = _f.Build(_f.Enemy, Unit.Type.HACKLOR, inReach ? 1f : 6f, -1f);
        p.HeadButt();
        Assert.True(p.IsInHeadButtAnimation());
        // The stun and the damage land partway through the animation, so they are checked after
        // this run and not right after the order.
        _f.Run(0.4f);
        Assert.Equal(inReach, victim.IsStunned());
        Assert.Equal(inReach, victim.health < victim.MaxHealth);
    }

    [Fact]
    public void The_ai_throws_only_an_armed_throw_and_only_once()
    {
        var p = Spear(_f.Friendly, 0f, 1f);
        var victim = _f.Build(_f.Enemy, Unit.Type.HACKLOR, 5f, -1f);
        // The AI is switched back on for this unit, and its Update is called by hand so that each
        // decision can be checked alone.
        p.IsAiDisabled = false;
        var ai = Assert.IsType<PikeholtAi>(p.ai);
        ai.target = victim;
        _f.Friendly.stance = Team.Stance.ATTACK;

        ai.Update();
        Assert.False(p.IsThrowingSpear());

        // Same target and stance as before, so arming is what makes the difference. The throw uses
        // it up, and canThrowASpear is false again afterwards.
        ai.EnableASingleSpearThrow();
        ai.target = victim;
        ai.Update();
        Assert.True(p.IsThrowingSpear());
        Assert.False(ai.canThrowASpear);
    }
}
