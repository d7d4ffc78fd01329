/*
 * Checks 2D colliders through the engine's public surface: the world bounds they report, the
 * touches and falls the physics step produces, and what the point and circle queries find. Except
 * for the layer name lookup, a test first builds its own Runtime and disposes it at the end; game
 * objects and the static Physics2D queries are given no runtime, so it must exist before them.
 * Bounds and queries are read straight after a change, while touches, falls and sweep shapes are
 * read only after rt.Tick has run. Expected values are worked out by hand, rebuilt from the
 * transform, or taken from a solid twin.
 */
using System.Numerics;
using Brimvale.Engine;

namespace Brimvale.Tests.Physics;

public sealed class ColliderTests
{
    /// <summary>
    /// Compares each component to four decimal places, which absorbs the rounding that a turn by
    /// sine and cosine leaves behind.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 4);
        Assert.Equal(expected.Y, actual.Y, 4);
        Assert.Equal(expected.Z, actual.Z, 4);
    }

    /// <summary>
    /// The box is 4 by 1, offset by (1, 0), on an object at (2, 0.5). Unscaled, the centre is 2 + 1
    /// = 3 and the half size (2, 0.5). With x scaled by -2 the centre is 2 - 2 = 0 and the half
    /// width 4 * 2 / 2 = 4. Turned by 90 degrees the offset points up, giving centre (2, 1.5).
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0f, 3f, 0.5f, 2f, 0.5f)]
    [InlineData(-2f, 1f, 0f, 0f, 0.5f, 4f, 0.5f)] // mirrored: the offset flips, the size does not
    [InlineData(1f, 1f, 90f, 2f, 1.5f, 0.5f, 2f)] // turned a quarter: width and height swap
    public void Box_bounds_follow_position_offset_scale_and_rotation(
        float sx, float sy, float rotation, float cx, float cy, float ex, float ey)
    {
        using var rt = new Runtime(1);
        var go = new GameObject("box");
        go.Transform.Position = new Vector3(2f, 0.5f, 6f);
        go.Transform.LocalScale = new Vector3(sx, sy, 1f);
        go.Transform.LocalRotation = rotation;
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(4f, 1f);
        box.Offset = new Vector2(1f, 0f);

        var b = box.Bounds;
        // Depth comes from the transform's z of 6, while the extents stay flat at zero.
        AssertNear(new Vector3(cx, cy, 6f), b.Center);
        AssertNear(new Vector3(ex, ey, 0f), b.Extents);
    }

    /// <summary>
    /// Bounds come from one walk up the tree; they must be, to the bit, what the transform's own point,
    /// scale and rotation give (battles are replayed bit for bit), on chains with mirrors and turns; and so
    /// must their size read on its own.
    /// </summary>
    [Fact]
    public void Bounds_are_to_the_bit_those_of_the_transforms_point_scale_and_rotation()
    {
        using var rt = new Runtime(1);
        // The fixed seed makes a failing round come back the same on the next run.
        var random = new System.Random(11);
        float Pick(params float[] values) => values[random.Next(values.Length)];
        for (int round = 0; round < 200; round++)
        {
            Transform? parent = null;
            // One to four levels, so the box sits on a root in some rounds and under up to three
            // parents in others.
            int depth = 1 + random.Next(4);
            GameObject go = null!;
            for (int d = 0; d < depth; d++)
            {
                go = new GameObject($"level {d}");
                // The local pose is written in full just below, so there is no world pose worth
                // keeping here.
                if (parent != null) go.Transform.SetParent(parent, keepWorld: false);
                go.Transform.LocalPosition = new Vector3((float)random.NextDouble() * 4f - 2f, (float)random.NextDouble() * 2f, Pick(0f, 1.5f));
                // Zero is listed twice so that unturned levels, and with them chains with no turn
                // at all, come up more often.
                go.Transform.LocalRotation = Pick(0f, 0f, 37.5f, -90f, 180f);
                go.Transform.LocalScale = new Vector3(Pick(1f, -1f, 0.7f, -1.3f), Pick(1f, 0.8f, -1f), 1f);
                parent = go.Transform;
            }
            var box = go.AddComponent<BoxCollider2D>();
            box.Size = new Vector2(0.5f + (float)random.NextDouble(), 1.3f);
            box.Offset = new Vector2((float)random.NextDouble() - 0.5f, 0.84f);
            var circle = go.AddComponent<CircleCollider2D>();
            // Sharing the offset lets one expected centre serve both the box and the circle.
            circle.Offset = box.Offset;

            var t = go.Transform;
            var centre = t.TransformPoint(new Vector3(box.Offset, 0f));
            var s = t.LossyScale;
            float r = t.Rotation;
            var h = new Vector2(MathF.Abs(box.Size.X * s.X) * 0.5f, MathF.Abs(box.Size.Y * s.Y) * 0.5f);
            // The upright box round a turned one has half width |cos| * hx + |sin| * hy, and the
            // reverse for its height: half sizes (0.5, 0.65) turned by 90 degrees give about
            // (0.65, 0.5). The comparisons below allow no tolerance, so reordering this arithmetic
            // could change the last bit and fail the test.
            if (r != 0f)
            {
                var (sin, cos) = MathF.SinCos(r * Mathf.Deg2Rad);
                sin = MathF.Abs(sin);
                cos = MathF.Abs(cos);
                h = new Vector2(cos * h.X + sin * h.Y, sin * h.X + cos * h.Y);
            }
            Assert.Equal(new Bounds(centre, new Vector3(h, 0f)), box.Bounds);
            Assert.Equal(centre, circle.Bounds.Center);
            float radius = circle.Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
            Assert.Equal(new Vector3(radius, radius, 0f), circle.Bounds.Extents);
            // the size alone, read without the centre, is the bounds' own
            Assert.Equal(new Vector2(box.Bounds.Size.X, box.Bounds.Size.Y), box.BoundsSize);
            Assert.Equal(new Vector2(circle.Bounds.Size.X, circle.Bounds.Size.Y), circle.BoundsSize);
        }
    }

    [Fact]
    public void Circle_bounds_scale_by_the_larger_axis()
    {
        using var rt = new Runtime(1);
        var go = new GameObject("circle");
        go.Transform.LocalScale = new Vector3(-3f, 2f, 1f);
        var c = go.AddComponent<CircleCollider2D>();
        c.Radius = 0.5f;
        // The radius is 0.5 * max(3, 2) = 1.5 on both axes; the mirrored x counts by its size, not
        // its sign.
        AssertNear(new Vector3(1.5f, 1.5f, 0f), c.Bounds.Extents);
    }

    [Fact]
    public void A_scaled_object_touches_with_its_scaled_shape()
    {
        using var rt = new Runtime(1);
        var zone = new GameObject("zone");
        var rec = zone.AddComponent<TouchRecorder>();
        var trigger = zone.AddComponent<CircleCollider2D>();
        trigger.IsTrigger = true;
        trigger.Radius = 0.5f;
        var unit = new GameObject("unit");
        unit.Transform.Position = new Vector3(2f, 0f, 0f);
        // Without gravity the unit stays at x = 2, so only the zone's growth can bring the two
        // together.
        unit.AddComponent<Rigidbody2D>().GravityScale = 0f;
        unit.AddComponent<BoxCollider2D>();

        for (int i = 0; i < 3; i++) rt.Tick(0.02f);
        Assert.Empty(rec.Touched);

        zone.Transform.LocalScale = new Vector3(4f, 4f, 1f); // radius 2 now reaches the box
        // A single tick has to be enough: the new scale must reach the trigger's shape before that
        // tick looks for touches, and the touch must be recorded once.
        rt.Tick(0.02f);
        Assert.Single(rec.Touched);
    }

    [Fact]
    public void A_zero_scale_makes_no_broken_shape()
    {
        using var rt = new Runtime(1);
        var go = new GameObject("popping");
        go.Transform.LocalScale = Vector3.Zero;
        var rb = go.AddComponent<Rigidbody2D>();
        go.AddComponent<BoxCollider2D>();
        go.AddComponent<CircleCollider2D>();
        for (int i = 0; i < 5; i++) rt.Tick(0.02f);
        // A shape of no size could turn the body's mass or position into NaN, which this catches;
        // the next check shows that the body still falls.
        Assert.True(float.IsFinite(rb.Position.Y));
        Assert.True(rb.Position.Y < 0f);
    }

    [Fact]
    public void Point_and_circle_queries_find_switched_on_colliders_on_the_masks_layers()
    {
        using var rt = new Runtime(1);
        var unitLayer = LayerMask.NameToLayer("Unit");
        var a = new GameObject("a") { Layer = unitLayer }.AddComponent<BoxCollider2D>();
        var b = new GameObject("b") { Layer = 0 }.AddComponent<CircleCollider2D>();
        b.transform.Position = new Vector3(3f, 0f, 0f);
        var off = new GameObject("off") { Layer = unitLayer }.AddComponent<BoxCollider2D>();
        off.Enabled = false;
        // The list starts with a stale entry, so the count and contents below also show that a
        // query replaces what the list held.
        var results = new List<Collider> { off };

        // No tick has run yet, so queries must find colliders that were only just made. The
        // switched off box lies on the same spot and must not be returned.
        Assert.Same(a, Physics2D.OverlapPoint(new Vector2(0.4f, -0.4f)));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0.4f, -0.4f), 1 << 0));
        Assert.Null(Physics2D.OverlapPoint(new Vector2(1.5f, 0f)));

        // The circle spans x from 0.4 to 2.6, reaching into the box at 0 and the circle at 3,
        // though its centre lies in neither. Results are compared as a set because their order is
        // not part of the check.
        Assert.Equal(2, Physics2D.OverlapCircleAll(new Vector2(1.5f, 0f), 1.1f, Physics2D.AllLayers, results));
        Assert.Equal(new HashSet<Collider> { a, b }, results.ToHashSet());
        Assert.Equal(1, Physics2D.OverlapCircleAll(new Vector2(1.5f, 0f), 1.1f, LayerMask.GetMask("Unit"), results));
        Assert.Equal([a], results);
    }

    [Fact]
    public void Queries_see_a_collider_moved_by_code_at_once_but_not_one_on_an_unsimulated_body()
    {
        using var rt = new Runtime(1);
        var go = new GameObject("arrow");
        var rb = go.AddComponent<Rigidbody2D>();
        var box = go.AddComponent<BoxCollider2D>();
        rt.Tick(0.02f);

        go.Transform.Position = new Vector3(10f, 10f, 0f);
        // There is no tick between the move and this query, so the query itself has to take
        // account of the transform's new position.
        Assert.Same(box, Physics2D.OverlapPoint(new Vector2(10f, 10f)));
        rb.Simulated = false;
        Assert.Null(Physics2D.OverlapPoint(new Vector2(10f, 10f)));
    }

    /// <summary>
    /// An unknown name gives -1, which must be checked before it is used as a shift count: in C#, 1
    /// &lt;&lt; -1 sets bit 31 rather than failing.
    /// </summary>
    [Theory]
    [InlineData("Default", 0)]
    [InlineData("BodyCollider", 13)]
    [InlineData("BodySpaceCollider", 14)]
    [InlineData("NoSuchLayer", -1)]
    public void Layers_are_found_by_name(string name, int layer) => Assert.Equal(layer, LayerMask.NameToLayer(name));

    [Fact]
    public void A_collider_without_its_rigid_body_becomes_static_and_rides_it_again_when_it_returns()
    {
        using var rt = new Runtime(1);
        var go = new GameObject("crate");
        go.Transform.Position = new Vector3(0f, 1f, 0f);
        var rb = go.AddComponent<Rigidbody2D>();
        go.AddComponent<BoxCollider2D>();
        var dropped = new GameObject("dropped");
        dropped.Transform.Position = new Vector3(0f, 3f, 0f);
        var falling = dropped.AddComponent<Rigidbody2D>();
        dropped.AddComponent<BoxCollider2D>();

        rb.Enabled = false; // the crate's box stays as a static collider
        // Two seconds of simulated time let the dropped box fall and settle. Its resting height is
        // checked to one decimal only, as contact leaves a small gap or overlap.
        for (int i = 0; i < 100; i++) rt.Tick(0.02f);
        Assert.Equal(1f, go.Transform.Position.Y, 4);
        Assert.Equal(2f, falling.transform.Position.Y, 1); // landed on the static box

        rb.Enabled = true;
        // In these 0.4 seconds the crate must fall more than half a unit, which takes a downward
        // acceleration of roughly 6 or more.
        for (int i = 0; i < 20; i++) rt.Tick(0.02f);
        Assert.True(go.Transform.Position.Y < 0.5f); // both fall together now
    }
    // A trigger circle that changes is laid out for the sweep alone, its shape written only when the library is
    // asked about it: its box for the sweep, and then its shape with its mass properties, must be a solid twin's,
    // which is written at once, as its bone carries it, scales it, and its radius and offset change.
    [Fact]
    public void A_trigger_circle_laid_out_for_the_sweep_alone_matches_a_written_twin()
    {
        using var rt = new Runtime(1);
        // The twins differ only in the trigger flag and in standing 50 apart, which keeps them
        // from touching. Their boxes and shapes can still be compared directly, being held
        // relative to each one's own body.
        var trigger = Twin(true);
        var solid = Twin(false);
        rt.Tick(0.02f);
        (float X, float Turn, float Scale, float Offset, float Radius)[] changes =
            [(0.3f, 0f, 1f, 0f, 0.5f), (0.3f, 25f, 1f, 0.2f, 0.5f), (-0.7f, 25f, -1.5f, 0.2f, 0.5f), (-0.7f, 25f, -1.5f, 0.2f, 0.5f),
             (1.1f, -60f, 0.25f, -0.4f, 1.25f), (1.1f, -60f, 0.0001f, -0.4f, 1.25f)];
        // The steps include a mirrored scale, one step repeated so that nothing changes, and a
        // scale of 0.0001 that shrinks the circle almost to nothing.
        foreach (var (x, turn, scale, offset, radius) in changes)
        {
            foreach (var c in new[] { trigger, solid })
            {
                var bone = c.transform.Parent!;
                bone.LocalPosition = new Vector3(x, 0.5f, 0f);
                bone.LocalRotation = turn;
                c.transform.LocalScale = new Vector3(scale, scale * 0.5f, 1f);
                c.Offset = new Vector2(offset, -offset);
                c.Radius = radius;
            }
            rt.Tick(0.02f);
            // The sweep's box is compared before SweepShape is read, so it is checked as the tick
            // left it, before the shape is asked for.
            Assert.Equal((Bits(solid.LocalMin), Bits(solid.LocalMax)), (Bits(trigger.LocalMin), Bits(trigger.LocalMax)));
            var (a, b) = ((nkast.Aether.Physics2D.Collision.Shapes.CircleShape)trigger.SweepShape,
                (nkast.Aether.Physics2D.Collision.Shapes.CircleShape)solid.SweepShape);
            Assert.Equal((Bits(b.Position), b.Radius, b.MassData.Area, b.MassData.Mass, Bits(b.MassData.Centroid), b.MassData.Inertia),
                (Bits(a.Position), a.Radius, a.MassData.Area, a.MassData.Mass, Bits(a.MassData.Centroid), a.MassData.Inertia));
        }

        // Comparing raw bits tells 0 from -0, which ordinary float equality treats as the same.
        static (int, int) Bits(nkast.Aether.Physics2D.Common.Vector2 v) =>
            (BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y));

        // a head on a bone below a body, as a unit's
        static CircleCollider2D Twin(bool trigger)
        {
            var body = new GameObject(trigger ? "trigger" : "solid");
            body.Transform.Position = new Vector3(trigger ? 0f : 50f, 3f, 0f);
            body.AddComponent<Rigidbody2D>().GravityScale = 0f;
            // The bone between body and head means a change to it moves the circle within the body
            // although the head's own local position stays put.
            var bone = new GameObject("bone");
            bone.Transform.SetParent(body.Transform);
            var head = new GameObject("head");
            head.Transform.SetParent(bone.Transform);
            head.Transform.LocalPosition = new Vector3(0.1f, 0.4f, 0f);
            var circle = head.AddComponent<CircleCollider2D>();
            circle.IsTrigger = trigger;
            return circle;
        }
    }
}
