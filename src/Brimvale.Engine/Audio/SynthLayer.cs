namespace Brimvale.Engine.Audio;

/// <summary>
/// One voice of a <see cref="SoundRecipe"/>: a waveform swept from <see cref="Frequency"/> to
/// <see cref="EndFrequency"/>, mixed with noise, shaped by an attack and an exponential decay and an
/// optional low-pass filter. Layers add up.
/// </summary>
public sealed class SynthLayer
{
    public SynthWaveform Waveform { get; set; } = SynthWaveform.Sine;

    /// <summary>Frequency in Hz at the start of the layer.</summary>
    public float Frequency { get; set; } = 440f;

    /// <summary>Frequency in Hz at the end of the layer (an exponential sweep); 0 keeps <see cref="Frequency"/>.</summary>
    public float EndFrequency { get; set; }

    /// <summary>Share of white noise mixed into the waveform, 0 (none) to 1 (noise only).</summary>
    public float Noise { get; set; }

    /// <summary>Seconds from the start of the sound before this layer begins.</summary>
    public float Start { get; set; }

    /// <summary>Seconds the layer lasts; 0 lasts to the end of the sound.</summary>
    public float Length { get; set; }

    /// <summary>Seconds of the linear rise from silence to full level.</summary>
    public float Attack { get; set; } = 0.002f;

    /// <summary>Time constant in seconds of the exponential fall after the attack; 0 holds full level.</summary>
    public float Decay { get; set; }

    /// <summary>Cut-off in Hz of a one-pole low-pass filter on the layer; 0 leaves it unfiltered.</summary>
    public float LowPass { get; set; }

    /// <summary>Level of the layer, 0 to 1.</summary>
    public float Gain { get; set; } = 1f;
}
