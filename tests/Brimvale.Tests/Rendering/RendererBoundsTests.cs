using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.Rendering;

namespace Brimvale.Tests.Rendering;

public sealed class RendererBoundsTests : IDisposable
{
    private readonly Runtime _rt = new(seed: 1);
    public void Dispose() => _rt.Dispose();

    [Theory]
    // pivot, flip, object scale, rotation → expected min and max
    [InlineData(0.5f, 0.5f, false, 1f, 0f, -1f, -0.5f, 1f, 0.5f)]
    [InlineData(0.5f, 0f, false, 1f, 0f, -1f, 0f, 1f, 1f)]
    [InlineData(0f, 0f, false, 1f, 0f, 0f, 0f, 2f, 1f)]
    [InlineData(0f, 0f, true, 1f, 0f, -2f, 0f, 0f, 1f)] // flipped about the pivot
    [InlineData(0f, 0f, false, -1f, 0f, -2f, 0f, 0f, 1f)] // mirrored by scale, the same way
    [InlineData(0.5f, 0.5f, false, 1f, 90f, -0.5f, -1f, 0.5f, 1f)]
    public void A_sprite_box_follows_pivot_flip_scale_and_rotation(float px, float py, bool flip, float scaleX, float rotation,
        float minX, float minY, float maxX, float maxY)
    {
        var go = new GameObject("s");
        go.Transform.Position = new Vector3(10f, 20f, 3f);
        go.Transform.LocalScale = new Vector3(scaleX, 1f, 1f);
        go.Transform.LocalRotation = rotation;
        var s = go.AddComponent<SpriteRenderer>();
        s.Size = new Vector2(2f, 1f);
        s.Pivot = new Vector2(px, py);
        s.FlipX = flip;

        var b = s.Bounds;
        Assert.Equal(10f + minX, b.Min.X, 3);
        Assert.Equal(20f + minY, b.Min.Y, 3);
        Assert.Equal(10f + maxX, b.Max.X, 3);
        Assert.Equal(20f + maxY, b.Max.Y, 3);
    }

    [Fact]
    public void A_local_line_moves_with_its_object_and_a_world_line_does_not()
    {
        var go = new GameObject("l");
        go.Transform.Position = new Vector3(5f, 0f, 0f);
        var line = go.AddComponent<LineRenderer>();
        line.Points.AddRange([new Vector3(0f, 0f, 0f), new Vector3(1f, 2f, 0f)]);
        line.Width = 0.2f;

        Assert.Equal(-0.1f, line.Bounds.Min.X, 4);
        line.UseWorldSpace = false;
        Assert.Equal(new Vector3(6f, 2f, 0f), line.WorldPoint(1));
        Assert.Equal(4.9f, line.Bounds.Min.X, 4);
        Assert.Equal(2.1f, line.Bounds.Max.Y, 4);
    }
}
