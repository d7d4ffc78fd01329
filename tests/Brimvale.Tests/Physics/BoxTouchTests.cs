using Brimvale.Engine;
using Brimvale.Engine.Physics;
using CsCheck;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Transform = nkast.Aether.Physics2D.Common.Transform;

namespace Brimvale.Tests.Physics;

// The trigger sweep's own test of two boxes must give the library's polygon test's answer whenever it gives one.
// Boxes are laid out as the box collider lays them out (corners and normals rewritten in place, the centroid
// recomputed for a solid shape and left from an earlier layout for a trigger), turned in their bodies and with
// their bodies, far from the origin or near it, and mostly placed so that a gap between them lies within a hair
// of the two skins, where the library's rounding decides.
public sealed class BoxTouchTests
{
    private readonly record struct Layout(float Cx, float Cy, float Hx, float Hy, float Angle);

    private static readonly float[] Angles = [0f, 0f, 0f, MathF.PI, MathF.PI / 2f, MathF.PI / 4f, 0.05f, -0.3f, 2.9f];
    private static readonly float[] Hairs = [-1e-3f, -2e-5f, -1e-6f, 0f, 1e-6f, 2e-5f, 1e-3f, 0.05f, -0.4f];

    private static readonly Gen<float> Turns = Gen.OneOf(Gen.Int[0, Angles.Length - 1].Select(i => Angles[i]), Gen.Float[-MathF.PI, MathF.PI]);

    private static readonly Gen<Layout> Layouts = Gen.Select(Gen.Float[-0.5f, 0.5f], Gen.Float[-0.5f, 1f],
        Gen.OneOf(Gen.Float[0.0005f, 1.5f], Gen.Const(0.0005f)), Gen.Float[0.0005f, 1.5f], Gen.OneOf(Gen.Const(0f), Turns),
        (cx, cy, hx, hy, angle) => new Layout(cx, cy, hx, hy, angle));

    private static readonly Gen<(Layout Now, Layout Made, bool Solid)> Shapes = Gen.Select(Layouts, Layouts, Gen.Bool);

    private static readonly Gen<(float X, float Y, float Turn)> Poses =
        Gen.Select(Gen.OneOf(Gen.Float[-3f, 3f], Gen.Float[-300f, 300f]), Gen.Float[-3f, 3f], Gen.OneOf(Gen.Const(0f), Turns));

    [Fact]
    public void Two_boxes_are_answered_as_the_library_answers_them()
    {
        int answered = 0, asked = 0;
        Gen.Select(Shapes, Shapes, Poses, Gen.Int[0, Hairs.Length - 1], Gen.Int[0, 3], Gen.Float[-1f, 1f], Gen.OneOf(Gen.Const(0f), Turns)).Sample((a, b, pose, hair, side, along, turnB) =>
        {
            var sa = Shape(a.Now, a.Made, a.Solid);
            var sb = Shape(b.Now, b.Made, b.Solid);
            var xa = new Transform(new AVector2(pose.X, pose.Y), pose.Turn);
            // b's body goes to one side of a's, its box's edge a hair off the two skins from a's box's edge
            var ea = Extent(sa, xa);
            var probe = new Transform(AVector2.Zero, turnB);
            var eb = Extent(sb, probe);
            // (the library's boxes take in the skins)
            float gap = Hairs[hair];
            float x = side switch
            {
                0 => ea.UpperBound.X + gap - eb.LowerBound.X,
                1 => ea.LowerBound.X - gap - eb.UpperBound.X,
                _ => (ea.LowerBound.X + ea.UpperBound.X) * 0.5f + along - (eb.LowerBound.X + eb.UpperBound.X) * 0.5f,
            };
            float y = side switch
            {
                2 => ea.UpperBound.Y + gap - eb.LowerBound.Y,
                3 => ea.LowerBound.Y - gap - eb.UpperBound.Y,
                _ => (ea.LowerBound.Y + ea.UpperBound.Y) * 0.5f + along - (eb.LowerBound.Y + eb.UpperBound.Y) * 0.5f,
            };
            var xb = new Transform(new AVector2(x, y), turnB);
            var manifold = default(Manifold);
            Collision.CollidePolygons(ref manifold, sa, ref xa, sb, ref xb);
            var ca = default(BoxCorners);
            var cb = default(BoxCorners);
            Assert.True(ca.Copy(sa, out var boxA) && cb.Copy(sb, out _));
            // the box the copy gives is the library's, to the bit
            var unmoved = new Transform(AVector2.Zero, 0f);
            sa.ComputeAABB(out var libraryBox, ref unmoved, 0);
            Assert.Equal((libraryBox.LowerBound, libraryBox.UpperBound), (boxA.LowerBound, boxA.UpperBound));
            int answer = BoxTouch.Test(in ca, in xa, in cb, in xb);
            asked++;
            if (answer == BoxTouch.Open) return;
            answered++;
            Assert.True(answer == BoxTouch.Yes == manifold.PointCount > 0,
                $"answered {answer}, the library found {manifold.PointCount} points: {a} at ({pose.X}, {pose.Y}, {pose.Turn}); {b} at ({x}, {y}, {turnB})");
        }, iter: 20000);
        // most pairs, even these picked to lie at the edge, are answered without the library
        Assert.True(answered > asked / 2, $"answered {answered} of {asked}");
    }

    [Fact]
    public void Only_four_cornered_polygons_are_held()
    {
        var corners = default(BoxCorners);
        Assert.True(corners.Copy(Shape(new Layout(0f, 0f, 1f, 1f, 0f), new Layout(0f, 0f, 1f, 1f, 0f), true), out _));
        Assert.True(corners.Held);
        Assert.False(corners.Copy(new CircleShape(1f, 1f), out _));
        Assert.False(corners.Held);
        Assert.False(corners.Copy(new PolygonShape(PolygonTools.CreateCircle(1f, 6), 1f), out _));
        Assert.False(corners.Held);
    }

    // A trigger's box is laid out for the sweep alone while it changes, its shape written only when the library is
    // asked about it: its box for the sweep, its corners and then its shape must be a solid twin's, which is written
    // at once, as it is scaled, turned, moved and resized.
    [Fact]
    public void A_trigger_box_laid_out_for_the_sweep_alone_matches_a_written_twin()
    {
        using var rt = new Runtime(1);
        var trigger = Twin(true);
        var solid = Twin(false);
        rt.Tick(0.02f);
        (float Scale, float Turn, float Offset, float Size)[] changes =
            [(1.25f, 0f, 0f, 1f), (0.5f, 15f, 0f, 1f), (-0.75f, 15f, 0.3f, 1f), (2f, -40f, 0.3f, 1.5f), (2f, -40f, 0.3f, 1.5f), (0.001f, 90f, -1f, 0.2f)];
        foreach (var (scale, turn, offset, size) in changes)
        {
            foreach (var c in new[] { trigger, solid })
            {
                c.transform.LocalScale = new System.Numerics.Vector3(scale, scale * 0.8f, 1f);
                c.transform.LocalRotation = turn;
                c.Offset = new System.Numerics.Vector2(offset, -offset);
                c.Size = new System.Numerics.Vector2(size, size * 2f);
            }
            rt.Tick(0.02f);
            var (a, b) = (trigger.SweepCorners, solid.SweepCorners);
            Assert.Equal((solid.LocalMin, solid.LocalMax), (trigger.LocalMin, trigger.LocalMax));
            Assert.Equal((b.Cx, b.Cy, b.Ux, b.Uy, b.Wx, b.Wy, b.Ax, b.Ay, b.Bx, b.By, b.Held), (a.Cx, a.Cy, a.Ux, a.Uy, a.Wx, a.Wy, a.Ax, a.Ay, a.Bx, a.By, a.Held));
            var (pa, pb) = ((PolygonShape)trigger.SweepShape, (PolygonShape)solid.SweepShape);
            Assert.Equal(pb.Vertices.Select(Bits), pa.Vertices.Select(Bits));
            Assert.Equal(pb.Normals.Select(Bits), pa.Normals.Select(Bits));
        }

        static (int, int) Bits(AVector2 v) => (BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y));

        static BoxCollider2D Twin(bool trigger)
        {
            var body = new GameObject(trigger ? "trigger" : "solid");
            body.Transform.Position = new System.Numerics.Vector3(trigger ? 0f : 50f, 3f, 0f);
            body.AddComponent<Rigidbody2D>().GravityScale = 0f;
            var child = new GameObject("box");
            child.Transform.SetParent(body.Transform);
            child.Transform.LocalPosition = new System.Numerics.Vector3(0.5f, 0.25f, 0f);
            var box = child.AddComponent<BoxCollider2D>();
            box.IsTrigger = trigger;
            return box;
        }
    }

    // A box keeps the sine and cosine of its last turn: turned back and forth (and held at a turn), its corners and
    // normals must be those laid out afresh for that turn.
    [Fact]
    public void A_box_turned_back_and_forth_has_the_corners_of_its_turn_now()
    {
        using var rt = new Runtime(1);
        var body = new GameObject("body");
        body.AddComponent<Rigidbody2D>().GravityScale = 0f;
        var child = new GameObject("box");
        child.Transform.SetParent(body.Transform);
        child.Transform.LocalPosition = new System.Numerics.Vector3(0.5f, 0.25f, 0f);
        var box = child.AddComponent<BoxCollider2D>();
        box.Size = new System.Numerics.Vector2(1.5f, 0.75f);
        rt.Tick(0.02f);
        foreach (float turn in new[] { 15f, 15f, -40f, 0f, 90f, 15f, 0f })
        {
            child.Transform.LocalRotation = turn;
            rt.Tick(0.02f);
            var layout = new Layout(0.5f, 0.25f, 0.75f, 0.375f, turn * Mathf.Deg2Rad);
            var (seen, laid) = ((PolygonShape)box.SweepShape, Shape(layout, layout, true));
            Assert.Equal(laid.Vertices.Select(Bits), seen.Vertices.Select(Bits));
            Assert.Equal(laid.Normals.Select(Bits), seen.Normals.Select(Bits));
        }

        static (int, int) Bits(AVector2 v) => (BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y));
    }

    private static AABB Extent(PolygonShape shape, Transform pose)
    {
        shape.ComputeAABB(out var box, ref pose, 0);
        return box;
    }

    // corners and normals as the box collider writes them, over a shape made for another layout
    private static PolygonShape Shape(Layout now, Layout made, bool solid)
    {
        var shape = new PolygonShape(Corners(made), 1f);
        var v = Corners(now);
        var (sin, cos) = MathF.SinCos(now.Angle);
        var ax = new AVector2(cos, sin);
        var ay = new AVector2(-sin, cos);
        for (int i = 0; i < 4; i++) shape.Vertices[i] = v[i];
        shape.Normals[0] = -ay;
        shape.Normals[1] = ax;
        shape.Normals[2] = ay;
        shape.Normals[3] = -ax;
        if (solid) shape.Density = shape.Density;
        return shape;
    }

    private static Vertices Corners(Layout l)
    {
        var (sin, cos) = MathF.SinCos(l.Angle);
        var ax = new AVector2(cos, sin);
        var ay = new AVector2(-sin, cos);
        var c = new AVector2(l.Cx, l.Cy);
        return new Vertices(4)
        {
            c - ax * l.Hx - ay * l.Hy,
            c + ax * l.Hx - ay * l.Hy,
            c + ax * l.Hx + ay * l.Hy,
            c - ax * l.Hx + ay * l.Hy,
        };
    }
}
