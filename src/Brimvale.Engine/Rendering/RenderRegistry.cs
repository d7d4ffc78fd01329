using System.Runtime.InteropServices;

namespace Brimvale.Engine.Rendering;

/// <summary>
/// The renderers and cameras of one runtime that are switched on now. Renderers and cameras add and remove
/// themselves; the host asks for the draw order once a frame with <see cref="GetSorted"/>.
/// </summary>
public sealed class RenderRegistry
{
    private List<Renderer> _renderers = new(256);
    private List<Renderer> _reordered = new(256);
    private readonly List<Camera> _cameras = new(2);
    private RenderSortKey[] _keys = new RenderSortKey[256];
    private long _nextStamp;

    /// <summary>The current runtime's registry, made on first use.</summary>
    public static RenderRegistry Current => Of(Runtime.Require());

    internal static RenderRegistry Of(Runtime runtime) => runtime.GetService(static () => new RenderRegistry());

    /// <summary>Renderers switched on now.</summary>
    public int Count => _renderers.Count;

    /// <summary>
    /// Makes room for <paramref name="total"/> renderers switched on at once, so that switching that many on
    /// adds them without the registry growing (objects made ahead of need reserve theirs).
    /// </summary>
    public void EnsureCapacity(int total)
    {
        _renderers.EnsureCapacity(total);
        _reordered.EnsureCapacity(total);
    }

    /// <summary>Cameras switched on now, in the order they were switched on.</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>The first of <see cref="Cameras"/>; none when no camera is on.</summary>
    public Camera? MainCamera => _cameras.Count > 0 ? _cameras[0] : null;

    internal void Add(Renderer r)
    {
        if (r.RegistryIndex >= 0) return;
        r.RegistryIndex = _renderers.Count;
        r.RegistrationStamp = _nextStamp++;
        _renderers.Add(r);
    }

    internal void Remove(Renderer r)
    {
        int i = r.RegistryIndex;
        if (i < 0 || i >= _renderers.Count || _renderers[i] != r) return;
        // swap-remove: the list's own order means nothing, the stamp carries registration order
        int last = _renderers.Count - 1;
        if (i != last)
        {
            var moved = _renderers[last];
            _renderers[i] = moved;
            moved.RegistryIndex = i;
        }
        _renderers.RemoveAt(last);
        r.RegistryIndex = -1;
    }

    internal void AddCamera(Camera c)
    {
        if (!_cameras.Contains(c)) _cameras.Add(c);
    }

    internal void RemoveCamera(Camera c) => _cameras.Remove(c);

    /// <summary>
    /// Fills <paramref name="result"/> (cleared first) with the visible renderers in draw order, back to front.
    /// Allocates nothing once the key buffer and <paramref name="result"/> have grown to the scene's size.
    /// Linear when little has moved since the last call.
    /// </summary>
    public void GetSorted(List<Renderer> result)
    {
        int n = _renderers.Count;
        if (_keys.Length < n) _keys = new RenderSortKey[Math.Max(n, _keys.Length * 2)];
        int k = 0;
        var renderers = CollectionsMarshal.AsSpan(_renderers);
        for (int i = 0; i < renderers.Length; i++)
        {
            // PERF: each renderer and its transform lie apart from the others': they are asked for a few turns ahead
            if (i + 4 < renderers.Length) CacheHint.Fetch(renderers[i + 4]);
            if (i + 2 < renderers.Length) CacheHint.Fetch(renderers[i + 2].transform);
            var r = renderers[i];
            if (!r.Visible) continue;
            // the depth alone, worked out as the world position's z is
            _keys[k++] = new RenderSortKey(r.SortingLayer, r.transform.PositionZ, r.SortingOrder, r.RegistrationStamp, i);
        }
        SortNearlySorted(_keys.AsSpan(0, k));

        // PERF: written through spans and copied in bulk; element-wise adds cost more than the sort itself.
        CollectionsMarshal.SetCount(result, k);
        var sorted = CollectionsMarshal.AsSpan(result);
        for (int i = 0; i < k; i++) sorted[i] = _renderers[_keys[i].Index];

        // Keep the list itself in draw order, so next frame's keys arrive nearly sorted.
        if (k == n)
        {
            sorted.CopyTo(CollectionsMarshal.AsSpan(_renderers));
            // PERF: most renderers keep their place from one frame to the next; only the moved ones are written
            for (int i = 0; i < k; i++)
                if (_keys[i].Index != i) sorted[i].RegistryIndex = i;
            return;
        }
        _reordered.Clear();
        _reordered.AddRange(result);
        for (int i = 0; i < n; i++)
            if (!_renderers[i].Visible) _reordered.Add(_renderers[i]);
        (_renderers, _reordered) = (_reordered, _renderers);
        for (int i = 0; i < n; i++) _renderers[i].RegistryIndex = i;
    }

    /// <summary>
    /// Sorts keys that are mostly in order already (last frame's order, a few objects moved): insertion
    /// sort, linear for a handful of moves. When the moves pass a budget (a new scene, a shuffle) it
    /// hands the rest to the general sort. The keys' order is total, so both give the same result.
    /// </summary>
    internal static void SortNearlySorted(Span<RenderSortKey> keys)
    {
        long budget = 8L * keys.Length + 64;
        for (int i = 1; i < keys.Length; i++)
        {
            var key = keys[i];
            int j = i - 1;
            if (keys[j].CompareTo(key) <= 0) continue;
            do
            {
                keys[j + 1] = keys[j];
                j--;
                budget--;
            } while (j >= 0 && keys[j].CompareTo(key) > 0);
            keys[j + 1] = key;
            if (budget < 0)
            {
                // PERF: an IComparable struct sorts through the generic helper with no comparer delegate to allocate.
                keys.Sort();
                return;
            }
        }
    }
}
