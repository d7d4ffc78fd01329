using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Brimvale.Engine.Physics;

/// <summary>
/// The physics world's broad phase. It keeps the fattened boxes the library's own dynamic tree would keep
/// and hands out the same proxy ids, and reports each step the pairs of boxes that began overlapping since
/// the last, in the order (second proxy, then first) the contact manager makes contacts in: the pairs it
/// reports, and their order, are exactly those of the library's broad phase that make contacts.
/// <para>
/// Unlike the library it keeps no tree. Boxes are kept per collision layer, sorted along x (the field is a
/// wide, low strip), and a moved box is checked only against the layers it may collide with; pairs the
/// contact manager would turn down anyway (two shapes of one body, two bodies that are both fixed, layers
/// set not to collide) are dropped while gathering, so crowds of hit colliders that collide with nothing
/// cost neither tree upkeep nor sorting.
/// </para>
/// </summary>
internal sealed class FilteredBroadPhase : IBroadPhase
{
    // The margin and the displacement factor of the library's fattened boxes.
    private const float Margin = 0.1f;
    private const float DisplacementFactor = 2f;
    // Boxes whose fixture has no single layer bit (or none yet) go here; every query looks at it.
    private const int MixedBucket = 32;
    private const int NoBucket = -1;
    // The library's tree starts with room for this many nodes and doubles when full.
    private const int InitialNodeCapacity = 16;
    // Stands for an internal tree node on the free list: the library's tree frees and takes one with each
    // leaf, and one never becomes a leaf while the tree has leaves (see AllocateLeaf).
    private const int InnerNode = -2;

    // PERF: room for a battle's proxies from the start, so a fight does not grow the arrays (they follow
    // the tree's node count, which may pass this; then they double with it)
    private const int InitialRoom = 512;

    private AABB[] _fat = new AABB[InitialRoom];
    private FixtureProxy[] _data = new FixtureProxy[InitialRoom];
    private int[] _bucketOf = CreateFilled(InitialRoom, NoBucket);
    private uint[] _categoryOf = new uint[InitialRoom];
    private bool[] _live = new bool[InitialRoom];

    private readonly Bucket[] _buckets = new Bucket[MixedBucket + 1];

    // The library tree's free list of node ids, top last.
    private int[] _free = new int[InitialRoom];
    private int _freeCount;
    private int _nodeCapacity = InitialNodeCapacity;

    private int[] _moved = new int[256];
    private int _movedCount;
    // A pair as one key, the second proxy in the high half: ascending keys are the contact manager's order.
    private long[] _pairs = new long[1024];
    private int _pairCount;

    public FilteredBroadPhase()
    {
        for (int i = 0; i < _buckets.Length; i++) _buckets[i] = new Bucket();
        // the tree's first free node is 0, then 1, 2, ...
        for (int i = 0; i < InitialNodeCapacity; i++) _free[i] = InitialNodeCapacity - 1 - i;
        _freeCount = InitialNodeCapacity;
    }

    public int ProxyCount { get; private set; }

    public int AddProxy(ref AABB aabb)
    {
        int id = AllocateLeaf();
        var m = new AVector2(Margin, Margin);
        _fat[id].LowerBound = aabb.LowerBound - m;
        _fat[id].UpperBound = aabb.UpperBound + m;
        _data[id] = default;
        _bucketOf[id] = NoBucket;
        _live[id] = true;
        ProxyCount++;
        BufferMove(id);
        return id;
    }

    public void RemoveProxy(int proxyId)
    {
        for (int i = 0; i < _movedCount; i++)
            if (_moved[i] == proxyId) _moved[i] = -1;
        if (_bucketOf[proxyId] != NoBucket) _buckets[_bucketOf[proxyId]].Remove(proxyId);
        _bucketOf[proxyId] = NoBucket;
        _data[proxyId] = default;
        _live[proxyId] = false;
        // the tree frees the leaf's parent (when it has one), then the leaf
        if (ProxyCount > 1) PushFree(InnerNode);
        PushFree(proxyId);
        ProxyCount--;
    }

    public void MoveProxy(int proxyId, ref AABB aabb, AVector2 displacement)
    {
        ref var fat = ref _fat[proxyId];
        if (fat.Contains(ref aabb)) return;
        // the library's fattening, to the bit: a margin, and twice the displacement ahead
        var b = aabb;
        var m = new AVector2(Margin, Margin);
        b.LowerBound -= m;
        b.UpperBound += m;
        var d = DisplacementFactor * displacement;
        if (d.X < 0f) b.LowerBound.X += d.X;
        else b.UpperBound.X += d.X;
        if (d.Y < 0f) b.LowerBound.Y += d.Y;
        else b.UpperBound.Y += d.Y;
        fat = b;
        if (_bucketOf[proxyId] != NoBucket) _buckets[_bucketOf[proxyId]].Unsorted = true;
        BufferMove(proxyId);
    }

    public void TouchProxy(int proxyId) => BufferMove(proxyId);

    public void SetProxy(int proxyId, ref FixtureProxy proxy)
    {
        _data[proxyId] = proxy;
        Rebucket(proxyId);
    }

    public FixtureProxy GetProxy(int proxyId) => _data[proxyId];

    public void GetFatAABB(int proxyId, out AABB aabb) => aabb = _fat[proxyId];

    public bool TestOverlap(int proxyIdA, int proxyIdB) => AABB.TestOverlap(ref _fat[proxyIdA], ref _fat[proxyIdB]);

    /// <summary>Calls back every proxy whose fattened box overlaps <paramref name="aabb"/>, in id order, until told to stop.</summary>
    public void Query(BroadPhaseQueryCallback callback, ref AABB aabb)
    {
        for (int id = 0; id < _nodeCapacity; id++)
        {
            if (!IsLive(id) || !AABB.TestOverlap(ref _fat[id], ref aabb)) continue;
            if (!callback(id)) return;
        }
    }

    /// <summary>
    /// The library tree's ray cast over the fattened boxes, in id order: each box the ray may cross is
    /// called back; 0 stops, a positive value shortens the ray to that fraction, a negative one leaves it.
    /// </summary>
    public void RayCast(BroadPhaseRayCastCallback callback, ref RayCastInput input)
    {
        var p1 = input.Point1;
        var p2 = input.Point2;
        var r = p2 - p1;
        r.Normalize();
        var v = new AVector2(-r.Y, r.X);
        var absV = new AVector2(MathF.Abs(v.X), MathF.Abs(v.Y));
        float maxFraction = input.MaxFraction;
        var segment = SegmentBox(p1, p2, maxFraction);
        var sub = default(RayCastInput);
        for (int id = 0; id < _nodeCapacity; id++)
        {
            if (!IsLive(id) || !AABB.TestOverlap(ref _fat[id], ref segment)) continue;
            var c = _fat[id].Center;
            var h = _fat[id].Extents;
            var pc = p1 - c;
            if (MathF.Abs(v.X * pc.X + v.Y * pc.Y) - (absV.X * h.X + absV.Y * h.Y) > 0f) continue;
            sub.Point1 = input.Point1;
            sub.Point2 = input.Point2;
            sub.MaxFraction = maxFraction;
            float value = callback(ref sub, id);
            if (value == 0f) return;
            if (value > 0f)
            {
                maxFraction = value;
                segment = SegmentBox(p1, p2, maxFraction);
            }
        }
    }

    private static AABB SegmentBox(AVector2 p1, AVector2 p2, float fraction)
    {
        var end = p1 + fraction * (p2 - p1);
        var box = default(AABB);
        AVector2.Min(ref p1, ref end, out box.LowerBound);
        AVector2.Max(ref p1, ref end, out box.UpperBound);
        return box;
    }

    public void ShiftOrigin(AVector2 newOrigin)
    {
        for (int i = 0; i < _nodeCapacity; i++)
        {
            _fat[i].LowerBound -= newOrigin;
            _fat[i].UpperBound -= newOrigin;
        }
    }

    /// <summary>Reports every new overlapping pair that may collide once, in ascending (second, first) proxy order.</summary>
    // PERF: every physics step (and every teleport); allocation-free once the buffers have grown.
    public void UpdatePairs(BroadphaseDelegate callback)
    {
        // a teleport whose boxes stayed inside their fattened ones moved nothing
        if (_movedCount == 0) return;
        // a filter set after its fixture was added is seen here: its change touched the proxy
        for (int i = 0; i < _movedCount; i++)
            if (_moved[i] >= 0) Rebucket(_moved[i]);

        _pairCount = 0;
        for (int i = 0; i < _movedCount; i++)
        {
            int id = _moved[i];
            if (id >= 0) Gather(id);
        }
        _movedCount = 0;

        var pairs = _pairs.AsSpan(0, _pairCount);
        pairs.Sort();
        for (int i = 0; i < pairs.Length; i++)
        {
            long key = pairs[i];
            if (i > 0 && pairs[i - 1] == key) continue;
            callback((int)(key & 0xffffffffL), (int)(key >> 32));
        }
    }

    /// <summary>Every proxy whose box overlaps the moved proxy's and that may collide with it, as pairs.</summary>
    private void Gather(int query)
    {
        var fixture = _data[query].Fixture;
        // a group of its own overrules the layers, and a fixture without one layer may meet any
        ulong scan = fixture == null || fixture.CollisionGroup > 0 || _bucketOf[query] == MixedBucket
            ? ulong.MaxValue
            : (uint)fixture.CollidesWith | (1UL << MixedBucket);
        ref var box = ref _fat[query];
        while (scan != 0)
        {
            int b = BitOperations.TrailingZeroCount(scan);
            scan &= scan - 1;
            if (b > MixedBucket) break;
            var bucket = _buckets[b];
            int n = bucket.Count;
            if (n == 0) continue;
            // sorted only when a moved box looks into it: crowds that only meet other layers stay as they are
            bucket.SortIfNeeded(_fat);
            var ids = bucket.Ids;
            // sorted by the boxes' left edges: none further left than the widest box can reach this one
            float from = box.LowerBound.X - bucket.MaxWidth;
            from -= MathF.Abs(from) * 1e-6f + 1e-3f; // room for the rounding of the widths
            int k = bucket.FirstAtOrRightOf(_fat, from);
            for (; k < n; k++)
            {
                int other = ids[k];
                ref var o = ref _fat[other];
                if (o.LowerBound.X > box.UpperBound.X) break;
                if (other == query || !AABB.TestOverlap(ref o, ref box)) continue;
                if (!MayCollide(fixture, _data[other].Fixture)) continue;
                if (_pairCount == _pairs.Length) Array.Resize(ref _pairs, _pairs.Length * 2);
                int lo = Math.Min(other, query), hi = Math.Max(other, query);
                _pairs[_pairCount++] = ((long)hi << 32) | (uint)lo;
            }
        }
    }

    /// <summary>
    /// False only where the contact manager would surely make no contact: the same body, two bodies of which
    /// neither is dynamic, or collision filters that exclude each other. Anything unsure is kept.
    /// </summary>
    private static bool MayCollide(Fixture? a, Fixture? b)
    {
        if (a == null || b == null) return true;
        var bodyA = a.Body;
        var bodyB = b.Body;
        if (bodyA == bodyB) return false;
        if (bodyA != null && bodyB != null && bodyA.BodyType != BodyType.Dynamic && bodyB.BodyType != BodyType.Dynamic)
            return false;
        if (a.CollisionGroup != 0 && a.CollisionGroup == b.CollisionGroup) return a.CollisionGroup > 0;
        return (a.CollidesWith & b.CollisionCategories) != Category.None && (b.CollidesWith & a.CollisionCategories) != Category.None;
    }

    /// <summary>Puts the proxy in the bucket of its fixture's layer, if that changed.</summary>
    private void Rebucket(int id)
    {
        var fixture = _data[id].Fixture;
        uint category = fixture == null ? 0u : (uint)fixture.CollisionCategories;
        int bucket = category != 0 && BitOperations.IsPow2(category) ? BitOperations.TrailingZeroCount(category) : MixedBucket;
        if (_bucketOf[id] == bucket && _categoryOf[id] == category) return;
        if (_bucketOf[id] != NoBucket) _buckets[_bucketOf[id]].Remove(id);
        _buckets[bucket].Add(id);
        _bucketOf[id] = bucket;
        _categoryOf[id] = category;
    }

    private bool IsLive(int id) => _live[id];

    // ---- the library tree's node ids ----

    /// <summary>
    /// The node id the library's tree would give a new leaf. The tree takes the leaf from its free list and
    /// then, when it already has a leaf, a new parent node; removing a leaf frees its parent (when it has one)
    /// and then the leaf; moving a leaf frees its parent and takes it straight back. So, counted by leaves,
    /// the free list is a stack of (leaf, parent) entries in which a freed parent is only ever taken as a
    /// parent again: which inner node that was does not matter, and the leaf ids come out as the tree's.
    /// </summary>
    private int AllocateLeaf()
    {
        int id = PopFree();
        if (id == InnerNode) throw new InvalidOperationException("broad phase: an inner tree node was taken for a leaf");
        if (ProxyCount > 0) PopFree(); // the new leaf's parent
        EnsureNodeCapacity();
        return id;
    }

    private int PopFree()
    {
        if (_freeCount == 0)
        {
            // the tree doubles its node pool and hands out the new nodes in order
            int old = _nodeCapacity;
            _nodeCapacity *= 2;
            if (_free.Length < _nodeCapacity) Array.Resize(ref _free, _nodeCapacity);
            for (int i = 0; i < old; i++) _free[i] = _nodeCapacity - 1 - i;
            _freeCount = old;
        }
        return _free[--_freeCount];
    }

    private void PushFree(int id)
    {
        if (_freeCount == _free.Length) Array.Resize(ref _free, _free.Length * 2);
        _free[_freeCount++] = id;
    }

    private void EnsureNodeCapacity()
    {
        if (_fat.Length >= _nodeCapacity) return;
        int old = _fat.Length;
        Array.Resize(ref _fat, _nodeCapacity);
        Array.Resize(ref _data, _nodeCapacity);
        Array.Resize(ref _categoryOf, _nodeCapacity);
        Array.Resize(ref _live, _nodeCapacity);
        Array.Resize(ref _bucketOf, _nodeCapacity);
        Array.Fill(_bucketOf, NoBucket, old, _nodeCapacity - old);
    }

    private static int[] CreateFilled(int n, int value)
    {
        var a = new int[n];
        Array.Fill(a, value);
        return a;
    }

    private void BufferMove(int proxyId)
    {
        if (_movedCount == _moved.Length) Array.Resize(ref _moved, _moved.Length * 2);
        _moved[_movedCount++] = proxyId;
    }

    /// <summary>The proxies of one layer, sorted by their boxes' left edges before a moved box looks into them.</summary>
    private sealed class Bucket
    {
        public int[] Ids = new int[64];
        public int Count;
        public bool Unsorted;
        /// <summary>At least the width of every box in the bucket as of the last sort.</summary>
        public float MaxWidth;

        public void Add(int id)
        {
            if (Count == Ids.Length) Array.Resize(ref Ids, Ids.Length * 2);
            Ids[Count++] = id;
            Unsorted = true;
        }

        public void Remove(int id)
        {
            int i = Array.IndexOf(Ids, id, 0, Count);
            if (i < 0) return;
            // order kept: the bucket stays sorted
            Array.Copy(Ids, i + 1, Ids, i, Count - i - 1);
            Count--;
        }

        /// <summary>Insertion sort by left edge (the order barely changes between steps), and the widest box.</summary>
        public void SortIfNeeded(AABB[] fat)
        {
            if (!Unsorted) return;
            Unsorted = false;
            var ids = Ids;
            float widest = 0f;
            for (int i = 0; i < Count; i++)
            {
                int id = ids[i];
                float x = fat[id].LowerBound.X;
                float w = fat[id].UpperBound.X - x;
                if (w > widest) widest = w;
                int j = i - 1;
                while (j >= 0 && fat[ids[j]].LowerBound.X > x)
                {
                    ids[j + 1] = ids[j];
                    j--;
                }
                ids[j + 1] = id;
            }
            MaxWidth = widest;
        }

        /// <summary>The first position whose box's left edge is at or right of <paramref name="x"/>.</summary>
        public int FirstAtOrRightOf(AABB[] fat, float x)
        {
            int lo = 0, hi = Count;
            while (lo < hi)
            {
                int mid = (lo + hi) >>> 1;
                if (fat[Ids[mid]].LowerBound.X < x) lo = mid + 1;
                else hi = mid;
            }
            return lo;
        }
    }
}
