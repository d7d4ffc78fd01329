namespace Brimvale.Engine.Audio;

/// <summary>A named set of group levels of an <see cref="AudioMixer"/>, blended in by <see cref="TransitionTo"/>.</summary>
public sealed class AudioMixerSnapshot
{
    private readonly float[] _levels;

    internal AudioMixerSnapshot(AudioMixer mixer, string name, float[] levels)
    {
        Mixer = mixer;
        Name = name;
        _levels = levels;
    }

    public AudioMixer Mixer { get; }
    public string Name { get; }

    /// <summary>This snapshot's level for <paramref name="group"/> (of the same mixer).</summary>
    public float GetVolume(AudioMixerGroup group)
    {
        if (group.Mixer != Mixer) throw new ArgumentException("The group belongs to another mixer", nameof(group));
        return _levels[group.Index];
    }

    internal float Level(int index) => _levels[index];

    /// <summary>
    /// Blends every group from its level now to this snapshot's level, linearly over <paramref name="seconds"/>
    /// of real (unscaled) time, so it runs on while the game is paused; 0 or less applies it at once.
    /// </summary>
    public void TransitionTo(float seconds) => Mixer.TransitionTo(this, seconds);

    public override string ToString() => Name;
}
