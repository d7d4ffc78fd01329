namespace Brimvale.Engine.Animation;

/// <summary>
/// One bone of a rig as authored: its place in the hierarchy and its rest (setup) pose relative to the
/// parent. A bone points along its local +x axis; <see cref="Length"/> is how far its tip lies along it.
/// Immutable once loaded and shared by every skeleton made from the rig.
/// </summary>
public sealed class BoneData
{
    internal BoneData(int index, string name, BoneData? parent, float length, float x, float y, float rotation,
        float scaleX, float scaleY)
    {
        Index = index;
        Name = name;
        Parent = parent;
        Length = length;
        X = x;
        Y = y;
        Rotation = rotation;
        ScaleX = scaleX;
        ScaleY = scaleY;
    }

    /// <summary>Position in the rig's bone list; parents always come before their children.</summary>
    public int Index { get; }
    public string Name { get; }
    /// <summary>None for the root bone.</summary>
    public BoneData? Parent { get; }
    public float Length { get; }
    public float X { get; }
    public float Y { get; }
    /// <summary>Rest rotation in degrees, counter-clockwise, relative to the parent.</summary>
    public float Rotation { get; }
    public float ScaleX { get; }
    public float ScaleY { get; }

    public override string ToString() => Name;
}
