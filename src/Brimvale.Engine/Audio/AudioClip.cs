namespace Brimvale.Engine.Audio;

/// <summary>
/// A named piece of mono 16-bit sound: either samples given directly or a <see cref="SoundRecipe"/>
/// that is rendered by <see cref="Synth"/> on first use and then kept.
/// </summary>
public sealed class AudioClip
{
    private short[]? _samples;

    /// <summary>A clip synthesised from <paramref name="recipe"/>; it is validated now and rendered when first needed.</summary>
    public AudioClip(SoundRecipe recipe, int sampleRate = Synth.DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(recipe);
        recipe.Validate("clip", sampleRate);
        Recipe = recipe;
        Name = recipe.Name;
        SampleRate = sampleRate;
        SampleCount = Synth.SampleCountFor(recipe.Duration, sampleRate);
    }

    /// <summary>A clip over samples made elsewhere; the array is kept, not copied.</summary>
    public AudioClip(string name, short[] samples, int sampleRate = Synth.DefaultSampleRate)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (samples.Length == 0) throw new ArgumentException("A clip needs at least one sample", nameof(samples));
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Name = name;
        _samples = samples;
        SampleRate = sampleRate;
        SampleCount = samples.Length;
    }

    /// <summary>The clip's own name, variant suffix included ("ImpactFlesh_2").</summary>
    public string Name { get; }

    /// <summary>The recipe this clip is synthesised from; none for a clip made from samples.</summary>
    public SoundRecipe? Recipe { get; }

    public int SampleRate { get; }

    /// <summary>Number of mono samples.</summary>
    public int SampleCount { get; }

    /// <summary>Length in seconds.</summary>
    public float Duration => (float)SampleCount / SampleRate;

    /// <summary>Whether the samples exist yet (a recipe clip renders on first <see cref="GetSamples"/>).</summary>
    public bool IsRendered => _samples != null;

    /// <summary>The mono 16-bit samples; renders a recipe clip the first time. The array must not be changed.</summary>
    public short[] GetSamples() => _samples ??= Synth.Render(Recipe!, SampleRate);

    public override string ToString() => Name;
}
