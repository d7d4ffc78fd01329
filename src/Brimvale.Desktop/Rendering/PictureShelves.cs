namespace Brimvale.Desktop.Rendering;

/// <summary>
/// Places rectangles in one sheet of <see cref="Width"/> x <see cref="Height"/> pixels, shelf by shelf: each goes
/// right of the last on the current shelf, or starts a new shelf under it, as tall as its first rectangle
/// needs, once the row is full. Nothing is ever moved or freed singly; <see cref="Clear"/> empties the sheet.
/// Suited to many small pictures of a few sizes, made once and kept.
/// </summary>
internal sealed class PictureShelves(int width, int height)
{
    private int _x, _y, _shelf;

    public int Width { get; } = width;
    public int Height { get; } = height;

    /// <summary>Finds room for a <paramref name="w"/> x <paramref name="h"/> rectangle; false when the sheet has none (nothing placed).</summary>
    public bool TryPlace(int w, int h, out int x, out int y)
    {
        x = y = 0;
        if (w <= 0 || h <= 0 || w > Width || h > Height) return false;
        if (_x + w > Width)
        {
            // the row is full: a new shelf under it (only the last shelf is open, so it may grow taller)
            _y += _shelf;
            _x = 0;
            _shelf = 0;
        }
        if (_y + h > Height) return false;
        x = _x;
        y = _y;
        _x += w;
        _shelf = Math.Max(_shelf, h);
        return true;
    }

    /// <summary>Empties the sheet: every rectangle placed so far is given up.</summary>
    public void Clear() => _x = _y = _shelf = 0;
}
