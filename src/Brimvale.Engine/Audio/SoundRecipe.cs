namespace Brimvale.Engine.Audio;

/// <summary>
/// How to make one named sound in code: its length, level, noise seed and the layers that are summed.
/// The same recipe always renders the same samples.
/// </summary>
public sealed class SoundRecipe
{
    /// <summary>Clip name; a suffix after the last underscore marks a variant ("ImpactFlesh_2").</summary>
    public string Name { get; set; } = "";

    /// <summary>Length of the sound in seconds.</summary>
    public float Duration { get; set; }

    /// <summary>Level applied to the sum of the layers.</summary>
    public float Gain { get; set; } = 1f;

    /// <summary>Seed of the noise generator, so variants of one sound can differ in texture.</summary>
    public int Seed { get; set; } = 1;

    public List<SynthLayer> Layers { get; set; } = [];

    /// <summary>Longest sound a recipe may describe, in seconds.</summary>
    public const float MaxDuration = 10f;

    /// <summary>
    /// Checks the recipe against what <see cref="Synth"/> can render; throws a <see cref="ContentException"/>
    /// naming <paramref name="source"/> and the offending field.
    /// </summary>
    public void Validate(string source, int sampleRate)
    {
        string where = $"{source}: sound \"{Name}\"";
        if (string.IsNullOrWhiteSpace(Name)) throw new ContentException($"{source}: a sound has no name");
        if (!(Duration > 0f) || Duration > MaxDuration)
            throw new ContentException($"{where}: duration must be above 0 and at most {MaxDuration} s (is {Duration})");
        if (!(Gain >= 0f) || Gain > 4f) throw new ContentException($"{where}: gain must be between 0 and 4 (is {Gain})");
        if (Layers is null || Layers.Count == 0) throw new ContentException($"{where}: needs at least one layer");
        float nyquist = sampleRate / 2f;
        for (int i = 0; i < Layers.Count; i++)
        {
            var l = Layers[i] ?? throw new ContentException($"{where}: layers[{i}] is empty");
            string lw = $"{where}: layers[{i}]";
            if (l.Waveform != SynthWaveform.Noise && !(l.Frequency > 0f && l.Frequency < nyquist))
                throw new ContentException($"{lw}.frequency must be above 0 and below {nyquist} Hz (is {l.Frequency})");
            if (!(l.EndFrequency >= 0f && l.EndFrequency < nyquist))
                throw new ContentException($"{lw}.endFrequency must be 0 or below {nyquist} Hz (is {l.EndFrequency})");
            if (!(l.Noise >= 0f && l.Noise <= 1f)) throw new ContentException($"{lw}.noise must be between 0 and 1 (is {l.Noise})");
            if (!(l.Start >= 0f) || l.Start >= Duration) throw new ContentException($"{lw}.start must lie inside the sound (is {l.Start})");
            if (!(l.Length >= 0f)) throw new ContentException($"{lw}.length must not be negative (is {l.Length})");
            if (!(l.Attack >= 0f)) throw new ContentException($"{lw}.attack must not be negative (is {l.Attack})");
            if (!(l.Decay >= 0f)) throw new ContentException($"{lw}.decay must not be negative (is {l.Decay})");
            if (!(l.LowPass >= 0f)) throw new ContentException($"{lw}.lowPass must not be negative (is {l.LowPass})");
            if (!(l.Gain >= 0f) || l.Gain > 4f) throw new ContentException($"{lw}.gain must be between 0 and 4 (is {l.Gain})");
        }
    }
}
