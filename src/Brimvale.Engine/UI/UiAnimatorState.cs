namespace Brimvale.Engine.UI;

/// <summary>A named state of an animator: a clip of tracks and events that plays once or loops.</summary>
public sealed class UiAnimatorState
{
    public string Name { get; set; } = "";

    /// <summary>Seconds of one play; 0 takes the last key or event time (1 s for an empty state).</summary>
    public float Length { get; set; }

    public bool Loop { get; set; }

    /// <summary>Playback speed of this state, on top of the animator's.</summary>
    public float Speed { get; set; } = 1f;

    public List<UiAnimatorTrack> Tracks { get; set; } = new();
    public List<UiAnimatorEvent> Events { get; set; } = new();

    /// <summary>The length one play takes, as used for normalised time.</summary>
    public float EffectiveLength
    {
        get
        {
            if (Length > 0f) return Length;
            float end = 0f;
            foreach (var t in Tracks)
                if (t.Keys.Count > 0) end = MathF.Max(end, t.Keys[^1].X);
            foreach (var e in Events) end = MathF.Max(end, e.Time);
            return end > 0f ? end : 1f;
        }
    }
}
