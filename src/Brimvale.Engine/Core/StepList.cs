using System.Numerics;
using System.Runtime.InteropServices;

namespace Brimvale.Engine;

/// <summary>
/// Components to call for one kind of step, in registration order. Removal is lazy (the destroyed flag
/// is checked during the walk and the list compacted afterwards) so a callback may destroy anything.
/// Beside each entry the list keeps whether it is stepped (<see cref="Component.StepsLive"/>), which the
/// component keeps up to date, so the walk passes over switched-off and pooled components without reading them.
/// </summary>
// PERF: the flags are bits, 64 entries a word, and the walk jumps from one set bit to the next: a battle keeps
// thousands of pooled components registered, most of them switched off. After each call the rest of the
// word is read afresh, so a component switched on or off by an earlier one in the same walk is seen at its
// turn, exactly as a walk that reads each entry's flag when it comes to it.
internal sealed class StepList
{
    private readonly StepKind _kind;
    private readonly List<Component> _items = new(256);
    private ulong[] _live = new ulong[4];
    private bool _dirty;

    public StepList(StepKind kind) => _kind = kind;

    public int Count => _items.Count;

    /// <summary>
    /// The place of the component being stepped in the walk under way, so that what an earlier one wakes can tell
    /// whether its turn in this walk has passed; past every place once the walk is over.
    /// </summary>
    public int Stepping { get; private set; } = int.MaxValue;

    public void Add(Component c)
    {
        int slot = _items.Count;
        _items.Add(c);
        if ((slot >> 6) == _live.Length) Array.Resize(ref _live, _live.Length * 2);
        SetLive(slot, c.StepsLive);
        SetSlot(c, slot);
    }

    public void SetLive(int slot, bool live)
    {
        ulong bit = 1UL << (slot & 63);
        if (live) _live[slot >> 6] |= bit;
        else _live[slot >> 6] &= ~bit;
    }

    private bool IsLive(int slot) => (_live[slot >> 6] & (1UL << (slot & 63))) != 0;

    public void MarkDirty() => _dirty = true;

    private void SetSlot(Component c, int slot)
    {
        switch (_kind)
        {
            case StepKind.Physics: c.PhysicsSlot = slot; break;
            case StepKind.Frame: c.FrameSlot = slot; break;
            case StepKind.Late: c.LateSlot = slot; break;
        }
    }

    public void Run(StepKind kind)
    {
        // PERF: one loop per kind, so the walk makes a single virtual call per component; the count is
        // taken up front so components added during the walk start with the next pass. The flags are read
        // through the field: a component added during the walk may grow the array.
        switch (kind)
        {
            case StepKind.Physics: RunPhysics(); break;
            case StepKind.Frame: RunFrame(); break;
            case StepKind.Late: RunLate(); break;
        }
        if (_dirty)
        {
            Compact();
            _dirty = false;
        }
    }

    // The step each walk makes, as a type, so each walk is compiled with its own call in place (no delegate).
    // Only the frame walk keeps its place in Stepping, which resting figures ask for; the others leave it past every place.
    private interface IStepCall
    {
        static abstract void Call(Component c);
        static abstract bool KeepsPlace { get; }
    }
    private struct PhysicsCall : IStepCall { public static void Call(Component c) => c.StepPhysics(); public static bool KeepsPlace => false; }
    private struct FrameCall : IStepCall { public static void Call(Component c) => c.StepFrame(); public static bool KeepsPlace => true; }
    private struct LateCall : IStepCall { public static void Call(Component c) => c.StepLate(); public static bool KeepsPlace => false; }

    private void RunPhysics() => Walk<PhysicsCall>();
    private void RunFrame() => Walk<FrameCall>();
    private void RunLate() => Walk<LateCall>();

    private void Walk<TCall>() where TCall : struct, IStepCall
    {
        // PERF: the entries are read from the list's storage as it stands now. Only the compaction after the
        // walk moves or drops entries; a component added during the walk lands past the count taken here, and
        // if it grows the list, the storage read here keeps every entry below that count as it was. Comparing
        // against the span's own length lets the compiler drop the bounds checks.
        var items = CollectionsMarshal.AsSpan(_items);
        int n = items.Length;
        try
        {
            for (int w = 0; w << 6 < n; w++)
            {
                for (ulong bits = _live[w]; bits != 0;)
                {
                    int i = (w << 6) + BitOperations.TrailingZeroCount(bits);
                    if ((uint)i >= (uint)items.Length) break;
                    var c = items[i];
                    // the next live one as the flags stand now, asked for while this one runs (its first two lines:
                    // its step reads its own fields, past the engine's)
                    ulong rest = bits & (bits - 1);
                    if (rest != 0)
                    {
                        int next = (w << 6) + BitOperations.TrailingZeroCount(rest);
                        if ((uint)next < (uint)items.Length) CacheHint.FetchTwo(items[next]);
                    }
                    if (TCall.KeepsPlace) Stepping = i;
                    TCall.Call(c);
                    bits = _live[w] & (ulong.MaxValue << (i & 63) << 1);
                }
            }
        }
        finally
        {
            // the other walks never move it, so their finally is empty and compiled away
            if (TCall.KeepsPlace) Stepping = int.MaxValue;
        }
    }

    /// <summary>Wakes the components resting until their runtime is shown; each keeps its place.</summary>
    public void WakeRestingUntilShown()
    {
        foreach (var c in _items)
        {
            if (!c.RestsUntilShown) continue;
            c.RestsUntilShown = false;
            c.Resting = false;
        }
    }

    // Drops destroyed components, keeping the order and moving each survivor's flag and place with it.
    private void Compact()
    {
        var items = _items;
        int count = items.Count, j = 0;
        for (int i = 0; i < count; i++)
        {
            var c = items[i];
            if (c.IsDestroyed)
            {
                SetSlot(c, -1);
                continue;
            }
            if (j != i)
            {
                items[j] = c;
                SetLive(j, IsLive(i));
                SetSlot(c, j);
            }
            j++;
        }
        items.RemoveRange(j, count - j);
        for (int i = j; i < count; i++) SetLive(i, false);
    }
}
