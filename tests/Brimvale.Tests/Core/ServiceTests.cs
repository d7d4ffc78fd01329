/*
 * Checks that a runtime builds a service on the first request only, hands back that same instance
 * however it is asked for, and allocates nothing on later lookups.
 */
using Brimvale.Engine;

namespace Brimvale.Tests.Core;

public sealed class ServiceTests
{
    private sealed class Counter(Runtime owner)
    {
        public Runtime Owner { get; } = owner;
    }

    [Fact]
    public void A_service_made_from_its_runtime_is_made_once_and_found_again_without_allocating()
    {
        using var rt = new Runtime(seed: 1);
        int made = 0;
        Counter Find() => rt.GetService(static r => new Counter(r));
        var first = rt.GetService(r => { made++; return new Counter(r); });
        Assert.Same(rt, first.Owner);
        Assert.Same(first, Find()); // (also makes the static lambda's one cached delegate)
        Assert.Same(first, rt.FindService<Counter>());
        Assert.Equal(1, made);

        // The service and the delegate both exist by now, so any byte counted comes from the
        // lookups.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) Find();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
