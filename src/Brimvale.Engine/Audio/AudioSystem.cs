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
}
