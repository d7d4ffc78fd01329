using System.Numerics;
using System.Runtime.CompilerServices;
using Brimvale.Engine;
using Brimvale.Engine.UI;

namespace Brimvale.Desktop.Rendering;

/// <summary>
/// A fingerprint of everything the interface painter would draw this frame, and the screen regions it would
/// draw into. Two frames with the same fingerprint draw the same pixels: it takes in, for every graphic that
/// draws, its place, mask, fade, colours, outline, shape and fill, and for texts their runs (by version), size,
/// alignment and wrapping. Walking the canvases for it allocates nothing once each text has been laid out.
/// </summary>
internal sealed class UiFrameSignature : IUiVisitor
{
    // glyphs reach past their line box a little (italics, accents, smoothing); shapes by their smoothing
    private const float TextPad = 3f, TextPadPerPixel = 0.25f, ShapePad = 2f;

    private readonly ConditionalWeakTable<Text, UiTextLayout> _layouts;
    private readonly UiTextMeasure _measure;
    private UiRegionSet? _regions;
    private ulong _hash;
    // with regions: each drawing node's area and own fingerprint, in walk order, for AssignRegions
    private readonly List<Rect> _nodeAreas = new(64);
    private readonly List<ulong> _nodeHashes = new(64);

    public UiFrameSignature(ConditionalWeakTable<Text, UiTextLayout> layouts, UiTextMeasure measure)
    {
        _layouts = layouts;
        _measure = measure;
    }

    /// <summary>
    /// The fingerprint of <paramref name="canvases"/> (in draw order) on a screen of the given size; when
    /// <paramref name="regions"/> is given it is cleared and filled with the areas drawn into.
    /// </summary>
    // PERF: once a frame; no allocation
    public ulong Compute(List<Canvas> canvases, int screenWidth, int screenHeight, UiRegionSet? regions)
    {
        _regions = regions;
        regions?.Clear();
        _nodeAreas.Clear();
        _nodeHashes.Clear();
        _hash = Seed;
        Mix((ulong)(uint)screenWidth << 32 | (uint)screenHeight);
        var self = this;
        for (int i = 0; i < canvases.Count; i++)
        {
            Mix((ulong)RuntimeHelpers.GetHashCode(canvases[i]));
            UiTree.Walk(canvases[i], ref self);
        }
        _regions = null;
        return _hash;
    }

    /// <summary>
    /// After <see cref="Compute"/> with <paramref name="regions"/>: the region each drawing node of that walk paints in
    /// (in the order the painter visits them; -1 for one that paints nothing), and each region's own fingerprint of
    /// what paints in it, which moves with any change drawn there and with nothing drawn elsewhere.
    /// </summary>
    // PERF: once a frame; no allocation once the lists have grown to the interface's nodes
    public void AssignRegions(UiRegionSet regions, ulong[] regionHashes, List<int> nodeRegions)
    {
        nodeRegions.Clear();
        for (int i = 0; i < regions.Count; i++) regionHashes[i] = Seed;
        for (int k = 0; k < _nodeAreas.Count; k++)
        {
            int r = regions.IndexOf(_nodeAreas[k]);
            nodeRegions.Add(r);
            if (r >= 0) regionHashes[r] = Fold(regionHashes[r], _nodeHashes[k]);
        }
    }

    private const ulong Seed = 0xCBF29CE484222325UL;

    bool IUiVisitor.Visit(in UiNode node)
    {
        // the same choices as the painter's: what it skips leaves no mark
        if (node.HasClip && (node.Clip.Width <= 0f || node.Clip.Height <= 0f)) return false;
        var graphic = node.Graphic;
        if (graphic == null || node.Alpha <= 0f) return true;
        // the node's own fingerprint, folded into the frame's
        ulong outer = _hash;
        _hash = Seed;
        Mix((ulong)RuntimeHelpers.GetHashCode(graphic));
        Mix(node.HasClip ? 1UL : 0UL);
        if (node.HasClip) Mix(node.Clip);
        Mix(node.Alpha);
        var m = node.LocalToScreen;
        Mix(m.M11); Mix(m.M12); Mix(m.M21); Mix(m.M22); Mix(m.M31); Mix(m.M32);
        Mix(node.LocalRect);
        var outline = node.GameObject.GetComponent<Outline>();
        float reach = 0f;
        if (outline is { Enabled: true })
        {
            Mix(outline.EffectColor);
            Mix(outline.EffectDistance.X);
            Mix(outline.EffectDistance.Y);
            reach = MathF.Max(MathF.Abs(outline.EffectDistance.X), MathF.Abs(outline.EffectDistance.Y));
        }
        else Mix(0x5EEDUL);
        Mix(graphic.Color);
        Mix(graphic.TintColor);
        var area = default(Rect);
        switch (graphic)
        {
            case Image image:
                Mix((ulong)(uint)string.GetHashCode(image.Shape, StringComparison.Ordinal));
                Mix(image.CornerRadius);
                Mix((ulong)(uint)image.FillMethod << 40 | (ulong)(uint)image.FillOrigin << 8 | (image.FillClockwise ? 2UL : 0UL) | (image.PreserveAspect ? 1UL : 0UL));
                Mix(image.FillAmount);
                Mix(image.Aspect);
                // a clear box (a hit area, a hidden flash) draws nothing, so it needs no copying
                bool shows = Visible(image.EffectiveColor, node.Alpha)
                    || (outline is { Enabled: true } && Visible(outline.EffectColor, node.Alpha));
                if (image.FillMethod != FillMethod.None && image.FillAmount <= 0f) shows = false;
                if (_regions != null && shows) area = Grow(node.ScreenBounds, reach * Scale(node) + ShapePad);
                break;
            case Text text:
                var runs = text.Runs;
                Mix((ulong)(uint)text.Version << 32 | (uint)text.FontSize);
                Mix((ulong)(uint)text.Alignment << 1 | (text.WordWrap ? 1UL : 0UL));
                if (_regions != null && runs.Count > 0) area = TextArea(node, text, runs, reach);
                break;
        }
        ulong own = _hash;
        _hash = Fold(outer, own);
        if (_regions != null)
        {
            if (node.HasClip) area = Intersect(area, node.Clip);
            _regions.Add(area);
            _nodeAreas.Add(area);
            _nodeHashes.Add(own);
        }
        return true;
    }

    private static ulong Fold(ulong into, ulong v)
    {
        into = (into ^ v) * 0x9E3779B97F4A7C15UL;
        return into ^ (into >> 31);
    }

    private Rect TextArea(in UiNode node, Text text, IReadOnlyList<TextRun> runs, float reach)
    {
        float scale = Scale(node);
        float size = text.FontSize * scale;
        if (size < 1f) return default;
        var box = node.ScreenBounds;
        var layout = _layouts.GetValue(text, static _ => new UiTextLayout());
        layout.Update(text.Version, runs, box.Width, size, text.WordWrap, _measure);
        float lineHeight = size * FontLibrary.LineSpacing;
        float height = layout.LineWidths.Count * lineHeight;
        int column = (int)text.Alignment % 3, row = (int)text.Alignment / 3;
        float top = box.Y + row switch { 0 => 0f, 1 => (box.Height - height) / 2f, _ => box.Height - height };
        float x0 = box.X, x1 = box.XMax;
        for (int i = 0; i < layout.LineWidths.Count; i++)
        {
            float w = layout.LineWidths[i];
            float left = box.X + column switch { 0 => 0f, 1 => (box.Width - w) / 2f, _ => box.Width - w };
            x0 = MathF.Min(x0, left);
            x1 = MathF.Max(x1, left + w);
        }
        float pad = reach * scale + TextPad + size * TextPadPerPixel;
        return Rect.MinMax(x0 - pad, MathF.Min(top, box.Y) - pad, x1 + pad, MathF.Max(top + height, box.YMax) + pad);
    }

    // the same rounding as the painter's fade
    private static bool Visible(Brimvale.Engine.Color c, float alpha) => Tone.Fade(c.ToRaylib(), alpha).A > 0;

    private static float Scale(in UiNode node) => Vector2.TransformNormal(Vector2.UnitX, node.LocalToScreen).Length();

    private static Rect Grow(in Rect r, float by) => Rect.MinMax(r.XMin - by, r.YMin - by, r.XMax + by, r.YMax + by);

    private static Rect Intersect(in Rect a, in Rect b)
    {
        float x0 = MathF.Max(a.XMin, b.XMin), y0 = MathF.Max(a.YMin, b.YMin);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return x1 <= x0 || y1 <= y0 ? default : Rect.MinMax(x0, y0, x1, y1);
    }

    private void Mix(in Rect r)
    {
        Mix(r.X); Mix(r.Y); Mix(r.Width); Mix(r.Height);
    }

    private void Mix(Brimvale.Engine.Color c) => Mix((ulong)c.R << 24 | (ulong)c.G << 16 | (ulong)c.B << 8 | c.A);

    private void Mix(float f) => Mix(BitConverter.SingleToUInt32Bits(f));

    private void Mix(ulong v) => _hash = Fold(_hash, v);
}
