namespace Brimvale.Engine.Audio;

/// <summary>
/// The device side of audio, implemented by the desktop host. The engine keeps the model (what plays,
/// how loud, where); a backend only makes it heard and may drop sounds it cannot play. Volumes are
/// final linear levels (0 to 1, mixer and distance already applied); pan runs from -1 (left) to 1 (right).
/// Main thread only.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Whether sound is actually heard; false on a machine without sound hardware.</summary>
    bool IsAvailable { get; }

    /// <summary>Plays a clip once, overlapping whatever else plays; it cannot be stopped or changed.</summary>
    void PlayOneShot(AudioClip clip, float volume, float pan, int priority);

    /// <summary>
    /// Starts a clip from its beginning and returns a handle for changing or stopping it; no voice when
    /// nothing could be played. <paramref name="priority"/> (0 most important, 256 least) decides which
    /// sound gives way when the backend runs out of voices.
    /// </summary>
    AudioVoice Play(AudioClip clip, float volume, float pan, int priority);

    void SetVolumeAndPan(AudioVoice voice, float volume, float pan);
    void Pause(AudioVoice voice);
    void Resume(AudioVoice voice);
    void Stop(AudioVoice voice);
}
