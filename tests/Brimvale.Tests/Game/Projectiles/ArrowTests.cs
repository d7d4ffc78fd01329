/*
 * Fires single projectiles at placed units, a statue or open ground in a running battle, and
 * checks flight, damage and the return to the pool. The test runner makes a new instance for each
 * case, so each has its own CombatFixture, already run for three seconds. A test places its
 * target, steps the clock, shoots with Fire and steps again before it looks at health, parent and
 * active state. Arrow.NumArrowsActive is static, so exact counts need a battle with no other
 * arrows on; tests in the same collection do not run in parallel.
 */
using System.Numerics;
using Brimvale.Engine;
using Brimvale.Game;
using Brimvale.Game.Entities;
using Brimvale.Game.Entities.Ai;
using Brimvale.Game.Projectiles;

namespace Brimvale.Tests.Game.Projectiles;

/// <summary>Projectiles in a headless battle: the aim they fly to, what they hit and how hard, and their way back to the pool.</summary>
[Collection(BattleStaticsCollection.Name)]
public sealed class ArrowTests : IDisposable
{
    private readonly CombatFixture _f = new();

    public ArrowTests() => _f.Run(3f);

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The null-forgiving marks check nothing at run time: a missing effect, or one without an
    /// Arrow, ends in a NullReferenceException here or in Fire.
    /// </summary>
    private static Arrow Take(string name = EffectNames.Arrow) =>
        Pools.GetEffect(name)!.GetComponent<Arrow>()!;

    // Fires a projectile from (x, launchY + height) along the aim; the launcher may be none.
    private static Arrow Fire(Team team, float x, float launchY, float height, float facing, float aimDegrees, Unit? launcher,
        float damage = 10f, float power = 1f)
    {
        // A pooled arrow may carry values from an earlier flight, so damage, team, launch line and
        // position are all set before Init starts the new one.
        var a = Take();
        a.damage = damage;
        a.team = team;
        a.launchY = launchY;
        a.transform.Position = new Vector3(x, launchY + height, 0f);
        a.Init(Archer.AimDirection(facing, aimDegrees), power, launcher);
        return a;
    }

    private void RunUntilStopped(Arrow a, float maxSeconds = 5f)
    {
        // Stops early when the arrow comes to rest or is switched off. Running out of time raises
        // no error, so callers must assert HasStopped themselves.
        for (float t = 0f; t < maxSeconds && !a.HasStopped && a.gameObject.ActiveSelf; t += 0.05f) _f.Run(0.05f);
    }

    /// <summary>
    /// The level rows check each other: sin(2 × 12.9245°) is about 0.436 at distance 10, which puts
    /// the longest level throw near 10 / 0.436 = 22.9, between the rows for 22 and 23.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(5f, 0f, -6.2958f, true)]
    [InlineData(10f, 0f, -12.9245f, true)]
    [InlineData(15f, 0f, -20.4219f, true)]
    [InlineData(22f, 0f, -36.7884f, true)]
    [InlineData(23.5f, 0f, 0f, false)]     // beyond the longest throw at this speed
    [InlineData(10f, -4f, -24.9465f, true)] // the aimed point 2 above the release: steeper
    [InlineData(10f, 4f, -1.0353f, true)]  // 2 below: nearly flat
    public void AimAngle_is_the_flatter_ballistic_solution_under_the_worlds_gravity(float distance, float h, float expected, bool reachable)
    {
        // Starts as the opposite of the expected answer, so the check passes only if AimAngle
        // really writes the flag.
        bool able = !reachable;
        float angle = ArcherAi.AimAngle(distance, h, ArcherAi.LaunchSpeed, ref able);
        Assert.Equal(reachable, able);
        Assert.Equal(expected, angle, 0.005);
        // The angles hold for real flights only while arrows fall with the same gravity as the aim
        // assumes.
        Assert.Equal(GameConstants.ProjectileGravity, Arrow.FlightGravity);
    }

    [Theory]
    [InlineData(4f, 1f)]
    [InlineData(9f, -1f)]
    [InlineData(15f, 1f)]
    [InlineData(20f, -1f)]
    public void An_arrow_fired_at_the_aimed_angle_comes_down_on_its_launch_line_at_the_aimed_distance(float distance, float facing)
    {
        const float release = 1.1f;
        float y = CombatFixture.MidY;
        bool able = false;
        // Aiming at the launch line itself: the point is `release` below where the arrow leaves the hand.
        float angle = ArcherAi.AimAngle(distance, 2f * release, ArcherAi.LaunchSpeed, ref able);
        Assert.True(able);

        // AimAngle gives upward throws as negative degrees, while AimDirection takes them as
        // positive, hence the turned sign.
        var a = Fire(_f.Friendly, 0f, y, release, facing, -angle, null);
        RunUntilStopped(a);

        Assert.True(a.HasStopped, "the arrow never came down");
        // Multiplying by facing folds shots to the left onto the positive side: a landing at x =
        // -9 with facing -1 counts as 9, inside 8.6 to 9.4.
        Assert.InRange(a.transform.Position.X * facing, distance - 0.4f, distance + 0.4f);
    }

    [Theory]
    [InlineData(0.39f, false, 0, 0.4f)]
    [InlineData(0.41f, false, 0, 0.4f)]  // a stranger only within 0.4
    [InlineData(0.99f, true, 0, 1f)]     // the archer's own target within 1
    [InlineData(1.01f, true, 0, 1f)]
    [InlineData(1.2f, false, 1, 0.4f)]   // one miss does not widen it yet
    [InlineData(1.2f, true, 3, 3f)]      // three misses in a row widen it by two
    [InlineData(1.2f, true, 9, 5f)]      // however many misses, never past 5
    public void An_arrow_hits_a_unit_only_near_its_launch_depth(float depthOff, bool isTarget, int misses, float tolerance)
    {
        // The archer stands far behind the release point and only lends the shot its target and
        // its count of misses.
        var archer = Assert.IsType<Archer>(_f.Build(_f.Friendly, Unit.Type.ARCHER, -10f, 1f));
        float launchY = BattlefieldPresenter.BattlefieldBottom + 0.1f;
        var victim = _f.Build(_f.Enemy, Unit.Type.HACKLOR, 2f, -1f, y: launchY + depthOff);
        victim.ProjectileJustShotAtMe();
        if (isTarget) archer.ai!.target = victim;
        archer.NumArrowsLaunchedWithoutDamagingATarget = misses;
        _f.Run(0.05f);

        // Flat at the victim's chest, launched from another depth: only the depth test can make it miss.
        var a = Fire(_f.Friendly, 0f, launchY, 0.9f + depthOff, 1f, 0f, archer);
        // Read before the clock moves on, so the tolerance belongs to the shot as launched. For
        // the target after three misses it is 1 + 2 = 3.
        Assert.Equal(tolerance, a.HitDepthTolerance(victim), 4);
        _f.Run(0.4f);

        // The same row decides both outcomes: 0.39 is below 0.4 and must hurt, while 0.41 must
        // leave full health.
        Assert.Equal(depthOff < tolerance, victim.health < victim.MaxHealth);
    }

    [Fact]
    public void An_arrow_passes_its_own_army_and_a_garrisoned_unit_behind_its_wall()
    {
        var friend = _f.Build(_f.Friendly, Unit.Type.HACKLOR, 2f, 1f);
        friend.ProjectileJustShotAtMe();
        float wallX = _f.Enemy.wall.Transform.Position.X;
        var hiding = _f.Build(_f.Enemy, Unit.Type.HACKLOR, wallX + 2f, -1f);
        hiding.ProjectileJustShotAtMe();
        _f.Run(0.05f);

        var a = Fire(_f.Friendly, 0f, CombatFixture.MidY, 0.9f, 1f, 0f, null, power: 2f);
        _f.Run(0.3f);
        Assert.Equal(friend.MaxHealth, friend.health);

        // This shot starts behind the wall too, at wallX + 4, and flies back towards the unit at
        // wallX + 2. The two are of different armies, so the rule for friends cannot explain the
        // untouched health.
        var b = Fire(_f.Friendly, wallX + 4f, CombatFixture.MidY, 0.9f, -1f, 0f, null, power: 2f);
        _f.Run(0.3f);
        Assert.Equal(hiding.MaxHealth, hiding.health);
    }

    [Theory]
    [InlineData(false, 30f, 0f)]  // a head shot adds the archer's bonus
    [InlineData(true, 0f, 25f)]   // a critical hit adds the struck unit's own bonus instead
    public void Head_shots_and_crits_add_their_bonus_to_the_arrows_damage(bool crit, float headBonus, float critBonus)
    {
        var archer = Assert.IsType<Archer>(_f.Build(_f.Friendly, Unit.Type.ARCHER, -10f, 1f));
        archer.headShotBonusDamage = 30f;
        var victim = _f.Build(_f.Enemy, Unit.Type.HACKLOR, 2f, -1f);
        // Enough health to outlive either bonus, so the exact loss can be read afterwards.
        victim.maxHealth = victim.health = 5000f;
        victim.ProjectileJustShotAtMe();
        if (crit)
        {
            // One collider serves as both head and critical spot, so the shot qualifies for both.
            // The expected 5000 - 10 - 25 = 4965 shows that the head bonus of 30 is left out.
            victim.critCollider2d = victim.headShotCollider2d;
            victim.critBonusDamageInflictedToSelf = 25;
        }
        _f.Run(0.05f);

        var head = victim.headShotCollider2d!.Bounds.Center;
        // Fire adds the height to the launch line, so MidY is taken off to release the arrow level
        // with the middle of the head.
        Fire(_f.Friendly, 0f, CombatFixture.MidY, head.Y - CombatFixture.MidY, 1f, 0f, archer, damage: 10f);
        _f.Run(0.4f);

        Assert.Equal(5000f - 10f - headBonus - critBonus, victim.health, 2);
    }

    private sealed class MassiveUnit : Unit
    {
        public override bool IsMassive() => true;
    }

    [Theory]
    [InlineData(30f, false, 30f)]
    [InlineData(30f, true, 19.8f)] // a massive unit takes 0.66 of it
    public void The_head_shot_bonus_is_the_launchers_and_cut_for_massive_units(float bonus, bool massive, float expected)
    {
        var archer = Assert.IsType<Archer>(_f.Build(_f.Friendly, Unit.Type.ARCHER, -10f, 1f));
        archer.headShotBonusDamage = bonus;
        // HeadShotBonus is called directly and nothing is shot, so the massive unit needs no body.
        // The factor gives 30 × 0.66 = 19.8.
        var struck = massive ? new GameObject("Big").AddComponent<MassiveUnit>() : _f.Build(_f.Enemy, Unit.Type.HACKLOR, 2f, -1f);
        Assert.Equal(expected, Arrow.HeadShotBonus(archer, struck), 3);
        Assert.Equal(0f, Arrow.HeadShotBonus(null, struck));
    }

    [Fact]
    public void A_projectile_stuck_in_a_unit_rides_on_it_and_a_landed_one_lies_on_the_ground_then_both_fade_back_to_the_pool()
    {
        var victim = _f.Build(_f.Enemy, Unit.Type.HACKLOR, 2f, -1f);
        victim.maxHealth = victim.health = 5000f;
        victim.ProjectileJustShotAtMe();
        _f.Run(0.05f);
        var stuck = Fire(_f.Friendly, 0f, CombatFixture.MidY, 0.7f, 1f, 0f, null);
        // Fired to the left from x = -8, away from the victim at x = 2, so that it meets the
        // ground instead.
        var landed = Fire(_f.Friendly, -8f, CombatFixture.MidY, 1.1f, -1f, 10f, null);
        RunUntilStopped(landed);

        Assert.True(stuck.HasStopped && landed.HasStopped);
        Assert.True(stuck.transform.IsChildOf(victim.transform), "the stuck arrow is not carried by the unit");
        Assert.True(victim.arrowWasStuckIn);
        Assert.Null(landed.transform.Parent);
        Assert.True(stuck.gameObject.ActiveSelf && landed.gameObject.ActiveSelf);
        Assert.Equal(2, Arrow.NumArrowsActive);
        // 2 of 60 on: the wait is 45 s cut by the crowd
        Assert.Equal(45f * (1f - 2f / 60f), landed.CurrentWaitBeforeFade, 3);

        // The wait is 45 × 58 / 60 = 43.5 s and fading takes one more, so 45 s outlasts both.
        _f.Run(45f);
        Assert.False(stuck.gameObject.ActiveSelf);
        Assert.False(landed.gameObject.ActiveSelf);
        // A pooled arrow must let go of its unit, or its next flight would begin as that unit's
        // child.
        Assert.Null(stuck.transform.Parent);
        Assert.Equal(0, Arrow.NumArrowsActive);
        Assert.Equal(0, _f.Friendly.NumActiveArrows);
    }

    [Fact]
    public void A_unit_that_goes_back_to_its_pool_gives_back_the_arrows_stuck_in_it()
    {
        var victim = _f.Build(_f.Enemy, Unit.Type.HACKLOR, 2f, -1f);
        victim.maxHealth = victim.health = 5000f;
        victim.ProjectileJustShotAtMe();
        _f.Run(0.05f);
        var a = Fire(_f.Friendly, 0f, CombatFixture.MidY, 0.7f, 1f, 0f, null, power: 2f);
        _f.Run(0.3f);
        Assert.True(a.transform.IsChildOf(victim.transform));

        // The clock is not run after this call, so the arrows must be given back within it.
        victim.RemoveWithoutKilling();

        Assert.False(a.gameObject.ActiveSelf);
        Assert.Null(a.transform.Parent);
        Assert.Equal(0, Arrow.NumArrowsActive);
        Assert.Equal(0, _f.Friendly.NumActiveArrows);
    }

    [Fact]
    public void A_head_shot_that_kills_does_not_stick()
    {
        var archer = Assert.IsType<Archer>(_f.Build(_f.Friendly, Unit.Type.ARCHER, -10f, 1f));
        var victim = _f.Build(_f.Enemy, Unit.Type.HACKLOR, 2f, -1f);
        // Less than the arrow's plain damage of 10, so the hit kills whatever the head bonus is.
        victim.health = 5f;
        victim.ProjectileJustShotAtMe();
        _f.Run(0.05f);
        var head = victim.headShotCollider2d!.Bounds.Center;
        var a = Fire(_f.Friendly, 0f, CombatFixture.MidY, head.Y - CombatFixture.MidY, 1f, 0f, archer, power: 2f);
        _f.Run(0.4f);

        Assert.True(victim.IsDead());
        Assert.False(a.gameObject.ActiveSelf);
        // put away at once without riding on the body, yet the hit still counts as one that went in
        Assert.Null(a.transform.Parent);
        Assert.True(victim.arrowWasStuckIn);
        Assert.Equal(0, Arrow.NumArrowsActive);
        Assert.Equal(0, _f.Friendly.NumActiveArrows);
    }

    [Fact]
    public void A_projectile_in_stone_fades_at_once_instead_of_hanging_on_like_one_in_a_body()
    {
        var statue = _f.Enemy.statue!;
        statue.transform.Position = new Vector3(4f, CombatFixture.MidY, 0f);
        var stone = new GameObject("Stone");
        // With keepWorld false the stone takes its place relative to the statue, which was moved
        // into the line of fire just before.
        stone.Transform.SetParent(statue.transform, keepWorld: false);
        var box = stone.AddComponent<BoxCollider2D>();
        box.IsTrigger = true;
        box.Size = new Vector2(1f, 3f);
        // Half the box's height, so it stands on the statue's base from 0 to 3 and the shot at
        // height 1 meets it.
        box.Offset = new Vector2(0f, 1.5f);
        _f.Run(0.05f);
        float before = statue.health;

        var a = Fire(_f.Friendly, 0f, CombatFixture.MidY, 1f, 1f, 0f, null);
        _f.Run(0.5f);
        Assert.True(statue.health < before, "the arrow never reached the stone");
        Assert.True(a.HasStopped);
        // No wait at all, against 43.5 s for the arrow on the ground in the fading test.
        Assert.Equal(0f, a.CurrentWaitBeforeFade);

        _f.Run(1.2f); // its second of fading
        Assert.False(a.gameObject.ActiveSelf);
    }
}
