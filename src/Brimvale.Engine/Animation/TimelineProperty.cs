namespace Brimvale.Engine.Animation;

/// <summary>The part of a bone's local pose a timeline drives.</summary>
public enum TimelineProperty
{
    /// <summary>Degrees added to the bone's rest rotation.</summary>
    Rotate = 0,
    /// <summary>An offset added to the bone's rest position.</summary>
    Translate = 1,
    /// <summary>Factors multiplying the bone's rest scale.</summary>
    Scale = 2,
}
