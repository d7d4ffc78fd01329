using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Brimvale.Desktop.Rendering;

/// <summary>
/// Screen-space filled triangles with a colour per corner, straight into the batch. Back-face culling is off
/// while the host draws (<see cref="BeginFrame"/>), so winding never matters, mirrored shapes included.
/// </summary>
public static class Draw2D
{
    private const int Triangles = 0x0004;

    /// <summary>Called once per frame before any world or interface drawing.</summary>
    public static void BeginFrame()
    {
        Rlgl.DisableBackfaceCulling();
        StrokeBatch.BeginFrame();
    }

    /// <summary>A triangle of one colour: the colour is set once for its three corners.</summary>
    // PERF: every call into the drawing library costs; flat shapes are most of what is drawn this way
    public static void Triangle(Vector2 a, Vector2 b, Vector2 c, RColor color)
    {
        Count++;
        if (_bounding) Bound(a, b, c);
        if (IntoStrokes && StrokeBatch.AddFlat(a, b, c, color)) return;
        if (IntoStrokes) ShapeShader.UseFlat();
        Rlgl.Begin(Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.Vertex2f(c.X, c.Y);
        Rlgl.End();
    }

    /// <summary>
    /// While set, triangles of one colour join the stroke batch (<see cref="StrokeBatch.AddFlat"/>) instead of the
    /// drawing library's batch, and shaded ones make the flat shader current first. The world painter sets it
    /// for its plain sprites and clears it before anything else.
    /// </summary>
    public static bool IntoStrokes { get; set; }

    /// <summary>Triangles drawn since the program started, so a caller can tell what a shape costs.</summary>
    public static long Count { get; private set; }

    /// <summary>Counts <paramref name="triangles"/> more than were drawn, for a shape drawn in fewer triangles than it stands for.</summary>
    internal static void Counted(int triangles) => Count += triangles;

    public static void Triangle(Vector2 a, RColor ca, Vector2 b, RColor cb, Vector2 c, RColor cc)
    {
        Count++;
        if (_bounding) Bound(a, b, c);
        if (IntoStrokes)
        {
            if (Tone.Same(ca, cb) && Tone.Same(cb, cc) && StrokeBatch.AddFlat(a, b, c, ca)) return;
            // a shaded triangle goes through the library: what the stroke batch holds is drawn first
            ShapeShader.UseFlat();
        }
        Rlgl.Begin(Triangles);
        Rlgl.Color4ub(ca.R, ca.G, ca.B, ca.A);
        Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.Color4ub(cb.R, cb.G, cb.B, cb.A);
        Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.Color4ub(cc.R, cc.G, cc.B, cc.A);
        Rlgl.Vertex2f(c.X, c.Y);
        Rlgl.End();
    }

    /// <summary>A convex quadrilateral given corner by corner around its edge.</summary>
    public static void Quad(Vector2 a, RColor ca, Vector2 b, RColor cb, Vector2 c, RColor cc, Vector2 d, RColor cd)
    {
        Triangle(a, ca, b, cb, c, cc);
        Triangle(a, ca, c, cc, d, cd);
    }

    /// <summary>A convex quadrilateral of one colour, as the two triangles (a, b, c) and (a, c, d), the colour set once.</summary>
    // Triangles, not the library's quads: a change of mode would start a draw call of its own each time
    public static void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, RColor color)
    {
        Count += 2;
        if (_bounding) Bound(a, b, c, d);
        if (IntoStrokes && StrokeBatch.AddFlat(a, b, c, color))
        {
            StrokeBatch.AddFlat(a, c, d, color);
            return;
        }
        if (IntoStrokes) ShapeShader.UseFlat();
        Rlgl.Begin(Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.Vertex2f(c.X, c.Y);
        Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.Vertex2f(c.X, c.Y);
        Rlgl.Vertex2f(d.X, d.Y);
        Rlgl.End();
    }

    /// <summary>
    /// A soft disc over the quadrilateral a, b, c, d as one piece of the stroke batch (<see cref="StrokeBatch.AddGlow"/>);
    /// false, and nothing drawn, unless triangles go into the stroke batch (<see cref="IntoStrokes"/>).
    /// </summary>
    public static bool Glow(Vector2 a, Vector2 b, Vector2 c, Vector2 d, RColor color)
    {
        if (!IntoStrokes || !StrokeBatch.AddGlow(a, b, c, d, color)) return false;
        Count += 2;
        if (_bounding) Bound(a, b, c, d);
        return true;
    }

    /// <summary>
    /// The box <paramref name="c"/> maps the unit square to, its corners rounded by <paramref name="rx"/> of its width and
    /// <paramref name="ry"/> of its height, as one smoothed piece of the stroke batch (<see cref="StrokeBatch.AddRoundBox"/>);
    /// false, and nothing drawn, unless triangles go into the stroke batch (<see cref="IntoStrokes"/>) and the box's sides
    /// meet at right angles with round (not oval) corners, as a box turned and scaled alike in both directions has.
    /// </summary>
    public static bool RoundBox(in ShapeCanvas c, float rx, float ry, RColor color)
    {
        if (!IntoStrokes) return false;
        float width = c.AxisX.Length(), height = c.AxisY.Length();
        if (!(width > 1e-3f && height > 1e-3f) || !float.IsFinite(width) || !float.IsFinite(height)) return false;
        var alongX = c.AxisX / width;
        var alongY = c.AxisY / height;
        if (MathF.Abs(Vector2.Dot(alongX, alongY)) > 1e-3f) return false;
        float radiusX = Math.Clamp(rx, 0f, 0.5f) * width, radiusY = Math.Clamp(ry, 0f, 0.5f) * height;
        if (MathF.Abs(radiusX - radiusY) > 0.01f * MathF.Max(radiusX, radiusY) + 1e-3f) return false;
        float radius = MathF.Min(radiusX, radiusY);
        if (!StrokeBatch.AddRoundBox(c.Map(0.5f, 0.5f), alongX, alongY, width * 0.5f, height * 0.5f, radius, color)) return false;
        Count += 2;
        if (_bounding) Bound(c.Map(0f, 0f), c.Map(1f, 0f), c.Map(1f, 1f), c.Map(0f, 1f));
        return true;
    }

    // the box round every corner drawn since BeginBounds, while it is kept
    private static bool _bounding;
    private static Vector2 _boundMin, _boundMax;

    /// <summary>Starts keeping the box round every corner drawn from here on, until <see cref="EndBounds"/>.</summary>
    internal static void BeginBounds()
    {
        _bounding = true;
        _boundMin = new Vector2(float.PositiveInfinity);
        _boundMax = new Vector2(float.NegativeInfinity);
    }

    /// <summary>Stops keeping the box and gives it; its min lies past its max when nothing was drawn.</summary>
    internal static (Vector2 Min, Vector2 Max) EndBounds()
    {
        _bounding = false;
        return (_boundMin, _boundMax);
    }

    private static void Bound(Vector2 a, Vector2 b, Vector2 c)
    {
        _boundMin = Vector2.Min(_boundMin, Vector2.Min(a, Vector2.Min(b, c)));
        _boundMax = Vector2.Max(_boundMax, Vector2.Max(a, Vector2.Max(b, c)));
    }

    private static void Bound(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        Bound(a, b, c);
        Bound(d, d, d);
    }

    /// <summary>An axis-aligned screen rectangle shaded from <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    public static void RectVertical(float x, float y, float w, float h, RColor top, RColor bottom) =>
        Quad(new Vector2(x, y), top, new Vector2(x + w, y), top, new Vector2(x + w, y + h), bottom, new Vector2(x, y + h), bottom);
}
