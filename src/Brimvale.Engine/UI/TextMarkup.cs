using System.Text;

namespace Brimvale.Engine.UI;

/// <summary>
/// The simple markup of interface texts: &lt;b&gt;…&lt;/b&gt; for bold and &lt;color=#rrggbb&gt;…&lt;/color&gt;
/// (or #rrggbbaa) for colour. Tags nest; an unclosed tag runs to the end; anything that is not one of these
/// well-formed tags, and any closing tag with nothing open, is shown as written.
/// </summary>
public static class TextMarkup
{
    /// <summary>
    /// Splits <paramref name="text"/> into styled runs appended to <paramref name="runs"/>, each line break a
    /// run of its own. With <paramref name="richText"/> false the tags are plain text.
    /// </summary>
    public static void Parse(string? text, bool baseBold, bool richText, List<TextRun> runs)
    {
        if (string.IsNullOrEmpty(text)) return;
        // PERF: a text with no tag and no line break (a counter, a price) is one run of itself, taken as it is:
        // a counter changing every few frames is reparsed by the painter without allocating
        if (text.AsSpan().IndexOfAny(richText ? "<\r\n" : "\r\n") < 0)
        {
            runs.Add(new TextRun(text, baseBold, null));
            return;
        }
        var state = new ParseState(baseBold, runs, text.Length);
        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (ch == '\r')
            {
                i++;
                continue;
            }
            if (ch == '\n')
            {
                state.Flush();
                state.Runs.Add(new TextRun("\n", state.Bold, state.Color));
                i++;
                continue;
            }
            if (richText && ch == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i && state.TryTag(text.AsSpan(i + 1, close - i - 1)))
                {
                    i = close + 1;
                    continue;
                }
            }
            state.Text.Append(ch);
            i++;
        }
        state.Flush();
    }

    /// <summary>The text with every recognised tag removed (what a reader sees).</summary>
    public static string StripTags(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var runs = new List<TextRun>();
        Parse(text, false, true, runs);
        var sb = new StringBuilder(text.Length);
        foreach (var r in runs) sb.Append(r.Text);
        return sb.ToString();
    }

    private sealed class ParseState(bool baseBold, List<TextRun> runs, int capacity)
    {
        private readonly List<Color> _colors = new();
        private int _boldDepth;

        public readonly StringBuilder Text = new(capacity);
        public List<TextRun> Runs { get; } = runs;
        public bool Bold => baseBold || _boldDepth > 0;
        public Color? Color => _colors.Count == 0 ? null : _colors[^1];

        public void Flush()
        {
            if (Text.Length == 0) return;
            Runs.Add(new TextRun(Text.ToString(), Bold, Color));
            Text.Clear();
        }

        /// <summary>Applies a recognised tag (the text before it keeps its style); false leaves it as text.</summary>
        public bool TryTag(ReadOnlySpan<char> tag)
        {
            if (tag.SequenceEqual("b"))
            {
                Flush();
                _boldDepth++;
                return true;
            }
            if (tag.SequenceEqual("/b"))
            {
                if (_boldDepth == 0) return false;
                Flush();
                _boldDepth--;
                return true;
            }
            if (tag.SequenceEqual("/color"))
            {
                if (_colors.Count == 0) return false;
                Flush();
                _colors.RemoveAt(_colors.Count - 1);
                return true;
            }
            if (tag.StartsWith("color="))
            {
                var value = tag["color=".Length..];
                if (value.Length >= 2 && value[0] == '"' && value[^1] == '"') value = value[1..^1];
                if (!TryHex(value, out var c)) return false;
                Flush();
                _colors.Add(c);
                return true;
            }
            return false;
        }

        private static bool TryHex(ReadOnlySpan<char> s, out Color color)
        {
            color = default;
            if (s.Length is not (7 or 9) || s[0] != '#') return false;
            foreach (var ch in s[1..])
                if (!char.IsAsciiHexDigit(ch)) return false;
            color = Engine.Color.FromHex(s.ToString());
            return true;
        }
    }
}
