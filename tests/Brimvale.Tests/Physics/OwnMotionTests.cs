using System.Numerics;
using Brimvale.Engine;
using CsCheck;

namespace Brimvale.Tests.Physics;

// A body that no solid shape rides is moved by the engine's own code, not the physics library. It must move
// exactly as the library moves a body that touches nothing: the same forces, impulses, drag, gravity, moves and
// teleports give the same pose to the bit, step after step. The twin below carries a solid circle on a layer that
// meets nothing, so the library moves it.
public sealed class OwnMotionTests
{
    private readonly record struct Order(int Kind, float X, float Y);

    private static readonly Gen<Order> Orders = Gen.Select(Gen.Int[0, 6], Gen.Float[-30f, 30f], Gen.Float[-30f, 30f],
        (kind, x, y) => new Order(kind, x, y));

    private static readonly Gen<(float Mass, float Drag, float Gravity, bool Kinematic, bool Frozen)> Bodies =
        Gen.Select(Gen.Float[0.1f, 20f], Gen.Float[0f, 15f], Gen.Float[-2f, 2f], Gen.Int[0, 4], Gen.Bool,
            (mass, drag, gravity, kinematic, frozen) => (mass, drag, gravity, kinematic == 0, frozen));

    [Fact]
    public void A_body_with_only_trigger_shapes_moves_to_the_bit_as_the_library_moves_a_lone_body()
    {
        Gen.Select(Bodies, Orders.Array[1, 60]).Sample((body, orders) =>
        {
            using var rt = new Runtime(1);
            const int lonely = 20;
            for (int l = 0; l < 32; l++) Physics2D.IgnoreLayerCollision(lonely, l);
            var own = Make(body, trigger: true, layer: 0);
            var library = Make(body, trigger: false, layer: lonely);
            rt.Tick(0.02f); // the first sync settles who moves each
            for (int i = 0; i < orders.Length; i++)
            {
                Apply(own, orders[i]);
                Apply(library, orders[i]);
                rt.Tick(0.02f);
                var a = own.transform;
                var b = library.transform;
                Assert.True(a.Position == b.Position && a.Rotation == b.Rotation && own.Velocity == library.Velocity,
                    $"step {i} ({orders[i]}): own {a.Position} {a.Rotation} {own.Velocity}, library {b.Position} {b.Rotation} {library.Velocity}");
            }
        });
    }

    // The trigger sweep places a rigid body's colliders from the pose the rigid body keeps of its library body,
    // so that pose must be the library body's after every order, switch and step, whoever moves the body.
    [Fact]
    public void The_pose_a_body_keeps_for_the_sweep_is_its_library_body_pose_after_every_order_and_step()
    {
        Gen.Select(Bodies, Gen.Select(Gen.Int[0, 8], Gen.Float[-30f, 30f], Gen.Float[-30f, 30f],
            (kind, x, y) => new Order(kind, x, y)).Array[1, 40]).Sample((body, orders) =>
        {
            using var rt = new Runtime(1);
            var own = Make(body, trigger: true, layer: 0);
            var library = Make(body, trigger: false, layer: 0);
            for (int i = 0; i < orders.Length; i++)
            {
                foreach (var rb in new[] { own, library })
                {
                    Apply(rb, orders[i]);
                    Kept(rb, $"after order {i} ({orders[i]})");
                }
                rt.Tick(0.02f);
                Kept(own, $"after step {i}");
                Kept(library, $"after step {i}");
            }
        });

        static void Kept(Rigidbody2D rb, string when)
        {
            rb.Body!.GetTransform(out var pose);
            Assert.True(rb.BodyPose.p == pose.p && rb.BodyPose.q.R == pose.q.R && rb.BodyPose.q.i == pose.q.i
                && rb.BodyDynamic == (rb.Body.BodyType == nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic),
                $"{rb.gameObject.Name} {when}: kept {rb.BodyPose.p} {rb.BodyPose.q.R} {rb.BodyPose.q.i} {rb.BodyDynamic}, library {pose.p} {pose.q.R} {pose.q.i} {rb.Body.BodyType}");
        }
    }

    // The engine keeps the pose, the mass and the type of a body it moves itself, and writes the pose to the library
    // body only when that body is asked for. Changes of mass and type, switches, and a solid shape coming aboard
    // (the library takes the body over) and leaving again must reach what it keeps, and the library body, whenever
    // it is asked for, must stand where the library would have put it.
    [Fact]
    public void A_body_moved_by_its_own_code_keeps_to_the_bit_with_the_library_through_mass_type_and_shape_changes()
    {
        Gen.Select(Bodies, Gen.Select(Gen.Int[0, 12], Gen.Float[-30f, 30f], Gen.Float[-30f, 30f],
            (kind, x, y) => new Order(kind, x, y)).Array[1, 60]).Sample((body, orders) =>
        {
            using var rt = new Runtime(1);
            const int lonely = 20;
            for (int l = 0; l < 32; l++) Physics2D.IgnoreLayerCollision(lonely, l);
            var own = Make(body, trigger: true, layer: 0);
            var library = Make(body, trigger: false, layer: lonely);
            // a solid shape on a layer that meets nothing, which comes aboard the trigger's body and leaves it
            var solid = new GameObject("solid") { Layer = lonely };
            solid.Transform.SetParent(own.transform, keepWorld: false);
            var rider = solid.AddComponent<CircleCollider2D>();
            rider.Enabled = false;
            rt.Tick(0.02f);
            for (int i = 0; i < orders.Length; i++)
            {
                var o = orders[i];
                switch (o.Kind)
                {
                    case 7:
                        own.Mass = library.Mass = 0.1f + MathF.Abs(o.X);
                        break;
                    case 8:
                        own.IsKinematic = library.IsKinematic = !own.IsKinematic;
                        break;
                    case 9:
                        rider.Enabled = !rider.Enabled;
                        break;
                    case 10:
                        own.Simulated = library.Simulated = !own.Simulated;
                        break;
                    case 11:
                        SameLibraryPose(own, library, $"asked before step {i}");
                        break;
                    default:
                        Apply(own, o);
                        Apply(library, o);
                        break;
                }
                rt.Tick(0.02f);
                var a = own.transform;
                var b = library.transform;
                Assert.True(a.Position == b.Position && a.Rotation == b.Rotation && own.Velocity == library.Velocity,
                    $"step {i} ({o}): own {a.Position} {a.Rotation} {own.Velocity}, library {b.Position} {b.Rotation} {library.Velocity}");
            }
            SameLibraryPose(own, library, "at the end");
        });

        static void SameLibraryPose(Rigidbody2D own, Rigidbody2D library, string when)
        {
            var a = own.Body!;
            var b = library.Body!;
            Assert.True(a.Position == b.Position && a.Rotation == b.Rotation && a.WorldCenter == b.WorldCenter
                && a.GetTransform().q.R == b.GetTransform().q.R && a.GetTransform().q.i == b.GetTransform().q.i,
                $"{when}: own's library body {a.Position} {a.Rotation} {a.WorldCenter}, library's {b.Position} {b.Rotation} {b.WorldCenter}");
        }
    }

    // The world's walk that readies the library's bodies is left out while every body is moved by the engine's own
    // code. A body the library takes over between steps (a solid shape comes aboard and the transforms are synced)
    // must be readied in the very next step all the same: it falls as a twin taken over within a step falls.
    [Fact]
    public void A_body_taken_over_by_the_library_between_steps_is_readied_in_the_next_step()
    {
        var (between, within) = (Run(synced: true), Run(synced: false));
        Assert.Equal(within, between);
        Assert.True(between[^1].Y < between[0].Y, "the body falls after the hand-over");

        static List<(float Y, float Speed)> Run(bool synced)
        {
            using var rt = new Runtime(1);
            for (int l = 0; l < 32; l++) Physics2D.IgnoreLayerCollision(20, l);
            var go = new GameObject("body");
            go.AddComponent<CircleCollider2D>().IsTrigger = true;
            var rb = go.AddComponent<Rigidbody2D>();
            var solid = new GameObject("solid") { Layer = 20 };
            solid.Transform.SetParent(go.Transform, keepWorld: false);
            var rider = solid.AddComponent<CircleCollider2D>();
            rider.Enabled = false;
            var seen = new List<(float, float)>();
            for (int i = 0; i < 8; i++)
            {
                if (i == 4)
                {
                    rider.Enabled = true;
                    if (synced) Physics2D.SyncTransforms();
                }
                rt.Tick(0.02f);
                seen.Add((go.Transform.Position.Y, rb.Velocity.Y));
            }
            return seen;
        }
    }

    private static Rigidbody2D Make((float Mass, float Drag, float Gravity, bool Kinematic, bool Frozen) body, bool trigger, int layer)
    {
        var go = new GameObject(trigger ? "own" : "library") { Layer = layer };
        go.Transform.Position = new Vector3(1f, 2f, 0f);
        var circle = go.AddComponent<CircleCollider2D>();
        circle.IsTrigger = trigger;
        var rb = go.AddComponent<Rigidbody2D>();
        rb.Mass = body.Mass;
        rb.LinearDrag = body.Drag;
        rb.GravityScale = body.Gravity;
        rb.IsKinematic = body.Kinematic;
        rb.FreezeRotation = body.Frozen;
        return rb;
    }

    private static void Apply(Rigidbody2D rb, Order o)
    {
        var v = new Vector2(o.X, o.Y);
        switch (o.Kind)
        {
            case 0: rb.AddForce(v); break;
            case 1: rb.AddForce(v, ForceMode2D.Impulse); break;
            case 2: rb.Velocity = v; break;
            case 3: rb.MovePosition(rb.Position + v * 0.05f); break;
            case 4: rb.transform.Position = new Vector3(o.X, o.Y, 0f); break;
            case 5: rb.Rotation = o.X * 6f; break;
            case 7: rb.Simulated = !rb.Simulated; break;
            case 8: rb.IsKinematic = !rb.IsKinematic; break;
            default: break; // a step with no order
        }
    }
}
