using System.Numerics;
using Brimvale.Engine.Rendering;
using RColor = Raylib_cs.Color;

namespace Brimvale.Desktop.Rendering;

/// <summary>
/// An army's buildings, drawn facing right (mirror them for the army on the right): the wall at its end of
/// the field and its statue. The main colour is the stone, the secondary the army's colour (banner, sash,
/// cape); without one they are left bare.
/// </summary>
internal static class StructureShapes
{
    public static void RegisterAll(ShapeLibrary library)
    {
        library.Register(SpriteShapes.Wall, Wall);
        library.Register(SpriteShapes.Statue, Statue);
    }

    /// <summary>A crenellated stone wall with coursed blocks, an arrow slit and the army's banner.</summary>
    private static void Wall(in ShapeCanvas c, RColor stone, RColor army)
    {
        var g = c.Grid(30f, 44f);
        var dark = Tone.Shade(stone, 0.78f);
        var darkest = Tone.Shade(stone, 0.55f);
        var light = Tone.Shade(stone, 1.12f);

        g.Rect(3f, 0f, 27f, 34f, stone);
        // the right face turns away from the light
        g.RectHorizontal(20f, 0f, 27f, 34f, stone, dark);
        g.Rect(3f, 0f, 4.4f, 34f, light);

        // coursed blocks: mortar lines with staggered joints
        for (int row = 0; row < 8; row++)
        {
            float y = 3.6f + row * 3.9f;
            g.Rect(3f, y, 27f, y + 0.45f, dark);
            float offset = row % 2 == 0 ? 0f : 3.5f;
            for (float x = 6f + offset; x < 26f; x += 7f)
                g.Rect(x, y - 3.45f, x + 0.45f, y, dark);
        }

        // corbelled walkway and merlons
        g.Rect(3f, 31.6f, 27f, 34f, darkest);
        g.Rect(1f, 34f, 29f, 37.2f, stone);
        g.Rect(1f, 34f, 29f, 34.7f, dark);
        for (int i = 0; i < 3; i++)
        {
            float x = 1f + i * 10.6f;
            g.Rect(x, 37.2f, x + 6.4f, 43.5f, stone);
            g.Rect(x + 4.6f, 37.2f, x + 6.4f, 43.5f, dark);
            g.Rect(x, 43f, x + 6.4f, 43.5f, light);
        }

        g.Rect(0f, 0f, 30f, 2.6f, dark);
        g.Rect(0f, 2.2f, 30f, 2.6f, darkest);

        // arrow slit
        g.Rect(19.2f, 17f, 20.8f, 24f, darkest);
        g.Circle(new Vector2(20f, 24f), 0.8f, darkest);

        if (Tone.IsClear(army)) return;
        var fold = Tone.Shade(army, 0.78f);
        g.Rect(6.8f, 31.2f, 14.2f, 32.2f, darkest);
        Span<Vector2> banner = [new(7.5f, 31.2f), new(13.5f, 31.2f), new(13.5f, 16f), new(10.5f, 18.6f), new(7.5f, 16f)];
        g.Poly(banner, army);
        g.Rect(11.7f, 18f, 13.5f, 31.2f, fold);
        g.Circle(new Vector2(10.5f, 26f), 1.6f, Tone.Shade(army, 1.35f));
    }

    /// <summary>
    /// The army's monument: a giant stone warrior in a crested helmet, spear upright and round shield at
    /// his side, on a stepped plinth, wearing the army's cape and sash. Faces right.
    /// </summary>
    private static void Statue(in ShapeCanvas c, RColor stone, RColor army)
    {
        var g = c.Grid(40f, 80f);
        var dark = Tone.Shade(stone, 0.74f);
        var darkest = Tone.Shade(stone, 0.5f);
        var light = Tone.Shade(stone, 1.12f);
        bool hasArmy = !Tone.IsClear(army);
        var cloth = hasArmy ? army : dark;
        var clothDark = Tone.Shade(cloth, 0.7f);

        // plinth
        g.Rect(0f, 0f, 40f, 4.2f, dark);
        g.Rect(0f, 3.6f, 40f, 4.2f, darkest);
        g.Rect(4f, 4.2f, 36f, 14f, stone);
        g.RectHorizontal(27f, 4.2f, 36f, 14f, stone, dark);
        g.Rect(9f, 6.4f, 27f, 11.8f, dark);
        g.Rect(9f, 11.2f, 27f, 11.8f, darkest);
        g.Circle(new Vector2(18f, 9.1f), 2.1f, cloth);
        g.Rect(2f, 14f, 38f, 17f, light);
        g.Rect(2f, 14f, 38f, 14.6f, dark);

        // cape, behind the whole figure
        Span<Vector2> cape = [new(17f, 59f), new(22.5f, 58.5f), new(18f, 27f), new(4.5f, 30.5f)];
        g.Poly(cape, clothDark);
        Span<Vector2> fold = [new(17f, 59f), new(15.5f, 55f), new(9f, 29.4f), new(4.5f, 30.5f)];
        g.Poly(fold, cloth);

        // far arm and round shield
        Limb(g, new Vector2(19.5f, 56f), new Vector2(12.5f, 49f), 3.6f, dark, darkest);
        g.Ellipse(new Vector2(10f, 45.5f), 7.6f, 9.2f, darkest);
        g.Ellipse(new Vector2(10f, 45.5f), 6.6f, 8.2f, dark);
        g.Ellipse(new Vector2(9.4f, 46.2f), 4.6f, 5.9f, stone);
        g.Circle(new Vector2(10f, 45.5f), 1.9f, light);

        // legs planted wide, torso, head
        Limb(g, new Vector2(20f, 40f), new Vector2(14.5f, 29f), 4.2f, stone, darkest);
        Limb(g, new Vector2(14.5f, 29f), new Vector2(11.5f, 18.6f), 4f, stone, darkest);
        Limb(g, new Vector2(20f, 40f), new Vector2(25.5f, 29f), 4.2f, stone, darkest);
        Limb(g, new Vector2(25.5f, 29f), new Vector2(28.5f, 18.6f), 4f, stone, darkest);
        g.RoundRect(7.4f, 17f, 14.6f, 19.6f, 1.2f, 1.2f, darkest);
        g.RoundRect(26.2f, 17f, 33.4f, 19.6f, 1.2f, 1.2f, darkest);
        Limb(g, new Vector2(20f, 40f), new Vector2(20f, 58f), 4.8f, stone, darkest);
        if (hasArmy) g.Bar(new Vector2(22.4f, 57.5f), new Vector2(17.8f, 42f), 2.6f, army);
        var head = new Vector2(20.5f, 64.5f);
        g.Circle(head, 5.9f, darkest);
        g.Circle(head, 5.2f, stone);
        // helmet over the crown and the back of the head, leaving the face; crest hugging it
        g.Sector(head, 5.25f, 5.25f, 0.3f, MathF.PI + 0.75f, dark);
        g.Bar(new Vector2(25.4f, 66.4f), new Vector2(19f, 67.4f), 0.9f, darkest);
        Crest(g, head, 6.4f, 2.6f, cloth);
        g.Circle(new Vector2(23.2f, 63.2f), 1.1f, light);

        // spear arm raised, spear held upright
        Limb(g, new Vector2(20.5f, 56f), new Vector2(26.8f, 50f), 3.6f, stone, darkest);
        Limb(g, new Vector2(26.8f, 50f), new Vector2(30.5f, 56.5f), 3.4f, stone, darkest);
        g.Limb(new Vector2(30.5f, 18f), new Vector2(30.5f, 73f), 2f, darkest);
        g.Limb(new Vector2(30.5f, 18f), new Vector2(30.5f, 73f), 1.1f, dark);
        g.Tri(new Vector2(28.5f, 72.4f), new Vector2(32.5f, 72.4f), new Vector2(30.5f, 79.6f), darkest);
        g.Tri(new Vector2(29.5f, 73.3f), new Vector2(31.5f, 73.3f), new Vector2(30.5f, 78.2f), light);
        g.Circle(new Vector2(30.5f, 56.5f), 2.3f, stone);
    }

    // A plume riding the top of the helmet from brow to nape, thickest over the crown.
    private static void Crest(in ShapeCanvas g, Vector2 head, float radius, float height, RColor color)
    {
        const int Steps = 14;
        const float From = 0.45f, To = MathF.PI - 0.05f;
        Vector2 At(float a, float r) => head + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        float prevA = From;
        for (int i = 1; i <= Steps; i++)
        {
            float a = From + (To - From) * i / Steps;
            float t0 = (float)(i - 1) / Steps, t1 = (float)i / Steps;
            float h0 = height * MathF.Sin(MathF.PI * MathF.Pow(t0, 0.8f)), h1 = height * MathF.Sin(MathF.PI * MathF.Pow(t1, 0.8f));
            g.Quad(At(prevA, radius - 0.6f), At(prevA, radius + h0), At(a, radius + h1), At(a, radius - 0.6f), color);
            prevA = a;
        }
    }

    // A limb with a dark outline, so the figure reads against the sky.
    private static void Limb(in ShapeCanvas g, Vector2 a, Vector2 b, float width, RColor fill, RColor outline)
    {
        g.Limb(a, b, width + 1.1f, outline);
        g.Limb(a, b, width, fill);
    }
}
