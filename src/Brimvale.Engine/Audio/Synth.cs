namespace Brimvale.Engine.Audio;

/// <summary>
/// Renders a <see cref="SoundRecipe"/> to mono 16-bit PCM. Pure and deterministic: the same recipe and
/// sample rate give the same samples on every run, so sounds need no files and can be checked headless.
/// </summary>
public static class Synth
{
    /// <summary>Sample rate of every synthesised clip; plenty for short effects and half the memory of 44.1 kHz.</summary>
    public const int DefaultSampleRate = 22050;

    // Every layer fades out over its last few milliseconds so a cut-off never clicks.
    private const float EdgeFadeSeconds = 0.004f;

    // Headroom left when a loud mix has to be scaled down to avoid clipping.
    private const float PeakLimit = 0.98f;

    /// <summary>Number of samples a sound of <paramref name="duration"/> seconds takes (at least one).</summary>
    public static int SampleCountFor(float duration, int sampleRate) =>
        Math.Max(1, (int)MathF.Round(duration * sampleRate));

    /// <summary>
    /// Renders the recipe. A mix louder than full scale is scaled down as a whole rather than clipped.
    /// Throws a <see cref="ContentException"/> when the recipe is invalid.
    /// </summary>
    public static short[] Render(SoundRecipe recipe, int sampleRate = DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(recipe);
        if (sampleRate < 8000 || sampleRate > 96000) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        recipe.Validate("recipe", sampleRate);

        int count = SampleCountFor(recipe.Duration, sampleRate);
        var mix = new float[count];
        for (int i = 0; i < recipe.Layers.Count; i++)
            RenderLayer(recipe.Layers[i], LayerSeed(recipe.Seed, i), sampleRate, mix);

        float peak = 0f;
        for (int i = 0; i < count; i++)
        {
            mix[i] *= recipe.Gain;
            peak = MathF.Max(peak, MathF.Abs(mix[i]));
        }
        float scale = peak > PeakLimit ? PeakLimit / peak : 1f;

        var samples = new short[count];
        for (int i = 0; i < count; i++)
            samples[i] = (short)MathF.Round(Math.Clamp(mix[i] * scale, -1f, 1f) * short.MaxValue);
        return samples;
    }

    private static uint LayerSeed(int seed, int layer)
    {
        uint s = unchecked((uint)seed * 0x9E3779B1u + (uint)layer * 0x85EBCA6Bu + 0x27D4EB2Fu);
        return s == 0 ? 1u : s;
    }

    private static void RenderLayer(SynthLayer layer, uint noiseState, int sampleRate, float[] mix)
    {
        int start = Math.Min(mix.Length, (int)MathF.Round(layer.Start * sampleRate));
        int end = layer.Length > 0f
            ? Math.Min(mix.Length, start + SampleCountFor(layer.Length, sampleRate))
            : mix.Length;
        int length = end - start;
        if (length <= 0) return;

        float f0 = layer.Frequency;
        float f1 = layer.EndFrequency > 0f ? layer.EndFrequency : f0;
        // Pitch is heard on a log scale, so an exponential sweep sounds even.
        double logRatio = f0 > 0f && f1 > 0f ? Math.Log(f1 / (double)f0) : 0d;

        float dt = 1f / sampleRate;
        float attack = layer.Attack;
        float decay = layer.Decay;
        float edge = MathF.Min(EdgeFadeSeconds, length * dt * 0.5f);
        float layerSeconds = length * dt;
        float alpha = layer.LowPass > 0f ? 1f - MathF.Exp(-MathF.Tau * layer.LowPass * dt) : 1f;

        double phase = 0d;
        float filtered = 0f;
        for (int i = 0; i < length; i++)
        {
            float t = i * dt;
            float frac = length > 1 ? (float)i / (length - 1) : 0f;
            double freq = f0 * Math.Exp(logRatio * frac);

            float white = NextNoise(ref noiseState);
            float v = layer.Waveform == SynthWaveform.Noise
                ? white
                : Shape(layer.Waveform, (float)phase) * (1f - layer.Noise) + white * layer.Noise;
            phase += freq * dt;
            phase -= Math.Floor(phase);

            filtered += alpha * (v - filtered);

            float env = attack > 0f && t < attack ? t / attack : 1f;
            if (decay > 0f && t > attack) env *= MathF.Exp(-(t - attack) / decay);
            float remaining = layerSeconds - t;
            if (remaining < edge) env *= MathF.Max(0f, remaining / edge);

            mix[start + i] += filtered * env * layer.Gain;
        }
    }

    private static float Shape(SynthWaveform wave, float p) => wave switch
    {
        SynthWaveform.Sine => MathF.Sin(MathF.Tau * p),
        SynthWaveform.Square => p < 0.5f ? 1f : -1f,
        SynthWaveform.Triangle => 1f - 4f * MathF.Abs(p - 0.5f),
        SynthWaveform.Saw => 2f * p - 1f,
        _ => 0f,
    };

    // xorshift32: tiny, fast and the same everywhere, unlike System.Random's unspecified algorithm.
    private static float NextNoise(ref uint s)
    {
        s ^= s << 13;
        s ^= s >> 17;
        s ^= s << 5;
        return (s >> 8) / 8388607.5f - 1f;
    }
}
