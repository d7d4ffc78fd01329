/*
 * Checks the world-space boxes that sprite and line renderers report as Bounds. Each test places
 * an object, sets the renderer's size or points, and compares the box with values worked out
 * separately: by hand for simple sprites and lines, and by placing each corner through the
 * transform for a nested sprite. The runtime in _rt has to be alive while objects are made, and is
 * disposed after each test.
 */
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
        // Expected values are relative to the object at (10, 20): pivot (0.5, 0) on a 2 by 1
        // sprite gives x -1 to 1 and y 0 to 1, so the world box runs from (9, 20) to (11, 21).
        // Three decimals leave room for rounding in the turned case.
        Assert.Equal(10f + minX, b.Min.X, 3);
        Assert.Equal(20f + minY, b.Min.Y, 3);
        Assert.Equal(10f + maxX, b.Max.X, 3);
        Assert.Equal(20f + maxY, b.Max.Y, 3);
    }

    // Nested, moved, scaled and turned, mirrored by a parent's negative x scale (and by the sprite's own flip).
    [Theory]
    [InlineData(17.3f, -131f, 0.9f, false)]
    [InlineData(0f, 33f, -0.9f, true)]
    public void A_sprite_box_is_bit_for_bit_the_span_of_its_four_corners_placed_one_by_one(float rootTurn, float leafTurn,
        float midScaleX, bool flip)
    {
        var root = new GameObject("root").Transform;
        var mid = new GameObject("mid").Transform;
        var leaf = new GameObject("leaf");
        mid.SetParent(root, keepWorld: false);
        leaf.Transform.SetParent(mid, keepWorld: false);
        root.LocalPosition = new Vector3(3.1f, -0.7f, 2f);
        mid.LocalPosition = new Vector3(0.33f, 1.9f, 0.5f);
        mid.LocalScale = new Vector3(midScaleX, 1.1f, 0.8f);
        leaf.Transform.LocalPosition = new Vector3(-0.21f, 0.07f, -0.3f);
        root.LocalRotation = rootTurn;
        leaf.Transform.LocalRotation = leafTurn;
        var s = leaf.AddComponent<SpriteRenderer>();
        s.Size = new Vector2(1.37f, 2.9f);
        s.Pivot = new Vector2(0.3f, 0.1f);
        s.FlipX = flip;

        // The sprite's rectangle round its pivot before placing: x from -0.411 to 0.959 and y from
        // -0.29 to 2.61.
        float x0 = -s.Pivot.X * s.Size.X, x1 = (1f - s.Pivot.X) * s.Size.X;
        float y0 = -s.Pivot.Y * s.Size.Y, y1 = (1f - s.Pivot.Y) * s.Size.Y;
        // Flipping negates both ends and swaps them, so x0 stays the smaller: -0.959 to 0.411.
        if (flip) (x0, x1) = (-x1, -x0);
        var t = leaf.Transform;
        // After turning and mirroring, any of the four corners can be the outermost, so all are
        // placed before taking the span.
        Vector3 a = t.TransformPoint(new Vector3(x0, y0, 0f)), b = t.TransformPoint(new Vector3(x1, y0, 0f));
        Vector3 c = t.TransformPoint(new Vector3(x0, y1, 0f)), d = t.TransformPoint(new Vector3(x1, y1, 0f));
        var expected = Bounds.FromMinMax(Vector3.Min(Vector3.Min(a, b), Vector3.Min(c, d)), Vector3.Max(Vector3.Max(a, b), Vector3.Max(c, d)));

        var box = s.Bounds;
        // Comparing bits allows no rounding difference and tells 0 from -0, so even reordering the
        // arithmetic behind Bounds can fail here.
        Assert.Equal(Bits(expected.Min), Bits(box.Min));
        Assert.Equal(Bits(expected.Max), Bits(box.Max));
    }

    private static (int, int, int) Bits(Vector3 v) =>
        (BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y), BitConverter.SingleToInt32Bits(v.Z));

    [Fact]
    public void A_local_line_moves_with_its_object_and_a_world_line_does_not()
    {
        var go = new GameObject("l");
        go.Transform.Position = new Vector3(5f, 0f, 0f);
        var line = go.AddComponent<LineRenderer>();
        line.Points.AddRange([new Vector3(0f, 0f, 0f), new Vector3(1f, 2f, 0f)]);
        line.Width = 0.2f;

        // In world space the object's x of 5 is ignored: the leftmost point, 0, less half the
        // width of 0.2.
        Assert.Equal(-0.1f, line.Bounds.Min.X, 4);
        line.UseWorldSpace = false;
        Assert.Equal(new Vector3(6f, 2f, 0f), line.WorldPoint(1));
        // Now the object's position is added first: 5 + 0 - 0.1 = 4.9, while the top is 2 + 0.1 =
        // 2.1.
        Assert.Equal(4.9f, line.Bounds.Min.X, 4);
        Assert.Equal(2.1f, line.Bounds.Max.Y, 4);
    }
}
