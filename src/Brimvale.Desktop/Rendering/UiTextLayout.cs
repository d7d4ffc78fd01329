using Brimvale.Engine.UI;

namespace Brimvale.Desktop.Rendering;

/// <summary>Width in pixels of a piece of one line of text at a pixel size.</summary>
internal delegate float UiTextMeasure(ReadOnlySpan<char> text, float size, bool bold);

/// <summary>A stretch of one run placed on one line, <see cref="X"/> pixels from the line's start.</summary>
internal readonly record struct UiTextPiece(int Run, int Start, int Length, float X, int Line);

/// <summary>
/// A text's runs broken into lines: at line-break runs and, when wrapping, before a word that would pass the
/// width (a word longer than the width stays whole on its own line). Kept per text and rebuilt only when the
/// runs, the width, the pixel size or wrapping changed, so drawing an unchanged text measures nothing.
/// </summary>
internal sealed class UiTextLayout
{
    private int _version = -1;
    private float _width = float.NaN, _size = float.NaN;
    private bool _wrap;

    public List<UiTextPiece> Pieces { get; } = new();

    /// <summary>The drawn width of each line, trailing spaces left out (for alignment).</summary>
    public List<float> LineWidths { get; } = new();

    /// <summary>Lays out again if anything that matters changed; true when it did.</summary>
    public bool Update(int version, IReadOnlyList<TextRun> runs, float width, float size, bool wrap, UiTextMeasure measure)
    {
        if (version == _version && MathF.Abs(width - _width) < 0.5f && size == _size && wrap == _wrap) return false;
        _version = version;
        _width = width;
        _size = size;
        _wrap = wrap;
        Build(runs, width, size, wrap, measure);
        return true;
    }

    private void Build(IReadOnlyList<TextRun> runs, float width, float size, bool wrap, UiTextMeasure measure)
    {
        Pieces.Clear();
        LineWidths.Clear();
        int line = 0;
        float x = 0f, visible = 0f;
        for (int r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            if (run.IsLineBreak)
            {
                LineWidths.Add(visible);
                line++;
                x = visible = 0f;
                continue;
            }
            var text = run.Text.AsSpan();
            int i = 0;
            while (i < text.Length)
            {
                // a word and the spaces after it
                int start = i;
                while (i < text.Length && text[i] != ' ') i++;
                int wordEnd = i;
                while (i < text.Length && text[i] == ' ') i++;
                if (!wrap)
                {
                    wordEnd = i = text.Length;
                }
                float wordWidth = measure(text[start..wordEnd], size, run.Bold);
                float fullWidth = wordEnd == i ? wordWidth : wordWidth + measure(text[wordEnd..i], size, run.Bold);
                if (wrap && x > 0f && x + wordWidth > width)
                {
                    LineWidths.Add(visible);
                    line++;
                    x = visible = 0f;
                }
                Append(r, start, i - start, x, line);
                if (wordEnd > start) visible = x + wordWidth;
                x += fullWidth;
            }
        }
        LineWidths.Add(visible);
    }

    private void Append(int run, int start, int length, float x, int line)
    {
        // pieces of one run that follow on the same line are drawn in one go
        if (Pieces.Count > 0)
        {
            var last = Pieces[^1];
            if (last.Run == run && last.Line == line && last.Start + last.Length == start)
            {
                Pieces[^1] = last with { Length = last.Length + length };
                return;
            }
        }
        Pieces.Add(new UiTextPiece(run, start, length, x, line));
    }
}
