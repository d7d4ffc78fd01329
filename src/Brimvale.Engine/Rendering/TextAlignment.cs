namespace Brimvale.Engine.Rendering;

/// <summary>Where a line of world text sits horizontally relative to its anchor.</summary>
public enum TextAlignment
{
    /// <summary>The text starts at the anchor.</summary>
    Left,
    /// <summary>The text is centred on the anchor.</summary>
    Center,
    /// <summary>The text ends at the anchor.</summary>
    Right,
}
