/*
 * Tests Rigidbody2D against the physics library beneath it: gravity, drag, forces, mass,
 * teleports, switching on and off, and how body, transform and collider shapes stay in agreement.
 * Each test makes its own Runtime, builds a body with the Body helper or by hand, and advances
 * time with ticks of 0.02 s, each worth one physics step, so the expected numbers can be worked
 * out by hand. A tick of 0 lets a new body start without moving time on. The last test compares a
 * changed set of objects with a fresh one, to the bit.
 */
using System.Numerics;
using Brimvale.Engine;
using CsCheck;

namespace Brimvale.Tests.Physics;

public sealed class BodyTests
{
    /// <summary>
    /// Places the object before the body is added, so that the body starts there and needs no
    /// teleport. The circle gives it a shape.
    /// </summary>
    private static Rigidbody2D Body(string name, Vector3 at, float gravityScale = 1f)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        var rb = go.AddComponent<Rigidbody2D>();
        rb.GravityScale = gravityScale;
        go.AddComponent<CircleCollider2D>();
        return rb;
    }

    /// <summary>
    /// Runs n physics steps, so 50 of them make one second.
    /// </summary>
    private static void Steps(Runtime rt, int n)
    {
        for (int i = 0; i < n; i++) rt.Tick(0.02f);
    }

    // The trigger sweep asks a body whether it takes part (switched on, in the world, simulated) of what the body
    // keeps of it, which every switch must work out again: it must say what those three say after any switch of the
    // body, its object or the object above it, of the simulated flag, any step, and the body's end.
    [Fact]
    public void What_a_body_keeps_of_taking_part_says_what_its_switches_say_after_each_change()
    {
        // CsCheck makes random runs of 1 to 24 orders, each from 0 to 4, and shortens a failing
        // run to a small one. Random order matters because a kept value goes stale only after
        // certain sequences, such as switching off the parent and then the body.
        Gen.Int[0, 4].Array[1, 24].Sample(orders =>
        {
            // New for each sample, so no run inherits the state of another.
            using var rt = new Runtime(1);
            var above = new GameObject("above");
            var rb = Body("body", Vector3.Zero);
            rb.transform.SetParent(above.Transform, keepWorld: false);
            Same(rb, "at the start");
            for (int i = 0; i < orders.Length; i++)
            {
                switch (orders[i])
                {
                    case 0: rb.Enabled = !rb.Enabled; break;
                    case 1: rb.Simulated = !rb.Simulated; break;
                    case 2: rb.gameObject.SetActive(!rb.gameObject.ActiveSelf); break;
                    case 3: above.SetActive(!above.ActiveSelf); break;
                    default: rt.Tick(0.02f); break;
                }
                // Checked after each order and not just at the end, since a later switch could put
                // a stale value right again.
                Same(rb, $"after order {i} ({orders[i]})");
            }
            // Destroyed at once, so the check below sees the body after its end and not one still
            // waiting for the end of the frame.
            GameObject.DestroyImmediate(rb.gameObject);
            Same(rb, "once destroyed");
        });

        // Works the answer out afresh from the body, its place in the world and the simulated
        // flag, and compares it with the kept TakesPart. The message lists all three, to show
        // which one was missed.
        static void Same(Rigidbody2D rb, string when) =>
            Assert.True(rb.TakesPart == (rb.Body != null && rb.WorldIndex >= 0 && rb.Simulated),
                $"{when}: kept {rb.TakesPart}, body {rb.Body != null}, in the world {rb.WorldIndex >= 0}, simulated {rb.Simulated}");
    }

    /// <summary>
    /// Velocity changes before position in each step, so step k moves the body by k times 9.81 ×
    /// 0.02². The fifty steps add up to 5.003, which leaves y at about 4.997; the smooth formula
    /// would give 5.095.
    /// </summary>
    [Fact]
    public void A_falling_body_moves_its_transform_in_x_and_y_and_leaves_the_depth_alone()
    {
        using var rt = new Runtime(1);
        var rb = Body("stone", new Vector3(3f, 10f, 7f));
        Steps(rt, 50);

        var p = rb.transform.Position;
        Assert.Equal(3f, p.X, 4);
        // Compared without a tolerance: the simulation has no depth, so z must come back
        // untouched.
        Assert.Equal(7f, p.Z);
        // one second under -9.81, integrated step by step: 10 - 9.81 * 0.02² * (1 + 2 + ... + 50)
        Assert.Equal(10f - 9.81f * 0.0004f * 1275f, p.Y, 2);
        Assert.Equal(-9.81f, rb.Velocity.Y, 2);
        Assert.Equal(new Vector2(p.X, p.Y), rb.Position);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(-1f)]
    public void Gravity_scale_multiplies_the_fall(float scale)
    {
        using var rt = new Runtime(1);
        var rb = Body("b", Vector3.Zero, scale);
        Steps(rt, 25);
        // 25 steps are half a second: scale 2 gives -9.81, scale -1 gives +4.905, and scale 0
        // leaves the body at rest.
        Assert.Equal(-9.81f * 0.5f * scale, rb.Velocity.Y, 3);
    }

    [Fact]
    public void A_kinematic_body_ignores_gravity_and_forces_and_moves_by_its_velocity()
    {
        using var rt = new Runtime(1);
        var rb = Body("k", Vector3.Zero);
        rb.IsKinematic = true;
        rb.Velocity = new Vector2(2f, 0f);
        // Large enough that any part of it acting on the body would show in the velocity at once.
        rb.AddForce(new Vector2(0f, 1000f));
        Steps(rt, 50);
        Assert.Equal(new Vector2(2f, 0f), rb.Velocity);
        Assert.Equal(2f, rb.transform.Position.X, 3);
        Assert.Equal(0f, rb.transform.Position.Y, 5);
    }

    /// <summary>
    /// With drag 100 the divisor is 1 + 0.02 × 100 = 3, so 10 becomes 3.33. Multiplying by 1 - step
    /// × drag instead would give -10 and turn the body round.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(10f, 10f / 1.2f)] // divided by 1 + step × drag
    [InlineData(100f, 10f / 3f)] // even a large drag only slows, never reverses or zeroes in one step
    public void Linear_drag_slows_the_body_each_step(float drag, float afterOneStep)
    {
        using var rt = new Runtime(1);
        var rb = Body("d", Vector3.Zero, gravityScale: 0f);
        rb.LinearDrag = drag;
        rt.Tick(0.0f); // first steps and switch-on happen before the velocity is set, as in play
        rb.Velocity = new Vector2(10f, 0f);
        rt.Tick(0.02f);
        Assert.Equal(afterOneStep, rb.Velocity.X, 3);
    }

    [Fact]
    public void Forces_act_over_one_step_and_impulses_at_once_against_the_set_mass_not_the_shape()
    {
        using var rt = new Runtime(1);
        var rb = Body("m", Vector3.Zero, gravityScale: 0f);
        rb.GetComponent<CircleCollider2D>()!.Radius = 3f; // a big shape must not change the mass
        rb.Mass = 2f;
        rt.Tick(0f);

        rb.AddForce(new Vector2(100f, 0f));
        rt.Tick(0.02f);
        Assert.Equal(1f, rb.Velocity.X, 4); // 100 / 2 × 0.02
        rt.Tick(0.02f);
        Assert.Equal(1f, rb.Velocity.X, 4); // the force was used up by its step

        rb.AddForce(new Vector2(0f, 4f), ForceMode2D.Impulse);
        // No tick comes before this check: the impulse of 4 on a mass of 2 gives 2 at once, where
        // a force would wait for the step.
        Assert.Equal(2f, rb.Velocity.Y, 4);
    }

    [Fact]
    public void Moving_the_transform_from_code_teleports_the_body_and_keeps_its_velocity()
    {
        using var rt = new Runtime(1);
        var rb = Body("t", Vector3.Zero, gravityScale: 0f);
        rt.Tick(0f);
        rb.Velocity = new Vector2(1f, 0f);
        // Moves the body away from its start first, so the teleport must replace a position the
        // simulation already holds.
        Steps(rt, 5);

        rb.transform.Position = new Vector3(-20f, 4f, 3f);
        Assert.Equal(new Vector2(-20f, 4f), rb.Position); // the body already answers from the new place
        rt.Tick(0.02f);

        var p = rb.transform.Position;
        // One step at the old speed of 1 adds 0.02 to the new place, which shows that the jump
        // kept the velocity and added none of its own.
        Assert.Equal(-20f + 0.02f, p.X, 4);
        Assert.Equal(4f, p.Y, 4);
        Assert.Equal(3f, p.Z);
        Assert.Equal(1f, rb.Velocity.X, 4);
    }

    [Fact]
    public void Setting_the_body_position_moves_the_transform_at_once()
    {
        using var rt = new Runtime(1);
        var rb = Body("p", new Vector3(0f, 0f, 5f), gravityScale: 0f);
        rb.Position = new Vector2(2f, -1f);
        // Only x and y come from the body; the depth of 5 stays. The same check after a step shows
        // that the simulation doesn't pull the object back.
        Assert.Equal(new Vector3(2f, -1f, 5f), rb.transform.Position);
        rt.Tick(0.02f);
        Assert.Equal(new Vector3(2f, -1f, 5f), rb.transform.Position);
    }

    [Fact]
    public void Move_position_arrives_in_the_next_step_and_keeps_the_bodys_own_velocity()
    {
        using var rt = new Runtime(1);
        var rb = Body("mp", Vector3.Zero, gravityScale: 0f);
        rb.IsKinematic = true;
        rt.Tick(0f);
        rb.MovePosition(new Vector2(1f, 1f));
        // The move is only noted here and carried out by the next step.
        Assert.Equal(Vector2.Zero, rb.Position); // not a teleport
        rt.Tick(0.02f);
        Assert.Equal(1f, rb.Position.X, 4);
        Assert.Equal(1f, rb.Position.Y, 4);
        // Whatever speed carried the body there must not remain, or it would drift on in the
        // following steps.
        Assert.Equal(Vector2.Zero, rb.Velocity);
    }

    [Fact]
    public void An_unsimulated_body_stands_still_and_restarts_from_its_transform()
    {
        using var rt = new Runtime(1);
        var rb = Body("s", Vector3.Zero);
        rb.Simulated = false;
        Steps(rt, 10);
        Assert.Equal(Vector3.Zero, rb.transform.Position);

        // Moved while the body is out of the simulation, so switching it on must take this place
        // and not the one it had before.
        rb.transform.Position = new Vector3(5f, 5f, 0f);
        rb.Simulated = true;
        rt.Tick(0.02f);
        Assert.Equal(5f, rb.transform.Position.X, 4);
        // One step of gravity takes y to about 4.996, so the body is falling again, and from the
        // new height.
        Assert.True(rb.transform.Position.Y < 5f);
    }

    [Fact]
    public void Setting_the_rotation_turns_body_and_transform_and_a_frozen_rotation_holds_it()
    {
        using var rt = new Runtime(1);
        var rb = Body("r", Vector3.Zero, gravityScale: 0f);
        rb.Rotation = 30f;
        // Read before any step: setting the body's rotation reaches the transform at once.
        Assert.Equal(30f, rb.transform.Rotation, 3);
        rb.FreezeRotation = true;
        Steps(rt, 3);
        Assert.Equal(30f, rb.transform.Rotation, 3);
        Assert.Equal(30f, rb.Rotation, 3);
    }

    [Fact]
    public void A_body_starts_at_rest_each_time_it_is_switched_on()
    {
        using var rt = new Runtime(1);
        var rb = Body("pool", Vector3.Zero);
        Steps(rt, 10);
        // After ten steps the body falls at about 1.96, and that speed must not survive the switch
        // off and on.
        rb.gameObject.SetActive(false);
        rb.gameObject.SetActive(true);
        Assert.Equal(Vector2.Zero, rb.Velocity);

        rb.gameObject.SetActive(false);
        rb.Velocity = new Vector2(3f, 0f); // set while pooled: kept for the next life
        rb.gameObject.SetActive(true);
        Assert.Equal(new Vector2(3f, 0f), rb.Velocity);
    }

    [Fact]
    public void Non_finite_values_never_reach_the_simulation()
    {
        using var rt = new Runtime(1);
        var rb = Body("nan", Vector3.Zero, gravityScale: 0f);
        rt.Tick(0f);
        // The whole vector is dropped, not just its bad part: the y of 1 doesn't arrive either,
        // and the velocity stays zero.
        rb.Velocity = new Vector2(float.NaN, 1f); // e.g. a normalised zero vector
        rb.AddForce(new Vector2(float.PositiveInfinity, 0f));
        rb.Position = new Vector2(float.NaN, 0f);
        rt.Tick(0.02f);
        Assert.Equal(Vector2.Zero, rb.Velocity);
        Assert.Equal(Vector3.Zero, rb.transform.Position);

        // The same through the transform, a second way into the simulation. Only the velocity is
        // checked here, because NaN was written to the transform itself.
        rb.transform.Position = new Vector3(float.NaN, 0f, 0f);
        rt.Tick(0.02f);
        Assert.Equal(Vector2.Zero, rb.Velocity);
    }

    [Fact]
    public void A_body_a_solid_shape_moves_away_from_keeps_its_mass()
    {
        using var rt = new Runtime(1);
        var a = new GameObject("A").AddComponent<Rigidbody2D>();
        a.GravityScale = 0f;
        a.Mass = 5f;
        var b = new GameObject("B").AddComponent<Rigidbody2D>();
        b.GravityScale = 0f;
        b.transform.Position = new Vector3(10f, 0f, 0f);
        var shape = new GameObject("shape");
        shape.Transform.SetParent(a.transform, keepWorld: false);
        shape.AddComponent<BoxCollider2D>();
        // Steps once with the shape on A, so that it truly belongs to that body before it moves to
        // B.
        rt.Tick(0.02f);

        shape.Transform.SetParent(b.transform, keepWorld: false);
        rt.Tick(0.02f);
        // Asks the library's own body, whose mass can be worked out again from its shapes when one
        // leaves. A must still have the 5 that was set.
        Assert.Equal(5f, a.Body!.Mass);
        a.AddForce(new Vector2(1f, 0f), ForceMode2D.Impulse);
        // The impulse of 1 over a mass of 5 gives 0.2, so the kept mass is also the one that acts.
        Assert.Equal(0.2f, a.Velocity.X, 5);
    }

    /// <summary>
    /// NaN needs its own case: every ordered comparison with it is false, so a plain check for "too
    /// small" would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void Mass_is_kept_positive(float mass)
    {
        using var rt = new Runtime(1);
        var rb = Body("mass", Vector3.Zero, gravityScale: 0f);
        rb.Mass = mass;
        Assert.Equal(Rigidbody2D.MinMass, rb.Mass);
    }
    /// <summary>
    /// A body on an object without a parent, its own box, a box on a child object and one on a grandchild keep
    /// what they took from the transforms only while those are unchanged: after every kind of change from code the
    /// shapes are, to the bit, those of the same objects made afresh where the change left them, and the body
    /// stands where they would; writing back the very same values changes nothing.
    /// </summary>
    [Theory]
    [InlineData("local position")]
    [InlineData("position")]
    [InlineData("local rotation")]
    [InlineData("rotation")]
    [InlineData("scale")]
    [InlineData("parent and back")]
    [InlineData("child position")]
    [InlineData("child rotation")]
    [InlineData("child scale")]
    [InlineData("grandchild position")]
    [InlineData("grandchild rotation")]
    [InlineData("grandchild scale")]
    [InlineData("grandchild to another parent")]
    [InlineData("same values")]
    public void A_root_body_and_its_shapes_follow_every_change_of_the_transforms(string change)
    {
        // the local pose of the body's object, the child and the grandchild, in that order
        (Rigidbody2D Body, BoxCollider2D Own, BoxCollider2D Child, BoxCollider2D Grandchild) Make((Vector3 At, float Turn, Vector3 Scale)[] poses)
        {
            // Sets the parent first and the local pose after it, so the numbers mean the same
            // under any parent.
            static GameObject Posed(string name, Transform? parent, (Vector3 At, float Turn, Vector3 Scale) pose)
            {
                var go = new GameObject(name);
                if (parent != null) go.Transform.SetParent(parent, keepWorld: false);
                go.Transform.LocalPosition = pose.At;
                go.Transform.LocalRotation = pose.Turn;
                go.Transform.LocalScale = pose.Scale;
                return go;
            }
            var go = Posed("unit", null, poses[0]);
            var rb = go.AddComponent<Rigidbody2D>();
            rb.GravityScale = 0f;
            var own = go.AddComponent<BoxCollider2D>();
            // The three boxes differ in size and offset, so a mixed-up shape or a forgotten offset
            // changes the corners.
            own.Size = new Vector2(1f, 2f);
            var box = Posed("box", go.Transform, poses[1]);
            var child = box.AddComponent<BoxCollider2D>();
            child.Size = new Vector2(0.5f, 1.5f);
            child.Offset = new Vector2(0.1f, 0.7f);
            var part = Posed("part", box.Transform, poses[2]);
            var grandchild = part.AddComponent<BoxCollider2D>();
            grandchild.Size = new Vector2(0.3f, 0.4f);
            grandchild.Offset = new Vector2(-0.2f, 0.1f);
            return (rb, own, child, grandchild);
        }
        // the body's pose and the shapes' corners as the library has them
        static (nkast.Aether.Physics2D.Common.Vector2, float, string) Seen((Rigidbody2D Body, BoxCollider2D Own, BoxCollider2D Child, BoxCollider2D Grandchild) o)
        {
            var body = o.Body.Body!;
            // Finds the fixture by the collider in its tag, so the library's order of fixtures
            // doesn't matter. The corners are written as the bits of their floats, which makes the
            // comparison exact and tells even 0 from -0.
            string Corners(Collider2D c) => string.Join(" ", ((nkast.Aether.Physics2D.Collision.Shapes.PolygonShape)body.FixtureList
                .First(f => f.Tag == c).Shape).Vertices.Select(v => $"{BitConverter.SingleToInt32Bits(v.X):x8},{BitConverter.SingleToInt32Bits(v.Y):x8}"));
            return (body.Position, body.Rotation, Corners(o.Own) + " | " + Corners(o.Child) + " | " + Corners(o.Grandchild));
        }

        (Vector3, float, Vector3)[] final;
        (nkast.Aether.Physics2D.Common.Vector2, float, string) changed, before;
        using (var rt = new Runtime(1))
        {
            var a = Make([(new Vector3(1f, 2f, 0f), 0f, Vector3.One), (new Vector3(0.2f, 0.3f, 0f), 0f, Vector3.One),
                (new Vector3(-0.1f, 0.5f, 0f), 10f, new Vector3(0.8f, 1.2f, 1f))]);
            var holder = new GameObject("holder");
            holder.Transform.Position = new Vector3(5f, 0f, 0f);
            // The steps make the shapes and let the body keep what it took from the transforms, so
            // the change that follows meets kept values and not a first build.
            Steps(rt, 3);
            before = Seen(a);
            var t = a.Body.transform;
            var c = a.Child.transform;
            var g = a.Grandchild.transform;
            switch (change)
            {
                case "local position": t.LocalPosition = new Vector3(-3f, 0.5f, 0f); break;
                case "position": t.Position = new Vector3(4f, -1f, 0f); break;
                case "local rotation": t.LocalRotation = 30f; break;
                case "rotation": t.Rotation = -45f; break;
                // A negative scale mirrors the shape, which also changes the order in which its
                // corners run.
                case "scale": t.LocalScale = new Vector3(-2f, 1.5f, 1f); break;
                case "parent and back":
                    // Under the holder at x = 5 the local place (1, 2) becomes (6, 2) in the
                    // world, and leaving with keepWorld holds it there. The body ends as a root
                    // again, but 5 further along.
                    t.SetParent(holder.Transform, keepWorld: false);
                    t.SetParent(null, keepWorld: true);
                    break;
                case "child position": c.LocalPosition = new Vector3(-0.4f, 1.1f, 0f); break;
                case "child rotation": c.LocalRotation = 20f; break;
                case "child scale": c.LocalScale = new Vector3(1.3f, -0.6f, 1f); break;
                case "grandchild position": g.LocalPosition = new Vector3(0.6f, -0.2f, 0f); break;
                case "grandchild rotation": g.LocalRotation = -35f; break;
                case "grandchild scale": g.LocalScale = new Vector3(-1.4f, 0.7f, 1f); break;
                case "grandchild to another parent":
                    // a new parent on the same body, posed as the old one but for its position
                    var other = new GameObject("other");
                    other.Transform.SetParent(t, keepWorld: false);
                    other.Transform.LocalPosition = new Vector3(0.9f, -0.3f, 0f);
                    g.SetParent(other.Transform, keepWorld: false);
                    // This step builds the shape under the other parent, so that moving back is a
                    // second real change and not one undone before it is seen.
                    Steps(rt, 1);
                    g.SetParent(c, keepWorld: false);
                    // The old parent takes the other's place, so the chain is body, child,
                    // grandchild again and Make can rebuild it from three poses.
                    c.LocalPosition = other.Transform.LocalPosition;
                    break;
                case "same values":
                    // Assigning a transform's own values still runs its setters, which must not
                    // disturb anything that is kept.
                    foreach (var x in new[] { t, c, g })
                    {
                        x.LocalPosition = x.LocalPosition;
                        x.LocalRotation = x.LocalRotation;
                        x.LocalScale = x.LocalScale;
                    }
                    break;
            }
            Steps(rt, 1);
            changed = Seen(a);
            // Read after the step, so the fresh objects are built from the poses the changed ones
            // really ended with.
            final = [(t.LocalPosition, t.LocalRotation, t.LocalScale), (c.LocalPosition, c.LocalRotation, c.LocalScale),
                (g.LocalPosition, g.LocalRotation, g.LocalScale)];
        }
        using (var rt = new Runtime(1))
        {
            // Built in a runtime of its own after the first has been disposed, with no kept values
            // that could be stale; its shapes are the measure for the changed ones.
            var b = Make(final);
            Steps(rt, 1);
            var fresh = Seen(b);
            Assert.Equal(fresh.Item3, changed.Item3);
            // the pose within a hair: a body made afresh with another mass may settle by the last bit in its first step
            Assert.Equal(fresh.Item1.X, changed.Item1.X, 5);
            Assert.Equal(fresh.Item1.Y, changed.Item1.Y, 5);
            Assert.Equal(fresh.Item2, changed.Item2, 5);
        }
        // Exact for the pose as well as the corners, since the same body is compared with itself
        // and nothing should have moved it.
        if (change == "same values") Assert.Equal(before, changed);
    }
}
