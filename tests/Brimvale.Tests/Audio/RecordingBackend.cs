/*
 * Keeps play requests in lists instead of sounding them: one-shots as plain tuples, started voices
 * as mutable records that later calls update in place. The handle returned by Play carries the
 * list index as its slot, and the other voice calls find their record through it.
 */
using Brimvale.Engine.Audio;

namespace Brimvale.Tests.Audio;

/// <summary>A backend that remembers what it was asked, for checking what would be heard.</summary>
internal sealed class RecordingBackend : IAudioBackend
{
    public sealed record Voice(AudioClip Clip, int Priority)
    {
        public float Volume { get; set; }
        public float Pan { get; set; }
        public bool Stopped { get; set; }
        public bool Paused { get; set; }
    }

    public readonly List<Voice> Voices = [];
    public readonly List<(AudioClip Clip, float Volume, float Pan)> OneShots = [];

    public bool IsAvailable => true;

    /// <summary>
    /// Throws when no voice has been started yet.
    /// </summary>
    public Voice Last => Voices[^1];

    public void PlayOneShot(AudioClip clip, float volume, float pan, int priority) => OneShots.Add((clip, volume, pan));

    public AudioVoice Play(AudioClip clip, float volume, float pan, int priority)
    {
        Voices.Add(new Voice(clip, priority) { Volume = volume, Pan = pan });
        // Nothing here removes a voice, so the index stays valid after Stop and a test can still
        // inspect the stopped voice.
        return new AudioVoice(Voices.Count - 1, 1);
    }

    public void SetVolumeAndPan(AudioVoice voice, float volume, float pan)
    {
        Voices[voice.Slot].Volume = volume;
        Voices[voice.Slot].Pan = pan;
    }

    public void Pause(AudioVoice voice) => Voices[voice.Slot].Paused = true;
    public void Resume(AudioVoice voice) => Voices[voice.Slot].Paused = false;
    public void Stop(AudioVoice voice) => Voices[voice.Slot].Stopped = true;
}
