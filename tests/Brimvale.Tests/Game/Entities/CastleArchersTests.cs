/*
 * Checks the four archers that stand on each army's wall. A call to Update on an army's castle
 * archers counts the units garrisoned behind its wall, mans archers from the bottom row up and
 * sets their waypoints, so tests arrange units, mark them garrisoned, call Update and then read
 * the archers. MannedFor turns the count into a number of archers and RowY gives the depth of a
 * row. Most positions are worked out from the wall and the army's direction, so that one formula
 * serves both sides.
 */
using System.Numerics;
using Brimvale.Game;
using Brimvale.Game.Entities;
using Brimvale.Game.Entities.Ai;

namespace Brimvale.Tests.Game.Entities;

/// <summary>The archers on an army's wall: how many the garrison mans, where they stand, and what they are not part of.</summary>
[Collection(BattleStaticsCollection.Name)]
public sealed class CastleArchersTests : IDisposable
{
    /// <summary>
    /// The wall archers have to be asked for when the fixture is made.
    /// </summary>
    private readonly CombatFixture _f = new(castleArchers: true);

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The count is divided by three, rounded up and capped at four: 7 gives 3, while 25 would give
    /// 9 and stays at 4.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(3, 1)]
    [InlineData(4, 2)]
    [InlineData(6, 2)]
    [InlineData(7, 3)]
    [InlineData(9, 3)]
    [InlineData(10, 4)]
    [InlineData(25, 4)]
    public void One_archer_is_manned_for_every_three_garrisoned_units_rounded_up_bottom_rows_first(int garrisoned, int manned)
    {
        Assert.Equal(manned, CastleArchers.MannedFor(garrisoned));
        foreach (var team in new[] { _f.Friendly, _f.Enemy })
        {
            // Stepping against the army's direction leads behind its own wall, on either side of
            // the field.
            float behind = team.wall.Transform.Position.X - 2f * team.direction;
            // ToList makes the builds happen here; a lazy sequence would put them off and mix them
            // with the marking below.
            var built = Enumerable.Range(0, garrisoned).Select(_ => _f.Build(team, Unit.Type.HACKLOR, behind, team.direction)).ToList();
            // marked once all are built: each build lays the army out again, which clears the marks in the defend stance
            built.ForEach(u => u.Garrison());
            team.castleArchers!.Update();
            var archers = team.castleArchers.archers;
            // Compares row by row, so the right number in the wrong rows fails. Four garrisoned
            // units give true, true, false, false.
            Assert.Equal(Enumerable.Range(0, 4).Select(i => i < manned), archers.Select(a => a.isCastleArcherActivated));
        }
    }

    [Fact]
    public void Only_units_garrisoned_behind_the_wall_count_and_the_one_under_control_does_not()
    {
        var team = _f.Friendly;
        float wall = team.wall.Transform.Position.X;
        // Three units, each failing a different condition: not yet behind the wall, under control,
        // not garrisoned. Together they must man nobody.
        var outside = _f.Build(team, Unit.Type.HACKLOR, wall + 3f, 1f);
        var controlled = _f.Build(team, Unit.Type.HACKLOR, wall - 2f, 1f);
        var notGarrisoned = _f.Build(team, Unit.Type.HACKLOR, wall - 2f, 1f);
        outside.Garrison(); // on its way, not yet behind the wall
        controlled.Garrison();
        _f.Control(controlled);

        team.castleArchers!.Update();
        Assert.DoesNotContain(team.castleArchers.archers, a => a.isCastleArcherActivated);

        _f.Control(null);
        // Releasing control changes nothing on the wall until Update counts again. Then one unit
        // counts, and one is enough for the first archer.
        team.castleArchers.Update();
        Assert.Single(team.castleArchers.archers, a => a.isCastleArcherActivated);
        // Confirms that the third unit was still unmarked, so the archer was not manned on its
        // account.
        Assert.False(notGarrisoned.isGarrisoned);
    }

    [Fact]
    public void Manned_archers_step_up_to_the_wall_with_their_own_skew_and_the_others_wait_three_behind()
    {
        foreach (var team in new[] { _f.Friendly, _f.Enemy })
        {
            float wall = team.wall.Transform.Position.X;
            int dir = team.direction;
            // Four garrisoned units man two archers, so rows 0 and 1 step up while rows 2 and 3
            // show the waiting place.
            var built = Enumerable.Range(0, 4).Select(_ => _f.Build(team, Unit.Type.HACKLOR, wall - 2f * dir, dir)).ToList();
            built.ForEach(u => u.Garrison());
            team.castleArchers!.Update();
            var archers = team.castleArchers.archers;
            for (int i = 0; i < 4; i++)
            {
                var a = archers[i];
                float y = CastleArchers.RowY(i);
                Assert.True(a.isCastleArcher);
                Assert.Equal(i, a.ai!.rowInFormation);
                Assert.Equal(4, a.ai.unitsInColumn);
                Assert.Equal(y, a.ai.waypoint.Y, 4);
                // the castle archers' skew is 1 from the bottom row to the top, not the field's 2
                float skew = -((y - BattlefieldPresenter.BattlefieldBottom) / (BattlefieldPresenter.BattlefieldBottom - BattlefieldPresenter.BattlefieldTop)) * 1f * dir;
                // Row 0 lies an eighth of the way up the depth, so its skew is 0.125 and it stands
                // 0.875 behind the wall; row 1, at three eighths, stands 0.625 behind. Waiting
                // archers get no skew.
                float expected = i < 2 ? wall - dir + skew : wall - 3f * dir;
                Assert.Equal(expected, a.ai.waypoint.X, 4);
            }
            Assert.Equal(Formation.BOTTOM_X_OFFSET_CASTLE_ARCHER, Formation.GetFormationXOffset(archers[0]));
        }
        // rows: the middle of each quarter of the depth, counted from the bottom
        float quarter = (BattlefieldPresenter.BattlefieldTop - BattlefieldPresenter.BattlefieldBottom) / 4f;
        Assert.Equal(BattlefieldPresenter.BattlefieldBottom + quarter / 2f, CastleArchers.RowY(0), 4);
        Assert.Equal(BattlefieldPresenter.BattlefieldTop - quarter / 2f, CastleArchers.RowY(3), 4);
    }

    [Fact]
    public void Castle_archers_are_no_part_of_the_armys_units_population_or_formations()
    {
        foreach (var team in new[] { _f.Friendly, _f.Enemy })
        {
            var archers = team.castleArchers!.archers;
            Assert.Equal(4, archers.Count);
            // The archers know their team, but the team does not list them, so code that walks its
            // units or formations will not meet them.
            Assert.All(archers, a => Assert.DoesNotContain(a, team.units));
            Assert.All(archers, a => Assert.All(team.formations.Values, f => Assert.DoesNotContain(a, f.units)));
            Assert.All(archers, a => Assert.Same(team, a.Team));
            // No field units are built in this test, so anything above 0 would come from the
            // archers.
            Assert.Equal(0, team.GetPopulation());
        }
    }

    [Fact]
    public void In_the_endless_nights_the_enemys_castle_archers_are_never_manned_and_wait_out_of_sight()
    {
        ((RecordingLevel)Level.Instance!).gameType = Level.GAME_TYPE.MOORWAKE;
        // The game type is set on the level after the fixture is built, so Update has to go by the
        // type in force when it is called.
        var enemy = _f.Enemy;
        float wall = enemy.wall.Transform.Position.X;
        // Twelve units garrisoned behind the wall would man all four archers in an ordinary
        // battle, so the game type is what keeps them down.
        Enumerable.Range(0, 12).Select(_ => _f.Build(enemy, Unit.Type.HACKLOR, wall + 2f, -1f)).ToList().ForEach(u => u.Garrison());
        enemy.castleArchers!.Update();
        Assert.All(enemy.castleArchers.archers, a =>
        {
            Assert.False(a.isCastleArcherActivated);
            // The enemy faces left, so adding 20 moves the archers back from the wall, away from
            // the field, instead of the usual 3.
            Assert.Equal(wall + 20f, a.ai!.waypoint.X, 4);
        });
        _f.Friendly.castleArchers!.Update();
        Assert.DoesNotContain(_f.Friendly.castleArchers.archers, a => a.isCastleArcherActivated);
    }
}
