using System.Numerics;
using Brimvale.Desktop.Rendering;
using Brimvale.Engine.Storage;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Brimvale.Desktop;

/// <summary>
/// A small banner along the top of the window telling the player about a save problem (a file that could
/// not be read or written, or was set aside), for some seconds after each new report. Drawn over
/// everything else, apart from the game's own interface.
/// </summary>
internal sealed class StorageBanner
{
    private const double ShownSeconds = 12;
    private const float TextSize = 17f;
    private const int MaxLines = 3;
    private static readonly RColor Back = new(96, 24, 20, 225);
    private static readonly RColor Edge = new(230, 170, 90, 255);

    private readonly FontLibrary _fonts;
    private long _shownSequence = -1;
    private double _shownSince;
    private string[] _lines = [];
    private int _wrappedForWidth;

    public StorageBanner(FontLibrary fonts) => _fonts = fonts;

    /// <summary>The message on show, or none.</summary>
    public string? Showing { get; private set; }

    public void Draw(int screenWidth)
    {
        var latest = StorageReports.Latest;
        var now = Raylib.GetTime();
        if (latest is not null && latest.Sequence != _shownSequence)
        {
            _shownSequence = latest.Sequence;
            _shownSince = now;
            Showing = latest.Message;
            _wrappedForWidth = 0;
        }
        if (Showing is null) return;
        if (now - _shownSince > ShownSeconds)
        {
            Showing = null;
            return;
        }

        int width = Math.Min(screenWidth - 40, 820);
        if (_wrappedForWidth != width)
        {
            _lines = Wrap(Showing, width - 24);
            _wrappedForWidth = width;
        }
        float lineHeight = TextSize * FontLibrary.LineSpacing;
        int height = (int)(_lines.Length * lineHeight + 16);
        // below the gold and population counters, above the start scroll
        int x = (screenWidth - width) / 2, y = 84;
        // whatever the painters batched goes first, so the banner lies on top of it
        SkeletonPainter.Flush();
        Raylib.DrawRectangle(x, y, width, height, Back);
        Raylib.DrawRectangleLines(x, y, width, height, Edge);
        for (int i = 0; i < _lines.Length; i++)
            Raylib.DrawTextEx(_fonts.Regular, _lines[i], new Vector2(x + 12, y + 8 + i * lineHeight), TextSize, 0f, RColor.White);
    }

    private string[] Wrap(string text, int width)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' '))
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && Raylib.MeasureTextEx(_fonts.Regular, candidate, TextSize, 0f).X > width)
            {
                lines.Add(line);
                line = word;
            }
            else line = candidate;
        }
        if (line.Length > 0) lines.Add(line);
        if (lines.Count > MaxLines)
        {
            lines.RemoveRange(MaxLines, lines.Count - MaxLines);
            lines[^1] += " ...";
        }
        return lines.ToArray();
    }
}
