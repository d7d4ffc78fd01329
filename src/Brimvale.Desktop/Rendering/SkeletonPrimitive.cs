using System.Numerics;
using Raylib_cs;

namespace Brimvale.Desktop.Rendering;

/// <summary>One drawing step of a posed figure, in screen pixels.</summary>
public readonly struct SkeletonPrimitive
{
    public enum Kind : byte
    {
        /// <summary>A thick line from <see cref="A"/> to <see cref="B"/>, <see cref="Size"/> pixels wide, its ends as <see cref="Caps"/> says.</summary>
        Line,
        /// <summary>A filled circle at <see cref="A"/> of radius <see cref="Size"/>.</summary>
        Circle,
        /// <summary>A filled triangle <see cref="A"/>, <see cref="B"/>, <see cref="C"/>, wound as the drawing library wants.</summary>
        Triangle,
        /// <summary>
        /// A line from <see cref="A"/> to <see cref="B"/> as <see cref="Line"/> (its end rounded) that bends there and
        /// goes on to <see cref="C"/>, <see cref="Size2"/> pixels wide and round at both ends: a limb and the limb
        /// hanging from it, in one colour, as one shape.
        /// </summary>
        Bent,
    }

    /// <summary>Which ends of a line are rounded (a half circle of the line's width beyond the end point).</summary>
    [Flags]
    public enum Ends : byte
    {
        None = 0,
        Start = 1,
        End = 2,
        Both = Start | End,
    }

    /// <summary>Edges of a triangle that lie inside a larger shape of the same colour, so are not smoothed.</summary>
    [Flags]
    public enum Edges : byte
    {
        None = 0,
        AB = 1,
        BC = 2,
        CA = 4,
    }

    public SkeletonPrimitive(Kind shape, Vector2 a, Vector2 b, Vector2 c, float size, Color colour,
        Ends caps = Ends.None, Edges innerEdges = Edges.None, float size2 = 0f)
    {
        Size2 = size2;
        Shape = shape;
        A = a;
        B = b;
        C = c;
        Size = size;
        Colour = colour;
        Caps = caps;
        InnerEdges = innerEdges;
    }

    public Kind Shape { get; }
    public Vector2 A { get; }
    public Vector2 B { get; }
    public Vector2 C { get; }
    public float Size { get; }
    /// <summary>The width of a bent line's second leg.</summary>
    public float Size2 { get; }
    public Color Colour { get; }
    /// <summary>The rounded ends of a line.</summary>
    public Ends Caps { get; }
    /// <summary>The edges of a triangle left unsmoothed.</summary>
    public Edges InnerEdges { get; }
}
