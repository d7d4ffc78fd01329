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
public readonly struct StrokeVertex(Vector2 position, Vector3 shape, float kind, float halfLength, float halfWidth, RColor colour)
{
    /// <summary>Bytes from one vertex to the next in a vertex buffer.</summary>
    public const int Stride = 36;
    /// <summary>Byte offsets of the fields, for the vertex buffer's attributes.</summary>
    public const int PositionOffset = 0, ShapeOffset = 8, KindOffset = 20, ColourOffset = 32;

    public readonly Vector2 Position = position;
    /// <summary>For a stroke: x along it and y across it from its middle, in pixels (z unused); for a triangle: the distances to its three edges.</summary>
    public readonly Vector3 Shape = shape;
    public readonly float Kind = kind, HalfLength = halfLength, HalfWidth = halfWidth;
    public readonly RColor Colour = colour;
}
