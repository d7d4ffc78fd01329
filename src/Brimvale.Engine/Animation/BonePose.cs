namespace Brimvale.Engine.Animation;

/// <summary>
/// The pose numbers of one bone of a skeleton: its local pose (written by animations and by code) and its world
/// transform. A skeleton keeps its bones' side by side in one array, indexed as the rig's bones.
/// </summary>
// PERF: a bone posed on its own (a follower's chain) reads and writes these alone, and its ancestors' lie in the
// same array rather than in an object each, so a chain touches a few cache lines instead of three per bone
internal struct BonePose
{
    public float X, Y, Rotation, ScaleX, ScaleY;
    public float A, B, C, D, WorldX, WorldY;
    // sin and cos of the last rotation turned into a world transform: most bones hold their angle for many frames
    // (compared bit for bit, so -0 and +0 keep their own signs)
    public int TrigRotationBits;
    public float Sin, Cos;
    // see Skeleton.EnsurePosedUpTo: the put-off pose this bone was brought to on its own
    public int PosedSerial;

    /// <summary>The rest pose, the identity as world transform, nothing posed on its own.</summary>
    public BonePose(in BoneSetup setup)
    {
        SetToSetup(setup);
        A = 1f;
        D = 1f;
        TrigRotationBits = BitConverter.SingleToInt32Bits(0f);
        Cos = 1f;
        PosedSerial = -1;
    }

    public void SetToSetup(in BoneSetup setup)
    {
        X = setup.X;
        Y = setup.Y;
        Rotation = setup.Rotation;
        ScaleX = setup.ScaleX;
        ScaleY = setup.ScaleY;
    }

    /// <summary>The world transform from the local pose and the parent's world transform (the root's placement for the root).</summary>
    // PERF: called for every bone of a figure each time its pose is needed.
    public void UpdateWorldTransform(float pa, float pb, float pc, float pd, float px, float py)
    {
        int bits = BitConverter.SingleToInt32Bits(Rotation);
        if (bits != TrigRotationBits)
        {
            (Sin, Cos) = MathF.SinCos(Rotation * Mathf.Deg2Rad);
            TrigRotationBits = bits;
        }
        float sin = Sin, cos = Cos;
        float la = cos * ScaleX, lb = -sin * ScaleY, lc = sin * ScaleX, ld = cos * ScaleY;
        A = pa * la + pb * lc;
        B = pa * lb + pb * ld;
        C = pc * la + pd * lc;
        D = pc * lb + pd * ld;
        WorldX = pa * X + pb * Y + px;
        WorldY = pc * X + pd * Y + py;
    }
}

/// <summary>A rig bone's rest pose and its parent's index (-1 for the root), as posing reads them.</summary>
// PERF: one array of these per rig, shared by all its figures, so posing a bone reads no bone data object
internal readonly struct BoneSetup(BoneData data)
{
    public readonly float X = data.X, Y = data.Y, Rotation = data.Rotation, ScaleX = data.ScaleX, ScaleY = data.ScaleY;
    public readonly int Parent = data.Parent?.Index ?? -1;
}
