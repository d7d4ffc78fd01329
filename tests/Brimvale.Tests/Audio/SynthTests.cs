/*
 * Renders small recipes to samples and judges the sound by numbers: array equality, zero crossings
 * for pitch, peaks for loudness and stretches of zeros for silence. The last two tests check that
 * bad recipes fail with a ContentException.
 */
using Brimvale.Engine;
using Brimvale.Engine.Audio;

namespace Brimvale.Tests.Audio;

public sealed class SynthTests
{
    /// <summary>
    /// Calling this with no layers gives an empty list, which the last test relies on.
    /// </summary>
    private static SoundRecipe Recipe(float duration, params SynthLayer[] layers) =>
        new() { Name = "Test", Duration = duration, Layers = [.. layers] };

    /// <summary>
    /// Zero counts as positive, so a wave passing exactly through it is counted once: -5, 0, 5
    /// gives one crossing, not two.
    /// </summary>
    private static int ZeroCrossings(ReadOnlySpan<short> s)
    {
        int n = 0;
        for (int i = 1; i < s.Length; i++)
            if ((s[i - 1] < 0) != (s[i] < 0)) n++;
        return n;
    }

    [Fact]
    public void The_same_recipe_renders_the_same_samples_and_another_seed_changes_the_noise()
    {
        var recipe = Recipe(0.2f, new SynthLayer { Waveform = SynthWaveform.Noise, LowPass = 2000, Decay = 0.05f },
            new SynthLayer { Frequency = 150, EndFrequency = 60, Decay = 0.07f });

        var a = Synth.Render(recipe);
        var b = Synth.Render(recipe);
        // The same recipe object is changed, which is fine because a and b are already rendered.
        recipe.Seed = 2;
        var c = Synth.Render(recipe);

        Assert.Equal(Synth.SampleCountFor(0.2f, Synth.DefaultSampleRate), a.Length);
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
    }

    [Fact]
    public void A_sine_crosses_zero_twice_per_cycle_and_an_upward_sweep_speeds_up()
    {
        var steady = Synth.Render(Recipe(1f, new SynthLayer { Frequency = 441 }));
        // 441 cycles in one second make 882 crossings; the margin of 3 allows for the ends of the
        // sound.
        Assert.InRange(ZeroCrossings(steady), 2 * 441 - 3, 2 * 441 + 3);

        var sweep = Synth.Render(Recipe(1f, new SynthLayer { Frequency = 200, EndFrequency = 800 }));
        int half = sweep.Length / 2;
        int first = ZeroCrossings(sweep.AsSpan(0, half));
        int second = ZeroCrossings(sweep.AsSpan(half));
        // An exponential sweep from 200 to 800 Hz passes 400 Hz at the midpoint: about 144 then 289 cycles.
        Assert.InRange(first, 270, 310);
        // Two crossings per cycle: about 577 here against 289 in the first half.
        Assert.InRange(second, 555, 600);
    }

    [Fact]
    public void A_mix_louder_than_full_scale_is_scaled_down_whole_instead_of_clipping_or_wrapping()
    {
        // Two equal layers of gain 4 under a recipe gain of 4 ask for far more than 16 bits can
        // hold.
        var loud = Recipe(0.1f,
            new SynthLayer { Waveform = SynthWaveform.Square, Frequency = 100, Gain = 4 },
            new SynthLayer { Waveform = SynthWaveform.Square, Frequency = 100, Gain = 4 });
        loud.Gain = 4;

        var s = Synth.Render(loud);

        // The cast to int matters: Math.Abs on a short throws for -32768.
        int peak = s.Max(v => Math.Abs((int)v));
        Assert.InRange(peak, 31000, 32200);
        // A square wave keeps its sign for half a cycle; wrap-around would flip it inside the plateau.
        Assert.True(s[60] > 30000 && s[100] > 30000);
    }

    [Fact]
    public void A_layer_is_silent_before_its_start_and_fades_to_nothing_at_its_end()
    {
        var s = Synth.Render(Recipe(0.3f, new SynthLayer { Waveform = SynthWaveform.Square, Frequency = 300, Start = 0.1f, Length = 0.1f }));
        int start = Synth.SampleCountFor(0.1f, Synth.DefaultSampleRate);
        int end = start + Synth.SampleCountFor(0.1f, Synth.DefaultSampleRate);

        Assert.All(s[..start], v => Assert.Equal(0, v));
        Assert.Contains(s[start..end], v => Math.Abs((int)v) > 20000);
        Assert.All(s[end..], v => Assert.Equal(0, v));
        // The last sample of the layer must be near zero although the square wave reached over
        // 20000, which shows a fade rather than a cut.
        Assert.InRange(Math.Abs((int)s[end - 1]), 0, 2000);
    }

    /// <summary>
    /// Each row breaks one field and the message must name it. In the last row the layer starts at
    /// 1 second in a sound that is 1 second long, so it could never be heard.
    /// </summary>
    [Theory]
    [InlineData("duration", 0f, 440f, 0f, 0f)]
    [InlineData("duration", 11f, 440f, 0f, 0f)]
    [InlineData("frequency", 1f, 20000f, 0f, 0f)]
    [InlineData("frequency", 1f, 0f, 0f, 0f)]
    [InlineData("noise", 1f, 440f, 1.5f, 0f)]
    [InlineData("start", 1f, 440f, 0f, 1f)]
    public void An_unplayable_recipe_is_refused_with_the_field_named(string field, float duration, float frequency, float noise, float start)
    {
        var recipe = Recipe(duration, new SynthLayer { Frequency = frequency, Noise = noise, Start = start });

        var e = Assert.Throws<ContentException>(() => Synth.Render(recipe));
        Assert.Contains(field, e.Message);
    }

    [Fact]
    public void A_recipe_without_layers_is_refused()
    {
        // Here the refusal has to come from constructing the clip; Synth.Render is not called
        // directly.
        Assert.Throws<ContentException>(() => new AudioClip(Recipe(1f)));
    }
}
