using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Brimvale.Desktop.Rendering;

/// <summary>
/// Collects the stroke shader's triangles (<see cref="StrokeGeometry"/>) of a run of figures and draws them
/// from a vertex buffer of its own in one call. Going through the drawing library's batch costs about ten
/// calls into it per shape and a quad (two triangles) each; here a shape is three vertices written into an
/// array, and the run is one upload and one draw.
/// <para>
/// What is queued reaches the target at <see cref="Flush"/>, which the painters' shader switches
/// (<see cref="ShapeShader.UseFlat"/>, <see cref="ShapeShader.UseDefault"/>) and the frame's hand-overs
/// (<see cref="GlFrame"/>) call first, so it keeps its place among everything drawn around it. The
/// triangles are taken as given in screen pixels: the library's matrix stack is applied as a whole, not a
/// transform pushed for single shapes.
/// </para>
/// Needs an open window and the shape shaders; call from the drawing thread only.
/// </summary>
public static class StrokeBatch
{
    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;

    private static StrokeVertex[] _vertices = new StrokeVertex[3 * 4096];
    // what a run becomes once cut to the view; swapped with the queue at each flush
    private static StrokeVertex[] _clipped = new StrokeVertex[3 * 4096];
    private static int _count;

    // PERF: figures built ahead (FigureBuilds) are queued where they lie, not copied in, and go from there straight
    // into the mapped ring at the flush. Each comes after the first At of the batch's own vertices; those before
    // the last of them (Sealed) are cut to the view already, to the box the figures were cut to (SealedTo).
    internal struct Borrowed
    {
        public StrokeVertex[]? Vertices;
        public int Count, At;
    }
    private static Borrowed[] _borrowed = new Borrowed[512];
    private static int _borrowedCount, _sealed;
    private static StrokeClip.Box _sealedTo;

    // The GL buffer is used as a ring: each run goes after the last, so a run never overwrites vertices a
    // renderer may still be reading, and wraps to the start when it would not fit.
    private static uint _vao, _vbo;
    private static int _capacity, _cursor;
    // PERF: where the GL library can keep a buffer mapped, the vertices are copied straight into it rather than
    // uploaded by a call (see MappedVertexRing); _vbo is then unused
    private static MappedVertexRing? _ring;
    // the mapped ring's least size, in vertices: a few frames of a big melee (about 35,000 vertices each)
    private const int RingVertices = 1 << 17;
    private static uint _shader;
    private static int _mvp = -1;
    private static bool _broken;

    /// <summary>Queues the triangles of <paramref name="items"/>; false when this batch cannot draw (no shaders), and nothing is queued.</summary>
    // PERF: every figure each frame; allocates only while the array grows to a frame's worth
    public static bool Add(ReadOnlySpan<SkeletonPrimitive> items)
    {
        if (!Room(StrokeGeometry.MostVertices(items.Length))) return false;
        _count += StrokeGeometry.AppendAll(items, _vertices.AsSpan(_count));
        return true;
    }

    /// <summary>
    /// Queues the first <paramref name="count"/> triangles' vertices of <paramref name="vertices"/>, already made
    /// (<see cref="StrokeGeometry.Append"/>) and cut to <paramref name="cutTo"/> if anything (<see cref="StrokeClip"/>);
    /// false when this batch cannot draw, and nothing is queued. The array must hold them unchanged until the next
    /// <see cref="Flush"/>.
    /// </summary>
    internal static bool AddBuilt(StrokeVertex[] vertices, int count, StrokeClip.Box? cutTo)
    {
        count = Math.Clamp(count, 0, vertices.Length);
        // built triangles cut to what the flush will cut to are drawn from where they lie; the view is taken once for
        // a run of them (the flush checks it again)
        if (_ring != null && cutTo is { } box && Room(0) && (_borrowedCount > 0 || CurrentViewBox(out _sealedTo)) && Same(box, _sealedTo))
        {
            Seal(_sealedTo);
            if (_borrowedCount == _borrowed.Length) Array.Resize(ref _borrowed, _borrowed.Length * 2);
            _borrowed[_borrowedCount++] = new Borrowed { Vertices = vertices, Count = count, At = _count };
            return true;
        }
        if (!Room(count)) return false;
        vertices.AsSpan(0, count).CopyTo(_vertices.AsSpan(_count));
        _count += count;
        return true;
    }

    /// <summary>
    /// Copies in whatever the batch still draws from where it was built (<see cref="AddBuilt"/>), so those arrays may be
    /// written again before the next <see cref="Flush"/>.
    /// </summary>
    internal static void KeepBorrowed()
    {
        if (_borrowedCount > 0) Unborrow();
    }

    private static bool Same(in StrokeClip.Box a, in StrokeClip.Box b) => a.X0 == b.X0 && a.X1 == b.X1 && a.Y0 == b.Y0 && a.Y1 == b.Y1;

    // Cuts the batch's own vertices queued since the last borrowed run to `view`, where they lie.
    private static void Seal(StrokeClip.Box view)
    {
        var open = _vertices.AsSpan(_sealed, _count - _sealed);
        int outside = StrokeClip.FirstOutside(open, view);
        if (outside >= 0)
        {
            int n = StrokeClip.Cut(open, view, ref _clipped, outside);
            if (_sealed + n > _vertices.Length) Array.Resize(ref _vertices, Math.Max(_sealed + n, _vertices.Length * 2));
            _clipped.AsSpan(0, n).CopyTo(_vertices.AsSpan(_sealed));
            _count = _sealed + n;
        }
        _sealed = _count;
        _sealedTo = view;
    }

    // Copies the borrowed runs in among the batch's own vertices, in order, as if they had been copied in when queued.
    private static void Unborrow()
    {
        int total = _count;
        for (int i = 0; i < _borrowedCount; i++) total += _borrowed[i].Count;
        if (_clipped.Length < total) _clipped = new StrokeVertex[Math.Max(total, _clipped.Length * 2)];
        int n = Interleave(_vertices.AsSpan(0, _count), _borrowed.AsSpan(0, _borrowedCount), MemoryMarshal.AsBytes(_clipped.AsSpan(0, total)));
        (_vertices, _clipped) = (_clipped, _vertices);
        _count = n;
        _sealed = 0;
        DropBorrowed();
    }

    /// <summary>
    /// Writes <paramref name="own"/> with the borrowed <paramref name="runs"/> among them (each after the first
    /// <see cref="Borrowed.At"/> of <paramref name="own"/>, in order) into <paramref name="into"/>, as vertex bytes;
    /// returns the vertices written.
    /// </summary>
    internal static int Interleave(ReadOnlySpan<StrokeVertex> own, ReadOnlySpan<Borrowed> runs, Span<byte> into)
    {
        int from = 0, at = 0;
        foreach (ref readonly var b in runs)
        {
            at += Copy(own[from..b.At], into, at);
            from = b.At;
            at += Copy(b.Vertices.AsSpan(0, b.Count), into, at);
        }
        at += Copy(own[from..], into, at);
        return at;

        static int Copy(ReadOnlySpan<StrokeVertex> from, Span<byte> into, int at)
        {
            MemoryMarshal.AsBytes(from).CopyTo(into[(at * StrokeVertex.Stride)..]);
            return from.Length;
        }
    }

    private static void DropBorrowed()
    {
        Array.Clear(_borrowed, 0, _borrowedCount);
        _borrowedCount = 0;
    }

    /// <summary>
    /// Queues a plain triangle of one colour, drawn exactly over its corners with no smoothed edge, as the
    /// drawing library would fill it; false when this batch cannot draw, and nothing is queued.
    /// </summary>
    // PERF: the plain sprites between figures (health bars, shadows, blood) join the figures' run rather than
    // ending it and going through the library's batch, triangle by triangle
    public static bool AddFlat(Vector2 a, Vector2 b, Vector2 c, Raylib_cs.Color colour)
    {
        if (!Room(3)) return false;
        // every edge an inner one: full cover everywhere inside, nothing outside
        var inside = new Vector3(ShapeShader.TriangleInnerEdge);
        _vertices[_count] = new StrokeVertex(a, inside, ShapeShader.Triangle, 0f, 0f, colour);
        _vertices[_count + 1] = new StrokeVertex(b, inside, ShapeShader.Triangle, 0f, 0f, colour);
        _vertices[_count + 2] = new StrokeVertex(c, inside, ShapeShader.Triangle, 0f, 0f, colour);
        _count += 3;
        return true;
    }

    /// <summary>
    /// Queues a soft disc filling the quadrilateral <paramref name="a"/>, <paramref name="b"/>, <paramref name="c"/>,
    /// <paramref name="d"/> (corners in turn, the disc's own (-1, -1), (1, -1), (1, 1), (-1, 1)), its alpha falling
    /// from <paramref name="colour"/>'s in the middle to nothing at the rim (<see cref="ShapeShader.Glow"/>); false
    /// when this batch cannot draw, and nothing is queued.
    /// </summary>
    // PERF: a glow drawn as rings is some four hundred triangles shaded from one alpha to the next, through the
    // library's batch; here it is two, and stays in the run
    public static bool AddGlow(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Raylib_cs.Color colour)
    {
        if (!Room(6)) return false;
        var sa = new StrokeVertex(a, new Vector3(-1f, -1f, 0f), ShapeShader.Glow, 0f, 0f, colour);
        var sc = new StrokeVertex(c, new Vector3(1f, 1f, 0f), ShapeShader.Glow, 0f, 0f, colour);
        _vertices[_count] = sa;
        _vertices[_count + 1] = new StrokeVertex(b, new Vector3(1f, -1f, 0f), ShapeShader.Glow, 0f, 0f, colour);
        _vertices[_count + 2] = sc;
        _vertices[_count + 3] = sa;
        _vertices[_count + 4] = sc;
        _vertices[_count + 5] = new StrokeVertex(d, new Vector3(-1f, 1f, 0f), ShapeShader.Glow, 0f, 0f, colour);
        _count += 6;
        return true;
    }

    /// <summary>
    /// Queues a box with rounded corners, smoothed at its edge, as two triangles: its middle <paramref name="centre"/>,
    /// its sides along the unit axes <paramref name="alongX"/> and <paramref name="alongY"/> (at right angles),
    /// <paramref name="halfWidth"/> and <paramref name="halfHeight"/> pixels from the middle, its corners rounded by
    /// <paramref name="radius"/> (at most the smaller half side); false when this batch cannot draw, and nothing is queued.
    /// </summary>
    // PERF: a health bar's rounded box is some two dozen triangles as a polygon; here it is two, and smooth
    public static bool AddRoundBox(Vector2 centre, Vector2 alongX, Vector2 alongY, float halfWidth, float halfHeight, float radius, Raylib_cs.Color colour)
    {
        if (!Room(6)) return false;
        _count += StrokeGeometry.RoundBox(centre, alongX, alongY, halfWidth, halfHeight, radius, colour, _vertices.AsSpan(_count));
        return true;
    }

    /// <summary>Draws what is queued, after whatever the drawing library holds; nothing when nothing is queued.</summary>
    // PERF: a few times a frame; no allocation
    public static unsafe void Flush()
    {
        if (_count == 0 && _borrowedCount == 0) return;
        if (!ShapeShader.Ready || _vao == 0)
        {
            _count = _sealed = 0;
            DropBorrowed();
            return;
        }
        var mvp = CurrentMvp();
        // the borrowed runs were cut to another view than this one (the view changed since they were queued): copied in and cut with the rest
        if (_borrowedCount > 0 && !(_ring != null && ViewBox(mvp, out var sealedView) && Same(sealedView, _sealedTo))) Unborrow();
        if (_borrowedCount > 0 && FlushBorrowed(mvp)) return;
        int count = _count;
        _count = _sealed = 0;
        count = ClipToView(count, mvp);
        if (count == 0 || !Prepare(count)) return;
        // what the library has batched was drawn before these
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableVertexArray(_vao);
        int first = _cursor;
        if (_ring != null)
        {
            // a run no larger than a quarter of the ring (Prepare saw to it) always fits
            if (!_ring.Write(MemoryMarshal.AsBytes(_vertices.AsSpan(0, count)), out first))
            {
                Rlgl.DisableVertexArray();
                return;
            }
        }
        else
        {
            fixed (StrokeVertex* data = _vertices)
                Rlgl.UpdateVertexBuffer(_vbo, data, count * StrokeVertex.Stride, _cursor * StrokeVertex.Stride);
            _cursor += count;
        }
        Draw(first, count, mvp);
        Rlgl.DisableVertexArray();
    }

    // Draws the batch's own vertices, cut to the view they were sealed to, with the borrowed runs among them: all
    // copied into the mapped ring in order and drawn in one call. False when the GL buffer turns out not to be a
    // mapped ring after all: the runs are then copied in, for the caller to draw as its own.
    private static bool FlushBorrowed(in System.Numerics.Matrix4x4 mvp)
    {
        Seal(_sealedTo);
        int count = _count;
        for (int i = 0; i < _borrowedCount; i++) count += _borrowed[i].Count;
        if (count > 0 && Prepare(count))
        {
            if (_ring == null)
            {
                Unborrow();
                return false;
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableVertexArray(_vao);
            // a run no larger than a quarter of the ring (Prepare saw to it) always fits
            if (_ring.Reserve(count, out int first, out var into))
            {
                Interleave(_vertices.AsSpan(0, _count), _borrowed.AsSpan(0, _borrowedCount), into);
                Draw(first, count, mvp);
            }
            Rlgl.DisableVertexArray();
        }
        _count = _sealed = 0;
        DropBorrowed();
        return true;
    }

    private static void Draw(int first, int count, in System.Numerics.Matrix4x4 mvp)
    {
        Rlgl.EnableShader(_shader);
        Rlgl.SetUniformMatrix(_mvp, mvp);
        // a mirrored figure winds its triangles the other way round, so both faces are drawn; culling stays off
        // afterwards, as the host keeps it for all its flat drawing (Draw2D.BeginFrame)
        Rlgl.DisableBackfaceCulling();
        Rlgl.DrawVertexArray(first, count);
        Rlgl.DisableShader();
    }

    // Pixels the view's edges are taken in by: a triangle cut at the very edge could land a rounding error outside.
    private const float EdgeInset = 0.01f;

    /// <summary>
    /// Cuts the queued triangles to the view (<see cref="StrokeClip"/>) and returns the vertices left, now in the
    /// queue's array. Only for a view that scales and moves without turning (as the screen's and a render
    /// target's are); under any other transform the triangles are left to the renderer.
    /// </summary>
    // PERF: a software renderer sends each run of vertices holding one that lies beyond the view through its
    // slow path, triangle by triangle and every vertex of the run revisited each time its buffer fills: with
    // figures at the screen's edges that was most runs, and more of this thread's time than all else it does
    // for the figures. Cut here, every run takes the fast path.
    private static int ClipToView(int count, in System.Numerics.Matrix4x4 m)
    {
        if (!ViewBox(m, out var view)) return count;
        var queued = _vertices.AsSpan(0, count);
        // PERF: a run wholly inside (figures built ahead come cut already) is drawn from where it lies, uncopied
        int outside = StrokeClip.FirstOutside(queued, view);
        if (outside < 0) return count;
        int n = StrokeClip.Cut(queued, view, ref _clipped, outside);
        // the cut run is what gets drawn; the queue's array takes the other's place for the next run
        (_vertices, _clipped) = (_clipped, _vertices);
        return n;
    }

    /// <summary>
    /// The view's rectangle in the batch's own coordinates under <paramref name="m"/> (the library's model-view
    /// times projection), taken in by a rounding's worth; false for a view that turns, or has no area.
    /// </summary>
    private static bool ViewBox(in System.Numerics.Matrix4x4 m, out StrokeClip.Box view)
    {
        view = default;
        if (!(m.M12 == 0f && m.M21 == 0f && m.M41 == 0f && m.M42 == 0f && m.M44 == 1f && m.M11 != 0f && m.M22 != 0f)) return false;
        // clip space runs from -1 to 1
        float xa = (-1f - m.M14) / m.M11, xb = (1f - m.M14) / m.M11;
        float ya = (-1f - m.M24) / m.M22, yb = (1f - m.M24) / m.M22;
        view = new StrokeClip.Box(MathF.Min(xa, xb) + EdgeInset, MathF.Max(xa, xb) - EdgeInset,
            MathF.Min(ya, yb) + EdgeInset, MathF.Max(ya, yb) - EdgeInset);
        return view.X0 < view.X1 && view.Y0 < view.Y1;
    }

    /// <summary>The box <see cref="Flush"/> would cut the queue to now (<see cref="StrokeClip"/>); false when it would cut nothing.</summary>
    internal static bool CurrentViewBox(out StrokeClip.Box view) =>
        ViewBox(CurrentMvp(), out view);

    // the library's model-view times projection, as the batch's vertices are drawn under it
    private static System.Numerics.Matrix4x4 CurrentMvp() => Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());

    /// <summary>Frees the vertex buffer and drops anything queued; call before the window closes. A later use makes them again.</summary>
    public static void Unload()
    {
        _count = _sealed = 0;
        DropBorrowed();
        _ring?.Dispose();
        _ring = null;
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
        if (_vao != 0) Rlgl.UnloadVertexArray(_vao);
        _vbo = _vao = 0;
        _capacity = _cursor = 0;
        _shader = 0;
        _broken = false;
    }

    // Whether this batch can draw, with room made after what is queued for that many more vertices.
    private static bool Room(int vertices)
    {
        if (!ShapeShader.Ready || !EnsureArray()) return false;
        int need = _count + vertices;
        if (need > _vertices.Length) Array.Resize(ref _vertices, Math.Max(need, _vertices.Length * 2));
        return true;
    }

    private static bool EnsureArray()
    {
        if (_vao != 0) return true;
        if (_broken) return false;
        _vao = Rlgl.LoadVertexArray();
        // no vertex arrays (an old GL): this batch stays off and figures go through the library's
        _broken = _vao == 0;
        return !_broken;
    }

    // Room in the GL buffer for a run of count vertices at the cursor: made on first use, grown to hold a few
    // runs of the largest size seen, wrapped to the start otherwise.
    private static unsafe bool Prepare(int count)
    {
        uint shader = ShapeShader.StrokeShader.Id;
        if (shader != _shader)
        {
            var s = ShapeShader.StrokeShader;
            _mvp = Raylib.GetShaderLocation(s, "mvp");
            _shader = shader;
        }
        if (_ring != null)
        {
            if (count <= _ring.Capacity / 4) return true;
        }
        else if (_vbo != 0)
        {
            if (_cursor + count <= _capacity) return true;
            if (count * 4 <= _capacity)
            {
                _cursor = 0;
                return true;
            }
        }
        // made on first use, or grown to hold a few runs of the largest size seen (the renderer keeps the old
        // buffer for what it still draws from it)
        Rlgl.EnableVertexArray(_vao);
        _ring?.Dispose();
        _ring = null;
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
        _vbo = 0;
        _cursor = 0;
        int ringVertices = Math.Max(count * 8, RingVertices);
        if (GlVertexStorage.TryCreate(ringVertices * StrokeVertex.Stride) is { } storage)
            _ring = new MappedVertexRing(storage, ringVertices, StrokeVertex.Stride);
        else
        {
            _capacity = Math.Max(count * 8, 3 * 8192);
            _vbo = Rlgl.LoadVertexBuffer(null, _capacity * StrokeVertex.Stride, true);
        }
        // the attributes point into the buffer just made, which is bound
        var stroke = ShapeShader.StrokeShader;
        Attribute(Raylib.GetShaderLocationAttrib(stroke, "vertexPosition"), 2, GlFloat, false, StrokeVertex.PositionOffset);
        Attribute(Raylib.GetShaderLocationAttrib(stroke, "vertexShape"), 3, GlFloat, false, StrokeVertex.ShapeOffset);
        Attribute(Raylib.GetShaderLocationAttrib(stroke, "vertexKind"), 4, GlFloat, false, StrokeVertex.KindOffset);
        Attribute(Raylib.GetShaderLocationAttrib(stroke, "vertexColor"), 4, GlUnsignedByte, true, StrokeVertex.ColourOffset);
        Rlgl.DisableVertexArray();
        return true;
    }

    /// <summary>Marks a frame's start: the renderer is handed a fence behind the frames before, and the mapped buffer readied for this one.</summary>
    public static void BeginFrame() => _ring?.MarkFrame();

    private static void Attribute(int location, int components, int type, bool normalised, int offset)
    {
        if (location < 0) return;
        Rlgl.SetVertexAttribute((uint)location, components, type, normalised, StrokeVertex.Stride, offset);
        Rlgl.EnableVertexAttribute((uint)location);
    }
}
