namespace Brimvale.Engine.Audio;

/// <summary>
/// A backend's handle to one playing sound. The default value is no voice; a backend ignores handles
/// it no longer knows (the sound ended and its slot was reused).
/// </summary>
public readonly record struct AudioVoice(int Slot, int Generation)
{
    public static AudioVoice None => default;

    /// <summary>Whether the handle was ever given out by a backend.</summary>
    public bool IsNone => Generation == 0;
}
