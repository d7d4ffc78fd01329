using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.Rendering;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Brimvale.Desktop.Rendering;

/// <summary>
/// Draws the world's renderers in the registry's draw order: sprites as their named shapes, lines as
/// joined strokes, world text with the game font, skeletal figures through <see cref="SkeletonPainter"/>
/// (runs of them queued and drawn together). A world text may wait past later renderers that paint clear of
/// it (<see cref="HeldDraws{T}"/>), so the picture is the same as drawing it in its place.
/// Renderers of other kinds go to <see cref="OtherRenderer"/> in the same walk, so they keep their place
/// in the order. Anything off screen is skipped. With <see cref="BackdropClear"/> set, the run of sprites
/// drawn first (the scenery behind everything) is kept as a picture while it holds still (<see cref="BackdropCache"/>).
/// </summary>
public sealed class WorldPainter : IDisposable
{
    // Renderers drawn between hand-overs to the renderer: a battle's worth makes a few pieces a frame.
    private const int FlushEvery = 256;

    // room for a big battle from the start: a 180-a-side melee has between one and two thousand renderers
    private readonly List<Renderer> _sorted = new(4096);
    private readonly BackdropCache _backdrop = new();
    private readonly SpritePictures _pictures = new();
    private Vector2[] _linePoints = new Vector2[64];
    // world texts waiting for the first later renderer that paints where they do (see Paint)
    private readonly HeldDraws<TextRenderer> _texts = new();
    private WorldView _view;
    // the frame's figures, built on helper threads while this one draws what comes before them; made on first use
    private FigureBuilds? _figures;

    public WorldPainter(ShapeLibrary shapes, FontLibrary fonts)
    {
        Shapes = shapes;
        Fonts = fonts;
    }

    public ShapeLibrary Shapes { get; }
    public FontLibrary Fonts { get; }

    /// <summary>Draws a renderer of a kind this painter does not know; none skips such renderers.</summary>
    public Action<Renderer, WorldView>? OtherRenderer { get; set; }

    /// <summary>Renderers drawn in the last frame (after culling), for diagnostics.</summary>
    public int LastDrawCount { get; private set; }

    /// <summary>
    /// The colour to clear the window to, when <see cref="Paint"/> paints straight onto it at the start of a
    /// frame: the painter clears it itself, or lets the backdrop's picture (which covers the whole screen,
    /// the clear included) stand in for the clear. None (while painting into another target, as under the
    /// blur, which the caller has cleared) clears nothing and draws every sprite.
    /// </summary>
    public RColor? BackdropClear { get; set; }

    /// <summary>True when the last <see cref="Paint"/> drew the backdrop from its picture, for diagnostics.</summary>
    public bool LastBackdropFromPicture => _backdrop.LastFromPicture;


    public void Paint(RenderRegistry registry, in WorldView view)
    {
        registry.GetSorted(_sorted);
        _pictures.BeginFrame();
        _pictures.CanMake = BackdropClear is not null;
        int first = 0;
        if (BackdropClear is { } clear)
        {
            first = _backdrop.Draw(_sorted, view, Shapes, clear);
            // the picture is copied over every pixel; clearing under it would only double the work
            if (!_backdrop.LastFromPicture) GlFrame.ClearColour(clear);
        }
        var figures = _figures ??= new FigureBuilds(FigureBuilds.HelpersFor(Environment.ProcessorCount));
        QueueFigures(figures, first, view);
        bool strokes = ShapeShader.CanStroke();
        figures.Start(strokes, strokes && StrokeBatch.CurrentViewBox(out var cut) ? cut : null);
        try
        {
            Walk(first, view);
        }
        finally
        {
            figures.End();
        }
        ShapeShader.UseDefault();
    }

    private void Walk(int first, in WorldView view)
    {
        int drawn = 0;
        // PERF: the backdrop (a whole screen of pixels) goes to the renderer's workers now, and the rest in
        // pieces, so they rasterise while this thread builds what follows rather than all at the end
        GlFrame.Flush();
        // PERF: index loop over a reused list; the draw path allocates nothing per renderer
        _view = view;
        for (int i = first; i < _sorted.Count; i++)
        {
            // PERF: each renderer and its transform lie apart from the others': they are asked for a few turns ahead
            if (i + 4 < _sorted.Count) CacheHint.Fetch(_sorted[i + 4]);
            if (i + 2 < _sorted.Count) CacheHint.Fetch(_sorted[i + 2].transform);
            var r = _sorted[i];
            var bounds = r.Bounds;
            if (!view.Sees(bounds)) continue;
            // copies of pictures in a row share their blend mode; anything else ends the run
            if (r is not SpriteRenderer) _pictures.EndCopies();
            if (++drawn % FlushEvery == 0) GlFrame.Flush();
            // PERF: a text is drawn from the font's picture, which the figures' run cannot hold: drawn in its
            // place, each of a melee's floating numbers would cut the run in two. So texts wait while what
            // follows them paints elsewhere, and are drawn together before the first thing that paints where
            // one of them does: the same pixels, in far fewer pieces.
            if (r is TextRenderer text)
            {
                if (TextBox(text, view) is { } box) _texts.Hold(text, box);
                continue;
            }
            // a figure is looked at once built, by the box its strokes paint in
            if (r is SkeletonRenderer figure)
            {
                Draw2D.IntoStrokes = false;
                DrawFigure(figure, view);
                continue;
            }
            if (_texts.Count > 0 && (r is not (SpriteRenderer or LineRenderer) || _texts.Blocks(PaintBox(r, bounds, view))))
                ReleaseTexts();
            // plain sprites join the figures' run; anything else draws as it always has
            Draw2D.IntoStrokes = r is SpriteRenderer && ShapeShader.CanStroke();
            switch (r)
            {
                case SpriteRenderer s: DrawSprite(s, view); break;
                case LineRenderer l: DrawLine(l, view); break;
                default:
                    // it may draw with the library directly: the figures queued before it go first
                    SkeletonPainter.Flush();
                    OtherRenderer?.Invoke(r, view);
                    break;
            }
        }
        ReleaseTexts();
        _pictures.EndCopies();
        LastDrawCount = drawn;
        Draw2D.IntoStrokes = false;
    }

    // The figures the walk will draw, in its order: those on screen with a rig, past the backdrop's run.
    private void QueueFigures(FigureBuilds figures, int first, in WorldView view)
    {
        for (int i = first; i < _sorted.Count; i++)
        {
            if (_sorted[i] is not SkeletonRenderer r || !view.Sees(r.Bounds) || r.Figure is not { HasSkeleton: true } figure) continue;
            var tint = figure.Color;
            figures.Add(r, figure.ShownSkeleton, MapOf(r, view), r.ArmyColor.ToRaylib(), new RColor(tint.R, tint.G, tint.B, tint.A));
        }
    }

    private static SkeletonScreenMapping MapOf(SkeletonRenderer r, in WorldView view)
    {
        var t = r.transform;
        var scale = t.LossyScale;
        return new SkeletonScreenMapping(view.ToScreen(t.Position), view.PixelsPerUnit, scale.X, scale.Y);
    }

    /// <summary>Frees the backdrop's and the sprites' pictures; call before the window closes.</summary>
    public void Dispose()
    {
        _figures?.Dispose();
        _figures = null;
        _backdrop.Dispose();
        _pictures.Dispose();
    }

    /// <summary>The canvas that maps a sprite's box onto the screen through its object's transform.</summary>
    public static ShapeCanvas CanvasFor(SpriteRenderer s, in WorldView view)
    {
        var t = s.transform;
        var size = s.Size;
        float fx = s.FlipX ? -1f : 1f;
        // The transform is affine in x and y, so three points give the whole map from box to world (in one walk up
        // the tree, each point as TransformPoint gives it).
        var o = new Vector2(-s.Pivot.X * size.X * fx, -s.Pivot.Y * size.Y);
        var ex = new Vector2((1f - s.Pivot.X) * size.X * fx, -s.Pivot.Y * size.Y);
        var ey = new Vector2(-s.Pivot.X * size.X * fx, (1f - s.Pivot.Y) * size.Y);
        t.TransformPointsXY(ref o, ref ex, ref ey);
        ex -= o;
        ey -= o;
        var worldSize = new Vector2(ex.Length(), ey.Length());
        return new ShapeCanvas(view.ToScreen(o), view.ToScreenDirection(ex), view.ToScreenDirection(ey), worldSize);
    }

    private void DrawSprite(SpriteRenderer s, in WorldView view)
    {
        if (s.Color.A == 0 && s.SecondaryColor.A == 0) return;
        // joining the stroke batch, a sprite makes the flat shader current only when it draws through the library
        if (!Draw2D.IntoStrokes) ShapeShader.UseFlat();
        _pictures.Draw(s, CanvasFor(s, view), s.Color.ToRaylib(), s.SecondaryColor.ToRaylib(), Shapes);
    }

    private void DrawFigure(SkeletonRenderer r, in WorldView view)
    {
        if (_figures?.Take(r) is { } built)
        {
            if (_texts.Count > 0 && _texts.Blocks(built.Extent.Grown(BoxMargin))) ReleaseTexts();
            SkeletonPainter.QueueBuilt(built);
            return;
        }
        if (r.Figure is not { HasSkeleton: true } figure) return;
        if (!SkeletonPainter.Build(figure, MapOf(r, view), r.ArmyColor.ToRaylib())) return;
        if (_texts.Count > 0 && _texts.Blocks(SkeletonPainter.BuiltExtent.Grown(BoxMargin))) ReleaseTexts();
        // PERF: a run of figures goes to the renderer in one piece; the next other thing drawn sends it
        SkeletonPainter.QueueBuilt();
    }

    private void ReleaseTexts()
    {
        if (_texts.Count == 0) return;
        _pictures.EndCopies();
        Draw2D.IntoStrokes = false;
        _texts.Release(this, static (painter, t) => painter.DrawText(t, painter._view));
    }

    // Pixels added round a box for what is drawn just past its edge: outlines, smoothed edges, a glyph's overhang.
    private const float BoxMargin = 3f;

    /// <summary>
    /// The screen box a renderer of a kind that keeps within its bounds paints in: its world bounds, grown by the
    /// margin, and a sprite's by a quarter of its size more, for shapes that reach a little past their box.
    /// </summary>
    internal static ScreenBox PaintBox(Renderer r, in Bounds bounds, in WorldView view)
    {
        var a = view.ToScreen(bounds.Min);
        var b = view.ToScreen(bounds.Max);
        var box = new ScreenBox(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
        float grow = BoxMargin;
        if (r is SpriteRenderer) grow += 0.25f * MathF.Max(box.X1 - box.X0, box.Y1 - box.Y0);
        return box.Grown(grow);
    }

    /// <summary>The screen box <see cref="DrawText"/> paints <paramref name="t"/> in; none when it draws nothing.</summary>
    private ScreenBox? TextBox(TextRenderer t, in WorldView view)
    {
        if (string.IsNullOrEmpty(t.Text) || t.Color.A == 0) return null;
        var tr = t.transform;
        float px = t.Size * MathF.Abs(tr.LossyScale.Y) * view.PixelsPerUnit;
        if (px < 1f) return null;
        var anchor = view.ToScreen(tr.Position);
        var block = Fonts.Measure(t.Text, px, t.Bold);
        float align = t.Alignment switch { TextAlignment.Left => 0f, TextAlignment.Right => 1f, _ => 0.5f };
        float x0 = -block.X * align, x1 = x0 + block.X, y0 = -block.Y / 2f, y1 = block.Y / 2f;
        float grow = BoxMargin + 0.25f * px;
        if (tr.Rotation == 0f) return new ScreenBox(anchor.X + x0, anchor.Y + y0, anchor.X + x1, anchor.Y + y1).Grown(grow);
        // turned about the anchor: the box round the turned block's farthest reach
        float reach = MathF.Sqrt(MathF.Max(x0 * x0, x1 * x1) + MathF.Max(y0 * y0, y1 * y1));
        return new ScreenBox(anchor.X - reach, anchor.Y - reach, anchor.X + reach, anchor.Y + reach).Grown(grow);
    }

    private void DrawLine(LineRenderer l, in WorldView view)
    {
        int n = l.Points.Count;
        if (n < 2 || l.Color.A == 0) return;
        if (_linePoints.Length < n) _linePoints = new Vector2[Math.Max(n, _linePoints.Length * 2)];
        for (int i = 0; i < n; i++) _linePoints[i] = view.ToScreen(l.WorldPoint(i));
        float width = MathF.Max(l.Width * view.PixelsPerUnit, 1f);
        ShapeShader.UseFlat();
        var color = l.Color.ToRaylib();
        if (n == 2) Raylib.DrawLineEx(_linePoints[0], _linePoints[1], width, color);
        else Raylib.DrawSplineLinear(_linePoints, n, width, color);
    }

    private void DrawText(TextRenderer t, in WorldView view)
    {
        if (string.IsNullOrEmpty(t.Text) || t.Color.A == 0) return;
        var tr = t.transform;
        var scale = tr.LossyScale;
        float px = t.Size * MathF.Abs(scale.Y) * view.PixelsPerUnit;
        if (px < 1f) return;
        var anchor = view.ToScreen(tr.Position);
        var block = Fonts.Measure(t.Text, px, t.Bold);
        float align = t.Alignment switch { TextAlignment.Left => 0f, TextAlignment.Right => 1f, _ => 0.5f };
        float rotation = tr.Rotation;
        var color = t.Color.ToRaylib();
        if (rotation == 0f)
        {
            Fonts.DrawAligned(t.Text, new Vector2(anchor.X, anchor.Y - block.Y / 2f), px, color, align, t.Bold);
            return;
        }
        Rlgl.PushMatrix();
        Rlgl.Translatef(anchor.X, anchor.Y, 0f);
        // world angles turn counter-clockwise with y up; on screen y points down
        Rlgl.Rotatef(-rotation, 0f, 0f, 1f);
        Fonts.DrawAligned(t.Text, new Vector2(0f, -block.Y / 2f), px, color, align, t.Bold);
        Rlgl.PopMatrix();
    }
}
