using System.Numerics;
using Brimvale.Engine.Rendering;
using RColor = Raylib_cs.Color;

namespace Brimvale.Desktop.Rendering;

/// <summary>
/// Landscape shapes. Each is shaded from its main colour; the secondary colour, where given, is the
/// bottom of a hill, the underside of a cloud, the trunk of a tree.
/// </summary>
internal static class SceneryShapes
{
    public static void RegisterAll(ShapeLibrary library)
    {
        library.Register(SpriteShapes.Hill, Hill);
        library.Register(SpriteShapes.Cloud, Cloud);
        library.Register(SpriteShapes.Tree, Tree);
        library.Register(SpriteShapes.Pine, Pine);
        library.Register(SpriteShapes.Rock, Rock);
        library.Register(SpriteShapes.Tuft, Tuft);
    }

    private static RColor Or(RColor secondary, RColor fallback) => Tone.IsClear(secondary) ? fallback : secondary;

    /// <summary>A rounded rise filling its box, with a gentle shoulder so rows of hills do not look stamped.</summary>
    private static void Hill(in ShapeCanvas c, RColor main, RColor secondary)
    {
        // a hill is a gentle curve: a segment every dozen pixels or so is as smooth as one every few
        int n = Math.Clamp(c.SegmentsFor(0.5f) / 2, 12, 32);
        var pts = ShapeCanvas.Points(n + 1);
        for (int i = 0; i <= n; i++)
        {
            float x = (float)i / n;
            float s = MathF.Sin(MathF.PI * x);
            float y = 0.88f * MathF.Pow(s, 0.75f) + 0.12f * MathF.Sin(3f * MathF.PI * x) * s;
            pts[i] = new Vector2(x, MathF.Max(y, 0f));
        }
        c.Ridge(pts, 0f, 1f, Or(secondary, Tone.Shade(main, 0.82f)), main);
    }

    /// <summary>A cumulus of round puffs on a flat base; the secondary colour shades its underside.</summary>
    private static void Cloud(in ShapeCanvas c, RColor main, RColor secondary)
    {
        var g = c.Grid(44f, 20f);
        var under = Or(secondary, Tone.Mix(main, new RColor((byte)150, (byte)170, (byte)205, main.A), 0.35f));
        Puffs(g, under, -1.4f);
        Puffs(g, main, 0f);
    }

    private static void Puffs(in ShapeCanvas g, RColor color, float dy)
    {
        g.Circle(new Vector2(8f, 6f + dy), 5.5f, color);
        g.Circle(new Vector2(16f, 10f + dy), 8f, color);
        g.Circle(new Vector2(26f, 11.5f + dy), 8.5f, color);
        g.Circle(new Vector2(35f, 7.5f + dy), 6f, color);
        g.RoundRect(3f, 1.5f + dy, 41f, 8f + dy, 3f, 3f, color);
    }

    /// <summary>A broad-leaved tree: trunk and a crown of three clumps, darker on the side away from the light.</summary>
    private static void Tree(in ShapeCanvas c, RColor main, RColor secondary)
    {
        var g = c.Grid(20f, 28f);
        var trunk = Or(secondary, new RColor((byte)96, (byte)70, (byte)52, main.A));
        g.Quad(new Vector2(8.6f, 0f), new Vector2(11.4f, 0f), new Vector2(10.8f, 12f), new Vector2(9.2f, 12f), trunk);
        var dark = Tone.Shade(main, 0.8f);
        var light = Tone.Shade(main, 1.1f);
        g.Circle(new Vector2(6.5f, 13.5f), 5.5f, dark);
        g.Circle(new Vector2(13.5f, 14f), 6f, dark);
        g.Circle(new Vector2(10f, 19.5f), 7.5f, main);
        g.Circle(new Vector2(6.5f, 14.5f), 4.6f, main);
        g.Circle(new Vector2(14f, 15f), 4.8f, main);
        g.Circle(new Vector2(11.5f, 22f), 3.6f, light);
    }

    /// <summary>A conifer of three stacked tiers.</summary>
    private static void Pine(in ShapeCanvas c, RColor main, RColor secondary)
    {
        var g = c.Grid(16f, 30f);
        var trunk = Or(secondary, new RColor((byte)90, (byte)64, (byte)48, main.A));
        g.Rect(7f, 0f, 9f, 6f, trunk);
        var dark = Tone.Shade(main, 0.82f);
        Tier(g, 4f, 8f, 0f, 16f, dark, main);
        Tier(g, 11f, 7f, 1.5f, 14.5f, dark, main);
        Tier(g, 18f, 7f, 3.2f, 12.8f, dark, main);
    }

    // Left half shaded, right half lit, meeting under the tip.
    private static void Tier(in ShapeCanvas g, float y0, float height, float x0, float x1, RColor shade, RColor lit)
    {
        var tip = new Vector2(8f, y0 + height + 5f);
        g.Tri(new Vector2(x0, y0), new Vector2(8f, y0 - 0.6f), tip, shade);
        g.Tri(new Vector2(8f, y0 - 0.6f), new Vector2(x1, y0), tip, lit);
    }

    /// <summary>A weathered stone with a lit top face.</summary>
    private static void Rock(in ShapeCanvas c, RColor main, RColor secondary)
    {
        var g = c.Grid(20f, 12f);
        var dark = Or(secondary, Tone.Shade(main, 0.72f));
        Span<Vector2> body =
        [
            new(0.5f, 0f), new(19.5f, 0f), new(18.5f, 5.5f), new(14f, 11f), new(7f, 12f), new(2.5f, 8f),
        ];
        g.Poly(body, dark);
        Span<Vector2> face = [new(3.5f, 7.6f), new(7.4f, 11f), new(13.6f, 10f), new(16.5f, 6.5f), new(9f, 6f)];
        g.Poly(face, main);
    }

    /// <summary>A tuft of grass blades fanning up from the ground.</summary>
    private static void Tuft(in ShapeCanvas c, RColor main, RColor secondary)
    {
        var g = c.Grid(20f, 10f);
        var dark = Or(secondary, Tone.Shade(main, 0.75f));
        Blade(g, 4f, 2.2f, 1f, 6f, dark);
        Blade(g, 16f, 2.2f, 19f, 6.5f, dark);
        Blade(g, 7f, 2.4f, 4.5f, 9f, main);
        Blade(g, 13f, 2.4f, 15.5f, 9.5f, main);
        Blade(g, 10f, 2.6f, 10.5f, 10f, Tone.Shade(main, 1.08f));
    }

    private static void Blade(in ShapeCanvas g, float baseX, float width, float tipX, float tipY, RColor color) =>
        g.Tri(new Vector2(baseX - width / 2f, 0f), new Vector2(baseX + width / 2f, 0f), new Vector2(tipX, tipY), color);
}
