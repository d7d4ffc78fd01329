/*
 * Checks the markup parser and the Text component that caches its runs. Parser cases go through
 * Runs, which flattens the parsed list into one string so that a whole result fits in a table row.
 * The component tests create their own Runtime before any GameObject, and use Version and
 * allocation counts to show when parsing happens and what it costs.
 */
using Brimvale.Engine;
using Brimvale.Engine.UI;

namespace Brimvale.Tests.UI;

public sealed class TextMarkupTests
{
    // runs written as text, "*" before bold ones and "{rrggbb}" before coloured ones, joined by "|"
    private static string Runs(string text, bool rich = true)
    {
        var runs = new List<TextRun>();
        TextMarkup.Parse(text, false, rich, runs);
        return string.Join("|", runs.Select(r =>
            (r.Bold ? "*" : "") + (r.Color is { } c ? $"{{{c.R:x2}{c.G:x2}{c.B:x2}}}" : "") + (r.IsLineBreak ? "\\n" : r.Text)));
    }

    /// <summary>
    /// The nested colour rows show that a closing tag restores the enclosing style: after blue
    /// closes, the last r is red again. A closing tag with nothing open, a named colour and an
    /// unknown tag remain literal text, while an unclosed bold tag holds to the end. The pair \r\n
    /// yields a single break, in a run of its own.
    /// </summary>
    [Theory]
    [InlineData("Gold 120", "Gold 120")]
    [InlineData("a<b>b</b>c", "a|*b|c")]
    [InlineData("<color=#ff0000>12</color>/50", "{ff0000}12|/50")]
    [InlineData("<b><color=#00ff00>g</color>x</b>", "*{00ff00}g|*x")]
    [InlineData("<color=#ff0000>r<color=#0000ff>b</color>r</color>", "{ff0000}r|{0000ff}b|{ff0000}r")]
    [InlineData("<b>never closed", "*never closed")]
    [InlineData("one\r\ntwo", "one|\\n|two")]
    [InlineData("<i>x</i>", "<i>x</i>")]
    [InlineData("</b>x", "</b>x")]
    [InlineData("<color=red>x</color>", "<color=red>x</color>")]
    [InlineData("3 < 5 > 4", "3 < 5 > 4")]
    [InlineData("", "")]
    public void Markup_splits_into_styled_runs_and_anything_unrecognised_stays_as_written(string text, string expected) =>
        Assert.Equal(expected, Runs(text));

    [Fact]
    public void Without_rich_text_tags_are_plain_text() =>
        Assert.Equal("<b>x</b>", Runs("<b>x</b>", rich: false));

    [Fact]
    public void A_coloured_run_takes_on_the_opacity_of_the_text()
    {
        // The run's colour supplies red, green and blue and the text supplies the alpha of 128; a
        // run without a colour takes the text's colour whole.
        var run = new TextRun("x", false, Color.FromHex("#ff0000"));
        Assert.Equal(new Color(255, 0, 0, 128), run.ColorOver(new Color(10, 10, 10, 128)));
        Assert.Equal(new Color(10, 10, 10, 128), new TextRun("y", false, null).ColorOver(new Color(10, 10, 10, 128)));
    }

    [Fact]
    public void A_text_reparses_only_when_its_content_or_style_changes()
    {
        using var rt = new Runtime(seed: 1);
        var text = new GameObject("t").AddComponent<Text>();
        text.Content = "<b>5</b>";
        // Runs is read before Version so that a parse triggered by reading is already counted in
        // v.
        _ = text.Runs;
        int v = text.Version;
        text.Content = string.Concat("<b>", "5</b>"); // equal text, another string
        text.Color = Color.Black;
        _ = text.Runs;
        Assert.Equal(v, text.Version);

        text.Content = "6";
        Assert.Equal("6", text.Runs.Single().Text);
        Assert.True(text.Version > v);
        Assert.Equal("gold 5", TextMarkup.StripTags("gold <color=#ffd700>5</color>"));
    }

    [Fact]
    public void A_plain_counter_reparses_without_allocating()
    {
        using var rt = new Runtime(seed: 1);
        var text = new GameObject("gold").AddComponent<Text>();
        text.Bold = true;
        // The strings are built before measuring, and reading the runs of "99" first lets one-time
        // allocations happen outside the measured stretch. The counter covers this thread alone,
        // so tests on other threads do not disturb it.
        var counts = Enumerable.Range(100, 40).Select(n => n.ToString()).ToArray();
        text.Content = "99";
        _ = text.Runs;
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var c in counts)
        {
            text.Content = c;
            _ = text.Runs;
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The range is 40 numbers from 100, so the last one is 139.
        Assert.Equal(new TextRun("139", true, null), text.Runs.Single());
    }
}
