namespace Brimvale.Engine.UI;

/// <summary>How a canvas turns its units into screen pixels.</summary>
public enum CanvasScaleMode
{
    /// <summary>A fixed number of pixels per unit (<see cref="Canvas.ConstantScaleFactor"/>).</summary>
    ConstantPixelSize,

    /// <summary>Scales so that the reference resolution fits the screen, by width, height or between.</summary>
    ScaleWithScreenSize,
}
