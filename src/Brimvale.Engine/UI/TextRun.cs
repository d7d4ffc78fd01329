namespace Brimvale.Engine.UI;

/// <summary>
/// A stretch of text drawn in one style; a line break is a run of its own holding "\n". <see cref="Color"/>
/// is the markup's colour, or none to draw in the text's own colour.
/// </summary>
public readonly record struct TextRun(string Text, bool Bold, Color? Color)
{
    public bool IsLineBreak => Text == "\n";

    /// <summary>
    /// The colour to draw this run in for a text coloured <paramref name="textColor"/>: the markup colour with
    /// the text's opacity on top of its own (so fading the text fades coloured parts too), else the text's.
    /// </summary>
    public Color ColorOver(Color textColor) =>
        Color is { } c ? c with { A = (byte)(c.A * textColor.A / 255) } : textColor;
}
