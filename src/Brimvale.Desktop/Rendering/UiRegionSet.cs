using Brimvale.Engine;

namespace Brimvale.Desktop.Rendering;

/// <summary>
/// A few whole-pixel screen rectangles that never overlap, covering every rectangle added: one touching or
/// near another is merged into it, and when the set is full the new one joins whichever grows least. Copying
/// each once therefore covers every added pixel exactly once. Fixed capacity, so adding allocates nothing.
/// </summary>
internal sealed class UiRegionSet
{
    /// <summary>Rectangles closer than this many pixels are merged: one larger copy costs less than two calls.</summary>
    public const int MergeGap = 8;

    private readonly (int X0, int Y0, int X1, int Y1)[] _rects;
    private readonly int _width, _height;

    /// <param name="capacity">Most rectangles kept apart.</param>
    /// <param name="width">Screen width; rectangles are cut to the screen.</param>
    /// <param name="height">Screen height.</param>
    public UiRegionSet(int capacity, int width, int height)
    {
        _rects = new (int, int, int, int)[Math.Max(1, capacity)];
        _width = width;
        _height = height;
    }

    public int Count { get; private set; }

    /// <summary>The rectangle at <paramref name="i"/> as (x, y, width, height) in pixels, y down.</summary>
    public (int X, int Y, int Width, int Height) this[int i]
    {
        get
        {
            var r = _rects[i];
            return (r.X0, r.Y0, r.X1 - r.X0, r.Y1 - r.Y0);
        }
    }

    public void Clear() => Count = 0;

    /// <summary>Adds the pixels <paramref name="area"/> touches; nothing for an empty or off-screen area.</summary>
    public void Add(in Rect area)
    {
        if (!Pixels(area, out var next)) return;
        while (true)
        {
            int near = -1;
            for (int i = 0; i < Count; i++)
                if (Near(_rects[i], next)) { near = i; break; }
            if (near < 0 && Count == _rects.Length) near = LeastGrowth(next);
            if (near < 0) break;
            // the union may now reach others: take it out and place it again
            next = Union(_rects[near], next);
            _rects[near] = _rects[--Count];
        }
        _rects[Count++] = next;
    }

    /// <summary>The rectangle that holds every pixel <paramref name="area"/> touches; -1 for an empty or off-screen area, or one never added.</summary>
    public int IndexOf(in Rect area)
    {
        if (!Pixels(area, out var p)) return -1;
        for (int i = 0; i < Count; i++)
        {
            var r = _rects[i];
            if (r.X0 <= p.X0 && r.Y0 <= p.Y0 && p.X1 <= r.X1 && p.Y1 <= r.Y1) return i;
        }
        return -1;
    }

    // the whole pixels an area touches, cut to the screen; false when none
    private bool Pixels(in Rect area, out (int X0, int Y0, int X1, int Y1) pixels)
    {
        pixels = default;
        if (!(area.Width > 0f) || !(area.Height > 0f)) return false;
        int x0 = Math.Max(0, (int)MathF.Floor(area.XMin)), y0 = Math.Max(0, (int)MathF.Floor(area.YMin));
        int x1 = Math.Min(_width, (int)MathF.Ceiling(area.XMax)), y1 = Math.Min(_height, (int)MathF.Ceiling(area.YMax));
        if (x1 <= x0 || y1 <= y0) return false;
        pixels = (x0, y0, x1, y1);
        return true;
    }

    private static bool Near((int X0, int Y0, int X1, int Y1) a, (int X0, int Y0, int X1, int Y1) b) =>
        a.X0 <= b.X1 + MergeGap && b.X0 <= a.X1 + MergeGap && a.Y0 <= b.Y1 + MergeGap && b.Y0 <= a.Y1 + MergeGap;

    private static (int, int, int, int) Union((int X0, int Y0, int X1, int Y1) a, (int X0, int Y0, int X1, int Y1) b) =>
        (Math.Min(a.X0, b.X0), Math.Min(a.Y0, b.Y0), Math.Max(a.X1, b.X1), Math.Max(a.Y1, b.Y1));

    private int LeastGrowth((int X0, int Y0, int X1, int Y1) r)
    {
        int best = 0;
        long bestGrowth = long.MaxValue;
        for (int i = 0; i < Count; i++)
        {
            var a = _rects[i];
            var u = Union(a, r);
            long growth = (long)(u.Item3 - u.Item1) * (u.Item4 - u.Item2) - (long)(a.X1 - a.X0) * (a.Y1 - a.Y0);
            if (growth < bestGrowth) { bestGrowth = growth; best = i; }
        }
        return best;
    }
}
