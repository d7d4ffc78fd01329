using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Pose = nkast.Aether.Physics2D.Common.Transform;

namespace Brimvale.Engine.Physics;

/// <summary>
/// Finds the triggers that began touching another collider, without the physics library's contacts: every
/// switched-on collider is placed by its body's pose, the colliders of each layer are kept sorted along x, and
/// only layers that may meet are swept against each other, so the crowds of one layer that ignores itself cost
/// nothing. Whether two shapes touch is the library's own test (a contact manifold with points), or for two boxes
/// the sweep's copy of it (<see cref="BoxTouch"/>), which answers only where it is sure of the library's answer
/// and leaves the rest to the library, so a trigger fires exactly where a library contact would have begun
/// touching. A pair that touches now and did not on the sweep before is a touch; touches come in the order of
/// the colliders' sweep numbers (see <see cref="Collider2D.SweepId"/>), which every switch-on or change of body
/// renews, so a collider taken off and put back touches again as a fresh contact would.
/// </summary>
internal sealed class TriggerSweep
{
    private const int Layers = 32;

    private struct Entry
    {
        public Collider2D Collider;
        public Body Body;
        public AABB Box;
        public Pose Pose;
        public int Id;
        public uint Mask;
        public int Layer;
        public bool Trigger;
        public bool Dynamic;
        public bool Placed;
    }

    // PERF: room for a battle at the population cap from the start (its colliders pass 256 at times)
    private Entry[] _entries = new Entry[512];
    private int _count;

    // each layer's entries, sorted by their boxes' left edges, and the widest box of the layer
    private readonly int[][] _layer = new int[Layers][];
    private readonly int[] _layerCount = new int[Layers];
    private readonly float[] _layerWidest = new float[Layers];
    // the layers any entry of each layer meets
    private readonly uint[] _layerMeets = new uint[Layers];
    private uint _layersInUse;
    // each layer's colliders in the order the last sweep sorted them to, each with the entry it had then
    // PERF: held in a struct, so storing one is a plain write, not an array store that checks the element type
    private struct Sorted
    {
        public Collider2D Collider;
        public int Entry;
    }
    private readonly Sorted[][] _order = new Sorted[Layers][];
    private readonly int[] _orderCount = new int[Layers];
    private int _stamp;

    // pairs touching on this sweep and on the one before, each as one key (smaller sweep number low) with the
    // two entries it was found between
    private long[] _touching = new long[256];
    private long[] _touchingEntries = new long[256];
    private int _touchingCount;
    private long[] _before = new long[256];
    private int _beforeCount;

    public TriggerSweep()
    {
        for (int i = 0; i < Layers; i++)
        {
            _layer[i] = new int[32];
            _order[i] = new Sorted[32];
        }
    }

    /// <summary>
    /// Adds, in a fixed order, a touch for each pair with a trigger in it that began touching since the last
    /// sweep, among the colliders handed to <see cref="Gather"/> since <see cref="BeginGather"/>; <paramref name="slots"/>
    /// are the world's, which they were handed from.
    /// </summary>
    // PERF: once a physics step; allocation-free once the arrays have grown to the battle.
    public void Sweep(List<TriggerTouch> touches, ColliderSlot[] slots)
    {
        EndGather(slots);
        _touchingCount = 0;
        uint layers = _layersInUse;
        while (layers != 0)
        {
            int a = System.Numerics.BitOperations.TrailingZeroCount(layers);
            layers &= layers - 1;
            // PERF: a layer that meets neither itself nor a later one in use has nothing to sweep (a crowd of
            // units that ignores itself is met only by the layers before it)
            if ((_layerMeets[a] & _layersInUse & ~((1u << a) - 1u)) == 0) continue;
            var ids = _layer[a];
            int n = _layerCount[a];
            for (int i = 0; i < n; i++)
            {
                int ei = ids[i];
                ref var e = ref _entries[ei];
                // this layer with itself: only partners sorted after this one, each pair once
                if ((e.Mask & (1u << a)) != 0)
                {
                    for (int k = i + 1; k < n; k++)
                    {
                        int oi = ids[k];
                        ref var o = ref _entries[oi];
                        if (o.Box.LowerBound.X > e.Box.UpperBound.X) break;
                        Consider(ei, ref e, oi, ref o);
                    }
                }
                // later layers this one meets
                uint others = e.Mask & _layersInUse & ~((2u << a) - 1u);
                while (others != 0)
                {
                    int b = System.Numerics.BitOperations.TrailingZeroCount(others);
                    others &= others - 1;
                    var bids = _layer[b];
                    int m = _layerCount[b];
                    float from = e.Box.LowerBound.X - _layerWidest[b];
                    from -= MathF.Abs(from) * 1e-6f + 1e-3f; // room for the rounding of the widths
                    for (int k = FirstAtOrRightOf(bids, m, from); k < m; k++)
                    {
                        int oi = bids[k];
                        ref var o = ref _entries[oi];
                        if (o.Box.LowerBound.X > e.Box.UpperBound.X) break;
                        Consider(ei, ref e, oi, ref o);
                    }
                }
            }
        }
        // the entries are written over by the next sweep, and let go of when the world is emptied (Clear)
        ReportNew(touches);
    }

    /// <summary>Starts a sweep's gathering, for at most <paramref name="count"/> colliders.</summary>
    public void BeginGather(int count)
    {
        if (_entries.Length < count) _entries = new Entry[Math.Max(count, _entries.Length * 2)];
        for (int l = 0; l < Layers; l++)
        {
            _layerCount[l] = 0;
            _layerMeets[l] = 0;
        }
        _layersInUse = 0;
        ++_stamp;
        _count = 0;
    }

    /// <summary>
    /// Places the collider of <paramref name="slot"/> (its world's, as its last refresh left it) for the coming sweep if
    /// it takes part now, its body's pose as it is now.
    /// </summary>
    public void Gather(ref ColliderSlot slot)
    {
        if (!slot.Placeable) return;
        var body = slot.PoseBody!;
        // PERF: a collider on a rigid body is placed from the pose the rigid body keeps of its library body
        var rb = slot.Attached;
        // a body moved by our own code has its library body switched off; whether it takes part is its own to say
        if (!(rb != null ? rb.TakesPart : body.Enabled)) return;
        var c = slot.Collider;
        int layer = slot.Layer;
        uint mask = slot.Mask;
        int n = _count;
        if (n == _entries.Length) Array.Resize(ref _entries, n * 2);
        ref var e = ref _entries[n];
        // PERF: an entry mostly holds the collider and body it held on the last sweep; a reference is written only
        // when it changed, since each write into the array costs the collector's write barrier
        if (!ReferenceEquals(e.Collider, c)) e.Collider = c;
        if (!ReferenceEquals(e.Body, body)) e.Body = body;
        if (rb != null)
        {
            e.Pose = rb.BodyPose;
            e.Dynamic = rb.BodyDynamic;
        }
        else
        {
            body.GetTransform(out e.Pose);
            e.Dynamic = body.BodyType == BodyType.Dynamic;
        }
        Box(in slot.LocalMin, in slot.LocalMax, in e.Pose, out e.Box);
        e.Id = slot.SweepId;
        e.Mask = mask;
        e.Layer = layer;
        e.Trigger = slot.Trigger;
        e.Placed = false;
        slot.SweepStamp = _stamp;
        slot.SweepEntry = n;
        _layerCount[layer]++;
        _layerMeets[layer] |= mask;
        _layersInUse |= 1u << layer;
        _count = n + 1;
    }

    private void EndGather(ColliderSlot[] slots)
    {
        int stamp = _stamp;
        uint layers = _layersInUse;
        while (layers != 0)
        {
            int l = System.Numerics.BitOperations.TrailingZeroCount(layers);
            layers &= layers - 1;
            Order(l, stamp, slots);
        }
    }

    // A layer's entries in the order of the last sweep (boxes move little from one step to the next), newcomers
    // after them, then sorted by left edge: an insertion sort, which costs little on a nearly sorted list.
    private void Order(int l, int stamp, ColliderSlot[] slots)
    {
        int count = _layerCount[l];
        if (_layer[l].Length < count) _layer[l] = new int[Math.Max(count, _layer[l].Length * 2)];
        var ids = _layer[l];
        int k = 0;
        var before = _order[l];
        int beforeCount = _orderCount[l];
        for (int i = 0; i < beforeCount; i++)
        {
            var c = before[i].Collider;
            int at = before[i].Entry;
            // PERF: a collider mostly has the entry it had on the last sweep, which holds it when so: the collider
            // itself (out of the cache by now) is read only when not, for its slot, which marks whether it was gathered
            if ((uint)at >= (uint)_count || !ReferenceEquals(_entries[at].Collider, c))
            {
                int slot = c.WorldIndex;
                if ((uint)slot >= (uint)slots.Length || !ReferenceEquals(slots[slot].Collider, c)
                    || slots[slot].SweepStamp != stamp) continue;
                at = slots[slot].SweepEntry;
            }
            ref var e = ref _entries[at];
            if (e.Layer != l || e.Placed) continue;
            e.Placed = true;
            ids[k++] = at;
        }
        if (k < count)
        {
            for (int i = 0; i < _count && k < count; i++)
            {
                ref var e = ref _entries[i];
                if (e.Layer != l || e.Placed) continue;
                e.Placed = true;
                ids[k++] = i;
            }
        }
        float widest = 0f;
        for (int i = 0; i < count; i++)
        {
            int id = ids[i];
            ref var box = ref _entries[id].Box;
            float x = box.LowerBound.X;
            widest = MathF.Max(widest, box.UpperBound.X - x);
            int j = i - 1;
            while (j >= 0 && _entries[ids[j]].Box.LowerBound.X > x)
            {
                ids[j + 1] = ids[j];
                j--;
            }
            ids[j + 1] = id;
        }
        _layerWidest[l] = widest;
        // this order is the next sweep's start; colliders gone since are passed over then
        if (before.Length < count) _order[l] = before = new Sorted[Math.Max(count, before.Length * 2)];
        // PERF: mostly the order it was already (see Gather for the writes left out)
        for (int i = 0; i < count; i++)
        {
            int id = ids[i];
            var c = _entries[id].Collider;
            if (!ReferenceEquals(before[i].Collider, c)) before[i].Collider = c;
            before[i].Entry = id;
        }
        for (int i = count; i < beforeCount; i++) before[i].Collider = null!;
        _orderCount[l] = count;
    }

    // The collider's box in the world: its box in its body's space (its skin and corner slack included, see
    // Collider2D.LocalMin), moved by the body's pose, and for a turned body the box around that box turned.
    private static void Box(in AVector2 min, in AVector2 max, in Pose pose, out AABB box)
    {
        float cos = pose.q.R, sin = pose.q.i, px = pose.p.X, py = pose.p.Y;
        if (sin == 0f && cos == 1f)
        {
            box = new AABB(new AVector2(min.X + px, min.Y + py), new AVector2(max.X + px, max.Y + py));
            return;
        }
        float cx = (min.X + max.X) * 0.5f, cy = (min.Y + max.Y) * 0.5f;
        float ex = (max.X - min.X) * 0.5f, ey = (max.Y - min.Y) * 0.5f;
        float wx = cos * cx - sin * cy + px, wy = sin * cx + cos * cy + py;
        float hx = MathF.Abs(cos) * ex + MathF.Abs(sin) * ey, hy = MathF.Abs(sin) * ex + MathF.Abs(cos) * ey;
        box = new AABB(new AVector2(wx - hx, wy - hy), new AVector2(wx + hx, wy + hy));
    }

    private int FirstAtOrRightOf(int[] ids, int count, float x)
    {
        int lo = 0, hi = count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (_entries[ids[mid]].Box.LowerBound.X < x) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    private void Consider(int ei, ref Entry e, int oi, ref Entry o)
    {
        // a trigger must be in it; never two shapes of one body, nor two bodies neither of which moves by itself
        if (!(e.Trigger || o.Trigger) || e.Body == o.Body || !(e.Dynamic || o.Dynamic)) return;
        if ((o.Mask & (1u << e.Layer)) == 0) return;
        if (!AABB.TestOverlap(ref e.Box, ref o.Box) || !Touching(ref e, ref o)) return;
        if (_touchingCount == _touching.Length)
        {
            Array.Resize(ref _touching, _touching.Length * 2);
            Array.Resize(ref _touchingEntries, _touching.Length);
        }
        bool eFirst = e.Id < o.Id;
        int lo = eFirst ? e.Id : o.Id, hi = eFirst ? o.Id : e.Id;
        _touching[_touchingCount] = ((long)hi << 32) | (uint)lo;
        _touchingEntries[_touchingCount] = eFirst ? ((long)oi << 32) | (uint)ei : ((long)ei << 32) | (uint)oi;
        _touchingCount++;
    }

    private static bool Touching(ref Entry a, ref Entry b)
    {
        var ca = a.Collider;
        var cb = b.Collider;
        // PERF: two boxes are mostly answered by our own copy of the library's test (see BoxTouch), from the
        // corners the colliders keep and the poses the entries hold; the library is asked when that is too close
        if (ca.SweepCorners.Held && cb.SweepCorners.Held)
        {
            int answer = BoxTouch.Test(in ca.SweepCorners, in a.Pose, in cb.SweepCorners, in b.Pose);
            if (answer != BoxTouch.Open) return answer == BoxTouch.Yes;
        }
        var sa = ca.SweepShape;
        var sb = cb.SweepShape;
        var xa = a.Pose;
        var xb = b.Pose;
        var manifold = default(Manifold);
        if (sa is PolygonShape pa)
        {
            if (sb is PolygonShape pb) Collision.CollidePolygons(ref manifold, pa, ref xa, pb, ref xb);
            else Collision.CollidePolygonAndCircle(ref manifold, pa, ref xa, (CircleShape)sb, ref xb);
        }
        else if (sb is PolygonShape pb)
            Collision.CollidePolygonAndCircle(ref manifold, pb, ref xb, (CircleShape)sa, ref xa);
        else Collision.CollideCircles(ref manifold, (CircleShape)sa, ref xa, (CircleShape)sb, ref xb);
        return manifold.PointCount > 0;
    }

    // The pairs touching now that were not touching before become touches, in key order; then now is before.
    private void ReportNew(List<TriggerTouch> touches)
    {
        int n = _touchingCount;
        Array.Sort(_touching, _touchingEntries, 0, n);
        int j = 0;
        for (int i = 0; i < n; i++)
        {
            long key = _touching[i];
            while (j < _beforeCount && _before[j] < key) j++;
            if (j < _beforeCount && _before[j] == key) continue;
            long pair = _touchingEntries[i];
            var a = _entries[(int)(pair & 0xffffffffL)].Collider;
            var b = _entries[(int)(pair >> 32)].Collider;
            touches.Add(new TriggerTouch(a, a.Generation, a.ActsAsTrigger, b, b.Generation, b.ActsAsTrigger));
        }
        if (_before.Length < n) _before = new long[_touching.Length];
        Array.Copy(_touching, _before, n);
        _beforeCount = n;
    }

    /// <summary>Forgets every pair, as when the world is emptied.</summary>
    public void Clear()
    {
        _beforeCount = 0;
        _touchingCount = 0;
        for (int l = 0; l < Layers; l++)
        {
            Array.Clear(_order[l]);
            _orderCount[l] = 0;
        }
        Array.Clear(_entries);
        _count = 0;
    }
}
