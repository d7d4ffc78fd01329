namespace Brimvale.Engine.Audio;

/// <summary>The silent backend used headless and in tests: plays nothing and hands out no voices.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    public static readonly NullAudioBackend Instance = new();

    public bool IsAvailable => false;
    public void PlayOneShot(AudioClip clip, float volume, float pan, int priority) { }
    public AudioVoice Play(AudioClip clip, float volume, float pan, int priority) => AudioVoice.None;
    public void SetVolumeAndPan(AudioVoice voice, float volume, float pan) { }
    public void Pause(AudioVoice voice) { }
    public void Resume(AudioVoice voice) { }
    public void Stop(AudioVoice voice) { }
}
