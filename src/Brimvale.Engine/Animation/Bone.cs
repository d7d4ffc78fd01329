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

    // The pose lives in the skeleton's array: engine code that poses writes it directly, while the public properties
    // first bring a pose the skeleton put off (see Skeleton.EnsurePosed) up to date.
    internal ref BonePose Pose => ref Skeleton.PoseArray[_index];
    // the rig's index of the bone
    internal readonly int _index;

    /// <summary>Local position relative to the parent.</summary>
    public float X
    {
        get { Skeleton.EnsurePosed(); return Pose.X; }
        set { Skeleton.EnsurePosed(); Pose.X = value; }
    }

    public float Y
    {
        get { Skeleton.EnsurePosed(); return Pose.Y; }
        set { Skeleton.EnsurePosed(); Pose.Y = value; }
    }

    /// <summary>Local rotation in degrees, counter-clockwise, relative to the parent (not to the rest pose).</summary>
    public float Rotation
    {
        get { Skeleton.EnsurePosed(); return Pose.Rotation; }
        set
        {
            // a put-off pose takes the new rotation as its last step, so setting it poses nothing yet
            if (!Skeleton.DeferRotation(this, value)) Pose.Rotation = value;
        }
    }

    public float ScaleX
    {
        get { Skeleton.EnsurePosed(); return Pose.ScaleX; }
        set { Skeleton.EnsurePosed(); Pose.ScaleX = value; }
    }

    public float ScaleY
    {
        get { Skeleton.EnsurePosed(); return Pose.ScaleY; }
        set { Skeleton.EnsurePosed(); Pose.ScaleY = value; }
    }

    /// <summary>World transform: x axis (A, C), y axis (B, D), origin (WorldX, WorldY), all in skeleton space.</summary>
    public float A { get { Skeleton.EnsurePosed(); return Pose.A; } }
    public float B { get { Skeleton.EnsurePosed(); return Pose.B; } }
    public float C { get { Skeleton.EnsurePosed(); return Pose.C; } }
    public float D { get { Skeleton.EnsurePosed(); return Pose.D; } }
    public float WorldX { get { Skeleton.EnsurePosed(); return Pose.WorldX; } }
    public float WorldY { get { Skeleton.EnsurePosed(); return Pose.WorldY; } }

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
            ref readonly var pose = ref Pose;
            return new(pose.WorldX, pose.WorldY);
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
        Pose.SetToSetup(Skeleton.SetupArray[_index]);
    }

    public override string ToString() => Name;
}
