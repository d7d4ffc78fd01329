namespace Brimvale.Engine.UI;

/// <summary>An axis of a layout rectangle.</summary>
public enum RectAxis
{
    Horizontal,
    Vertical,
}
