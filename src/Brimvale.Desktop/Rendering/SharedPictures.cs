using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Brimvale.Desktop.Rendering;

/// <summary>
/// One picture for each look of the shapes many sprites show alike at once (<see cref="ShapeLibrary.IsShared"/>:
/// the splats of blood on a battlefield, a few hundred of a dozen looks), all kept in one sheet. A look is
/// drawn into the sheet once (<see cref="Make"/>); every sprite showing it is then a copy of its part of the
/// sheet (<see cref="Copy"/>), two triangles from one texture, so a run of copies is a single draw where the
/// sprites drawn directly were some forty triangles each. The pictures are premultiplied
/// (<see cref="PremultipliedPicture"/>): a copy blends as the shape drawn in its place would, smoothed across
/// pixels by the fraction of a pixel its place lies off the sheet's. When the sheet is full it is emptied and
/// filled again as looks are asked for.
/// Needs an open window; call from the drawing thread.
/// </summary>
internal sealed class SharedPictures : IDisposable
{
    public const int SheetWidth = 1024, SheetHeight = 512;

    // A look this many pixels across or more on screen is drawn directly: few sprites share so large a look,
    // and it would crowd the sheet.
    private const int MaxSide = 256;
    // pixels of clear border round each picture, so smoothing at its edge takes nothing from a neighbour
    private const int Margin = 2;

    private readonly PictureShelves _shelves = new(SheetWidth, SheetHeight);
    private readonly List<Entry> _entries = new(64);
    private PictureTarget _sheet;
    private bool _broken, _cleared;

    /// <summary>The sheet's picture of <paramref name="look"/> (see <see cref="DrawnLook.SameLook"/>); -1 when it has none.</summary>
    // PERF: every shared sprite each frame, over a dozen or so looks
    public int Find(in DrawnLook look)
    {
        for (int i = 0; i < _entries.Count; i++)
            if (_entries[i].Look.SameLook(look)) return i;
        return -1;
    }

    /// <summary>
    /// Draws <paramref name="look"/> into the sheet and returns its picture; -1 when it cannot be kept (too large,
    /// or no sheet). Switches the render target: nothing may be queued for the screen in another blend mode.
    /// </summary>
    public int Make(in DrawnLook look, ShapeLibrary shapes)
    {
        var c = look.Canvas;
        var (min, max) = PaintedBox(c);
        int w = (int)MathF.Ceiling(max.X - min.X) + 2 * Margin, h = (int)MathF.Ceiling(max.Y - min.Y) + 2 * Margin;
        if (!(w > 0 && h > 0 && w <= MaxSide && h <= MaxSide) || !EnsureSheet()) return -1;
        if (!_shelves.TryPlace(w, h, out int x, out int y))
        {
            // full: the looks asked for now take the sheet over, and the others are drawn again when next asked for
            _entries.Clear();
            _shelves.Clear();
            _cleared = false;
            if (!_shelves.TryPlace(w, h, out x, out y)) return -1;
        }
        bool clearing = !_cleared;
        PremultipliedPicture.BeginDraw(_sheet.Target, clear: clearing);
        _cleared = true;
        ShapeShader.UseFlat();
        var local = new ShapeCanvas(c.Origin - min + new Vector2(x + Margin, y + Margin), c.AxisX, c.AxisY, c.WorldSize);
        Draw2D.BeginBounds();
        shapes.Draw(look.Shape, local, look.Main, look.Secondary);
        var (drawnMin, drawnMax) = Draw2D.EndBounds();
        PremultipliedPicture.EndDraw();
        // a cleared sheet goes over whole, so no look it held before lies beside the new one's edge; the sheet's rows run bottom-up
        if (clearing) _sheet.Publish();
        else _sheet.Publish(x, SheetHeight - y - h, w, h);
        ShapeShader.UseFlat();
        var corner = new Vector2(x, y);
        _entries.Add(new Entry(look, x, y, w, h, min - c.Origin, CopiedPart(drawnMin - corner, drawnMax - corner, w, h)));
        return _entries.Count - 1;
    }

    /// <summary>
    /// Copies picture <paramref name="picture"/> for a sprite whose box starts at <paramref name="origin"/> on screen;
    /// call between <see cref="PremultipliedPicture.BeginCopy"/> and its end.
    /// </summary>
    public void Copy(int picture, Vector2 origin)
    {
        var e = _entries[picture];
        var (px, py, pw, ph) = e.Part;
        var at = origin + e.Offset - new Vector2(Margin, Margin) + new Vector2(px, py);
        // the sheet's rows run bottom-up: a picture drawn at rows y..y+h lies that far from the sheet's top
        var source = new Rectangle(e.X + px, SheetHeight - e.Y - py - ph, pw, -ph);
        Raylib.DrawTexturePro(_sheet.Texture, source, new Rectangle(at.X, at.Y, pw, ph), Vector2.Zero, 0f, RColor.White);
    }

    public void Dispose()
    {
        _sheet.Unload();
        _entries.Clear();
        _shelves.Clear();
        _cleared = _broken = false;
    }

    private bool EnsureSheet()
    {
        if (_sheet.IsLoaded) return true;
        if (_broken) return false;
        var sheet = PictureTarget.Load(SheetWidth, SheetHeight);
        if (!sheet.IsLoaded)
        {
            // no render targets here: shared shapes are drawn directly
            _broken = true;
            return false;
        }
        _sheet = sheet;
        _cleared = false;
        return true;
    }

    // Texels kept round the drawn corners' box: one for the pixels a triangle's edge reaches, one for the neighbour a
    // copy smoothed across pixels reads.
    internal const int CopiedReach = 2;

    /// <summary>
    /// The part of a <paramref name="width"/> x <paramref name="height"/> picture a copy needs (x, y from its top-left corner,
    /// width, height), given the box round every corner drawn in it (<paramref name="drawnMin"/> to <paramref name="drawnMax"/>,
    /// in the picture's pixels): past that box every texel is clear, and a clear texel copied leaves the screen as it is
    /// (premultiplied), so only the box and <see cref="CopiedReach"/> texels round it are copied. The whole picture when the box is none.
    /// </summary>
    // PERF: a look's picture leaves room round its box for drops thrown past it (PaintedBox): a splat's copy shaded about
    // four times the pixels it paints
    internal static (int X, int Y, int Width, int Height) CopiedPart(Vector2 drawnMin, Vector2 drawnMax, int width, int height)
    {
        if (!(drawnMin.X <= drawnMax.X && drawnMin.Y <= drawnMax.Y)) return (0, 0, width, height);
        int x0 = Edge(MathF.Floor(drawnMin.X) - CopiedReach, width), x1 = Edge(MathF.Ceiling(drawnMax.X) + CopiedReach, width);
        int y0 = Edge(MathF.Floor(drawnMin.Y) - CopiedReach, height), y1 = Edge(MathF.Ceiling(drawnMax.Y) + CopiedReach, height);
        return (x0, y0, x1 - x0, y1 - y0);
    }

    private static int Edge(float at, int size) => (int)Math.Clamp(at, 0f, size);

    // The screen box a shape may paint in: its own box, and a quarter of its size more all round for the parts
    // that reach past it (droplets thrown past a splat's edge).
    private static (Vector2 Min, Vector2 Max) PaintedBox(in ShapeCanvas c)
    {
        var (min, max) = c.ScreenBounds();
        var grow = new Vector2(0.25f * MathF.Max(max.X - min.X, max.Y - min.Y));
        return (min - grow, max + grow);
    }

    // Part: what a copy takes of the picture (CopiedPart)
    private readonly record struct Entry(DrawnLook Look, int X, int Y, int W, int H, Vector2 Offset, (int X, int Y, int W, int H) Part);
}
