namespace Brimvale.Engine.Audio;

/// <summary>The file form of the audio mixer (content/Audio/mixer.json).</summary>
public sealed class AudioMixerData
{
    /// <summary>Groups, each parent listed before its children.</summary>
    public List<AudioMixerGroupData> Groups { get; set; } = [];

    public List<AudioMixerSnapshotData> Snapshots { get; set; } = [];

    /// <summary>Snapshot in force when the mixer is made; none starts every group at its own volume.</summary>
    public string? StartSnapshot { get; set; }
}
