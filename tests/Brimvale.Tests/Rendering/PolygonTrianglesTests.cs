using System.Numerics;
using Brimvale.Desktop.Rendering;

namespace Brimvale.Tests.Rendering;

// A blood pool's outline is drawn as the triangles PolygonTriangles cuts it into: a triangle reaching outside
// the outline paints blood where there was none, two that overlap blend twice (a darker patch), and a missing
// one leaves a hole.
public class PolygonTrianglesTests
{
    // the pools' lobed outlines, as the effect shapes make them, and other simple polygons
    private static Vector2[] Lobed(float a3, float p3, float a5, float p5, int corners = 18)
    {
        var p = new Vector2[corners];
        for (int i = 0; i < corners; i++)
        {
            float t = i * MathF.Tau / corners;
            float r = 1f + a3 * MathF.Sin(3f * t + p3) + a5 * MathF.Sin(5f * t + p5);
            p[i] = new Vector2(4.4f + MathF.Cos(t) * 3f * r, 2f + MathF.Sin(t) * 1.55f * r);
        }
        return p;
    }

    public static TheoryData<string, Vector2[]> Polygons => new()
    {
        { "pool 1", Lobed(0.16f, 0.3f, 0.10f, 1.9f) },
        { "pool 2", Lobed(0.22f, 2.1f, 0.07f, 0.4f) },
        { "pool 3", Lobed(0.12f, 4.0f, 0.14f, 2.8f) },
        { "deep lobes", Lobed(0.45f, 0.7f, 0.3f, 2.2f, 30) },
        { "pool 1 wound the other way", Lobed(0.16f, 0.3f, 0.10f, 1.9f).Reverse().ToArray() },
        { "square", [new(0f, 0f), new(4f, 0f), new(4f, 4f), new(0f, 4f)] },
        { "L", [new(0f, 0f), new(6f, 0f), new(6f, 2f), new(2f, 2f), new(2f, 6f), new(0f, 6f)] },
        { "comb", [new(0f, 0f), new(9f, 0f), new(9f, 5f), new(8f, 5f), new(7f, 1f), new(6f, 5f), new(5f, 1f), new(4f, 5f), new(3f, 1f), new(2f, 5f), new(0f, 5f)] },
    };

    [Theory]
    [MemberData(nameof(Polygons))]
    public void The_triangles_cover_the_polygon_once_and_nothing_outside(string name, Vector2[] corners)
    {
        var cut = PolygonTriangles.Of(corners);
        Assert.Equal(3 * (corners.Length - 2), cut.Length);
        // the same again with the first corner repeated last, as outlines are kept
        Assert.Equal(cut, PolygonTriangles.Of([.. corners, corners[0]]));
        Assert.All(cut, i => Assert.InRange(i, 0, corners.Length - 1));
        // every point of a fine grid over the polygon lies in exactly one triangle if inside it, in none if outside
        float x0 = corners.Min(p => p.X), x1 = corners.Max(p => p.X), y0 = corners.Min(p => p.Y), y1 = corners.Max(p => p.Y);
        for (float x = x0 + 0.013f; x < x1; x += (x1 - x0) / 53f)
            for (float y = y0 + 0.017f; y < y1; y += (y1 - y0) / 47f)
            {
                var q = new Vector2(x, y);
                int covering = 0;
                for (int k = 0; k < cut.Length; k += 3)
                    if (InTriangle(corners[cut[k]], corners[cut[k + 1]], corners[cut[k + 2]], q)) covering++;
                Assert.True(covering == (InPolygon(corners, q) ? 1 : 0), $"{name}: ({x}, {y}) lies in {covering} triangles");
            }
    }

    [Fact]
    public void Too_few_corners_make_no_triangles()
    {
        Assert.Empty(PolygonTriangles.Of([]));
        Assert.Empty(PolygonTriangles.Of([new(0f, 0f), new(1f, 0f)]));
        Assert.Empty(PolygonTriangles.Of([new(0f, 0f), new(1f, 0f), new(0f, 0f)]));
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    private static bool InTriangle(Vector2 a, Vector2 b, Vector2 c, Vector2 q)
    {
        float d1 = Cross(b - a, q - a), d2 = Cross(c - b, q - b), d3 = Cross(a - c, q - c);
        return (d1 > 0f && d2 > 0f && d3 > 0f) || (d1 < 0f && d2 < 0f && d3 < 0f);
    }

    // even-odd crossing test
    private static bool InPolygon(Vector2[] p, Vector2 q)
    {
        bool inside = false;
        for (int i = 0, j = p.Length - 1; i < p.Length; j = i++)
            if ((p[i].Y > q.Y) != (p[j].Y > q.Y) && q.X < (p[j].X - p[i].X) * (q.Y - p[i].Y) / (p[j].Y - p[i].Y) + p[i].X)
                inside = !inside;
        return inside;
    }
}
