namespace Brimvale.Engine.Audio;

/// <summary>The file form of the synthesised sounds (content/Audio/sounds.json): recipes in load order.</summary>
public sealed class SoundBank
{
    /// <summary>Sample rate every recipe of the file renders at.</summary>
    public int SampleRate { get; set; } = Synth.DefaultSampleRate;

    public List<SoundRecipe> Sounds { get; set; } = [];
}
