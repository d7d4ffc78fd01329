using System.Numerics;

namespace Brimvale.Engine.Animation;

/// <summary>
/// A bone of a posed skeleton: its local pose (written by animations and by code) and its world
/// transform in skeleton space, valid after <see cref="Skeleton.UpdateWorldTransform"/>. Skeleton space
/// has the skeleton's origin at 0, x forward and y up, and includes the skeleton's own scale and mirroring.
/// </summary>
public sealed class Bone
{
    internal Bone(BoneData data, Skeleton skeleton, Bone? parent)
    {
        Data = data;
        Skeleton = skeleton;
        Parent = parent;
        _index = data.Index;
        _setupX = data.X;
        _setupY = data.Y;
        _setupRotation = data.Rotation;
        _setupScaleX = data.ScaleX;
        _setupScaleY = data.ScaleY;
        SetToSetupPoseCore();
        _a = 1f;
        _d = 1f;
    }

    public BoneData Data { get; }
    public Skeleton Skeleton { get; }
    public Bone? Parent { get; }
    public string Name => Data.Name;

    private Slot? _namesake;
    private bool _namesakeSought;

    /// <summary>The skeleton's slot of the same name as this bone, none when the rig has no such slot.</summary>
    // PERF: painters ask for it per limb each frame; a skeleton's slots never change, so it is found once
    public Slot? NamesakeSlot
    {
        get
        {
            if (!_namesakeSought)
            {
                _namesake = Skeleton.FindSlot(Data.Name);
                _namesakeSought = true;
            }
            return _namesake;
        }
    }

    // The pose lives in fields: engine code that poses writes them directly, while the public properties
    // first bring a pose the skeleton put off (see Skeleton.EnsurePosed) up to date.
    internal float _x, _y, _rotation, _scaleX, _scaleY;
    internal float _a, _b, _c, _d, _worldX, _worldY;
    // sin and cos of the last rotation turned into a world transform: most bones hold their angle for many frames
    // (compared bit for bit, so -0 and +0 keep their own signs)
    private int _trigRotationBits = BitConverter.SingleToInt32Bits(0f);
    private float _sin, _cos = 1f;
    // see Skeleton.EnsurePosedUpTo: the put-off pose this bone was brought to on its own
    internal int _posedSerial = -1;
    // PERF: the rig's index and rest pose of the bone, copied from its data: posing a bone reads the bone alone
    internal readonly int _index;
    internal readonly float _setupX, _setupY, _setupRotation, _setupScaleX, _setupScaleY;

    /// <summary>Local position relative to the parent.</summary>
    public float X
    {
        get { Skeleton.EnsurePosed(); return _x; }
        set { Skeleton.EnsurePosed(); _x = value; }
    }

    public float Y
    {
        get { Skeleton.EnsurePosed(); return _y; }
        set { Skeleton.EnsurePosed(); _y = value; }
    }

    /// <summary>Local rotation in degrees, counter-clockwise, relative to the parent (not to the rest pose).</summary>
    public float Rotation
    {
        get { Skeleton.EnsurePosed(); return _rotation; }
        set
        {
            // a put-off pose takes the new rotation as its last step, so setting it poses nothing yet
            if (!Skeleton.DeferRotation(this, value)) _rotation = value;
        }
    }

    public float ScaleX
    {
        get { Skeleton.EnsurePosed(); return _scaleX; }
        set { Skeleton.EnsurePosed(); _scaleX = value; }
    }

    public float ScaleY
    {
        get { Skeleton.EnsurePosed(); return _scaleY; }
        set { Skeleton.EnsurePosed(); _scaleY = value; }
    }

    /// <summary>World transform: x axis (A, C), y axis (B, D), origin (WorldX, WorldY), all in skeleton space.</summary>
    public float A { get { Skeleton.EnsurePosed(); return _a; } }
    public float B { get { Skeleton.EnsurePosed(); return _b; } }
    public float C { get { Skeleton.EnsurePosed(); return _c; } }
    public float D { get { Skeleton.EnsurePosed(); return _d; } }
    public float WorldX { get { Skeleton.EnsurePosed(); return _worldX; } }
    public float WorldY { get { Skeleton.EnsurePosed(); return _worldY; } }

    public Vector2 WorldPosition => new(WorldX, WorldY);

    /// <summary>
    /// <see cref="WorldPosition"/>, for which a pose the skeleton put off is carried out on this bone and its
    /// ancestors alone: the values are exactly those the whole pose gives, and the rest stays put off.
    /// </summary>
    // PERF: an archer reads its bow hand when it draws and shoots, of a figure nobody else looks at
    public Vector2 ChainWorldPosition
    {
        get
        {
            Skeleton.EnsurePosedUpTo(this);
            return new(_worldX, _worldY);
        }
    }
    /// <summary>Direction of the bone's x axis in skeleton space, in degrees.</summary>
    public float WorldRotationX => MathF.Atan2(C, A) * Mathf.Rad2Deg;
    public float WorldScaleX => MathF.Sqrt(A * A + C * C);
    public float WorldScaleY => MathF.Sqrt(B * B + D * D);
    /// <summary>Whether the bone's frame is mirrored in skeleton space (an odd number of negative scales).</summary>
    public bool WorldMirrored => A * D - B * C < 0f;
    /// <summary>The end of the bone (its origin plus its length along x) in skeleton space.</summary>
    public Vector2 WorldTip => LocalToWorld(new Vector2(Data.Length, 0f));

    /// <summary>A point of the bone's frame in skeleton space.</summary>
    public Vector2 LocalToWorld(Vector2 local) =>
        new(A * local.X + B * local.Y + WorldX, C * local.X + D * local.Y + WorldY);

    /// <summary>A skeleton-space point in the bone's frame (the origin for a degenerate frame).</summary>
    public Vector2 WorldToLocal(Vector2 world)
    {
        float det = A * D - B * C;
        if (MathF.Abs(det) < 1e-12f) return Vector2.Zero;
        float x = world.X - WorldX, y = world.Y - WorldY;
        return new Vector2((D * x - B * y) / det, (A * y - C * x) / det);
    }

    /// <summary>Puts the local pose back to the rig's rest pose.</summary>
    public void SetToSetupPose()
    {
        Skeleton.EnsurePosed();
        SetToSetupPoseCore();
    }

    internal void SetToSetupPoseCore()
    {
        _x = _setupX;
        _y = _setupY;
        _rotation = _setupRotation;
        _scaleX = _setupScaleX;
        _scaleY = _setupScaleY;
    }

    // PERF: called for every bone of a figure each time its pose is needed.
    internal void UpdateWorldTransform(float pa, float pb, float pc, float pd, float px, float py)
    {
        int bits = BitConverter.SingleToInt32Bits(_rotation);
        if (bits != _trigRotationBits)
        {
            (_sin, _cos) = MathF.SinCos(_rotation * Mathf.Deg2Rad);
            _trigRotationBits = bits;
        }
        float sin = _sin, cos = _cos;
        float la = cos * _scaleX, lb = -sin * _scaleY, lc = sin * _scaleX, ld = cos * _scaleY;
        _a = pa * la + pb * lc;
        _b = pa * lb + pb * ld;
        _c = pc * la + pd * lc;
        _d = pc * lb + pd * ld;
        _worldX = pa * _x + pb * _y + px;
        _worldY = pc * _x + pd * _y + py;
    }

    public override string ToString() => Name;
}
