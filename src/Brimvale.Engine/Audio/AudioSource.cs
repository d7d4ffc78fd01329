using System.Numerics;

namespace Brimvale.Engine.Audio;

/// <summary>
/// Plays clips on its object: one started clip at a time (<see cref="Play"/> cuts off the previous one)
/// plus any number of overlapping <see cref="PlayOneShot"/> clips. Playback runs on real time, so sounds
/// go on while the game is paused. Whether it plays is kept here, the same with or without a sound
/// device; the backend only makes it heard.
/// </summary>
public sealed class AudioSource : Component
{
    /// <summary>Least important priority; 0 is the most important.</summary>
    public const int LowestPriority = 256;

    /// <summary>Priority of a new source.</summary>
    public const int DefaultPriority = 128;

    [SerializeField] private AudioClip? _clip;
    [SerializeField] private bool _loop;
    [SerializeField] private float _volume = 1f;
    [SerializeField] private int _priority = DefaultPriority;
    [SerializeField] private AudioMixerGroup? _mixerGroup;
    [SerializeField] private float _spatialBlend;
    [SerializeField] private float _minDistance = 1f;
    [SerializeField] private float _maxDistance = 500f;
    [SerializeField] private bool _spatialize;
    [SerializeField] private bool _playOnSwitchedOn;

    private enum State { Stopped, Playing, Paused }

    private State _state;
    private AudioClip? _playing;
    private AudioVoice _voice;
    private float _startedAt;
    private float _pausedPosition;
    private float _sentVolume = -1f;
    private float _sentPan;
    // PERF: the runtime's sound system, found once: every start, level change and positional sound asks for it
    private AudioSystem? _audio;
    private AudioSystem Audio => _audio ??= AudioSystem.Current;

    // PERF: the late step has work only while a clip plays, so a stopped or paused source (most of them, most
    // of the time) rests out of the step walk; a new one is stopped.
    public AudioSource() => Resting = true;

    private void SetState(State state)
    {
        _state = state;
        _audio?.Bed.Remove(this);
        Resting = state != State.Playing;
    }

    // Place in the sound system's bed (-1: not in it), kept by the bed.
    internal int BedSlot = -1;

    // PERF: a clip played once without a voice (every sound headless) has nothing to do in the late step until it
    // runs out, so the source rests until the bed wakes it just short of that time: the late step of the frame in
    // which it runs out is the same as without the rest. A voice, a loop or a time already near the end keeps it
    // stepped every frame, as before.
    private void RestUntilRunOut()
    {
        if (_state != State.Playing || _loop || _playing == null || !_voice.IsNone || Owner is not { } owner) return;
        var clock = owner.Clock;
        float due = _startedAt + _playing.Duration;
        // early by more than the rounding that can part "now - start >= length" from "now >= start + length"
        due -= MathF.Max(SleepMargin, (MathF.Abs(_startedAt) + _playing.Duration) * 1e-5f);
        if (!(clock.UnscaledTime < due)) return;
        Audio.Bed.Add(this, owner, due);
        Resting = true;
    }

    private const float SleepMargin = 0.05f;

    /// <summary>Woken by the bed: stepped again from this frame's late walk on.</summary>
    internal void Wake() => Resting = false;

    /// <summary>The clip <see cref="Play"/> starts. Changing it does not affect a clip already playing.</summary>
    public AudioClip? Clip { get => _clip; set => _clip = value; }

    /// <summary>Whether the started clip repeats until stopped; may be changed while it plays.</summary>
    // A resting source switched to looping is woken near the clip's end all the same, where the loop first goes round.
    public bool Loop { get => _loop; set => _loop = value; }

    /// <summary>Level of the source, 0 to 1.</summary>
    public float Volume { get => _volume; set => _volume = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f); }

    /// <summary>0 (most important) to 256 (least); a backend short of voices silences the least important first.</summary>
    public int Priority { get => _priority; set => _priority = Math.Clamp(value, 0, LowestPriority); }

    /// <summary>Mixer group the source plays through; none bypasses the mixer.</summary>
    public AudioMixerGroup? MixerGroup { get => _mixerGroup; set => _mixerGroup = value; }

    /// <summary>0 plays flat (full level, centred); 1 is fully positional, fading and panning with distance to the listener.</summary>
    public float SpatialBlend { get => _spatialBlend; set => _spatialBlend = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f); }

    /// <summary>Distance up to which a positional source is heard at full level.</summary>
    public float MinDistance { get => _minDistance; set => _minDistance = Math.Max(0f, value); }

    /// <summary>Distance at which a positional source has faded linearly to silence.</summary>
    public float MaxDistance { get => _maxDistance; set => _maxDistance = Math.Max(0.0001f, value); }

    /// <summary>Spatializer plug-in flag; kept for callers that set it, it changes nothing in this engine.</summary>
    public bool Spatialize { get => _spatialize; set => _spatialize = value; }

    /// <summary>Whether the source starts its clip each time it is switched on.</summary>
    public bool PlayOnSwitchedOn { get => _playOnSwitchedOn; set => _playOnSwitchedOn = value; }

    /// <summary>Whether a started clip is playing now (not paused, not stopped, not run out).</summary>
    public bool IsPlaying => _state == State.Playing && !HasRunOut();

    /// <summary>Whether a started clip is paused.</summary>
    public bool IsPaused => _state == State.Paused;

    /// <summary>Seconds into the started clip; 0 when stopped.</summary>
    public float PlaybackPosition => _state switch
    {
        State.Playing when _playing != null =>
            _loop ? Elapsed() % _playing.Duration : Math.Min(Elapsed(), _playing.Duration),
        State.Paused => _pausedPosition,
        _ => 0f,
    };

    /// <summary>Starts <see cref="Clip"/> from its beginning, cutting off what this source was playing. Nothing without a clip.</summary>
    public void Play()
    {
        StopVoice();
        if (_clip == null)
        {
            SetState(State.Stopped);
            Log.Warning($"AudioSource on \"{gameObject.Name}\" asked to play without a clip");
            return;
        }
        _playing = _clip;
        SetState(State.Playing);
        _startedAt = Time.UnscaledTime;
        StartVoice();
        RestUntilRunOut();
    }

    /// <summary>Pauses the started clip where it is; nothing when it is not playing.</summary>
    public void Pause()
    {
        if (!IsPlaying) return;
        _pausedPosition = PlaybackPosition;
        SetState(State.Paused);
        Audio.Backend.Pause(_voice);
    }

    /// <summary>Goes on from where <see cref="Pause"/> stopped; nothing when not paused.</summary>
    public void UnPause()
    {
        if (_state != State.Paused) return;
        SetState(State.Playing);
        _startedAt = Time.UnscaledTime - _pausedPosition;
        Audio.Backend.Resume(_voice);
        RestUntilRunOut();
    }

    /// <summary>Stops the started clip. One-shots already playing finish on their own.</summary>
    public void Stop()
    {
        StopVoice();
        SetState(State.Stopped);
        _playing = null;
    }

    /// <summary>
    /// Plays <paramref name="clip"/> once on top of anything else, at this source's level times
    /// <paramref name="volumeScale"/>; it cannot be stopped. Nothing without a clip.
    /// </summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null) return;
        var (level, pan) = Output();
        float v = level * Math.Clamp(float.IsNaN(volumeScale) ? 0f : volumeScale, 0f, 1f);
        if (v <= 0f) return;
        Audio.Backend.PlayOneShot(clip, v, pan, _priority);
    }

    protected internal override void OnSwitchedOn()
    {
        if (_playOnSwitchedOn) Play();
    }

    protected internal override void OnSwitchedOff() => Stop();

    protected internal override void StepLate()
    {
        // PERF: runs for every source each frame; no allocation, and the backend hears only of changes.
        if (_state != State.Playing || _playing == null) return;
        if (HasRunOut())
        {
            // The backend's sound has ended by itself; stopping it could clip the last few samples.
            _voice = AudioVoice.None;
            SetState(State.Stopped);
            _playing = null;
            return;
        }
        if (_loop && Elapsed() >= _playing.Duration)
        {
            // The clip went round: restart the sound and carry the overshoot so the loop keeps time.
            float over = Elapsed() % _playing.Duration;
            StopVoice();
            _startedAt = Time.UnscaledTime - over;
            StartVoice();
            return;
        }
        if (_voice.IsNone) return;
        var (level, pan) = Output();
        if (MathF.Abs(level - _sentVolume) > 0.001f || MathF.Abs(pan - _sentPan) > 0.001f)
        {
            _sentVolume = level;
            _sentPan = pan;
            Audio.Backend.SetVolumeAndPan(_voice, level, pan);
        }
    }

    private float Elapsed() => RuntimeClock.UnscaledTime - _startedAt;

    private bool HasRunOut() => !_loop && _playing != null && Elapsed() >= _playing.Duration;

    private void StartVoice()
    {
        var (level, pan) = Output();
        _sentVolume = level;
        _sentPan = pan;
        _voice = Audio.Backend.Play(_playing!, level, pan, _priority);
    }

    private void StopVoice()
    {
        if (_voice.IsNone) return;
        // The runtime may already be gone when an object is torn down with it.
        Owner?.FindService<AudioSystem>()?.Backend.Stop(_voice);
        _voice = AudioVoice.None;
    }

    /// <summary>Final level (source, mixer, distance) and pan of this source as heard now.</summary>
    private (float Level, float Pan) Output()
    {
        float level = _volume * (_mixerGroup?.EffectiveVolume ?? 1f);
        if (_spatialBlend <= 0f) return (level, 0f);
        var listener = Audio.Listener;
        if (listener == null) return (level, 0f);
        Vector3 offset = transform.Position - listener.transform.Position;
        float d = offset.Length();
        float fade = d <= _minDistance ? 1f
            : d >= _maxDistance ? 0f
            : 1f - (d - _minDistance) / (_maxDistance - _minDistance);
        level *= 1f + (fade - 1f) * _spatialBlend;
        // Pan by sideways distance, not by direction: in a side view almost every sound is off to one
        // side, and panning by direction would throw each one hard left or right.
        float pan = Math.Clamp(offset.X / _maxDistance, -1f, 1f) * _spatialBlend;
        return (level, pan);
    }
}
