using System.Numerics;

namespace Brimvale.Engine.Animation;

/// <summary>
/// Keeps its object on a named bone of a figure after every frame step: its world x and y go to the
/// bone's origin (its own z is kept), and optionally its rotation to the bone's direction and its
/// facing to the figure's. The bone is looked up by name on the next move whenever <see cref="Bone"/>
/// is none.
/// </summary>
public sealed class BoneFollower : Component
{
    [SerializeField] private SkeletonComponent? skeletonAnimation;
    [SerializeField] private string boneName = "";
    [SerializeField] private bool followBoneRotation = true;
    [SerializeField] private bool followSkeletonFlip = true;

    /// <summary>The figure followed; setting it forgets the bone.</summary>
    public SkeletonComponent? SkeletonAnimation
    {
        get => skeletonAnimation;
        set
        {
            skeletonAnimation = value;
            Bone = null;
        }
    }

    /// <summary>Name of the bone followed; setting it forgets the bone.</summary>
    public string BoneName
    {
        get => boneName;
        set
        {
            boneName = value ?? "";
            Bone = null;
        }
    }

    /// <summary>The bone followed; none until found (see <see cref="Initialize"/>), or after clearing it.</summary>
    public Bone? Bone { get; set; }

    /// <summary>Turn the object with the bone.</summary>
    public bool FollowBoneRotation { get => followBoneRotation; set => followBoneRotation = value; }
    /// <summary>Mirror the object (negative x scale) while the figure is mirrored.</summary>
    public bool FollowSkeletonFlip { get => followSkeletonFlip; set => followSkeletonFlip = value; }

    /// <summary>Whether a figure with a bone of <see cref="BoneName"/> is set and the bone found.</summary>
    public bool IsValid => Bone != null;

    /// <summary>Finds the bone by name on the figure; returns whether it was found.</summary>
    public bool Initialize()
    {
        Bone = null;
        if (skeletonAnimation == null || skeletonAnimation.IsDestroyed || !skeletonAnimation.HasSkeleton || boneName.Length == 0)
            return false;
        Bone = skeletonAnimation.Skeleton.FindBone(boneName);
        return Bone != null;
    }

    /// <summary>Moves the object onto the bone now; does nothing without a figure or with no such bone.</summary>
    // PERF: once per follower per frame; allocation-free.
    public void MoveToBone()
    {
        if (skeletonAnimation == null || skeletonAnimation.IsDestroyed || !skeletonAnimation.HasSkeleton) return;
        // A figure made afresh has new bones: find the bone again.
        if ((Bone == null || Bone.Skeleton != skeletonAnimation.Skeleton) && !Initialize()) return;
        var bone = Bone!;
        var skin = skeletonAnimation!.transform;
        var origin = skin.TransformPoint(new Vector3(bone.WorldX, bone.WorldY, 0f));
        var position = transform.Position;
        transform.Position = new Vector3(origin.X, origin.Y, position.Z);

        if (!followBoneRotation && !followSkeletonFlip) return;
        var tipX = skin.TransformPoint(new Vector3(bone.WorldX + bone.A, bone.WorldY + bone.C, 0f)) - origin;
        var tipY = skin.TransformPoint(new Vector3(bone.WorldX + bone.B, bone.WorldY + bone.D, 0f)) - origin;
        bool mirrored = tipX.X * tipY.Y - tipX.Y * tipY.X < 0f;
        float angle = MathF.Atan2(tipX.Y, tipX.X) * Mathf.Rad2Deg;
        if (followSkeletonFlip)
        {
            var s = transform.LocalScale;
            float sx = MathF.Abs(s.X);
            transform.LocalScale = new Vector3(mirrored ? -sx : sx, s.Y, s.Z);
            // A mirrored object's x axis points backwards: turn it half round so both axes match the bone's.
            if (mirrored) angle += 180f;
        }
        if (followBoneRotation) transform.Rotation = angle;
    }

    protected internal override void StepLate() => MoveToBone();
}
