namespace Brimvale.Engine.Audio;

/// <summary>
/// An output group of an <see cref="AudioMixer"/>. Its level follows the mixer's snapshots; what a source
/// on it is heard at is multiplied by the levels of the group and of every group above it.
/// </summary>
public sealed class AudioMixerGroup
{
    internal AudioMixerGroup(AudioMixer mixer, int index, string name, AudioMixerGroup? parent, float defaultVolume)
    {
        Mixer = mixer;
        Index = index;
        Name = name;
        Parent = parent;
        DefaultVolume = defaultVolume;
    }

    public AudioMixer Mixer { get; }
    public string Name { get; }

    /// <summary>The group this one feeds into; none for a top group.</summary>
    public AudioMixerGroup? Parent { get; }

    /// <summary>Level used by snapshots that do not name this group.</summary>
    public float DefaultVolume { get; }

    internal int Index { get; }

    /// <summary>This group's own level now, part-way through any snapshot transition (0 to 1).</summary>
    public float Volume => Mixer.LevelOf(Index);

    /// <summary>The level a source on this group is multiplied by: this group's level times all its parents'.</summary>
    public float EffectiveVolume
    {
        get
        {
            float v = 1f;
            for (var g = this; g != null; g = g.Parent) v *= g.Volume;
            return v;
        }
    }

    public override string ToString() => Name;
}
