using Brimvale.Engine.Physics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Brimvale.Tests.Physics;

/// <summary>
/// The engine's broad phase drops pairs that can never make a contact before sorting them, and keeps its
/// boxes per layer along x instead of in a tree. A world built on it must run exactly as one built on the
/// library's own broad phase: the same proxy ids, the same contacts in the same order and the same bodies
/// to the bit, step after step, while shapes and bodies come, go and change layers.
/// </summary>
public sealed class FilteredBroadPhaseTests
{
    private const int Bodies = 40;

    private static World Build(IBroadPhase broadPhase)
    {
        var world = new World(broadPhase) { Gravity = AVector2.Zero };
        var random = new System.Random(5);
        for (int i = 0; i < Bodies; i++)
        {
            // a crowd: dynamic bodies, some fixed ones among them; several shapes per body on layers
            // that collide with some layers and not others
            var type = i % 7 == 0 ? BodyType.Static : i % 11 == 0 ? BodyType.Kinematic : BodyType.Dynamic;
            var body = world.CreateBody(new AVector2(i * 0.35f, (float)random.NextDouble() * 2f), 0f, type);
            body.SleepingAllowed = false;
            body.IgnoreCCD = true;
            for (int k = 0; k < 3; k++)
            {
                var f = k == 0
                    ? body.CreateCircle(0.3f, 1f, new AVector2(0f, k * 0.2f))
                    : body.CreateRectangle(0.4f, 0.6f, 1f, new AVector2(0.1f * k, 0f));
                int layer = (i + k) % 4;
                f.CollisionCategories = (Category)(1 << layer);
                f.CollidesWith = layer == 3 ? Category.None : (Category)(0b0111 & ~(1 << ((layer + 1) % 3)));
                if (k == 1) f.CollisionGroup = (short)(i % 4 < 2 ? 1 : -1); // groups overrule the layers
                f.Tag = i * 10 + k;
            }
        }
        return world;
    }

    private static void Push(World world, int step)
    {
        var random = new System.Random(step);
        foreach (var body in world.BodyList)
        {
            if (body.BodyType == BodyType.Dynamic)
                body.ApplyForce(new AVector2((float)random.NextDouble() * 40f - 20f, (float)random.NextDouble() * 10f - 5f));
            else if (body.BodyType == BodyType.Kinematic)
                body.LinearVelocity = new AVector2(MathF.Sin(step * 0.1f) * 3f, 0f);
        }
        if (step % 30 == 0)
        {
            // a teleport finds its contacts at once
            var b = world.BodyList[(step / 30) % world.BodyList.Count];
            b.SetTransform(new AVector2((float)random.NextDouble() * 14f, 1f), 0f);
        }
    }

    private static List<(int, int, bool)> Contacts(World world)
    {
        var list = new List<(int, int, bool)>();
        for (var c = world.ContactList.Next; c != world.ContactList; c = c.Next)
            list.Add(((int)c.FixtureA.Tag!, (int)c.FixtureB.Tag!, c.IsTouching));
        return list;
    }

    [Fact]
    public void A_world_on_the_filtering_broad_phase_runs_exactly_as_one_on_the_librarys()
    {
        var reference = Build(new DynamicTreeBroadPhase());
        var filtered = Build(new FilteredBroadPhase());
        int touching = 0;
        for (int step = 0; step < 300; step++)
        {
            Push(reference, step);
            Push(filtered, step);
            reference.Step(0.02f);
            filtered.Step(0.02f);

            var expected = Contacts(reference);
            Assert.Equal(expected, Contacts(filtered));
            touching += expected.Count(c => c.Item3);
            for (int i = 0; i < Bodies; i++)
            {
                Body r = reference.BodyList[i], f = filtered.BodyList[i];
                Assert.Equal(BitConverter.SingleToInt32Bits(r.Position.X), BitConverter.SingleToInt32Bits(f.Position.X));
                Assert.Equal(BitConverter.SingleToInt32Bits(r.Position.Y), BitConverter.SingleToInt32Bits(f.Position.Y));
                Assert.Equal(BitConverter.SingleToInt32Bits(r.Rotation), BitConverter.SingleToInt32Bits(f.Rotation));
            }
        }
        Assert.True(touching > 100, $"the crowd should touch a lot, touched {touching} times"); // the test is not vacuous
        Assert.Equal(reference.ProxyCount, filtered.ProxyCount);
    }

    /// <summary>
    /// Shapes added and removed, filters changed after the fact, bodies switched off and on, made and
    /// destroyed, all from one seeded script run on both worlds. Proxy ids come from the library tree's free
    /// list (freed leaves are handed out again, the node pool doubles), so they must match one for one; the
    /// sparse world empties down to one body and none, where the tree has a lone leaf or no root.
    /// </summary>
    [Theory]
    [InlineData(40, 1)]
    [InlineData(40, 2)]
    [InlineData(3, 3)]
    public void Shapes_and_bodies_that_come_go_and_change_layers_keep_the_librarys_ids_contacts_and_order(int bodies, int seed)
    {
        var reference = BuildChurn(new DynamicTreeBroadPhase(), bodies);
        var filtered = BuildChurn(new FilteredBroadPhase(), bodies);
        int touching = 0, ids = 0;
        for (int step = 0; step < 400; step++)
        {
            Churn(reference, step, seed);
            Churn(filtered, step, seed);
            Push(reference, step);
            Push(filtered, step);
            reference.Step(0.02f);
            filtered.Step(0.02f);

            var expected = Contacts(reference);
            Assert.Equal(expected, Contacts(filtered));
            touching += expected.Count(c => c.Item3);
            Assert.Equal(reference.BodyList.Count, filtered.BodyList.Count);
            for (int i = 0; i < reference.BodyList.Count; i++)
            {
                Body r = reference.BodyList[i], f = filtered.BodyList[i];
                Assert.Equal(BitConverter.SingleToInt32Bits(r.Position.X), BitConverter.SingleToInt32Bits(f.Position.X));
                Assert.Equal(BitConverter.SingleToInt32Bits(r.Position.Y), BitConverter.SingleToInt32Bits(f.Position.Y));
                Assert.Equal(r.FixtureList.Count, f.FixtureList.Count);
                for (int k = 0; k < r.FixtureList.Count; k++)
                {
                    var rf = r.FixtureList[k];
                    var ff = f.FixtureList[k];
                    Assert.Equal(rf.ProxyCount, ff.ProxyCount);
                    for (int p = 0; p < rf.ProxyCount; p++)
                    {
                        Assert.Equal(rf.Proxies[p].ProxyId, ff.Proxies[p].ProxyId);
                        reference.ContactManager.BroadPhase.GetFatAABB(rf.Proxies[p].ProxyId, out var rb);
                        filtered.ContactManager.BroadPhase.GetFatAABB(ff.Proxies[p].ProxyId, out var fb);
                        Assert.Equal(rb.LowerBound, fb.LowerBound);
                        Assert.Equal(rb.UpperBound, fb.UpperBound);
                        ids++;
                    }
                }
            }
            Assert.Equal(reference.ProxyCount, filtered.ProxyCount);
        }
        Assert.True(ids > 300, $"the script should keep proxies about, compared {ids}");
        if (bodies > 3) Assert.True(touching > 100, $"the crowd should touch a lot, touched {touching} times");
    }

    private static World BuildChurn(IBroadPhase broadPhase, int bodies)
    {
        var world = Build(broadPhase);
        // the sparse variant keeps only a few of the crowd's bodies
        while (world.BodyList.Count > bodies) world.Remove(world.BodyList[world.BodyList.Count - 1]);
        return world;
    }

    private static void Churn(World world, int step, int seed)
    {
        var random = new System.Random(seed * 7919 + step);
        int tagBase = 1_000_000 + step * 100;
        for (int action = 0; action < 3; action++)
        {
            int kind = random.Next(7);
            int count = world.BodyList.Count;
            var body = count > 0 ? world.BodyList[random.Next(count)] : null;
            switch (kind)
            {
                case 0 when body != null:
                {
                    var f = random.Next(2) == 0
                        ? body.CreateCircle(0.1f + (float)random.NextDouble() * 0.3f, 1f, new AVector2((float)random.NextDouble() * 0.4f, 0f))
                        : body.CreateRectangle(0.2f + (float)random.NextDouble(), 0.3f, 1f, new AVector2(0f, (float)random.NextDouble() * 0.3f));
                    f.Tag = tagBase + action;
                    f.CollisionCategories = (Category)(1 << random.Next(4));
                    break;
                }
                case 1 when body != null && body.FixtureList.Count > 1:
                    body.Remove(body.FixtureList[random.Next(body.FixtureList.Count)]);
                    break;
                case 2 when body != null && body.FixtureList.Count > 0:
                {
                    var f = body.FixtureList[random.Next(body.FixtureList.Count)];
                    // a shape on two layers at once, or none, sits with the unsure ones
                    int pick = random.Next(6);
                    f.CollisionCategories = pick == 4 ? (Category)0b0110 : pick == 5 ? Category.None : (Category)(1 << pick);
                    f.CollidesWith = (Category)random.Next(16);
                    break;
                }
                case 3 when body != null:
                    body.Enabled = !body.Enabled;
                    break;
                case 4 when body != null && count > 1:
                    world.Remove(body);
                    break;
                case 5:
                {
                    var b = world.CreateBody(new AVector2((float)random.NextDouble() * 14f, (float)random.NextDouble() * 2f), 0f,
                        random.Next(5) == 0 ? BodyType.Static : BodyType.Dynamic);
                    b.SleepingAllowed = false;
                    b.IgnoreCCD = true;
                    var f = b.CreateCircle(0.3f, 1f);
                    f.Tag = tagBase + 50 + action;
                    break;
                }
                case 6 when body != null:
                    // a teleport finds its contacts at once
                    body.SetTransform(new AVector2((float)random.NextDouble() * 14f, (float)random.NextDouble() * 2f), 0f);
                    break;
            }
        }
    }

    /// <summary>
    /// The library's box queries and ray casts go through the broad phase too: on the same crowd, a box
    /// query finds the same shapes and a ray cast that keeps the nearest hit finds the same shape at the
    /// same fraction, whichever order the broad phase offers its boxes in.
    /// </summary>
    [Fact]
    public void Box_queries_and_nearest_ray_hits_match_the_librarys()
    {
        var reference = Build(new DynamicTreeBroadPhase());
        var filtered = Build(new FilteredBroadPhase());
        for (int step = 0; step < 60; step++)
        {
            Push(reference, step);
            Push(filtered, step);
            reference.Step(0.02f);
            filtered.Step(0.02f);
        }
        var random = new System.Random(9);
        int found = 0, hits = 0;
        for (int q = 0; q < 200; q++)
        {
            var lo = new AVector2((float)random.NextDouble() * 14f - 1f, (float)random.NextDouble() * 3f - 1f);
            var box = new AABB(lo, lo + new AVector2((float)random.NextDouble() * 3f, (float)random.NextDouble() * 2f));
            var expected = QueryTags(reference, box);
            Assert.Equal(expected, QueryTags(filtered, box));
            found += expected.Count;

            var from = new AVector2((float)random.NextDouble() * 16f - 2f, (float)random.NextDouble() * 4f - 1.5f);
            var to = new AVector2((float)random.NextDouble() * 16f - 2f, (float)random.NextDouble() * 4f - 1.5f);
            var hit = Nearest(reference, from, to);
            Assert.Equal(hit, Nearest(filtered, from, to));
            if (hit.Tag >= 0) hits++;
        }
        Assert.True(found > 100 && hits > 20, $"the probes should find things: {found} found, {hits} hits");
    }

    private static List<int> QueryTags(World world, AABB box)
    {
        var tags = new List<int>();
        world.QueryAABB(f =>
        {
            tags.Add((int)f.Tag!);
            return true;
        }, ref box);
        tags.Sort();
        return tags;
    }

    private static (int Tag, float Fraction) Nearest(World world, AVector2 from, AVector2 to)
    {
        int tag = -1;
        float best = 1f;
        world.RayCast((f, _, _, fraction) =>
        {
            // a tie at the same fraction goes to the smaller tag, so the result does not depend on the order
            if (fraction < best || (fraction == best && tag >= 0 && (int)f.Tag! < tag))
            {
                best = fraction;
                tag = (int)f.Tag!;
            }
            return fraction;
        }, from, to);
        return (tag, best);
    }
}
