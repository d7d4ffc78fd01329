using System.Numerics;
using System.Text;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Brimvale.Desktop.Rendering;

/// <summary>
/// The game's two faces (regular and bold DejaVu Sans from content/Fonts), rasterised once at
/// <see cref="BaseSize"/> pixels for every letter of <see cref="Codepoints"/> and drawn scaled with bilinear
/// filtering. Measuring and drawing walk the text letter by letter with their own glyph table, so they
/// allocate nothing. Letters outside the list draw as "?". Needs an open window.
/// </summary>
public sealed unsafe class FontLibrary : IDisposable
{
    /// <summary>Pixel size the glyphs are rasterised at; large enough to stay crisp on titles.</summary>
    public const int BaseSize = 64;

    /// <summary>Height of a line relative to the font size.</summary>
    public const float LineSpacing = 1.2f;

    public const string RegularFile = "Fonts/DejaVuSans.ttf";
    public const string BoldFile = "Fonts/DejaVuSans-Bold.ttf";

    private readonly Face _regular, _bold;

    private FontLibrary(Face regular, Face bold)
    {
        _regular = regular;
        _bold = bold;
    }

    public Font Regular => _regular.Font;
    public Font Bold => _bold.Font;

    /// <summary>True when a font file was missing and the built-in bitmap font stands in.</summary>
    public bool IsFallback => _regular.IsFallback || _bold.IsFallback;

    /// <summary>
    /// The letters loaded: Basic Latin, Latin-1, Latin Extended-A, the comma-below letters of Romanian,
    /// Cyrillic, and the punctuation and symbols the interface uses.
    /// </summary>
    public static int[] Codepoints()
    {
        var list = new List<int>(700);
        void Range(int from, int to) { for (int c = from; c <= to; c++) list.Add(c); }
        Range(0x20, 0x7E);
        Range(0xA0, 0xFF);
        Range(0x100, 0x17F);
        Range(0x218, 0x21B);
        // Cyrillic without its combining signs (U+0483 to U+0489), which never stand alone in text
        Range(0x400, 0x482);
        Range(0x48A, 0x4FF);
        list.AddRange([
            0x2013, 0x2014, 0x2018, 0x2019, 0x201A, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x2039, 0x203A,
            0x20AC, 0x20BD, 0x2116, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2212, 0x221E, 0x25B2, 0x25B6,
            0x25BC, 0x25C0, 0x2605, 0x2606, 0x2665, 0x2713, 0x2717,
        ]);
        return list.ToArray();
    }

    /// <summary>Loads both faces from the content folder; a missing file falls back to the built-in font with a warning.</summary>
    public static FontLibrary Load(string contentRoot)
    {
        var codepoints = Codepoints();
        return new FontLibrary(
            Face.Load(Path.Combine(contentRoot, RegularFile), codepoints),
            Face.Load(Path.Combine(contentRoot, BoldFile), codepoints));
    }

    /// <summary>Width of the widest line and height of all lines of <paramref name="text"/> at <paramref name="size"/> pixels.</summary>
    public Vector2 Measure(ReadOnlySpan<char> text, float size, bool bold = false)
    {
        var face = bold ? _bold : _regular;
        float scale = size / face.Font.BaseSize;
        float width = 0f, line = 0f;
        int lines = 1;
        int i = 0;
        while (i < text.Length)
        {
            Rune.DecodeFromUtf16(text[i..], out var rune, out int used);
            i += used;
            if (rune.Value == '\n')
            {
                width = MathF.Max(width, line);
                line = 0f;
                lines++;
                continue;
            }
            line += face.Advance(rune.Value) * scale;
        }
        return new Vector2(MathF.Max(width, line), lines * size * LineSpacing);
    }

    /// <summary>Width of one line (up to its first "\n").</summary>
    public float LineWidth(ReadOnlySpan<char> text, float size, bool bold = false)
    {
        int nl = text.IndexOf('\n');
        return Measure(nl < 0 ? text : text[..nl], size, bold).X;
    }

    /// <summary>Draws text with its first line's top-left corner at <paramref name="topLeft"/> (screen pixels); lines start flush left.</summary>
    public void Draw(ReadOnlySpan<char> text, Vector2 topLeft, float size, RColor color, bool bold = false) =>
        DrawAligned(text, topLeft, size, color, 0f, bold);

    /// <summary>
    /// Draws text line by line from <paramref name="anchor"/> (the top of the first line): each line is
    /// shifted left by <paramref name="align"/> times its width (0 left-aligned, 0.5 centred, 1 right-aligned).
    /// </summary>
    public void DrawAligned(ReadOnlySpan<char> text, Vector2 anchor, float size, RColor color, float align, bool bold = false)
    {
        var face = bold ? _bold : _regular;
        float scale = size / face.Font.BaseSize;
        float y = anchor.Y;
        // glyphs are textured: the painters' flat shader would draw them as boxes
        ShapeShader.UseDefault();
        while (true)
        {
            int nl = text.IndexOf('\n');
            var line = nl < 0 ? text : text[..nl];
            float x = anchor.X;
            if (align != 0f) x -= Measure(line, size, bold).X * align;
            int i = 0;
            while (i < line.Length)
            {
                Rune.DecodeFromUtf16(line[i..], out var rune, out int used);
                i += used;
                x += face.DrawGlyph(rune.Value, new Vector2(x, y), scale, color);
            }
            if (nl < 0) break;
            text = text[(nl + 1)..];
            y += size * LineSpacing;
        }
    }

    public void Dispose()
    {
        _regular.Dispose();
        _bold.Dispose();
    }

    /// <summary>One loaded face with a codepoint-to-glyph table (raylib's own lookup walks every glyph).</summary>
    private sealed class Face : IDisposable
    {
        private readonly Dictionary<int, int> _index;
        private readonly int _fallback;

        private Face(Font font, bool isFallback)
        {
            Font = font;
            IsFallback = isFallback;
            _index = new Dictionary<int, int>(font.GlyphCount);
            for (int i = 0; i < font.GlyphCount; i++) _index.TryAdd(font.Glyphs[i].Value, i);
            _fallback = _index.TryGetValue('?', out var q) ? q : 0;
        }

        public Font Font { get; }
        public bool IsFallback { get; }

        public static Face Load(string path, int[] codepoints)
        {
            if (!File.Exists(path))
            {
                Console.Error.WriteLine($"Font \"{path}\" not found; drawing text with the built-in font");
                return new Face(Raylib.GetFontDefault(), isFallback: true);
            }
            var font = Raylib.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
            if (font.GlyphCount == 0 || font.Texture.Id == 0)
            {
                Console.Error.WriteLine($"Font \"{path}\" could not be read; drawing text with the built-in font");
                return new Face(Raylib.GetFontDefault(), isFallback: true);
            }
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            return new Face(font, isFallback: false);
        }

        private int IndexOf(int codepoint) => _index.TryGetValue(codepoint, out var i) ? i : _fallback;

        /// <summary>Advance in base-size pixels.</summary>
        public float Advance(int codepoint)
        {
            int i = IndexOf(codepoint);
            var g = Font.Glyphs[i];
            return g.AdvanceX != 0 ? g.AdvanceX : Font.Recs[i].Width;
        }

        /// <summary>Draws one letter with its box's top-left at <paramref name="at"/>; returns the advance in screen pixels.</summary>
        public float DrawGlyph(int codepoint, Vector2 at, float scale, RColor color)
        {
            int i = IndexOf(codepoint);
            var g = Font.Glyphs[i];
            var r = Font.Recs[i];
            float advance = (g.AdvanceX != 0 ? g.AdvanceX : r.Width) * scale;
            if (codepoint is ' ' or '\t' or 0xA0) return advance;
            float pad = Font.GlyphPadding;
            var src = new Rectangle(r.X - pad, r.Y - pad, r.Width + 2f * pad, r.Height + 2f * pad);
            var dst = new Rectangle(at.X + (g.OffsetX - pad) * scale, at.Y + (g.OffsetY - pad) * scale,
                (r.Width + 2f * pad) * scale, (r.Height + 2f * pad) * scale);
            Raylib.DrawTexturePro(Font.Texture, src, dst, Vector2.Zero, 0f, color);
            return advance;
        }

        public void Dispose()
        {
            if (!IsFallback) Raylib.UnloadFont(Font);
        }
    }
}
