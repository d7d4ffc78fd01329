using System.Numerics;
using Brimvale.Engine;
using Brimvale.Game;
using Brimvale.Game.Entities;
using Brimvale.Game.Entities.Ai;

namespace Brimvale.Tests.Game.Entities;

/// <summary>
/// The army's stances, its step (positions it keeps, which AIs it steps, when it re-forms), the goal line of
/// each stance and the formation layout. Time stands still at the start scroll; units are built by the
/// armies with their AIs switched off, and the army's step is run by hand.
/// </summary>
[Collection(BattleStaticsCollection.Name)]
public sealed class StanceTests : IDisposable
{
    private const float Top = BattlefieldPresenter.BattlefieldTop, Bottom = BattlefieldPresenter.BattlefieldBottom;
    private readonly CombatFixture _f = new();

    public void Dispose() => _f.Dispose();

    private Team Friendly => _f.Friendly;
    private Team Enemy => _f.Enemy;

    // ---- stance changes ----

    [Fact]
    public void A_stance_change_stamps_the_time_lays_the_army_out_and_tells_its_subscribers_but_asking_for_the_current_one_does_nothing()
    {
        var u = Sword(Friendly, 0f);
        Enemy.Update(); // its average, 2 behind its wall, puts the attack goal 4 in front of that wall
        int raised = 0;
        Friendly.OnStanceChanged += () => raised++;
        Friendly.timeOfStanceChange = -5f;
        Friendly.lastFormationUpdate = -5f;
        var defendWaypoint = u.ai!.waypoint;

        Assert.Equal(Team.Stance.DEFEND, Friendly.stance); // every army starts defending
        Assert.False(Friendly.Defend());
        Assert.Equal(-5f, Friendly.timeOfStanceChange);
        Assert.Equal(-5f, Friendly.lastFormationUpdate);
        Assert.Equal(0, raised);

        Assert.True(Friendly.Attack());
        Assert.Equal(Team.Stance.ATTACK, Friendly.stance);
        Assert.Equal(Time.Now, Friendly.timeOfStanceChange);
        Assert.Equal(Time.Now, Friendly.lastFormationUpdate);
        Assert.Equal(1, raised);
        Assert.True(u.ai.waypoint.X > defendWaypoint.X + 10f); // off toward the enemy

        Assert.False(Friendly.Attack());
        Assert.True(Friendly.Garrison());
        Assert.True(Friendly.Defend());
        Assert.Equal(3, raised);
        Assert.Equal(defendWaypoint, u.ai.waypoint);
    }

    // ---- the layout ----

    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    public void Five_melee_units_stand_in_a_column_of_four_leaning_forward_and_one_behind_the_first(int direction)
    {
        var team = direction > 0 ? Friendly : Enemy;
        for (int i = 0; i < 5; i++) Sword(team, 0f);
        const float g = 3f;

        team.MoveInFormation(g, false);

        var units = team.formations[Formation.Group.MEELEE].units;
        // the generals' gap stands before the groups that follow them, general or not
        float front = g - Formation.ROW_GAP * direction;
        float[] ahead = [1.75f, 1.25f, 0.75f, 0.25f, 0f];
        float[] depth = [0.125f, 0.375f, 0.625f, 0.875f, 0.5f];
        for (int k = 0; k < 5; k++)
        {
            var ai = units[k].ai!;
            Assert.Equal(front + ahead[k] * direction, ai.waypoint.X, 4);
            Assert.Equal(Top + (Bottom - Top) * depth[k], ai.waypoint.Y, 4);
            Assert.Equal(ai.waypoint.Y, ai.formationY);
            Assert.Equal(k < 4, ai.isAtFrontOfFormation);
            Assert.Equal(k < 4 ? 4 : 1, ai.unitsInColumn);
            Assert.Equal(k / 4, ai.colInFormation);
            Assert.Equal(k % 4, ai.rowInFormation);
            Assert.Null(ai.unitToStayBehind);
            Assert.False(units[k].isGarrisoned);
        }
        Assert.Same(units[0], units[4].ai!.unitToFollowInFormation);
        Assert.Null(units[3].ai!.unitToFollowInFormation);
    }

    [Fact]
    public void The_last_column_shares_the_band_among_the_units_it_has()
    {
        for (int i = 0; i < 6; i++) Sword(Friendly, 0f);
        Friendly.MoveInFormation(0f, false);
        var units = Friendly.formations[Formation.Group.MEELEE].units;
        Assert.Equal(Top + (Bottom - Top) * 0.25f, units[4].ai!.waypoint.Y, 4);
        Assert.Equal(Top + (Bottom - Top) * 0.75f, units[5].ai!.waypoint.Y, 4);
        Assert.Equal(2, units[5].ai!.unitsInColumn);
        Assert.Same(units[1], units[5].ai!.unitToFollowInFormation);
    }

    // Goal 0; each unit alone in its column leans 1 forward (mid band). Behind the generals group (empty or
    // not) stands its gap of 0.9, and behind each group of one column 0.9 more.
    [Theory]
    [InlineData(false, 0.1f, true, -0.8f, true)]
    [InlineData(true, -2.8f, false, -3.7f, false)]
    public void Groups_stand_one_behind_another_and_everyone_after_a_general_stands_2_further_back(bool withGeneral, float giantX,
        bool giantAtFront, float swordX, bool swordAtFront)
    {
        var general = withGeneral ? _f.Build(Friendly, Unit.Type.HACKLOR_GENERAL, 0f, 1f) : null;
        var giant = _f.Build(Friendly, Unit.Type.GIANT, 0f, 1f);
        var sword = Sword(Friendly, 0f);

        Friendly.MoveInFormation(0f, false);

        if (general != null)
        {
            Assert.Equal(1f, general.ai!.waypoint.X, 4); // the generals' own column is not set back
            Assert.True(general.ai.isAtFrontOfFormation);
        }
        Assert.Equal(giantX, giant.ai!.waypoint.X, 4);
        Assert.Equal(giantAtFront, giant.ai.isAtFrontOfFormation); // giants never take a row's front from a later group
        Assert.Same(general, giant.ai.unitToStayBehind);
        Assert.Equal(swordX, sword.ai!.waypoint.X, 4);
        Assert.Equal(swordAtFront, sword.ai.isAtFrontOfFormation);
        Assert.Same(giant, sword.ai.unitToStayBehind);
        Assert.Equal(withGeneral ? 2 : 1, sword.ai.colInFormation);
    }

    [Fact]
    public void In_garrison_everyone_but_the_giants_is_garrisoned_behind_the_castle_and_the_giants_wait_15_in_front()
    {
        var giant = _f.Build(Friendly, Unit.Type.GIANT, 0f, 1f);
        var sword = Sword(Friendly, 0f);
        float castle = Friendly.castle.Transform.Position.X;

        Assert.True(Friendly.Garrison());

        Assert.True(sword.isGarrisoned);
        Assert.False(giant.isGarrisoned);
        // one behind the castle, behind the generals' gap and the giants' column, leaning forward 1 at mid band
        Assert.Equal(castle - 1f - 0.9f - 0.9f + 1f, sword.ai!.waypoint.X, 4);
        Assert.Equal(castle + 15f + 1f, giant.ai!.waypoint.X, 4);
        Assert.Equal(new Vector3(castle - 1f, Friendly.castle.Transform.Position.Y, Friendly.castle.Transform.Position.Z),
            Friendly.GetGarrisonPosition());

        Friendly.Defend();
        Assert.False(sword.isGarrisoned);
    }

    // ---- goal lines ----

    [Theory]
    [InlineData(new float[0], 0f)]
    [InlineData(new[] { 2f }, -1.5f)] // 2 in front of the line: the line goes 3.5 behind it
    [InlineData(new[] { 4f }, 0f)] // 4 in front: left alone
    [InlineData(new[] { -2f }, -5.5f)] // behind the line: it pulls too
    [InlineData(new[] { 4f, 2f }, -1.5f)] // the first that qualifies counts
    [InlineData(new[] { 2f, -2f }, -1.5f)]
    [InlineData(new[] { -2f, 2f }, -5.5f)]
    public void The_defend_line_stands_16_5_out_from_the_castle_pulled_back_behind_a_barricade(float[] barricades, float expected)
    {
        foreach (var team in new[] { Friendly, Enemy })
        {
            _f.Controller.Barricades.barricades.Clear();
            int dir = team.direction;
            float p = team.castle.Transform.Position.X + 16.5f * dir;
            foreach (float b in barricades) _f.Barricade(p + b * dir);
            Assert.Equal(p + expected * dir, team.GetDefendPositionX(), 4);
        }
    }

    [Fact]
    public void In_a_gold_rush_the_defend_line_is_10_behind_the_middle_whatever_the_barricades()
    {
        Level.Instance!.goldDistrubtionType = Level.GOLD_DISTRIBUTION_TYPE.GOLD_RUSH;
        float middle = (Friendly.castle.Transform.Position.X + Enemy.castle.Transform.Position.X) * 0.5f;
        _f.Barricade(middle - 11f);
        Assert.Equal(middle - 10f, Friendly.GetDefendPositionX(), 4);
        Assert.Equal(middle + 10f, Enemy.GetDefendPositionX(), 4);
    }

    [Theory]
    [InlineData(2f, -4f)] // no military: its average stays 2 behind its wall, and the attack goes to 4 out
    [InlineData(-7.9f, -4f)] // under 8 out from its wall: still 4 out
    [InlineData(-8f, -8f)] // 8 out: the attack goes for its average
    [InlineData(-12f, -12f)]
    public void An_attacking_army_marches_on_the_enemy_army_or_to_4_in_front_of_the_enemy_wall(float enemyFromWall, float goalFromWall)
    {
        float wall = Enemy.wall.Transform.Position.X;
        Enemy.averageMilitaryPositionX = wall + enemyFromWall;

        Assert.Equal(Friendly.GetDefendPositionX(), Friendly.GetFormationPositionX());
        Friendly.Attack();
        Assert.Equal(wall + goalFromWall, Friendly.GetFormationPositionX(), 4);
    }

    [Fact]
    public void The_average_position_counts_only_military_units_with_health_and_stays_behind_the_wall_without_any()
    {
        float wall = Friendly.wall.Transform.Position.X;
        Friendly.Update();
        Assert.Equal(wall - 2f, Friendly.AverageMilitaryPositionX, 4);

        var a = Sword(Friendly, -3f);
        var dying = Sword(Friendly, 1f);
        var b = Sword(Friendly, 1f);
        _f.Build(Friendly, Unit.Type.MINER, 10f, 1f); // workers and the statue do not count
        Friendly.Update();
        Assert.Equal(-1f / 3f, Friendly.AverageMilitaryPositionX, 4);

        dying.health = 0f;
        Friendly.Update();
        Assert.Equal(-1f, Friendly.AverageMilitaryPositionX, 4);

        a.health = b.health = 0f;
        Friendly.Update();
        Assert.Equal(wall - 2f, Friendly.AverageMilitaryPositionX, 4);
    }

    // ---- the army's step ----

    [Fact]
    public void The_most_forward_unit_is_any_kind_furthest_forward_the_earlier_one_on_a_tie()
    {
        var a = Sword(Friendly, 5f);
        var b = Sword(Friendly, 5f);
        Friendly.Update();
        Assert.Same(a, Friendly.mostForwardUnit);
        var miner = _f.Build(Friendly, Unit.Type.MINER, 6f, 1f);
        Friendly.Update();
        Assert.Same(miner, Friendly.mostForwardUnit);
        _ = b;

        var e1 = Sword(Enemy, 8f);
        Sword(Enemy, 9f);
        Enemy.Update();
        Assert.Same(e1, Enemy.mostForwardUnit); // the enemy's forward is toward smaller x
    }

    [Fact]
    public void The_army_steps_every_AI_but_the_players_unit_and_none_once_the_battle_is_decided()
    {
        var a = Counted(Sword(Friendly, 0f));
        var b = Counted(Sword(Friendly, 1f));
        _f.Control(b.unit);

        Friendly.Update();
        Assert.Equal(1, a.steps);
        Assert.Equal(0, b.steps);
        Assert.NotNull(Friendly.mostForwardUnit);

        _f.Controller.WinningTeam = Enemy;
        Friendly.Update();
        Assert.Equal(1, a.steps);
        Assert.Null(Friendly.mostForwardUnit);
        _f.Controller.WinningTeam = null;
    }

    [Theory]
    [InlineData(Team.Stance.DEFEND, 2f, 100f, false)] // the goal moved exactly 2: no re-form
    [InlineData(Team.Stance.DEFEND, 2.01f, 100f, true)] // more than 2: at once
    [InlineData(Team.Stance.ATTACK, 0f, 0.5f, true)] // the timer ran out
    [InlineData(Team.Stance.ATTACK, 0f, 100f, false)]
    [InlineData(Team.Stance.GARRISON, 5f, 0.5f, false)] // never in garrison
    public void The_army_re_forms_when_its_timer_runs_out_or_its_goal_moves_more_than_2(Team.Stance stance, float goalMoved, float delay,
        bool reforms)
    {
        Sword(Friendly, 0f);
        if (stance == Team.Stance.ATTACK) Friendly.Attack();
        if (stance == Team.Stance.GARRISON) Friendly.Garrison();
        float goal = Friendly.GetFormationPositionX();
        Friendly.lastAttackX = goal + goalMoved;
        Friendly.lastFormationUpdate = Time.Now - 1f;
        Friendly.nextFormationUpdateDelay = delay;

        Friendly.Update();

        Assert.Equal(reforms, Friendly.lastFormationUpdate == Time.Now);
        if (!reforms) return;
        Assert.Equal(goal, Friendly.lastAttackX);
        Assert.InRange(Friendly.nextFormationUpdateDelay, 1f, 6f);
    }

    [Fact]
    public void The_depth_skew_and_row_depths_follow_the_band()
    {
        var u = Sword(Friendly, 0f);
        Assert.Equal(0f, Friendly.GetXOffsetFromY(5f, Bottom, u), 5);
        Assert.Equal(2f, Friendly.GetXOffsetFromY(5f, Top, u), 5);
        Assert.Equal(-2f, Enemy.GetXOffsetFromY(5f, Top, u), 5);
        Assert.Equal(Top + (Bottom - Top) * 0.125f, Team.GetYPositionFromRow(0, 4), 5);
        Assert.Equal(Top + (Bottom - Top) * 0.75f, Team.GetYPositionFromRow(1, 2), 5);
        Assert.Equal(0.9f, Team.GapIfGeneral(true));
        Assert.Equal(0f, Team.GapIfGeneral(false));
    }

    // ---- arrangements ----

    private Unit Sword(Team team, float x) => _f.Build(team, Unit.Type.HACKLOR, x, team.direction);

    private static CountingAi Counted(Unit u)
    {
        var ai = new CountingAi(u);
        u.ai = ai;
        return ai;
    }
}
