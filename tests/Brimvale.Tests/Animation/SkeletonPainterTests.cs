/*
 * Checks how a posed Skeleton is turned into flat screen primitives, without opening a window.
 * SkeletonPainter.Build takes the figure, a screen mapping and two colours and fills a
 * SkeletonDrawList, which the tests then inspect. The caller owns the list and clears it between
 * pictures; one test leaves two figures in it on purpose. Besides position and facing, the tests
 * guard triangle winding, minimum line width, tint and memory use.
 */
using System.Numerics;
using Brimvale.Desktop.Rendering;
using Brimvale.Engine;
using Brimvale.Engine.Animation;
using RColor = Raylib_cs.Color;

namespace Brimvale.Tests.Animation;

public class SkeletonPainterTests
{
    private static readonly RColor Blue = new(52, 110, 214, 255);

    /// <summary>
    /// World transforms are computed last, so that they include the flip.
    /// </summary>
    private static Skeleton Figure(string skin, bool flip = false)
    {
        var s = new Skeleton(SkeletonLibrary.Get("Humanoid")) { FlipX = flip };
        s.SetSkin(skin);
        s.UpdateWorldTransform();
        return s;
    }

    /// <summary>
    /// Measures the defining points only, without line widths or circle radii, so the drawn outline
    /// can reach slightly further. B counts for everything but circles, and C only for triangles
    /// and bent shapes, because unused points would distort the result. An empty list gives the
    /// inverted starting values.
    /// </summary>
    private static (float MinX, float MaxX, float MinY, float MaxY) Extent(SkeletonDrawList list)
    {
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        void Take(Vector2 v)
        {
            minX = MathF.Min(minX, v.X); maxX = MathF.Max(maxX, v.X);
            minY = MathF.Min(minY, v.Y); maxY = MathF.Max(maxY, v.Y);
        }
        foreach (var p in list.Items)
        {
            Take(p.A);
            if (p.Shape != SkeletonPrimitive.Kind.Circle) Take(p.B);
            if (p.Shape is SkeletonPrimitive.Kind.Triangle or SkeletonPrimitive.Kind.Bent) Take(p.C);
        }
        return (minX, maxX, minY, maxY);
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 1f)]
    [InlineData(false, -1f)]
    public void A_figure_stands_on_its_origin_upright_and_mirrors_by_facing(bool flip, float objectScaleX)
    {
        var list = new SkeletonDrawList();
        // One world unit is 100 pixels and the figure's origin lies at (200, 300).
        var map = new SkeletonScreenMapping(new Vector2(200f, 300f), 100f, objectScaleX);
        SkeletonPainter.Build(Figure("Pikeholt", flip), map, Blue, RColor.White, list);
        var (minX, maxX, minY, maxY) = Extent(list);

        // Feet at the origin's row, head about 1.6 units (160 px) above it: screen y runs down.
        Assert.InRange(maxY, 300f, 310f);
        Assert.InRange(300f - minY, 150f, 190f);
        // The spear's point leads on the facing side.
        bool facesLeft = flip ^ objectScaleX < 0f;
        // Both distances are measured from the origin's column. Flipping the skeleton and
        // mirroring the object cancel out, so facing is left only when exactly one of them
        // applies.
        float ahead = facesLeft ? 200f - minX : maxX - 200f;
        float behind = facesLeft ? maxX - 200f : 200f - minX;
        Assert.True(ahead > behind, $"ahead {ahead}, behind {behind}");
    }

    [Fact]
    public void Every_triangle_faces_the_viewer_even_on_a_mirrored_figure()
    {
        var list = new SkeletonDrawList();
        // The list is not cleared between passes, so the loop below checks the plain and the
        // mirrored figure together.
        foreach (var flip in new[] { false, true })
        {
            var s = Figure("Pikeholt", flip);
            s.SetAttachment("root", "StarEnemy");
            SkeletonPainter.Build(s, new SkeletonScreenMapping(new Vector2(100f, 100f), 60f), Blue, RColor.White, list);
        }
        int triangles = 0;
        foreach (var p in list.Items)
        {
            if (p.Shape != SkeletonPrimitive.Kind.Triangle) continue;
            triangles++;
            // Twice the signed area. With y running down, a negative value means counter-clockwise
            // on screen, the winding raylib draws: (0,0), (0,10), (10,0) gives -100. Mirroring
            // reverses the sign, so the painter has to swap points for a flipped figure. Zero is
            // accepted for a triangle without area.
            float cross = (p.B.X - p.A.X) * (p.C.Y - p.A.Y) - (p.B.Y - p.A.Y) * (p.C.X - p.A.X);
            Assert.True(cross <= 0f);
        }
        // Without this, a list that held no triangles would pass the loop above unchecked.
        Assert.True(triangles > 20);
    }

    [Fact]
    public void Tiny_figures_keep_lines_at_least_a_pixel_and_a_half_wide_and_a_tint_dims_everything()
    {
        var list = new SkeletonDrawList();
        // At 4 pixels per unit a figure of 1.6 units is only about 6 pixels tall, so its limbs
        // would be far thinner than a pixel if they were scaled plainly.
        SkeletonPainter.Build(Figure("Miner"), new SkeletonScreenMapping(new Vector2(10f, 10f), 4f), Blue, new RColor(255, 255, 255, 128), list);
        Assert.True(list.Count > 0);
        foreach (var p in list.Items)
        {
            if (p.Shape is SkeletonPrimitive.Kind.Line or SkeletonPrimitive.Kind.Bent) Assert.True(p.Size >= 1.6f);
            // A bent shape carries two widths, and the minimum applies to both.
            if (p.Shape == SkeletonPrimitive.Kind.Bent) Assert.True(p.Size2 >= 1.6f);
            // The body colour is opaque, so an alpha of at most 128 shows that the tint reached
            // every primitive.
            Assert.True(p.Colour.A <= 128);
        }
    }

    [Fact]
    public void An_empty_slot_draws_nothing_and_painting_again_allocates_nothing()
    {
        var list = new SkeletonDrawList();
        var s = Figure("Hacklor");
        var map = new SkeletonScreenMapping(new Vector2(50f, 50f), 40f, -0.8f, 0.8f);
        // Also warms up the list: it grows here to hold the figure with its sword, so the smaller
        // picture measured below fits without growing it again.
        SkeletonPainter.Build(s, map, Blue, RColor.White, list);
        int withSword = list.Count;
        list.Clear();
        s.SetAttachment("weapon", null);
        SkeletonPainter.Build(s, map, Blue, RColor.White, list);
        Assert.True(list.Count < withSword);

        // The fewest bytes of three windows: painting that allocates shows in every one of them, while a one-off of
        // the runtime's own (recompiling the loop as it warms) shows in one at most.
        long fewest = long.MaxValue;
        for (int window = 0; window < 3; window++)
        {
            // The counter belongs to this thread, so tests running at the same time on others do
            // not add to it.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++)
            {
                list.Clear();
                SkeletonPainter.Build(s, map, Blue, RColor.White, list);
            }
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, fewest);
    }
}
