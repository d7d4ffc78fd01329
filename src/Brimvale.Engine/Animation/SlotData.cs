namespace Brimvale.Engine.Animation;

/// <summary>
/// A place on a bone that shows at most one attachment at a time. The rig's slot order is the draw
/// order, back to front.
/// </summary>
public sealed class SlotData
{
    internal SlotData(int index, string name, BoneData bone, string? attachmentName)
    {
        Index = index;
        Name = name;
        Bone = bone;
        AttachmentName = attachmentName;
    }

    /// <summary>Position in the rig's slot list, which is also the draw order.</summary>
    public int Index { get; }
    public string Name { get; }
    public BoneData Bone { get; }
    /// <summary>The attachment shown in the setup pose; none for an empty slot.</summary>
    public string? AttachmentName { get; }

    public override string ToString() => Name;
}
