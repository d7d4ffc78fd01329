using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.Rendering;

namespace Brimvale.Tests.Rendering;

// The host's window size is global state; these tests read it and never change it.
public sealed class CameraTests : IDisposable
{
    private readonly Runtime _rt = new(seed: 1);
    public void Dispose() => _rt.Dispose();

    private static Camera MakeCamera(float x, float y, float size)
    {
        var go = new GameObject("camera");
        go.Transform.Position = new Vector3(x, y, -10f);
        var c = go.AddComponent<Camera>();
        c.OrthographicSize = size;
        return c;
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f)] // the camera's own point is the screen centre
    [InlineData(1f, 0f, 1f, 0f)] // world x right is screen x right
    [InlineData(0f, 1f, 0f, -1f)] // world y up is screen y up (pixels count downward)
    [InlineData(-3.5f, -2.25f, -3.5f, 2.25f)]
    public void World_and_screen_positions_convert_both_ways(float dx, float dy, float sx, float sy)
    {
        var cam = MakeCamera(2f, 1f, 5f);
        float ppu = Screen.Height / 10f;
        var centre = new Vector2(Screen.Width / 2f, Screen.Height / 2f);
        var world = new Vector3(2f + dx, 1f + dy, 7f);

        var screen = cam.WorldToScreen(world);
        Assert.Equal(centre.X + sx * ppu, screen.X, 3);
        Assert.Equal(centre.Y + sy * ppu, screen.Y, 3);

        var back = cam.ScreenToWorld(screen);
        Assert.Equal(world.X, back.X, 3);
        Assert.Equal(world.Y, back.Y, 3);
        Assert.Equal(0f, back.Z);
    }

    [Fact]
    public void The_view_is_twice_the_orthographic_size_high_and_as_wide_as_the_window_shape()
    {
        var cam = MakeCamera(10f, -1f, 5.4f);
        Assert.Equal(10.8f, cam.ViewHeight, 4);
        Assert.Equal(10.8f * Screen.Width / Screen.Height, cam.ViewWidth, 4);
        var view = cam.ViewRect;
        Assert.Equal(10f - cam.ViewWidth / 2f, view.XMin, 4);
        Assert.Equal(-1f + 5.4f, view.YMax, 4);
        // the top-left pixel is the view's top-left corner
        var corner = cam.ScreenToWorld(Vector2.Zero);
        Assert.Equal(view.XMin, corner.X, 3);
        Assert.Equal(view.YMax, corner.Y, 3);
    }

    [Fact]
    public void A_zero_size_camera_keeps_its_conversions_finite()
    {
        var cam = MakeCamera(0f, 0f, 0f);
        var p = cam.ScreenToWorld(new Vector2(3f, 4f));
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y));
        Assert.True(float.IsFinite(cam.PixelsPerUnit));
    }
}
