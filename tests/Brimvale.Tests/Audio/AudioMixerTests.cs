/*
 * Checks how mixer snapshots blend group volumes over time, how a group's level combines with its
 * parents', and how bad data is refused. Mixer builds a four-group tree whose clock reads _now, so
 * most tests move time by assigning that field and then reading volumes, with no tick needed. One
 * test swaps in the audio system's own clock to show that a paused game does not hold a blend.
 */
using Brimvale.Engine;
using Brimvale.Engine.Audio;

namespace Brimvale.Tests.Audio;

public sealed class AudioMixerTests
{
    /// <summary>
    /// Seconds on the mixer's clock. It starts at 0 in each test, because the class is constructed
    /// anew for each.
    /// </summary>
    private float _now;

    private AudioMixer Mixer() => new(new AudioMixerData
    {
        Groups =
        [
            new() { Name = "Master" },
            new() { Name = "Music", Parent = "Master" },
            new() { Name = "Effects", Parent = "Master" },
            new() { Name = "DEFAULT", Parent = "Effects", Volume = 0.5f },
        ],
        StartSnapshot = "Loud",
        Snapshots =
        [
            new() { Name = "Loud", Volumes = new() { ["Music"] = 1f, ["Effects"] = 1f } },
            new() { Name = "Quiet", Volumes = new() { ["Music"] = 0f, ["Effects"] = 0.2f, ["DEFAULT"] = 1f } },
        ],
    }, "test", () => _now);

    [Fact]
    public void A_snapshot_blends_linearly_over_its_time_and_then_holds()
    {
        var m = Mixer();
        var music = m.FindGroup("Music")!;
        var effects = m.FindGroup("Effects")!;
        // Loud does not list DEFAULT, so the group keeps its own 0.5. Quiet does list it, so it
        // blends from 0.5 to 1 and stands at 0.75 halfway.
        Assert.Equal(0.5f, m.FindGroup("DEFAULT")!.Volume);

        m.FindSnapshot("Quiet")!.TransitionTo(0.5f);
        Assert.Equal(1f, music.Volume);
        _now = 0.25f;
        Assert.Equal(0.5f, music.Volume, 4);
        // Halfway from 1 to 0.2 is 0.6.
        Assert.Equal(0.6f, effects.Volume, 4);
        Assert.Equal(0.75f, m.FindGroup("DEFAULT")!.Volume, 4);
        Assert.True(m.IsTransitioning);
        _now = 3f;
        Assert.Equal(0f, music.Volume);
        Assert.Equal(0.2f, effects.Volume);
        Assert.False(m.IsTransitioning);
        Assert.Equal("Quiet", m.CurrentSnapshot!.Name);
    }

    [Fact]
    public void A_new_transition_starts_from_the_levels_heard_mid_blend_so_nothing_jumps()
    {
        var m = Mixer();
        var music = m.FindGroup("Music")!;
        m.FindSnapshot("Quiet")!.TransitionTo(1f);
        _now = 0.75f;
        Assert.Equal(0.25f, music.Volume, 4);

        m.FindSnapshot("Loud")!.TransitionTo(1f);
        Assert.Equal(0.25f, music.Volume, 4);
        // Halfway through the second blend, which began at 0.25: 0.25 + 0.75 × 0.5 = 0.625.
        // Starting from Quiet's target of 0 would give 0.5.
        _now = 1.25f;
        Assert.Equal(0.625f, music.Volume, 4);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_transition_of_no_time_applies_at_once(float seconds)
    {
        var m = Mixer();
        m.FindSnapshot("Quiet")!.TransitionTo(seconds);
        // The clock has not moved since the call, so the target must already hold.
        Assert.Equal(0f, m.FindGroup("Music")!.Volume);
    }

    [Fact]
    public void A_group_is_heard_at_its_level_times_every_parent_level()
    {
        var m = Mixer();
        m.FindSnapshot("Quiet")!.TransitionTo(0f);
        // DEFAULT stands at 1 in Quiet and its parent Effects at 0.2, which gives 0.2 with Master
        // at full.
        Assert.Equal(0.2f, m.FindGroup("DEFAULT")!.EffectiveVolume, 4);
    }

    [Fact]
    public void Snapshots_blend_on_real_time_while_the_game_is_paused()
    {
        using var rt = new Runtime(seed: 1);
        var m = Mixer();
        // Set before the transition begins, so its start and its later readings come from the same
        // clock.
        m.Clock = AudioSystem.DefaultClock;
        Time.TimeScale = 0f;

        m.FindSnapshot("Quiet")!.TransitionTo(0.5f);
        rt.Tick(0.25f);
        Assert.Equal(0.5f, m.FindGroup("Music")!.Volume, 3);
        rt.Tick(0.25f);
        Assert.Equal(0f, m.FindGroup("Music")!.Volume);
    }

    [Fact]
    public void Unknown_groups_and_snapshots_are_none()
    {
        var m = Mixer();
        Assert.Null(m.FindGroup("DUCK9"));
        Assert.Null(m.FindSnapshot("Silence"));
    }

    [Theory]
    [InlineData("Nope", "Master", 1f, "unknown group")]
    [InlineData("Music", "Later", 1f, "parent")]
    [InlineData("Music", "Master", 1.5f, "between 0 and 1")]
    public void Bad_mixer_data_fails_at_load(string snapshotGroup, string parent, float level, string message)
    {
        // Each row breaks one thing and keeps the rest valid: a snapshot naming a group that does
        // not exist, a parent that is not defined, or a level above 1. The name given to the
        // constructor must appear in the error.
        var data = new AudioMixerData
        {
            Groups = [new() { Name = "Master" }, new() { Name = "Music", Parent = parent }, new() { Name = "Effects", Parent = "Master" }],
            Snapshots = [new() { Name = "S", Volumes = new() { [snapshotGroup] = level } }],
        };
        var e = Assert.Throws<ContentException>(() => new AudioMixer(data, "mixer.json", () => 0f));
        Assert.Contains(message, e.Message);
        Assert.Contains("mixer.json", e.Message);
    }
}
