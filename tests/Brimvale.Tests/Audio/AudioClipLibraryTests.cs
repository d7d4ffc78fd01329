/*
 * Checks how clips are grouped into sounds by name, how a random variant is picked, and how a
 * faulty sound file is reported. With builds a library in a given load order from clips whose
 * samples do not matter. The Runtime made for each test seeds the shared random generator with 7,
 * so tests can predict its numbers with their own RandomGenerator(7).
 */
using Brimvale.Engine;
using Brimvale.Engine.Audio;
using Brimvale.Tests.Storage;

namespace Brimvale.Tests.Audio;

public sealed class AudioClipLibraryTests : IDisposable
{
    private readonly Runtime _rt = new(seed: 7);
    public void Dispose() => _rt.Dispose();

    private static AudioClip Clip(string name) => new(name, [1, 2, 3]);

    private static AudioClipLibrary With(params string[] names)
    {
        var lib = new AudioClipLibrary();
        foreach (var n in names) lib.Add(Clip(n));
        return lib;
    }

    [Theory]
    [InlineData("ImpactFlesh_2", "ImpactFlesh")]
    [InlineData("ImpactFlesh", "ImpactFlesh")]
    [InlineData("Get_a_Star", "Get_a")]
    [InlineData("UnitBuild-Cancel", "UnitBuild-Cancel")]
    public void A_clip_counts_as_a_variant_of_its_name_cut_before_the_last_underscore(string clip, string sound)
    {
        Assert.Equal(sound, AudioClipLibrary.SoundNameOf(clip));
    }

    [Fact]
    public void A_bare_name_and_two_suffixed_names_are_three_variants_in_load_order()
    {
        // The sound name is the key for variants and the full clip name is the key for GetClip.
        // "Pain_2" therefore finds a clip but has no variants of its own.
        var lib = With("Pain_1", "Pain", "Pain_2", "Death");

        Assert.Equal(["Pain_1", "Pain", "Pain_2"], lib.GetVariants("Pain").Select(c => c.Name));
        Assert.Same(lib.GetClip("Pain_2"), lib.GetVariants("Pain")[2]);
        Assert.Empty(lib.GetVariants("Pain_2"));
    }

    [Fact]
    public void Random_picks_reach_every_variant_about_equally_and_repeat_under_the_same_seed()
    {
        var lib = With("Hit_1", "Hit_2", "Hit_3");
        var counts = new Dictionary<string, int>();
        var sequence = new List<string>();
        for (int i = 0; i < 3000; i++)
        {
            var name = lib.PickRandom("Hit")!.Name;
            counts[name] = counts.GetValueOrDefault(name) + 1;
            if (i < 50) sequence.Add(name);
        }
        Assert.Equal(3, counts.Count);
        // An even split is 1000 each, and chance alone strays by about 26, so 100 either way is
        // wide. The fixed seed makes the counts the same on each run.
        Assert.All(counts.Values, n => Assert.InRange(n, 900, 1100));

        // Puts the generator back to the state the Runtime started it in, so the first 50 picks
        // must come again.
        Brimvale.Engine.Random.InitState(7);
        Assert.Equal(sequence, Enumerable.Range(0, 50).Select(_ => lib.PickRandom("Hit")!.Name));
    }

    [Fact]
    public void An_unknown_name_picks_nothing_and_leaves_the_random_sequence_alone()
    {
        var lib = With("Hit_1");
        // Comes from a separate generator, so working it out does not advance the shared one. A
        // draw by the failed pick would make the next shared value the second number.
        var expected = new RandomGenerator(7).Value();

        Assert.Null(lib.PickRandom("Miss"));
        Assert.Equal(expected, Brimvale.Engine.Random.Value);
    }

    [Fact]
    public void A_single_variant_still_draws_one_number_so_content_does_not_shift_the_battles_randomness()
    {
        var lib = With("Solo");
        var gen = new RandomGenerator(7);
        // Discards the number the pick should use up; the second is what the shared generator must
        // give next.
        gen.Value();
        var expected = gen.Value();

        Assert.Equal("Solo", lib.PickRandom("Solo")!.Name);
        Assert.Equal(expected, Brimvale.Engine.Random.Value);
    }

    [Theory]
    [InlineData("""{ "sounds": [ { "name": "A", "duration": 0.1, "layers": [ {} ] }, { "name": "A", "duration": 0.1, "layers": [ {} ] } ] }""", "repeats")]
    [InlineData("""{ "sounds": [ { "name": "A", "duration": 0.1, "layers": [ { "frequncy": 300 } ] } ] }""", "frequncy")]
    [InlineData("""{ "sounds": [ { "name": "A", "duration": 0.1, "layers": [ { "waveform": "organ" } ] } ] }""", "waveform")]
    [InlineData("""{ "sounds": [ { "name": "A", "duration": -1, "layers": [ {} ] } ] }""", "duration")]
    public void A_bad_sound_file_fails_at_load_naming_the_file_and_the_fault(string json, string named)
    {
        using var folder = new TempFolder();
        var path = folder.File("sounds.json");
        File.WriteAllText(path, json);

        // The message must hold both the path and the fault. The misspelt "frequncy" row shows
        // that an unknown property is an error and is not silently ignored.
        var e = Assert.Throws<ContentException>(() => AudioClipLibrary.Load(path));
        Assert.Contains(path, e.Message);
        Assert.Contains(named, e.Message);
    }
}
