using System.Numerics;
using Brimvale.Engine;
using Brimvale.Game;
using Brimvale.Game.Entities;
using Brimvale.Game.Entities.Ai;
using Brimvale.Store;

namespace Brimvale.Tests.Game.Entities;

/// <summary>The giant: whom its slam strikes, how far its crack reaches, its immunities and the boss's death.</summary>
[Collection(BattleStaticsCollection.Name)]
public sealed class GiantTests : IDisposable
{
    private readonly CombatFixture _f = new();

    public GiantTests() => _f.Run(3f);

    public void Dispose() => _f.Dispose();

    private Giant Giant(Unit.Type type = Unit.Type.GIANT, float x = 0f) => Assert.IsAssignableFrom<Giant>(_f.Build(_f.Friendly, type, x, 1f));

    private Unit Enemy(float x, float? y = null, Unit.Type type = Unit.Type.HACKLOR) => _f.Build(_f.Enemy, type, x, -1f, y: y);

    private static bool Struck(Unit u) => u.health < u.MaxHealth;

    private static void Play(Unit u, string animation) => u.skeletonAnimation!.AnimationState.SetAnimation(0, animation, false);

    [Fact]
    public void A_slam_strikes_the_first_three_enemies_in_front_within_reach_and_stuns_none_behind()
    {
        var g = Giant();
        var front = new[] { Enemy(1f), Enemy(1.5f), Enemy(2f), Enemy(0.5f) };
        var behind = Enemy(-1f);
        var farAway = Enemy(g.attackRange + 0.5f);
        Play(g, "Giant-Attack");

        g.HitWithDamage(100f);

        Assert.Equal([true, true, true, false], front.Select(Struck));
        Assert.False(Struck(behind));
        Assert.False(Struck(farAway));
        Assert.All(front.Take(3), u => Assert.True(u.IsStunned()));
        Assert.False(front[3].IsStunned());
    }

    // x of one enemy ahead of the slam point, depth offset: whether the crack strikes it
    [Theory]
    [InlineData(1.4f, 0f, true)]   // at the first point (7/5 ahead)
    [InlineData(4.2f, 0.9f, true)] // at the third, within 1 in depth
    [InlineData(7f, 0f, true)]     // the crack's end
    [InlineData(7.9f, 0f, true)]   // within 1 of the end
    [InlineData(8.1f, 0f, false)]  // beyond it
    [InlineData(2.1f, 0.8f, false)] // between two points and off the line: 1.06 from each
    [InlineData(-1f, 0f, false)]   // behind the giant
    public void The_crack_runs_seven_ahead_and_strikes_within_one_of_its_five_points(float ahead, float dy, bool struck)
    {
        var g = Giant();
        g.canAiCastStun = true;
        g.CastStun();
        // The slam point of the stun animation is the giant's own position.
        var e = Enemy(ahead, CombatFixture.MidY + dy);
        g.HitWithDamage(50f);
        _f.Run(0.8f);
        Assert.Equal(struck, Struck(e));
    }

    [Fact]
    public void One_earthquake_strikes_a_unit_once_even_between_two_points_and_the_far_points_strike_later()
    {
        var g = Giant();
        g.canAiCastStun = true;
        g.CastStun();
        var between = Enemy(2.1f); // 0.7 from the first and the second point
        var last = Enemy(6.9f);    // pushed hardest, by the fifth point
        var first = Enemy(1.3f);   // pushed least, by the first
        g.HitWithDamage(50f);
        _f.Run(0.2f); // the first point strikes 0.14 s after the hit event, the fifth at 0.7 s
        Assert.True(Struck(first));
        Assert.False(Struck(last));
        _f.Run(0.6f);
        Assert.Equal(between.MaxHealth - 50f, between.health, 3);
        Assert.Equal(last.MaxHealth - 50f, last.health, 3);
    }

    [Fact]
    public void No_crack_strikes_while_the_battle_is_paused()
    {
        var g = Giant();
        g.canAiCastStun = true;
        g.CastStun();
        var e = Enemy(3f);
        g.HitWithDamage(50f);
        _f.RunReal(2f, 0f);
        Assert.False(Struck(e));
        _f.Run(0.8f);
        Assert.True(Struck(e));
    }

    [Fact]
    public void A_giant_takes_two_and_a_half_times_a_slam_and_is_never_stunned_frozen_or_slowed_whatever_its_overrides()
    {
        var g = Giant();
        var enemyGiant = Assert.IsType<Giant>(Enemy(1.5f, type: Unit.Type.GIANT));
        var behindWall = Enemy(_f.Enemy.wall.Transform.Position.X + 1f);
        Play(g, "Giant-Attack");
        g.HitWithDamage(100f);
        Assert.Equal(enemyGiant.MaxHealth - 250f, enemyGiant.health, 3);
        Assert.False(enemyGiant.IsStunned());
        Assert.False(Struck(behindWall));

        // A level override that says nothing of stuns still leaves the giant immune.
        Team.SetOverridesForUnit(enemyGiant, new Level.UnitOverrides { canNotBeStunned = false });
        enemyGiant.Stun(3f, true);
        enemyGiant.Freeze();
        enemyGiant.Slow(3f);
        Assert.False(enemyGiant.IsStunned());
        Assert.False(enemyGiant.hasBeenFrozen);
        Assert.False(enemyGiant.IsSlowed());
    }

    [Theory]
    [InlineData(0, 2600f)]
    [InlineData(3, 2600f * 1.6f)]
    public void A_friendly_giant_gains_health_and_size_by_its_upgrade_and_the_next_life_starts_from_the_template(int level, float health)
    {
        using var campaign = new ScopedCampaign(upgrades: new Dictionary<string, int> { [CampaignData.U_GIANT_HEALTH] = level });
        var g = Giant();
        Assert.Equal(health, g.maxHealth, 1);
        Assert.IsType<GiantAi>(g.ai);
        // the figure grows a tenth per level from its template size, which the first life keeps
        Assert.Equal(1f + 0.1f * level, g.figureScale, 4);
        Assert.Equal(Vector3.One, g.originalScale);
        g.Init(_f.Enemy);
        Assert.Equal(2600f, g.maxHealth, 1);
        Assert.Equal(1f, g.figureScale);
    }

    [Fact]
    public void The_ground_stun_waits_out_its_cooldown_and_is_refused_without_the_ability()
    {
        var g = Giant();
        g.CastStun();
        Assert.False(g.IsAttacking(false));
        Assert.Equal(-Brimvale.Game.Entities.Giant.STUN_COOLDOWN, g.lastStunCast);

        g.canAiCastStun = true;
        g.CastStun();
        Assert.True(g.IsAttacking(false));
        float cast = g.lastStunCast;
        Play(g, "Giant-Stand");
        _f.Run(1f);
        g.CastStun();
        Assert.Equal(cast, g.lastStunCast);
    }

    [Fact]
    public void A_dead_boss_stays_where_it_fell_out_of_its_army_and_is_never_pooled()
    {
        var boss = Assert.IsType<GiantBoss>(_f.Build(_f.Enemy, Unit.Type.GIANT_BOSS, 5f, -1f));
        boss.Kill(false, 1, false, null);
        Assert.DoesNotContain(boss, _f.Enemy.units);
        Assert.False(boss.Enabled);
        _f.Run(30f);
        Assert.True(boss.gameObject.ActiveSelf);
        var next = Assert.IsType<GiantBoss>(_f.Build(_f.Enemy, Unit.Type.GIANT_BOSS, 5f, -1f));
        Assert.NotSame(boss, next);
    }

    [Fact]
    public void A_king_is_never_stunned_even_after_a_life_whose_overrides_cleared_the_flag()
    {
        var king = Assert.IsType<King>(_f.Build(_f.Friendly, Unit.Type.KING, 0f, 1f));
        Team.SetOverridesForUnit(king, new Level.UnitOverrides { canNotBeStunned = false });
        king.Stun(3f, true);
        Assert.False(king.IsStunned());
        king.Kill(false, 1, false, null);
        king.Init(_f.Enemy);
        king.Stun(3f, true);
        Assert.False(king.IsStunned());
    }
}
