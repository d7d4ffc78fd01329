using System.Numerics;
using Brimvale.Engine.Rendering;
using RColor = Raylib_cs.Color;

namespace Brimvale.Desktop.Rendering;

/// <summary>
/// Shapes of the battlefield effects: blood splats lying on the ground (an uneven pool with droplets thrown
/// towards +x, the blow's way; the object's x scale turns them), and small pieces for sparks, chips and the
/// galvanic zapper. The main colour is the shape's; splats darken it towards their middle, where blood lies
/// thickest.
/// </summary>
internal static class EffectShapes
{
    // lobes of each splat: (radius wobble of the 3rd and 5th harmonics, their phases)
    private static readonly (float A3, float P3, float A5, float P5)[] Lobes =
    [
        (0.16f, 0.3f, 0.10f, 1.9f),
        (0.22f, 2.1f, 0.07f, 0.4f),
        (0.12f, 4.0f, 0.14f, 2.8f),
    ];

    // droplets of each splat, in the splat's grid (0..10 across, 0..4 deep): x, y, radius
    private static readonly Vector3[][] Drops =
    [
        [new(7.6f, 2.5f, 0.42f), new(8.7f, 1.6f, 0.28f), new(9.5f, 2.3f, 0.2f), new(2.2f, 1.2f, 0.25f)],
        [new(7.9f, 1.4f, 0.38f), new(9.1f, 2.6f, 0.3f), new(1.6f, 2.8f, 0.22f)],
        [new(7.2f, 3.0f, 0.35f), new(8.4f, 2.1f, 0.4f), new(9.6f, 1.7f, 0.18f), new(2.6f, 3.2f, 0.2f), new(1.9f, 1.0f, 0.16f)],
    ];

    public static void RegisterAll(ShapeLibrary library)
    {
        for (int i = 0; i < Lobes.Length; i++)
        {
            int k = i;
            // PERF: a melee leaves a few hundred splats lying at once, all of one size and colour
            library.RegisterShared(SpriteShapes.BloodSplat + (k + 1), (in ShapeCanvas c, RColor m, RColor s) => Splat(c, m, k, false));
            library.RegisterShared(SpriteShapes.BigBloodSplat + (k + 1), (in ShapeCanvas c, RColor m, RColor s) => Splat(c, m, k, true));
        }
        library.Register(SpriteShapes.Spark, Spark);
        library.Register(SpriteShapes.Chip, Chip);
    }

    private static void Splat(in ShapeCanvas canvas, RColor main, int variant, bool big)
    {
        var g = canvas.Grid(10f, 4f);
        var centre = new Vector2(big ? 4.6f : 4.4f, 2f);
        float rx = big ? 3.6f : 3.0f, ry = 1.55f;
        var rim = main;
        var middle = Tone.Shade(main, 0.72f);
        // PERF: flat-coloured fans (the pool, then its darker middle over it) join the figures' one batch;
        // a triangle shaded from middle to rim would go through the drawing library's own, a few hundred
        // splats a melee.
        Pool(g, variant, big, middle: false, centre, rx, ry, rim);
        Pool(g, variant, big, middle: true, centre, rx * 0.55f, ry * 0.55f, middle);
        foreach (var d in Drops[variant])
        {
            float scale = big ? 1.25f : 1f;
            g.Ellipse(new Vector2(d.X, d.Y), d.Z * scale * 1.6f, d.Z * scale, rim);
        }
        // a thin streak from the pool towards the farthest drop: the blood was thrown that way
        var far = Drops[variant][0];
        g.Tri(centre + new Vector2(rx * 0.6f, -0.25f), centre + new Vector2(rx * 0.6f, 0.25f), new Vector2(far.X, far.Y), rim);
    }

    // Corners of a pool's outline by its radius in pixels: 18 from a radius of 13 pixels, down to 8 under about
    // 3, as for any curve (ShapeCanvas.SegmentsFor) but more of them for the lobes'
    // wobble. PERF: on a battlefield a small splat's pool is some 13 by 6 pixels and its middle half that; 18
    // corners there cost 32 triangles a splat for edges no eye can tell from the 17 of 12 and 9 corners (a
    // few hundred splats in a melee).
    private const int PoolCorners = 18, FewestPoolCorners = 8;

    private static int CornersFor(float pixelRadius) =>
        Math.Clamp((int)(MathF.Sqrt(MathF.Max(pixelRadius, 0f)) * 5f), FewestPoolCorners, PoolCorners);

    // PERF: each picture's pools in its grid, and their triangles, worked out once for each corner count:
    // hundreds of splats are drawn each frame, and a pool's outline in the grid depends only on which splat it
    // is and how many corners it has
    private static readonly Vector2[]?[] PoolOutlines = new Vector2[Lobes.Length * 4 * (PoolCorners + 1)][];
    private static readonly int[]?[] PoolCuts = new int[Lobes.Length * 4 * (PoolCorners + 1)][];

    // The pool round centre (radii rx, ry) wobbling as the variant's lobes say, as an outline of as many corners
    // as its size on screen asks, cut into triangles of its own corners (n - 2 flat triangles filling the pixels
    // a fan of n from the middle would), each corner placed on screen once.
    private static void Pool(in ShapeCanvas g, int variant, bool big, bool middle, Vector2 centre, float rx, float ry, RColor colour)
    {
        int n = CornersFor(MathF.Max(rx * g.AxisX.Length(), ry * g.AxisY.Length()));
        int slot = ((variant * 4) + (big ? 2 : 0) + (middle ? 1 : 0)) * (PoolCorners + 1) + n;
        var outline = PoolOutlines[slot] ??= PoolOutline(variant, n, centre, rx, ry);
        var cut = PoolCuts[slot] ??= PolygonTriangles.Of(outline);
        Span<Vector2> onScreen = stackalloc Vector2[PoolCorners];
        for (int i = 0; i < outline.Length; i++) onScreen[i] = g.Map(outline[i]);
        for (int k = 0; k + 2 < cut.Length; k += 3)
            Draw2D.Triangle(onScreen[cut[k]], onScreen[cut[k + 1]], onScreen[cut[k + 2]], colour);
        // counted as the fan it stands for, so what is costly stays so
        Draw2D.Counted(n - cut.Length / 3);
    }

    private static Vector2[] PoolOutline(int variant, int corners, Vector2 centre, float rx, float ry)
    {
        var (a3, p3, a5, p5) = Lobes[variant];
        var outline = new Vector2[corners];
        for (int i = 0; i < corners; i++)
        {
            float t = i * MathF.Tau / corners;
            float r = 1f + a3 * MathF.Sin(3f * t + p3) + a5 * MathF.Sin(5f * t + p5);
            outline[i] = centre + new Vector2(MathF.Cos(t) * rx * r, MathF.Sin(t) * ry * r);
        }
        return outline;
    }

    // A bright four-pointed glint.
    private static void Spark(in ShapeCanvas c, RColor main, RColor secondary)
    {
        var o = new Vector2(0.5f, 0.5f);
        var core = Tone.IsClear(secondary) ? new RColor((byte)255, (byte)255, (byte)255, main.A) : secondary;
        c.Tri(o, new Vector2(0.5f, 1f), new Vector2(0.62f, 0.5f), main);
        c.Tri(o, new Vector2(0.5f, 1f), new Vector2(0.38f, 0.5f), main);
        c.Tri(o, new Vector2(0.5f, 0f), new Vector2(0.62f, 0.5f), main);
        c.Tri(o, new Vector2(0.5f, 0f), new Vector2(0.38f, 0.5f), main);
        c.Tri(o, new Vector2(1f, 0.5f), new Vector2(0.5f, 0.62f), main);
        c.Tri(o, new Vector2(1f, 0.5f), new Vector2(0.5f, 0.38f), main);
        c.Tri(o, new Vector2(0f, 0.5f), new Vector2(0.5f, 0.62f), main);
        c.Tri(o, new Vector2(0f, 0.5f), new Vector2(0.5f, 0.38f), main);
        c.Ellipse(o, 0.12f, 0.12f, core);
    }

    // An angular chip of stone, lit from above.
    private static void Chip(in ShapeCanvas c, RColor main, RColor secondary)
    {
        c.Tri(new Vector2(0f, 0.3f), new Vector2(0.6f, 0f), new Vector2(1f, 0.55f), Tone.Shade(main, 0.7f));
        c.Tri(new Vector2(0f, 0.3f), new Vector2(1f, 0.55f), new Vector2(0.35f, 1f), main);
    }
}
