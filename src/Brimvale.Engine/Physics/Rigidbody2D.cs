using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Brimvale.Engine.Physics;
using nkast.Aether.Physics2D;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Complex = nkast.Aether.Physics2D.Common.Complex;
using Vector2 = System.Numerics.Vector2;

namespace Brimvale.Engine;

/// <summary>
/// A 2D rigid body. While switched on it is a body in the runtime's physics world, carrying the colliders
/// of its own object. After each world step its position (x, y) and rotation are copied to the transform;
/// the transform's z (the draw depth) is left alone. Moving the transform from code teleports the body
/// at the next physics step (velocity kept). A body starts at rest each time it is switched on. While no solid
/// shape rides it (triggers only, or none), the engine moves it itself, exactly as the physics library moves a
/// body that touches nothing; the library takes it over whenever a solid shape comes aboard.
/// </summary>
public sealed class Rigidbody2D : Component
{
    /// <summary>The lightest mass a body may have; lighter values are raised to it.</summary>
    public const float MinMass = 0.0001f;

    [SerializeField] private float _mass = 1f;
    [SerializeField] private float _linearDrag;
    [SerializeField] private float _angularDrag = 0.05f;
    [SerializeField] private float _gravityScale = 1f;
    [SerializeField] private bool _isKinematic;
    [SerializeField] private bool _simulated = true;
    [SerializeField] private bool _freezeRotation;

    [ThreadStatic] private static List<Collider2D>? ColliderScratch;

    private readonly List<Collider2D> _riders = new(4);

    private Body? _body;

    /// <summary>
    /// The library body, its pose written first when this code keeps one it has not written yet (see
    /// <see cref="KeepPose"/>). Every use of the library body outside the own motion's step goes through here.
    /// </summary>
    internal Body? Body
    {
        get
        {
            SettlePose();
            return _body;
        }
    }

    /// <summary>
    /// The library body's pose and whether it is dynamic, as the last change of them by this code or the last
    /// library step left them, for the trigger sweep; for a body this code moves, the pose it keeps, which its
    /// library body is given when asked for.
    /// </summary>
    // PERF: the sweep reads them here, from the object it holds, and does not visit the library body
    internal nkast.Aether.Physics2D.Common.Transform BodyPose;
    internal bool BodyDynamic;
    // PERF: whether the body takes part (see TakesPart), kept by everything that changes what that says, beside the
    // pose the sweep reads with it: the sweep places a collider from this part of its body alone
    private bool _takesPart;
    internal PhysicsWorld? World;
    internal int WorldIndex = -1;

    /// <summary>Switched on and in the world; a switched-off body keeps its library body but takes no orders.</summary>
    [MemberNotNullWhen(true, nameof(_body))]
    private bool InWorld => _body != null && WorldIndex >= 0;

    /// <summary>
    /// A collider of this body changed shape in place, or one came or went; the broad phase is updated, and
    /// whether the library moves the body is settled, once for all of them.
    /// </summary>
    internal bool FixturesChanged
    {
        get => _fixturesChanged;
        set
        {
            _fixturesChanged = value;
            // the world's walk that settles shapes runs only when some body asks for it (see PhysicsWorld.Step)
            if (value && World != null) World.BodiesToReady = true;
        }
    }

    private bool _fixturesChanged;

    // PERF: a body no solid shape rides is moved by this code, as the library would move it, and its library
    // body is switched off: it only holds the pose. The library's step costs a fixed amount per body it solves
    // (an island of its own, each timed by the library), which is most of what a battle's bodies cost it.
    private bool _own;
    private AVector2 _ownVelocity;
    private float _ownSpin;
    // forces added since the last step, whichever way the body is moved, so a hand-over loses none
    private AVector2 _force;
    private float _ownDamping, _ownSpinDamping;
    // PERF: the pose of a body this code moves is kept here, as BodyPose and the angle the library would hold, and
    // written to its library body only when something else asks for that body (see Body, SettlePose): the library
    // neither steps nor finds contacts for a switched-off body, so nothing else reads that pose in between
    private float _ownAngle;
    private bool _poseBehind;
    // the library body's mass and whether it is dynamic, read once since anything last reached the library body
    // other than through the own motion, or a collider's shape came to it or left it
    private float _keptMass;
    private bool _keptDynamic, _keptHolds;

    /// <summary>Moved by this code rather than the library (see <see cref="IntegrateOwn"/>).</summary>
    internal bool OwnMotion => _own;

    /// <summary>Takes part in the physics step now: switched on, in the world and simulated.</summary>
    internal bool TakesPart => _takesPart;

    /// <summary>Works out <see cref="TakesPart"/> again, after a change of the library body, the world's list or the simulated flag.</summary>
    internal void NoteTakesPart()
    {
        _takesPart = InWorld && _simulated;
        NoteSlot();
    }

    /// <summary>
    /// Writes what the world's walks read of the body to its slot there (see <see cref="BodySlot"/>); called by every
    /// change of it while the body is in the world.
    /// </summary>
    private void NoteSlot()
    {
        if (WorldIndex >= 0) World?.NoteBody(WorldIndex, _seenVersion, _seenVersionHolds, _simulated, _own);
    }

    // The transform's pose as it was left by the last copy or sync: a difference means code moved it.
    private Vector2 _seenPosition;
    private float _seenRotation;
    // PERF: for a body on an object without a parent, the transform's change count when that pose was
    // taken: while it stands, the pose is the same to the bit and need not be read again.
    private int _seenVersion;
    private bool _seenVersionHolds;
    // The body's pose at the last copy, so a body at rest does not rewrite its transform.
    private AVector2 _copiedBodyPosition;
    private float _copiedBodyAngle;
    private Vector2 _pendingVelocity;
    private bool _hasMoveTarget;
    private Vector2 _moveTarget;
    private AVector2 _velocityBeforeMove;

    /// <summary>Linear velocity in units per second. Non-finite values are refused (the body stops instead).</summary>
    public Vector2 Velocity
    {
        get => InWorld ? (_own ? _ownVelocity : _body.LinearVelocity).ToNumerics() : _pendingVelocity;
        set
        {
            if (!AetherConvert.IsFinite(value))
            {
                Log.Warning($"Rigidbody2D on \"{gameObject.Name}\": non-finite velocity {value} refused; the body stops");
                value = Vector2.Zero;
            }
            if (!InWorld) _pendingVelocity = value;
            else if (_own) _ownVelocity = value.ToAether();
            else _body.LinearVelocity = value.ToAether();
        }
    }

    /// <summary>Mass in kilograms, independent of the collider sizes; at least <see cref="MinMass"/>.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            _mass = value >= MinMass ? value : MinMass; // NaN fails the comparison too
            ApplyMass();
        }
    }

    /// <summary>
    /// Linear drag: each physics step the velocity is divided by (1 + step × drag). 0 is none; negative
    /// values count as 0.
    /// </summary>
    public float LinearDrag
    {
        get => _linearDrag;
        set => _linearDrag = value > 0f && float.IsFinite(value) ? value : 0f;
    }

    /// <summary>Angular drag, applied to the spin as <see cref="LinearDrag"/> is to the velocity.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set => _angularDrag = value > 0f && float.IsFinite(value) ? value : 0f;
    }

    /// <summary>Multiplier of the world's gravity for this body (0: weightless). Kinematic bodies ignore gravity.</summary>
    public float GravityScale
    {
        get => _gravityScale;
        set => _gravityScale = float.IsFinite(value) ? value : 0f;
    }

    /// <summary>A kinematic body moves only by its velocity: no forces, gravity or pushes from contacts.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (_body == null) return;
            Body!.BodyType = value ? BodyType.Kinematic : BodyType.Dynamic;
            ApplyMass(); // a change of body type recomputes the mass from the shapes
            NotePose();
        }
    }

    /// <summary>
    /// Off: the body and its colliders leave the simulation (no stepping, no contacts, no queries) and the
    /// transform is free; on again: the body restarts from where the transform is.
    /// </summary>
    public bool Simulated
    {
        get => _simulated;
        set
        {
            if (_simulated == value) return;
            _simulated = value;
            NoteTakesPart();
            if (!InWorld) return;
            Body!.Enabled = value && !_own;
            if (value)
            {
                // teleporting to the transform also finds the contacts of the revived body in this step
                var (p, r) = TransformPose();
                if (AetherConvert.IsFinite(p) && float.IsFinite(r)) Place(p.ToAether(), r * Mathf.Deg2Rad);
                RememberPose();
            }
            else _hasMoveTarget = false;
        }
    }

    /// <summary>The body keeps its rotation: neither contacts nor torques turn it.</summary>
    public bool FreezeRotation
    {
        get => _freezeRotation;
        set
        {
            if (_freezeRotation == value) return;
            _freezeRotation = value;
            if (_body == null) return;
            Body!.FixedRotation = value;
            ApplyMass();
        }
    }

    /// <summary>World position of the body; setting it teleports the body and moves the transform at once (z kept).</summary>
    public Vector2 Position
    {
        get
        {
            if (!InWorld || !_simulated)
            {
                var p = transform.Position;
                return new Vector2(p.X, p.Y);
            }
            SyncFromTransform();
            return LibraryPosition.ToNumerics();
        }
        set
        {
            if (!AetherConvert.IsFinite(value))
            {
                Log.Warning($"Rigidbody2D on \"{gameObject.Name}\": non-finite position {value} refused");
                return;
            }
            var t = transform;
            t.Position = new Vector3(value, t.Position.Z);
            if (!InWorld) return;
            _hasMoveTarget = false;
            Place(value.ToAether(), LibraryAngle);
            RememberPose();
        }
    }

    /// <summary>World rotation of the body in degrees about z; setting it turns the body and the transform at once.</summary>
    public float Rotation
    {
        get
        {
            if (!InWorld || !_simulated) return transform.Rotation;
            SyncFromTransform();
            return LibraryAngle * Mathf.Rad2Deg;
        }
        set
        {
            if (!float.IsFinite(value))
            {
                Log.Warning($"Rigidbody2D on \"{gameObject.Name}\": non-finite rotation refused");
                return;
            }
            transform.Rotation = value;
            if (!InWorld) return;
            Place(LibraryPosition, value * Mathf.Deg2Rad);
            RememberPose();
        }
    }

    /// <summary>
    /// Adds a force for the next physics step (<see cref="ForceMode2D.Force"/>) or changes the momentum at
    /// once (<see cref="ForceMode2D.Impulse"/>). Only dynamic, simulated, switched-on bodies are pushed;
    /// non-finite vectors are ignored.
    /// </summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!InWorld || !_simulated || _isKinematic) return;
        if (!AetherConvert.IsFinite(force))
        {
            Log.Warning($"Rigidbody2D on \"{gameObject.Name}\": non-finite force {force} ignored");
            return;
        }
        if (mode == ForceMode2D.Impulse)
        {
            // as the library applies one: at once, through the inverse mass
            if (_own) _ownVelocity += (1f / _body.Mass) * force.ToAether();
            else _body.ApplyLinearImpulse(force.ToAether());
        }
        else _force += force.ToAether();
    }

    /// <summary>
    /// Moves the body to <paramref name="position"/> during the next physics step, sweeping through
    /// (so it touches what lies on the way) rather than teleporting; its own velocity is kept afterwards.
    /// </summary>
    public void MovePosition(Vector2 position)
    {
        if (!AetherConvert.IsFinite(position))
        {
            Log.Warning($"Rigidbody2D on \"{gameObject.Name}\": non-finite move target {position} ignored");
            return;
        }
        if (!InWorld || !_simulated)
        {
            Position = position;
            return;
        }
        _moveTarget = position;
        _hasMoveTarget = true;
    }

    // ---- lifecycle ----

    protected internal override void OnSwitchedOn()
    {
        World = PhysicsWorld.Current;
        if (_body == null)
        {
            _body = World.CreateDynamicBody();
            _body.Tag = this;
            NoteTakesPart();
        }
        var body = Body!;
        body.BodyType = _isKinematic ? BodyType.Kinematic : BodyType.Dynamic;
        body.FixedRotation = _freezeRotation;
        var (p, r) = TransformPose();
        if (!AetherConvert.IsFinite(p) || !float.IsFinite(r)) (p, r) = (Vector2.Zero, 0f);
        _own = false;
        _force = AVector2.Zero;
        body.SetTransform(p.ToAether(), r * Mathf.Deg2Rad);
        NotePose();
        body.LinearVelocity = _pendingVelocity.ToAether();
        body.AngularVelocity = 0f;
        _pendingVelocity = Vector2.Zero;
        _hasMoveTarget = false;
        body.Enabled = _simulated;
        // who moves it is settled at the first sync, once its colliders have attached
        FixturesChanged = true;
        ApplyMass();
        RememberPose();
        World.AddRigidbody(this);
        // the colliders of this object and below move onto this body at the next sync
        var found = ColliderScratch ??= new List<Collider2D>(16);
        gameObject.GetComponentsInChildren(found);
        for (int i = 0; i < found.Count; i++)
            if (found[i].WorldIndex >= 0) found[i].RequestAttach();
        found.Clear();
    }

    protected internal override void OnSwitchedOff()
    {
        World?.RemoveRigidbody(this);
        // the colliders of this body leave it now; those still switched on find their new body at the next sync
        for (int i = _riders.Count - 1; i >= 0; i--) _riders[i].Detach();
        _riders.Clear();
        if (_body != null)
        {
            // the kept pose goes to the library body before the body stops being moved by this code
            var body = Body!;
            body.Enabled = false;
            body.LinearVelocity = AVector2.Zero;
            body.AngularVelocity = 0f;
        }
        _own = false;
        _ownVelocity = AVector2.Zero;
        _ownSpin = 0f;
        _force = AVector2.Zero;
        _hasMoveTarget = false;
        _pendingVelocity = Vector2.Zero;
    }

    protected internal override void OnDisposed()
    {
        // a kept pose goes with the body
        _poseBehind = false;
        if (_body != null) World?.DestroyBody(_body);
        _body = null;
        NoteTakesPart();
    }

    // ---- world hooks ----

    /// <summary>Sets the mass again after anything that makes the physics library recompute it from the shapes.</summary>
    internal void ApplyMass()
    {
        var body = Body;
        if (body != null && body.BodyType == BodyType.Dynamic) body.Mass = _mass;
    }

    internal void AddRider(Collider2D c)
    {
        _riders.Add(c);
        FixturesChanged = true;
        _keptHolds = false;
    }

    internal void RemoveRider(Collider2D c)
    {
        _riders.Remove(c);
        FixturesChanged = true;
        _keptHolds = false;
    }

    /// <summary>Updates the broad phase after fixtures of this body changed shape in place.</summary>
    internal void RefreshFixtures()
    {
        FixturesChanged = false;
        if (_body == null) return;
        bool own = true;
        for (int i = 0; i < _riders.Count; i++)
            if (_riders[i].InLibrary) own = false;
        if (own != _own) Hand(own);
        if (_simulated && !_own) _body.SetTransform(_body.Position, _body.Rotation);
        NotePose();
    }

    // Hands the body's motion over, to this code or to the library, as it stands: its velocities, and the pose
    // its library body holds either way.
    private void Hand(bool own)
    {
        var body = Body!;
        if (own)
        {
            _ownVelocity = body.LinearVelocity;
            _ownSpin = body.AngularVelocity;
            _own = true;
            body.Enabled = false;
            body.GetTransform(out BodyPose);
            _ownAngle = body.Rotation;
        }
        else
        {
            _own = false;
            body.Enabled = _simulated && InWorld;
            body.LinearVelocity = _ownVelocity;
            body.AngularVelocity = _ownSpin;
        }
        NoteSlot();
    }

    // Teleports the library body; one moved by this code has no contacts to find, so its pose is only kept.
    private void Place(AVector2 position, float angle)
    {
        if (_own)
        {
            KeepPose(position, angle);
            return;
        }
        _body!.SetTransform(position, angle);
        NotePose();
    }

    private void NotePose()
    {
        var body = Body!;
        body.GetTransform(out BodyPose);
        BodyDynamic = body.BodyType == BodyType.Dynamic;
    }

    // The pose the library's SetTransformIgnoreContacts would give a body this code moves, kept for it until it is
    // asked for (see SettlePose): its transform, as the library works it out from the angle, and the angle.
    private void KeepPose(AVector2 position, float angle)
    {
        BodyPose.p = position;
        BodyPose.q = Complex.FromAngle(angle);
        _ownAngle = angle;
        _poseBehind = true;
    }

    /// <summary>
    /// Writes a kept pose to the library body, as the own motion would have written it at once, and forgets the
    /// mass and type read from it: whoever asked for the library body may change them.
    /// </summary>
    internal void SettlePose()
    {
        _keptHolds = false;
        if (!_poseBehind) return;
        _poseBehind = false;
        var body = _body!;
        // a body whose world was emptied has no one left to read its pose
        if (body.World == null) return;
        var p = BodyPose.p;
        body.SetTransformIgnoreContacts(ref p, _ownAngle);
    }

    // The library body's mass and type, read once until the next use of it from outside the own motion.
    private void KeepBody()
    {
        if (_keptHolds) return;
        var body = _body!;
        _keptMass = body.Mass;
        _keptDynamic = body.BodyType == BodyType.Dynamic;
        _keptHolds = true;
    }

    // The library body's position and angle, the kept ones for a body this code moves.
    private AVector2 LibraryPosition => _own ? BodyPose.p : _body!.Position;
    private float LibraryAngle => _own ? _ownAngle : _body!.Rotation;

    /// <summary>Teleports the body to its transform when code moved the transform since the last copy.</summary>
    internal void SyncFromTransform()
    {
        if (_body == null) return;
        if (_seenVersionHolds)
        {
            var t = transform;
            if (t.Parent == null && t.PoseVersion == _seenVersion) return;
        }
        var (p, r) = TransformPose();
        if (p == _seenPosition && r == _seenRotation)
        {
            // written again with equal values: the same answer holds while the new count stands
            var t = transform;
            if (t.Parent == null)
            {
                _seenVersion = t.PoseVersion;
                _seenVersionHolds = true;
                NoteSlot();
            }
            return;
        }
        if (!AetherConvert.IsFinite(p) || !float.IsFinite(r))
        {
            Log.Warning($"Rigidbody2D on \"{gameObject.Name}\": the transform has a non-finite pose; the body stays where it was");
            return;
        }
        Place(p.ToAether(), r * Mathf.Deg2Rad);
        RememberPose();
    }

    /// <summary>Drag, gravity and a pending move for the coming step. PERF: runs for every simulated body each step.</summary>
    internal void BeforeStep(float dt, Vector2 gravity)
    {
        var body = _body!;
        if (_hasMoveTarget)
        {
            // forces added for this step would carry it past the target
            _force = AVector2.Zero;
            var toTarget = ((_moveTarget - LibraryPosition.ToNumerics()) / dt).ToAether();
            if (_own)
            {
                _velocityBeforeMove = _ownVelocity;
                _ownVelocity = toTarget;
                _ownDamping = 0f;
                return;
            }
            _velocityBeforeMove = body.LinearVelocity;
            float spin = body.AngularVelocity;
            body.ResetDynamics();
            body.AngularVelocity = spin;
            body.LinearVelocity = toTarget;
            body.LinearDamping = 0f;
            return;
        }
        KeepBody();
        if (!_keptDynamic)
        {
            _force = AVector2.Zero;
            return;
        }
        // The library damps by (1 - dt·c), which overshoots for large drags; c / (1 + dt·c) makes it 1 / (1 + dt·drag).
        float damping = _linearDrag / (1f + dt * _linearDrag), spinDamping = _angularDrag / (1f + dt * _angularDrag);
        float mass = _keptMass;
        var fall = new AVector2(gravity.X * _gravityScale * mass, gravity.Y * _gravityScale * mass);
        if (_own)
        {
            _ownDamping = damping;
            _ownSpinDamping = spinDamping;
            if (_gravityScale != 0f) _force += fall;
            return;
        }
        body.LinearDamping = damping;
        body.AngularDamping = spinDamping;
        if (_force != AVector2.Zero) body.ApplyForce(_force);
        _force = AVector2.Zero;
        if (_gravityScale != 0f) body.ApplyForce(fall);
    }

    /// <summary>
    /// Moves a body no solid shape rides through one step, as the library moves a body that touches nothing: its
    /// velocity takes the step's forces and damping, is held to the library's largest move in a step, and carries
    /// the pose on. PERF: every such body each step.
    /// </summary>
    internal void IntegrateOwn(float h)
    {
        KeepBody();
        var v = _ownVelocity;
        float w = _ownSpin;
        if (_keptDynamic)
        {
            float invMass = 1f / _keptMass;
            v.X += h * (invMass * _force.X);
            v.Y += h * (invMass * _force.Y);
            v *= Math.Clamp(1f - h * _ownDamping, 0f, 1f);
            w *= Math.Clamp(1f - h * _ownSpinDamping, 0f, 1f);
        }
        _force = AVector2.Zero;
        var move = h * v;
        if (move.X * move.X + move.Y * move.Y > Settings.MaxTranslation * Settings.MaxTranslation) v *= Settings.MaxTranslation / move.Length();
        float turn = h * w;
        if (turn * turn > Settings.MaxRotation * Settings.MaxRotation) w *= Settings.MaxRotation / MathF.Abs(turn);
        _ownVelocity = v;
        _ownSpin = w;
        KeepPose(BodyPose.p + h * v, _ownAngle + h * w);
    }

    /// <summary>Copies the stepped pose to the transform (x, y and rotation; z untouched). PERF: every simulated body each step.</summary>
    internal void AfterStep()
    {
        var body = _body!;
        // the body is where the library's step or the own motion left it (the own motion keeps its pose here)
        if (!_own) body.GetTransform(out BodyPose);
        if (_hasMoveTarget)
        {
            _hasMoveTarget = false;
            if (_own) _ownVelocity = _velocityBeforeMove;
            else body.LinearVelocity = _velocityBeforeMove;
        }
        var bp = BodyPose.p;
        float angle = LibraryAngle;
        if (bp == _copiedBodyPosition && angle == _copiedBodyAngle) return;
        var t = transform;
        if (bp != _copiedBodyPosition) t.Position = new Vector3(bp.X, bp.Y, t.Position.Z);
        if (angle != _copiedBodyAngle) t.Rotation = angle * Mathf.Rad2Deg;
        RememberPose();
    }

    private (Vector2 Position, float Rotation) TransformPose()
    {
        var t = transform;
        var p = t.Position;
        return (new Vector2(p.X, p.Y), t.Rotation);
    }

    private void RememberPose()
    {
        (_seenPosition, _seenRotation) = TransformPose();
        var t = transform;
        // a pose that holds a value that is not a number is read again every time, as it always was
        _seenVersionHolds = t.Parent == null && !float.IsNaN(_seenPosition.X) && !float.IsNaN(_seenPosition.Y)
            && !float.IsNaN(_seenRotation);
        _seenVersion = t.PoseVersion;
        NoteSlot();
        if (_body == null) return;
        _copiedBodyPosition = LibraryPosition;
        _copiedBodyAngle = LibraryAngle;
    }
}
