/*
 * Drives the unit AI one call at a time and compares what it ordered with hand-worked numbers. A
 * test sets the army's stance, places a recording unit and some dummies, fills in the AI's
 * formation or waypoint fields, then calls Update or a single step of it and reads the recorded
 * runs, attacks, facing or guard. Stance, positions and the enemy list have to be in place before
 * that call, since the AI reads them when it decides. The helpers at the end of the class prepare
 * the stance, the follower with its leader, and the enemy list.
 */
using System.Numerics;
using Brimvale.Engine;
using Brimvale.Game;
using Brimvale.Game.Entities;
using Brimvale.Game.Entities.Ai;

namespace Brimvale.Tests.Game.Entities.Ai;

/// <summary>
/// The unit AI's movement: the decision order, run powers, the wall and the statue, formation slots, the
/// defence retreat with its hysteresis and the guard under threat. The units record their AI's orders
/// (<see cref="RunRecorder"/>); the friendly army stands at x = -12 and faces +1.
/// </summary>
[Collection(BattleStaticsCollection.Name)]
public sealed class AiMovementTests : IDisposable
{
    /// <summary>
    /// The common depth of the units. With equal depths only x decides a result, so a test that is
    /// about depth adds its own offset to this.
    /// </summary>
    private static readonly float Y = AiBed.MidY;
    private const float Top = BattlefieldPresenter.BattlefieldTop, Bottom = BattlefieldPresenter.BattlefieldBottom;
    /// <summary>
    /// xUnit builds a new instance of the class for each case, so a stance, selection or flag set
    /// on the bed in one case does not reach the next.
    /// </summary>
    private readonly AiBed _bed = new();

    public void Dispose() => _bed.Dispose();

    // ---- the defend retreat ----

    [Theory]
    [InlineData("chased 4.5 past its waypoint: back", Team.Stance.DEFEND, false, 4.5f, true)]
    [InlineData("2 past: not yet", Team.Stance.DEFEND, false, 2f, false)]
    [InlineData("2 past while already retreating: on", Team.Stance.DEFEND, true, 2f, true)]
    [InlineData("back within 1: done", Team.Stance.DEFEND, true, 0.9f, false)]
    [InlineData("behind its waypoint: never", Team.Stance.DEFEND, true, -6f, false)]
    [InlineData("attacking: never", Team.Stance.ATTACK, true, 10f, false)]
    [InlineData("garrison: always", Team.Stance.GARRISON, false, -6f, true)]
    public void A_defender_that_chased_too_far_falls_back_until_it_is_near_its_waypoint_again(string why, Team.Stance stance, bool wasRetreating,
        float pastWaypoint, bool retreats)
    {
        _ = why;
        // The same case runs for both armies, mirrored by the army's direction. With 4.5 past the
        // waypoint, the friendly unit stands at 2 with its waypoint at -2.5, and the enemy one at
        // -2 with its waypoint at 2.5.
        foreach (var team in new[] { _bed.Friendly, _bed.Enemy })
        {
            SetStance(team, stance);
            int dir = team.direction;
            var u = _bed.Probe(team, 2f * dir);
            u.ai!.SetWaypoint(2f * dir - pastWaypoint * dir, Y);
            // This flag is the memory behind the hysteresis: 2 past the waypoint gives no retreat
            // when it is false and a continued one when it is true.
            u.ai.neededToRunAway = wasRetreating;
            Assert.Equal(retreats, u.ai.NeedsToRunAway());
        }
    }

    /// <summary>
    /// Walks one unit through the band and lets the AI carry its own retreat flag from call to
    /// call. At 3.9 it has not started, at 4.1 it starts, at 3 and 1.1 it goes on, and at 0.9 it
    /// stops. The second 3 then answers false where the first answered true, because the flag was
    /// cleared in between.
    /// </summary>
    [Fact]
    public void A_defender_keeps_falling_back_through_the_band_and_stops_within_1_of_its_waypoint()
    {
        var u = _bed.Probe(_bed.Friendly, 0f);
        u.ai!.SetWaypoint(0f, Y);
        var seen = new List<bool>();
        foreach (float x in new[] { 3.9f, 4.1f, 3f, 1.1f, 0.9f, 3f })
        {
            u.transform.Position = new Vector3(x, Y, 0f);
            seen.Add(u.ai.NeedsToRunAway());
        }
        Assert.Equal(new[] { false, true, true, true, false, false }, seen);
    }

    [Theory]
    [InlineData("a unit that always attacks")]
    [InlineData("the player's unit")]
    [InlineData("the army's hand-driven unit")]
    public void Some_units_never_fall_back_in_defence(string who)
    {
        // The unit stands 6 past its waypoint, far enough to be sent back in the bed's starting
        // stance, so a false answer can come only from the exemption set below.
        var u = _bed.Probe(_bed.Friendly, 6f);
        u.ai!.SetWaypoint(0f, Y);
        // The three exemptions live in different places: a flag on the unit itself, the player's
        // input, and the army's own selection. NeedsToRunAway has to consult all three.
        switch (who)
        {
            case "a unit that always attacks": u.doesAlwaysAttack = true; break;
            case "the player's unit": _bed.Input.unitSelected = u; break;
            case "the army's hand-driven unit": _bed.Friendly.UnitSelected = u; break;
        }
        Assert.False(u.ai.NeedsToRunAway());
    }

    [Fact]
    public void In_garrison_giants_stay_out_and_the_army_s_hand_driven_unit_still_runs_home()
    {
        // Both units stand at the same spot under the same order, so the giant's formation group
        // alone keeps it out. The army's hand-driven unit, which is exempt in defence, is not
        // exempt here.
        _bed.Friendly.Garrison();
        var giant = _bed.Probe(_bed.Friendly, 6f);
        giant.formationGroup = Formation.Group.GIANTS;
        Assert.False(giant.ai!.NeedsToRunAway());
        var u = _bed.Probe(_bed.Friendly, 6f);
        _bed.Friendly.UnitSelected = u;
        Assert.True(u.ai!.NeedsToRunAway());
    }

    // ---- the decision order ----

    [Theory]
    [InlineData("strikes a target in reach", Team.Stance.ATTACK, 1f, true, "attack", true)]
    [InlineData("a garrisoned army runs home rather than strike", Team.Stance.GARRISON, 1f, true, "run back", false)]
    [InlineData("a retreating defender runs back rather than strike", Team.Stance.DEFEND, 1f, true, "run back", false)]
    [InlineData("the front of a row chases a target ahead", Team.Stance.ATTACK, 3f, true, "run on", true)]
    [InlineData("a unit behind the front lets it be and holds its place", Team.Stance.ATTACK, 3f, false, "stand", true)]
    [InlineData("anyone chases a target really close", Team.Stance.ATTACK, -2f, false, "run back", true)]
    [InlineData("nobody chases one 5 ahead", Team.Stance.ATTACK, 5f, true, "stand", true)]
    public void Each_step_takes_the_first_thing_that_applies(string why, Team.Stance stance, float targetDx, bool atFront, string does,
        bool madeIt)
    {
        _ = why;
        SetStance(_bed.Friendly, stance);
        // Starting at 6 leaves room for a waypoint 6 behind at 0. In attack the waypoint is the
        // unit's own position, so holding its place needs no run and shows up as "stand".
        var u = _bed.Probe(_bed.Friendly, 6f);
        // in defence the waypoint lies 6 behind, so the unit has chased too far
        u.ai!.SetWaypoint(stance == Team.Stance.ATTACK ? 6f : 0f, Y);
        u.ai.isAtFrontOfFormation = atFront;
        var t = _bed.Dummy(_bed.Enemy, 6f + targetDx);
        // Target renewal picks at random from the enemy list, so the list is cut down to this one
        // unit to make the outcome certain.
        OnlyEnemyUnits(t);

        u.ai.Update();

        // The target is taken in all the cases, even when the unit runs home or stands. What
        // differs between them is the action that follows, not the choice of target.
        Assert.Same(t, u.ai.target);
        // An attack is looked for first, and OnlyRun is read only once a run is known to exist.
        // The unit belongs to the army facing +1, so a positive power means on and a negative one
        // back.
        string did = u.attacks > 0 ? "attack" : u.runs.Count == 0 ? "stand" : u.OnlyRun.X > 0f ? "run on" : "run back";
        Assert.Equal(does, did);
        // Only the garrison and retreat cases leave this false. Striking, chasing or standing in
        // attack all count as having reached the formation.
        Assert.Equal(madeIt, u.ai.hasMadeItToFormationAfterSpawn);
    }

    [Fact]
    public void A_frozen_or_switched_off_unit_makes_no_decision()
    {
        // An enemy 1 ahead would otherwise be taken and struck. The freeze is lifted before the AI
        // is switched off, so either condition has to stop Update by itself. The null target shows
        // that the renewal is skipped too, not just the action.
        var u = _bed.Probe(_bed.Friendly, 0f);
        OnlyEnemyUnits(_bed.Dummy(_bed.Enemy, 1f));
        u.hasBeenFrozen = true;
        u.ai!.Update();
        u.hasBeenFrozen = false;
        u.IsAiDisabled = true;
        u.ai.Update();
        Assert.Null(u.ai.target);
        Assert.Empty(u.runs);
        Assert.Equal(0, u.attacks);
    }

    [Fact]
    public void An_always_attacking_unit_heads_for_the_enemy_statue_at_its_own_depth()
    {
        // The statue lies 1 deeper than the unit, yet the run must have no depth power: the unit
        // goes straight along its own line. With the enemy list emptied below, no target can take
        // precedence over the statue.
        _bed.Statue(_bed.Enemy, 11f, Y + 0.6f);
        var u = _bed.Probe(_bed.Friendly, 0f, Y - 0.4f);
        u.doesAlwaysAttack = true;
        OnlyEnemyUnits();
        u.ai!.Update();
        var run = u.OnlyRun;
        Assert.Equal(50f, run.X, 3);
        Assert.Equal(0f, run.Y, 3);
        Assert.False(u.ai.hasMadeItToFormationAfterSpawn);
    }

    // ---- running to a point ----

    [Theory]
    [InlineData("2 ahead: full power", 2f, 0f, false, 50f, 0f, true)]
    [InlineData("0.5 ahead: half power", 0.5f, 0f, false, 25f, 0f, true)]
    [InlineData("0.5 behind: half power back", -0.5f, 0f, false, -25f, 0f, true)]
    [InlineData("under 0.3 away: no turning to run", 0.2f, 0f, false, 10f, 0f, false)]
    [InlineData("depth steered within 7", 6.9f, 0.5f, false, 50f, 25f, true)]
    [InlineData("depth not steered farther off", 7f, 0.5f, false, 50f, 0f, true)]
    [InlineData("unless asked to steer it early", 20f, -0.5f, true, 50f, -25f, true)]
    public void Run_power_is_full_until_the_last_unit_of_distance_and_depth_is_steered_only_near(string why, float dx, float dy, bool early,
        float xPower, float yPower, bool faces)
    {
        _ = why;
        // The powers follow 50 times the distance, capped at 50: 0.5 away gives 25 and 0.2 gives
        // 10. Depth follows the same scale, so 0.5 gives 25, but only when x is under 7 away or
        // early steering is asked for.
        var u = _bed.Probe(_bed.Friendly, 0f);
        u.ai!.RunToPosition(new Vector2(dx, Y + dy), early, false, false);
        var run = u.OnlyRun;
        Assert.Equal(xPower, run.X, 3);
        Assert.Equal(yPower, run.Y, 3);
        Assert.Equal(faces, run.Face);
    }

    [Theory]
    [InlineData(Team.Stance.DEFEND, -20f)] // stopped at the wall's boundary, 0.4 away
    [InlineData(Team.Stance.ATTACK, -20f)]
    [InlineData(Team.Stance.GARRISON, -50f)] // garrisoned units may go behind the wall
    public void Outside_garrison_a_unit_never_runs_behind_its_own_wall(Team.Stance stance, float xPower)
    {
        // The unit at -11 is sent to -15. Outside garrison the goal is pulled in to the boundary
        // at -11.4, leaving 0.4 to run and a power of 50 x 0.4 = 20. In garrison the full 4
        // remain, which gives 50.
        SetStance(_bed.Friendly, stance);
        var u = _bed.Probe(_bed.Friendly, -11f);
        u.ai!.RunToPosition(new Vector2(-15f, Y), true, false, false);
        Assert.Equal(xPower, u.OnlyRun.X, 2);
    }

    [Fact]
    public void At_its_point_a_unit_turns_to_its_target_at_most_every_half_second()
    {
        // The goal is only 0.1 away, under the 0.3 below which a run does not turn the unit. A
        // change of facing in this test therefore comes from the target.
        var u = _bed.Probe(_bed.Friendly, 0f);
        var behind = _bed.Dummy(_bed.Enemy, -3f);
        var ahead = _bed.Dummy(_bed.Enemy, 3f);
        u.ai!.target = behind;
        u.ai.RunToPosition(new Vector2(0.1f, Y), false, false, true);
        Assert.Equal(-1f, u.directionFacing);

        u.ai.target = ahead;
        _bed.Tick(20); // a third of a second
        u.ai.RunToPosition(new Vector2(0.1f, Y), false, false, true);
        Assert.Equal(-1f, u.directionFacing);
        // Together with the 20 ticks before, that makes 32 ticks or about 0.53 s since the last
        // turn, just over the half second, so the turn refused above is now allowed.
        _bed.Tick(12);
        u.ai.RunToPosition(new Vector2(0.1f, Y), false, false, true);
        Assert.Equal(1f, u.directionFacing);

        u.ai.target = null; // no target: forward, which it already faces
        // Forty ticks, about 0.67 s, let the turning pause run out, so the unchanged facing comes
        // from having no target and not from the pause.
        _bed.Tick(40);
        u.ai.RunToPosition(new Vector2(0.1f, Y), false, false, true);
        Assert.Equal(1f, u.directionFacing);
        Assert.All(u.runs, r => Assert.False(r.Face));
    }

    [Theory]
    [InlineData("running past the statue within 0.7 of its depth: round it", -3f, 5f, 0.2f, 35f)]
    [InlineData("from the statue's depth: to the far side", -3f, 5f, 0f, 35f)]
    [InlineData("below it: round below", -3f, 5f, -0.3f, -35f)]
    [InlineData("0.7 off: straight on", -3f, 5f, 0.7f, 35f)]
    [InlineData("not passing it (same side)", 2f, 5f, 0.2f, 10f)]
    [InlineData("running to it (within 1.5)", -3f, 1.4f, 0.2f, 10f)]
    public void A_unit_running_past_its_own_statue_keeps_off_its_depth(string why, float fromDx, float toDx, float goalDy, float yPower)
    {
        // The unit starts at the statue's depth, so the y power reads as 50 times the depth of the
        // goal after adjustment. A goal 0.2 off is pushed out to 0.7 on its own side, 50 x 0.7 =
        // 35, while an unadjusted one gives 50 x 0.2 = 10. A goal at exactly the statue's depth
        // goes to the positive side.
        _ = why;
        const float sx = -8f;
        float sy = Y;
        _bed.Statue(_bed.Friendly, sx, sy);
        var u = _bed.Probe(_bed.Friendly, sx + fromDx, sy);
        // Depth has to be steered early here: the passing cases run 8 along x, beyond the 7 within
        // which depth is otherwise steered, and would show no y power at all.
        u.ai!.RunToPosition(new Vector2(sx + toDx, sy + goalDy), true, true, false);
        Assert.Equal(yPower, u.OnlyRun.Y, 2);
    }

    // ---- formation slots ----

    [Fact]
    public void A_slot_stands_a_gap_behind_its_leader_with_the_leader_s_skew_taken_off_and_the_row_s_put_on()
    {
        var leader = _bed.Dummy(_bed.Friendly, 4f, Bottom); // the bottom row has no skew
        var u = _bed.Probe(_bed.Friendly, 0f);
        // Row 0 of 4 has its centre at (0 + 0.5) / 4 = 0.125 of the band between Top and Bottom.
        u.ai!.rowInFormation = 0;
        u.ai.unitsInColumn = 4;
        var slot = u.ai.DetermineFormationTargetPosition(leader, Formation.ROW_GAP);
        // the top row of four sits at 1/8 of the band and leans 1.75 forward
        Assert.Equal(Top + (Bottom - Top) * 0.125f, slot.Y, 4);
        Assert.Equal(4f - 0.9f + 1.75f, slot.X, 3);

        var enemyLeader = _bed.Dummy(_bed.Enemy, -4f, Bottom);
        var e = _bed.Probe(_bed.Enemy, 0f);
        // Row 3 of 4 is centred at 0.875 of the band, where the lean is only 0.25. This army faces
        // -1, so the gap is added to the leader's x and the lean subtracted, the reverse of the
        // friendly case.
        e.ai!.rowInFormation = 3;
        e.ai.unitsInColumn = 4;
        var eSlot = e.ai.DetermineFormationTargetPosition(enemyLeader, 1.8f);
        Assert.Equal(-4f + 1.8f - 0.25f, eSlot.X, 3);
    }

    [Theory]
    [InlineData("just over 4 off: runs and is still catching up", 4.01f, true)]
    [InlineData("just under 4 off: runs and counts as in place", 3.99f, false)]
    [InlineData("over 4 ahead of it: the same", -4.01f, true)]
    public void A_unit_is_catching_up_while_4_or_more_from_its_slot(string why, float behindSlot, bool catchingUp)
    {
        _ = why;
        var (u, leader, slotX) = Follower();
        // A positive distance puts the unit behind its slot and a negative one ahead of it. The
        // return value depends on the distance alone, so both sides give the same answer.
        u.transform.Position = new Vector3(slotX - behindSlot, Y, 0f);
        Assert.Equal(catchingUp, u.ai!.RunToFormationPosition(leader, Formation.ROW_GAP));
        // The run must point at the slot from either side, so the sign is compared with the offset
        // and the power itself is left unchecked.
        Assert.True(u.OnlyRun.X * MathF.Sign(behindSlot) > 0f);
        // Exact equality holds because the clock moves only with a tick, and none happens between
        // the run and this check.
        Assert.Equal(Time.Now, u.ai.lastFollowUpdate);
    }

    [Theory]
    [InlineData("near its slot, leader fighting, re-followed lately: stays", 0.5f, false, true, 1f, false)]
    [InlineData("leader not fighting: runs", 0.5f, false, false, 1f, true)]
    [InlineData("over 0.7 from its slot: runs", 0.8f, false, true, 1f, true)]
    [InlineData("re-followed over 5 s ago: runs", 0.5f, false, true, 6f, true)]
    [InlineData("leader stunned: stays, however far", 3f, true, false, 6f, false)]
    public void Near_a_fighting_or_stunned_leader_a_unit_holds_still(string why, float fromSlot, bool stunned, bool fighting, float followedAgo,
        bool runs)
    {
        _ = why;
        var (u, leader, slotX) = Follower();
        u.transform.Position = new Vector3(slotX - fromSlot, Y, 0f);
        // Stunned and fighting are not flags but are read from times: a stun that ends in the
        // future, and damage taken just now. Both must be set against the current clock.
        if (stunned) leader.timeStunnedTill = Time.Now + 1f;
        if (fighting) leader.lastDamagedTime = Time.Now;
        u.ai!.lastFollowUpdate = Time.Now - followedAgo;
        // The target is far behind the unit, so a unit that holds still has to turn to -1 to face
        // it. That tells holding apart from doing nothing.
        var target = _bed.Dummy(_bed.Enemy, -20f);
        u.ai.target = target;

        // False in every case, running or not: the farthest distance used is 3, under the 4 at
        // which a unit counts as catching up.
        Assert.False(u.ai.RunToFormationPosition(leader, Formation.ROW_GAP));

        Assert.Equal(runs, u.runs.Count == 1);
        if (!runs) Assert.Equal(-1f, u.directionFacing); // it faces its target meanwhile
    }

    [Theory]
    [InlineData(0.2f, 1f, 0.34f)]
    [InlineData(-0.2f, 1f, -0.34f)]
    [InlineData(0f, -1f, 0.34f)] // level with it: the far side
    [InlineData(0.35f, 1f, 0.35f)]
    [InlineData(0.2f, 3f, 0.2f)] // 3 away in x: left alone
    public void A_slot_near_the_own_statue_is_kept_0_34_off_its_depth(float dy, float dx, float expectedDy)
    {
        var statue = _bed.Statue(_bed.Friendly, -8f, Y);
        var u = _bed.Probe(_bed.Friendly, 0f);
        // Only the depth may change, and only within reach of the statue along x. A slot level
        // with the statue goes to the positive side, while one already 0.35 off is left as it is.
        var slot = u.ai!.AdjustPositionOffStatue(new Vector3(-8f + dx, Y + dy, 0f));
        Assert.Equal(Y + expectedDy, slot.Y, 4);
        Assert.Equal(-8f + dx, slot.X);
        _ = statue;
    }

    [Theory]
    [InlineData("the unit ahead stands in formation", null, true)]
    [InlineData("in garrison", "garrison", false)]
    [InlineData("the unit ahead has not made it yet", "not made it", false)]
    [InlineData("the unit ahead is the player's", "controlled", false)]
    [InlineData("the unit ahead is being reaped", "reaped", false)]
    [InlineData("the unit ahead has gone to the other army", "switched", false)]
    public void A_unit_follows_the_one_ahead_in_its_row_only_while_that_one_holds_its_place(string why, string? change, bool follows)
    {
        _ = why;
        // Follower returns a leader that holds its place, so the null case passes unchanged and
        // each other case breaks one condition.
        var (u, leader, _) = Follower();
        switch (change)
        {
            case "garrison": _bed.Friendly.Garrison(); break;
            case "not made it": leader.ai!.hasMadeItToFormationAfterSpawn = false; break;
            case "controlled": _bed.Input.unitSelected = leader; break;
            case "reaped": leader.IsBeingReaped(true); break;
            case "switched": leader.Team = _bed.Enemy; break;
        }
        Assert.Equal(follows, u.ai!.ShouldStandBehindAFollowUnit());

        u.ai.unitToStayBehind = leader; // the group ahead: the same, but its reaping does not matter
        // The follow link is cleared so that the answer can come only from the unit in the group
        // ahead. The same leader serves both roles, which makes reaping the one change on which
        // the two checks differ.
        u.ai.unitToFollowInFormation = null;
        Assert.Equal(follows || change == "reaped", u.ai.ShouldStandBehindAUnitInAnotherFormation());
    }

    [Fact]
    public void Behind_the_generals_the_gap_doubles()
    {
        var u = _bed.Probe(_bed.Friendly, 0f);
        u.ai!.unitToStayBehind = _bed.Dummy(_bed.Friendly, 3f);
        Assert.Equal(0.9f, u.ai.GapBetweenFormationGroups());
        // Only the group of the unit ahead changes between the two checks, so the gap depends on
        // whom the unit stands behind and not on its own group.
        u.ai.unitToStayBehind.formationGroup = Formation.Group.GENERALS;
        Assert.Equal(1.8f, u.ai.GapBetweenFormationGroups());
    }

    // ---- the guard ----

    [Theory]
    [InlineData("the enemy front within 13", Team.Stance.ATTACK, 12.9f, 0f, -1f, 9f, true)]
    [InlineData("the enemy front 13 away", Team.Stance.ATTACK, 13f, 0f, -1f, 9f, false)]
    [InlineData("13 away but within the unit's own safety margin", Team.Stance.ATTACK, 13f, 0.5f, -1f, 9f, true)]
    [InlineData("no enemy front", Team.Stance.ATTACK, null, 0f, -1f, 9f, false)]
    [InlineData("defending, an enemy projectile 4 s ago", Team.Stance.DEFEND, 30f, 0f, 4f, 9f, true)]
    [InlineData("defending, an enemy projectile 5 s ago", Team.Stance.DEFEND, 30f, 0f, 5.1f, 9f, false)]
    [InlineData("attacking, an enemy projectile 1 s ago", Team.Stance.ATTACK, 30f, 0f, 1f, 9f, false)]
    [InlineData("under threat but attacked under a second ago", Team.Stance.ATTACK, 5f, 0f, -1f, 0.5f, false)]
    [InlineData("in garrison", Team.Stance.GARRISON, 5f, 0f, -1f, 9f, false)]
    public void A_standing_unit_under_threat_raises_its_guard_a_second_after_its_last_attack(string why, Team.Stance stance, float? frontAway,
        float safety, float projectileAgo, float attackedAgo, bool blocks)
    {
        _ = why;
        SetStance(_bed.Friendly, stance);
        var u = _bed.Probe(_bed.Friendly, 0f);
        // The unit stands on its own waypoint, so in the defending cases it has no reason to fall
        // back.
        u.ai!.SetWaypoint(0f, Y);
        u.ai.safetyOffset = safety;
        // The time of the last attack is kept on the unscaled clock while the projectile launch
        // below uses the scaled one. Setting either from the other clock would skew the "ago"
        // values once the two differ.
        u.ai.timeLastWasAttacking = Time.UnscaledTime - attackedAgo;
        // The unit stands at 0, so the front's x is its distance. The projectile cases put it at
        // 30, well out of the 13, and a margin of 0.5 widens that to 13.5, which is why 13 then
        // counts as a threat.
        _bed.Enemy.mostForwardUnit = frontAway is { } d ? _bed.Dummy(_bed.Enemy, d) : null;
        // A negative "ago" means no projectile, written as a launch time far in the past.
        _bed.Enemy.lastProjectileLaunchTime = projectileAgo < 0f ? -100f : Time.Now - projectileAgo;

        u.ai.UpdateBlock();

        Assert.Equal(blocks, u.IsBlocking());
    }

    [Fact]
    public void An_attacking_unit_is_noted_for_the_guard_while_the_block_animations_it_holds_now_are_not_empty()
    {
        var u = _bed.Probe(_bed.Friendly, 0f);
        u.attacking = true;
        // One unit goes through all four arrays, ending on an empty one again, so an answer
        // remembered from an earlier array would show. The time is reset to float.MinValue before
        // each Update, and any other value afterwards means that the attack was noted.
        foreach (var (blocks, noted) in new (string[], bool)[] { ([], false), (["Block"], true), (["Block", "Block"], true), ([], false) })
        {
            u.blockAnimations = blocks;
            u.ai!.timeLastWasAttacking = float.MinValue;
            u.ai.Update();
            Assert.Equal(noted, u.ai.timeLastWasAttacking != float.MinValue);
        }
    }

    [Fact]
    public void A_unit_holding_its_place_guards_but_one_still_catching_up_does_not()
    {
        var (u, leader, slotX) = Follower();
        // Follower leaves its unit free of threat and orders. The flag is cleared here so that
        // Update has to set it itself once the unit is close enough.
        u.ai!.hasMadeItToFormationAfterSpawn = false;
        u.ai.unitToFollowInFormation = leader;
        _bed.Enemy.mostForwardUnit = _bed.Dummy(_bed.Enemy, 6f);
        // Emptied after the dummy is made, so Update finds nobody to strike or chase, while
        // mostForwardUnit still holds the dummy 6 away as the threat.
        OnlyEnemyUnits();

        // At 5 from its slot the unit is beyond the 4 of catching up, so it neither guards nor
        // counts as in place. At 1 from it, below, both become true in the same Update.
        u.transform.Position = new Vector3(slotX - 5f, Y, 0f);
        u.ai.Update();
        Assert.False(u.IsBlocking());
        Assert.False(u.ai.hasMadeItToFormationAfterSpawn);

        u.transform.Position = new Vector3(slotX - 1f, Y, 0f);
        u.ai.Update();
        Assert.True(u.IsBlocking());
        Assert.True(u.ai.hasMadeItToFormationAfterSpawn);
    }

    // ---- arrangements ----

    private static void SetStance(Team team, Team.Stance stance)
    {
        // Goes through the army's own orders, the way a stance is changed elsewhere in these
        // tests, rather than writing a stance value.
        switch (stance)
        {
            case Team.Stance.GARRISON: team.Garrison(); break;
            case Team.Stance.DEFEND: team.Defend(); break;
            case Team.Stance.ATTACK: team.Attack(); break;
        }
    }

    // A friendly unit in the second of two rows, following a leader at x = 4 that has made it to its
    // formation; the slot's x is returned.
    private (RunRecorder Unit, Unit Leader, float SlotX) Follower()
    {
        var leader = _bed.Dummy(_bed.Friendly, 4f, Y);
        leader.ai!.hasMadeItToFormationAfterSpawn = true;
        var u = _bed.Probe(_bed.Friendly, 0f);
        u.ai!.rowInFormation = 1;
        u.ai.unitsInColumn = 2;
        u.ai.unitToFollowInFormation = leader;
        // The slot is asked of the AI itself because it includes the row's lean and not just the
        // gap, so tests can place the unit at an exact distance from it. The unit is still at 0
        // when this returns; callers move it.
        float slotX = u.ai.DetermineFormationTargetPosition(leader, Formation.ROW_GAP).X;
        return (u, leader, slotX);
    }

    private void OnlyEnemyUnits(params Unit[] units)
    {
        // Called without units it leaves the enemy list empty, so a renewal can find no target
        // there.
        _bed.Enemy.units.Clear();
        _bed.Enemy.units.AddRange(units);
    }
}
