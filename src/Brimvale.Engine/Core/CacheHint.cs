using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics.X86;

namespace Brimvale.Engine;

/// <summary>
/// Asks the processor to start loading an object's first bytes into the cache, where the hardware can do
/// so; nothing else happens, whatever the object or the processor.
/// </summary>
// PERF: the step walks (components, colliders, bodies) spend much of their time waiting on the next object
// of the walk; asking for it one turn ahead overlaps that wait with the current object's work. The address
// may be stale by the time it is used (the collector moves objects): a hint to a wrong place is harmless.
public static class CacheHint
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Fetch(object o)
    {
        if (Sse.IsSupported) Sse.Prefetch0((void*)Unsafe.As<object, nint>(ref o));
    }

    /// <summary>As <see cref="Fetch(object)"/>, and the cache line after it too.</summary>
    // PERF: a component's own fields lie past the engine's part of it, mostly in its second line, which the
    // step it is called for reads first
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void FetchTwo(object o)
    {
        if (!Sse.IsSupported) return;
        byte* p = (byte*)Unsafe.As<object, nint>(ref o);
        Sse.Prefetch0(p);
        Sse.Prefetch0(p + 64);
    }

    /// <summary>Asks for the cache line that holds <paramref name="place"/> (a field deep in an object, say).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static unsafe void Fetch<T>(ref T place)
    {
        if (Sse.IsSupported) Sse.Prefetch0(Unsafe.AsPointer(ref place));
    }
}
