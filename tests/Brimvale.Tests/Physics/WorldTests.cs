using Brimvale.Engine;

namespace Brimvale.Tests.Physics;

public sealed class WorldTests
{
    [Fact]
    public void Each_runtime_has_its_own_world_however_often_and_on_whichever_thread_it_is_asked_for()
    {
        PhysicsWorld first;
        using (var a = new Runtime(seed: 1))
        {
            first = PhysicsWorld.Current;
            Assert.Same(first, PhysicsWorld.Current);
            Assert.Same(first, a.FindService<PhysicsWorld>());
            // a world put away before its runtime is still that runtime's
            first.Dispose();
            Assert.Same(first, PhysicsWorld.Current);
            Assert.Null(PhysicsWorld.KeptByThread);
        }
        using var b = new Runtime(seed: 2);
        Assert.Null(b.FindService<PhysicsWorld>());
        var second = PhysicsWorld.Current;
        Assert.NotSame(first, second);
        Assert.Same(second, b.FindService<PhysicsWorld>());

        // another thread's runtime has a world of its own, and this thread's is still found after it
        PhysicsWorld? other = null;
        var thread = new Thread(() =>
        {
            using var c = new Runtime(seed: 3);
            other = PhysicsWorld.Current;
        });
        thread.Start();
        thread.Join();
        Assert.NotNull(other);
        Assert.NotSame(second, other);
        Assert.Same(second, PhysicsWorld.Current);
    }
}
