using Brimvale.Engine;
using Brimvale.Engine.Audio;
using Raylib_cs;

namespace Brimvale.Desktop.Audio;

/// <summary>
/// Plays the engine's synthesised clips on the sound device through raylib. Each clip is turned into
/// one device sound on first use, with a few aliases sharing its samples so the same clip can overlap.
/// Without a sound device (or without the native library) it stays silent: no sound hardware is not an
/// error. The host calls <see cref="Init"/> once at start-up and <see cref="Shutdown"/> on exit; the
/// window is not needed. Main thread only.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>Most overlapping plays of one clip; a further play takes over the least important of them.</summary>
    public const int VoicesPerClip = 6;

    private sealed class Slot
    {
        public Sound Sound;
        public bool IsAlias;
        public int Generation;
        public int Priority;
        public long StartOrder;
        public bool Paused;
    }

    private sealed class ClipSounds
    {
        public bool Failed;
        public readonly List<int> Slots = new(VoicesPerClip);
    }

    private readonly Dictionary<AudioClip, ClipSounds> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly List<Slot> _slots = [];
    private long _startCounter;
    private bool _deviceOpen;

    public bool IsAvailable => _deviceOpen;

    /// <summary>Opens the sound device; returns whether sound will be heard. Safe to call again after <see cref="Shutdown"/>.</summary>
    public bool Init()
    {
        if (_deviceOpen) return true;
        try
        {
            Raylib.InitAudioDevice();
            _deviceOpen = Raylib.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException or TypeInitializationException)
        {
            Log.Warning($"Audio library unavailable, playing silently: {e.Message}");
            _deviceOpen = false;
        }
        if (!_deviceOpen) Log.Info("No sound device; playing silently");
        return _deviceOpen;
    }

    /// <summary>Releases every device sound and closes the device. Sounds asked for afterwards are dropped.</summary>
    public void Shutdown()
    {
        if (!_deviceOpen) return;
        // Aliases share their base sound's samples, so they go first.
        foreach (var slot in _slots)
            if (slot.IsAlias) Raylib.UnloadSoundAlias(slot.Sound);
        foreach (var slot in _slots)
            if (!slot.IsAlias) Raylib.UnloadSound(slot.Sound);
        _slots.Clear();
        _clips.Clear();
        Raylib.CloseAudioDevice();
        _deviceOpen = false;
    }

    public void Dispose() => Shutdown();

    /// <summary>
    /// Synthesises and loads <paramref name="clips"/> now, so their first play in a battle does not stall a
    /// frame. Nothing without a device.
    /// </summary>
    public void Preload(IEnumerable<AudioClip> clips)
    {
        ArgumentNullException.ThrowIfNull(clips);
        if (!_deviceOpen) return;
        foreach (var clip in clips)
            if (!_clips.ContainsKey(clip)) _clips[clip] = Load(clip);
    }

    public void PlayOneShot(AudioClip clip, float volume, float pan, int priority) => Play(clip, volume, pan, priority);

    public AudioVoice Play(AudioClip clip, float volume, float pan, int priority)
    {
        if (!_deviceOpen || clip == null) return AudioVoice.None;
        int index = AcquireSlot(clip, priority);
        if (index < 0) return AudioVoice.None;
        var slot = _slots[index];
        slot.Generation++;
        slot.Priority = priority;
        slot.StartOrder = ++_startCounter;
        slot.Paused = false;
        Raylib.StopSound(slot.Sound);
        Raylib.SetSoundVolume(slot.Sound, Math.Clamp(volume, 0f, 1f));
        Raylib.SetSoundPan(slot.Sound, DevicePan(pan));
        Raylib.PlaySound(slot.Sound);
        return new AudioVoice(index, slot.Generation);
    }

    public void SetVolumeAndPan(AudioVoice voice, float volume, float pan)
    {
        if (Find(voice) is not { } slot) return;
        Raylib.SetSoundVolume(slot.Sound, Math.Clamp(volume, 0f, 1f));
        Raylib.SetSoundPan(slot.Sound, DevicePan(pan));
    }

    public void Pause(AudioVoice voice)
    {
        if (Find(voice) is not { } slot) return;
        Raylib.PauseSound(slot.Sound);
        slot.Paused = true;
    }

    public void Resume(AudioVoice voice)
    {
        if (Find(voice) is not { } slot || !slot.Paused) return;
        Raylib.ResumeSound(slot.Sound);
        slot.Paused = false;
    }

    public void Stop(AudioVoice voice)
    {
        if (Find(voice) is not { } slot) return;
        Raylib.StopSound(slot.Sound);
        slot.Paused = false;
        // A new generation makes the handle stale at once, so it cannot touch the slot's next sound.
        slot.Generation++;
    }

    /// <summary>
    /// The engine pans from -1 (left) to 1 (right); raylib takes 0 to 1 with 0.5 in the centre and weights
    /// the left channel by the value, so right is towards 0.
    /// </summary>
    internal static float DevicePan(float pan) => 0.5f - 0.5f * Math.Clamp(float.IsNaN(pan) ? 0f : pan, -1f, 1f);

    private Slot? Find(AudioVoice voice)
    {
        if (!_deviceOpen || voice.IsNone || (uint)voice.Slot >= (uint)_slots.Count) return null;
        var slot = _slots[voice.Slot];
        return slot.Generation == voice.Generation ? slot : null;
    }

    /// <summary>A free sound of the clip, a new alias, or the least important busy one; -1 when all busy ones matter more.</summary>
    private int AcquireSlot(AudioClip clip, int priority)
    {
        if (!_clips.TryGetValue(clip, out var sounds)) _clips[clip] = sounds = Load(clip);
        if (sounds.Failed) return -1;

        foreach (int i in sounds.Slots)
        {
            var s = _slots[i];
            if (!s.Paused && !Raylib.IsSoundPlaying(s.Sound)) return i;
        }
        if (sounds.Slots.Count < VoicesPerClip)
        {
            var alias = Raylib.LoadSoundAlias(_slots[sounds.Slots[0]].Sound);
            if (Raylib.IsSoundValid(alias)) return AddSlot(sounds, alias, isAlias: true);
        }

        int victim = -1;
        foreach (int i in sounds.Slots)
        {
            var s = _slots[i];
            if (victim < 0 || s.Priority > _slots[victim].Priority
                || (s.Priority == _slots[victim].Priority && s.StartOrder < _slots[victim].StartOrder))
                victim = i;
        }
        return victim >= 0 && _slots[victim].Priority >= priority ? victim : -1;
    }

    private ClipSounds Load(AudioClip clip)
    {
        var sounds = new ClipSounds();
        var wav = WavEncoder.Encode(clip.GetSamples(), clip.SampleRate);
        var wave = Raylib.LoadWaveFromMemory(".wav", wav);
        if (!Raylib.IsWaveValid(wave))
        {
            Log.Warning($"Sound \"{clip.Name}\" could not be loaded");
            sounds.Failed = true;
            return sounds;
        }
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        if (!Raylib.IsSoundValid(sound))
        {
            Log.Warning($"Sound \"{clip.Name}\" could not be loaded");
            sounds.Failed = true;
            return sounds;
        }
        AddSlot(sounds, sound, isAlias: false);
        return sounds;
    }

    private int AddSlot(ClipSounds sounds, Sound sound, bool isAlias)
    {
        _slots.Add(new Slot { Sound = sound, IsAlias = isAlias });
        int index = _slots.Count - 1;
        sounds.Slots.Add(index);
        return index;
    }
}
