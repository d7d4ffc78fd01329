/*
 * Checks the sounds and the mixer that ship with the game, not ones made up for a test. The sound
 * tests share one lazily loaded library and look for required names, variants that really differ,
 * and sensible loudness and length. The mixer test loads its own mixer and steps through its
 * snapshots, checking which groups can be heard.
 */
using Brimvale.Engine.Audio;

namespace Brimvale.Tests.Audio;

public sealed class AudioContentTests
{
    /// <summary>
    /// Loaded on first use and shared, because the test class is constructed anew for each case. If
    /// loading throws, Lazy keeps the exception and the later cases fail with it too.
    /// </summary>
    private static readonly Lazy<AudioClipLibrary> Library = new(AudioClipLibrary.LoadContent);

    [Theory]
    [InlineData("Spawn")] [InlineData("Death")] [InlineData("Pain")] [InlineData("ImpactGeneric")]
    [InlineData("ImpactStone")] [InlineData("ImpactFlesh")] [InlineData("StrikeGeneric")] [InlineData("StrikeShield")]
    [InlineData("BlockGeneric")] [InlineData("FootstepGiant")] [InlineData("FootstepBossGiant")] [InlineData("UnitSelected")]
    [InlineData("DrawBow")] [InlineData("ShootBow")] [InlineData("ImpactShield")] [InlineData("PickAxe")]
    [InlineData("CashGold")] [InlineData("GiantThump")] [InlineData("giant-earthquake")] [InlineData("giant-activates-earthquake")]
    [InlineData("giant-wind-up-earthquake")] [InlineData("SpawnMinion")] [InlineData("MoorwakeWalking")]
    [InlineData("StatueDestroy")] [InlineData("BarricadeDestroy")] [InlineData("quick-lightning")]
    [InlineData("build")] [InlineData("Defend")] [InlineData("Attack")] [InlineData("ManTheFort")]
    [InlineData("UnitBuild-Cancel")] [InlineData("open-spells")] [InlineData("close-spells")] [InlineData("Error")]
    public void Every_sound_the_battle_asks_for_by_name_is_in_the_shipped_library(string sound)
    {
        Assert.True(Library.Value.Contains(sound), $"no clip for \"{sound}\"");
    }

    [Theory]
    [InlineData("ImpactFlesh")] [InlineData("ImpactGeneric")] [InlineData("ImpactStone")] [InlineData("ImpactShield")]
    public void The_common_impacts_have_several_distinct_variants(string sound)
    {
        var variants = Library.Value.GetVariants(sound);
        Assert.True(variants.Count >= 3);
        // Compares each pair once, so three variants give (0,1), (0,2) and (1,2). The samples are
        // compared by content, which catches one sound stored under two names.
        for (int i = 0; i < variants.Count; i++)
            for (int j = i + 1; j < variants.Count; j++)
                Assert.False(variants[i].GetSamples().AsSpan().SequenceEqual(variants[j].GetSamples()),
                    $"{variants[i].Name} sounds the same as {variants[j].Name}");
    }

    [Fact]
    public void Every_shipped_sound_renders_audibly_without_hitting_full_scale()
    {
        foreach (var clip in Library.Value.Clips)
        {
            var s = clip.GetSamples();
            // Widened to int first, because Math.Abs throws for a short of -32768. As an int that
            // sample gives 32768 and fails the full-scale check below.
            int peak = s.Max(v => Math.Abs((int)v));
            // Root mean square as a share of full scale. It catches a clip that has one loud
            // click, enough for the peak check, but is otherwise almost silent.
            double rms = Math.Sqrt(s.Average(v => (double)v * v)) / short.MaxValue;
            Assert.True(peak < short.MaxValue, $"{clip.Name} clips");
            Assert.True(peak > 0.2 * short.MaxValue, $"{clip.Name} peaks at only {peak}");
            Assert.True(rms > 0.02, $"{clip.Name} is nearly silent (rms {rms:F3})");
            Assert.InRange(clip.Duration, 0.05f, 3f);
        }
    }

    [Fact]
    public void The_shipped_mixer_has_the_games_groups_and_snapshots_and_mutes_as_they_are_named()
    {
        // The clock stands still at 0, so the snapshots below must take effect through a
        // transition of zero seconds.
        var mixer = AudioMixer.LoadContent(() => 0f);
        foreach (var g in new[] { "UI", "DEFAULT", "DUCK1", "DUCK2", "DUCK3" })
            Assert.NotNull(mixer.FindGroup(g));

        var music = mixer.FindGroup("Music")!;
        (string Name, bool Music, bool Effects)[] snapshots =
            [("MusicWithEffects", true, true), ("MusicWithNoEffects", true, false), ("EffectsWithNoMusic", false, true), ("NoMusicNoEffects", false, false)];
        // Runs the snapshots one after another on the same mixer, so each must also bring back
        // what the one before it muted. EffectiveVolume is read because a group can be silenced
        // through a parent.
        foreach (var (name, hasMusic, hasEffects) in snapshots)
        {
            mixer.FindSnapshot(name)!.TransitionTo(0f);
            Assert.Equal(hasMusic, music.EffectiveVolume > 0f);
            foreach (var g in new[] { "UI", "DEFAULT", "DUCK1", "DUCK2", "DUCK3" })
                Assert.Equal(hasEffects, mixer.FindGroup(g)!.EffectiveVolume > 0f);
        }
    }
}
