using System.Numerics;
using Raylib_cs;

namespace Brimvale.Desktop.Rendering;

/// <summary>
/// The drawing steps of one or more figures, reused from frame to frame so that painting allocates
/// nothing once it has grown to the largest figure.
/// </summary>
public sealed class SkeletonDrawList
{
    private SkeletonPrimitive[] _items = new SkeletonPrimitive[256];

    public int Count { get; private set; }
    public ReadOnlySpan<SkeletonPrimitive> Items => _items.AsSpan(0, Count);

    public void Clear() => Count = 0;

    /// <summary>A line <paramref name="width"/> pixels wide; <paramref name="caps"/> rounds its ends.</summary>
    public void Line(Vector2 a, Vector2 b, float width, Color colour, SkeletonPrimitive.Ends caps = SkeletonPrimitive.Ends.None) =>
        Add(new SkeletonPrimitive(SkeletonPrimitive.Kind.Line, a, b, default, width, colour, caps));

    public void Circle(Vector2 centre, float radius, Color colour) =>
        Add(new SkeletonPrimitive(SkeletonPrimitive.Kind.Circle, centre, default, default, radius, colour));

    /// <summary>
    /// Adds a triangle, reordering its corners so it faces the viewer whichever way it was given;
    /// <paramref name="innerEdges"/> names (in the corners' given order) edges not to smooth.
    /// </summary>
    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color colour, SkeletonPrimitive.Edges innerEdges = SkeletonPrimitive.Edges.None)
    {
        // Screen y runs down and the drawing library culls triangles wound the other way: mirrored
        // figures would lose every triangle without this.
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0f)
        {
            (b, c) = (c, b);
            // with b and c swapped, edge ab is now ca and ca is ab; bc stays
            var e = innerEdges & SkeletonPrimitive.Edges.BC;
            if ((innerEdges & SkeletonPrimitive.Edges.AB) != 0) e |= SkeletonPrimitive.Edges.CA;
            if ((innerEdges & SkeletonPrimitive.Edges.CA) != 0) e |= SkeletonPrimitive.Edges.AB;
            innerEdges = e;
        }
        Add(new SkeletonPrimitive(SkeletonPrimitive.Kind.Triangle, a, b, c, 0f, colour, innerEdges: innerEdges));
    }

    private void Add(in SkeletonPrimitive p)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[Count++] = p;
    }
}
