using System.Numerics;
using System.Runtime.CompilerServices;
using Brimvale.Engine;
using Brimvale.Engine.UI;
using Image = Brimvale.Engine.UI.Image;
using Raylib_cs;
using Raylib = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Brimvale.Desktop.Rendering;

/// <summary>
/// Draws every active canvas of a runtime over the world, bottom canvas first, walking each in the same
/// order the pointer is hit-tested in. Images draw their shape ("rect", "roundrect", "circle"), a drawn icon
/// ("icon:&lt;name&gt;", <see cref="UiIcons"/>) or a named sprite shape from the <see cref="ShapeLibrary"/>;
/// fills, outlines, fade-group alpha and masks (scissor rectangles) apply. Texts draw with the game fonts,
/// wrapped, aligned and styled by their markup; turned texts are drawn upright at their place. Nothing is
/// allocated per frame once each text has been laid out.
/// <para>
/// The interface is kept in a screen-sized picture region by drawn region (<see cref="UiFrameSignature"/>): a
/// region the picture holds as it looks now is copied from it; one that changed is drawn directly, and once it
/// has looked the same for a few frames it is drawn into the picture again. So a counter that ticks costs its own
/// few shapes a frame, not the whole interface, and an interface that changes all over is drawn as a whole.
/// </para>
/// </summary>
public sealed class UiPainter : IUiVisitor, IDisposable
{
    private const int MaxRegions = 16;

    private readonly FontLibrary _fonts;
    private readonly ShapeLibrary _shapes;
    private readonly List<Canvas> _canvases = new(8);
    private readonly ConditionalWeakTable<Text, UiTextLayout> _layouts = new();
    private readonly HashSet<string> _unknownIcons = new(StringComparer.Ordinal);
    private readonly UiTextMeasure _measure;
    private readonly UiFrameSignature _signature;
    private UiRegionSet? _regions;
    private PictureTarget _picture;
    private bool _pictureOk;
    // whether the picture is sampled at the nearest pixel (see Filter)
    private bool _pointSampled;
    // this frame's regions: their own fingerprints, each drawing node's region, the frames each has looked the same
    private readonly ulong[] _regionHash = new ulong[MaxRegions];
    private readonly List<int> _nodeRegion = new(64);
    private readonly int[] _steady = new int[MaxRegions];
    // last frame's regions
    private readonly (int X, int Y, int Width, int Height)[] _lastRect = new (int, int, int, int)[MaxRegions];
    private readonly ulong[] _lastHash = new ulong[MaxRegions];
    private readonly int[] _lastSteady = new int[MaxRegions];
    private int _lastCount;
    // the regions the kept picture holds, with their fingerprints when drawn into it
    private readonly (int X, int Y, int Width, int Height)[] _heldRect = new (int, int, int, int)[MaxRegions];
    private readonly ulong[] _heldHash = new ulong[MaxRegions];
    private int _heldCount;
    // while not -1, the walk draws only the nodes of the regions in this mask
    private int _only = -1;
    private int _nodeIndex;
    private bool _clipOn;
    private Rect _clip;

    public UiPainter(FontLibrary fonts, ShapeLibrary shapes)
    {
        _fonts = fonts;
        _shapes = shapes;
        _measure = (text, size, bold) => _fonts.Measure(text, size, bold).X;
        _signature = new UiFrameSignature(_layouts, _measure);
    }

    /// <summary>Whether the last frame was copied from the kept picture rather than drawn (for diagnostics and tests).</summary>
    public bool LastFromPicture { get; private set; }

    /// <summary>Whether the last frame drew the interface anew into the kept picture.</summary>
    public bool LastRedrewPicture { get; private set; }

    /// <summary>Graphics drawn in the last frame, for diagnostics.</summary>
    public int LastDrawCount { get; private set; }

    /// <summary>Draws the runtime's canvases; call between BeginDrawing and EndDrawing, after the world.</summary>
    public void Draw(Runtime runtime)
    {
        Canvas.GetCanvasesInDrawOrder(runtime, _canvases);
        LastFromPicture = LastRedrewPicture = false;
        int width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        if (_regions == null || _picture.Width != width || _picture.Height != height) Resize(width, height);
        Filter(width, height);
        var regions = _regions!;
        _signature.Compute(_canvases, width, height, regions);
        _signature.AssignRegions(regions, _regionHash, _nodeRegion);
        // each region is copied from the picture while it holds what the region shows, drawn into it once the region
        // has looked the same for a while, and drawn directly meanwhile
        int held = 0, redraw = 0, direct = 0;
        for (int i = 0; i < regions.Count; i++)
        {
            var rect = regions[i];
            ulong hash = _regionHash[i];
            int steady = 0;
            for (int j = 0; j < _lastCount; j++)
                if (_lastRect[j] == rect && _lastHash[j] == hash) { steady = _lastSteady[j] + 1; break; }
            _steady[i] = steady;
            if (_pictureOk && Holds(rect, hash)) held |= 1 << i;
            else if (_pictureOk && steady >= SettleFrames) redraw |= 1 << i;
            else direct |= 1 << i;
        }
        _lastCount = regions.Count;
        for (int i = 0; i < regions.Count; i++)
        {
            _lastRect[i] = regions[i];
            _lastHash[i] = _regionHash[i];
            _lastSteady[i] = _steady[i];
        }
        // nothing to copy: drawn as a whole, as an interface that changes all over costs no more than before
        if ((held | redraw) == 0)
        {
            DrawAll();
            return;
        }
        if (redraw != 0) Redraw(regions, redraw, height);
        LastFromPicture = true;
        // PERF: one textured quad per copied region, in one batch
        PremultipliedPicture.BeginCopy();
        for (int i = 0; i < regions.Count; i++)
        {
            if (((held | redraw) & (1 << i)) == 0) continue;
            var (x, y, w, h) = regions[i];
            // the picture's rows run bottom-up
            var source = new Rectangle(x, height - y - h, w, -h);
            Raylib.DrawTexturePro(_picture.Texture, source, new Rectangle(x, y, w, h), Vector2.Zero, 0f, RColor.White);
        }
        PremultipliedPicture.EndCopy();
        if (direct != 0) DrawOnly(direct);
    }

    // Frames a region must have looked the same before it is drawn into the kept picture: taking the picture's copy
    // makes the renderer finish the frame so far, so a region that changes every few frames is drawn directly.
    private const int SettleFrames = 10;

    // Whether the picture holds this region as it looks now.
    private bool Holds((int X, int Y, int Width, int Height) rect, ulong hash)
    {
        for (int j = 0; j < _heldCount; j++)
            if (_heldRect[j] == rect && _heldHash[j] == hash) return true;
        return false;
    }

    // Draws the regions of the mask anew into the picture, each cleared first, and takes them into its copy.
    private void Redraw(UiRegionSet regions, int mask, int height)
    {
        PremultipliedPicture.BeginDraw(_picture.Target, clear: false);
        for (int i = 0; i < regions.Count; i++)
        {
            if ((mask & (1 << i)) == 0) continue;
            var (x, y, w, h) = regions[i];
            Raylib.BeginScissorMode(x, y, w, h);
            GlFrame.ClearColour(new RColor(0, 0, 0, 0));
            Raylib.EndScissorMode();
        }
        DrawOnly(mask);
        PremultipliedPicture.EndDraw();
        for (int i = 0; i < regions.Count; i++)
        {
            if ((mask & (1 << i)) == 0) continue;
            var rect = regions[i];
            // PERF: copies come from a plain texture, which the renderer samples without first finishing the frame
            _picture.Publish(rect.X, height - rect.Y - rect.Height, rect.Width, rect.Height);
            // what the picture held under this region is gone
            for (int j = _heldCount - 1; j >= 0; j--)
                if (Overlap(_heldRect[j], rect)) { _heldRect[j] = _heldRect[--_heldCount]; _heldHash[j] = _heldHash[_heldCount]; }
            _heldRect[_heldCount] = rect;
            _heldHash[_heldCount++] = _regionHash[i];
        }
        LastRedrewPicture = true;
    }

    private static bool Overlap((int X, int Y, int Width, int Height) a, (int X, int Y, int Width, int Height) b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    // Draws only what paints in the regions of the mask (see UiFrameSignature.AssignRegions).
    private void DrawOnly(int mask)
    {
        _only = mask;
        try
        {
            DrawAll();
        }
        finally
        {
            _only = -1;
        }
    }

    /// <summary>Frees the kept picture; the painter draws directly afterwards until it makes a new one.</summary>
    public void Dispose()
    {
        _picture.Unload();
        _pictureOk = false;
        _heldCount = 0;
    }

    private void DrawAll()
    {
        LastDrawCount = 0;
        _nodeIndex = 0;
        var self = this;
        // PERF: index loop over a reused list; the walk itself allocates nothing
        for (int i = 0; i < _canvases.Count; i++) UiTree.Walk(_canvases[i], ref self);
        SetClip(false, default);
        ShapeShader.UseDefault();
    }

    private void Resize(int width, int height)
    {
        Dispose();
        _regions = new UiRegionSet(MaxRegions, width, height);
        _lastCount = _heldCount = 0;
        if (width <= 0 || height <= 0) return;
        _picture = PictureTarget.Load(width, height);
        _pictureOk = _picture.IsLoaded;
        _pointSampled = false;
    }

    // PERF: where the picture is copied pixel for pixel onto a window of its size, the nearest pixel is the one a
    // smoothed sample would give, read alone instead of blended from four. The window's pixels can stop matching its
    // size without a resize (moved to a display of another density), and then the picture is smoothed again.
    private void Filter(int width, int height)
    {
        if (!_pictureOk) return;
        bool point = Raylib.GetRenderWidth() == width && Raylib.GetRenderHeight() == height;
        if (point == _pointSampled) return;
        Raylib.SetTextureFilter(_picture.Texture, point ? TextureFilter.Point : TextureFilter.Bilinear);
        _pointSampled = point;
    }

    bool IUiVisitor.Visit(in UiNode node)
    {
        // an empty mask hides everything below it
        if (node.HasClip && (node.Clip.Width <= 0f || node.Clip.Height <= 0f)) return false;
        var graphic = node.Graphic;
        if (graphic == null || node.Alpha <= 0f) return true;
        // the same nodes, in the same order, as the fingerprint's walk numbers
        int k = _nodeIndex++;
        if (_only != -1 && (k >= _nodeRegion.Count || _nodeRegion[k] < 0 || (_only & (1 << _nodeRegion[k])) == 0)) return true;
        SetClip(node.HasClip, node.Clip);
        var outline = node.GameObject.GetComponent<Outline>();
        if (outline is { Enabled: false }) outline = null;
        switch (graphic)
        {
            case Image image: DrawImage(node, image, outline); break;
            case Text text: DrawText(node, text, outline); break;
        }
        LastDrawCount++;
        return true;
    }

    // ---- images ----

    private void DrawImage(in UiNode node, Image image, Outline? outline)
    {
        var color = Tone.Fade(image.EffectiveColor.ToRaylib(), node.Alpha);
        var rect = node.LocalRect;
        if (image.PreserveAspect)
        {
            var (x, y, w, h) = UiFillGeometry.FitAspect(rect.Width, rect.Height, image.Aspect);
            rect = new Rect(rect.X + x, rect.Y + y, w, h);
        }
        var canvas = CanvasFor(node.LocalToScreen, rect);
        bool filled = image.FillMethod != FillMethod.None && image.FillAmount < 1f;
        if (filled && image.FillAmount <= 0f) return;
        ShapeShader.UseFlat();

        if (outline != null)
        {
            var oc = Tone.Fade(outline.EffectColor.ToRaylib(), node.Alpha);
            var d = outline.EffectDistance;
            for (int k = 0; k < 4; k++)
            {
                var offset = new Vector2((k & 1) == 0 ? d.X : -d.X, (k & 2) == 0 ? d.Y : -d.Y);
                var shifted = new ShapeCanvas(canvas.Origin + Vector2.TransformNormal(offset, node.LocalToScreen), canvas.AxisX, canvas.AxisY, canvas.WorldSize);
                DrawFilled(node, image, shifted, rect, oc, filled);
            }
        }
        if (color.A > 0) DrawFilled(node, image, canvas, rect, color, filled);
    }

    private void DrawFilled(in UiNode node, Image image, in ShapeCanvas canvas, in Rect rect, RColor color, bool filled)
    {
        if (!filled)
        {
            DrawShape(image, canvas, rect, color);
            return;
        }
        if (image.FillMethod == FillMethod.Radial360)
        {
            if (image.Shape == Image.CircleShape)
            {
                var (start, sweep) = UiFillGeometry.RadialSweep(image.FillAmount, image.FillOrigin, image.FillClockwise);
                canvas.Sector(new Vector2(0.5f, 0.5f), 0.5f, 0.5f, start, start + sweep, color);
                return;
            }
            var fan = ShapeCanvas.Points(UiFillGeometry.MaxFanPoints);
            int n = UiFillGeometry.RadialFan(image.FillAmount, image.FillOrigin, image.FillClockwise, fan);
            canvas.Poly(fan[..n], color);
            return;
        }
        var (x0, y0, x1, y1) = UiFillGeometry.LinearFill(image.FillMethod, image.FillAmount, image.FillOrigin);
        bool upright = MathF.Abs(canvas.AxisX.Y) < 1e-3f && MathF.Abs(canvas.AxisY.X) < 1e-3f;
        if (!upright)
        {
            // a turned fill shows its part as a plain box; the scissor below only cuts upright boxes
            canvas.Rect(x0, y0, x1, y1, color);
            return;
        }
        var a = canvas.Map(x0, y0);
        var b = canvas.Map(x1, y1);
        var part = Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
        if (node.HasClip) part = Intersect(part, node.Clip);
        if (part.Width <= 0f || part.Height <= 0f) return;
        SetClip(true, part);
        DrawShape(image, canvas, rect, color);
        SetClip(node.HasClip, node.Clip);
    }

    private void DrawShape(Image image, in ShapeCanvas canvas, in Rect rect, RColor color)
    {
        var shape = image.Shape;
        switch (shape)
        {
            case Image.RectShape:
                canvas.Rect(0f, 0f, 1f, 1f, color);
                return;
            case Image.RoundRectShape:
                float rx = rect.Width > 0f ? image.CornerRadius / rect.Width : 0f;
                float ry = rect.Height > 0f ? image.CornerRadius / rect.Height : 0f;
                if (rx <= 0f || ry <= 0f) canvas.Rect(0f, 0f, 1f, 1f, color);
                else canvas.RoundRect(0f, 0f, 1f, 1f, rx, ry, color);
                return;
            case Image.CircleShape:
                canvas.Ellipse(new Vector2(0.5f, 0.5f), 0.5f, 0.5f, color);
                return;
        }
        if (image.IsIcon(out var icon))
        {
            if (UiIcons.Draw(icon, canvas, color)) return;
            if (_unknownIcons.Add(shape)) Log.Warning($"Unknown interface icon \"{shape}\"; drawing a placeholder");
            canvas.Rect(0f, 0f, 1f, 1f, new RColor((byte)255, (byte)0, (byte)200, color.A));
            return;
        }
        _shapes.Draw(shape, canvas, color, default);
    }

    private static ShapeCanvas CanvasFor(in Matrix3x2 toScreen, in Rect r) => new(
        Vector2.Transform(new Vector2(r.XMin, r.YMin), toScreen),
        Vector2.TransformNormal(new Vector2(r.Width, 0f), toScreen),
        Vector2.TransformNormal(new Vector2(0f, r.Height), toScreen),
        new Vector2(r.Width, r.Height));

    // ---- texts ----

    private void DrawText(in UiNode node, Text text, Outline? outline)
    {
        var runs = text.Runs;
        if (runs.Count == 0) return;
        float scale = Vector2.TransformNormal(Vector2.UnitX, node.LocalToScreen).Length();
        float size = text.FontSize * scale;
        if (size < 1f) return;
        var box = node.ScreenBounds;
        var layout = _layouts.GetValue(text, static _ => new UiTextLayout());
        layout.Update(text.Version, runs, box.Width, size, text.WordWrap, _measure);

        float lineHeight = size * FontLibrary.LineSpacing;
        float height = layout.LineWidths.Count * lineHeight;
        int column = (int)text.Alignment % 3, row = (int)text.Alignment / 3;
        float top = box.Y + row switch { 0 => 0f, 1 => (box.Height - height) / 2f, _ => box.Height - height };
        var baseColor = Graphic.Multiply(text.Color, text.TintColor);

        if (outline != null)
        {
            var oc = Tone.Fade(outline.EffectColor.ToRaylib(), node.Alpha * baseColor.A / 255f);
            var d = outline.EffectDistance * scale;
            for (int k = 0; k < 4; k++)
            {
                // canvas y is up, the screen's is down
                var offset = new Vector2((k & 1) == 0 ? d.X : -d.X, (k & 2) == 0 ? -d.Y : d.Y);
                DrawPieces(layout, runs, box, top, column, lineHeight, size, offset, oc, baseColor, node.Alpha);
            }
        }
        DrawPieces(layout, runs, box, top, column, lineHeight, size, Vector2.Zero, null, baseColor, node.Alpha);
    }

    /// <summary>Draws the laid-out pieces, each in its run's colour over the text's, or all in <paramref name="fixedColor"/>.</summary>
    private void DrawPieces(UiTextLayout layout, IReadOnlyList<TextRun> runs, in Rect box, float top, int column, float lineHeight,
        float size, Vector2 offset, RColor? fixedColor, Brimvale.Engine.Color textColor, float alpha)
    {
        foreach (var piece in layout.Pieces)
        {
            var run = runs[piece.Run];
            float lineWidth = layout.LineWidths[piece.Line];
            float left = box.X + column switch { 0 => 0f, 1 => (box.Width - lineWidth) / 2f, _ => box.Width - lineWidth };
            var at = new Vector2(left + piece.X, top + piece.Line * lineHeight) + offset;
            var c = fixedColor ?? Tone.Fade(run.ColorOver(textColor).ToRaylib(), alpha);
            if (c.A == 0) continue;
            _fonts.Draw(run.Text.AsSpan(piece.Start, piece.Length), at, size, c, run.Bold);
        }
    }

    // ---- masks ----

    private void SetClip(bool on, in Rect clip)
    {
        if (on == _clipOn && (!on || clip == _clip)) return;
        if (_clipOn) Raylib.EndScissorMode();
        _clipOn = on;
        _clip = clip;
        if (!on) return;
        int x = (int)MathF.Floor(clip.X), y = (int)MathF.Floor(clip.Y);
        Raylib.BeginScissorMode(x, y, (int)MathF.Ceiling(clip.XMax) - x, (int)MathF.Ceiling(clip.YMax) - y);
    }

    private static Rect Intersect(in Rect a, in Rect b)
    {
        float x0 = MathF.Max(a.XMin, b.XMin), y0 = MathF.Max(a.YMin, b.YMin);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return x1 <= x0 || y1 <= y0 ? new Rect(x0, y0, 0f, 0f) : Rect.MinMax(x0, y0, x1, y1);
    }
}
