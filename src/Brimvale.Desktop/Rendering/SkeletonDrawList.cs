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

    // How near a joining line must start to the end it joins, in pixels: a rounding's worth at screen sizes.
    private const float JoinReach = 0.01f;

    /// <summary>
    /// Whether the last step is a line rounded at its end at <paramref name="from"/> (within a rounding), of
    /// <paramref name="colour"/> and at least <paramref name="width"/> wide: one that a line of that width and colour
    /// starting there, round at its end, can join (<see cref="Bend"/>) with nothing drawn differently.
    /// </summary>
    // The joining line's start, square or round, lies inside the first line's round end, which is at least as wide,
    // so the two drawn as one shape cover what they covered drawn one after the other. Only the smoothed fringe
    // differs where the two meet: the shape's own, where the second line's fringe was laid over the first's. A first
    // line square at its start is rounded on its end's side only, so it must be long enough for that start to lie
    // behind the joining line's.
    public bool CanBend(Vector2 from, float width, Color colour)
    {
        if (Count == 0) return false;
        ref readonly var last = ref _items[Count - 1];
        return last.Shape == SkeletonPrimitive.Kind.Line && (last.Caps & SkeletonPrimitive.Ends.End) != 0
               && Vector2.DistanceSquared(last.B, from) <= JoinReach * JoinReach && last.Size >= width && Tone.Same(last.Colour, colour)
               && last.A != last.B && ((last.Caps & SkeletonPrimitive.Ends.Start) != 0 || Vector2.Distance(last.A, last.B) >= width * 0.5f);
    }

    /// <summary>Makes the last step (a line <see cref="CanBend"/> accepts) go on to <paramref name="to"/>, <paramref name="width"/> pixels wide, round there.</summary>
    public void Bend(Vector2 to, float width)
    {
        ref var last = ref _items[Count - 1];
        last = new SkeletonPrimitive(SkeletonPrimitive.Kind.Bent, last.A, last.B, to, last.Size, last.Colour, last.Caps, size2: width);
    }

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

    /// <summary>
    /// The screen box every step lies in (a line's ends and a circle's centre out by their half width and
    /// radius, a triangle's corners); an empty list gives an empty box at the origin.
    /// </summary>
    // PERF: every figure each frame while world texts wait to be drawn; no allocation
    internal ScreenBox Extent()
    {
        if (Count == 0) return default;
        float x0 = float.PositiveInfinity, y0 = float.PositiveInfinity, x1 = float.NegativeInfinity, y1 = float.NegativeInfinity;
        bool nan = false;
        foreach (ref readonly var p in Items)
        {
            var (lo, hi) = p.Shape switch
            {
                SkeletonPrimitive.Kind.Line => (Vector2.Min(p.A, p.B) - new Vector2(p.Size * 0.5f), Vector2.Max(p.A, p.B) + new Vector2(p.Size * 0.5f)),
                SkeletonPrimitive.Kind.Circle => (p.A - new Vector2(p.Size), p.A + new Vector2(p.Size)),
                SkeletonPrimitive.Kind.Bent => (Vector2.Min(p.A, Vector2.Min(p.B, p.C)) - new Vector2(MathF.Max(p.Size, p.Size2) * 0.5f),
                    Vector2.Max(p.A, Vector2.Max(p.B, p.C)) + new Vector2(MathF.Max(p.Size, p.Size2) * 0.5f)),
                _ => (Vector2.Min(p.A, Vector2.Min(p.B, p.C)), Vector2.Max(p.A, Vector2.Max(p.B, p.C))),
            };
            // a step at no real place could be drawn anywhere: the box then meets everything
            nan |= !(float.IsFinite(lo.X) && float.IsFinite(lo.Y) && float.IsFinite(hi.X) && float.IsFinite(hi.Y));
            x0 = MathF.Min(x0, lo.X);
            y0 = MathF.Min(y0, lo.Y);
            x1 = MathF.Max(x1, hi.X);
            y1 = MathF.Max(y1, hi.Y);
        }
        return nan ? new ScreenBox(float.NaN, float.NaN, float.NaN, float.NaN) : new ScreenBox(x0, y0, x1, y1);
    }

    private void Add(in SkeletonPrimitive p)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[Count++] = p;
    }
}
