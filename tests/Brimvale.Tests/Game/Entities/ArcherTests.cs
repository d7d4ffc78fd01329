/*
 * Checks an archer built through the combat fixture, from its AI's decision to shoot down to the
 * damage and flight of the arrow. One test leaves the AI to fight by itself; the others call the
 * archer or its AI directly, or set fields such as the draw power, to reach a limit without
 * waiting for it. A shot takes two steps: Attack starts the draw, ReleaseAttack ends it, and the
 * arrow appears later, at the release's hit event, so time must run before arrows are counted.
 * Arrow counts, the level and the campaign are static state, which is why the class belongs to the
 * battle statics collection.
 */
using Brimvale.Engine;
using Brimvale.Game;
using Brimvale.Game.Entities;
using Brimvale.Game.Entities.Ai;
using Brimvale.Game.Projectiles;
using Brimvale.Store;

namespace Brimvale.Tests.Game.Entities;

/// <summary>The archer: its draw, release and hold, the arrow's damage, and its AI shooting from range.</summary>
[Collection(BattleStaticsCollection.Name)]
public sealed class ArcherTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for every test case, so no case sees another's
    /// units; Dispose then tears the fixture down.
    /// </summary>
    private readonly CombatFixture _f = new();

    public ArcherTests() => _f.Run(3f);

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// IsType accepts the exact class alone, so a subclass of Archer would fail here.
    /// </summary>
    private Archer Bow(Team team, float x, float facing) => Assert.IsType<Archer>(_f.Build(team, Unit.Type.ARCHER, x, facing));

    [Fact]
    public void An_archer_on_its_own_shoots_a_standing_enemy_from_range_and_its_arrows_land_on_it()
    {
        var archer = Bow(_f.Friendly, 0f, 1f);
        var victim = _f.Build(_f.Enemy, Unit.Type.HACKLOR, 10f, -1f);
        victim.maxHealth = victim.health = 5000f;
        // Here the AI does the aiming and shooting, so it is switched on and given a target, a
        // waypoint and an attacking army.
        archer.IsAiDisabled = false;
        archer.ai!.target = victim;
        archer.ai.SetWaypoint(0f, CombatFixture.MidY);
        _f.Friendly.stance = Team.Stance.ATTACK;

        bool flew = false;
        // Runs at most 120 steps of 0.05, 6 in all, and stops at the first damage. Arrows are
        // sampled after every step because one may be gone by the time the loop ends.
        for (int i = 0; i < 120 && victim.health == victim.MaxHealth; i++)
        {
            _f.Run(0.05f);
            flew |= Arrow.NumArrowsActive > 0;
        }

        Assert.True(flew, "no arrow ever flew");
        Assert.True(victim.health < victim.MaxHealth, "no arrow struck the target");
        // The victim stands at 10, so an archer still short of 8 has shot from a distance and not
        // walked up to it.
        Assert.InRange(archer.transform.Position.X, -1f, 8f);
    }

    [Theory]
    [InlineData(0.29f, false)]
    [InlineData(0.3f, true)]
    public void A_release_below_a_third_of_a_draw_cancels_without_an_arrow(float power, bool shoots)
    {
        // The draw power is written directly after Attack, which puts the release right at the
        // limit: 0.29 cancels and 0.3 shoots. A cancelled draw still counts as released.
        var archer = Bow(_f.Friendly, 0f, 1f);
        archer.Attack();
        archer._drawPower = power;

        Assert.Equal(shoots, archer.ReleaseAttack());
        Assert.True(archer.hasReleased);
        _f.Run(0.3f); // past the release's hit event

        Assert.Equal(shoots ? 1 : 0, Arrow.NumArrowsActive);
        Assert.False(archer.ReleaseAttack()); // once released, nothing more until the next draw
    }

    [Fact]
    public void The_arrow_flies_the_way_the_archer_faced_at_release_and_one_draw_keeps_one_pose()
    {
        var archer = Bow(_f.Friendly, 0f, 1f);
        archer.Attack();
        // Assert.Same compares references, so restarting the animation on track 1 would fail even
        // if the pose looked the same.
        var drawn = archer.skeletonAnimation!.AnimationState.GetCurrent(1)!;
        for (int i = 0; i < 30; i++)
        {
            archer.DrawBow(1f);
            _f.Run(0.02f);
            // the frozen attack entry stays the one the draw began with
            Assert.Same(drawn, archer.skeletonAnimation.AnimationState.GetCurrent(1));
        }
        Assert.True(archer.IsBowDrawn());
        Assert.True(archer.ReleaseAttack());
        archer.directionFacing = -1f; // turns before the hit event
        _f.Run(0.3f);

        // Effects without an Arrow component come through as null, hence the null test. Exactly
        // one arrow may still be in flight.
        var arrow = Assert.Single(GameObject.FindGameObjectsWithTag("Effect").Select(g => g.GetComponent<Arrow>()),
            a => a != null && a.gameObject.ActiveSelf && !a.HasStopped)!;
        // The archer now faces -1, so a velocity above +10 proves that the facing was taken at
        // release and not at the hit event.
        Assert.True(arrow.Body!.Velocity.X > 10f, $"velocity {arrow.Body.Velocity}");
    }

    /// <summary>
    /// The bound is exclusive: from an aim of 10, asking for 12.9 is settled and asking for 13 is
    /// not.
    /// </summary>
    [Theory]
    [InlineData(2.9f, true)]
    [InlineData(3f, false)]
    public void The_aim_is_settled_within_three_degrees(float off, bool aimed)
    {
        var archer = Bow(_f.Friendly, 0f, 1f);
        archer._currentAim = 10f;
        archer.Aim(10f + off);
        Assert.Equal(aimed, archer.IsAimed());
    }

    [Theory]
    // army, arrow level: damage per arrow (template 10)
    [InlineData(true, 0, 10f)]
    [InlineData(true, 2, 16f)]
    [InlineData(false, 2, 10f)]   // the enemy's archers have no upgrades
    public void An_arrows_damage_is_the_template_damage_with_the_friendly_upgrade(bool friendly, int level, float damage)
    {
        using var campaign = new ScopedCampaign(upgrades: new Dictionary<string, int> { [CampaignData.U_FLETCHAN_ARROW] = level });
        var archer = Bow(friendly ? _f.Friendly : _f.Enemy, 0f, 1f);
        // The fraction does not reach the arrow: 10.7 gives 10, and at level 2 the friendly arrow
        // gets 6 more, which makes 16.
        archer.attackDamage = 10.7f;
        Assert.Equal(damage, archer.ArrowDamage());
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(5, 2)]  // a level past the list wears its last entry
    public void Castle_archer_gear_is_looked_up_with_the_level_clamped_to_the_list(int level, int index)
    {
        string[] list = ["a", "b", "c"];
        Assert.Equal(list[index], Archer.AtLevel(list, level));
        // An empty list has no last entry to clamp to, so the answer is null at every level tried.
        Assert.Null(Archer.AtLevel([], level));
    }

    /// <summary>
    /// The cases bracket a tolerance of about 0.1 with no misses and 0.4 after three, so a gap of
    /// 0.35 passes and 0.45 does not.
    /// </summary>
    [Theory]
    // depth gap, misses in a row, shoots
    [InlineData(0.09f, 0, true)]
    [InlineData(0.11f, 0, false)]
    [InlineData(0.35f, 3, true)]   // three misses widen the tolerance by 0.3
    [InlineData(0.45f, 3, false)]
    public void The_archer_shoots_only_at_a_target_on_its_own_depth_unless_it_keeps_missing(float gap, int misses, bool shoots)
    {
        var archer = Bow(_f.Friendly, 0f, 1f);
        var victim = _f.Build(_f.Enemy, Unit.Type.HACKLOR, 8f, -1f, y: CombatFixture.MidY + gap);
        _f.Friendly.stance = Team.Stance.ATTACK;
        archer.ai!.SetWaypoint(0f, CombatFixture.MidY);
        archer.NumArrowsLaunchedWithoutDamagingATarget = misses;
        Assert.Equal(shoots, archer.ai.CanAttack(victim, archer));
    }

    [Theory]
    [InlineData(0.79f, false)] // too close to shoot
    [InlineData(0.81f, true)]
    [InlineData(14.9f, true)]
    [InlineData(15.1f, false)] // out of range
    public void The_archer_shoots_between_point_eight_and_its_range(float dx, bool shoots)
    {
        var archer = Bow(_f.Friendly, 0f, 1f);
        var victim = _f.Build(_f.Enemy, Unit.Type.HACKLOR, dx, -1f);
        _f.Friendly.stance = Team.Stance.ATTACK;
        archer.ai!.SetWaypoint(0f, CombatFixture.MidY);
        Assert.Equal(shoots, archer.ai.CanAttack(victim, archer));
        // The garrison stance overrides distance: the same victim is refused even at 0.81 and
        // 14.9, where the attack stance allowed the shot.
        _f.Friendly.stance = Team.Stance.GARRISON;
        Assert.False(archer.ai.CanAttack(victim, archer));
    }
}
