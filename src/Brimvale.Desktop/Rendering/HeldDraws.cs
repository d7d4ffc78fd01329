namespace Brimvale.Desktop.Rendering;

/// <summary>
/// Draws held back from their place in the draw order, each with the screen box it paints in. Two draws
/// whose boxes do not meet paint no pixel in common, so their order does not change the picture: a held draw
/// may wait while everything after it that stays clear of its box is drawn, and must be drawn (all held
/// ones, in the order they came) before the first thing whose box meets one of theirs.
/// </summary>
/// <typeparam name="T">What a draw needs to be drawn later.</typeparam>
internal sealed class HeldDraws<T>
{
    private readonly List<(T Item, ScreenBox Box)> _held = new(64);
    // all held boxes together, to pass most later draws with one test
    private ScreenBox _all;

    /// <summary>Number of draws held.</summary>
    public int Count => _held.Count;

    /// <summary>Holds <paramref name="item"/>, which paints inside <paramref name="box"/>, after those already held.</summary>
    public void Hold(T item, in ScreenBox box)
    {
        _all = _held.Count == 0 ? box : _all.Union(box);
        _held.Add((item, box));
    }

    /// <summary>Whether something painting inside <paramref name="box"/> must wait until the held draws are drawn.</summary>
    // PERF: every renderer drawn while draws are held; one box test for most
    public bool Blocks(in ScreenBox box)
    {
        if (_held.Count == 0 || !_all.Meets(box)) return false;
        foreach (var (_, held) in _held)
            if (held.Meets(box)) return true;
        return false;
    }

    /// <summary>Draws every held draw with <paramref name="draw"/>, in the order they were held, and holds none after.</summary>
    public void Release<TState>(TState state, Action<TState, T> draw)
    {
        foreach (var (item, _) in _held) draw(state, item);
        _held.Clear();
    }
}

/// <summary>An upright box on screen, in pixels: x from X0 to X1, y from Y0 to Y1, edges included.</summary>
internal readonly record struct ScreenBox(float X0, float Y0, float X1, float Y1)
{
    /// <summary>Whether the two boxes share a point (touching edges count); a box with a NaN edge, at no real place, meets everything.</summary>
    public bool Meets(in ScreenBox o) =>
        float.IsNaN(X0 + Y0 + X1 + Y1 + o.X0 + o.Y0 + o.X1 + o.Y1) || !(X1 < o.X0 || o.X1 < X0 || Y1 < o.Y0 || o.Y1 < Y0);

    /// <summary>The smallest box holding both.</summary>
    public ScreenBox Union(in ScreenBox o) => new(MathF.Min(X0, o.X0), MathF.Min(Y0, o.Y0), MathF.Max(X1, o.X1), MathF.Max(Y1, o.Y1));

    /// <summary>This box grown by <paramref name="by"/> pixels on every side.</summary>
    public ScreenBox Grown(float by) => new(X0 - by, Y0 - by, X1 + by, Y1 + by);
}
