using System.Numerics;
using Raylib_cs;

namespace Brimvale.Desktop.Rendering;

/// <summary>One drawing step of a posed figure, in screen pixels.</summary>
public readonly struct SkeletonPrimitive
{
    public enum Kind : byte
    {
        /// <summary>A thick line from <see cref="A"/> to <see cref="B"/>, <see cref="Size"/> pixels wide.</summary>
        Line,
        /// <summary>A filled circle at <see cref="A"/> of radius <see cref="Size"/>.</summary>
        Circle,
        /// <summary>A filled triangle <see cref="A"/>, <see cref="B"/>, <see cref="C"/>, wound as the drawing library wants.</summary>
        Triangle,
    }

    public SkeletonPrimitive(Kind shape, Vector2 a, Vector2 b, Vector2 c, float size, Color colour)
    {
        Shape = shape;
        A = a;
        B = b;
        C = c;
        Size = size;
        Colour = colour;
    }

    public Kind Shape { get; }
    public Vector2 A { get; }
    public Vector2 B { get; }
    public Vector2 C { get; }
    public float Size { get; }
    public Color Colour { get; }
}
