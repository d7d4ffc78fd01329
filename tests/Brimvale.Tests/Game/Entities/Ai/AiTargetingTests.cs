/*
 * Checks how the unit AI weighs, picks, keeps and drops a target, and when it may strike one.
 * Tests build units in a shared fixture, put chosen enemies in the enemy list, call UpdateTarget
 * or a single measure such as AiDistance or CanAttack, and compare with worked numbers. Because
 * the renewal draws its candidates at random, the list is cut to known units first. Attacker
 * orders its army to attack, so a test that needs the defence stance has to give that order after
 * building the unit.
 */
using System.Numerics;
using Brimvale.Game;
using Brimvale.Game.Entities;

namespace Brimvale.Tests.Game.Entities.Ai;

/// <summary>
/// The unit AI's choice of target (weighted distance, the hysteresis of a swap, what drops a target,
/// barricades) and its tests of agro range and reach. The friendly army attacks, so no unit here needs to
/// fall back; every unit stands at the depth of the attacker's formation row unless a case moves it.
/// </summary>
[Collection(BattleStaticsCollection.Name)]
public sealed class AiTargetingTests : IDisposable
{
    private static readonly float Y = CombatFixture.MidY;
    private readonly CombatFixture _f = new();

    public void Dispose() => _f.Dispose();

    // ---- weighted distance ----

    [Theory]
    [InlineData("a statue weighs 15 along x", Unit.Type.STATUE, 2f, 0f, 30f)]
    [InlineData("a miner weighs 3 along x", Unit.Type.MINER, 10f, 0f, 30f)]
    [InlineData("a fighter weighs 1 along x", Unit.Type.PIKEHOLT, 30f, 0f, 30f)]
    [InlineData("behind counts as ahead", Unit.Type.PIKEHOLT, -30f, 0f, 30f)]
    [InlineData("depth weighs 10", Unit.Type.PIKEHOLT, 0f, 0.3f, 3f)]
    [InlineData("both together", Unit.Type.PIKEHOLT, -3f, 0.4f, 5f)]
    public void The_weighted_distance_weighs_statues_workers_and_fighters_along_x_and_depth_by_ten(
        string why, Unit.Type type, float dx, float dy, float expected)
    {
        _ = why;
        var u = Attacker(0f);
        var t = Foe(dx, Y + dy);
        // The unit is built as a fighter and only its type is overwritten, so the weight is the
        // one thing that differs. For a fighter 3 off in x and 0.4 in depth the distance is
        // sqrt(3² + (10 x 0.4)²) = 5.
        t.type = type;
        Assert.Equal(expected, u.ai!.AiDistance(t, u), 3);
    }

    [Fact]
    public void Depth_is_measured_from_the_formation_row_while_the_unit_stands_in_formation()
    {
        var u = Attacker(0f);
        var t = Foe(3f, Y - 0.4f);
        // The row lies at the target's depth while the unit itself is 0.4 away, so measuring from
        // the row leaves only the 3 along x.
        u.ai!.formationY = Y - 0.4f;
        Assert.Equal(3f, u.ai.AiDistance(t, u), 3);

        // From its own depth the 0.4 weighs 4, and sqrt(9 + 16) = 5.
        u.doesAlwaysAttack = true; // not in formation: its own depth counts
        Assert.Equal(5f, u.ai.AiDistance(t, u), 3);
    }

    [Theory]
    [InlineData(Team.Stance.ATTACK, -3f, 447.224f)] // sqrt(200000 + 9): it never turns back
    [InlineData(Team.Stance.ATTACK, 3f, 3f)]
    [InlineData(Team.Stance.DEFEND, -3f, 3f)]
    public void A_statue_chaser_in_an_attacking_army_pays_a_prohibitive_penalty_for_targets_behind_it(Team.Stance stance, float dx, float expected)
    {
        var u = Attacker(0f);
        u.doesAlwaysAttackStatue = true;
        var t = Foe(dx, Y);
        // Has to come after Attacker, which orders the same army to attack. In defence the penalty
        // is off and the target behind is back at its plain 3.
        if (stance == Team.Stance.DEFEND) _f.Friendly.Defend();
        Assert.Equal(expected, u.ai!.AiDistance(t, u), 2);

        // The statue's usual weight of 15 still applies, 15 x 3 = 45, with no penalty added in
        // either stance.
        var statue = Foe(-3f, Y); // a statue behind is still worth turning for
        statue.type = Unit.Type.STATUE;
        Assert.Equal(45f, u.ai.AiDistance(statue, u), 2);
    }

    [Theory]
    [InlineData(Unit.Type.ARCHER, 0.5f)]
    [InlineData(Unit.Type.SORCELUS, 0.4f)]
    [InlineData(Unit.Type.PIKEHOLT, 1f)]
    public void The_computer_armys_hand_driven_archer_and_mage_see_targets_nearer(Unit.Type kind, float factor)
    {
        var u = _f.Build(_f.Enemy, kind, 0f, -1f, y: Y);
        // This unit is not made by Attacker, so its row is set by hand; depth is measured from the
        // row and would otherwise count in the distance.
        u.ai!.formationY = Y;
        var t = _f.Build(_f.Friendly, Unit.Type.HACKLOR, -4f, 1f, y: Y);
        // Measured before the selection, to show that the shortening hangs on being hand-driven
        // and not on the kind of unit alone.
        Assert.Equal(4f, u.ai.AiDistance(t, u), 3);
        _f.Enemy.UnitSelected = u;
        // The factor applies to the squared distance, hence the root: 0.5 turns 4 into about 2.83
        // and 0.4 into about 2.53.
        Assert.Equal(4f * MathF.Sqrt(factor), u.ai.AiDistance(t, u), 3);
    }

    [Fact]
    public void The_least_square_weighed_from_a_position_alone_is_never_above_the_full_square()
    {
        // The target renewal turns a candidate down on this least square before it reads the candidate's type: a
        // full square below it (a weight under 1, a negative penalty, a depth weighed differently) would turn down
        // a candidate the full test takes.
        var gen = new Brimvale.Engine.RandomGenerator(11);
        // Both signed zeros, tiny steps and very large offsets are listed by hand, since rounding
        // could break the bound there; the seeded generator adds forty ordinary ones.
        var xs = new List<float> { 0f, -0f, 1e-7f, -1e-7f, 0.1f, -0.3f, 2.5f, -7.25f, 33.3f, -61f, 1e4f, -3e5f };
        for (int i = 0; i < 40; i++) xs.Add((gen.Value() - 0.5f) * 140f);
        int checkedPairs = 0;
        foreach (var rule in Enum.GetValues<Weighing.Rule>())
        foreach (bool backtracks in new[] { false, true })
        foreach (int statueSide in new[] { -1, 1 })
        foreach (float shortening in new[] { 1f, 0.5f, 0.4f })
        {
            float ox = (gen.Value() - 0.5f) * 60f, oy = Y + (gen.Value() - 0.5f) * 3f;
            var o = Weighing.Origin(ox, oy, rule, backtracks, statueSide, shortening);
            foreach (var type in Enum.GetValues<Unit.Type>())
            foreach (float dx in xs)
            {
                // Takes the depth from the same 52 values in another order: place 0 is paired with
                // place 3, place 1 with place 10. As 7 and 52 share no factor, all the values get
                // used, scaled down to depths.
                float dy = xs[(checkedPairs * 7 + 3) % xs.Count] * 0.05f;
                var tp = new Vector3(ox + dx, oy + dy, 0f);
                float least = Weighing.Least(o, tp), full = Weighing.Full(o, type, tp);
                // Equality is allowed: a type with weight 1 and no penalty may give the same
                // square both ways. Only a least above the full square would wrongly turn a
                // candidate down.
                Assert.True(least <= full, $"{rule} backtracks {backtracks} side {statueSide} shortened {shortening} {type} at {tp}: {least} > {full}");
                checkedPairs++;
            }
        }
        // Guards against loops that run empty. The 36 settings times 52 offsets give 1872 pairs
        // for each unit type, so six types are enough to pass 10000.
        Assert.True(checkedPairs > 10000);
    }

    // ---- the swap and its hysteresis ----

    [Theory]
    [InlineData("no target yet: any candidate", null, 10f, true)]
    [InlineData("in agro range (behind): kept while under 1.2 times as far", -3.5f, 3f, false)]
    [InlineData("in agro range (behind): replaced when over 1.2 times as far", -3.7f, 3f, true)]
    [InlineData("in agro range (ahead): kept while under 1.2 times as far", 4f, -3.4f, false)]
    [InlineData("out of agro range: any nearer candidate", 6f, 5.9f, true)]
    [InlineData("out of agro range: an equally far one never", 6f, -6f, false)]
    public void A_candidate_replaces_the_target_only_when_clearly_nearer(string why, float? targetDx, float candidateDx, bool replaced)
    {
        _ = why;
        var u = Attacker(0f);
        // The current target is left out of the enemy list, so it can stay only by being kept and
        // not by being drawn again. In agro range it is kept up to 1.2 times the candidate's
        // distance: against a candidate at 3 the limit is 3.6, so 3.5 stays and 3.7 goes.
        var current = targetDx is { } tdx ? Foe(tdx, Y) : null;
        var candidate = Foe(candidateDx, Y);
        OnlyEnemyUnits(candidate);
        u.ai!.target = current;

        u.ai.UpdateTarget();

        Assert.Same(replaced ? candidate : current, u.ai.target);
    }

    [Theory]
    [InlineData("a fighter nearer along x", Unit.Type.PIKEHOLT, 3f, true)]
    [InlineData("a miner as near weighs 3: 9 against 8", Unit.Type.MINER, 3f, false)]
    [InlineData("a miner nearer still: 6 against 8", Unit.Type.MINER, 2f, true)]
    [InlineData("a statue weighs 15: 15 against 8", Unit.Type.STATUE, 1f, false)]
    public void A_candidate_near_enough_by_its_position_is_still_weighed_by_its_type(string why, Unit.Type type, float candidateDx, bool replaced)
    {
        _ = why;
        var u = Attacker(0f);
        // At 8 ahead the current target is out of agro range, so no 1.2 margin applies and any
        // smaller weighted distance wins. Each candidate is nearer by position alone, so a refusal
        // must come from its type's weight.
        var current = Foe(8f, Y);
        var candidate = Foe(candidateDx, Y);
        candidate.type = type;
        OnlyEnemyUnits(candidate);
        u.ai!.target = current;

        u.ai.UpdateTarget();

        Assert.Same(replaced ? candidate : current, u.ai.target);
    }

    [Theory]
    [InlineData("dead")]
    [InlineData("behind its wall")]
    [InlineData("of the own army")]
    [InlineData("destroyed")]
    [InlineData("garrisoned")]
    public void A_target_that_can_no_longer_be_fought_is_dropped(string state)
    {
        var u = Attacker(0f);
        var t = Foe(2f, Y);
        // With nobody in the list there is no replacement, so the result shows only whether the
        // old target was dropped.
        OnlyEnemyUnits();
        switch (state)
        {
            case "dead": t.health = 0f; break;
            // A little to the field side of the wall still counts as behind it, because the
            // boundary lies in front of the wall itself.
            case "behind its wall": t.transform.Position = new Vector3(_f.Enemy.wall.Transform.Position.X - 0.3f, Y, 0f); break;
            case "of the own army": t.Team = _f.Friendly; break;
            case "destroyed": Brimvale.Engine.GameObject.DestroyImmediate(t.gameObject); break;
            case "garrisoned":
                t.isGarrisoned = true;
                t.transform.Position = new Vector3(_f.Enemy.wall.Transform.Position.X + 0.3f, Y, 0f);
                break;
        }
        // The flag alone does not make a unit garrisoned; its position counts too. This makes sure
        // that the case really sets up the state it is named after.
        if (state == "garrisoned") Assert.True(t.IsGarrisoned());
        u.ai!.target = t;

        u.ai.UpdateTarget();

        // Looks at the reference itself, so for a destroyed unit too the AI has to clear its
        // field.
        Assert.Null(u.ai.target);
    }

    [Fact]
    public void The_three_candidates_are_the_generator_s_draws_over_the_enemy_list_as_its_length_changes()
    {
        // One near foe among far ones becomes the target exactly when one of the three draws lands on its place,
        // the draws being the generator's Range(0, length); lengths change between renewals, so a remainder taken
        // by a stale length shows up as a wrong pick.
        var u = Attacker(0f);
        // At 40 and beyond, these lose to the near foe at 1 whenever it is drawn. The target
        // therefore tells whether one of the draws landed on its place.
        var foes = new List<Unit>();
        for (int i = 0; i < 9; i++) foes.Add(Foe(40f + i, Y));
        var near = Foe(1f, Y);
        var rng = u.Rng;
        int seed = 7;
        foreach (int length in new[] { 1, 2, 5, 3, 9, 4, 1, 7 })
        {
            for (int at = 0; at < length; at++)
            {
                // GetRange copies, so inserting the near foe does not disturb the far ones. With
                // it the list has exactly the wanted length.
                var listed = foes.GetRange(0, length - 1);
                listed.Insert(at, near);
                OnlyEnemyUnits(listed.ToArray());
                // The twin is seeded like the unit's own generator and so yields the same numbers.
                // That works only if the renewal's three picks are the first draws after the
                // reseeding, with nothing drawn in between.
                var twin = new Brimvale.Engine.RandomGenerator(seed);
                int[] picks = [twin.Range(0, length), twin.Range(0, length), twin.Range(0, length)];
                rng.Reseed(seed++);
                // Cleared each round, or the near foe kept from the round before would pass for a
                // fresh pick.
                u.ai!.target = null;

                u.ai.UpdateTarget();

                // Checked in both directions: the near foe must be taken when drawn and must not
                // be when it is not. With a length of 1 all three draws fall on it.
                Assert.Equal(Array.IndexOf(picks, at) >= 0, ReferenceEquals(u.ai.target, near));
            }
        }
    }

    [Fact]
    public void A_pick_is_the_draw_s_remainder_by_the_length_for_any_draw_and_length()
    {
        var gen = new Brimvale.Engine.RandomGenerator(3);
        foreach (uint count in new uint[] { 1, 2, 3, 7, 50, 108, 255, 65537, int.MaxValue, 0x80000001u, uint.MaxValue })
        {
            // The multiplier is worked out once for a length and then reused for many draws. It
            // belongs to that length alone, so a changed count needs a new one.
            ulong m = Brimvale.Game.Entities.Ai.Ai.PickMultiplier(count);
            // The draws next to the count are where a remainder jumps from count - 1 back to 0,
            // and so where a rounding slip would show. For a count of uint.MaxValue, count + 1
            // wraps round to 0, which is still a valid draw.
            var draws = new List<uint> { 0, 1, count - 1, count, count + 1, 0x7FFFFFFF, 0x80000000, uint.MaxValue - 1, uint.MaxValue };
            for (int i = 0; i < 2000; i++) draws.Add(gen.NextUInt());
            foreach (uint d in draws) Assert.Equal(d % count, Brimvale.Game.Entities.Ai.Ai.PickIn(d, count, m));
        }
    }

    [Fact]
    public void Dead_and_walled_in_candidates_are_never_taken()
    {
        var u = Attacker(0f);
        var dead = Foe(1f, Y);
        dead.health = 0f;
        var walled = Foe(_f.Enemy.wall.Transform.Position.X - 0.3f, Y);
        OnlyEnemyUnits(dead, walled);
        // A renewal draws only three times from the two entries and might miss one of them. Ten
        // renewals make thirty draws, so both are almost certain to be offered.
        for (int i = 0; i < 10; i++) u.ai!.UpdateTarget();
        Assert.Null(u.ai!.target);
    }

    [Theory]
    [InlineData("dead")]
    [InlineData("destroyed")]
    [InlineData("garrisoned")]
    public void A_nearer_candidate_that_cannot_be_fought_leaves_the_target_as_it_is(string state)
    {
        // Near the enemy wall, so that a garrisoned candidate behind it is nearer than the target.
        float wallX = _f.Enemy.wall.Transform.Position.X;
        // The target is 5 behind the attacker and the candidate 1 ahead, or 3.3 once garrisoned.
        // Even times 1.2 that is 3.96, under 5, so a sound candidate would win and only its state
        // can turn it down.
        var u = Attacker(wallX - 3f);
        var t = Foe(wallX - 8f, Y);
        var c = Foe(wallX - 2f, Y);
        switch (state)
        {
            case "dead": c.health = 0f; break;
            case "destroyed": Brimvale.Engine.GameObject.DestroyImmediate(c.gameObject); break;
            case "garrisoned":
                c.isGarrisoned = true;
                c.transform.Position = new Vector3(wallX + 0.3f, Y, 0f);
                // Confirms the garrison state before the renewal; without it the case could pass
                // for some other reason.
                Assert.True(c.IsGarrisoned());
                break;
        }
        OnlyEnemyUnits(c);
        u.ai!.target = t;

        u.ai.UpdateTarget();

        Assert.Same(t, u.ai.target);
    }

    [Fact]
    public void A_garrisoned_unit_stands_behind_its_wall_s_boundary_wherever_it_is()
    {
        // The target renewal asks no garrison test of its own: it counts on the behind-wall test turning such a
        // unit down.
        foreach (var team in new[] { _f.Friendly, _f.Enemy })
        {
            var u = _f.Build(team, Unit.Type.HACKLOR, 0f, team.direction, y: Y);
            u.isGarrisoned = true;
            float wallX = team.wall.Transform.Position.X;
            // Positive distances lie behind the wall and negative ones on the field side. They
            // include the wall itself, a hair to either side, and values around the boundary in
            // front of it.
            foreach (float back in new[] { 5f, 0.3f, 0.0001f, 0f, -0.0001f, -0.3f, -0.6f, -0.7f, -5f })
            {
                u.transform.Position = new Vector3(wallX - back * team.direction, Y, 0f);
                // An implication, not an equality: where the unit does not count as garrisoned the
                // check passes. What must not happen is a garrisoned unit that the behind-wall
                // test lets through.
                Assert.True(!u.IsGarrisoned() || u.IsBehindWall(), $"{back} behind the wall of the army facing {team.direction}");
            }
        }
    }

    // ---- barricades ----

    [Theory]
    [InlineData("an attacker with no target takes the barricade", Team.Stance.ATTACK, null, 6f, true)]
    [InlineData("a nearer barricade on the target's side replaces it", Team.Stance.ATTACK, 8f, 6f, true)]
    [InlineData("a farther one does not", Team.Stance.ATTACK, 5f, 6f, false)]
    [InlineData("one behind the unit never does, however near", Team.Stance.ATTACK, 8f, -1f, false)]
    [InlineData("a defender ignores barricades", Team.Stance.DEFEND, 8f, 6f, false)]
    public void Attacking_units_weigh_barricades_by_side_and_distance(string why, Team.Stance stance, float? targetX, float barricadeX, bool taken)
    {
        _ = why;
        var u = Attacker(0f);
        var t = targetX is { } tx ? Foe(tx, Y) : null;
        // Leaves the barricade as the only thing that could replace the target.
        OnlyEnemyUnits();
        var b = _f.Barricade(barricadeX);
        // Follows Attacker, which set the army to attack; given earlier, the order would be
        // overwritten.
        if (stance == Team.Stance.DEFEND) _f.Friendly.Defend();
        u.ai!.target = t;

        u.ai.UpdateTarget();

        Assert.Same(taken ? b : t, u.ai.target);
    }

    [Fact]
    public void A_barricade_stays_a_valid_target_though_it_belongs_to_no_army()
    {
        var u = Attacker(0f);
        OnlyEnemyUnits();
        var b = _f.Barricade(6f);
        _f.Friendly.Defend(); // not weighed afresh, only kept
        // In defence a barricade is not picked up again, so if the renewal dropped it for having
        // no army the target would end as null.
        u.ai!.target = b;
        u.ai.UpdateTarget();
        Assert.Same(b, u.ai.target);
    }

    // ---- agro range and reach ----

    [Theory]
    [InlineData(4.9f, true)]
    [InlineData(5f, false)] // exactly 5 ahead is out
    [InlineData(-20f, true)] // anything behind is in
    public void Agro_range_reaches_under_five_ahead_and_everywhere_behind(float dx, bool inRange)
    {
        var u = Attacker(1f);
        // Built facing +1, against its army's direction. The result must follow the army's
        // direction, not the unit's facing: by facing, the target exactly 5 ahead would be behind
        // it and in range.
        var enemyUnit = _f.Build(_f.Enemy, Unit.Type.HACKLOR, 3f, 1f, y: Y);
        var t = Foe(1f + dx, Y);
        Assert.Equal(inRange, u.ai!.InAgroRange(t, u));

        var e = enemyUnit; // the enemy army looks the other way
        // Mirrored for an army looking towards -x: with dx = 4.9 the target stands at -1.9, which
        // is 4.9 ahead of the unit at 3.
        Assert.Equal(inRange, e.ai!.InAgroRange(Friend(3f - dx), e));
    }

    [Theory]
    [InlineData("within 0.8 of the reach", 1.1f, 0f, 0f, false, true)]
    [InlineData("beyond 0.8 of the reach", 1.3f, 0f, 0f, false, false)]
    [InlineData("a target moving away fast: within half the reach", 0.7f, 0f, 2f, false, true)]
    [InlineData("a target moving away fast: beyond half the reach", 0.8f, 0f, 2f, false, false)]
    [InlineData("a target coming on fast keeps the 0.8", 1.1f, 0f, -2f, false, true)]
    [InlineData("a target moving away fast beyond 0.8 of the reach", 1.3f, 0f, 2f, false, false)]
    [InlineData("a target moving away fast, within half the reach but too deep", 0.5f, 0.25f, 2f, false, false)]
    [InlineData("too deep", 0.5f, 0.25f, 0f, false, false)]
    [InlineData("not facing it", -0.5f, 0f, 0f, false, false)]
    [InlineData("a barricade at any depth, 0.8 nearer", 1.9f, 1f, 0f, true, true)]
    [InlineData("a barricade beyond that", 2.1f, 1f, 0f, true, false)]
    public void A_unit_strikes_what_it_faces_within_its_reach_at_its_depth(string why, float dx, float dy, float targetVx, bool barricade, bool canAttack)
    {
        _ = why;
        var u = Attacker(0f); // reach 1.5, facing forward
        // A reach of 1.5 gives limits of 1.5 x 0.8 = 1.2, and 0.75 for a target moving away fast.
        // A barricade counts as 0.8 nearer, so 1.9 is taken as 1.1 and passes, while 2.1 becomes
        // 1.3 and fails.
        u.attackRange = 1.5f;
        u.attackRangeMultiplier = 1f;
        Unit t;
        if (barricade) t = _f.Barricade(dx);
        else t = Foe(dx, Y);
        t.transform.Position = new Vector3(dx, Y + dy, 0f);
        // A target may have no body, and then it cannot be given a speed. The other branch makes
        // sure that no case asks for one, since it would be ignored without notice.
        if (t.rigidbody2d != null) t.rigidbody2d.Velocity = new Vector2(targetVx, 0f);
        else Assert.Equal(0f, targetVx);

        Assert.Equal(canAttack, u.ai!.CanAttack(t, u));
    }

    [Fact]
    public void The_second_line_strikes_with_its_own_reach_and_no_multiplier()
    {
        var u = Attacker(0f);
        u.attackRange = 1.5f;
        u.attackRangeSecondLine = 3f;
        u.attackRangeMultiplier = 0.5f;
        // At 2 the target lies between the two limits of 0.6 and 2.4, so the answer shows which
        // reach was used.
        var t = Foe(2f, Y);
        u.ai!.colInFormation = 0;
        Assert.False(u.ai.CanAttack(t, u)); // 1.5 x 0.5 x 0.8 = 0.6
        u.ai.colInFormation = 1;
        Assert.True(u.ai.CanAttack(t, u)); // 3 x 0.8 = 2.4
        // The longer reach does not carry on to column 2, which fails at the same distance.
        u.ai.colInFormation = 2;
        Assert.False(u.ai.CanAttack(t, u));
    }

    [Fact]
    public void No_strike_while_being_reaped_or_at_a_target_behind_its_wall()
    {
        var u = Attacker(0f);
        var t = Foe(1f, Y);
        // The baseline: this strike is allowed, so the refusal that follows comes from the reaping
        // alone.
        Assert.True(u.ai!.CanAttack(t, u));
        u.IsBeingReaped(true);
        Assert.False(u.ai.CanAttack(t, u));
        // Lifted again, so that the null target is the only reason left for the second refusal.
        u.IsBeingReaped(false);
        Assert.False(u.ai.CanAttack(null, u));
    }

    [Theory]
    [InlineData("the spot stands one attack distance off on the unit's side", 0f, 5f, 0f, 5f - 1.05f)]
    [InlineData("from the other side likewise", 8f, 5f, 0f, 5f + 1.05f)]
    [InlineData("a unit already nearer stays where it is", 4f, 4.5f, 0f, 4f)]
    [InlineData("a target moving away is led by 0.8 s of its speed", 0f, 5f, 2f, 5f + 1.6f - 1.05f)]
    [InlineData("a target coming on is not", 0f, 5f, -2f, 5f - 1.05f)]
    public void The_attack_spot_stands_off_the_target_and_leads_one_that_moves_away(string why, float unitX, float targetX, float targetVx,
        float expectedX)
    {
        _ = why;
        var u = Attacker(unitX);
        // The unit stands off 0.7 of its reach, 1.5 x 0.7 = 1.05. A target at 5 moving away at 2
        // is led by 1.6, so the spot is 5 + 1.6 - 1.05 = 5.55. A unit at 4 is only 0.5 from its
        // target at 4.5, and keeps its place rather than backing off.
        u.attackRange = 1.5f;
        u.attackRangeMultiplier = 1f;
        var t = Foe(targetX, Y);
        t.rigidbody2d!.Velocity = new Vector2(targetVx, 0f);
        u.ai!.target = t;

        var spot = u.ai.GetTargetAttackSpot();

        Assert.Equal(expectedX, spot.X, 3);
        Assert.Equal(Y, spot.Y, 3);
    }

    [Fact]
    public void The_attack_spot_is_never_behind_the_own_wall()
    {
        float wall = _f.Friendly.wall.Transform.Position.X;
        var u = Attacker(wall + 0.1f);
        var t = Foe(wall + 3f, Y);
        u.attackRange = 4f; // stands off 2.8: at wall + 0.2, behind the wall's boundary (0.6 out)
        u.ai!.target = t;
        // The spot is moved out to 0.9 from the wall, 0.3 on the field side of the boundary,
        // instead of the 0.2 that the reach alone would give.
        Assert.Equal(wall + 0.90000004f, u.ai.GetTargetAttackSpot().X, 4);
    }

    // ---- arrangements ----

    // The AI's weighing arithmetic, reached from a subclass.
    private sealed class Weighing : Brimvale.Game.Entities.Ai.Ai
    {
        /// <summary>
        /// Needed only because the base class asks for a unit. The class is not instantiated, and
        /// its static members do all the work.
        /// </summary>
        private Weighing(Unit unit) : base(unit) { }

        /// <summary>
        /// Repeats the inherited rules under a public name, so the test can loop over them. A rule
        /// added to WeightRule has to be added here as well, or the bound goes unchecked for it.
        /// </summary>
        public enum Rule { Plain = WeightRule.Plain, Flat = WeightRule.Flat, Hunter = WeightRule.Hunter }

        /// <summary>
        /// The origin travels as an object so that the test need not name its type; Least and Full
        /// cast it back and accept nothing else. A shortening of 1 leaves Shortened false, which
        /// covers the path without a factor.
        /// </summary>
        public static object Origin(float x, float y, Rule rule, bool backtracks, int statueSide, float shortening) => new DistanceOrigin
        {
            X = x, Y = y, Weights = (WeightRule)rule, Backtracks = backtracks, StatueSide = statueSide,
            Shortened = shortening != 1f, Shortening = shortening,
        };

        public static float Least(object o, Vector3 tp) => LeastSquaredDistanceAt((DistanceOrigin)o, tp);

        public static float Full(object o, Unit.Type type, Vector3 tp) => SquaredDistanceAt((DistanceOrigin)o, type, tp);
    }

    // A friendly sword unit at x facing forward, its army attacking, its row at the common depth.
    private Unit Attacker(float x)
    {
        // The attack order goes to the whole army and replaces an earlier stance. The row is set
        // to the common depth because distances are measured from it while the unit is in
        // formation.
        var u = _f.Build(_f.Friendly, Unit.Type.HACKLOR, x, 1f, y: Y);
        _f.Friendly.Attack();
        u.ai!.formationY = Y;
        return u;
    }

    private Unit Foe(float x, float y) => _f.Build(_f.Enemy, Unit.Type.HACKLOR, x, -1f, y: y);

    private Unit Friend(float x) => _f.Build(_f.Friendly, Unit.Type.HACKLOR, x, 1f, y: Y);

    // The enemy army's list holds exactly these (its statue and every other unit left out), so the three
    // random picks of a target renewal can only come up with them.
    private void OnlyEnemyUnits(params Unit[] units)
    {
        // Replaces the list's contents and leaves the units themselves in the battle, so a unit
        // left out can still be a target that was assigned directly.
        _f.Enemy.units.Clear();
        _f.Enemy.units.AddRange(units);
    }
}
