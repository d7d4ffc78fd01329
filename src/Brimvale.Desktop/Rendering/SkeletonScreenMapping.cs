using System.Numerics;

namespace Brimvale.Desktop.Rendering;

/// <summary>
/// Where a skeleton lands on screen: screen = <see cref="Origin"/> + (x × ppu × ScaleX, −y × ppu × ScaleY)
/// for a point (x, y) of skeleton space. ScaleX and ScaleY carry the figure's object scale (the depth
/// scale of the battlefield); a negative ScaleX mirrors the figure. Coordinates are screen pixels.
/// </summary>
public readonly struct SkeletonScreenMapping
{
    public SkeletonScreenMapping(Vector2 origin, float pixelsPerUnit, float scaleX = 1f, float scaleY = 1f)
    {
        Origin = origin;
        PixelsPerUnit = pixelsPerUnit;
        ScaleX = scaleX;
        ScaleY = scaleY;
    }

    /// <summary>Screen position of the skeleton's origin (the figure's feet).</summary>
    public Vector2 Origin { get; }
    public float PixelsPerUnit { get; }
    public float ScaleX { get; }
    public float ScaleY { get; }

    /// <summary>Screen pixels per skeleton unit, averaged over both axes (for line widths and radii).</summary>
    public float UnitPixels => PixelsPerUnit * MathF.Sqrt(MathF.Abs(ScaleX * ScaleY));

    public Vector2 ToScreen(float x, float y) =>
        new(Origin.X + x * PixelsPerUnit * ScaleX, Origin.Y - y * PixelsPerUnit * ScaleY);
}
