using System.Numerics;
using System.Runtime.CompilerServices;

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
    public Bone? Bone
    {
        get => _bone;
        set
        {
            _bone = value;
            _boneSkeleton = value?.Skeleton;
            _boneIndex = value?._index ?? -1;
            _placedDepth = 0;
        }
    }

    private Bone? _bone;
    // PERF: the bone's skeleton and index, so that a move reads the bone's pose from the skeleton without the bone
    private Skeleton? _boneSkeleton;
    private int _boneIndex = -1;

    // What the last move placed the object from, so that a move that would change nothing (a follower of a figure
    // held still) is skipped: the bone's world transform, the figure, the flags, and the pose and scale versions of
    // the object and each of its parents, and of the figure and each of its parents unless the figure is among the
    // object's, which are every transform the move reads. Kept only after a move that wrote what the object already
    // had, so that the same inputs are known to make the same object again; none (depth 0) otherwise.
    private const int MaxPlacedDepth = 4;
    private float _placedA, _placedB, _placedC, _placedD, _placedX, _placedY;
    private Transform? _placedSkin;
    private bool _placedRotation, _placedFlip;
    private int _placedDepth, _placedSkinDepth;
    private PlacedVersions _placedVersions;

    [InlineArray(MaxPlacedDepth * 4)]
    private struct PlacedVersions
    {
        private int _element;
    }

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
        Bone = skeletonAnimation.ShownSkeleton.FindBone(boneName);
        return Bone != null;
    }

    /// <summary>Moves the object onto the bone now; does nothing without a figure or with no such bone.</summary>
    // PERF: once per follower per frame; allocation-free.
    public void MoveToBone()
    {
        if (skeletonAnimation == null || skeletonAnimation.IsDestroyed || !skeletonAnimation.HasSkeleton) return;
        // A figure made afresh has new bones: find the bone again.
        if ((_boneSkeleton == null || _boneSkeleton != skeletonAnimation.ShownSkeleton) && !Initialize()) return;
        var skeleton = _boneSkeleton!;
        // only the bone and its ancestors are posed: a figure followed but not drawn leaves the rest put off
        skeleton.EnsurePosedUpTo(_boneIndex);
        ref readonly var pose = ref skeleton.PoseArray[_boneIndex];
        var skin = skeletonAnimation!.transform;
        var t = transform;
        // PERF: the followers of a figure held still (a fallen unit with arrows in it) would write what they wrote
        if (_placedDepth > 0 && PlacedFromTheSame(pose, skin, t)) return;
        int poseVersion = t.PoseVersion, scaleVersion = t.ScaleVersion;
        Place(pose, skin, t);
        // PERF: a moving figure's followers move each frame, and then nothing is kept
        if (t.PoseVersion == poseVersion && t.ScaleVersion == scaleVersion) RememberPlacing(pose, skin, t);
        else _placedDepth = 0;
    }

    private bool PlacedFromTheSame(in BonePose bone, Transform skin, Transform t)
    {
        if (!SameBits(_placedX, bone.WorldX) || !SameBits(_placedY, bone.WorldY)
            || !SameBits(_placedA, bone.A) || !SameBits(_placedB, bone.B)
            || !SameBits(_placedC, bone.C) || !SameBits(_placedD, bone.D)
            || skin != _placedSkin || followBoneRotation != _placedRotation || followSkeletonFlip != _placedFlip)
            return false;
        return SameVersions(t, 0, _placedDepth) && (_placedSkinDepth == 0 || SameVersions(skin, 2 * MaxPlacedDepth, _placedSkinDepth));
    }

    // Whether the transform and its parents, as many as were kept from the first kept version on, still have them.
    private bool SameVersions(Transform t, int first, int count)
    {
        int depth = 0;
        for (var p = t; p != null; p = p.Parent, depth++)
        {
            if (depth == count || _placedVersions[first + 2 * depth] != p.PoseVersion || _placedVersions[first + 2 * depth + 1] != p.ScaleVersion)
                return false;
        }
        return depth == count;
    }

    private void RememberPlacing(in BonePose bone, Transform skin, Transform t)
    {
        _placedDepth = 0;
        int depth = 0;
        bool skinAbove = false;
        for (var p = t; p != null; p = p.Parent, depth++)
        {
            if (depth == MaxPlacedDepth) return;
            if (p == skin) skinAbove = true;
            _placedVersions[2 * depth] = p.PoseVersion;
            _placedVersions[2 * depth + 1] = p.ScaleVersion;
        }
        int skinDepth = 0;
        if (!skinAbove)
        {
            for (var p = skin; p != null; p = p.Parent, skinDepth++)
            {
                if (skinDepth == MaxPlacedDepth) return;
                _placedVersions[2 * (MaxPlacedDepth + skinDepth)] = p.PoseVersion;
                _placedVersions[2 * (MaxPlacedDepth + skinDepth) + 1] = p.ScaleVersion;
            }
        }
        _placedX = bone.WorldX;
        _placedY = bone.WorldY;
        _placedA = bone.A;
        _placedB = bone.B;
        _placedC = bone.C;
        _placedD = bone.D;
        _placedSkin = skin;
        _placedRotation = followBoneRotation;
        _placedFlip = followSkeletonFlip;
        _placedSkinDepth = skinDepth;
        _placedDepth = depth;
    }

    private static bool SameBits(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    // The object onto the bone: its world x and y on the bone's origin, then its mirroring and rotation as asked.
    private void Place(in BonePose bone, Transform skin, Transform t)
    {
        float wx = bone.WorldX, wy = bone.WorldY;
        if (!followBoneRotation && !followSkeletonFlip)
        {
            var at = skin.TransformPoint(new Vector3(wx, wy, 0f));
            t.Position = new Vector3(at.X, at.Y, t.PositionZ);
            return;
        }
        // only the x and y of the origin and the axes' tips are used: the object keeps its own z
        var origin = new Vector2(wx, wy);
        var tipX = new Vector2(wx + bone.A, wy + bone.C);
        var tipY = new Vector2(wx + bone.B, wy + bone.D);
        if (skin.IsChildOf(t))
        {
            // a figure below its own follower moves with it: its axes are placed after the move
            origin = WorldXY(skin, origin);
            t.Position = new Vector3(origin.X, origin.Y, t.PositionZ);
            tipX = WorldXY(skin, tipX);
            tipY = WorldXY(skin, tipY);
        }
        else
        {
            skin.TransformPointsXY(ref origin, ref tipX, ref tipY);
            t.Position = new Vector3(origin.X, origin.Y, t.PositionZ);
        }
        tipX -= origin;
        tipY -= origin;
        bool mirrored = tipX.X * tipY.Y - tipX.Y * tipY.X < 0f;
        if (followSkeletonFlip)
        {
            var s = t.LocalScale;
            float sx = MathF.Abs(s.X);
            t.LocalScale = new Vector3(mirrored ? -sx : sx, s.Y, s.Z);
        }
        if (followBoneRotation)
        {
            float angle = MathF.Atan2(tipX.Y, tipX.X) * Mathf.Rad2Deg;
            // A mirrored object's x axis points backwards: turn it half round so both axes match the bone's.
            if (followSkeletonFlip && mirrored) angle += 180f;
            t.Rotation = angle;
        }
    }

    private static Vector2 WorldXY(Transform skin, Vector2 p)
    {
        var w = skin.TransformPoint(new Vector3(p, 0f));
        return new Vector2(w.X, w.Y);
    }

    protected internal override void StepLate() => MoveToBone();
}
