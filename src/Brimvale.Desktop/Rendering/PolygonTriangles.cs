using System.Numerics;

namespace Brimvale.Desktop.Rendering;

/// <summary>
/// Cuts a simple polygon (convex or not, its corners in order either way round) into triangles of its own
/// corners by clipping ears: n corners give n - 2 triangles that cover it once, against the n of a fan from a
/// middle point. For outlines worked out once and drawn many times (the blood pools): the renderer's cost goes
/// with the triangles, and these fill exactly the pixels the fan fills.
/// </summary>
internal static class PolygonTriangles
{
    /// <summary>
    /// Corner indices of the triangles, three each, of the polygon <paramref name="corners"/> (a first corner
    /// repeated last is left out); none for fewer than three corners. A polygon that is not simple (its edges
    /// cross) is still covered, by a fan from its first corner.
    /// </summary>
    public static int[] Of(ReadOnlySpan<Vector2> corners)
    {
        int n = corners.Length;
        if (n > 1 && corners[0] == corners[n - 1]) n--;
        if (n < 3) return [];
        var left = new List<int>(n);
        for (int i = 0; i < n; i++) left.Add(i);
        float turn = MathF.Sign(Area2(corners[..n]));
        var triangles = new List<int>(3 * (n - 2));
        while (left.Count > 3)
        {
            int ear = FindEar(corners, left, turn);
            if (ear < 0) break;
            int count = left.Count;
            triangles.Add(left[(ear + count - 1) % count]);
            triangles.Add(left[ear]);
            triangles.Add(left[(ear + 1) % count]);
            left.RemoveAt(ear);
        }
        // the last three, or what no ear could be found in (edges that cross), fanned
        for (int k = 1; k + 1 < left.Count; k++)
        {
            triangles.Add(left[0]);
            triangles.Add(left[k]);
            triangles.Add(left[k + 1]);
        }
        return triangles.ToArray();
    }

    // A corner whose triangle with its two neighbours turns the polygon's way and holds no other corner.
    private static int FindEar(ReadOnlySpan<Vector2> p, List<int> left, float turn)
    {
        int count = left.Count;
        for (int e = 0; e < count; e++)
        {
            var a = p[left[(e + count - 1) % count]];
            var b = p[left[e]];
            var c = p[left[(e + 1) % count]];
            if (!(Cross(b - a, c - b) * turn > 0f)) continue;
            bool empty = true;
            for (int k = 0; k < count && empty; k++)
            {
                int at = left[k];
                if (k == e || k == (e + count - 1) % count || k == (e + 1) % count) continue;
                empty = !Inside(a, b, c, p[at], turn);
            }
            if (empty) return e;
        }
        return -1;
    }

    // on an edge counts as inside: such a corner would leave a sliver
    private static bool Inside(Vector2 a, Vector2 b, Vector2 c, Vector2 q, float turn) =>
        Cross(b - a, q - a) * turn >= 0f && Cross(c - b, q - b) * turn >= 0f && Cross(a - c, q - c) * turn >= 0f;

    private static float Area2(ReadOnlySpan<Vector2> p)
    {
        float sum = 0f;
        for (int i = 0; i < p.Length; i++) sum += Cross(p[i], p[(i + 1) % p.Length]);
        return sum;
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
}
