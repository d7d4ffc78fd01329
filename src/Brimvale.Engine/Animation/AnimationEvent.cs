namespace Brimvale.Engine.Animation;

/// <summary>One firing of a clip's event on a track, as handed to <see cref="AnimationState.Event"/> subscribers.</summary>
public readonly struct AnimationEvent
{
    internal AnimationEvent(TrackEntry entry, EventData data)
    {
        Entry = entry;
        Data = data;
    }

    /// <summary>The track entry whose animation fired the event; its <see cref="TrackEntry.TrackIndex"/> tells the track.</summary>
    public TrackEntry Entry { get; }
    public EventData Data { get; }
    public string Name => Data.Name;
    /// <summary>The event's text; none when the clip gives none.</summary>
    public string? String => Data.String;
    public int Int => Data.Int;
    public float Float => Data.Float;
    public float Time => Data.Time;
}
