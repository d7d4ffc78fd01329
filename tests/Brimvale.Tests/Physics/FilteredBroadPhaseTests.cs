using Brimvale.Engine.Physics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Brimvale.Tests.Physics;

/// <summary>
/// The engine's broad phase drops pairs that can never make a contact before sorting them. A world built
/// on it must run exactly as one built on the library's own broad phase: the same contacts in the same
/// order and the same bodies to the bit, step after step.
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
            var b = world.BodyList[(step / 30) % Bodies];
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
}
