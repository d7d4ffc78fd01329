/*
 * Paints small icons out of simple shapes placed in a unit box with y pointing up. Draw is the way
 * in: it derives two shades from the given colour, tries the turned arrow first, then matches the
 * name, and hands what is left to UiSpellIcons. Within an icon the order of calls is the layering,
 * since later shapes cover earlier ones. Shield, Star and Arrow place their points through the
 * ShapeCanvas, while Arc maps its own points and passes them straight to Draw2D. Nothing is kept
 * between calls.
 */
using System.Numerics;
using RColor = Raylib_cs.Color;

namespace Brimvale.Desktop.Rendering;

/// <summary>
/// The interface's drawn icons, named after "icon:" in an image's shape: pause, play, gold, population,
/// shield, sword, castle, spell, star, gem, close, check, plus and arrow (pointing right, to be turned); the
/// unit kinds' pickaxe, bow, spearshield, staff and club; and lock, music, sound, restart, clock and exit.
/// Each fills its box in the image's colour with a darker and a lighter shade of it.
/// </summary>
internal static class UiIcons
{
    /// <summary>Draws the icon into <paramref name="c"/>'s unit box; false for a name it does not know.</summary>
    public static bool Draw(ReadOnlySpan<char> name, in ShapeCanvas c, RColor color)
    {
        // Shade leaves the alpha alone, so a faded icon keeps one alpha in all three tones. A
        // channel of 200 becomes 120 here and 219 in the lighter tone, which goes 35% of the way
        // to white.
        var dark = Tone.Shade(color, 0.6f);
        var light = Tone.Shade(color, 1.35f);
        // The text after the six characters of the prefix must be a whole number, sign allowed:
        // "arrow:-90" points down. If it does not parse, the name goes on to the switch, matches
        // no case there and ends up with UiSpellIcons.
        if (name.StartsWith("arrow:", StringComparison.Ordinal)
            && int.TryParse(name[6..], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int degrees))
        {
            Arrow(c, degrees, color, dark);
            return true;
        }
        // A span matched against constant strings compares by exact characters, so names are
        // case-sensitive and no string is allocated.
        switch (name)
        {
            case "pause":
                c.Rect(0.22f, 0.15f, 0.42f, 0.85f, color);
                c.Rect(0.58f, 0.15f, 0.78f, 0.85f, color);
                return true;
            case "play":
                c.Tri(new(0.25f, 0.12f), new(0.25f, 0.88f), new(0.88f, 0.5f), color);
                return true;
            case "gold":
                c.Circle(new(0.5f, 0.5f), 0.46f, dark);
                // The smaller disc leaves 0.46 - 0.39 = 0.07 of the dark one showing as the coin's
                // rim.
                c.Circle(new(0.5f, 0.5f), 0.39f, color);
                c.Ring(new(0.5f, 0.5f), 0.24f, 0.24f, 0.3f, 0.3f, dark, dark);
                c.Circle(new(0.42f, 0.6f), 0.07f, light);
                return true;
            case "population":
                c.Circle(new(0.5f, 0.7f), 0.19f, color);
                // Half an ellipse, flat side down, makes the shoulders; its top at 0.48 stays just
                // under the head, which ends at 0.51.
                c.Sector(new(0.5f, 0.08f), 0.38f, 0.4f, 0f, MathF.PI, color);
                return true;
            case "shield":
                Shield(c, 1f, color);
                Shield(c, 0.62f, light);
                return true;
            case "sword":
                c.Bar(new(0.3f, 0.3f), new(0.8f, 0.8f), 0.13f, light);
                c.Tri(new(0.75f, 0.85f), new(0.85f, 0.75f), new(0.93f, 0.93f), light);
                // The guard crosses the blade at (0.3, 0.3), its own midpoint, and must follow the
                // blade to cover its lower end.
                c.Bar(new(0.17f, 0.43f), new(0.43f, 0.17f), 0.09f, color);
                c.Bar(new(0.3f, 0.3f), new(0.12f, 0.12f), 0.08f, dark);
                c.Circle(new(0.1f, 0.1f), 0.07f, color);
                return true;
            case "castle":
                c.Rect(0.15f, 0.08f, 0.85f, 0.66f, color);
                c.Rect(0.15f, 0.66f, 0.31f, 0.84f, color);
                c.Rect(0.42f, 0.66f, 0.58f, 0.84f, color);
                c.Rect(0.69f, 0.66f, 0.85f, 0.84f, color);
                c.Rect(0.4f, 0.08f, 0.6f, 0.32f, dark);
                // The radius equals half the gate's width and the centre sits on its top edge,
                // which rounds the gate into an arch.
                c.Circle(new(0.5f, 0.32f), 0.1f, dark);
                return true;
            case "spell":
                Star(c, new(0.45f, 0.45f), 0.4f, 0.17f, color);
                c.Circle(new(0.82f, 0.8f), 0.07f, light);
                c.Circle(new(0.68f, 0.92f), 0.04f, light);
                c.Circle(new(0.92f, 0.64f), 0.04f, light);
                return true;
            case "crown":
                c.Rect(0.14f, 0.18f, 0.86f, 0.36f, color);
                // The spikes start at 0.34, a little below the band's top at 0.36, so no seam
                // shows between them.
                c.Tri(new(0.14f, 0.34f), new(0.14f, 0.8f), new(0.36f, 0.34f), color);
                c.Tri(new(0.32f, 0.34f), new(0.5f, 0.88f), new(0.68f, 0.34f), color);
                c.Tri(new(0.64f, 0.34f), new(0.86f, 0.8f), new(0.86f, 0.34f), color);
                c.Circle(new(0.5f, 0.27f), 0.06f, dark);
                return true;
            case "star":
                Star(c, new(0.5f, 0.48f), 0.47f, 0.2f, color);
                return true;
            case "gem":
                c.Poly([new(0.5f, 0.05f), new(0.92f, 0.62f), new(0.75f, 0.88f), new(0.25f, 0.88f), new(0.08f, 0.62f)], color);
                // The two facets reuse corners of the outline above, so moving one of those
                // corners means moving it here too.
                c.Tri(new(0.25f, 0.88f), new(0.08f, 0.62f), new(0.5f, 0.62f), light);
                c.Tri(new(0.5f, 0.05f), new(0.5f, 0.62f), new(0.92f, 0.62f), dark);
                return true;
            case "close":
                c.Bar(new(0.2f, 0.2f), new(0.8f, 0.8f), 0.16f, color);
                c.Bar(new(0.2f, 0.8f), new(0.8f, 0.2f), 0.16f, color);
                return true;
            case "check":
                c.Limb(new(0.16f, 0.5f), new(0.4f, 0.24f), 0.14f, color);
                c.Limb(new(0.4f, 0.24f), new(0.86f, 0.8f), 0.14f, color);
                return true;
            case "plus":
                c.Rect(0.42f, 0.15f, 0.58f, 0.85f, color);
                c.Rect(0.15f, 0.42f, 0.85f, 0.58f, color);
                return true;
            case "arrow":
                // The shaft runs 0.05 into the head to hide the join. Unlike "arrow:0", whose tip
                // is the box's middle, this arrow spans the whole width.
                c.Bar(new(0.04f, 0.5f), new(0.6f, 0.5f), 0.22f, color);
                c.Tri(new(0.55f, 0.88f), new(0.55f, 0.12f), new(0.98f, 0.5f), color);
                return true;
            case "pickaxe":
                c.Limb(new(0.14f, 0.1f), new(0.6f, 0.72f), 0.11f, color);
                // The grip lies along the handle and is wider than it (0.13 against 0.11), so it
                // wraps both edges.
                c.Bar(new(0.19f, 0.17f), new(0.27f, 0.28f), 0.13f, dark);
                // the head: a crescent across the handle's top, both points bent back towards the grip
                c.Tri(new(0.2f, 0.88f), new(0.67f, 0.82f), new(0.59f, 0.69f), color);
                c.Tri(new(0.67f, 0.82f), new(0.88f, 0.38f), new(0.59f, 0.69f), color);
                return true;
            case "bow":
                Arc(c, new(0.22f, 0.5f), 0.46f, 0.1f, -1.13f, 1.13f, color);
                // The string's ends are the arc's ends: 0.22 + 0.46 * cos(1.13) = 0.416 and 0.5 +
                // 0.46 * sin(1.13) = 0.916. Change the arc and these must be worked out again.
                c.Bar(new(0.415f, 0.915f), new(0.26f, 0.5f), 0.035f, color);
                c.Bar(new(0.26f, 0.5f), new(0.415f, 0.085f), 0.035f, color);
                c.Bar(new(0.2f, 0.5f), new(0.84f, 0.5f), 0.06f, color);
                c.Tri(new(0.97f, 0.5f), new(0.8f, 0.61f), new(0.8f, 0.39f), color);
                // The fletching is notched at the back, so it is split along the shaft into two
                // triangles.
                c.Tri(new(0.3f, 0.5f), new(0.14f, 0.63f), new(0.2f, 0.5f), color);
                c.Tri(new(0.3f, 0.5f), new(0.2f, 0.5f), new(0.14f, 0.37f), color);
                return true;
            case "spearshield":
                c.Bar(new(0.1f, 0.08f), new(0.8f, 0.82f), 0.075f, color);
                c.Tri(new(0.95f, 0.97f), new(0.745f, 0.875f), new(0.855f, 0.765f), color);
                // The shield comes after the spear to hide its middle; the dark rim parts the two,
                // which share a colour.
                c.Circle(new(0.42f, 0.42f), 0.34f, dark);
                c.Circle(new(0.42f, 0.42f), 0.27f, color);
                c.Circle(new(0.42f, 0.42f), 0.08f, dark);
                return true;
            case "staff":
                c.Limb(new(0.24f, 0.06f), new(0.56f, 0.72f), 0.085f, color);
                c.Ring(new(0.6f, 0.8f), 0.15f, 0.15f, 0.2f, 0.2f, dark, dark);
                // The orb stops 0.01 short of the ring's inner radius and covers the handle's
                // upper end.
                c.Circle(new(0.6f, 0.8f), 0.14f, color);
                Star(c, new(0.86f, 0.5f), 0.12f, 0.045f, color);
                Star(c, new(0.24f, 0.84f), 0.09f, 0.035f, color);
                return true;
            case "club":
                c.Poly([new(0.1f, 0.2f), new(0.2f, 0.08f), new(0.84f, 0.6f), new(0.62f, 0.86f)], color);
                c.Circle(new(0.75f, 0.76f), 0.18f, color);
                c.Circle(new(0.71f, 0.82f), 0.04f, dark);
                c.Circle(new(0.82f, 0.7f), 0.035f, dark);
                c.Circle(new(0.62f, 0.67f), 0.035f, dark);
                c.Bar(new(0.12f, 0.24f), new(0.25f, 0.12f), 0.05f, dark);
                return true;
            case "lock":
                Arc(c, new(0.5f, 0.56f), 0.2f, 0.1f, 0f, MathF.PI, color);
                // The legs continue the shackle: a band of 0.1 at radius 0.2 about x = 0.5 ends at
                // 0.25 to 0.35 and 0.65 to 0.75. They overlap the arc slightly at the top and run
                // under the body at the bottom.
                c.Rect(0.25f, 0.45f, 0.35f, 0.57f, color);
                c.Rect(0.65f, 0.45f, 0.75f, 0.57f, color);
                c.RoundRect(0.16f, 0.06f, 0.84f, 0.52f, 0.08f, 0.08f, color);
                c.Circle(new(0.5f, 0.34f), 0.07f, dark);
                c.Tri(new(0.5f, 0.34f), new(0.43f, 0.15f), new(0.57f, 0.15f), dark);
                return true;
            case "music":
                c.Ellipse(new(0.29f, 0.2f), 0.14f, 0.1f, color);
                c.Ellipse(new(0.74f, 0.28f), 0.14f, 0.1f, color);
                // Each stem is flush with the right side of its note: 0.395 + 0.035 = 0.43 = 0.29
                // + 0.14. The beam below spans the stems' outer edges, 0.36 to 0.88.
                c.Bar(new(0.395f, 0.22f), new(0.395f, 0.8f), 0.07f, color);
                c.Bar(new(0.845f, 0.3f), new(0.845f, 0.88f), 0.07f, color);
                c.Quad(new(0.36f, 0.7f), new(0.88f, 0.78f), new(0.88f, 0.93f), new(0.36f, 0.85f), color);
                return true;
            case "sound":
                c.Rect(0.06f, 0.36f, 0.26f, 0.64f, color);
                c.Quad(new(0.24f, 0.36f), new(0.48f, 0.13f), new(0.48f, 0.87f), new(0.24f, 0.64f), color);
                Arc(c, new(0.5f, 0.5f), 0.2f, 0.075f, -0.9f, 0.9f, color);
                Arc(c, new(0.5f, 0.5f), 0.37f, 0.075f, -0.95f, 0.95f, color);
                return true;
            case "restart":
                // a counter-clockwise sweep from the top left round to the top right, ending in its point
                Arc(c, new(0.5f, 0.5f), 0.32f, 0.13f, 1.75f, 7.0f, color);
                // The arc stops at 7.0 radians, about 41 degrees past a full turn, near (0.74,
                // 0.71). That is close to the middle of this triangle's base, and the tip at
                // (0.64, 0.85) carries on along the direction of travel.
                c.Tri(new(0.64f, 0.85f), new(0.88f, 0.8f), new(0.62f, 0.6f), color);
                return true;
            case "clock":
                c.Circle(new(0.5f, 0.5f), 0.46f, color);
                c.Circle(new(0.5f, 0.5f), 0.36f, light);
                c.Bar(new(0.5f, 0.5f), new(0.5f, 0.8f), 0.09f, dark);
                c.Bar(new(0.5f, 0.5f), new(0.72f, 0.42f), 0.09f, dark);
                // The hub goes last to cover the place where the hands meet.
                c.Circle(new(0.5f, 0.5f), 0.06f, dark);
                return true;
            case "exit":
                c.Bar(new(0.14f, 0.05f), new(0.14f, 0.95f), 0.1f, color);
                c.Bar(new(0.09f, 0.9f), new(0.52f, 0.9f), 0.1f, color);
                c.Bar(new(0.09f, 0.1f), new(0.52f, 0.1f), 0.1f, color);
                c.Bar(new(0.32f, 0.5f), new(0.72f, 0.5f), 0.15f, color);
                c.Tri(new(0.97f, 0.5f), new(0.68f, 0.77f), new(0.68f, 0.23f), color);
                return true;
            default:
                // The result is passed on as it is, so a name counts as unknown only when the
                // spell icons refuse it too.
                return UiSpellIcons.Draw(name, c, color);
        }
    }

    /// <summary>A band of <paramref name="width"/> along a circle of radius <paramref name="r"/>, between two angles (radians, counter-clockwise from +x).</summary>
    private static void Arc(in ShapeCanvas c, Vector2 centre, float r, float width, float from, float to, RColor color)
    {
        float ri = r - width / 2f, ro = r + width / 2f;
        // The outer edge is the longer one, so it sets the number of segments. The absolute value
        // lets an arc run clockwise, with to below from.
        int n = c.SegmentsFor(ro, MathF.Abs(to - from));
        var (s0, c0) = MathF.SinCos(from);
        var pi = c.Map(centre + new Vector2(c0, s0) * ri);
        var po = c.Map(centre + new Vector2(c0, s0) * ro);
        for (int i = 1; i <= n; i++)
        {
            // Each angle is worked out from i, not added up, so rounding does not build up and the
            // last step lands on the end angle.
            var (s, co) = MathF.SinCos(from + (to - from) * i / n);
            var ni = c.Map(centre + new Vector2(co, s) * ri);
            var no = c.Map(centre + new Vector2(co, s) * ro);
            // The corners go round the segment's outline; swapping the last two would cross its
            // sides. The far edge becomes the next segment's near edge, which leaves no gaps.
            Draw2D.Quad(pi, po, no, ni, color);
            pi = ni;
            po = no;
        }
    }

    /// <summary>
    /// Draws the shield's outline scaled about a point near its middle, so a smaller copy sits
    /// inside a larger one with a border all round.
    /// </summary>
    private static void Shield(in ShapeCanvas c, float size, RColor color)
    {
        var centre = new Vector2(0.5f, 0.52f);
        // At size 0.62 the corner (0.14, 0.88) moves to about (0.277, 0.743); at size 1 the points
        // stay where they are.
        Vector2 P(float x, float y) => centre + (new Vector2(x, y) - centre) * size;
        c.Poly([P(0.14f, 0.88f), P(0.86f, 0.88f), P(0.86f, 0.52f), P(0.5f, 0.06f), P(0.14f, 0.52f)], color);
    }

    private static void Star(in ShapeCanvas c, Vector2 centre, float outer, float inner, RColor color)
    {
        // five points, fanned from the centre as ten triangles (the outline is not convex)
        var prev = centre + new Vector2(0f, outer);
        for (int i = 1; i <= 10; i++)
        {
            // Steps of 36 degrees counter-clockwise from the top: odd ones are notches at the
            // inner radius, even ones points at the outer. The tenth returns to the top and closes
            // the star.
            float angle = MathF.PI / 2f + i * MathF.PI / 5f;
            float r = (i & 1) == 1 ? inner : outer;
            var next = centre + new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r);
            c.Tri(centre, prev, next, color);
            prev = next;
        }
    }

    // A fat arrow whose tip is the box's middle, turned by degrees counter-clockwise from pointing right,
    // outlined in the darker tone so it reads on any background.
    private static void Arrow(in ShapeCanvas c, int degrees, RColor color, RColor dark)
    {
        // Any whole number of degrees works, negative or beyond 360, because sine and cosine
        // repeat.
        float a = degrees * MathF.PI / 180f;
        var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
        var side = new Vector2(-dir.Y, dir.X);
        var tip = new Vector2(0.5f, 0.5f);
        // The first pass lays down a larger dark arrow and the second covers all but its border,
        // so the order matters.
        for (int pass = 0; pass < 2; pass++)
        {
            float grow = pass == 0 ? 0.035f : 0f;
            var col = pass == 0 ? dark : color;
            var t = tip + dir * grow;
            // The head's base does not grow with the pass, so the outline shows at the tip and the
            // sides but not behind the head.
            var baseMid = tip - dir * 0.2f;
            c.Tri(t, baseMid + side * (0.16f + grow), baseMid - side * (0.16f + grow), col);
            // The shaft reaches 0.02 into the head to hide the join. Its dark tail ends 0.4875
            // from the middle, so the arrow stays inside the box at every angle.
            c.Bar(tip - dir * (0.47f + grow * 0.5f), baseMid + dir * 0.02f, 0.07f + grow, col);
        }
    }
}
