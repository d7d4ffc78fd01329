using System.Numerics;
using Brimvale.Engine.Physics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Brimvale.Engine;

/// <summary>
/// Base of the 2D collider shapes. A collider takes part in the physics world while it is switched on
/// (its component enabled and its object active). It is part of the nearest <see cref="Rigidbody2D"/> on
/// its object or above it, when that body is switched on, and moves with it; otherwise it is a static
/// collider that follows its transform at each physics step. Colliders of one body never touch each other.
/// Shapes follow the object's scale, and <see cref="Collider.Bounds"/> is computed from the transform as it
/// is now, whether or not the collider is switched on.
/// </summary>
public abstract class Collider2D : Collider
{
    /// <summary>Half extents below this are raised to it, so a zero scale or size never makes a degenerate shape.</summary>
    internal const float MinHalfExtent = 0.0005f;

    // PERF: the runtime lays a class's value-type fields out after its references and numbers, in the order they
    // are declared; the step reads the references, the numbers and these two boxes of every collider, and the
    // value-type fields after them only when a shape changes (and a static collider's own pose, which it compares
    // every step), so declared first these end what it reads of most colliders a cache line sooner
    /// <summary>
    /// The shape's box in its body's space, its skin included (see <see cref="NoteBounds"/>), for the trigger
    /// sweep to place without reading the shape.
    /// </summary>
    internal AVector2 LocalMin, LocalMax;

    [SerializeField] private Vector2 _offset;

    internal PhysicsWorld? World;
    internal int WorldIndex = -1;

    /// <summary>Counts switch-ons; a touch recorded under an older generation belongs to a previous life.</summary>
    internal int Generation => _settled.Generation;

    /// <summary>
    /// The trigger flag as the world sees it this step. Triggers are plain fixtures whose contacts the world
    /// switches off before they are solved: the library's own sensors allocate on every overlap test.
    /// </summary>
    internal bool ActsAsTrigger;

    /// <summary>
    /// The collider's number in the trigger sweep, new at every attach (switch-on, change of body or of being a
    /// trigger), so a pair it was part of before counts as a fresh one.
    /// </summary>
    internal int SweepId;

    private Rigidbody2D? _attached;
    // PERF: the transform whose pose the body has (the attached body's, or the collider's own), kept from the attach
    private Transform? _anchor;
    private Fixture? _fixture;
    // the body whose pose places the shape: the attached one's, or the collider's own static one
    private Body? _poseBody;
    private int _filterLayer;
    private uint _filterMask;
    private Transform? _seenParent;
    private bool _needsAttach = true;
    private bool _leftOutOfTouches;
    private bool _shapeDirty = true;
    private ShapePlacement _built;
    // PERF: the change counts the shape was last placed at, for a collider whose placement comes from its own
    // transform and at most its parent's and its body object's: one on an object without a parent (its own
    // body's, or a static one), one on a child of its body's object when that has no parent (a unit's box), or
    // one on a grandchild of such a body object. While they stand, the placement is the same to the bit and is
    // not worked out again.
    private Transform? _keyParent;
    private int _keyScale, _keyPose, _keyParentScale, _keyParentPose, _keyGrandScale;
    private bool _keyHolds;
    private int _builtMaskVersion = -1;
    private int _builtLayerChanges;
    // PERF: a value-type field, so laid out past what the step reads of every collider (see LocalMin)
    private OwnBody _own;
    // PERF: read only at a switch-on, an attach, a reshape or a change of layer, so held in a value-type field and laid
    // out past what the step reads of every collider, as _own is
    private Settled _settled = new() { BuiltLayer = -1 };

    /// <summary>The library body a solid shape was added to, the count of switch-ons, and the layer the filter was built for.</summary>
    private struct Settled
    {
        public Body? FixtureBody;
        public int Generation;
        public int BuiltLayer;
    }

    /// <summary>A static collider's own body, and the pose it was last given.</summary>
    private struct OwnBody
    {
        public Body? Body;
        public Vector2 Position;
        public float Rotation;
    }

    /// <summary>Centre of the shape relative to the object, in the object's local units (scaled with it).</summary>
    public Vector2 Offset
    {
        get => _offset;
        set
        {
            _offset = value;
            _shapeDirty = true;
            Unsettle();
        }
    }

    /// <summary>The switched-on rigid body this collider is part of, or none for a static collider.</summary>
    internal Rigidbody2D? AttachedRigidbody => _attached;

    /// <summary>World-space box around the shape; z is the object's depth, with no extent.</summary>
    public override Bounds Bounds
    {
        get
        {
            WorldFrame(out var centre, out var scale, out float rotation);
            var half = WorldHalfExtents(scale, rotation);
            return new Bounds(centre, new Vector3(half, 0f));
        }
    }

    /// <summary>The x and y size of <see cref="Bounds"/>, to the bit, without placing the shape's centre.</summary>
    // PERF: a unit whose health bar is hidden still reads its box's height every frame
    public Vector2 BoundsSize
    {
        get
        {
            var t = transform;
            var s = t.LocalScale;
            float r = t.LocalRotation;
            for (var cur = t.Parent; cur != null; cur = cur.Parent)
            {
                var ls = cur.LocalScale;
                s *= ls;
                r = (ls.X * ls.Y < 0 ? -r : r) + cur.LocalRotation;
            }
            var half = WorldHalfExtents(new Vector2(s.X, s.Y), r);
            return new Vector2(half.X * 2f, half.Y * 2f);
        }
    }

    /// <summary>
    /// The shape's world centre, the object's world scale (x, y) and world rotation (degrees) in one walk up
    /// the tree: to the bit what <see cref="Transform.TransformPoint"/>, <see cref="Transform.LossyScale"/> and
    /// <see cref="Transform.Rotation"/> give one by one.
    /// </summary>
    // PERF: the game reads unit boxes' bounds every frame; three walks up the tree were most of it
    private void WorldFrame(out Vector3 centre, out Vector2 scale, out float rotation)
    {
        var t = transform;
        var p = InParentSpace(t, new Vector3(_offset, 0f));
        var s = t.LocalScale;
        float r = t.LocalRotation;
        for (var cur = t.Parent; cur != null; cur = cur.Parent)
        {
            p = InParentSpace(cur, p);
            var ls = cur.LocalScale;
            s *= ls;
            r = (ls.X * ls.Y < 0 ? -r : r) + cur.LocalRotation;
        }
        centre = p;
        scale = new Vector2(s.X, s.Y);
        rotation = r;
    }

    /// <summary>A point in <paramref name="t"/>'s own space taken to its parent's, as the transform does it.</summary>
    private static Vector3 InParentSpace(Transform t, Vector3 p)
    {
        var scale = t.LocalScale;
        var x = p.X * scale.X;
        var y = p.Y * scale.Y;
        if (t.LocalRotation != 0f)
        {
            var (sin, cos) = t.LocalSinCos();
            (x, y) = (x * cos - y * sin, x * sin + y * cos);
        }
        var at = t.LocalPosition;
        return new Vector3(x + at.X, y + at.Y, p.Z * scale.Z + at.Z);
    }

    /// <summary>Whether queries see this collider: switched on, and not part of a body left out of the simulation.</summary>
    internal bool IsQueryable => IsActiveAndEnabled && (_attached == null || _attached.Simulated);

    // ---- shape hooks for the concrete colliders ----

    /// <summary>A new shape placed in its body's space.</summary>
    private protected abstract Shape CreateShape(in ShapePlacement placement);

    /// <summary>Reshapes <paramref name="shape"/> in place for the current size and the given placement.</summary>
    private protected abstract void ResizeShape(Shape shape, in ShapePlacement placement);

    /// <summary>
    /// For a shape the sweep can place without the library's shape: gives the library's box of the shape in body
    /// space (see <see cref="NoteBounds"/>) for the current size and the given placement, as <see cref="ResizeShape"/>
    /// would write the shape, without touching it, and lays out the corners the sweep holds of a box (see
    /// <see cref="BoxCorners"/>), with the slack <see cref="NoteBounds"/> grows it by; false when the shape cannot
    /// be placed so (a box whose corners are not held).
    /// </summary>
    private protected abstract bool LayForSweep(in ShapePlacement placement, ref BoxCorners corners,
        out nkast.Aether.Physics2D.Collision.AABB box, out float slack);

    /// <summary>Half size of the world box around the shape, for an object of this scale and world rotation (degrees).</summary>
    private protected abstract Vector2 WorldHalfExtents(Vector2 scale, float rotation);

    /// <summary>Whether the world point lies inside the shape as the transform places it now.</summary>
    internal abstract bool ContainsPoint(Vector2 point);

    /// <summary>Whether the shape as the transform places it now overlaps the world circle.</summary>
    internal abstract bool OverlapsCircle(Vector2 centre, float radius);

    /// <summary>Marks the shape for a rebuild at the next physics step (size, radius or offset changed).</summary>
    private protected void ShapeChanged()
    {
        _shapeDirty = true;
        Unsettle();
        Interlocked.Increment(ref _sizeChanges);
    }

    /// <summary>
    /// Counts the changes of any collider's size or radius, in any runtime, so that an answer worked out from
    /// a shape's size can be kept while the count stands (another runtime's changes only make it worked out again).
    /// </summary>
    // PERF: a unit whose health bar is hidden keeps its height while neither its box nor the box's transforms changed
    public static int SizeChanges => Volatile.Read(ref _sizeChanges);
    private static int _sizeChanges;

    /// <summary>The object's world scale in x and y, signs kept.</summary>
    private protected static Vector2 Scale2D(Transform t)
    {
        var s = t.LossyScale;
        return new Vector2(s.X, s.Y);
    }

    /// <summary>World centre of the shape and the transform's world rotation in radians.</summary>
    private protected void WorldPlacement(out Vector2 centre, out float rotationRadians)
    {
        var t = transform;
        var c = t.TransformPoint(new Vector3(_offset, 0f));
        centre = new Vector2(c.X, c.Y);
        rotationRadians = t.Rotation * Mathf.Deg2Rad;
    }

    // ---- lifecycle ----

    // The fixture and its shape are made with the object, so a pooled object made ahead of need allocates
    // nothing when it first takes part; each attach then only resizes the shape in place.
    protected internal override void OnCreated()
    {
        var t = transform;
        _fixture ??= new Fixture(CreateShape(ShapePlacement.Of(t, t, _offset))) { Tag = this };
    }

    /// <summary>
    /// Leaves the collider out of the trigger sweep until it is next switched on: it begins no touch, for a
    /// collider whose touches nothing acts on any more (a fallen unit's body). It stays in its body and keeps its
    /// shape, so the body's mass and everything else stay as they were.
    /// </summary>
    public void LeaveOutOfTouches()
    {
        _leftOutOfTouches = true;
        Unsettle();
    }

    private protected override void TriggerFlagSet() => Unsettle();

    /// <summary>
    /// Marks the collider's slot in the world busy: its next refresh does all of it (see <see cref="ColliderSlot"/>).
    /// Called by every change of what the refresh works from other than its transforms' poses and scales and the
    /// layers, whose change counts the slot compares.
    /// </summary>
    private void Unsettle()
    {
        if (WorldIndex >= 0) World?.Unsettle(WorldIndex);
    }

    protected internal override void OnSwitchedOn()
    {
        _leftOutOfTouches = false;
        World = PhysicsWorld.Current;
        _settled.Generation++;
        _needsAttach = true;
        World.AddCollider(this);
    }

    protected internal override void OnSwitchedOff()
    {
        World?.RemoveCollider(this);
        Detach();
        if (_own.Body != null) _own.Body.Enabled = false;
    }

    protected internal override void OnDisposed()
    {
        if (_own.Body != null) World?.DestroyBody(_own.Body);
        _own.Body = null;
        _fixture = null;
        _settled.FixtureBody = null;
        _poseBody = null;
    }

    // ---- world hooks ----

    /// <summary>Asks for the collider to be placed on the right body at the next sync (a rigid body above it came).</summary>
    internal void RequestAttach()
    {
        _needsAttach = true;
        Unsettle();
    }

    /// <summary>Takes the fixture off its body now, so a body that goes away leaves no shape of ours on it.</summary>
    internal void Detach()
    {
        if (_fixture != null && _settled.FixtureBody != null) _settled.FixtureBody.Remove(_fixture);
        _settled.FixtureBody = null;
        _poseBody = null;
        var rb = _attached;
        _attached = null;
        if (rb != null)
        {
            rb.RemoveRider(this);
            rb.ApplyMass();
        }
        _needsAttach = true;
        Unsettle();
    }

    /// <summary>
    /// Brings the fixture up to date with the component and its object: body, shape, placement and scale,
    /// trigger flag, layer and the collision matrix, and (for a static collider) the transform's pose.
    /// PERF: runs for every switched-on collider each physics step that is not quiet; it only compares values unless
    /// something changed. Its outcome goes to the collider's <paramref name="slot"/>.
    /// </summary>
    internal void Refresh(ref ColliderSlot slot)
    {
        Bring();
        Note(ref slot);
    }

    private void Bring()
    {
        var world = World!;
        var t = transform;
        if (!_needsAttach && _fixture != null && t.Parent != _seenParent)
        {
            // re-parented: only a change of body needs a new fixture; a new place on the same body does not
            _seenParent = t.Parent;
            if (NearestBody() != _attached) _needsAttach = true;
        }
        // a trigger is left to the sweep and a solid shape to the library: a change between them is a new attach
        if (_needsAttach || _fixture == null || IsTrigger != ActsAsTrigger)
        {
            Attach(world);
            return;
        }
        // PERF: what the rest keeps up to date of a trigger left out of touches (its shape, its filter, a static one's
        // pose) only the sweep reads, which passes over it; the attach of its next switch-on brings them up to date
        if (_leftOutOfTouches && ActsAsTrigger) return;

        bool reshaped = false;
        var anchor = _anchor!;
        var parent = t.Parent;
        // Without a parent the collider is its body's anchor, and its placement comes from its own scale alone;
        // on a child of a root anchor, from its own pose and scale and the anchor's scale; on a grandchild of a
        // root anchor, from its own and its parent's pose and scale and the anchor's scale.
        var grand = parent?.Parent;
        bool keyed = parent == null || (parent == anchor && grand == null)
            || (grand == anchor && grand.Parent == null);
        int scale = t.ScaleVersion, pose = parent == null ? 0 : t.PoseVersion, parentScale = parent?.ScaleVersion ?? 0;
        int parentPose = grand == null ? 0 : parent!.PoseVersion, grandScale = grand?.ScaleVersion ?? 0;
        if (_shapeDirty || !keyed || !_keyHolds || parent != _keyParent || scale != _keyScale || pose != _keyPose
            || parentScale != _keyParentScale || parentPose != _keyParentPose || grandScale != _keyGrandScale)
        {
            var placement = ShapePlacement.Of(t, anchor, _offset);
            if (_shapeDirty || !placement.Equals(_built))
            {
                // PERF: a trigger's box or circle is laid out for the sweep alone; its shape is written when the
                // library is asked about it (see SweepShape), or at the next attach
                if (ActsAsTrigger && LayForSweep(placement, ref SweepCorners, out var box, out float slack))
                {
                    NoteBounds(box, slack);
                    _shapeBehind = true;
                }
                else
                {
                    ResizeShape(_fixture.Shape, placement);
                    NoteBounds();
                    _shapeBehind = false;
                }
                _built = placement;
                _shapeDirty = false;
                reshaped = true;
            }
            // a placement that is not equal to itself (not a number) is worked out again every time
            _keyHolds = keyed && _built.Equals(_built);
            _keyParent = parent;
            _keyScale = scale;
            _keyPose = pose;
            _keyParentScale = parentScale;
            _keyParentPose = parentPose;
            _keyGrandScale = grandScale;
        }
        ApplyFilter(world, force: false);

        if (_attached == null) PlaceOwnBody(t, reshaped);
        // the sweep reads a trigger's shape afresh each step; the library is told of a reshaped solid one
        else if (reshaped && _settled.FixtureBody != null) _attached.FixturesChanged = true;
    }

    // What the sweep places the collider from, and whether the next refresh may be left to the slot: quiet when all it
    // would do is compare its transforms' change counts and the layers' (a collider on a body, keyed, shaped), idle
    // when it would do nothing (a trigger left out of touches); only a change the collider marks makes either stale.
    private void Note(ref ColliderSlot slot)
    {
        var parent = transform.Parent;
        slot.Placeable = !_needsAttach && _fixture != null && _poseBody != null && !_leftOutOfTouches;
        slot.Trigger = ActsAsTrigger;
        slot.Attached = _attached;
        slot.PoseBody = _poseBody;
        slot.LocalMin = LocalMin;
        slot.LocalMax = LocalMax;
        slot.SweepId = SweepId;
        slot.Layer = _filterLayer;
        slot.Mask = _filterMask;
        slot.Parent = parent;
        // a refresh leaves the collider attached, shaped and with the parent it has seen, and any keys it holds keyed
        // at that parent
        if (_leftOutOfTouches && ActsAsTrigger) slot.State = ColliderState.Idle;
        else if (_attached != null && _keyHolds)
        {
            slot.State = ColliderState.Quiet;
            slot.Scale = _keyScale;
            slot.Pose = _keyPose;
            slot.ParentScale = _keyParentScale;
            slot.ParentPose = _keyParentPose;
            slot.GrandScale = _keyGrandScale;
            slot.LayerChanges = _builtLayerChanges;
            slot.MaskVersion = _builtMaskVersion;
        }
        else slot.State = ColliderState.Busy;
    }

    /// <summary>
    /// Asks for the cache lines of what the step's full <see cref="Refresh"/> reads of this collider (the sweep's
    /// placing included, which it hands to the slot), ahead of its turn (see <see cref="CacheHint"/>).
    /// </summary>
    // PERF: what it reads lies across about 190 bytes of the object, up to LocalMax, three cache lines of the
    // object or four, and the walk's hint for the object fetched only the first: here one for its start and one
    // for a field about every 50 bytes after it, as the runtime lays the fields out (a hint to a line not needed
    // only wastes a fetch)
    internal void FetchAhead()
    {
        CacheHint.Fetch(this);
        CacheHint.Fetch(ref World);
        CacheHint.Fetch(ref _poseBody);
        CacheHint.Fetch(ref _keyScale);
        CacheHint.Fetch(ref LocalMax.Y);
        // a static collider compares its own pose too, which lies past that (asked last: the test waits on the first line)
        if (_attached == null) CacheHint.Fetch(ref _own.Rotation);
    }

    private Rigidbody2D? NearestBody()
    {
        var rb = gameObject.GetComponentInParent<Rigidbody2D>();
        return rb != null && rb.IsActiveAndEnabled && rb.Body != null ? rb : null;
    }

    private void Attach(PhysicsWorld world)
    {
        if (_fixture != null && _settled.FixtureBody != null) _settled.FixtureBody.Remove(_fixture);
        _settled.FixtureBody = null;
        // the body the shape leaves goes back to its own mass, which the library recomputed from its other shapes
        var left = _attached;
        if (left != null)
        {
            left.RemoveRider(this);
            left.ApplyMass();
        }
        _needsAttach = false;
        ActsAsTrigger = IsTrigger;
        SweepId = world.NextSweepId();

        var t = transform;
        _seenParent = t.Parent;
        _attached = NearestBody();
        _anchor = _attached?.transform ?? t;
        var placement = ShapePlacement.Of(t, _anchor, _offset);
        if (_fixture == null) _fixture = new Fixture(CreateShape(placement)) { Tag = this };
        else ResizeShape(_fixture.Shape, placement);
        NoteBounds();
        _shapeBehind = false;
        _built = placement;
        _shapeDirty = false;
        _keyHolds = false;

        Body target;
        if (_attached != null)
        {
            if (_own.Body != null) _own.Body.Enabled = false;
            target = _attached.Body!;
        }
        else
        {
            _own.Body ??= world.CreateStaticBody();
            _own.Body.Enabled = true;
            target = _own.Body;
        }
        // PERF: a trigger's shape stays out of the library, which would only find its touches (see TriggerSweep)
        if (!ActsAsTrigger)
        {
            target.Add(_fixture);
            _settled.FixtureBody = target;
        }
        _poseBody = target;
        // the library refilters through the fixture's body, so the filter goes on once it has one
        ApplyFilter(world, force: true);

        if (_attached != null)
        {
            _attached.AddRider(this);
            _attached.ApplyMass(); // adding a shape makes the library recompute the mass
        }
        else PlaceOwnBody(t, force: true);
    }

    private void ApplyFilter(PhysicsWorld world, bool force)
    {
        // PERF: while no object's layer changed, this one's is the layer the filter was built for
        int layerChanges = GameObject.LayerChanges;
        if (!force && layerChanges == _builtLayerChanges && world.MaskVersion == _builtMaskVersion) return;
        _builtLayerChanges = layerChanges;
        int layer = gameObject.Layer;
        if ((uint)layer > 31u) layer = 0; // an out-of-range layer acts as the default one
        if (!force && layer == _settled.BuiltLayer && world.MaskVersion == _builtMaskVersion) return;
        _filterLayer = layer;
        _filterMask = world.MaskOf(layer);
        if (_settled.FixtureBody != null)
        {
            _fixture!.CollisionCategories = (Category)(1 << layer);
            _fixture.CollidesWith = (Category)_filterMask;
        }
        _settled.BuiltLayer = layer;
        _builtMaskVersion = world.MaskVersion;
    }

    /// <summary>
    /// The body whose pose places the collider, its shape in that body's space, and its layer and the layers it
    /// meets; false while it takes no part (not attached yet, or its body switched off).
    /// </summary>
    internal bool SweepPlacement(out Body body, out Shape shape, out int layer, out uint mask)
    {
        shape = _fixture == null ? null! : SweepShape;
        body = _poseBody!;
        layer = _filterLayer;
        mask = _filterMask;
        if (_needsAttach || _fixture == null || _poseBody == null || _leftOutOfTouches) return false;
        return _attached != null ? _attached.TakesPart : _poseBody.Enabled;
    }

    /// <summary>The shape, for the trigger sweep, of a collider it placed.</summary>
    internal Shape SweepShape
    {
        get
        {
            var shape = _fixture!.Shape;
            if (_shapeBehind)
            {
                ResizeShape(shape, _built);
                _shapeBehind = false;
            }
            return shape;
        }
    }

    // the shape is not yet written for the placement last built (a trigger's box laid out for the sweep alone)
    private bool _shapeBehind;

    /// <summary>A box's corners as the library holds them, for the trigger sweep's own test of two boxes.</summary>
    internal BoxCorners SweepCorners;

    // The library lets two boxes touch when their corners face each other across a little more than their two
    // skins (up to about 1.4 times): the sweep's boxes are grown by two skins more, so such pairs are tested.
    private protected const float CornerSlack = 0.02f;

    private static readonly nkast.Aether.Physics2D.Common.Transform BodySpace = new(AVector2.Zero, 0f);

    // The library's own box of the shape (a polygon's skin included), in body space.
    private void NoteBounds()
    {
        var shape = _fixture!.Shape;
        // PERF: a box's corners are read once, for its box and for the sweep's copy of them
        if (!SweepCorners.Copy(shape, out var box))
        {
            var at = BodySpace;
            shape.ComputeAABB(out box, ref at, 0);
        }
        NoteBounds(box, shape is PolygonShape ? CornerSlack : 0f);
    }

    private void NoteBounds(in nkast.Aether.Physics2D.Collision.AABB box, float slack)
    {
        LocalMin = new AVector2(box.LowerBound.X - slack, box.LowerBound.Y - slack);
        LocalMax = new AVector2(box.UpperBound.X + slack, box.UpperBound.Y + slack);
    }

    /// <summary>Whether the shape is in the physics library (a solid shape attached to a body).</summary>
    internal bool InLibrary => _settled.FixtureBody != null;

    private void PlaceOwnBody(Transform t, bool force)
    {
        var p = t.Position;
        float r = t.Rotation;
        if (!force && p.X == _own.Position.X && p.Y == _own.Position.Y && r == _own.Rotation) return;
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(r))
        {
            // a broken transform must not reach the broad phase; the collider stays where it was
            Log.Warning($"Collider on \"{gameObject.Name}\" has a non-finite position; it is left where it was");
            return;
        }
        _own.Position = new Vector2(p.X, p.Y);
        _own.Rotation = r;
        // SetTransform (not the contact-free variant) finds new contacts now, so a collider moved into
        // another begins touching in this very step
        _own.Body!.SetTransform(new AVector2(p.X, p.Y), r * Mathf.Deg2Rad);
    }
}
