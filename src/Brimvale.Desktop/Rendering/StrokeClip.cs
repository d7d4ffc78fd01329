using System.Numerics;

namespace Brimvale.Desktop.Rendering;

/// <summary>
/// Cuts triangles of stroke vertices (<see cref="StrokeVertex"/>) to a box: a triangle wholly outside is dropped,
/// one wholly inside is kept as it is, and one across an edge is replaced by the fan of its part inside, the
/// shape coordinates of the new corners interpolated along the edges they cut. The shape coordinates vary
/// linearly across a triangle, so the pieces give every pixel inside the box the coordinates the whole
/// triangle gave it, and draw what it drew there.
/// </summary>
internal static class StrokeClip
{
    // A triangle cut by four edges has at most seven corners; room for more, as rounding can make a sliver's
    // corners a little out of line, and what would not fit even so is left off.
    private const int MaxCorners = 16;

    /// <summary>A box on screen: x from X0 to X1, y from Y0 to Y1.</summary>
    public readonly struct Box(float x0, float x1, float y0, float y1)
    {
        public readonly float X0 = x0, X1 = x1, Y0 = y0, Y1 = y1;

        // one bit for each edge the point lies beyond
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
        public int Outside(Vector2 p) => (p.X < X0 ? 1 : 0) | (p.X > X1 ? 2 : 0) | (p.Y < Y0 ? 4 : 0) | (p.Y > Y1 ? 8 : 0);
    }

    private enum Edge { Left, Right, Top, Bottom }

    /// <summary>
    /// Writes the triangles of <paramref name="triangles"/> (three vertices each) cut to <paramref name="box"/>
    /// into <paramref name="into"/>, from its start, growing it when needed; returns the vertices written.
    /// </summary>
    /// <remarks>The triangles before <paramref name="inside"/> (a vertex index, as <see cref="FirstOutside"/> gives) are taken to lie wholly inside.</remarks>
    // PERF: every stroke vertex each frame; no allocation once the array has grown to a frame's worth
    public static int Cut(ReadOnlySpan<StrokeVertex> triangles, in Box box, ref StrokeVertex[] into, int inside = 0)
    {
        if (into.Length < triangles.Length) into = new StrokeVertex[triangles.Length];
        var dst = into;
        int n = 0;
        Span<StrokeVertex> a = stackalloc StrokeVertex[MaxCorners], b = stackalloc StrokeVertex[MaxCorners];
        // PERF: triangles wholly inside, most of them, are copied a run at a time, not vertex by vertex
        int run = 0;
        int whole = triangles.Length - triangles.Length % 3;
        for (int i = Math.Clamp(inside - inside % 3, 0, whole); i < whole; i += 3)
        {
            int ca = box.Outside(triangles[i].Position), cb = box.Outside(triangles[i + 1].Position), cc = box.Outside(triangles[i + 2].Position);
            if ((ca | cb | cc) == 0) continue;
            Keep(triangles, run, i, ref dst, ref n);
            run = i + 3;
            into = dst;
            // all three corners beyond one edge: nothing of it is inside
            if ((ca & cb & cc) != 0) continue;
            if (n + 3 * (MaxCorners - 2) > dst.Length)
            {
                Array.Resize(ref dst, Math.Max(dst.Length * 2, n + 3 * (MaxCorners - 2)));
                into = dst;
            }
            a[0] = triangles[i];
            a[1] = triangles[i + 1];
            a[2] = triangles[i + 2];
            int corners = Cut(a, 3, b, Edge.Left, box.X0);
            corners = Cut(b, corners, a, Edge.Right, box.X1);
            corners = Cut(a, corners, b, Edge.Top, box.Y0);
            corners = Cut(b, corners, a, Edge.Bottom, box.Y1);
            for (int k = 1; k + 1 < corners; k++)
            {
                dst[n] = a[0];
                dst[n + 1] = a[k];
                dst[n + 2] = a[k + 1];
                n += 3;
            }
        }
        Keep(triangles, run, whole, ref dst, ref n);
        into = dst;
        return n;
    }

    /// <summary>
    /// The first vertex of the first triangle of <paramref name="triangles"/> with a corner outside <paramref name="box"/>;
    /// -1 when every whole triangle lies inside, and <see cref="Cut"/> would give them back as they are.
    /// </summary>
    public static int FirstOutside(ReadOnlySpan<StrokeVertex> triangles, in Box box)
    {
        int whole = triangles.Length - triangles.Length % 3;
        for (int i = 0; i < whole; i += 3)
            if ((box.Outside(triangles[i].Position) | box.Outside(triangles[i + 1].Position) | box.Outside(triangles[i + 2].Position)) != 0)
                return i;
        return whole == triangles.Length ? -1 : whole;
    }

    // Copies the triangles from..to (vertex indices), all inside, after the n vertices written, growing the array when needed.
    private static void Keep(ReadOnlySpan<StrokeVertex> triangles, int from, int to, ref StrokeVertex[] dst, ref int n)
    {
        int count = to - from;
        if (count <= 0) return;
        if (n + count > dst.Length) Array.Resize(ref dst, Math.Max(dst.Length * 2, n + count));
        triangles.Slice(from, count).CopyTo(dst.AsSpan(n));
        n += count;
    }

    // One step of cutting a convex polygon by a line: the corners on the inner side, and a new one where an edge crosses.
    private static int Cut(ReadOnlySpan<StrokeVertex> from, int count, Span<StrokeVertex> into, Edge edge, float at)
    {
        int n = 0;
        for (int k = 0; k < count; k++)
        {
            ref readonly var p = ref from[k];
            ref readonly var q = ref from[(k + 1) % count];
            float dp = Beyond(p.Position, edge, at), dq = Beyond(q.Position, edge, at);
            if (n + 2 > into.Length) break;
            if (dp <= 0f) into[n++] = p;
            if ((dp <= 0f) == (dq <= 0f)) continue;
            float t = dp / (dp - dq);
            var position = Vector2.Lerp(p.Position, q.Position, t);
            // exactly on the edge, whatever the rounding
            if (edge is Edge.Left or Edge.Right) position.X = at;
            else position.Y = at;
            into[n++] = new StrokeVertex(position, Vector3.Lerp(p.Shape, q.Shape, t), p.Kind, p.HalfLength, p.HalfWidth, p.Colour, p.BendX);
        }
        return n;
    }

    // how far a point lies beyond the edge, outwards (0 or less: inside)
    private static float Beyond(Vector2 p, Edge edge, float at) => edge switch
    {
        Edge.Left => at - p.X,
        Edge.Right => p.X - at,
        Edge.Top => at - p.Y,
        _ => p.Y - at,
    };
}
