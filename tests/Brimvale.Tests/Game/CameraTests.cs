using System.Numerics;
using Brimvale.Game;
using Brimvale.Game.Entities;

namespace Brimvale.Tests.Game;

[Collection(BattleStaticsCollection.Name)]
public sealed class CameraTests
{
    // 1280x720 with an orthographic size of 7.5: the view is 26.667 units wide.
    private const float W = 2f * GameScene.OrthographicSize * 1280f / 720f;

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
    [InlineData(BattlefieldPresenter.BattlefieldTop, 0.76f, 228)]
    [InlineData(BattlefieldPresenter.BattlefieldBottom, 1.14f, 477)]
    [InlineData(-2.5f, 0.79344f, 250)]
    [InlineData(BattlefieldPresenter.BattlefieldTop + 2.4923f, 0.38f, -21)] // above the band: smaller still, not clamped
    public void A_unit_is_scaled_and_ordered_by_its_depth(float y, float scale, int order)
    {
        Assert.Equal(scale, BattlefieldPresenter.BattlefieldScale(y), 4);
        Assert.Equal(order, RenderLayer.LayerOrder(y));
    }

    [Theory]
    [InlineData(-30f, 30f, -100f, -30f + W / 2f)]
    [InlineData(-30f, 30f, 100f, 30f - W / 2f)]
    [InlineData(-30f, 30f, 3f, 3f)]
    [InlineData(-10f, 10f, 7f, 0f)] // narrower than the view: centred whatever is asked
    [InlineData(-10f, 10f, -7f, 0f)]
    [InlineData(-5f, 15f, -50f, 5f)]
    [InlineData(-30f, 30f, float.NaN, 0f)] // a broken target puts the camera in the middle rather than nowhere
    public void The_camera_never_leaves_its_bounds_and_the_scroll_view_follows(float left, float right, float asked, float expected)
    {
        using var bed = new SelectionBed(left, right);
        bed.GameCamera.SetCameraPosition(asked, 1f);

        Assert.Equal(expected, bed.CameraX, 3);
        float n = bed.GameCamera.backgroundScrollRect!.HorizontalNormalizedPosition;
        Assert.InRange(n, 0f, 1f);
        bed.Tick(3); // the scroll view's change comes back through the drag handler and must agree
        Assert.Equal(expected, bed.CameraX, 3);
    }

    [Fact]
    public void The_battle_opens_at_the_players_end_and_moves_there_again_when_the_level_moves_the_edges()
    {
        using var bed = new SelectionBed(-30f, 30f, start: false);
        Assert.Equal(-30f + W / 2f, bed.CameraX, 3);

        bed.SetField(-40f, 40f);

        Assert.Equal(-40f + W / 2f, bed.CameraX, 3);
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
            Assert.InRange(bed.CameraX, -30f + W / 2f - 1e-3f, 30f - W / 2f + 1e-3f);
        }

        bed.Drag(new Vector2(100f, 300f), new Vector2(1200f, 300f), 5);
        bed.Tick(60);
        Assert.Equal(-30f + W / 2f, bed.CameraX, 3);
    }

    [Fact]
    public void On_a_field_narrower_than_the_view_a_drag_leaves_the_camera_centred()
    {
        using var bed = new SelectionBed(-6f, 10f);
        Assert.Equal(2f, bed.CameraX, 3);

        bed.Drag(new Vector2(1000f, 300f), new Vector2(200f, 300f), 10);
        bed.Tick(30);

        Assert.Equal(2f, bed.CameraX, 3);
        Assert.False(float.IsNaN(bed.GameCamera.backgroundScrollRect!.HorizontalNormalizedPosition));
    }

    [Fact]
    public void A_wider_view_keeps_the_camera_within_the_new_bounds()
    {
        using var bed = new SelectionBed(-30f, 30f);
        bed.GameCamera.SetCameraPosition(100f, 1f);

        bed.Camera.OrthographicSize = 10f; // 35.556 units wide
        bed.Tick();

        Assert.Equal(30f - 10f * 1280f / 720f, bed.CameraX, 3);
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
