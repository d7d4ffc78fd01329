using System.Numerics;
using RColor = Raylib_cs.Color;

namespace Brimvale.Desktop.Rendering;

/// <summary>
/// The spell cards' drawn pictures, named after "icon:" like the other interface icons: rage (a flame),
/// madness (a spear over a burst), goldrush (coins with a bolt) and haste (an hourglass with speed lines).
/// Each fills its box in the image's colour with a darker and a lighter shade of it.
/// </summary>
internal static class UiSpellIcons
{
    /// <summary>Draws the picture into <paramref name="c"/>'s unit box; false for a name it does not know.</summary>
    public static bool Draw(ReadOnlySpan<char> name, in ShapeCanvas c, RColor color)
    {
        var dark = Tone.Shade(color, 0.6f);
        var light = Tone.Shade(color, 1.35f);
        switch (name)
        {
            case "rage":
                c.Circle(new(0.5f, 0.33f), 0.28f, color);
                c.Tri(new(0.23f, 0.38f), new(0.5f, 0.98f), new(0.77f, 0.38f), color);
                c.Tri(new(0.23f, 0.42f), new(0.27f, 0.78f), new(0.46f, 0.5f), color);
                c.Tri(new(0.77f, 0.42f), new(0.75f, 0.84f), new(0.54f, 0.5f), color);
                c.Circle(new(0.5f, 0.3f), 0.16f, dark);
                c.Tri(new(0.35f, 0.32f), new(0.5f, 0.7f), new(0.65f, 0.32f), dark);
                return true;
            case "madness":
                Burst(c, new(0.42f, 0.42f), 0.4f, 0.24f, 8, dark);
                c.Bar(new(0.1f, 0.1f), new(0.78f, 0.78f), 0.085f, color);
                c.Tri(new(0.96f, 0.96f), new(0.71f, 0.85f), new(0.85f, 0.71f), color);
                c.Bar(new(0.2f, 0.32f), new(0.32f, 0.2f), 0.07f, light);
                return true;
            case "goldrush":
                c.Circle(new(0.36f, 0.3f), 0.27f, dark);
                c.Circle(new(0.36f, 0.3f), 0.21f, color);
                c.Circle(new(0.3f, 0.36f), 0.05f, light);
                c.Circle(new(0.42f, 0.56f), 0.2f, dark);
                c.Circle(new(0.42f, 0.56f), 0.15f, color);
                c.Tri(new(0.78f, 0.98f), new(0.56f, 0.52f), new(0.78f, 0.56f), color);
                c.Tri(new(0.66f, 0.6f), new(0.9f, 0.6f), new(0.66f, 0.1f), color);
                return true;
            case "haste":
                c.Rect(0.3f, 0.86f, 0.86f, 0.95f, color);
                c.Rect(0.3f, 0.05f, 0.86f, 0.14f, color);
                c.Tri(new(0.35f, 0.86f), new(0.81f, 0.86f), new(0.58f, 0.5f), color);
                c.Tri(new(0.35f, 0.14f), new(0.81f, 0.14f), new(0.58f, 0.5f), color);
                c.Tri(new(0.45f, 0.8f), new(0.71f, 0.8f), new(0.58f, 0.6f), dark);
                c.Tri(new(0.42f, 0.14f), new(0.74f, 0.14f), new(0.58f, 0.34f), dark);
                c.Bar(new(0.04f, 0.66f), new(0.24f, 0.66f), 0.06f, color);
                c.Bar(new(0.0f, 0.5f), new(0.26f, 0.5f), 0.06f, color);
                c.Bar(new(0.04f, 0.34f), new(0.24f, 0.34f), 0.06f, color);
                return true;
            case "heal":
                c.Rect(0.38f, 0.1f, 0.62f, 0.9f, color);
                c.Rect(0.1f, 0.38f, 0.9f, 0.62f, color);
                c.Rect(0.44f, 0.16f, 0.56f, 0.84f, light);
                return true;
            case "storm":
                c.Circle(new(0.36f, 0.74f), 0.2f, dark);
                c.Circle(new(0.62f, 0.76f), 0.24f, dark);
                c.Rect(0.18f, 0.56f, 0.84f, 0.72f, dark);
                c.Tri(new(0.56f, 0.62f), new(0.3f, 0.32f), new(0.52f, 0.34f), color);
                c.Tri(new(0.44f, 0.4f), new(0.66f, 0.4f), new(0.36f, 0.02f), color);
                return true;
            case "turret":
                c.Rect(0.08f, 0.05f, 0.42f, 0.7f, dark);
                c.Circle(new(0.25f, 0.76f), 0.15f, color);
                c.Bar(new(0.3f, 0.76f), new(0.95f, 0.3f), 0.08f, light);
                c.Circle(new(0.92f, 0.3f), 0.08f, color);
                return true;
            default:
                return false;
        }
    }

    // A star of n points fanned from its centre (its outline is not convex).
    private static void Burst(in ShapeCanvas c, Vector2 centre, float outer, float inner, int points, RColor color)
    {
        var prev = centre + new Vector2(0f, outer);
        for (int i = 1; i <= 2 * points; i++)
        {
            float angle = MathF.PI / 2f + i * MathF.PI / points;
            float r = (i & 1) == 1 ? inner : outer;
            var next = centre + new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r);
            c.Tri(centre, prev, next, color);
            prev = next;
        }
    }
}
