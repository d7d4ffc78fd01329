using System.Numerics;
using Brimvale.Desktop.Rendering;
using CsCheck;
using RColor = Raylib_cs.Color;

namespace Brimvale.Tests.Rendering;

// The pieces of a cut triangle must cover exactly its part inside the box, once, and give every pixel there the
// shape coordinates the whole triangle gave it: a gap or an overlap shows as a hole or a doubled blend, and a
// wrong coordinate as a misdrawn stroke at the screen's edge.
public class StrokeClipTests
{
    private static readonly RColor Red = new(200, 40, 30, 255);
    private static readonly StrokeClip.Box Screen = new(0f, 1280f, 0f, 720f);

    // shape coordinates that vary linearly with the place, as the stroke geometry's do
    private static Vector3 ShapeOf(Vector2 p) => new(0.5f * p.X - 0.25f * p.Y + 3f, -0.125f * p.X + 0.75f * p.Y - 40f, 0.01f * p.X + 2f);

    private static StrokeVertex Corner(Vector2 p) => new(p, ShapeOf(p), ShapeShader.Capsule, 12f, 4f, Red);

    private static StrokeVertex[] Cut(params Vector2[] corners)
    {
        var triangles = corners.Select(Corner).ToArray();
        var into = new StrokeVertex[3];
        int n = StrokeClip.Cut(triangles, Screen, ref into);
        return into[..n];
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    private static float Area(StrokeVertex[] t)
    {
        float sum = 0f;
        for (int i = 0; i < t.Length; i += 3) sum += MathF.Abs(Cross(t[i + 1].Position - t[i].Position, t[i + 2].Position - t[i].Position)) / 2f;
        return sum;
    }

    // whether p is inside the triangle a, b, c, and by how far from its nearest edge
    private static (bool Inside, float Margin) Locate(Vector2 a, Vector2 b, Vector2 c, Vector2 p)
    {
        float area = Cross(b - a, c - a);
        float s = MathF.Sign(area);
        float da = s * Cross(c - b, p - b) / Vector2.Distance(b, c);
        float db = s * Cross(a - c, p - c) / Vector2.Distance(c, a);
        float dc = s * Cross(b - a, p - a) / Vector2.Distance(a, b);
        float m = MathF.Min(da, MathF.Min(db, dc));
        return (m > 0f, MathF.Abs(m));
    }

    private static Vector3 Interpolate(in StrokeVertex a, in StrokeVertex b, in StrokeVertex c, Vector2 p)
    {
        float area = Cross(b.Position - a.Position, c.Position - a.Position);
        float wa = Cross(b.Position - p, c.Position - p) / area, wb = Cross(c.Position - p, a.Position - p) / area;
        return a.Shape * wa + b.Shape * wb + c.Shape * (1f - wa - wb);
    }

    private static readonly Gen<Vector2> Anywhere = Gen.Select(Gen.Float[-900f, 2200f], Gen.Float[-700f, 1500f], (x, y) => new Vector2(x, y));

    [Fact]
    public void The_pieces_of_a_cut_triangle_lie_in_the_box_cover_its_part_inside_once_and_carry_its_shape_coordinates()
    {
        Gen.Select(Anywhere, Anywhere, Anywhere, Gen.Select(Gen.Float[0f, 1280f], Gen.Float[0f, 720f], (x, y) => new Vector2(x, y)).Array[24])
            .Where(t => MathF.Abs(Cross(t.Item2 - t.Item1, t.Item3 - t.Item1)) > 50f)
            .Sample(t =>
            {
                var (a, b, c, probes) = t;
                var pieces = Cut(a, b, c);
                Assert.Equal(0, pieces.Length % 3);
                foreach (var v in pieces)
                {
                    Assert.InRange(v.Position.X, -1e-3f, 1280f + 1e-3f);
                    Assert.InRange(v.Position.Y, -1e-3f, 720f + 1e-3f);
                    Assert.Equal(ShapeShader.Capsule, v.Kind);
                    Assert.Equal(Red, v.Colour);
                }
                foreach (var p in probes)
                {
                    var (inside, margin) = Locate(a, b, c, p);
                    // too near an edge, the triangle's or the box's, to tell in floating point
                    if (margin < 0.05f || MathF.Min(MathF.Min(p.X, 1280f - p.X), MathF.Min(p.Y, 720f - p.Y)) < 0.05f) continue;
                    // pieces holding it, edges included (a point on the edge between two pieces is in both), and strictly inside
                    int holding = 0, strictly = 0;
                    for (int i = 0; i < pieces.Length; i += 3)
                    {
                        // a piece of no area (a corner of the triangle on the box's edge) draws nothing
                        if (MathF.Abs(Cross(pieces[i + 1].Position - pieces[i].Position, pieces[i + 2].Position - pieces[i].Position)) < 1e-6f) continue;
                        var (inPiece, pieceMargin) = Locate(pieces[i].Position, pieces[i + 1].Position, pieces[i + 2].Position, p);
                        float signed = inPiece ? pieceMargin : -pieceMargin;
                        if (signed >= 1e-3f) strictly++;
                        if (signed < -1e-3f) continue;
                        holding++;
                        var shape = Interpolate(pieces[i], pieces[i + 1], pieces[i + 2], p);
                        var expected = ShapeOf(p);
                        Assert.True(Vector3.Distance(shape, expected) < 0.05f, $"{p}: {shape} for {expected}");
                    }
                    Assert.True(strictly <= 1, $"{p} is inside {strictly} pieces");
                    if (inside) Assert.True(holding >= 1, $"{p} is in no piece");
                    else Assert.Equal(0, holding);
                }
            });
    }

    // A run of a frame's triangles is cut at once: it must come out as each triangle cut alone, in the same order
    // (a run kept whole between cut ones must not be lost, doubled or moved, or shapes would vanish or swap places),
    // also when the cut starts at the first triangle found reaching outside, or is skipped as none does.
    [Fact]
    public void A_run_of_triangles_is_cut_as_each_of_them_alone_in_order()
    {
        var inScreen = Gen.Select(Gen.Float[0f, 1280f], Gen.Float[0f, 720f], (x, y) => new Vector2(x, y));
        var corner = Gen.Frequency((3, inScreen), (1, Anywhere));
        Gen.Select(corner, corner, corner).Array[0, 40].Select(Gen.Int[0, 2])
            .Sample(t =>
            {
                var (triangles, tail) = t;
                var run = triangles.SelectMany(c => new[] { Corner(c.Item1), Corner(c.Item2), Corner(c.Item3) })
                    .Concat(Enumerable.Repeat(Corner(new Vector2(5f, 5f)), tail)).ToArray();
                var expected = triangles.SelectMany(c => Cut(c.Item1, c.Item2, c.Item3)).ToArray();
                // cut from the start, and from the first triangle that reaches outside (none: the run is left as it is)
                int outside = StrokeClip.FirstOutside(run, Screen);
                foreach (int from in new[] { 0, outside })
                {
                    var into = new StrokeVertex[1];
                    int n = from < 0 ? run.Length : StrokeClip.Cut(run, Screen, ref into, from);
                    if (from < 0) into = run;
                    Assert.Equal(expected.Length, n);
                    for (int i = 0; i < n; i++)
                    {
                        Assert.Equal(expected[i].Position, into[i].Position);
                        Assert.Equal(expected[i].Shape, into[i].Shape);
                    }
                }
            });
    }

    [Fact]
    public void A_triangle_inside_is_kept_as_it_is_one_wholly_beyond_an_edge_is_dropped_and_one_round_the_box_becomes_the_box()
    {
        var inside = Cut(new Vector2(10f, 10f), new Vector2(600f, 40f), new Vector2(300f, 700f));
        Assert.Equal([new Vector2(10f, 10f), new Vector2(600f, 40f), new Vector2(300f, 700f)], inside.Select(v => v.Position));
        Assert.Equal(ShapeOf(new Vector2(600f, 40f)), inside[1].Shape);

        // beyond the right edge, though its bounds overlap the box's in y
        Assert.Empty(Cut(new Vector2(1300f, -50f), new Vector2(1900f, 300f), new Vector2(1400f, 900f)));

        // every corner outside, on different sides, and the box wholly within it
        var round = Cut(new Vector2(-2000f, -100f), new Vector2(4000f, -100f), new Vector2(640f, 5000f));
        Assert.Equal(1280f * 720f, Area(round), 1f);
    }
}
