using System.Numerics;
using Brimvale.Engine;
using Brimvale.Game;
using Brimvale.Game.Entities;
using Brimvale.Game.Projectiles;
using Brimvale.Tests.Game;
using Brimvale.UserInterface;

namespace Brimvale.Tests.UserInterface;

[Collection(BattleStaticsCollection.Name)]
public sealed class ArcherControlsTests
{
    private static (SelectionBed Bed, Archer Archer, ArcherControls Panel) Controlled(float facing = 1f)
    {
        var bed = new SelectionBed(-60f, 60f);
        var archer = (Archer)bed.Build(0f, type: Unit.Type.ARCHER, facing: facing);
        bed.Ui.UnitSelected = archer;
        bed.Tick();
        Assert.Same(bed.Controller.Hud!.archerControls, bed.Controller.Hud.currentControls);
        return (bed, archer, bed.Controller.Hud.archerControls!);
    }

    [Theory]
    // facing at the start, drag in screen pixels (x right, y down), expected facing, aim and power
    [InlineData(1f, -256f, 0f, 1f, 0f, 1f)] // straight back by a fifth of the width: full draw, level
    [InlineData(1f, -100f, 100f, 1f, 45f, 0.5524f)] // back and down: aims up
    [InlineData(1f, 0f, -50f, 1f, -90f, 0.1953f)] // straight up, facing right: straight down
    [InlineData(-1f, 0f, 50f, 1f, 90f, 0.1953f)] // a vertical drag turns the archer right
    [InlineData(-1f, 8f, 0f, -1f, 0f, 0.03125f)] // 8 pixels: the facing stays
    [InlineData(-1f, 11f, 0f, -1f, 0f, 0.04297f)] // 11 pixels to the right: faces left (away from the drag)
    [InlineData(1f, 200f, 0f, -1f, 0f, 0.78125f)] // dragging forward turns the archer round
    [InlineData(1f, 8f, 0f, 1f, -90f, 0.03125f)] // short and against the facing: beyond ±90, clamped
    public void A_drag_sets_facing_aim_and_power_like_a_slingshot(float facing, float dx, float dy, float expectedFacing, float aim,
        float power)
    {
        var (bed, archer, panel) = Controlled(facing);
        using var _ = bed;
        var start = new Vector2(640f, 360f);
        panel.OnBeginDrag(start);
        panel.OnDrag(start + new Vector2(dx, dy));

        Assert.Equal(expectedFacing, archer.directionFacing);
        Assert.Equal(aim, archer._targetAim, 2);
        Assert.Equal(power, panel._power, 3);
    }

    [Theory]
    [InlineData(-256f, 60f)]
    [InlineData(-180f, 140f)]
    [InlineData(-120f, 20f)]
    public void The_dotted_arc_and_the_flown_arrow_come_down_at_the_same_place(float dx, float dy)
    {
        var (bed, archer, panel) = Controlled();
        using var _ = bed;
        var path = GameObject.Find("ArcherPredictedArrowPath")!.GetComponent<ArcherPredictedArrowPath>()!;
        var start = new Vector2(640f, 360f);
        panel.OnBeginDrag(start);
        panel.OnDrag(start + new Vector2(dx, dy));
        bed.Tick(90); // the draw and the aim settle

        Assert.True(archer.IsAiming());
        var p = archer.ArrowSpawnPosition();
        var v = archer.ArrowLaunchVector();
        float feet = archer.transform.Position.Y;
        // the shown dots lie on the arc the landing point is taken from
        int shown = 0;
        foreach (var dot in path.dots)
        {
            if (!dot.Enabled) continue;
            shown++;
            Assert.True(dot.transform.Position.Y >= feet);
        }
        Assert.True(shown > 0);
        float predicted = LandingX(new Vector2(p.X, p.Y), new Vector2(v.X, v.Y), Arrow.FlightGravity, feet);

        panel.OnDragEnd();
        GameObject? flown = null;
        for (int i = 0; i < 400 && (flown == null || !flown.GetComponent<Arrow>()!.HasStopped); i++)
        {
            bed.Tick();
            flown ??= panel.arrow;
        }
        Assert.NotNull(flown);
        var arrow = flown!.GetComponent<Arrow>()!;
        Assert.True(arrow.HasStopped, "the arrow never came down");
        Assert.InRange(arrow.transform.Position.X, predicted - 0.5f, predicted + 0.5f);
        Assert.True(path.dots.TrueForAll(d => !d.Enabled), "the arc stays after the shot");
    }

    // Steps the arc finely until it falls below the archer's feet.
    private static float LandingX(Vector2 spawn, Vector2 velocity, float gravity, float feet)
    {
        for (float t = 0f; t < 10f; t += 0.0005f)
        {
            var at = ArcherPredictedArrowPath.PositionAt(t, spawn, velocity, gravity);
            if (at.Y < feet) return at.X;
        }
        throw new InvalidOperationException("the arc never comes down");
    }

    [Fact]
    public void The_dots_start_a_fraction_of_a_second_into_the_flight_and_slide_out_each_second()
    {
        var path = new ArcherPredictedArrowPath();
        Assert.Equal(0.025f, path.DotTime(0, 7.25f), 4);
        Assert.Equal(0.925f, path.DotTime(9, 7.25f), 4);
        // with no draw power every dot stacks on the spawn point
        Assert.Equal(new Vector2(1f, 2f), path.DotPosition(3, 4f, new Vector2(1f, 2f), Vector2.Zero, 0f));
    }

    [Fact]
    public void A_double_tap_on_the_view_gives_the_archer_back_but_two_quick_shots_do_not()
    {
        var (bed, _, panel) = Controlled();
        using var _ = bed;
        panel.PointerUpOnArcherView(wasDrag: true);
        bed.Tick(5);
        panel.PointerUpOnArcherView(wasDrag: true);
        Assert.NotNull(bed.Ui.UnitSelected);

        panel.PointerUpOnArcherView(wasDrag: false);
        bed.Tick(5);
        panel.PointerUpOnArcherView(wasDrag: false);
        Assert.Null(bed.Ui.UnitSelected);
    }

    [Fact]
    public void The_camera_follows_the_arrow_while_the_arrow_camera_button_is_held()
    {
        var (bed, archer, panel) = Controlled();
        using var _ = bed;
        var start = new Vector2(640f, 360f);
        panel.OnBeginDrag(start);
        panel.OnDrag(start + new Vector2(-256f, 120f));
        bed.Tick(60);
        panel.OnDragEnd();
        for (int i = 0; i < 60 && panel.arrow == null; i++) bed.Tick();
        Assert.NotNull(panel.arrow);
        bed.Tick();
        Assert.True(panel.arrowCam!.ActiveSelf);

        panel.OnArrowCamPointer(true);
        Assert.Same(panel.arrow, panel.ArrowToFollow());
        bed.Tick(40);
        Assert.True(bed.CameraX > archer.transform.Position.X + 3f, $"camera at {bed.CameraX}, archer at {archer.transform.Position.X}");
        panel.OnArrowCamPointer(false);
        Assert.Null(panel.ArrowToFollow());
    }
}
