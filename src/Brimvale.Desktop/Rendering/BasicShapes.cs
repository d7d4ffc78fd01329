using System.Numerics;
using Brimvale.Engine.Rendering;
using RColor = Raylib_cs.Color;

namespace Brimvale.Desktop.Rendering;

/// <summary>The plain geometric shapes: each fills its box.</summary>
internal static class BasicShapes
{
    public static void RegisterAll(ShapeLibrary library)
    {
        library.Register(SpriteShapes.Rect, Rect);
        library.Register(SpriteShapes.RoundRect, RoundRect);
        library.Register(SpriteShapes.Circle, Ellipse);
        library.Register(SpriteShapes.Ellipse, Ellipse);
        library.Register(SpriteShapes.Triangle, Triangle);
        library.Register(SpriteShapes.Capsule, Capsule);
        library.Register(SpriteShapes.Gradient, Gradient);
        library.Register(SpriteShapes.Glow, Glow);
        library.Register(SpriteShapes.Star, Star);
    }

    private static void Rect(in ShapeCanvas c, RColor main, RColor secondary) => c.Rect(0f, 0f, 1f, 1f, main);

    private static void Ellipse(in ShapeCanvas c, RColor main, RColor secondary) =>
        c.Ellipse(new Vector2(0.5f, 0.5f), 0.5f, 0.5f, main);

    private static void Triangle(in ShapeCanvas c, RColor main, RColor secondary) =>
        c.Tri(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 1f), main);

    // Corners a quarter of the shorter side, so the rounding looks the same on long and short boxes.
    private static void RoundRect(in ShapeCanvas c, RColor main, RColor secondary) => Rounded(c, main, 0.25f);

    private static void Capsule(in ShapeCanvas c, RColor main, RColor secondary) => Rounded(c, main, 0.5f);

    private static void Rounded(in ShapeCanvas c, RColor main, float share)
    {
        var w = c.WorldSize;
        float r = MathF.Min(MathF.Abs(w.X), MathF.Abs(w.Y)) * share;
        float rx = w.X == 0f ? 0f : r / MathF.Abs(w.X);
        float ry = w.Y == 0f ? 0f : r / MathF.Abs(w.Y);
        // in the figures' run, one smoothed piece; else (into a picture, or turned unevenly) as a polygon
        if (Draw2D.RoundBox(c, rx, ry, main)) return;
        c.RoundRect(0f, 0f, 1f, 1f, rx, ry, main);
    }

    private static void Gradient(in ShapeCanvas c, RColor main, RColor secondary) =>
        c.RectVertical(0f, 0f, 1f, 1f, Tone.IsClear(secondary) ? Tone.Shade(main, 0.7f) : secondary, main);

    // Brightest in the middle and falling off smoothly; enough rings that no band shows.
    private static void Glow(in ShapeCanvas c, RColor main, RColor secondary)
    {
        const int Rings = 10;
        var centre = new Vector2(0.5f, 0.5f);
        // in the figures' run, one soft disc worked out for each pixel; else (into a picture) as rings
        if (Draw2D.Glow(c.Map(0f, 0f), c.Map(1f, 0f), c.Map(1f, 1f), c.Map(0f, 1f), main)) return;
        float inner = 0.5f / Rings;
        // every ring as many segments as the outermost, so each meets the next corner to corner
        int n = c.SegmentsFor(0.5f);
        c.Ellipse(centre, inner, inner, main, Tone.Fade(main, GlowAlpha(inner)), n);
        for (int i = 1; i < Rings; i++)
        {
            float r0 = 0.5f * i / Rings, r1 = 0.5f * (i + 1) / Rings;
            c.Ring(centre, r0, r0, r1, r1, Tone.Fade(main, GlowAlpha(r0)), Tone.Fade(main, GlowAlpha(r1)), n);
        }
    }

    // Ten triangles fanned from the centre; a rim is the same star a little larger behind it.
    private static void Star(in ShapeCanvas c, RColor main, RColor secondary)
    {
        var centre = new Vector2(0.5f, 0.5f);
        if (!Tone.IsClear(secondary)) StarFan(c, centre, 0.5f, secondary);
        StarFan(c, centre, Tone.IsClear(secondary) ? 0.5f : 0.4f, main);
    }

    private static void StarFan(in ShapeCanvas c, Vector2 centre, float outer, RColor color)
    {
        float inner = outer * 0.45f;
        for (int k = 0; k < 10; k++)
        {
            float a0 = MathF.PI / 2f + k * MathF.PI / 5f, a1 = a0 + MathF.PI / 5f;
            float r0 = k % 2 == 0 ? outer : inner, r1 = k % 2 == 0 ? inner : outer;
            c.Tri(centre, centre + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * r0, centre + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * r1, color);
        }
    }

    private static float GlowAlpha(float r) => MathF.Pow(1f - r / 0.5f, 2.4f);
}
