namespace Brimvale.Engine.Audio;

/// <summary>
/// The audio state of one runtime: the backend that makes sound heard, the game's mixer and clip
/// library (loaded from content on first use) and the active listener.
/// </summary>
public sealed class AudioSystem
{
    private readonly List<AudioListener> _listeners = [];
    private AudioMixer? _mixer;
    private AudioClipLibrary? _clips;
    private IAudioBackend _backend = NullAudioBackend.Instance;

    /// <summary>The current runtime's audio system, made on first use with the silent backend.</summary>
    public static AudioSystem Current => Runtime.Require().GetService(static () => new AudioSystem());

    /// <summary>Real seconds of the current runtime; 0 when none is current.</summary>
    public static float DefaultClock() => Runtime.Current?.Clock.UnscaledTime ?? 0f;

    /// <summary>Where sound goes; the desktop host sets its device backend at start-up. Never none.</summary>
    public IAudioBackend Backend
    {
        get => _backend;
        set => _backend = value ?? NullAudioBackend.Instance;
    }

    /// <summary>The game's mixer, read from content/Audio/mixer.json when first asked for.</summary>
    public AudioMixer Mixer
    {
        get => _mixer ??= AudioMixer.LoadContent();
        set => _mixer = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The game's synthesised clips, read from content/Audio/sounds.json when first asked for.</summary>
    public AudioClipLibrary Clips
    {
        get => _clips ??= AudioClipLibrary.LoadContent();
        set => _clips = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The listener positional sounds are heard from: the one switched on most recently; none when none is on.</summary>
    public AudioListener? Listener => _listeners.Count == 0 ? null : _listeners[^1];

    internal void AddListener(AudioListener listener)
    {
        _listeners.Remove(listener);
        _listeners.Add(listener);
    }

    internal void RemoveListener(AudioListener listener) => _listeners.Remove(listener);

    /// <summary>The sources resting until their clip may have run out.</summary>
    internal SourceBed Bed { get; } = new();

    /// <summary>
    /// Sources resting while a clip plays out without a voice, each with the real time from which it may have
    /// run out. After the frame steps (before the late walk) it wakes those whose time has come.
    /// </summary>
    internal sealed class SourceBed : IFrameSystem
    {
        private AudioSource[] _sources = new AudioSource[32];
        private float[] _dues = new float[32];
        private int _count;
        // the least due time in the bed
        private float _next = float.PositiveInfinity;
        private Clock? _clock;

        public void Add(AudioSource source, Runtime owner, float due)
        {
            if (_clock == null)
            {
                _clock = owner.Clock;
                owner.AddFrameSystem(this);
            }
            int slot = source.BedSlot;
            if (slot < 0)
            {
                if (_count == _sources.Length)
                {
                    Array.Resize(ref _sources, _count * 2);
                    Array.Resize(ref _dues, _count * 2);
                }
                slot = source.BedSlot = _count++;
                _sources[slot] = source;
            }
            _dues[slot] = due;
            _next = MathF.Min(_next, due);
        }

        public void Remove(AudioSource source)
        {
            int slot = source.BedSlot;
            if (slot < 0) return;
            source.BedSlot = -1;
            int last = --_count;
            if (slot != last)
            {
                var moved = _sources[last];
                _sources[slot] = moved;
                _dues[slot] = _dues[last];
                moved.BedSlot = slot;
            }
            _sources[last] = null!;
            // _next stays: an early look finds nothing due and works it out again
        }

        public void Update(float scaledDelta, float unscaledDelta)
        {
            float now = _clock!.UnscaledTime;
            if (now < _next) return;
            float next = float.PositiveInfinity;
            for (int i = _count - 1; i >= 0; i--)
            {
                if (now >= _dues[i])
                {
                    var source = _sources[i];
                    Remove(source);
                    source.Wake();
                }
                // the entry moved here from the end was looked at already
                else next = MathF.Min(next, _dues[i]);
            }
            _next = next;
        }
    }
}
