using System.Numerics;
using Brimvale.Engine;
using Brimvale.Game;
using Brimvale.Game.Entities;

namespace Brimvale.Tests.Game;

[Collection(BattleStaticsCollection.Name)]
public sealed class CameraTests
{
    // 1280x720 with an orthographic size of 7.5: the view is 26.667 units wide.
    private const float W = 2f * GameScene.OrthographicSize * 1280f / 720f;

    // The share of the screen's width, from the left, that the stance column leaves to the field.
    private const float Clear = (1280f - Brimvale.UserInterface.HudLayout.BoundaryRightInset) / 1280f;
    private const float G = GameCamera.GarrisonRoom;

    // The camera's range in a battle whose screen edges stand at left and right: each end of the field,
    // with its garrison's room, may come to its side of the display's boundary.
    private static float Lo(float left) => left - G + W / 2f;
    private static float Hi(float right) => right + G - W * (Clear - 0.5f);

    [Theory]
    [InlineData(-30f, 30f, 26f, -17f, 17f)]
    [InlineData(-18f, 18f, 36f, 0f, 0f)] // exactly as wide as the view: no room to pan
    [InlineData(-10f, 10f, 26f, 0f, 0f)] // narrower than the view: the field's centre
    [InlineData(-5f, 15f, 30f, 5f, 5f)]
    [InlineData(-30f, 30f, float.NaN, 0f, 0f)]
    [InlineData(float.NaN, 30f, 26f, 0f, 0f)]
    public void Bounds_span_the_field_less_the_view_and_shrink_to_the_centre_when_it_does_not_fit(float left, float right,
        float screenWidth, float min, float max)
    {
        var b = GameCamera.MakeBounds(left, right, screenWidth);
        Assert.Equal(min, b.Min.X, 4);
        Assert.Equal(max, b.Max.X, 4);
        Assert.True(b.Min.X <= b.Max.X);
    }

    [Theory]
    [InlineData(-30f, 30f, 26f, 0f, 1f, -17f, 17f)]
    [InlineData(-30f, 30f, 20f, 0.1f, 0.8f, -22f, 24f)]  // a panel on each side: each end may come to its panel
    [InlineData(-10f, 10f, 20f, 0f, 0.5f, 0f, 10f)]      // only the left half clear: the right end may reach the middle
    [InlineData(-5f, 5f, 20f, 0f, 0.8f, 2f, 2f)]   // too narrow for the clear part: the middle of what is left
    [InlineData(-30f, 30f, 20f, 0.8f, 0.2f, -20f, 20f)]  // a boundary turned inside out counts as none
    public void Bounds_let_each_end_of_the_field_come_to_its_side_of_the_part_of_the_screen_left_clear(float left, float right,
        float screenWidth, float from, float to, float min, float max)
    {
        var b = GameCamera.MakeBounds(left, right, screenWidth, from, to);
        Assert.Equal(min, b.Min.X, 4);
        Assert.Equal(max, b.Max.X, 4);
    }

    [Theory]
    [InlineData(BattlefieldPresenter.BattlefieldTop, 0.76f, 228)]
    [InlineData(BattlefieldPresenter.BattlefieldBottom, 1.14f, 477)]
    [InlineData(-2.5f, 0.79344f, 250)]
    [InlineData(BattlefieldPresenter.BattlefieldTop + 2.4923f, 0.38f, -21)] // above the band: smaller still, not clamped
    public void A_unit_is_scaled_and_ordered_by_its_depth(float y, float scale, int order)
    {
        Assert.Equal(scale, BattlefieldPresenter.BattlefieldScale(y), 4);
        Assert.Equal(order, RenderLayer.LayerOrder(y));
    }

    public enum Expect { Lo, Hi, Asked, Middle }

    [Theory]
    [InlineData(-30f, 30f, -100f, Expect.Lo)]
    [InlineData(-30f, 30f, 100f, Expect.Hi)]
    [InlineData(-30f, 30f, 3f, Expect.Asked)]
    [InlineData(-8f, 8f, 7f, Expect.Middle)] // too narrow to pan: the middle of the range whatever is asked
    [InlineData(-8f, 8f, -7f, Expect.Middle)]
    [InlineData(-10f, 15f, -50f, Expect.Lo)]
    [InlineData(-30f, 30f, float.NaN, Expect.Middle)] // a broken target puts the camera in the middle rather than nowhere
    public void The_camera_never_leaves_its_bounds_and_the_scroll_view_follows(float left, float right, float asked, Expect expect)
    {
        using var bed = new SelectionBed(left, right);
        bed.GameCamera.SetCameraPosition(asked, 1f);

        float lo = Lo(left), hi = Hi(right);
        float expected = expect switch
        {
            Expect.Lo => lo,
            Expect.Hi => hi,
            Expect.Asked => asked,
            _ => (lo + hi) / 2f,
        };
        Assert.Equal(expected, bed.CameraX, 3);
        float n = bed.GameCamera.backgroundScrollRect!.HorizontalNormalizedPosition;
        Assert.InRange(n, 0f, 1f);
        bed.Tick(3); // the scroll view's change comes back through the drag handler and must agree
        Assert.Equal(expected, bed.CameraX, 3);
    }

    [Theory]
    [InlineData(KeyCode.RightArrow, 1f)]
    [InlineData(KeyCode.LeftArrow, -1f)]
    public void The_arrow_keys_pan_the_battlefield_up_to_its_ends(KeyCode key, float way)
    {
        using var bed = new SelectionBed(-30f, 30f);
        bed.GameCamera.SetCameraPosition(0f, 1f);
        bed.Runtime.Input.SetKey(key, true);
        bed.Tick(6);
        Assert.True(bed.CameraX * way > 1f, $"the camera stood at {bed.CameraX} after a tenth of a second");
        bed.Tick(240);
        Assert.Equal(way > 0f ? Hi(30f) : Lo(-30f), bed.CameraX, 3);
        bed.Runtime.Input.SetKey(key, false);
    }

    [Fact]
    public void At_either_end_both_the_statue_and_the_garrison_stand_in_the_part_of_the_screen_the_panels_leave_clear()
    {
        Brimvale.Engine.Screen.Width = 1280;
        Brimvale.Engine.Screen.Height = 720;
        using var bed = new BattleSceneFixture();
        LevelLoader.SetLevelToLoad("Level1", null);
        bed.Runtime.SceneManager.LoadScene(GameScene.Name);
        bed.Tick(3);
        var camera = Brimvale.Engine.Rendering.Camera.Main!;
        var boundary = Brimvale.UserInterface.Hud.Instance!.BoundaryScreenRect()!.Value;
        foreach (var team in new[] { bed.Controller.FriendlyTeam, bed.Controller.EnemyTeam })
        {
            bed.Controller.GameCamera!.SetCameraPosition(team.direction * -100f, 1f);
            bed.Tick();
            var statue = camera.WorldToScreen(team.statue!.transform.Position);
            var garrison = camera.WorldToScreen(team.GetGarrisonPosition());
            var wall = camera.WorldToScreen(team.wall.Transform.Position);
            foreach (var (what, at) in new[] { ("statue", statue), ("wall", wall), ("garrison", garrison) })
                Assert.True(at.X >= boundary.X && at.X <= boundary.X + boundary.Width,
                    $"the {(team.direction > 0 ? "friendly" : "enemy")} {what} is at x {at.X}, outside {boundary.X}..{boundary.X + boundary.Width}");
        }
    }

    [Fact]
    public void The_battle_opens_at_the_players_end_and_moves_there_again_when_the_level_moves_the_edges()
    {
        using var bed = new SelectionBed(-30f, 30f, start: false);
        Assert.Equal(Lo(-30f), bed.CameraX, 3);

        bed.SetField(-40f, 40f);

        Assert.Equal(Lo(-40f), bed.CameraX, 3);
    }

    [Fact]
    public void Dragging_the_field_pans_the_camera_the_other_way_and_the_glide_stops_at_the_end()
    {
        using var bed = new SelectionBed(-30f, 30f);
        float start = bed.CameraX;

        bed.Drag(new Vector2(1000f, 300f), new Vector2(400f, 300f), 20);

        // the world follows the pointer: 600 pixels left less the drag threshold, at 48 pixels a unit
        Assert.InRange(bed.CameraX - start, 11.5f, 13f);
        for (int i = 0; i < 120; i++)
        {
            bed.Tick();
            Assert.InRange(bed.CameraX, Lo(-30f) - 1e-3f, Hi(30f) + 1e-3f);
        }

        bed.Drag(new Vector2(100f, 300f), new Vector2(1200f, 300f), 5);
        bed.Tick(60);
        Assert.Equal(Lo(-30f), bed.CameraX, 3);
    }

    [Fact]
    public void On_a_field_narrower_than_the_view_a_drag_leaves_the_camera_centred()
    {
        using var bed = new SelectionBed(-6f, 8f);
        float middle = (Lo(-6f) + Hi(8f)) / 2f;
        Assert.Equal(middle, bed.CameraX, 3);

        bed.Drag(new Vector2(1000f, 300f), new Vector2(200f, 300f), 10);
        bed.Tick(30);

        Assert.Equal(middle, bed.CameraX, 3);
        Assert.False(float.IsNaN(bed.GameCamera.backgroundScrollRect!.HorizontalNormalizedPosition));
    }

    [Fact]
    public void A_wider_view_keeps_the_camera_within_the_new_bounds()
    {
        using var bed = new SelectionBed(-30f, 30f);
        bed.GameCamera.SetCameraPosition(100f, 1f);

        bed.Camera.OrthographicSize = 10f; // 35.556 units wide
        bed.Tick();

        Assert.Equal(30f + G - 2f * 10f * 1280f / 720f * (Clear - 0.5f), bed.CameraX, 3);
    }

    [Theory]
    [InlineData(Unit.Type.ARCHER, 1f, 2.2f)] // facing the enemy: the view looks ahead of the shot
    [InlineData(Unit.Type.ARCHER, -1f, 0f)]
    [InlineData(Unit.Type.HACKLOR, 1f, 0f)]
    public void The_camera_follows_the_controlled_unit_ahead_of_an_archer_facing_the_enemy(Unit.Type type, float facing, float ahead)
    {
        using var bed = new SelectionBed(-30f, 30f);
        var u = bed.Build(4f, type: type, facing: facing);
        bed.Ui.UnitSelected = u;

        bed.Ui.UpdateCamera(true);
        Assert.Equal(4f + ahead, bed.CameraX, 3);

        // an ordinary frame closes 0.06 of the gap, and a drag does not take the camera away from the unit
        bed.GameCamera.SetCameraPosition(-6f, 1f);
        float gap = u.transform.Position.X + ahead - bed.CameraX;
        bed.Drag(new Vector2(1000f, 200f), new Vector2(300f, 200f), 30);
        Assert.True(MathF.Abs(u.transform.Position.X + ahead - bed.CameraX) < gap * 0.5f);
    }
}
