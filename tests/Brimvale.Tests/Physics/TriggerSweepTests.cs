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

// The world finds trigger touches itself, without the physics library's contacts. The reference looks at every
// pair, each step, with the library's own test of two shapes (a contact manifold with points) and the pair rules
// of the library's contacts (a trigger in it, not two bodies neither of which is dynamic, layers that meet): a
// trigger with a component that hears of touches must hear of exactly the pairs that touch now and did not the
// step before. Two boxes the library's test calls touching one way round and not the other are left out, that
// step and the next. Random scenes of boxes and circles, triggers and solid shapes, on moving, kinematic and no
// bodies, on three layers with a random collision matrix, most of them with a component that hears of touches,
// are thrown to random poses step after step, so pairs begin, go on and end touching; now and then a collider is
// switched off for a step or its object moves to the next layer for one, so the sweep's kept order loses, gains
// and moves colliders. (The library's own world is
// no reference: now and then, with its own broad phase or the engine's, it begins no contact for a pair that
// touches.)
public sealed class TriggerSweepTests
{
    private readonly record struct Thing(bool Box, bool Trigger, int Body, int Layer, float Size, bool Listens);

    private const int Steps = 6;
    private const int MostThings = 12;
    private static readonly int[] Layers = [8, 9, 10];

    // most things hear of their touches; the rest have no component that does
    private static readonly Gen<Thing> Things = Gen.Select(Gen.Bool, Gen.Bool, Gen.Int[0, 2], Gen.Int[0, 2], Gen.Float[0.1f, 1.2f], Gen.Int[0, 3],
        (box, trigger, body, layer, size, listens) => new Thing(box, trigger, body, Layers[layer], size, listens != 0));

    private static readonly Gen<(float X, float Y, float Degrees)> Poses =
        Gen.Select(Gen.Float[0f, 4f], Gen.Float[0f, 1.5f], Gen.Float[0f, 360f]);

    // a thing's state in a step: Off, Moved to the next layer, or as it was made
    private const int Off = 0, Moved = 1;
    private static readonly Gen<int> States = Gen.Int[0, 5];

    private static bool On(int[] states, int step, int thing) => states[step * MostThings + thing] != Off;

    private static int LayerOf(Thing t, int[] states, int step, int thing) =>
        states[step * MostThings + thing] == Moved ? Layers[(Array.IndexOf(Layers, t.Layer) + 1) % Layers.Length] : t.Layer;

    [Fact]
    public void Triggers_hear_of_exactly_the_touches_that_begin_in_each_step()
    {
        Gen.Select(Things.Array[2, MostThings], Gen.Int[0, 63], Poses.Array[MostThings * Steps], States.Array[MostThings * Steps])
            .Sample((things, ignored, poses, states) =>
        {
            var (expected, unsure) = Reference(things, ignored, poses, states);
            var actual = Swept(things, ignored, poses, states);
            for (int step = 0; step < Steps; step++)
            {
                var sure = actual[step].Where(t => !unsure[step].Contains(t)).ToHashSet();
                Assert.True(expected[step].SetEquals(sure),
                    $"step {step}: expected {Show(expected[step])}, heard {Show(actual[step])}; things " +
                    string.Join(" | ", things.Select((t, k) => $"{k}: {t} at {string.Join(", ", Enumerable.Range(0, Steps).Select(st => (poses[st * MostThings + k], states[st * MostThings + k])))}")));
            }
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
        var recorder = go.AddComponent<TouchRecorder>();
        var target = new GameObject("target");
        target.Transform.Position = new Vector3(0f, -2f, 0f);
        target.AddComponent<BoxCollider2D>();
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

    private static List<HashSet<(int, int)>> Swept(Thing[] things, int ignored, (float X, float Y, float Degrees)[] poses, int[] states)
    {
        using var rt = new Runtime(1);
        foreach (int a in Layers)
            foreach (int b in Layers)
                if (a <= b && Ignored(ignored, a, b)) Physics2D.IgnoreLayerCollision(a, b);
        var objects = new GameObject[things.Length];
        var index = new Dictionary<Collider, int>();
        var colliders = new Collider2D[things.Length];
        var recorders = new TouchRecorder?[things.Length];
        for (int i = 0; i < things.Length; i++)
        {
            var t = things[i];
            var go = objects[i] = new GameObject($"thing {i}") { Layer = t.Layer };
            if (t.Listens) recorders[i] = go.AddComponent<TouchRecorder>();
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
            colliders[i] = c;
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
                objects[i].Layer = LayerOf(things[i], states, step, i);
                colliders[i].Enabled = On(states, step, i);
            }
            foreach (var r in recorders) r?.Touched.Clear();
            rt.Tick(0.02f);
            var touches = new HashSet<(int, int)>();
            for (int i = 0; i < things.Length; i++)
                if (recorders[i] is { } r)
                    foreach (var other in r.Touched)
                        touches.Add((i, index[other]));
            steps.Add(touches);
        }
        return steps;
    }

    private static (List<HashSet<(int, int)>> Touches, List<HashSet<(int, int)>> Unsure) Reference(
        Thing[] things, int ignored, (float X, float Y, float Degrees)[] poses, int[] states)
    {
        var shapes = things.Select(t => t.Box
            ? (Shape)new PolygonShape(PolygonTools.CreateRectangle(t.Size * 0.5f, t.Size * 0.3f), 1f)
            : new CircleShape(t.Size * 0.5f, 1f)).ToArray();
        var touches = new List<HashSet<(int, int)>>();
        var unsure = new List<HashSet<(int, int)>>();
        var before = new HashSet<(int, int)>();
        var unsureBefore = new HashSet<(int, int)>();
        var pose = new nkast.Aether.Physics2D.Common.Transform[things.Length];
        for (int step = 0; step < Steps; step++)
        {
            for (int i = 0; i < things.Length; i++)
            {
                var p = poses[step * MostThings + i];
                pose[i] = new nkast.Aether.Physics2D.Common.Transform(new AVector2(p.X, p.Y), p.Degrees * Mathf.Deg2Rad);
            }
            var now = new HashSet<(int, int)>();
            var unsureNow = new HashSet<(int, int)>();
            var begun = new HashSet<(int, int)>();
            var unsureBegun = new HashSet<(int, int)>();
            for (int a = 0; a < things.Length; a++)
            for (int b = a + 1; b < things.Length; b++)
            {
                var (ta, tb) = (things[a], things[b]);
                if (!On(states, step, a) || !On(states, step, b)) continue;
                if (!(ta.Trigger || tb.Trigger) || (ta.Body != 1 && tb.Body != 1)
                    || Ignored(ignored, LayerOf(ta, states, step, a), LayerOf(tb, states, step, b))) continue;
                bool ab = Touch(shapes[a], pose[a], shapes[b], pose[b]), ba = Touch(shapes[b], pose[b], shapes[a], pose[a]);
                bool doubt = ab != ba || unsureBefore.Contains((a, b));
                if (ab != ba) unsureNow.Add((a, b));
                else if (ab) now.Add((a, b));
                if (!ab && !ba || (before.Contains((a, b)) && !doubt)) continue;
                var into = doubt ? unsureBegun : begun;
                if (ta.Trigger && ta.Listens) into.Add((a, b));
                if (tb.Trigger && tb.Listens) into.Add((b, a));
            }
            touches.Add(begun);
            unsure.Add(unsureBegun);
            before = now;
            unsureBefore = unsureNow;
        }
        return (touches, unsure);
    }

    private static bool Touch(Shape a, nkast.Aether.Physics2D.Common.Transform xa, Shape b, nkast.Aether.Physics2D.Common.Transform xb)
    {
        var m = default(Manifold);
        switch (a, b)
        {
            case (PolygonShape pa, PolygonShape pb): Collision.CollidePolygons(ref m, pa, ref xa, pb, ref xb); break;
            case (PolygonShape pa, CircleShape cb): Collision.CollidePolygonAndCircle(ref m, pa, ref xa, cb, ref xb); break;
            case (CircleShape ca, PolygonShape pb): Collision.CollidePolygonAndCircle(ref m, pb, ref xb, ca, ref xa); break;
            default: Collision.CollideCircles(ref m, (CircleShape)a, ref xa, (CircleShape)b, ref xb); break;
        }
        return m.PointCount > 0;
    }
}
