using System.Numerics;
using Brimvale.Desktop.Rendering;
using CsCheck;
using RColor = Raylib_cs.Color;
using Ends = Brimvale.Desktop.Rendering.SkeletonPrimitive.Ends;
using Edges = Brimvale.Desktop.Rendering.SkeletonPrimitive.Edges;

namespace Brimvale.Tests.Rendering;

// The shader draws what the triangle covers, from coordinates the renderer interpolates across it: a triangle
// that misses part of a shape cuts it off, wrong coordinates draw a different shape.
public class StrokeGeometryTests
{
    private static readonly RColor Blue = new(52, 110, 214, 255);

    private static StrokeVertex[] Emit(in SkeletonPrimitive p)
    {
        var into = new StrokeVertex[StrokeGeometry.MaxVertices];
        int n = StrokeGeometry.Append(p, into);
        return into[..n];
    }

    // Barycentric weights of p in the triangle of the three vertices.
    private static Vector3 Weights(StrokeVertex[] t, Vector2 p)
    {
        Vector2 a = t[0].Position, b = t[1].Position, c = t[2].Position;
        float area = Cross(b - a, c - a);
        return new Vector3(Cross(b - p, c - p), Cross(c - p, a - p), Cross(a - p, b - p)) / area;
    }

    private static Vector3 ShapeAt(StrokeVertex[] t, Vector2 p)
    {
        var w = Weights(t, p);
        return t[0].Shape * w.X + t[1].Shape * w.Y + t[2].Shape * w.Z;
    }

    // Of a shape's triangles (one, or a box's two), the one that holds p within tolerance, the first if both do;
    // null when none does.
    private static StrokeVertex[]? Holding(StrokeVertex[] shape, Vector2 p, float tolerance = 1e-3f)
    {
        for (int i = 0; i + 3 <= shape.Length; i += 3)
        {
            var t = shape[i..(i + 3)];
            var w = Weights(t, p);
            if (w.X >= -tolerance && w.Y >= -tolerance && w.Z >= -tolerance) return t;
        }
        return null;
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    private static readonly Gen<(Vector2 A, Vector2 B, float HalfWidth, Ends Caps)> Strokes =
        Gen.Select(Gen.Float[0f, 800f], Gen.Float[0f, 800f], Gen.Float[0f, 800f], Gen.Float[0f, 800f],
            Gen.Float[0.5f, 24f], Gen.Int[0, 3],
            (ax, ay, bx, by, r, caps) => (A: new Vector2(ax, ay), B: new Vector2(bx, by), HalfWidth: r, Caps: (Ends)caps))
        .Where(s => Vector2.Distance(s.A, s.B) > 0.01f);

    [Fact]
    public void A_stroke_s_triangles_hold_the_stroke_and_its_fringe_and_give_each_pixel_its_place_along_and_across()
    {
        Strokes.Sample(s =>
        {
            var t = Emit(new SkeletonPrimitive(SkeletonPrimitive.Kind.Line, s.A, s.B, default, s.HalfWidth * 2f, Blue, s.Caps));
            Assert.True(t.Length is 3 or 6, $"{t.Length} vertices");
            float len = Vector2.Distance(s.A, s.B);
            var dir = (s.B - s.A) / len;
            var normal = new Vector2(-dir.Y, dir.X);
            var mid = (s.A + s.B) / 2f;
            float reach = s.HalfWidth + StrokeGeometry.Fringe * 0.99f;
            // points around the stroke's outline pushed out by (nearly) the fringe, ends reaching past as the caps do
            for (int i = 0; i <= 16; i++)
            {
                float along = -len / 2f + len * i / 16f;
                foreach (float side in new[] { -1f, 1f })
                {
                    var p = mid + dir * along + normal * side * reach;
                    var tri = Holding(t, p);
                    Assert.True(tri != null, $"{p} of {s} is outside its triangles");
                    var shape = ShapeAt(tri, p);
                    Assert.Equal(MathF.Abs(along), MathF.Abs(shape.X), 0.05f);
                    Assert.Equal(reach, MathF.Abs(shape.Y), 0.05f);
                }
            }
            foreach (var (end, outward, round) in new[] { (s.A, -dir, (s.Caps & Ends.Start) != 0), (s.B, dir, (s.Caps & Ends.End) != 0) })
            {
                var tip = end + outward * (round ? reach : StrokeGeometry.Fringe * 0.99f);
                var tri = Holding(t, tip);
                Assert.True(tri != null, $"the end {tip} of {s} is outside its triangles");
                // the shader rounds only the end with positive x, so a rounded end must get it when the other is square
                if (round && s.Caps != Ends.Both) Assert.True(ShapeAt(tri, tip).X > 0f, $"the rounded end of {s} is drawn square");
            }
            float kind = s.Caps switch { Ends.Both => ShapeShader.Capsule, Ends.None => ShapeShader.Bar, _ => ShapeShader.HalfCapsule };
            Assert.All(t, v => Assert.Equal((kind, len / 2f, s.HalfWidth), (v.Kind, v.HalfLength, v.HalfWidth), Tolerance.Of(1e-3f)));
        });
    }

    [Theory]
    [InlineData(3f)]
    [InlineData(40f)]
    public void A_disc_s_triangles_hold_the_disc_and_its_fringe_and_measure_from_its_centre(float radius)
    {
        var centre = new Vector2(300f, 200f);
        var t = Emit(new SkeletonPrimitive(SkeletonPrimitive.Kind.Circle, centre, default, default, radius, Blue));
        Assert.True(t.Length is 3 or 6, $"{t.Length} vertices");
        for (int k = 0; k < 36; k++)
        {
            var (sin, cos) = MathF.SinCos(k * MathF.PI / 18f);
            var p = centre + new Vector2(cos, sin) * (radius + StrokeGeometry.Fringe * 0.99f);
            var tri = Holding(t, p, 1e-4f);
            Assert.True(tri != null, $"{p} is outside the disc's triangles");
            var shape = ShapeAt(tri, p);
            Assert.Equal(p - centre, new Vector2(shape.X, shape.Y), new Vector2Tolerance(1e-2f));
        }
        Assert.All(t, v => Assert.Equal((ShapeShader.Capsule, 0f, radius), (v.Kind, v.HalfLength, v.HalfWidth)));
    }

    // The shader's distance for a round stroke, whose spine is as wide as the shape's z (a box with rounded corners).
    private static float RoundDistance(Vector3 s, in StrokeVertex v)
    {
        float ax = MathF.Abs(s.X) - v.HalfLength, ay = MathF.Abs(s.Y) - s.Z;
        return new Vector2(MathF.Max(ax, 0f), MathF.Max(ay, 0f)).Length() + MathF.Min(MathF.Max(ax, ay), 0f) - v.HalfWidth;
    }

    [Fact]
    public void A_rounded_box_s_two_triangles_hold_it_and_its_fringe_and_the_shader_s_distance_is_zero_on_its_outline()
    {
        Gen.Select(Gen.Float[0f, 1000f], Gen.Float[0f, 600f], Gen.Float[0f, 6.3f], Gen.Float[1f, 80f], Gen.Float[1f, 40f], Gen.Float[0f, 1f])
            .Sample((cx, cy, angle, hw, hh, share) =>
            {
                var centre = new Vector2(cx, cy);
                var (sin, cos) = MathF.SinCos(angle);
                Vector2 alongX = new(cos, sin), alongY = new(-sin, cos);
                float radius = share * MathF.Min(hw, hh);
                var into = new StrokeVertex[6];
                Assert.Equal(6, StrokeGeometry.RoundBox(centre, alongX, alongY, hw, hh, radius, Blue, into));
                StrokeVertex[] first = into[..3], second = into[3..];
                Assert.All(into, v => Assert.Equal(ShapeShader.Capsule, v.Kind));
                // round the outline: the straight sides, then each corner's quarter circle
                for (int k = 0; k < 64; k++)
                {
                    float t = k / 64f * 4f;
                    int side = (int)t;
                    float f = t - side;
                    var (cs, sn) = MathF.SinCos(f * MathF.PI / 2f);
                    float sx = side is 0 or 3 ? 1f : -1f, sy = side < 2 ? 1f : -1f;
                    // a corner's arc from the middle of one side to the middle of the next
                    var local = new Vector2(sx * (hw - radius), sy * (hh - radius)) + radius * (side % 2 == 0 ? new Vector2(sx * cs, sy * sn) : new Vector2(sx * sn, sy * cs));
                    foreach (float push in new[] { 0f, StrokeGeometry.Fringe * 0.99f })
                    {
                        var outward = Vector2.Normalize(local - new Vector2(sx * (hw - radius), sy * (hh - radius)));
                        if (radius < 1e-3f) outward = Vector2.Normalize(new Vector2(sx, sy));
                        var q = local + outward * push;
                        var p = centre + alongX * q.X + alongY * q.Y;
                        var w1 = Weights(first, p);
                        var tri = w1.X >= -1e-3f && w1.Y >= -1e-3f && w1.Z >= -1e-3f ? first : second;
                        var w = Weights(tri, p);
                        Assert.True(w.X >= -1e-3f && w.Y >= -1e-3f && w.Z >= -1e-3f, $"{q} of the box is outside both triangles");
                        if (push == 0f) Assert.Equal(0f, RoundDistance(ShapeAt(tri, p), tri[0]), 0.05f);
                    }
                }
                // the middle lies inside by the smaller half side
                Assert.Equal(-MathF.Min(hw, hh), RoundDistance(ShapeAt(first, centre + 0.001f * alongX), first[0]), 0.05f);
            });
    }

    // The stroke shader's distance to a stroke's edge (bent strokes' kinds decoded) from the interpolated shape coordinates.
    private static float ShaderStrokeDistance(Vector3 s, in StrokeVertex v)
    {
        bool bent = v.Kind > 7.5f;
        float legCode = v.Kind - 8f;
        float roundStart = legCode >= 1023.5f ? 1f : 0f;
        float kind = bent ? 3f - roundStart : v.Kind;
        float spine = bent ? 0f : s.Z;
        float ax = MathF.Abs(s.X) - v.HalfLength, ay = MathF.Abs(s.Y) - spine;
        float square = MathF.Max(ax, MathF.Abs(s.Y) - v.HalfWidth);
        float round = new Vector2(MathF.Max(ax, 0f), MathF.Max(ay, 0f)).Length() + MathF.Min(MathF.Max(ax, ay), 0f) - v.HalfWidth;
        float rounded = kind > 2.5f ? (s.X >= 0f ? 1f : 0f) : kind - 1f;
        float stroke = square + (round - square) * rounded;
        if (!bent) return stroke;
        var pa = new Vector2(s.X - v.HalfLength, s.Y);
        var ba = new Vector2(v.BendX - v.HalfLength, s.Z);
        float along = Math.Clamp(Vector2.Dot(pa, ba) / MathF.Max(ba.LengthSquared(), 1e-6f), 0f, 1f);
        return MathF.Min(stroke, (pa - ba * along).Length() - (legCode - 1024f * roundStart));
    }

    private static float Cover(float distance) => Math.Clamp(0.5f - distance, 0f, 1f);

    // What a stroke's triangles cover at p, by the shader's rule; nothing outside them.
    private static float CoverAt(StrokeVertex[] t, Vector2 p) =>
        Holding(t, p, 1e-4f) is { } tri ? Cover(ShaderStrokeDistance(ShapeAt(tri, p), tri[0])) : 0f;

    [Fact]
    public void A_bent_stroke_covers_what_its_two_strokes_covered_apart_or_is_drawn_as_them()
    {
        var gen = Gen.Select(Gen.Float[0f, 400f].Array[6], Gen.Float[0.8f, 24f], Gen.Float[0.05f, 1f], Gen.Bool, Gen.Int[0, int.MaxValue],
                (xy, r1, share, roundStart, seed) => (A: new Vector2(xy[0], xy[1]), B: new Vector2(xy[2], xy[3]), C: new Vector2(xy[4], xy[5]),
                    R1: r1, R2: MathF.Max(0.8f, r1 * share), Caps: roundStart ? Ends.Both : Ends.End, Seed: seed))
            // as the painter bends them: a first stroke square at its start is at least as long as the second's half width
            .Where(s => Vector2.Distance(s.A, s.B) > 0.5f && (s.Caps == Ends.Both || Vector2.Distance(s.A, s.B) >= s.R2));
        int single = 0, apart = 0;
        gen.Sample(s =>
        {
            var t = Emit(new SkeletonPrimitive(SkeletonPrimitive.Kind.Bent, s.A, s.B, s.C, s.R1 * 2f, Blue, s.Caps, size2: s.R2 * 2f));
            var first = Emit(new SkeletonPrimitive(SkeletonPrimitive.Kind.Line, s.A, s.B, default, s.R1 * 2f, Blue, s.Caps));
            var second = Emit(new SkeletonPrimitive(SkeletonPrimitive.Kind.Line, s.B, s.C, default, s.R2 * 2f, Blue, Ends.End));
            if (t[0].Kind < ShapeShader.Bent)
            {
                // too large a shape: the two strokes as they were made
                apart++;
                Assert.Equal(first.Concat(second), t);
                return;
            }
            // the second stroke round at its start too, which lies inside the first's round end (but for the corners of a
            // square start as wide as that end, whose fringe reached a little past it)
            second = Emit(new SkeletonPrimitive(SkeletonPrimitive.Kind.Line, s.B, s.C, default, s.R2 * 2f, Blue, Ends.Both));
            Assert.True(t.Length is 3 or 6, $"{t.Length} vertices");
            single++;
            var rng = new System.Random(s.Seed);
            var lo = Vector2.Min(s.A, Vector2.Min(s.B, s.C)) - new Vector2(s.R1 + 2f);
            var size = Vector2.Max(s.A, Vector2.Max(s.B, s.C)) + new Vector2(s.R1 + 2f) - lo;
            for (int i = 0; i < 300; i++)
            {
                var p = lo + new Vector2(rng.NextSingle() * size.X, rng.NextSingle() * size.Y);
                // as one shape, at least what the more covering of the two strokes drawn apart covered, at most what the
                // second laid over the first did: the two differ only in the fringe where both are part covered
                float c1 = CoverAt(first, p), c2 = CoverAt(second, p);
                float least = MathF.Max(c1, c2), most = 1f - (1f - c1) * (1f - c2);
                var tri = Holding(t, p, 1e-4f);
                if (least > 0f) Assert.True(tri != null, $"{p}, covered {least}, is outside the triangles of {s}");
                if (tri == null) continue;
                float cover = Cover(ShaderStrokeDistance(ShapeAt(tri, p), tri[0]));
                Assert.True(cover >= least - 0.02f && cover <= most + 0.02f, $"{p} of {s} covered {cover}, drawn apart {c1} and {c2}");
            }
        });
        Assert.True(single > 0 && apart > 0, $"{single} bent strokes as one shape, {apart} apart: both ways should be tried");
    }

    [Theory]
    [InlineData(false, Edges.None)]
    [InlineData(true, Edges.None)]
    [InlineData(false, Edges.AB | Edges.CA)]
    [InlineData(true, Edges.BC)]
    public void A_triangle_gives_each_pixel_its_distances_to_the_edges_to_smooth(bool mirrored, Edges inner)
    {
        var list = new SkeletonDrawList();
        Vector2 a = new(100f, 100f), b = new(160f, 100f), c = new(100f, mirrored ? 20f : 180f);
        list.Triangle(a, b, c, Blue, inner);
        var p = list.Items[0];
        var t = Emit(p);
        Assert.Equal(3, t.Length);
        // distances from points in and around it, by the shader's rule: the smallest of the edges it smooths
        var samples = new[] { (a + b + c) / 3f, (a + b) / 2f + new Vector2(0f, mirrored ? 0.3f : -0.3f), p.A, p.B, p.C };
        foreach (var q in samples)
        {
            var d = ShapeAt(t, q);
            Assert.Equal(Expected(p.B, p.C, q, (p.InnerEdges & Edges.BC) != 0), d.X, 0.05f);
            Assert.Equal(Expected(p.C, p.A, q, (p.InnerEdges & Edges.CA) != 0), d.Y, 0.05f);
            Assert.Equal(Expected(p.A, p.B, q, (p.InnerEdges & Edges.AB) != 0), d.Z, 0.05f);
        }
        Assert.All(t, v => Assert.Equal(ShapeShader.Triangle, v.Kind));

        // signed distance from q to the edge u-v, positive on the triangle's side
        float Expected(Vector2 u, Vector2 v, Vector2 q, bool hard)
        {
            if (hard) return ShapeShader.TriangleInnerEdge;
            var centroid = (p.A + p.B + p.C) / 3f;
            var n = Vector2.Normalize(new Vector2(-(v - u).Y, (v - u).X));
            if (Vector2.Dot(centroid - u, n) < 0f) n = -n;
            return Vector2.Dot(q - u, n);
        }
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 4f, Ends.None, 0)]      // a zero-length square stroke is nothing
    [InlineData(0f, 0f, 0f, 0f, 4f, Ends.Both, 6)]      // a zero-length round one is a dot
    [InlineData(0f, 0f, 10f, 0f, 0f, Ends.Both, 0)]     // no width
    [InlineData(0f, 0f, 10f, 0f, float.NaN, Ends.Both, 0)]
    [InlineData(float.NaN, 0f, 10f, 0f, 4f, Ends.Both, 0)]
    [InlineData(float.PositiveInfinity, 0f, 10f, 0f, 4f, Ends.None, 0)]
    public void Degenerate_strokes_give_nothing_or_a_dot_never_a_broken_triangle(float ax, float ay, float bx, float by, float width, Ends caps, int vertices)
    {
        var t = Emit(new SkeletonPrimitive(SkeletonPrimitive.Kind.Line, new Vector2(ax, ay), new Vector2(bx, by), default, width, Blue, caps));
        Assert.Equal(vertices, t.Length);
        Assert.All(t, v => Assert.True(float.IsFinite(v.Position.X) && float.IsFinite(v.Position.Y) && float.IsFinite(v.Shape.X)));
    }

    private sealed class Vector2Tolerance(float epsilon) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 x, Vector2 y) => Vector2.Distance(x, y) <= epsilon;
        public int GetHashCode(Vector2 obj) => 0;
    }

    private sealed class Tolerance : IEqualityComparer<(float, float, float)>
    {
        private readonly float _epsilon;
        private Tolerance(float epsilon) => _epsilon = epsilon;
        public static Tolerance Of(float epsilon) => new(epsilon);
        public bool Equals((float, float, float) x, (float, float, float) y) =>
            MathF.Abs(x.Item1 - y.Item1) <= _epsilon && MathF.Abs(x.Item2 - y.Item2) <= _epsilon * MathF.Max(1f, x.Item2)
            && MathF.Abs(x.Item3 - y.Item3) <= _epsilon;
        public int GetHashCode((float, float, float) obj) => 0;
    }
}
