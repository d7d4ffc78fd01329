/*
 * Checks the tutorial arrow in a battle scene: how it turns and places its tip for a screen
 * position, how long it stays, and how a level's first steps drive it. Each test makes its own
 * fixture and ticks twice before it reads TutorialArrow.Instance. Time.TimeScale is set by hand
 * where the passing of time matters.
 */
using System.Numerics;
using Brimvale.Engine;
using Brimvale.Game;
using Brimvale.Game.UI;
using Brimvale.Tests.Game;

namespace Brimvale.Tests.Game.UI;

/// <summary>
/// Classes of one xUnit collection don't run in parallel, which the static instances used here
/// need.
/// </summary>
[Collection(BattleStaticsCollection.Name)]
public sealed class TutorialArrowTests
{
    /// <summary>
    /// Screen y grows downwards while the turn is counterclockwise, so dy changes sign: (-100,
    /// -100) lies up and to the left, which gives 135 degrees.
    /// </summary>
    [Theory]
    // target relative to the origin on screen (y down) -> turn in degrees
    [InlineData(0f, -100f, 90f)]
    [InlineData(100f, 0f, 0f)]
    [InlineData(0f, 100f, -90f)]
    [InlineData(-100f, -100f, 135f)]
    public void The_arrow_turns_along_the_line_from_its_origin_and_puts_its_tip_on_the_target(float dx, float dy, float degrees)
    {
        using var b = new BattleSceneFixture();
        b.Tick(2);
        var arrow = TutorialArrow.Instance!;
        Assert.False(arrow.IsShown);
        var origin = arrow.originTransform!.ScreenPosition;
        arrow.PointAt(new Vector3(origin.X + dx, origin.Y + dy, 0f), 0f, 1f);
        Assert.True(arrow.IsShown);
        Assert.Equal(degrees, arrow.Rotation, 2);
        Assert.Equal(origin.X + dx, arrow.Tip.X, 1);
        Assert.Equal(origin.Y + dy, arrow.Tip.Y, 1);
        Assert.EndsWith(":" + (int)degrees, arrow.picture!.Shape);
    }

    [Fact]
    public void The_arrow_hides_once_its_time_to_live_is_over_but_stays_while_time_stands_still()
    {
        using var b = new BattleSceneFixture();
        b.Tick(2);
        var arrow = TutorialArrow.Instance!;
        Time.TimeScale = 0f;
        arrow.PointAt(new Vector3(100f, 100f, 0f), 0f, 1f);
        b.Tick(120);
        Assert.True(arrow.IsShown);
        Time.TimeScale = 1f;
        // At sixty frames a second, 50 frames are about 0.83 s of the 1 s to live, and 20 more
        // make 1.17 s. The 120 frames at time scale 0 used up none of it.
        b.Tick(50);
        Assert.True(arrow.IsShown);
        b.Tick(20);
        Assert.False(arrow.IsShown);
    }

    [Fact]
    public void The_first_battle_points_at_the_miner_button_until_a_miner_is_bought_then_at_the_sword()
    {
        using var b = new BattleSceneFixture();
        b.Tick(2);
        var first = LevelLoader.LoadLevelTemplate("Level1")!;
        Assert.Equal([Brimvale.Game.Entities.Unit.Type.MINER, Brimvale.Game.Entities.Unit.Type.HACKLOR], first.firstSteps.Select(s => s.unit));
        var level = Level.Instance!;
        // The fixture's level takes over the first level's steps before the start, so the shipped
        // order of miner, then sword is what runs.
        level.firstSteps = first.firstSteps;
        b.Controller.StartGame();
        Time.TimeScale = 1f;
        b.Tick(150);
        var arrow = TutorialArrow.Instance!;
        Assert.True(arrow.IsShown, "pointing at the miner");
        Assert.Equal(0, level.CurrentFirstStep);
        // Enough gold that the purchase can't fail for want of it; queueing the miner then moves
        // the step from 0 to 1.
        b.Controller.FriendlyTeam.Gold = 2000;
        Assert.True(b.Controller.FriendlyTeam.QueueUnit(Brimvale.Game.Entities.Unit.Type.MINER));
        b.Tick(2);
        Assert.Equal(1, level.CurrentFirstStep);
        b.Tick(2);
        Assert.True(arrow.IsShown, "pointing at the sword");
    }
}
