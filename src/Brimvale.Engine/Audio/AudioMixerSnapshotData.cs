namespace Brimvale.Engine.Audio;

/// <summary>One snapshot as written in the mixer file: the linear level of each group it sets.</summary>
public sealed class AudioMixerSnapshotData
{
    public string Name { get; set; } = "";

    /// <summary>Group name to linear level (0 to 1); groups left out keep their own volume.</summary>
    public Dictionary<string, float> Volumes { get; set; } = [];
}
