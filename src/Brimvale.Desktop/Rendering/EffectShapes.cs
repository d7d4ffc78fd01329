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
            library.Register(SpriteShapes.BloodSplat + (k + 1), (in ShapeCanvas c, RColor m, RColor s) => Splat(c, m, k, false));
            library.Register(SpriteShapes.BigBloodSplat + (k + 1), (in ShapeCanvas c, RColor m, RColor s) => Splat(c, m, k, true));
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
        Pool(g, Slot(variant, big, middle: false), PoolOutline(variant, big, middle: false, centre, rx, ry), rim);
        Pool(g, Slot(variant, big, middle: true), PoolOutline(variant, big, middle: true, centre, rx * 0.55f, ry * 0.55f), middle);
        foreach (var d in Drops[variant])
        {
            float scale = big ? 1.25f : 1f;
            g.Ellipse(new Vector2(d.X, d.Y), d.Z * scale * 1.6f, d.Z * scale, rim);
        }
        // a thin streak from the pool towards the farthest drop: the blood was thrown that way
        var far = Drops[variant][0];
        g.Tri(centre + new Vector2(rx * 0.6f, -0.25f), centre + new Vector2(rx * 0.6f, 0.25f), new Vector2(far.X, far.Y), rim);
    }

    private const int PoolCorners = 18;

    // PERF: each picture's pools in its grid, worked out once: hundreds of splats are drawn each frame, and a
    // pool's outline in the grid depends only on which splat it is
    private static readonly Vector2[]?[] PoolOutlines = new Vector2[Lobes.Length * 4][];

    // The outline of a pool round centre (radii rx, ry) wobbling as the variant's lobes say, first corner repeated last.
    private static int Slot(int variant, bool big, bool middle) => variant * 4 + (big ? 2 : 0) + (middle ? 1 : 0);

    private static Vector2[] PoolOutline(int variant, bool big, bool middle, Vector2 centre, float rx, float ry)
    {
        int slot = Slot(variant, big, middle);
        if (PoolOutlines[slot] is { } known) return known;
        var (a3, p3, a5, p5) = Lobes[variant];
        var outline = new Vector2[PoolCorners + 1];
        for (int i = 0; i <= PoolCorners; i++)
        {
            float t = i * MathF.Tau / PoolCorners;
            float r = 1f + a3 * MathF.Sin(3f * t + p3) + a5 * MathF.Sin(5f * t + p5);
            outline[i] = centre + new Vector2(MathF.Cos(t) * rx * r, MathF.Sin(t) * ry * r);
        }
        PoolOutlines[slot] = outline;
        return outline;
    }

    // PERF: each outline's triangles, cut once (see PoolTriangles)
    private static readonly int[]?[] PoolCuts = new int[Lobes.Length * 4][];

    // The pool's outline cut into triangles of its own corners: 16 flat triangles filling the pixels a fan of
    // 18 from the middle would, each corner placed on screen once.
    private static void Pool(in ShapeCanvas g, int slot, Vector2[] outline, RColor colour)
    {
        // the last corner closes the outline; the first stands for it
        var corners = outline.AsSpan(0, PoolCorners);
        var cut = PoolCuts[slot] ??= PolygonTriangles.Of(corners);
        Span<Vector2> onScreen = stackalloc Vector2[PoolCorners];
        for (int i = 0; i < corners.Length; i++) onScreen[i] = g.Map(corners[i]);
        for (int k = 0; k + 2 < cut.Length; k += 3)
            Draw2D.Triangle(onScreen[cut[k]], onScreen[cut[k + 1]], onScreen[cut[k + 2]], colour);
        // counted as the fan it stands for, so what is costly stays so
        Draw2D.Counted(PoolCorners - cut.Length / 3);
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
