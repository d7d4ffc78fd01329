using Brimvale.Engine.Physics;
using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Brimvale.Engine;

/// <summary>
/// The runtime's 2D physics world: one per runtime, made on first use and stepped by the runtime after
/// every component's physics step. Each step: bodies moved by code follow their transforms, colliders are
/// brought up to date, the world advances by the fixed step, stepped bodies are copied to their transforms,
/// and then every trigger that began touching another collider in this step reports it with
/// <see cref="Component.OnTouched"/> (see <see cref="Step"/>).
/// </summary>
public sealed class PhysicsWorld : IFixedStepSystem, IDisposable
{
    private readonly Runtime _runtime;
    private readonly World _world;
    private readonly FilteredBroadPhase _broadPhase = new();
    // the library bodies made here and not yet destroyed, and the most the library has stepped
    private int _bodiesMade, _bodiesStepped;
    private readonly List<Rigidbody2D> _rigidbodies = new(64);
    // each switched-on body's slot, at its place in the list (see BodySlot)
    private BodySlot[] _bodySlots = new BodySlot[64];
    private readonly List<Collider2D> _colliders = new(128);
    // each switched-on collider's slot, at its place in the list (see ColliderSlot)
    private ColliderSlot[] _slots = new ColliderSlot[128];
    private readonly List<TriggerTouch> _touches = new(32);
    private readonly TriggerSweep _sweep = new();
    private readonly uint[] _masks = new uint[32];
    private bool _disposed;

    static PhysicsWorld()
    {
        // PERF: the library's settings are process-wide. Every body here is discrete (IgnoreCCD) and never
        // sleeps (SleepingAllowed off), so its time-of-impact pass and its sleep bookkeeping run each step
        // and change nothing; switched off, a step does the same work minus those two loops.
        Settings.ContinuousPhysics = false;
        Settings.AllowSleep = false;
    }

    private PhysicsWorld(Runtime runtime)
    {
        _runtime = runtime;
        // the broad phase drops pairs that can never touch before sorting them (see FilteredBroadPhase);
        // gravity is applied per body (it has a gravity scale), so the library's own is off
        _world = new World(_broadPhase) { Gravity = AVector2.Zero };
        Array.Fill(_masks, uint.MaxValue);
        runtime.AddFixedSystem(this);
    }

    /// <summary>The physics world of the current runtime, made (and registered for stepping) on first use.</summary>
    public static PhysicsWorld Current
    {
        get
        {
            var runtime = Runtime.Require();
            var last = _lastFound;
            if (last != null && ReferenceEquals(last._runtime, runtime)) return last;
            var world = runtime.GetService(static rt => new PhysicsWorld(rt));
            // a world put away is still its runtime's answer, but the thread does not hold it (nor its runtime)
            if (!world._disposed) _lastFound = world;
            return world;
        }
    }

    /// <summary>The world this thread keeps from its last look-up, if any.</summary>
    internal static PhysicsWorld? KeptByThread => _lastFound;

    // PERF: the world this thread found last: asked for every step (an archer's aim reads the gravity), and a
    // runtime keeps the world it made for good, so it is found again without looking it up among the services
    [ThreadStatic] private static PhysicsWorld? _lastFound;

    /// <summary>
    /// Makes room for <paramref name="bodies"/> rigid bodies and <paramref name="colliders"/> colliders switched
    /// on at once, so that switching that many on grows no list (objects made ahead of need reserve theirs).
    /// </summary>
    public void EnsureCapacity(int bodies, int colliders)
    {
        // the slots grow as the lists do, at least twofold: members made ahead a few at a time each ask for a little
        // more room, and an array made anew each time would be a whole copy per member
        _rigidbodies.EnsureCapacity(bodies);
        if (_bodySlots.Length < bodies) Array.Resize(ref _bodySlots, Math.Max(bodies, _bodySlots.Length * 2));
        _colliders.EnsureCapacity(colliders);
        if (_slots.Length < colliders) Array.Resize(ref _slots, Math.Max(colliders, _slots.Length * 2));
    }

    /// <summary>
    /// Whether a quiet collider's refresh is left to its slot while its change counts stand (see
    /// <see cref="ColliderSlot"/>), and a quiet body's look at its transform likewise (see <see cref="BodySlot"/>); off,
    /// every collider and body is looked at in full each step, for tests that compare the two.
    /// </summary>
    internal bool KeepsQuietSlots = true;

    /// <summary>The slot of a switched-on body, for tests that compare what the walks read.</summary>
    internal BodySlot SlotOf(Rigidbody2D rb) => _bodySlots[rb.WorldIndex];

    internal void NoteBody(int index, int seenVersion, bool seenHolds, bool simulated, bool own)
    {
        if ((uint)index >= (uint)_rigidbodies.Count) return;
        ref var slot = ref _bodySlots[index];
        slot.SeenVersion = seenVersion;
        slot.SeenHolds = seenHolds;
        slot.Simulated = simulated;
        slot.Own = own;
    }

    /// <summary>The slot of a switched-on collider, for tests that compare what the sweep is handed.</summary>
    internal ColliderSlot SlotOf(Collider2D c) => _slots[c.WorldIndex];

    /// <summary>Marks the slot at <paramref name="index"/> for a full refresh at the next step.</summary>
    internal void Unsettle(int index)
    {
        if ((uint)index < (uint)_colliders.Count) _slots[index].State = ColliderState.Busy;
    }

    // the colliders' sweep numbers, counted per world so that a battle's order of touches is its own
    private int _sweepIds;

    internal int NextSweepId() => ++_sweepIds;

    /// <summary>Rigid bodies switched on now, for measurements that copy them.</summary>
    internal IReadOnlyList<Rigidbody2D> Rigidbodies => _rigidbodies;

    /// <summary>Colliders switched on now, for measurements that copy them.</summary>
    internal IReadOnlyList<Collider2D> Colliders => _colliders;

    /// <summary>Rigid bodies switched on now.</summary>
    public int RigidbodyCount => _rigidbodies.Count;

    /// <summary>Colliders switched on now.</summary>
    public int ColliderCount => _colliders.Count;

    private Vector2 _gravity = new(0f, -9.81f);

    /// <summary>Acceleration of every dynamic body, times its gravity scale; (0, -9.81) by default.</summary>
    public Vector2 Gravity
    {
        get => _gravity;
        set => _gravity = AetherConvert.IsFinite(value)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "Gravity must be finite");
    }

    /// <summary>The physics library's world underneath, for measurements that compare against it.</summary>
    internal World LibraryWorld => _world;

    /// <summary>
    /// Whether the next step's walk that settles the bodies' shapes and readies the library's bodies has work: set by
    /// a body whose shapes changed (only that makes the library take a body over) and by a step that had a body the
    /// library moves.
    /// </summary>
    internal bool BodiesToReady = true;

    /// <summary>Bumped on every change of the collision matrix, so colliders refresh their filters.</summary>
    internal int MaskVersion { get; private set; }

    internal uint MaskOf(int layer) => _masks[layer];

    /// <summary>
    /// One fixed step: bodies and colliders follow their transforms, the world advances by
    /// <paramref name="dt"/>, stepped bodies are copied to their transforms, and then each trigger that
    /// began touching a collider calls <see cref="Component.OnTouched"/> on every switched-on component of
    /// its object (and the other side's too when that is a trigger as well). A touch is dropped when either
    /// collider was switched off or destroyed before its turn came.
    /// </summary>
    public void Step(float dt)
    {
        if (_disposed || !(dt > 0f)) return;
        // PERF: each collider is placed for the sweep in the walk that refreshes it, while it is at hand. Nothing
        // after that walk and before the sweep moves a body or changes what a collider takes part with: the walk
        // below only readies the library's bodies (a settled body is put back where it is) and sets their forces.
        _sweep.BeginGather(_colliders.Count);
        FollowTransforms(gather: true);
        var g = _gravity;
        // PERF: index loops over the live lists; nothing here allocates. A body's shapes are settled and the body
        // readied for the library's step in one walk (each works on its own body only). A body our code moves is
        // readied in the walk after the steps instead, just before it is moved: neither the sweep nor the
        // library's step reads or changes what it works from (its library body is switched off).
        // PERF: the walk is left out while it has nothing to do: no body's shapes changed since and no body the library
        // moves was there in the last step (in a battle of trigger shapes, mostly)
        if (BodiesToReady)
        {
            for (int i = 0; i < _rigidbodies.Count; i++)
            {
                var rb = _rigidbodies[i];
                if (rb.FixturesChanged) rb.RefreshFixtures();
                if (rb.Simulated && !rb.OwnMotion) rb.BeforeStep(dt, g);
            }
            // (nothing in the walk changes a body's shapes)
            BodiesToReady = false;
        }
        // the touches begun as the step starts, where the library finds its contacts' too
        _sweep.Sweep(_touches, _slots);
        if (LibraryHasWork())
        {
            // the library does not read a switched-off body, which is all that a body with a kept pose is; the poses
            // go to it all the same, so that its step starts from the bodies as they would stand without the keeping
            for (int i = 0; i < _rigidbodies.Count; i++) _rigidbodies[i].SettlePose();
            _world.Step(dt);
            _bodiesStepped = Math.Max(_bodiesStepped, _world.BodyList.Count);
        }
        bool libraryMoves = false;
        var bodySlots = _bodySlots;
        bool keep = KeepsQuietSlots;
        for (int i = 0; i < _rigidbodies.Count; i++)
        {
            // PERF: whether the body is moved and by whom are read from its slot: a body left out is not read at all
            ref var slot = ref bodySlots[i];
            var rb = slot.Body;
            bool own = keep ? slot.Own : rb.OwnMotion;
            // a body the library moves, simulated or not, is readied in the next step's walk above
            if (!own) libraryMoves = true;
            if (!(keep ? slot.Simulated : rb.Simulated)) continue;
            if (own)
            {
                rb.BeforeStep(dt, g);
                rb.IntegrateOwn(dt);
            }
            rb.AfterStep();
        }
        if (libraryMoves) BodiesToReady = true;
        DeliverTouches();
    }

    /// <summary>
    /// Whether the library's step could change anything. It moves only enabled bodies it solves, and such a body
    /// of ours carries a solid shape (one that no solid shape rides is moved by our code and switched off in the
    /// library, see <see cref="Rigidbody2D"/>), which has a box in the broad phase. With no box, no contact, no
    /// joint, no controller and no body made elsewhere, its step would only clear forces that are already clear
    /// (forces go to the library only for bodies it moves) and note the step's length for warm starting the
    /// contacts and joints it carries over, of which there are none: it is left out. It is run still when there are
    /// more bodies than it ever stepped, so that it grows its working arrays for them then, as it always did, and
    /// not within some later step.
    /// </summary>
    // PERF: a battle of trigger shapes keeps nothing in the library, whose step still walked every body twice
    private bool LibraryHasWork() =>
        _broadPhase.ProxyCount > 0 || _world.ContactCount > 0 || _world.BodyList.Count != _bodiesMade
        || _world.BodyList.Count > _bodiesStepped || _world.JointList.Count > 0 || _world.ControllerList.Count > 0;

    /// <summary>Moves every body and static collider to its transform now, if code moved the transform.</summary>
    public void SyncTransforms()
    {
        if (_disposed) return;
        FollowTransforms(gather: false);
        for (int i = 0; i < _rigidbodies.Count; i++)
        {
            var rb = _rigidbodies[i];
            if (rb.FixturesChanged) rb.RefreshFixtures();
        }
    }

    // Bodies moved by code follow their transforms, then every collider is brought up to date; the bodies whose
    // shapes changed are left for the caller to settle. With gather, each collider is then placed for the sweep.
    private void FollowTransforms(bool gather)
    {
        // PERF: each walk asks for the objects of the turns ahead while it works on this one (see CacheHint)
        var bodySlots = _bodySlots;
        bool keep = KeepsQuietSlots;
        for (int i = 0; i < _rigidbodies.Count; i++)
        {
            ref var body = ref bodySlots[i];
            if (i + 1 < _rigidbodies.Count) CacheHint.Fetch(bodySlots[i + 1].Transform);
            // PERF: a quiet body whose transform keeps the change count it was seen at is not read at all: the look at
            // the transform would find nothing to do (see Rigidbody2D.SyncFromTransform)
            if (keep && body.SeenHolds && body.Transform.PoseVersion == body.SeenVersion) continue;
            var rb = body.Body;
            if (keep ? body.Simulated : rb.Simulated) rb.SyncFromTransform();
        }
        var slots = _slots;
        for (int i = 0; i < _colliders.Count; i++)
        {
            // PERF: a quiet collider is not read at all: only a busy one ahead is asked for
            if (i + 2 < _colliders.Count && slots[i + 2].State == ColliderState.Busy) slots[i + 2].Collider.FetchAhead();
            if (i + 1 < _colliders.Count) CacheHint.Fetch(slots[i + 1].Transform);
            ref var slot = ref slots[i];
            if (!keep || !Holds(ref slot)) slot.Collider.Refresh(ref slot);
            if (gather) _sweep.Gather(ref slot);
        }
    }

    // Whether the collider's refresh would change nothing now: for a quiet one, while its transforms' change counts
    // and the layers' are those it was keyed at (read as the refresh reads them), for an idle one, while it keeps its
    // parent (a change of parent may be a change of body).
    private bool Holds(ref ColliderSlot slot)
    {
        if (slot.State == ColliderState.Busy) return false;
        var t = slot.Transform;
        var parent = t.Parent;
        if (parent != slot.Parent) return false;
        if (slot.State == ColliderState.Idle) return true;
        var grand = parent?.Parent;
        int pose = parent == null ? 0 : t.PoseVersion, parentScale = parent?.ScaleVersion ?? 0;
        int parentPose = grand == null ? 0 : parent!.PoseVersion, grandScale = grand?.ScaleVersion ?? 0;
        return t.ScaleVersion == slot.Scale && pose == slot.Pose && parentScale == slot.ParentScale
            && parentPose == slot.ParentPose && grandScale == slot.GrandScale
            && GameObject.LayerChanges == slot.LayerChanges && MaskVersion == slot.MaskVersion;
    }

    // ---- collision matrix ----

    internal void SetIgnoreLayerCollision(int a, int b, bool ignore)
    {
        CheckLayer(a, nameof(a));
        CheckLayer(b, nameof(b));
        if (ignore)
        {
            _masks[a] &= ~(1u << b);
            _masks[b] &= ~(1u << a);
        }
        else
        {
            _masks[a] |= 1u << b;
            _masks[b] |= 1u << a;
        }
        MaskVersion++;
    }

    internal bool GetIgnoreLayerCollision(int a, int b)
    {
        CheckLayer(a, nameof(a));
        CheckLayer(b, nameof(b));
        return (_masks[a] & (1u << b)) == 0;
    }

    private static void CheckLayer(int layer, string name)
    {
        if ((uint)layer > 31u) throw new ArgumentOutOfRangeException(name, layer, "A layer is a number from 0 to 31");
    }

    // ---- queries (shapes as their transforms place them now, triggers included) ----

    internal Collider2D? OverlapPoint(Vector2 point, int layerMask)
    {
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (InMask(c, layerMask) && c.IsQueryable && c.ContainsPoint(point)) return c;
        }
        return null;
    }

    internal int OverlapCircleAll(Vector2 centre, float radius, int layerMask, List<Collider> results)
    {
        results.Clear();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (InMask(c, layerMask) && c.IsQueryable && c.OverlapsCircle(centre, radius)) results.Add(c);
        }
        return results.Count;
    }

    private static bool InMask(Collider2D c, int layerMask)
    {
        int layer = c.gameObject.Layer;
        if ((uint)layer > 31u) layer = 0;
        return (layerMask & (1 << layer)) != 0;
    }

    // ---- membership, used by the components ----

    internal Body CreateDynamicBody()
    {
        var body = _world.CreateBody(AVector2.Zero, 0f, BodyType.Dynamic);
        Prepare(body);
        return body;
    }

    internal Body CreateStaticBody()
    {
        var body = _world.CreateBody(AVector2.Zero, 0f, BodyType.Static);
        Prepare(body);
        return body;
    }

    private void Prepare(Body body)
    {
        _bodiesMade++;
        body.IgnoreGravity = true;
        // a sleeping body misses colliders teleported onto it, and triggers must never miss a touch
        body.SleepingAllowed = false;
        // PERF: discrete collision, as the game was tuned with; the library's time-of-impact pass
        // allocates for every contact on every step
        body.IgnoreCCD = true;
    }

    internal void DestroyBody(Body body)
    {
        if (!_disposed && body.World == _world)
        {
            _world.Remove(body);
            _bodiesMade--;
        }
    }

    internal void AddRigidbody(Rigidbody2D rb)
    {
        if (rb.WorldIndex >= 0) return;
        int at = _rigidbodies.Count;
        rb.WorldIndex = at;
        _rigidbodies.Add(rb);
        if (_bodySlots.Length <= at) Array.Resize(ref _bodySlots, _bodySlots.Length * 2);
        _bodySlots[at] = new BodySlot { Body = rb, Transform = rb.transform };
        rb.NoteTakesPart();
    }

    internal void RemoveRigidbody(Rigidbody2D rb)
    {
        int i = rb.WorldIndex;
        if (i < 0 || i >= _rigidbodies.Count || _rigidbodies[i] != rb) return;
        int last = _rigidbodies.Count - 1;
        _rigidbodies[i] = _rigidbodies[last];
        _rigidbodies[i].WorldIndex = i;
        _rigidbodies.RemoveAt(last);
        _bodySlots[i] = _bodySlots[last];
        _bodySlots[last] = default;
        rb.WorldIndex = -1;
        rb.NoteTakesPart();
    }

    internal void AddCollider(Collider2D c)
    {
        if (c.WorldIndex >= 0) return;
        int at = _colliders.Count;
        c.WorldIndex = at;
        _colliders.Add(c);
        if (_slots.Length <= at) Array.Resize(ref _slots, _slots.Length * 2);
        _slots[at] = new ColliderSlot { Collider = c, Transform = c.transform, State = ColliderState.Busy };
    }

    internal void RemoveCollider(Collider2D c)
    {
        int i = c.WorldIndex;
        if (i < 0 || i >= _colliders.Count || _colliders[i] != c) return;
        int last = _colliders.Count - 1;
        _colliders[i] = _colliders[last];
        _colliders[i].WorldIndex = i;
        _colliders.RemoveAt(last);
        _slots[i] = _slots[last];
        _slots[last] = default;
        c.WorldIndex = -1;
    }

    // ---- trigger touches ----

    private void DeliverTouches()
    {
        if (_touches.Count == 0) return;
        try
        {
            // no world step runs inside the callbacks, so the list cannot grow while it is walked
            for (int i = 0; i < _touches.Count; i++)
            {
                var t = _touches[i];
                if (t.ASensor) Deliver(t.A, t.GenerationA, t.B, t.GenerationB);
                if (t.BSensor) Deliver(t.B, t.GenerationB, t.A, t.GenerationA);
            }
        }
        finally
        {
            // a throwing callback must not make the next step deliver these again
            _touches.Clear();
        }
    }

    private static void Deliver(Collider2D trigger, int triggerGeneration, Collider2D other, int otherGeneration)
    {
        var comps = trigger.gameObject.Components;
        int n = comps.Count;
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            var c = comps[i];
            // PERF: a component whose type does not handle touches is passed over (its handler does nothing);
            // only callbacks change what is live, so asking before each handler that is called is enough
            if (!c.HearsTouches) continue;
            // an earlier callback may have switched either side off
            if (!IsLive(trigger, triggerGeneration) || !IsLive(other, otherGeneration)) return;
            if (c.IsActiveAndEnabled) c.OnTouched(other);
        }
    }

    private static bool IsLive(Collider2D c, int generation) =>
        c.Generation == generation && c.WorldIndex >= 0 && c.IsActiveAndEnabled;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // the runtime still answers with this world; the thread need not hold it meanwhile
        if (_lastFound == this) _lastFound = null;
        _runtime.RemoveFixedSystem(this);
        _touches.Clear();
        _sweep.Clear();
        _rigidbodies.Clear();
        _colliders.Clear();
        Array.Clear(_slots);
        Array.Clear(_bodySlots);
        _world.Clear();
    }
}
