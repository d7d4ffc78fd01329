using System.Numerics;
using RColor = Raylib_cs.Color;

namespace Brimvale.Desktop.Rendering;

/// <summary>
/// Turns a figure's drawing steps into triangles for the stroke shader (<see cref="ShapeShader"/>):
/// a stroke or a disc as the two triangles of its box, a bent stroke (a limb and the limb hanging from it) as its
/// box's two or one triangle round it, whichever is smaller, while that is not much larger than its two strokes'
/// own, a triangle as itself grown by the smoothing fringe. The shader works out the shape from coordinates that
/// vary linearly across the screen (the pixel's place in the stroke's own frame, or its barycentric coordinates),
/// so any triangles that cover a shape draw it exactly. A software renderer shades every block of pixels a
/// triangle touches, so a shape is drawn as its box's two triangles rather than one triangle round the box,
/// which would hold it in twice the box's area: a fifth fewer blocks of pixels shaded in a big melee, for a
/// third more triangles set up on the renderer's own thread.
/// </summary>
public static class StrokeGeometry
{
    /// <summary>Pixels a triangle reaches past its shape's edge: the shader's cover falls to nothing half a pixel out.</summary>
    public const float Fringe = 0.5f;

    // A sliver of a triangle would need to be blown up without bound to get a fringe; past this it gets less.
    private const float MaxTriangleGrowth = 8f;

    /// <summary>Writes the triangles of <paramref name="p"/> into <paramref name="into"/> (room for <see cref="MaxVertices"/>); returns the vertices written, 0, 3 or 6.</summary>
    // PERF: every figure's steps each frame; no allocation, no trigonometry.
    public static int Append(in SkeletonPrimitive p, Span<StrokeVertex> into) => p.Shape switch
    {
        SkeletonPrimitive.Kind.Line => Line(p.A, p.B, p.Size * 0.5f, p.Caps, p.Colour, into),
        SkeletonPrimitive.Kind.Circle => Disc(p.A, p.Size, p.Colour, into),
        SkeletonPrimitive.Kind.Triangle => Triangle(p.A, p.B, p.C, p.InnerEdges, p.Colour, into),
        SkeletonPrimitive.Kind.Bent => Bent(p, into),
        _ => 0,
    };

    /// <summary>
    /// Writes the two triangles (6 vertices) of a box with rounded corners into <paramref name="into"/>: its middle
    /// <paramref name="centre"/>, its sides along the unit axes <paramref name="alongX"/> and <paramref name="alongY"/>
    /// (at right angles), <paramref name="halfWidth"/> and <paramref name="halfHeight"/> pixels from the middle, its
    /// corners rounded by <paramref name="radius"/> (at most the smaller half side); returns 6.
    /// </summary>
    // The shader's round stroke, with a spine as wide as the shape's z: x and y in pixels from the middle, the
    // sides straight for half size less the radius in x (the half length) and in y (z), rounded by the radius past them.
    public static int RoundBox(Vector2 centre, Vector2 alongX, Vector2 alongY, float halfWidth, float halfHeight, float radius, RColor c,
        Span<StrokeVertex> into)
    {
        float x = halfWidth + Fringe, y = halfHeight + Fringe;
        float straightX = halfWidth - radius, straightY = halfHeight - radius;
        StrokeVertex Corner(float sx, float sy) =>
            new(centre + alongX * (sx * x) + alongY * (sy * y), new Vector3(sx * x, sy * y, straightY), ShapeShader.Capsule, straightX, radius, c);
        var a = Corner(-1f, -1f);
        var b = Corner(1f, 1f);
        into[0] = a;
        into[1] = Corner(1f, -1f);
        into[2] = b;
        into[3] = a;
        into[4] = b;
        into[5] = Corner(-1f, 1f);
        return 6;
    }

    private static int Disc(Vector2 centre, float radius, RColor c, Span<StrokeVertex> into)
    {
        if (!(radius > 0f) || !float.IsFinite(radius)) return 0;
        float e = radius + Fringe;
        // the square round the disc and its fringe
        return Quad(DiscCorner(centre, -e, -e, radius, c), DiscCorner(centre, e, -e, radius, c),
            DiscCorner(centre, e, e, radius, c), DiscCorner(centre, -e, e, radius, c), into);
    }

    private static StrokeVertex DiscCorner(Vector2 centre, float x, float y, float radius, RColor c) =>
        new(new Vector2(centre.X + x, centre.Y + y), new Vector3(x, y, 0f), ShapeShader.Capsule, 0f, radius, c);

    private static int Line(Vector2 a, Vector2 b, float halfWidth, SkeletonPrimitive.Ends caps, RColor c, Span<StrokeVertex> into)
    {
        if (!(halfWidth > 0f) || !float.IsFinite(halfWidth)) return 0;
        var d = b - a;
        float len = d.Length();
        if (!(len >= 1e-4f))
            return caps != SkeletonPrimitive.Ends.None && float.IsFinite(len) ? Disc(a, halfWidth, c, into) : 0;
        if (!float.IsFinite(len)) return 0;
        // the shader rounds only the far end of a half-rounded stroke, so a line rounded at its start runs backwards
        if (caps == SkeletonPrimitive.Ends.Start)
        {
            (a, b) = (b, a);
            d = -d;
            caps = SkeletonPrimitive.Ends.End;
        }
        float kind = caps switch
        {
            SkeletonPrimitive.Ends.Both => ShapeShader.Capsule,
            SkeletonPrimitive.Ends.End => ShapeShader.HalfCapsule,
            _ => ShapeShader.Bar,
        };
        // the stroke's frame: x along it, y across, in pixels
        var u = d / len;
        var n = new Vector2(-u.Y, u.X);
        float h = len * 0.5f;
        var m = (a + b) * 0.5f;
        float x0 = -h - (caps == SkeletonPrimitive.Ends.Both ? halfWidth + Fringe : Fringe);
        float x1 = h + (caps != SkeletonPrimitive.Ends.None ? halfWidth + Fringe : Fringe);
        float y = halfWidth + Fringe;
        return Quad(LineCorner(m, u, n, x0, -y, kind, h, halfWidth, c), LineCorner(m, u, n, x1, -y, kind, h, halfWidth, c),
            LineCorner(m, u, n, x1, y, kind, h, halfWidth, c), LineCorner(m, u, n, x0, y, kind, h, halfWidth, c), into);
    }

    /// <summary>Most vertices <see cref="Append"/> writes for one step (a bent stroke drawn as its two strokes' boxes).</summary>
    public const int MaxVertices = 12;

    // Writes the quadrilateral q0 to q3 (corners in turn) as two triangles; returns the vertices written.
    private static int Quad(in StrokeVertex q0, in StrokeVertex q1, in StrokeVertex q2, in StrokeVertex q3, Span<StrokeVertex> into)
    {
        into[0] = q0;
        into[1] = q1;
        into[2] = q2;
        into[3] = q0;
        into[4] = q2;
        into[5] = q3;
        return 6;
    }

    /// <summary>Room <see cref="AppendAll"/> needs for <paramref name="steps"/> steps.</summary>
    public static int MostVertices(int steps) => steps * MaxVertices;

    /// <summary>
    /// Writes the triangles of every step in <paramref name="items"/>, in order, into <paramref name="into"/> (room for
    /// <see cref="MostVertices"/> of their count); returns the vertices written.
    /// </summary>
    // PERF: every figure's steps each frame; no allocation.
    public static int AppendAll(ReadOnlySpan<SkeletonPrimitive> items, Span<StrokeVertex> into)
    {
        int n = 0;
        foreach (ref readonly var p in items) n += Append(p, into[n..]);
        return n;
    }

    // A bent line is one shape while the triangle round it shades at most this many times the pixels of its two lines'
    // triangles drawn apart.
    private const float BentAreaShare = 1.25f;

    // A bent line as one shape (one triangle or its box's two) when that costs the renderer fewer shaded pixels than
    // about a triangle's setup; else as its two lines drawn apart, as it was made from.
    private static int Bent(in SkeletonPrimitive p, Span<StrokeVertex> into)
    {
        float r1 = p.Size * 0.5f, r2 = p.Size2 * 0.5f;
        if (!(r1 > 0f) || !(r2 > 0f) || !float.IsFinite(r1) || !float.IsFinite(r2)) return 0;
        float l1 = Vector2.Distance(p.A, p.B), l2 = Vector2.Distance(p.B, p.C);
        // each line's own triangle is twice its box
        float apart = 2f * (l1 + 2f * r1 + 2f * Fringe) * (2f * r1 + 2f * Fringe) + 2f * (l2 + r2 + 2f * Fringe) * (2f * r2 + 2f * Fringe);
        int n = Bent(p.A, p.B, p.C, r1, r2, p.Caps, p.Colour, into, apart * BentAreaShare);
        if (n > 0) return n;
        n = Line(p.A, p.B, r1, p.Caps, p.Colour, into);
        return n + Line(p.B, p.C, r2, SkeletonPrimitive.Ends.End, p.Colour, into[n..]);
    }

    // A stroke from a to b, round at b (and at a too with both caps), and a round one on from b to c: one shape round
    // them, in the first stroke's frame with the second leg joined; 0 when it would be larger than the given area.
    private static int Bent(Vector2 a, Vector2 b, Vector2 c, float halfWidth, float halfWidth2, SkeletonPrimitive.Ends caps, RColor colour,
        Span<StrokeVertex> into, float largest)
    {
        var d = b - a;
        float len = d.Length();
        if (!(len >= 1e-4f) || !float.IsFinite(len) || !float.IsFinite(c.X) || !float.IsFinite(c.Y)) return 0;
        if (!(halfWidth2 <= ShapeShader.BentMaxHalfWidth)) return 0;
        float kind = ShapeShader.BentKind((caps & SkeletonPrimitive.Ends.Start) != 0, halfWidth2);
        var u = d / len;
        var n = new Vector2(-u.Y, u.X);
        float h = len * 0.5f;
        var m = (a + b) * 0.5f;
        var toC = c - m;
        var bend = new Vector2(Vector2.Dot(toC, u), Vector2.Dot(toC, n));
        // the box's axes: along a to c, or the first stroke when c comes back to a
        var chord = c - a;
        float chordLength = chord.Length();
        var w = chordLength >= 1e-3f ? chord / chordLength : u;
        var wn = new Vector2(-w.Y, w.X);
        float reach = MathF.Max(halfWidth, halfWidth2) + Fringe;
        float sb = Vector2.Dot(d, w), tb = Vector2.Dot(d, wn), sc = Vector2.Dot(chord, w), tc = Vector2.Dot(chord, wn);
        float x0 = MathF.Min(0f, MathF.Min(sb, sc)) - reach, x1 = MathF.Max(0f, MathF.Max(sb, sc)) + reach;
        float y0 = MathF.Min(0f, MathF.Min(tb, tc)) - reach, y1 = MathF.Max(0f, MathF.Max(tb, tc)) + reach;
        // the box, weighed as the triangle round it (twice its area), as the two lines apart are weighed
        float width = x1 - x0, height = y1 - y0;
        float area = 2f * width * height;
        // or the triangle a, b, c with its sides moved out by the reach, which holds both strokes: smaller for a
        // sharp bend, unbounded for a straight one
        bool offset = OffsetTriangle(a, b, c, reach, out var oa, out var ob, out var oc, out float offsetArea) && offsetArea < area;
        if (offset) area = offsetArea;
        if (!(area <= largest)) return 0;
        if (offset && offsetArea < width * height)
        {
            into[0] = BentCorner(oa, m, u, n, kind, h, halfWidth, colour, bend);
            into[1] = BentCorner(ob, m, u, n, kind, h, halfWidth, colour, bend);
            into[2] = BentCorner(oc, m, u, n, kind, h, halfWidth, colour, bend);
            return 3;
        }
        // the box itself, as two triangles
        Vector2 q0 = a + w * x0 + wn * y0, q1 = a + w * x1 + wn * y0, q2 = a + w * x1 + wn * y1, q3 = a + w * x0 + wn * y1;
        return Quad(BentCorner(q0, m, u, n, kind, h, halfWidth, colour, bend), BentCorner(q1, m, u, n, kind, h, halfWidth, colour, bend),
            BentCorner(q2, m, u, n, kind, h, halfWidth, colour, bend), BentCorner(q3, m, u, n, kind, h, halfWidth, colour, bend), into);
    }

    // The triangle a, b, c with every side moved outwards by reach: each corner goes out along its angle's
    // bisector, by reach over the sine of half the angle. False for a triangle with no area.
    private static bool OffsetTriangle(Vector2 a, Vector2 b, Vector2 c, float reach, out Vector2 oa, out Vector2 ob, out Vector2 oc, out float area)
    {
        oa = ob = oc = default;
        area = float.PositiveInfinity;
        float lab = Vector2.Distance(a, b), lbc = Vector2.Distance(b, c), lca = Vector2.Distance(c, a);
        if (!(lab > 1e-3f && lbc > 1e-3f && lca > 1e-3f)) return false;
        if (!(MathF.Abs(Cross(b - a, c - a)) > 1e-3f)) return false;
        oa = Out(a, (b - a) / lab, (c - a) / lca, reach);
        ob = Out(b, (a - b) / lab, (c - b) / lbc, reach);
        oc = Out(c, (a - c) / lca, (b - c) / lbc, reach);
        area = MathF.Abs(Cross(ob - oa, oc - oa)) * 0.5f;
        return float.IsFinite(area);

        // the corner at v, whose sides run along the unit e1 and e2
        static Vector2 Out(Vector2 v, Vector2 e1, Vector2 e2, float reach) =>
            v - (e1 + e2) * (reach / MathF.Abs(Cross(e1, e2)));
    }

    private static StrokeVertex BentCorner(Vector2 v, Vector2 m, Vector2 u, Vector2 n, float kind, float h, float r, RColor c, Vector2 bend)
    {
        var p = v - m;
        return new StrokeVertex(v, new Vector3(Vector2.Dot(p, u), Vector2.Dot(p, n), bend.Y), kind, h, r, c, bend.X);
    }

    private static StrokeVertex LineCorner(Vector2 m, Vector2 u, Vector2 n, float x, float y, float kind, float h, float r, RColor c) =>
        new(m + u * x + n * y, new Vector3(x, y, 0f), kind, h, r, c);

    private static int Triangle(Vector2 a, Vector2 b, Vector2 c, SkeletonPrimitive.Edges inner, RColor colour, Span<StrokeVertex> into)
    {
        float la = Vector2.Distance(b, c), lb = Vector2.Distance(c, a), lc = Vector2.Distance(a, b);
        float perimeter = la + lb + lc;
        float area2 = Cross(b - a, c - a);
        if (!(MathF.Abs(area2) >= 1e-4f) || !(perimeter > 0f) || !float.IsFinite(perimeter)) return 0;
        // Scaling about the incentre moves every edge out by the same distance: the fringe.
        float inradius = MathF.Abs(area2) / perimeter;
        var centre = (la * a + lb * b + lc * c) / perimeter;
        float grow = MathF.Min((inradius + Fringe) / inradius, MaxTriangleGrowth);
        // distance to an edge = that corner's barycentric coordinate times the height over the edge
        float sign = MathF.Sign(area2);
        var edges = new Edge(a, b, c, sign, la, lb, lc, inner);
        into[0] = TriangleCorner(centre + (a - centre) * grow, edges, colour);
        into[1] = TriangleCorner(centre + (b - centre) * grow, edges, colour);
        into[2] = TriangleCorner(centre + (c - centre) * grow, edges, colour);
        return 3;
    }

    /// <summary>A triangle's corners with what turns a point into its distances to the edges opposite them.</summary>
    private readonly struct Edge(Vector2 a, Vector2 b, Vector2 c, float sign, float la, float lb, float lc, SkeletonPrimitive.Edges inner)
    {
        public readonly Vector2 A = a, B = b, C = c;
        // 1 / edge length, signed so that inside is positive; 0 for an edge not to be smoothed
        public readonly float Ka = (inner & SkeletonPrimitive.Edges.BC) != 0 ? 0f : sign / la;
        public readonly float Kb = (inner & SkeletonPrimitive.Edges.CA) != 0 ? 0f : sign / lb;
        public readonly float Kc = (inner & SkeletonPrimitive.Edges.AB) != 0 ? 0f : sign / lc;
    }

    private static StrokeVertex TriangleCorner(Vector2 v, in Edge e, RColor colour)
    {
        float da = e.Ka == 0f ? ShapeShader.TriangleInnerEdge : Cross(e.B - v, e.C - v) * e.Ka;
        float db = e.Kb == 0f ? ShapeShader.TriangleInnerEdge : Cross(e.C - v, e.A - v) * e.Kb;
        float dc = e.Kc == 0f ? ShapeShader.TriangleInnerEdge : Cross(e.A - v, e.B - v) * e.Kc;
        return new StrokeVertex(v, new Vector3(da, db, dc), ShapeShader.Triangle, 0f, 0f, colour);
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
}
