using System.Numerics;
using Brimvale.Engine;
using CsCheck;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Brimvale.Tests.Physics;

// The world finds trigger touches itself, without the physics library's contacts. The library's own world, given
// the same shapes as plain fixtures (with the broad phase the engine gives it; the library's own tree misses a
// pair now and then), is the reference: in every step the triggers must hear of exactly the touches its contacts
// begin. Random scenes of boxes and circles, triggers and solid shapes, on moving, kinematic and no
// bodies, on three layers with a random collision matrix, are thrown to random poses step after step, so pairs
// begin, go on and end touching.
public sealed class TriggerSweepTests
{
    private readonly record struct Thing(bool Box, bool Trigger, int Body, int Layer, float Size);

    private const int Steps = 6;
    private const int MostThings = 12;
    private static readonly int[] Layers = [8, 9, 10];

    private static readonly Gen<Thing> Things = Gen.Select(Gen.Bool, Gen.Bool, Gen.Int[0, 2], Gen.Int[0, 2], Gen.Float[0.1f, 1.2f],
        (box, trigger, body, layer, size) => new Thing(box, trigger, body, Layers[layer], size));

    private static readonly Gen<(float X, float Y, float Degrees)> Poses =
        Gen.Select(Gen.Float[0f, 4f], Gen.Float[0f, 1.5f], Gen.Float[0f, 360f]);

    [Fact]
    public void Triggers_hear_of_exactly_the_touches_the_library_would_begin_in_each_step()
    {
        Gen.Select(Things.Array[2, MostThings], Gen.Int[0, 63], Poses.Array[MostThings * Steps]).Sample((things, ignored, poses) =>
        {
            var expected = Reference(things, ignored, poses);
            var actual = Swept(things, ignored, poses);
            for (int step = 0; step < Steps; step++)
                Assert.True(expected[step].SetEquals(actual[step]),
                    $"step {step}: library {Show(expected[step])}, world {Show(actual[step])} things {string.Join(" | ", things.Select((t, k) => $"{k}:{t} @{string.Join(",", Enumerable.Range(0, Steps).Select(st => poses[st * MostThings + k]))}"))}");
        });
    }

    [Fact]
    public void A_body_with_only_trigger_shapes_moves_as_its_mass_says_and_carries_them()
    {
        using var rt = new Runtime(1);
        var go = new GameObject("arrow");
        var rb = go.AddComponent<Rigidbody2D>();
        rb.Mass = 2f;
        go.AddComponent<BoxCollider2D>().IsTrigger = true;
        rb.AddForce(new Vector2(4f, 0f), ForceMode2D.Impulse);
        var (target, recorder) = (new GameObject("target"), (TouchRecorder?)null);
        target.Transform.Position = new Vector3(0f, -2f, 0f);
        target.AddComponent<BoxCollider2D>();
        recorder = go.AddComponent<TouchRecorder>();
        for (int i = 0; i < 50; i++) rt.Tick(0.02f);
        // an impulse of 4 on a mass of 2, and a second of gravity: 2 along, about 4.9 down (the library's step)
        Assert.Equal(2f, go.Transform.Position.X, 1);
        Assert.InRange(go.Transform.Position.Y, -5.2f, -4.6f);
        Assert.Single(recorder.Touched); // it fell through the plain box, touching it once
    }

    private static string Show(HashSet<(int, int)> touches) =>
        "{" + string.Join(" ", touches.Order().Select(t => $"{t.Item1}>{t.Item2}")) + "}";

    // which layer pairs are ignored, one bit for each of the six pairs of the three layers
    private static bool Ignored(int ignored, int a, int b)
    {
        int i = Array.IndexOf(Layers, Math.Min(a, b)), j = Array.IndexOf(Layers, Math.Max(a, b));
        int bit = i == j ? i : 3 + i + j - 1;
        return (ignored & (1 << bit)) != 0;
    }

    private static List<HashSet<(int, int)>> Swept(Thing[] things, int ignored, (float X, float Y, float Degrees)[] poses)
    {
        using var rt = new Runtime(1);
        foreach (int a in Layers)
            foreach (int b in Layers)
                if (a <= b && Ignored(ignored, a, b)) Physics2D.IgnoreLayerCollision(a, b);
        var objects = new GameObject[things.Length];
        var index = new Dictionary<Collider, int>();
        var recorders = new TouchRecorder[things.Length];
        for (int i = 0; i < things.Length; i++)
        {
            var t = things[i];
            var go = objects[i] = new GameObject($"thing {i}") { Layer = t.Layer };
            recorders[i] = go.AddComponent<TouchRecorder>();
            Collider2D c;
            if (t.Box)
            {
                var box = go.AddComponent<BoxCollider2D>();
                box.Size = new Vector2(t.Size, t.Size * 0.6f);
                c = box;
            }
            else
            {
                var circle = go.AddComponent<CircleCollider2D>();
                circle.Radius = t.Size * 0.5f;
                c = circle;
            }
            c.IsTrigger = t.Trigger;
            index[c] = i;
            if (t.Body == 0) continue;
            var rb = go.AddComponent<Rigidbody2D>();
            rb.GravityScale = 0f;
            rb.IsKinematic = t.Body == 2;
        }
        var steps = new List<HashSet<(int, int)>>();
        for (int step = 0; step < Steps; step++)
        {
            for (int i = 0; i < things.Length; i++)
            {
                var p = poses[step * MostThings + i];
                objects[i].Transform.Position = new Vector3(p.X, p.Y, 0f);
                objects[i].Transform.Rotation = p.Degrees;
            }
            foreach (var r in recorders) r.Touched.Clear();
            rt.Tick(0.02f);
            var touches = new HashSet<(int, int)>();
            for (int i = 0; i < things.Length; i++)
                foreach (var other in recorders[i].Touched)
                    touches.Add((i, index[other]));
            steps.Add(touches);
        }
        return steps;
    }

    private static List<HashSet<(int, int)>> Reference(Thing[] things, int ignored, (float X, float Y, float Degrees)[] poses)
    {
        // the library's contacts; a trigger's contact pushes nothing
        var world = new World(new Brimvale.Engine.Physics.FilteredBroadPhase()) { Gravity = AVector2.Zero };
        var begun = new HashSet<(int, int)>();
        world.ContactManager.BeginContact = contact =>
        {
            int a = (int)contact.FixtureA.Tag, b = (int)contact.FixtureB.Tag;
            if (things[a].Trigger) begun.Add((a, b));
            if (things[b].Trigger) begun.Add((b, a));
            return true;
        };
        world.ContactManager.PreSolve = (Contact contact, ref Manifold _) =>
        {
            if (things[(int)contact.FixtureA.Tag].Trigger || things[(int)contact.FixtureB.Tag].Trigger) contact.Enabled = false;
        };
        var bodies = new Body[things.Length];
        for (int i = 0; i < things.Length; i++)
        {
            var t = things[i];
            var type = t.Body switch { 1 => BodyType.Dynamic, 2 => BodyType.Kinematic, _ => BodyType.Static };
            var body = bodies[i] = world.CreateBody(AVector2.Zero, 0f, type);
            body.SleepingAllowed = false;
            body.IgnoreCCD = true;
            Shape shape = t.Box
                ? new PolygonShape(PolygonTools.CreateRectangle(t.Size * 0.5f, t.Size * 0.3f), 1f)
                : new CircleShape(t.Size * 0.5f, 1f);
            var f = body.CreateFixture(shape);
            f.Tag = i;
            f.CollisionCategories = (Category)(1 << t.Layer);
            var mask = Category.All;
            foreach (int l in Layers)
                if (Ignored(ignored, t.Layer, l)) mask &= ~(Category)(1 << l);
            f.CollidesWith = mask;
        }
        var steps = new List<HashSet<(int, int)>>();
        for (int step = 0; step < Steps; step++)
        {
            for (int i = 0; i < things.Length; i++)
            {
                var p = poses[step * MostThings + i];
                bodies[i].SetTransform(new AVector2(p.X, p.Y), p.Degrees * Mathf.Deg2Rad);
                bodies[i].LinearVelocity = AVector2.Zero;
                bodies[i].AngularVelocity = 0f;
            }
            begun.Clear();
            world.Step(0.02f);
            steps.Add([.. begun]);
        }
        return steps;
    }
}
