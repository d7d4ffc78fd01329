using RColor = Raylib_cs.Color;

namespace Brimvale.Desktop.Rendering;

/// <summary>How a sprite looked in a frame: shape, colours and where on screen.</summary>
internal readonly struct DrawnLook(string shape, ShapeCanvas canvas, RColor main, RColor secondary)
{
    public readonly string Shape = shape;
    public readonly ShapeCanvas Canvas = canvas;
    public readonly RColor Main = main, Secondary = secondary;

    /// <summary>The same picture, wherever it is: all but the place.</summary>
    public bool SameLook(in DrawnLook o) =>
        Shape != null && string.Equals(Shape, o.Shape, StringComparison.Ordinal)
        && Canvas.SameFrame(o.Canvas) && Tone.Same(Main, o.Main) && Tone.Same(Secondary, o.Secondary);
}
