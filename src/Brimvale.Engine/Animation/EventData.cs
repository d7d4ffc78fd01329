namespace Brimvale.Engine.Animation;

/// <summary>
/// A keyed moment of an animation clip with a name and optional text and numbers ("Sound" with the
/// sound's name and its volume, "Hit", "Mine", ...). Immutable once loaded.
/// </summary>
public sealed class EventData
{
    internal EventData(float time, string name, string? text, int intValue, float floatValue)
    {
        Time = time;
        Name = name;
        String = text;
        Int = intValue;
        Float = floatValue;
    }

    /// <summary>Seconds from the start of the clip.</summary>
    public float Time { get; }
    public string Name { get; }
    /// <summary>The event's text; none when the clip gives none.</summary>
    public string? String { get; }
    public int Int { get; }
    public float Float { get; }

    public override string ToString() => $"{Name}@{Time}";
}
