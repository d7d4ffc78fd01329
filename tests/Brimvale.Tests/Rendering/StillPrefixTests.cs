using Brimvale.Desktop.Rendering;

namespace Brimvale.Tests.Rendering;

// The backdrop's picture keeps the leading sprites that held still. Each case is a run of frames, given as how
// many leading sprites matched the frame before; expected is what each frame draws from the picture, with "*"
// where the picture is made first.
public class StillPrefixTests
{
    private const int Settle = 2, Minimum = 8;

    [Theory]
    // everything still: made on the third still frame, then reused
    [InlineData("0 90 90 90 90", "0 0 0 90* 90")]
    // a pan starts: the camera-fixed sky (19) stays still, the rest moves; the full picture is dropped at
    // once and the sky's is made once it has settled
    [InlineData("0 90 90 90 19 19 19 19", "0 0 0 90* 0 0 19* 19")]
    // the pan stops: the sky's picture is used until the whole backdrop has settled, then it grows
    [InlineData("0 19 19 19 90 90 90 90", "0 0 0 19* 19 19 90* 90")]
    // a jittering run never settles and is never pictured
    [InlineData("0 30 31 30 31 30", "0 0 0 0 0 0")]
    // a still run too short to be worth a picture
    [InlineData("0 5 5 5 5", "0 0 0 0 0")]
    // a change inside the picture's part drops it; a change after it keeps it
    [InlineData("0 40 40 40 60 20", "0 0 0 40* 40 0")]
    public void Keeps_the_leading_sprites_that_held_still(string matching, string expected)
    {
        var still = new StillPrefix(Settle, Minimum);
        var got = matching.Split(' ').Select(int.Parse).Select(m =>
        {
            var (count, render) = still.Step(m);
            return render ? $"{count}*" : $"{count}";
        });
        Assert.Equal(expected, string.Join(' ', got));
    }

    [Fact]
    public void A_reset_forgets_the_picture_and_what_held_still()
    {
        var still = new StillPrefix(Settle, Minimum);
        foreach (int m in new[] { 0, 50, 50, 50 }) still.Step(m);
        Assert.Equal(50, still.Pictured);
        still.Reset();
        Assert.Equal(0, still.Pictured);
        Assert.Equal((0, false), still.Step(50));
    }
}
