/*
 * Checks how UiTextLayout splits styled runs into lines, with a made-up measure simple enough to
 * work out each width by hand. Lay parses markup into runs and lays them out once with 1 as
 * Update's first argument, and Lines joins the pieces back into one string per line. A piece holds
 * only a run index, a start and a length, so a layout can be read only together with the run list
 * it was made from.
 */
using Brimvale.Desktop.Rendering;
using Brimvale.Engine.UI;

namespace Brimvale.Tests.UI;

public sealed class UiTextLayoutTests
{
    // every letter 10 px wide at size 10, bold ones 12
    private static float Measure(ReadOnlySpan<char> text, float size, bool bold) => text.Length * size * (bold ? 1.2f : 1f);

    private static (UiTextLayout Layout, List<TextRun> Runs) Lay(string markup, float width, bool wrap = true)
    {
        var runs = new List<TextRun>();
        TextMarkup.Parse(markup, false, true, runs);
        var layout = new UiTextLayout();
        layout.Update(1, runs, width, 10f, wrap, Measure);
        return (layout, runs);
    }

    private static string[] Lines(UiTextLayout layout, List<TextRun> runs) =>
        layout.Pieces.GroupBy(p => p.Line).OrderBy(g => g.Key)
            .Select(g => string.Concat(g.Select(p => runs[p.Run].Text.Substring(p.Start, p.Length)))).ToArray();

    [Fact]
    public void Words_wrap_before_the_one_that_would_pass_the_width_and_trailing_spaces_do_not_count()
    {
        // "the gold" is 8 letters, so 80; adding " mine" would make 130 and pass 100. The space
        // stays in the piece but not in the width.
        var (layout, runs) = Lay("the gold mine is full", 100f);
        Assert.Equal(["the gold ", "mine is ", "full"], Lines(layout, runs));
        Assert.Equal([80f, 70f, 40f], layout.LineWidths);
    }

    [Fact]
    public void Line_breaks_and_styles_are_kept_and_a_too_long_word_stays_whole_on_its_own_line()
    {
        var (layout, runs) = Lay("a <b>bold</b>\nunbreakable", 70f);
        Assert.Equal(["a bold", "unbreakable"], Lines(layout, runs));
        Assert.Equal(20f + 48f, layout.LineWidths[0]);
        Assert.Equal(110f, layout.LineWidths[1]);
        Assert.Equal(20f, layout.Pieces.Single(p => runs[p.Run].Bold).X);
    }

    [Fact]
    public void Without_wrapping_a_line_runs_on_past_the_width()
    {
        var (layout, runs) = Lay("the gold mine is full", 50f, wrap: false);
        Assert.Equal(["the gold mine is full"], Lines(layout, runs));
        Assert.Single(layout.Pieces);
    }

    [Fact]
    public void An_unchanged_text_is_not_laid_out_again()
    {
        var (layout, runs) = Lay("some words here", 60f);
        // A width change of 0.2 is ignored, while a real change of width, or of the first argument
        // alone, forces a new layout.
        Assert.False(layout.Update(1, runs, 60.2f, 10f, true, Measure));
        Assert.True(layout.Update(1, runs, 200f, 10f, true, Measure));
        Assert.Single(layout.LineWidths);
        Assert.True(layout.Update(2, runs, 200f, 10f, true, Measure));
    }
}
