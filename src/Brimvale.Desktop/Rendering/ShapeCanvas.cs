using System.Numerics;
using RColor = Raylib_cs.Color;

namespace Brimvale.Desktop.Rendering;

/// <summary>
/// Where a shape draws: an affine map from the shape's own coordinates to screen pixels. Shape coordinates
/// run over the sprite's box, (0, 0) its bottom-left and (1, 1) its top-right as the world sees it
/// (y up), already placed, rotated, scaled and mirrored. <see cref="Grid"/> gives a finer design grid
/// over the same box. Every primitive fills; curved ones pick their segment count from their pixel size.
/// </summary>
public readonly struct ShapeCanvas
{
    // PERF: one scratch outline shared by every shape (drawing is single-threaded); no primitive uses it itself.
    private static readonly Vector2[] Scratch = new Vector2[130];

    public ShapeCanvas(Vector2 origin, Vector2 axisX, Vector2 axisY, Vector2 worldSize)
    {
        Origin = origin;
        AxisX = axisX;
        AxisY = axisY;
        WorldSize = worldSize;
    }

    /// <summary>Screen position of shape point (0, 0).</summary>
    public Vector2 Origin { get; }
    /// <summary>Screen step of one shape unit along x.</summary>
    public Vector2 AxisX { get; }
    /// <summary>Screen step of one shape unit along y.</summary>
    public Vector2 AxisY { get; }
    /// <summary>Size of the whole box in world units (scale included), for shapes that repeat details by length.</summary>
    public Vector2 WorldSize { get; }

    /// <summary>The same box divided into <paramref name="width"/> × <paramref name="height"/> grid units.</summary>
    public ShapeCanvas Grid(float width, float height) => new(Origin, AxisX / width, AxisY / height, WorldSize);

    /// <summary>Pixel length of one shape unit (the larger of the two axes).</summary>
    public float PixelsPerUnit => MathF.Max(AxisX.Length(), AxisY.Length());

    // Scenery that hangs on the camera comes out a hair apart from frame to frame as the camera moves (its
    // place and size are worked out through the world): far less than a pixel, or a world unit's ten
    // thousandth, is the same picture.
    private const float PixelTolerance = 0.02f, SizeTolerance = 1e-4f;

    /// <summary>Whether <paramref name="o"/> puts the box at the same place on screen, to a fiftieth of a pixel.</summary>
    public bool SamePlace(in ShapeCanvas o) => Near(Origin, o.Origin, PixelTolerance);

    /// <summary>Whether <paramref name="o"/> turns, scales and sizes the box alike, wherever it puts it.</summary>
    public bool SameFrame(in ShapeCanvas o) =>
        Near(AxisX, o.AxisX, PixelTolerance) && Near(AxisY, o.AxisY, PixelTolerance) && Near(WorldSize, o.WorldSize, SizeTolerance);

    private static bool Near(Vector2 a, Vector2 b, float tolerance) =>
        MathF.Abs(a.X - b.X) <= tolerance && MathF.Abs(a.Y - b.Y) <= tolerance;

    public Vector2 Map(Vector2 p) => Origin + p.X * AxisX + p.Y * AxisY;
    public Vector2 Map(float x, float y) => Origin + x * AxisX + y * AxisY;

    /// <summary>The upright screen box round the shape's box, its four corners mapped.</summary>
    public (Vector2 Min, Vector2 Max) ScreenBounds()
    {
        var a = Map(0f, 0f);
        var b = Map(1f, 0f);
        var d = Map(0f, 1f);
        var e = Map(1f, 1f);
        return (Vector2.Min(Vector2.Min(a, b), Vector2.Min(d, e)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(d, e)));
    }

    public void Tri(Vector2 a, Vector2 b, Vector2 c, RColor color) => Draw2D.Triangle(Map(a), Map(b), Map(c), color);

    public void Tri(Vector2 a, RColor ca, Vector2 b, RColor cb, Vector2 c, RColor cc) =>
        Draw2D.Triangle(Map(a), ca, Map(b), cb, Map(c), cc);

    /// <summary>A convex quadrilateral, corners in order around it.</summary>
    public void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, RColor color) =>
        Draw2D.Quad(Map(a), Map(b), Map(c), Map(d), color);

    public void Rect(float x0, float y0, float x1, float y1, RColor color) =>
        Draw2D.Quad(Map(x0, y0), Map(x1, y0), Map(x1, y1), Map(x0, y1), color);

    /// <summary>A rectangle shaded from <paramref name="bottom"/> at y0 to <paramref name="top"/> at y1.</summary>
    public void RectVertical(float x0, float y0, float x1, float y1, RColor bottom, RColor top) =>
        Draw2D.Quad(Map(x0, y0), bottom, Map(x1, y0), bottom, Map(x1, y1), top, Map(x0, y1), top);

    /// <summary>A rectangle shaded from <paramref name="left"/> at x0 to <paramref name="right"/> at x1.</summary>
    public void RectHorizontal(float x0, float y0, float x1, float y1, RColor left, RColor right) =>
        Draw2D.Quad(Map(x0, y0), left, Map(x1, y0), right, Map(x1, y1), right, Map(x0, y1), left);

    /// <summary>A convex polygon, fanned from its first corner.</summary>
    public void Poly(ReadOnlySpan<Vector2> points, RColor color)
    {
        if (points.Length < 3) return;
        var a = Map(points[0]);
        var prev = Map(points[1]);
        for (int i = 2; i < points.Length; i++)
        {
            var next = Map(points[i]);
            Draw2D.Triangle(a, prev, next, color);
            prev = next;
        }
    }

    /// <summary>
    /// Number of segments for a curve of <paramref name="radius"/> shape units over <paramref name="sweep"/>
    /// radians: at least 6, but for part of a turn under <see cref="TinyArcPixels"/> across the same share of 6
    /// (at least 2).
    /// </summary>
    public int SegmentsFor(float radius, float sweep = MathF.Tau)
    {
        float px = radius * PixelsPerUnit;
        int n = (int)(MathF.Sqrt(MathF.Max(px, 0f)) * 4f * sweep / MathF.Tau);
        // PERF: a rounded corner of a health bar is a pixel or two across; six slices of it are never seen
        int min = sweep >= MathF.Tau || !(px < TinyArcPixels)
            ? 6
            : Math.Clamp((int)MathF.Ceiling(6f * sweep / MathF.Tau - 1e-3f), 2, 6);
        return Math.Clamp(n, min, Scratch.Length - 2);
    }

    /// <summary>Pixel radius under which part of a turn is drawn with fewer than six segments.</summary>
    public const float TinyArcPixels = 3f;

    public void Ellipse(Vector2 centre, float rx, float ry, RColor color) => Ellipse(centre, rx, ry, color, color);

    /// <summary>
    /// A filled ellipse shaded from <paramref name="centreColor"/> in the middle to <paramref name="rimColor"/> at the edge,
    /// in <paramref name="segments"/> segments (0: as many as its size asks).
    /// </summary>
    public void Ellipse(Vector2 centre, float rx, float ry, RColor centreColor, RColor rimColor, int segments = 0)
    {
        int n = segments > 0 ? Math.Min(segments, Scratch.Length - 2) : SegmentsFor(MathF.Max(rx, ry));
        if (Tone.Same(centreColor, rimColor))
        {
            FlatEllipse(centre, rx, ry, n, centreColor);
            return;
        }
        var c = Map(centre);
        var prev = Map(centre.X + rx, centre.Y);
        var turns = Turns(n);
        for (int i = 1; i <= n; i++)
        {
            var t = turns[i];
            var next = Map(centre.X + rx * t.X, centre.Y + ry * t.Y);
            Draw2D.Triangle(c, centreColor, prev, rimColor, next, rimColor);
            prev = next;
        }
    }

    // PERF: (cos, sin) of i / n turns for i = 0 to n, worked out once for each n: curves are drawn by the
    // hundred each frame (blood drops, shadows). All of them up front (some 70 KB), so a curve growing on
    // screen, such as a spreading glow, allocates nothing when it reaches a count not drawn before.
    private static readonly Vector2[]?[] TurnTables = AllTurnTables();

    private static Vector2[]?[] AllTurnTables()
    {
        var tables = new Vector2[Scratch.Length][];
        for (int n = 1; n < tables.Length; n++) tables[n] = TurnTable(n);
        return tables;
    }

    private static Vector2[] Turns(int n) => TurnTables[n] ??= TurnTable(n);

    private static Vector2[] TurnTable(int n)
    {
        var t = new Vector2[n + 1];
        for (int i = 0; i <= n; i++)
        {
            var (s, c) = MathF.SinCos(i * MathF.Tau / n);
            t[i] = new Vector2(c, s);
        }
        return t;
    }

    // PERF: a flat ellipse is a convex polygon: fanned from its first corner it is n - 2 triangles instead of n
    // from its middle, filling the same pixels with fewer and fatter triangles (the renderer's cost goes with
    // the triangles more than with their pixels); counted as the n it stands for, so what is costly stays so
    private void FlatEllipse(Vector2 centre, float rx, float ry, int n, RColor color)
    {
        var turns = Turns(n);
        var first = Map(centre.X + rx, centre.Y);
        var prev = Map(centre.X + rx * turns[1].X, centre.Y + ry * turns[1].Y);
        for (int i = 2; i < n; i++)
        {
            var t = turns[i];
            var next = Map(centre.X + rx * t.X, centre.Y + ry * t.Y);
            Draw2D.Triangle(first, prev, next, color);
            prev = next;
        }
        Draw2D.Counted(2);
    }

    public void Circle(Vector2 centre, float r, RColor color) => Ellipse(centre, r, r, color, color);

    /// <summary>
    /// The band between two concentric ellipses (inner radii <paramref name="irx"/>, <paramref name="iry"/>),
    /// shaded from <paramref name="innerColor"/> to <paramref name="outerColor"/>, in <paramref name="segments"/>
    /// segments (0: as many as its size asks). Rings laid one round another meet without a crack only when
    /// they share their count: corners of one edge that the other lacks leave slivers unpainted.
    /// </summary>
    public void Ring(Vector2 centre, float irx, float iry, float orx, float ory, RColor innerColor, RColor outerColor, int segments = 0)
    {
        int n = segments > 0 ? Math.Min(segments, Scratch.Length - 2) : SegmentsFor(MathF.Max(orx, ory));
        var pi = Map(centre.X + irx, centre.Y);
        var po = Map(centre.X + orx, centre.Y);
        var turns = Turns(n);
        for (int i = 1; i <= n; i++)
        {
            float co = turns[i].X, s = turns[i].Y;
            var ni = Map(centre.X + irx * co, centre.Y + iry * s);
            var no = Map(centre.X + orx * co, centre.Y + ory * s);
            Draw2D.Quad(pi, innerColor, po, outerColor, no, outerColor, ni, innerColor);
            pi = ni;
            po = no;
        }
    }

    /// <summary>A filled pie slice from angle <paramref name="from"/> to <paramref name="to"/> (radians, counter-clockwise from +x).</summary>
    public void Sector(Vector2 centre, float rx, float ry, float from, float to, RColor color)
    {
        int n = SegmentsFor(MathF.Max(rx, ry), MathF.Abs(to - from));
        var c = Map(centre);
        var (s0, c0) = MathF.SinCos(from);
        var prev = Map(centre.X + rx * c0, centre.Y + ry * s0);
        for (int i = 1; i <= n; i++)
        {
            var (s, co) = MathF.SinCos(from + (to - from) * i / n);
            var next = Map(centre.X + rx * co, centre.Y + ry * s);
            Draw2D.Triangle(c, prev, next, color);
            prev = next;
        }
    }

    /// <summary>A straight bar of <paramref name="width"/> shape units from a to b, square ends.</summary>
    public void Bar(Vector2 a, Vector2 b, float width, RColor color)
    {
        var d = b - a;
        float len = d.Length();
        if (len <= 0f) return;
        var n = new Vector2(-d.Y, d.X) * (width / 2f / len);
        Quad(a + n, b + n, b - n, a - n, color);
    }

    /// <summary>A bar with round ends (a limb, a spear shaft).</summary>
    public void Limb(Vector2 a, Vector2 b, float width, RColor color)
    {
        Bar(a, b, width, color);
        Circle(a, width / 2f, color);
        Circle(b, width / 2f, color);
    }

    /// <summary>A rectangle with corners rounded by <paramref name="radius"/> shape units along x and y.</summary>
    public void RoundRect(float x0, float y0, float x1, float y1, float rx, float ry, RColor color)
    {
        rx = MathF.Min(rx, (x1 - x0) / 2f);
        ry = MathF.Min(ry, (y1 - y0) / 2f);
        const float q = MathF.PI / 2f;
        // PERF: the rounded box is one convex outline, its four corners' arcs joined by its straight sides:
        // fanned from its first corner it is 4 fewer triangles than three boxes and four slices of pie (a
        // health bar's 30 become 26), filling the same pixels
        int n0 = SegmentsFor(MathF.Max(rx, ry), q), n1 = SegmentsFor(MathF.Max(rx, ry), 2f * q - q);
        int n2 = SegmentsFor(MathF.Max(rx, ry), 3f * q - 2f * q), n3 = SegmentsFor(MathF.Max(rx, ry), 4f * q - 3f * q);
        if (n0 + n1 + n2 + n3 + 4 > Rim.Length)
        {
            Rect(x0 + rx, y0, x1 - rx, y1, color);
            Rect(x0, y0 + ry, x0 + rx, y1 - ry, color);
            Rect(x1 - rx, y0 + ry, x1, y1 - ry, color);
            Sector(new Vector2(x1 - rx, y1 - ry), rx, ry, 0f, q, color);
            Sector(new Vector2(x0 + rx, y1 - ry), rx, ry, q, 2f * q, color);
            Sector(new Vector2(x0 + rx, y0 + ry), rx, ry, 2f * q, 3f * q, color);
            Sector(new Vector2(x1 - rx, y0 + ry), rx, ry, 3f * q, 4f * q, color);
            return;
        }
        int count = 0;
        count = Arc(new Vector2(x1 - rx, y1 - ry), rx, ry, 0f, q, n0, count);
        count = Arc(new Vector2(x0 + rx, y1 - ry), rx, ry, q, 2f * q, n1, count);
        count = Arc(new Vector2(x0 + rx, y0 + ry), rx, ry, 2f * q, 3f * q, n2, count);
        count = Arc(new Vector2(x1 - rx, y0 + ry), rx, ry, 3f * q, 4f * q, n3, count);
        for (int i = 2; i < count; i++) Draw2D.Triangle(Rim[0], Rim[i - 1], Rim[i], color);
        // counted as the boxes and slices it stands for
        Draw2D.Counted(6 + n0 + n1 + n2 + n3 - (count - 2));
    }

    // a rounded box's outline on screen; apart from Scratch, which a caller may hold while drawing one
    private static readonly Vector2[] Rim = new Vector2[4 * 64];

    // The rim points of a pie slice as Sector places them, on screen, into the rim's points from at; returns the new count.
    private int Arc(Vector2 centre, float rx, float ry, float from, float to, int n, int at)
    {
        for (int i = 0; i <= n; i++)
        {
            var (s, co) = i == 0 ? MathF.SinCos(from) : MathF.SinCos(from + (to - from) * i / n);
            Rim[at++] = Map(centre.X + rx * co, centre.Y + ry * s);
        }
        return at;
    }

    /// <summary>
    /// The area between a curve and the line y = <paramref name="baseY"/>, each column shaded from
    /// <paramref name="bottom"/> at the base to <paramref name="top"/> at <paramref name="topY"/>.
    /// The curve's points run left to right.
    /// </summary>
    public void Ridge(ReadOnlySpan<Vector2> curve, float baseY, float topY, RColor bottom, RColor top)
    {
        if (curve.Length < 2) return;
        float span = topY - baseY;
        RColor ColorAt(float y) => span == 0f ? top : Tone.Mix(bottom, top, (y - baseY) / span);
        var pb = Map(curve[0].X, baseY);
        var pt = Map(curve[0]);
        var ct = ColorAt(curve[0].Y);
        for (int i = 1; i < curve.Length; i++)
        {
            var nb = Map(curve[i].X, baseY);
            var nt = Map(curve[i]);
            var cn = ColorAt(curve[i].Y);
            Draw2D.Quad(pb, bottom, pt, ct, nt, cn, nb, bottom);
            pb = nb;
            pt = nt;
            ct = cn;
        }
    }

    /// <summary>A scratch buffer of up to <paramref name="count"/> points for building an outline; the next shape overwrites it.</summary>
    public static Span<Vector2> Points(int count) => Scratch.AsSpan(0, Math.Min(count, Scratch.Length));
}
