using System.Numerics;
using Brimvale.Engine;

namespace Brimvale.Tests.Physics;

public sealed class SteadyStateTests
{
    [Fact]
    public void Stepping_a_busy_world_allocates_nothing_once_warm()
    {
        using var rt = new Runtime(1);
        var ground = new GameObject("ground");
        ground.Transform.Position = new Vector3(0f, -1f, 0f);
        ground.AddComponent<BoxCollider2D>().Size = new Vector2(100f, 1f);
        var units = new List<Rigidbody2D>();
        for (int i = 0; i < 20; i++)
        {
            var unit = new GameObject("unit" + i);
            unit.Transform.Position = new Vector3(i * 0.7f, 0f, 0f);
            var rb = unit.AddComponent<Rigidbody2D>();
            rb.GravityScale = 0f;
            rb.LinearDrag = 4f;
            unit.AddComponent<BoxCollider2D>();
            var limb = new GameObject("limb");
            limb.Transform.SetParent(unit.Transform, keepWorld: false);
            limb.AddComponent<CircleCollider2D>().Radius = 0.2f;
            units.Add(rb);
        }
        var arrow = new GameObject("arrow");
        var arrowBody = arrow.AddComponent<Rigidbody2D>();
        var recorder = arrow.AddComponent<TouchRecorder>();
        recorder.Touched.Capacity = recorder.DuringPhysicsStep.Capacity = 4096; // the test's own lists must not grow
        arrow.AddComponent<CircleCollider2D>().IsTrigger = true;

        var world = PhysicsWorld.Current;
        void Step(int i)
        {
            foreach (var rb in units)
            {
                rb.AddForce(new Vector2(MathF.Sin(i * 0.1f) * 20f, 0f));
                // scale and bone-like movement change every step, as units walking in depth do
                rb.transform.LocalScale = new Vector3(1f + 0.1f * MathF.Sin(i * 0.05f), 1f, 1f);
                rb.transform.GetChild(0).LocalPosition = new Vector3(0.2f * MathF.Cos(i * 0.2f), 0.3f, 0f);
            }
            if (i % 25 == 0)
            {
                // an arrow flying over the line, touching units as it goes
                arrowBody.Position = new Vector2(-2f, 0f);
                arrowBody.Velocity = new Vector2(30f, 0f);
                arrowBody.GravityScale = 0f;
            }
            world.Step(0.02f);
        }

        for (int i = 0; i < 200; i++) Step(i);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 200; i < 400; i++) Step(i);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(recorder.Touched.Count > 20); // the scene really was busy
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Asking_for_a_little_more_room_again_and_again_grows_the_world_a_few_times_only()
    {
        // members made ahead a few at a time each reserve a little more room for themselves
        using var rt = new Runtime(1);
        var world = PhysicsWorld.Current;
        world.EnsureCapacity(1000, 2000);
        long once = GC.GetAllocatedBytesForCurrentThread();
        world.EnsureCapacity(1001, 2001);
        once = GC.GetAllocatedBytesForCurrentThread() - once;

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int n = 1002; n < 1500; n++) world.EnsureCapacity(n, 2 * n);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(once > 0);
        // room past twofold was made at the first growth; an array made to measure each time would be 498 copies
        Assert.True(allocated < once, $"{allocated} bytes for 498 small growths, {once} for the first");
    }
}
