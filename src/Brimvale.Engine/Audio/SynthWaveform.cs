namespace Brimvale.Engine.Audio;

/// <summary>The basic shape a synth layer repeats at its frequency.</summary>
public enum SynthWaveform
{
    Sine,
    Square,
    Triangle,
    Saw,
    /// <summary>White noise; the layer's frequency is ignored.</summary>
    Noise,
}
