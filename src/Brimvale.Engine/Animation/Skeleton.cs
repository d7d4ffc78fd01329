namespace Brimvale.Engine.Animation;

/// <summary>
/// A posed instance of a rig: bones with local and world transforms, slots with their current
/// attachments, the current skin, and the skeleton's own position, scale and mirroring.
/// </summary>
public sealed class Skeleton
{
    private readonly Bone[] _bones;
    private readonly Slot[] _slots;
    private float _scaleX = 1f;

    /// <summary>Makes a skeleton in the setup pose with the default skin's setup attachments, world transform updated.</summary>
    public Skeleton(SkeletonData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Data = data;
        _bones = new Bone[data.Bones.Count];
        for (int i = 0; i < _bones.Length; i++)
        {
            var bd = data.Bones[i];
            _bones[i] = new Bone(bd, this, bd.Parent == null ? null : _bones[bd.Parent.Index]);
        }
        _slots = new Slot[data.Slots.Count];
        for (int i = 0; i < _slots.Length; i++)
        {
            var sd = data.Slots[i];
            _slots[i] = new Slot(sd, _bones[sd.Bone.Index], this);
        }
        SetSlotsToSetupPose();
        UpdateWorldTransform();
    }

    public SkeletonData Data { get; }
    public IReadOnlyList<Bone> Bones => _bones;
    internal Bone[] BoneArray => _bones;
    /// <summary>Slots in draw order, back to front.</summary>
    public IReadOnlyList<Slot> Slots => _slots;
    /// <summary>The skin set by <see cref="SetSkin(string?)"/>; none means the default skin alone.</summary>
    public Skin? Skin { get; private set; }
    public Bone RootBone => _bones[0];

    /// <summary>Offset of the root in skeleton space.</summary>
    public float X { get; set; }
    public float Y { get; set; }
    /// <summary>Horizontal scale of the whole figure; negative mirrors it (see <see cref="FlipX"/>).</summary>
    public float ScaleX { get => _scaleX; set => _scaleX = value; }
    public float ScaleY { get; set; } = 1f;

    /// <summary>Mirrored left-right: the figure faces -x. Setting keeps the size of <see cref="ScaleX"/>.</summary>
    public bool FlipX
    {
        get => _scaleX < 0f;
        set => _scaleX = value ? -MathF.Abs(_scaleX) : MathF.Abs(_scaleX);
    }

    /// <summary>The bone of that name, or none.</summary>
    public Bone? FindBone(string name)
    {
        int i = Data.FindBoneIndex(name);
        return i < 0 ? null : _bones[i];
    }

    /// <summary>The slot of that name, or none.</summary>
    public Slot? FindSlot(string name)
    {
        int i = Data.FindSlotIndex(name);
        return i < 0 ? null : _slots[i];
    }

    /// <summary>Recomputes every bone's world transform from the local poses, parents first.</summary>
    // PERF: once or twice per figure per frame.
    public void UpdateWorldTransform()
    {
        float sx = _scaleX, sy = ScaleY;
        foreach (var b in _bones)
        {
            var p = b.Parent;
            if (p == null) b.UpdateWorldTransform(sx, 0f, 0f, sy, X, Y);
            else b.UpdateWorldTransform(p.A, p.B, p.C, p.D, p.WorldX, p.WorldY);
        }
    }

    /// <summary>Bones to their rest pose and slots to their setup attachments.</summary>
    public void SetToSetupPose()
    {
        SetBonesToSetupPose();
        SetSlotsToSetupPose();
    }

    public void SetBonesToSetupPose()
    {
        foreach (var b in _bones) b.SetToSetupPose();
    }

    /// <summary>Every slot shows its setup attachment again (as the current skin resolves it).</summary>
    public void SetSlotsToSetupPose()
    {
        foreach (var s in _slots) s.SetToSetupPose();
    }

    /// <summary>
    /// The attachment of that name for the slot: from the current skin, else from the default skin;
    /// none when neither has it.
    /// </summary>
    public Attachment? GetAttachment(int slotIndex, string attachmentName)
    {
        if (Skin != null && Skin.GetAttachment(slotIndex, attachmentName) is { } a) return a;
        return Data.DefaultSkin.GetAttachment(slotIndex, attachmentName);
    }

    /// <summary>The attachment of that name for the named slot, or none when the slot or the attachment is missing.</summary>
    public Attachment? GetAttachment(string slotName, string attachmentName)
    {
        int i = Data.FindSlotIndex(slotName);
        return i < 0 ? null : GetAttachment(i, attachmentName);
    }

    /// <summary>
    /// Shows the named attachment on the named slot; a none or empty name empties the slot. Returns false,
    /// changing nothing, when the slot or the attachment does not exist.
    /// </summary>
    public bool SetAttachment(string slotName, string? attachmentName) => SetAttachment(slotName, attachmentName, out _);

    /// <summary>As <see cref="SetAttachment(string, string?)"/>, with the reason for a failure in <paramref name="error"/>.</summary>
    public bool SetAttachment(string slotName, string? attachmentName, out string? error)
    {
        var slot = FindSlot(slotName);
        if (slot == null)
        {
            error = $"Skeleton \"{Data.Name}\" has no slot \"{slotName}\"";
            return false;
        }
        if (string.IsNullOrEmpty(attachmentName))
        {
            slot.Attachment = null;
            error = null;
            return true;
        }
        var a = GetAttachment(slot.Data.Index, attachmentName);
        if (a == null)
        {
            error = $"Slot \"{slotName}\" of skeleton \"{Data.Name}\" has no attachment \"{attachmentName}\" in skin \"{Skin?.Name ?? SkeletonData.DefaultSkinName}\"";
            return false;
        }
        slot.Attachment = a;
        error = null;
        return true;
    }

    /// <summary>
    /// Wears the skin of that name (none or empty: the default skin alone). A slot showing an attachment
    /// shows the new skin's attachment of the same name (none when no skin has it); an empty slot whose
    /// setup attachment the old skin lacked shows the new skin's. Returns false, changing nothing, when
    /// the rig has no such skin.
    /// </summary>
    public bool SetSkin(string? skinName)
    {
        if (string.IsNullOrEmpty(skinName))
        {
            SetSkin((Skin?)null);
            return true;
        }
        var skin = Data.FindSkin(skinName);
        if (skin == null) return false;
        SetSkin(skin);
        return true;
    }

    /// <summary>Wears <paramref name="skin"/> (none: the default skin alone); see <see cref="SetSkin(string?)"/>.</summary>
    public void SetSkin(Skin? skin)
    {
        if (skin == Data.DefaultSkin) skin = null;
        if (skin == Skin) return;
        var old = Skin;
        Skin = skin;
        foreach (var s in _slots)
        {
            int i = s.Data.Index;
            if (s.Attachment != null) s.Attachment = GetAttachment(i, s.Attachment.Name);
            // A slot left empty only because the old skin had no part for it is dressed by the new one;
            // a slot the game emptied on purpose stays empty.
            else if (s.Data.AttachmentName is { } setup
                     && (old?.GetAttachment(i, setup) ?? Data.DefaultSkin.GetAttachment(i, setup)) == null)
                s.Attachment = GetAttachment(i, setup);
        }
    }

    public override string ToString() => Data.Name;
}
