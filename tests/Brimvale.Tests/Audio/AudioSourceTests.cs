/*
 * Checks how an AudioSource starts, times, loops, pauses and stops a clip, and what volume and pan
 * it sends out. A Runtime supplies the frames, and a RecordingBackend takes the place of real
 * output and keeps the voices and one-shots it was given. Tests place a source and sometimes a
 * listener, call Play, move time on with Run, then compare the source's state with what the
 * backend recorded. The clip lasts one second, so elapsed time maps directly to position.
 */
using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.Audio;

namespace Brimvale.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    private readonly Runtime _rt = new(seed: 1);
    private readonly RecordingBackend _backend = new();
    private readonly AudioClip _clip = new("Tone", new short[Synth.DefaultSampleRate]); // exactly 1 s

    /// <summary>
    /// Field initialisers run before this body, so the Runtime already exists when
    /// AudioSystem.Current is used.
    /// </summary>
    public AudioSourceTests() => AudioSystem.Current.Backend = _backend;

    public void Dispose() => _rt.Dispose();

    private AudioSource Source(Vector3 position = default)
    {
        var go = new GameObject("speaker");
        go.Transform.Position = position;
        var s = go.AddComponent<AudioSource>();
        s.Clip = _clip;
        return s;
    }

    private void Listener(Vector3 position)
    {
        var go = new GameObject("camera");
        go.Transform.Position = position;
        go.AddComponent<AudioListener>();
    }

    private void Run(float seconds, float step = 0.1f)
    {
        // The small slack stops rounding in the summed steps from adding a tick. Ticks are whole
        // steps, so Run(0.25f) runs three of 0.1 s.
        for (float t = 0; t < seconds - 1e-4f; t += step) _rt.Tick(step);
    }

    [Fact]
    public void A_started_clip_plays_for_its_length_on_real_time_even_while_the_game_is_paused()
    {
        var s = Source();
        Time.TimeScale = 0f;
        s.Play();

        Run(0.9f);
        Assert.True(s.IsPlaying);
        Assert.Equal(0.9f, s.PlaybackPosition, 2);
        Run(0.2f);
        Assert.False(s.IsPlaying);
        // One voice shows that the clip was started once and not begun again at its end.
        Assert.Single(_backend.Voices);
    }

    [Fact]
    public void Without_a_voice_a_started_clip_is_stopped_in_the_frame_it_runs_out_whatever_was_done_with_it_meanwhile()
    {
        // This backend gives no real voice to follow, so the source must find the end of the clip
        // by its own count of time.
        AudioSystem.Current.Backend = NullAudioBackend.Instance;
        var s = Source();
        // a stopped source's position is 0; one still playing past its end would give the clip's length
        var cases = new (string What, Action During, float Left)[]
        {
            ("left alone", () => { }, 0.5f),
            ("started again", () => s.Play(), 1f),
            ("paused a while, then let go on", () => { s.Pause(); Run(0.7f); s.UnPause(); }, 0.5f),
            ("switched to looping", () => s.Loop = true, -1f),
        };
        // Each case plays half of the one-second clip and then interferes. The left value is the
        // time still to run: 0.5 s if left alone, a full second after a restart, and again 0.5 s
        // after a pause, whose 0.7 s must not count. A negative value marks the looping case,
        // which has no end.
        foreach (var (what, during, left) in cases)
        {
            s.Play();
            Run(0.5f);
            during();
            if (left < 0f)
            {
                Run(1.2f);
                Assert.True(s.IsPlaying, what);
                // 0.5 s + 1.2 s = 1.7 s, which is 0.7 s into the second round.
                Assert.Equal(0.7f, s.PlaybackPosition, 2);
                s.Loop = false;
                s.Stop();
                continue;
            }
            // Stops 0.1 s before the expected end, and the next run goes 0.1 s past it, so ending
            // too early or too late both fail.
            Run(left - 0.1f);
            Assert.True(s.IsPlaying, what);
            Run(0.2f);
            Assert.True(s.PlaybackPosition == 0f, what);
        }
    }

    [Fact]
    public void A_looping_clip_keeps_playing_and_restarts_its_sound_each_time_round()
    {
        var s = Source();
        s.Loop = true;
        s.Play();

        Run(2.5f);
        Assert.True(s.IsPlaying);
        Assert.Equal(0.5f, s.PlaybackPosition, 2);
        // Rounds begin at 0, 1 and 2 s, each with a voice of its own, and the voice of a finished
        // round must be stopped.
        Assert.Equal(3, _backend.Voices.Count);
        Assert.True(_backend.Voices[0].Stopped && _backend.Voices[1].Stopped && !_backend.Voices[2].Stopped);
    }

    [Fact]
    public void Pause_holds_the_position_and_unpause_goes_on_from_it_and_is_looked_after_again()
    {
        var s = Source();
        s.Play();
        Run(0.3f);
        s.Pause();
        // Far longer than the clip, so a pause that let time run on would have ended it.
        Run(5f);

        Assert.False(s.IsPlaying);
        Assert.True(s.IsPaused && _backend.Last.Paused);
        s.UnPause();
        Run(0.6f);
        Assert.True(s.IsPlaying);
        Assert.Equal(0.9f, s.PlaybackPosition, 2);
        Assert.False(_backend.Last.Paused);
        // it is looked after again as it plays: looping now, it goes round at its end
        s.Loop = true;
        // Moves from 0.9 s to 1.2 s, past the end, where looping must start a second voice.
        Run(0.3f);
        Assert.Equal(2, _backend.Voices.Count);
    }

    [Fact]
    public void Play_cuts_off_the_previous_sound_and_switching_the_object_off_stops_it()
    {
        var s = Source();
        s.Play();
        s.Play();
        Assert.True(_backend.Voices[0].Stopped);

        // No tick follows, so the sound must stop within this call.
        s.gameObject.SetActive(false);
        Assert.False(s.IsPlaying);
        Assert.True(_backend.Voices[1].Stopped);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(5f, 1f)]
    [InlineData(10f, 0.5f)]
    [InlineData(15f, 0f)]
    [InlineData(40f, 0f)]
    public void A_positional_source_is_full_up_to_its_min_distance_and_fades_linearly_to_silence_at_its_max(float distance, float heard)
    {
        // Listener and source share the same z, so the distance is the x offset alone. At 10 the
        // level is (15 - 10) / (15 - 5) = 0.5, then multiplied by the source volume of 0.8.
        Listener(new Vector3(0, 0, -10));
        var s = Source(new Vector3(distance, 0, -10));
        s.SpatialBlend = 1f;
        s.MinDistance = 5f;
        s.MaxDistance = 15f;
        s.Volume = 0.8f;

        s.Play();

        Assert.Equal(0.8f * heard, _backend.Last.Volume, 4);
        // Pan still points to the right at distances where the source is silent; it is central
        // only when both stand at the same place.
        Assert.True(distance == 0f ? _backend.Last.Pan == 0f : _backend.Last.Pan > 0f);
    }

    [Fact]
    public void A_moving_source_and_a_mixer_blend_reach_the_playing_sound()
    {
        var mixer = new AudioMixer(new AudioMixerData
        {
            Groups = [new() { Name = "DEFAULT" }],
            Snapshots = [new() { Name = "Mute", Volumes = new() { ["DEFAULT"] = 0f } }],
        }, "test");
        Listener(Vector3.Zero);
        var s = Source(new Vector3(-5, 0, 0));
        s.SpatialBlend = 1f;
        s.MinDistance = 0f;
        s.MaxDistance = 10f;
        s.MixerGroup = mixer.FindGroup("DEFAULT");
        s.Play();
        // Five units out of a range of 0 to 10 leaves half the volume, and the source lies to the
        // left.
        Assert.Equal(0.5f, _backend.Last.Volume, 4);
        Assert.True(_backend.Last.Pan < 0f);

        s.transform.Position = Vector3.Zero;
        // A playing sound takes up a new position on a tick, not when the transform is written.
        _rt.Tick(0.01f);
        Assert.Equal(1f, _backend.Last.Volume, 4);

        mixer.FindSnapshot("Mute")!.TransitionTo(0.2f);
        // Half of the 0.2 s blend, so the group's level and the sound are at 0.5; the next run
        // reaches 0.
        Run(0.1f);
        Assert.Equal(0.5f, _backend.Last.Volume, 2);
        Run(0.1f);
        Assert.Equal(0f, _backend.Last.Volume, 4);
    }

    [Fact]
    public void A_one_shot_is_heard_at_the_source_level_times_its_own_factor_and_overlaps()
    {
        var s = Source();
        s.Volume = 0.5f;

        s.PlayOneShot(_clip, 0.5f);
        s.PlayOneShot(_clip, 0.5f);

        Assert.Equal(2, _backend.OneShots.Count);
        // 0.5 × 0.5 = 0.25. One-shots are recorded apart from voices and do not make the source
        // count as playing, so a second one does not cut off the first.
        Assert.Equal(0.25f, _backend.OneShots[0].Volume, 4);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void A_source_without_a_clip_plays_nothing()
    {
        var s = Source();
        // Both ways of starting a sound must accept a missing clip without throwing and send
        // nothing to the backend.
        s.Clip = null;
        s.Play();
        s.PlayOneShot(null);

        Assert.False(s.IsPlaying);
        Assert.Empty(_backend.Voices);
        Assert.Empty(_backend.OneShots);
    }
}
