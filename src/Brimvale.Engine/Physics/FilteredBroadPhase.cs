using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Brimvale.Engine.Physics;

/// <summary>
/// The physics world's broad phase: the library's dynamic tree of fattened boxes, reporting each step the
/// pairs of boxes that began overlapping since the last, in the order (second proxy, then first) the
/// contact manager makes contacts in. Unlike the library's own broad phase it drops, while gathering,
/// the pairs the contact manager would turn down anyway (two shapes of one body, two bodies that are
/// both fixed, layers set not to collide), so crowds of hit colliders that collide with nothing cost
/// no sorting. The pairs it reports, and their order, are exactly those that make contacts.
/// </summary>
internal sealed class FilteredBroadPhase : IBroadPhase
{
    private readonly DynamicTree<FixtureProxy> _tree = new();
    private readonly BroadPhaseQueryCallback _gather;
    private int[] _moved = new int[64];
    private int _movedCount;
    // A pair as one key, the second proxy in the high half: ascending keys are the contact manager's order.
    private long[] _pairs = new long[256];
    private int _pairCount;
    private int _queryProxy;
    private Fixture? _queryFixture;

    public FilteredBroadPhase() => _gather = Gather;

    public int ProxyCount { get; private set; }

    public int AddProxy(ref AABB aabb)
    {
        int id = _tree.AddProxy(ref aabb);
        ProxyCount++;
        BufferMove(id);
        return id;
    }

    public void RemoveProxy(int proxyId)
    {
        for (int i = 0; i < _movedCount; i++)
            if (_moved[i] == proxyId) _moved[i] = -1;
        ProxyCount--;
        _tree.RemoveProxy(proxyId);
    }

    public void MoveProxy(int proxyId, ref AABB aabb, AVector2 displacement)
    {
        if (_tree.MoveProxy(proxyId, ref aabb, displacement)) BufferMove(proxyId);
    }

    public void TouchProxy(int proxyId) => BufferMove(proxyId);

    public void SetProxy(int proxyId, ref FixtureProxy proxy) => _tree.SetUserData(proxyId, proxy);

    public FixtureProxy GetProxy(int proxyId) => _tree.GetUserData(proxyId);

    public void GetFatAABB(int proxyId, out AABB aabb) => _tree.GetFatAABB(proxyId, out aabb);

    public bool TestOverlap(int proxyIdA, int proxyIdB) => _tree.TestFatAABBOverlap(proxyIdA, proxyIdB);

    public void Query(BroadPhaseQueryCallback callback, ref AABB aabb) => _tree.Query(callback, ref aabb);

    public void RayCast(BroadPhaseRayCastCallback callback, ref RayCastInput input) => _tree.RayCast(callback, ref input);

    public void ShiftOrigin(AVector2 newOrigin) => _tree.ShiftOrigin(newOrigin);

    /// <summary>Reports every new overlapping pair that may collide once, in ascending (second, first) proxy order.</summary>
    // PERF: every physics step (and every teleport); allocation-free once the buffers have grown.
    public void UpdatePairs(BroadphaseDelegate callback)
    {
        _pairCount = 0;
        for (int i = 0; i < _movedCount; i++)
        {
            int id = _moved[i];
            if (id == -1) continue;
            _queryProxy = id;
            _queryFixture = _tree.GetUserData(id).Fixture;
            var box = _tree.GetFatAABB(id);
            _tree.Query(_gather, ref box);
        }
        _movedCount = 0;
        _queryFixture = null;

        var pairs = _pairs.AsSpan(0, _pairCount);
        pairs.Sort();
        for (int i = 0; i < pairs.Length; i++)
        {
            long key = pairs[i];
            if (i > 0 && pairs[i - 1] == key) continue;
            callback((int)(key & 0xffffffffL), (int)(key >> 32));
        }
    }

    private bool Gather(int proxyId)
    {
        if (proxyId == _queryProxy) return true;
        if (!MayCollide(_queryFixture, _tree.GetUserData(proxyId).Fixture)) return true;
        if (_pairCount == _pairs.Length) Array.Resize(ref _pairs, _pairs.Length * 2);
        int a = Math.Min(proxyId, _queryProxy), b = Math.Max(proxyId, _queryProxy);
        _pairs[_pairCount++] = ((long)b << 32) | (uint)a;
        return true;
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

    private void BufferMove(int proxyId)
    {
        if (_movedCount == _moved.Length) Array.Resize(ref _moved, _moved.Length * 2);
        _moved[_movedCount++] = proxyId;
    }
}
