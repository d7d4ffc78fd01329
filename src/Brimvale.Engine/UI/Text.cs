namespace Brimvale.Engine.UI;

/// <summary>
/// A text drawn in its rectangle: <see cref="Content"/> at <see cref="FontSize"/> (canvas units), aligned by
/// <see cref="Alignment"/>, wrapped at the rectangle's width when <see cref="WordWrap"/> is set, with the
/// simple markup of <see cref="TextMarkup"/> when <see cref="RichText"/> is set.
/// </summary>
public sealed class Text : Graphic
{
    [SerializeField] private string _content = "";
    [SerializeField] private int _fontSize = 24;
    [SerializeField] private TextAnchor _alignment = TextAnchor.UpperLeft;
    [SerializeField] private bool _bold;
    [SerializeField] private bool _richText = true;
    [SerializeField] private bool _wordWrap = true;
    private readonly List<TextRun> _runs = new();
    private string? _parsedContent;
    private bool _parsedBold, _parsedRich;

    /// <summary>The text, markup included; none counts as empty.</summary>
    public string Content
    {
        get => _content;
        set => _content = value ?? "";
    }

    /// <summary>Font size in canvas units (at least 1).</summary>
    public int FontSize { get => _fontSize; set => _fontSize = Math.Max(1, value); }

    public TextAnchor Alignment { get => _alignment; set => _alignment = value; }

    /// <summary>Bold for the whole text (markup can add bold to parts, not remove it).</summary>
    public bool Bold { get => _bold; set => _bold = value; }

    public bool RichText { get => _richText; set => _richText = value; }

    public bool WordWrap { get => _wordWrap; set => _wordWrap = value; }

    /// <summary>
    /// The styled runs of the current content, reparsed only when the content, bold or rich-text flag
    /// changed since the last call (draw each in <see cref="TextRun.ColorOver"/> of the text's colour).
    /// The list is owned by the text; do not keep it across changes.
    /// </summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            // PERF: read every frame by the painter; parsing (and its allocations) happens only on a change
            if (!string.Equals(_parsedContent, _content, StringComparison.Ordinal) || _parsedBold != _bold || _parsedRich != _richText)
            {
                _runs.Clear();
                TextMarkup.Parse(_content, _bold, _richText, _runs);
                _parsedContent = _content;
                _parsedBold = _bold;
                _parsedRich = _richText;
                Version++;
            }
            return _runs;
        }
    }

    /// <summary>Goes up whenever <see cref="Runs"/> was reparsed, so drawing caches know to lay out again.</summary>
    public int Version { get; private set; }
}
