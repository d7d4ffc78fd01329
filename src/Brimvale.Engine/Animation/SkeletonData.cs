namespace Brimvale.Engine.Animation;

/// <summary>
/// A rig as loaded from content: bones, slots, skins, its animation clips and the mixing defaults.
/// Shared by every skeleton made from it; read-only once loading has finished.
/// </summary>
public sealed class SkeletonData
{
    /// <summary>Name of the skin that every rig has and that lookups fall back to.</summary>
    public const string DefaultSkinName = "default";

    private readonly List<BoneData> _bones = new();
    private readonly List<SlotData> _slots = new();
    private readonly List<Skin> _skins = new();
    private readonly List<AnimationClip> _animations = new();
    private readonly List<(string From, string To, float Duration)> _mixes = new();
    private readonly Dictionary<string, int> _boneIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _slotIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimationClip> _animationByName = new(StringComparer.Ordinal);

    internal SkeletonData(string name, string source)
    {
        Name = name;
        Source = source;
        DefaultSkin = new Skin(DefaultSkinName);
        _skins.Add(DefaultSkin);
    }

    public string Name { get; }
    /// <summary>Where the rig came from (a file path, or a name given by the caller), for messages.</summary>
    public string Source { get; }
    public IReadOnlyList<BoneData> Bones => _bones;
    public IReadOnlyList<SlotData> Slots => _slots;
    public IReadOnlyList<Skin> Skins => _skins;
    public Skin DefaultSkin { get; }
    public IReadOnlyList<AnimationClip> Animations => _animations;
    /// <summary>Mix duration in seconds between two animations that have no mix of their own.</summary>
    public float DefaultMix { get; internal set; }
    /// <summary>The rig's own per-pair mixes, as authored.</summary>
    public IReadOnlyList<(string From, string To, float Duration)> Mixes => _mixes;

    private BoneSetup[]? _setups;

    /// <summary>The bones' rest poses and parents in bone order, as posing reads them; made with the rig's first skeleton.</summary>
    internal BoneSetup[] SetupArray
    {
        get
        {
            // bones are added only while loading, before any skeleton is made
            if (_setups == null || _setups.Length != _bones.Count)
            {
                var setups = new BoneSetup[_bones.Count];
                for (int i = 0; i < setups.Length; i++) setups[i] = new BoneSetup(_bones[i]);
                _setups = setups;
            }
            return _setups;
        }
    }

    /// <summary>The array <see cref="SetupArray"/> made, which posing reads once a skeleton of the rig exists.</summary>
    internal BoneSetup[] Setups => _setups!;

    public BoneData? FindBone(string name) => _boneIndex.TryGetValue(name, out var i) ? _bones[i] : null;
    /// <summary>Index of the named bone, or -1.</summary>
    public int FindBoneIndex(string name) => _boneIndex.TryGetValue(name, out var i) ? i : -1;
    public SlotData? FindSlot(string name) => _slotIndex.TryGetValue(name, out var i) ? _slots[i] : null;
    /// <summary>Index of the named slot, or -1.</summary>
    public int FindSlotIndex(string name) => _slotIndex.TryGetValue(name, out var i) ? i : -1;

    public Skin? FindSkin(string name)
    {
        foreach (var s in _skins)
            if (s.Name == name) return s;
        return null;
    }

    /// <summary>The clip of that name, or none.</summary>
    public AnimationClip? FindAnimation(string name) =>
        _animationByName.TryGetValue(name, out var a) ? a : null;

    internal BoneData AddBone(string name, BoneData? parent, float length, float x, float y, float rotation, float scaleX, float scaleY)
    {
        var b = new BoneData(_bones.Count, name, parent, length, x, y, rotation, scaleX, scaleY);
        _bones.Add(b);
        _boneIndex.Add(name, b.Index);
        return b;
    }

    internal SlotData AddSlot(string name, BoneData bone, string? attachment)
    {
        var s = new SlotData(_slots.Count, name, bone, attachment);
        _slots.Add(s);
        _slotIndex.Add(name, s.Index);
        return s;
    }

    internal Skin AddSkin(string name)
    {
        var s = new Skin(name);
        _skins.Add(s);
        return s;
    }

    internal bool AddAnimation(AnimationClip clip)
    {
        if (!_animationByName.TryAdd(clip.Name, clip)) return false;
        _animations.Add(clip);
        return true;
    }

    internal void AddMix(string from, string to, float duration) => _mixes.Add((from, to, duration));

    public override string ToString() => Name;
}
