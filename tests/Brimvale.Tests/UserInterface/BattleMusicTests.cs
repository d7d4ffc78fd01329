/*
 * Checks that the battle music follows Time.TimeScale: its source pauses at zero and resumes from
 * the same position, but a clip that ended by itself is not restarted. Each test sets the scale by
 * hand and then ticks, since the source's state is checked only after frames have run.
 */
using Brimvale.Engine;
using Brimvale.Engine.Audio;
using Brimvale.Tests.Game;

namespace Brimvale.Tests.UserInterface;

[Collection(BattleStaticsCollection.Name)]
public sealed class BattleMusicTests
{
    [Fact]
    public void The_music_pauses_while_time_stands_still_and_goes_on_from_there_when_it_runs()
    {
        using var b = new BattleSceneFixture();
        b.Tick(2);
        var music = b.Controller.Music!;
        var source = music.GetComponent<AudioSource>()!;
        music.PlayAudioClip(new AudioClip("Loop", new short[Synth.DefaultSampleRate * 4]));
        Time.TimeScale = 1f;
        b.Tick(30);
        Assert.True(source.IsPlaying);
        Time.TimeScale = 0f;
        b.Tick(2);
        Assert.True(source.IsPaused);
        // The position is read once the pause has taken hold; half a second of further frames must
        // not move it.
        float at = source.PlaybackPosition;
        b.Tick(30);
        Assert.Equal(at, source.PlaybackPosition, 3);
        Time.TimeScale = 1f;
        b.Tick(2);
        Assert.True(source.IsPlaying);
        Assert.InRange(source.PlaybackPosition, at, at + 0.1f);
    }

    [Fact]
    public void A_clip_played_once_stays_ended_but_a_paused_one_goes_on()
    {
        using var b = new BattleSceneFixture();
        b.Tick(2);
        var music = b.Controller.Music!;
        var source = music.GetComponent<AudioSource>()!;
        Time.TimeScale = 1f;
        // Half a second of samples: 10 ticks leave it unfinished when the pause comes, and the
        // later 60 run past its end.
        music.PlayNonLoopingClip(new AudioClip("Sting", new short[Synth.DefaultSampleRate / 2]));
        b.Tick(10);
        Time.TimeScale = 0f;
        b.Tick(2);
        Assert.True(source.IsPaused);
        Time.TimeScale = 1f;
        b.Tick(2);
        Assert.True(source.IsPlaying);
        b.Tick(60);
        Assert.False(source.IsPlaying);
        b.Tick(30);
        Assert.False(source.IsPlaying); // not started again by the pause rule
    }
}
