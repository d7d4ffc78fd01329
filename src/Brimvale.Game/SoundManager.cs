using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.Audio;
using Brimvale.Engine.Rendering;

namespace Brimvale;

/// <summary>
/// Plays every short sound of the game by name: interface sounds on the main camera and world sounds of the
/// battle on a pool of positional sources that follow the screen. Each name may have several variants,
/// one picked at random on every play. Made on first use; lives for the whole run.
/// </summary>
public class SoundManager : Component
{
    /// <summary>The output group a caller asks for; mapped to the mixer's groups of the same names.</summary>
    public enum MIXER_GROUP
    {
        UI = 0,
        DEFAULT = 1,
        DUCK1 = 2,
        DUCK2 = 3,
        DUCK3 = 4,
    }

    public const int NumAudioSources = 20;

    // Interface sounds always win over world sounds for the device's voices.
    private const int InterfacePriority = 1;

    // One manager per runtime thread, so that headless worlds of parallel tests never share one.
    [ThreadStatic] private static SoundManager? _instance;

    private readonly AudioSource[] _audioSources = new AudioSource[NumAudioSources];
    private AudioSource? _cameraAudioSource;
    private Camera? _camera;
    private AudioSystem? _audio;

    /// <summary>Creates the manager once.</summary>
    public static void Init()
    {
        if (Exists.Alive(_instance)) return;
        var go = new GameObject("SoundManager");
        GameObject.DontDestroyOnLoad(go);
        _instance = go.AddComponent<SoundManager>();
    }

    protected override void OnCreated()
    {
        _audio = AudioSystem.Current;
        TakeMainCamera();
        Runtime.Require().SceneManager.SceneLoaded += OnSceneLoaded;
        float width = _camera != null ? BattlefieldWidth(_camera) : 20f;
        for (int i = 0; i < NumAudioSources; i++)
        {
            var child = new GameObject("Source" + i);
            child.Transform.SetParent(transform, keepWorld: false);
            var s = child.AddComponent<AudioSource>();
            s.SpatialBlend = 1f;
            s.MinDistance = 0.45f * width;
            s.MaxDistance = width;
            _audioSources[i] = s;
        }
    }

    protected override void OnDisposed()
    {
        var rt = Runtime.Current;
        if (rt != null) rt.SceneManager.SceneLoaded -= OnSceneLoaded;
        if (_instance == this) _instance = null;
    }

    /// <summary>An interface sound by name; nothing when there is no main camera or the name has no clips.</summary>
    public static void PlaySoundUserInterface(string sound, float volumeModifier)
    {
        Init();
        var m = _instance!;
        if (m._camera == null || !m._audio!.Clips.Contains(sound)) return;
        m.PlayInterfaceClip(m._audio.Clips.PickRandom(sound), volumeModifier);
    }

    /// <summary>A given clip as an interface sound; nothing when there is no main camera.</summary>
    public static void PlaySoundUserInterface(AudioClip? clip, float volumeModifier)
    {
        Init();
        var m = _instance!;
        if (m._camera == null || clip == null) return;
        m.PlayInterfaceClip(clip, volumeModifier);
    }

    /// <summary>
    /// A world sound by name at a position moved to the camera's depth; nothing when the name has no clips
    /// or there is no main camera. <paramref name="spatialize"/> has no effect.
    /// </summary>
    public static void PlayRandomSound(string sound, Vector3 position, float volumeModifier, bool spatialize, int priority,
        MIXER_GROUP mixerGroup)
    {
        Init();
        var m = _instance!;
        if (m._camera == null || !m._audio!.Clips.Contains(sound)) return;
        var clip = m._audio.Clips.PickRandom(sound);
        var p = new Vector3(position.X, position.Y, m._camera.transform.Position.Z);
        m.PlayOn(m.FreeSource(), clip, p, volumeModifier, priority, mixerGroup);
    }

    private void PlayInterfaceClip(AudioClip? clip, float volume)
    {
        var source = Exists.Alive(_cameraAudioSource) ? _cameraAudioSource! : FreeSource();
        PlayOn(source, clip, _camera!.transform.Position, volume, InterfacePriority, MIXER_GROUP.UI);
    }

    private void PlayOn(AudioSource source, AudioClip? clip, Vector3 position, float volume, int priority, MIXER_GROUP group)
    {
        if (clip == null) return;
        source.MixerGroup = _audio!.Mixer.FindGroup(GroupName(group));
        source.Priority = priority;
        source.Volume = volume;
        if (source == _cameraAudioSource)
        {
            source.PlayOneShot(clip, volume);
            return;
        }
        source.transform.Position = position;
        source.Clip = clip;
        source.Play();
    }

    // PERF: an enumeration's ToString boxes it, and world sounds play on every blow
    private static string GroupName(MIXER_GROUP group) => group switch
    {
        MIXER_GROUP.UI => nameof(MIXER_GROUP.UI),
        MIXER_GROUP.DEFAULT => nameof(MIXER_GROUP.DEFAULT),
        MIXER_GROUP.DUCK1 => nameof(MIXER_GROUP.DUCK1),
        MIXER_GROUP.DUCK2 => nameof(MIXER_GROUP.DUCK2),
        MIXER_GROUP.DUCK3 => nameof(MIXER_GROUP.DUCK3),
        _ => group.ToString(),
    };

    /// <summary>The first source not playing; when all play, the least important one (the first on a tie).</summary>
    private AudioSource FreeSource()
    {
        // PERF: a walk over the fixed pool; no allocation per sound.
        AudioSource? least = null;
        foreach (var s in _audioSources)
        {
            if (!s.IsPlaying) return s;
            if (least == null || s.Priority > least.Priority) least = s;
        }
        return least!;
    }

    private void OnSceneLoaded(Scene scene)
    {
        TakeMainCamera();
        Log.Info("Change camera on scene change");
    }

    private void TakeMainCamera()
    {
        _camera = Camera.Main;
        if (_camera == null) return;
        _cameraAudioSource = _camera.GetComponent<AudioSource>();
        if (_cameraAudioSource == null)
        {
            _cameraAudioSource = _camera.gameObject.AddComponent<AudioSource>();
            _cameraAudioSource.MixerGroup = AudioSystem.Current.Mixer.FindGroup(nameof(MIXER_GROUP.UI));
        }
    }

    private static float BattlefieldWidth(Camera camera) => 2f * camera.OrthographicSize * Screen.Width / Math.Max(1, Screen.Height);
}
