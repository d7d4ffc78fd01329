using Brimvale.Engine;
using Brimvale.Engine.Audio;
using Brimvale.Game;

namespace Brimvale.UserInterface;

/// <summary>
/// The battle music: it pauses whenever time stands still and plays on when time runs. A clip played once
/// (<see cref="PlayNonLoopingClip"/>) that has reached its end stays ended.
/// </summary>
public class GameBackgroundMusic : Component
{
    private AudioSource? _backgroundMusic;
    // the source holds a clip played once: when it is no longer playing or paused it has ended
    [NonSerialized] private bool _playsOnce;

    protected override void OnFirstStep() => _backgroundMusic = GetComponent<AudioSource>();

    protected override void StepFrame()
    {
        var s = _backgroundMusic;
        if (!Exists.Alive(GameController.Instance) || s == null || !s.IsActiveAndEnabled) return;
        if (Time.TimeScale == 0f)
        {
            if (s.IsPlaying) s.Pause();
        }
        else if (!s.IsPlaying && s.Clip != null && (!_playsOnce || s.IsPaused))
        {
            if (s.IsPaused) s.UnPause();
            else s.Play();
        }
    }

    /// <summary>Sets the music clip; playback follows the rule above.</summary>
    public void PlayAudioClip(AudioClip beginningAudioLoop)
    {
        if (_backgroundMusic == null) return;
        _backgroundMusic.Clip = beginningAudioLoop;
        _playsOnce = false;
    }

    /// <summary>Plays a clip once, from its start.</summary>
    public void PlayNonLoopingClip(AudioClip backgroundMusic)
    {
        if (_backgroundMusic == null) return;
        _backgroundMusic.Clip = backgroundMusic;
        _backgroundMusic.Enabled = true;
        _backgroundMusic.Loop = false;
        _playsOnce = true;
        _backgroundMusic.Play();
    }
}
