namespace Brimvale.Engine.Audio;

/// <summary>One mixer group as written in the mixer file.</summary>
public sealed class AudioMixerGroupData
{
    public string Name { get; set; } = "";

    /// <summary>Name of the group this one feeds into; none for a top group.</summary>
    public string? Parent { get; set; }

    /// <summary>Linear level, 0 to 1, used by snapshots that do not name this group.</summary>
    public float Volume { get; set; } = 1f;
}
