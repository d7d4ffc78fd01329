using System.Numerics;
using RColor = Raylib_cs.Color;

namespace Brimvale.Desktop.Rendering;

/// <summary>
/// Turns a figure's drawing steps into single triangles for the stroke shader (<see cref="ShapeShader"/>):
/// a stroke or a disc as one triangle around it, a triangle as itself grown by the smoothing fringe. The
/// shader works out the shape from coordinates that vary linearly across the screen (the pixel's place in
/// the stroke's own frame, or its barycentric coordinates), so any triangle that covers a shape draws it
/// exactly; one triangle instead of a quad's two halves what the renderer sets up per shape, at the cost of
/// shading some more clear pixels around it.
/// </summary>
public static class StrokeGeometry
{
    /// <summary>Pixels a triangle reaches past its shape's edge: the shader's cover falls to nothing half a pixel out.</summary>
    public const float Fringe = 0.5f;

    // A sliver of a triangle would need to be blown up without bound to get a fringe; past this it gets less.
    private const float MaxTriangleGrowth = 8f;

    private static readonly float Root3 = MathF.Sqrt(3f);

    /// <summary>Writes the triangle of <paramref name="p"/> into <paramref name="into"/> (room for 3); returns the vertices written, 0 or 3.</summary>
    // PERF: every figure's steps each frame; no allocation, no trigonometry.
    public static int Append(in SkeletonPrimitive p, Span<StrokeVertex> into) => p.Shape switch
    {
        SkeletonPrimitive.Kind.Line => Line(p.A, p.B, p.Size * 0.5f, p.Caps, p.Colour, into),
        SkeletonPrimitive.Kind.Circle => Disc(p.A, p.Size, p.Colour, into),
        SkeletonPrimitive.Kind.Triangle => Triangle(p.A, p.B, p.C, p.InnerEdges, p.Colour, into),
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
        // the equilateral triangle whose inscribed circle is the disc and its fringe
        float e = radius + Fringe;
        into[0] = DiscCorner(centre, 0f, -2f * e, radius, c);
        into[1] = DiscCorner(centre, Root3 * e, e, radius, c);
        into[2] = DiscCorner(centre, -Root3 * e, e, radius, c);
        return 3;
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
        // The right triangle on the box's near side and one long side, with legs twice the box's: its
        // hypotenuse passes through the box's far corner, so it holds the whole box in twice its area.
        float width = x1 - x0;
        into[0] = LineCorner(m, u, n, x0, -y, kind, h, halfWidth, c);
        into[1] = LineCorner(m, u, n, x0 + 2f * width, -y, kind, h, halfWidth, c);
        into[2] = LineCorner(m, u, n, x0, 3f * y, kind, h, halfWidth, c);
        return 3;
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
