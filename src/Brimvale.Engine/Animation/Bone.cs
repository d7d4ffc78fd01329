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
        SetToSetupPose();
        A = 1f;
        D = 1f;
    }

    public BoneData Data { get; }
    public Skeleton Skeleton { get; }
    public Bone? Parent { get; }
    public string Name => Data.Name;

    /// <summary>Local position relative to the parent.</summary>
    public float X { get; set; }
    public float Y { get; set; }
    /// <summary>Local rotation in degrees, counter-clockwise, relative to the parent (not to the rest pose).</summary>
    public float Rotation { get; set; }
    public float ScaleX { get; set; }
    public float ScaleY { get; set; }

    /// <summary>World transform: x axis (A, C), y axis (B, D), origin (WorldX, WorldY), all in skeleton space.</summary>
    public float A { get; private set; }
    public float B { get; private set; }
    public float C { get; private set; }
    public float D { get; private set; }
    public float WorldX { get; private set; }
    public float WorldY { get; private set; }

    public Vector2 WorldPosition => new(WorldX, WorldY);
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
        X = Data.X;
        Y = Data.Y;
        Rotation = Data.Rotation;
        ScaleX = Data.ScaleX;
        ScaleY = Data.ScaleY;
    }

    // PERF: called for every bone of every figure each frame.
    internal void UpdateWorldTransform(float pa, float pb, float pc, float pd, float px, float py)
    {
        var (sin, cos) = MathF.SinCos(Rotation * Mathf.Deg2Rad);
        float la = cos * ScaleX, lb = -sin * ScaleY, lc = sin * ScaleX, ld = cos * ScaleY;
        A = pa * la + pb * lc;
        B = pa * lb + pb * ld;
        C = pc * la + pd * lc;
        D = pc * lb + pd * ld;
        WorldX = pa * X + pb * Y + px;
        WorldY = pc * X + pd * Y + py;
    }

    public override string ToString() => Name;
}
