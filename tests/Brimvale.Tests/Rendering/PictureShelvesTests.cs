using Brimvale.Desktop.Rendering;
using CsCheck;

namespace Brimvale.Tests.Rendering;

// The shared pictures sheet is never cleared between pictures: a rectangle placed over another, or past the
// sheet's edge, would spoil a picture other sprites go on copying.
public class PictureShelvesTests
{
    [Fact]
    public void Rectangles_placed_lie_inside_the_sheet_and_never_overlap_until_it_is_full()
    {
        Gen.Select(Gen.Int[1, 70], Gen.Int[1, 40]).Array[1, 60].Sample(sizes =>
        {
            var shelves = new PictureShelves(128, 96);
            var placed = new List<(int X, int Y, int W, int H)>();
            foreach (var (w, h) in sizes)
            {
                if (!shelves.TryPlace(w, h, out int x, out int y)) continue;
                Assert.True(x >= 0 && y >= 0 && x + w <= 128 && y + h <= 96, $"{w}x{h} at {x},{y} leaves the sheet");
                foreach (var p in placed)
                    Assert.False(x < p.X + p.W && p.X < x + w && y < p.Y + p.H && p.Y < y + h,
                        $"{w}x{h} at {x},{y} overlaps {p.W}x{p.H} at {p.X},{p.Y}");
                placed.Add((x, y, w, h));
            }
        });
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(10, 0)]
    [InlineData(129, 10)]
    [InlineData(10, 97)]
    public void A_rectangle_that_cannot_fit_an_empty_sheet_is_refused(int w, int h) =>
        Assert.False(new PictureShelves(128, 96).TryPlace(w, h, out _, out _));

    [Fact]
    public void A_full_sheet_refuses_more_and_takes_them_again_once_cleared()
    {
        var shelves = new PictureShelves(100, 50);
        int placed = 0;
        while (shelves.TryPlace(30, 20, out _, out _)) placed++;
        Assert.Equal(6, placed); // three a shelf, two shelves of 20 in 50
        shelves.Clear();
        Assert.True(shelves.TryPlace(30, 20, out int x, out int y));
        Assert.Equal((0, 0), (x, y));
    }
}
