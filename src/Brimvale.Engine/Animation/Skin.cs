namespace Brimvale.Engine.Animation;

/// <summary>
/// A named set of attachments keyed by slot and attachment name. A skeleton looks an attachment up in
/// its current skin first and then in the rig's "default" skin.
/// </summary>
public sealed class Skin
{
    private readonly Dictionary<(int Slot, string Name), Attachment> _attachments = new();

    internal Skin(string name) => Name = name;

    public string Name { get; }

    /// <summary>The attachment of that name for the slot, or none.</summary>
    public Attachment? GetAttachment(int slotIndex, string attachmentName) =>
        _attachments.TryGetValue((slotIndex, attachmentName), out var a) ? a : null;

    /// <summary>Every (slot index, attachment) pair of the skin, in no particular order.</summary>
    public IEnumerable<KeyValuePair<(int Slot, string Name), Attachment>> Attachments => _attachments;

    internal bool Add(int slotIndex, Attachment attachment) => _attachments.TryAdd((slotIndex, attachment.Name), attachment);

    public override string ToString() => Name;
}
