namespace Brimvale.Engine.Rendering;

/// <summary>
/// What the draw order compares, copied out of a renderer so the sort touches no objects. The stamp makes
/// the order total, so an unstable sort gives the same result as a stable one.
/// </summary>
internal readonly struct RenderSortKey(int layer, float z, int order, long stamp, int index) : IComparable<RenderSortKey>
{
    public readonly int Layer = layer;
    public readonly float Z = z;
    public readonly int Order = order;
    public readonly long Stamp = stamp;
    public readonly int Index = index;

    public int CompareTo(RenderSortKey other)
    {
        if (Layer != other.Layer) return Layer < other.Layer ? -1 : 1;
        // far (larger z) first; NaN compares as the smallest, so a broken depth sorts consistently instead of throwing
        int z = other.Z.CompareTo(Z);
        if (z != 0) return z;
        if (Order != other.Order) return Order < other.Order ? -1 : 1;
        return Stamp.CompareTo(other.Stamp);
    }
}
