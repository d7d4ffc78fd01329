using System.Numerics;
using System.Runtime.InteropServices;
using RColor = Raylib_cs.Color;

namespace Brimvale.Desktop.Rendering;

/// <summary>
/// One corner of a triangle the stroke shader draws (<see cref="ShapeShader"/>): its screen position, the
/// pixel's place in the shape there (stroke coordinates or edge distances, in pixels), the shape's kind and
/// size (the same at every corner) and its colour.
/// </summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public readonly struct StrokeVertex(Vector2 position, Vector3 shape, float kind, float halfLength, float halfWidth, RColor colour,
    float bendX = 0f)
{
    /// <summary>Bytes from one vertex to the next in a vertex buffer.</summary>
    public const int Stride = 40;
    /// <summary>Byte offsets of the fields, for the vertex buffer's attributes.</summary>
    public const int PositionOffset = 0, ShapeOffset = 8, KindOffset = 20, ColourOffset = 36;

    public readonly Vector2 Position = position;
    /// <summary>
    /// For a stroke: x along it and y across it from its middle, in pixels (z the width of its spine, 0 but for a
    /// box with rounded corners; for a bent stroke the y of its bend, see <see cref="BendX"/>); for a triangle: the
    /// distances to its three edges.
    /// </summary>
    public readonly Vector3 Shape = shape;
    /// <summary>The shape's kind (for a bent stroke, <see cref="ShapeShader.BentKind"/>) and its half length and half width.</summary>
    public readonly float Kind = kind, HalfLength = halfLength, HalfWidth = halfWidth;
    /// <summary>
    /// For a bent stroke (<see cref="ShapeShader.BentKind"/>), the x of the point its second leg runs to from its end
    /// (x = half length, y = 0), in the stroke's frame; its y is the shape's z. Unused by other shapes.
    /// </summary>
    public readonly float BendX = bendX;
    public readonly RColor Colour = colour;
}
