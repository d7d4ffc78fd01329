namespace Brimvale.Engine.Animation;

/// <summary>A slot of a posed skeleton and the attachment it shows now.</summary>
public sealed class Slot
{
    internal Slot(SlotData data, Bone bone, Skeleton skeleton)
    {
        Data = data;
        Bone = bone;
        Skeleton = skeleton;
    }

    public SlotData Data { get; }
    public Bone Bone { get; }
    public Skeleton Skeleton { get; }
    public string Name => Data.Name;

    /// <summary>What the slot shows; none shows nothing.</summary>
    public Attachment? Attachment { get; set; }

    /// <summary>Shows the slot's setup attachment again, as the skeleton's skins resolve it.</summary>
    public void SetToSetupPose() =>
        Attachment = Data.AttachmentName == null ? null : Skeleton.GetAttachment(Data.Index, Data.AttachmentName);

    public override string ToString() => Name;
}
