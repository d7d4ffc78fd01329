using System.Numerics;
using Brimvale.Desktop.Rendering;
using CsCheck;
using RColor = Raylib_cs.Color;

namespace Brimvale.Tests.Rendering;

// World texts wait while later things paint elsewhere (HeldDraws). If a held draw were let past something that
// paints where it does, or drawn out of turn with another held one, a floating number would show in front of a
// figure it belongs behind (or the other way round): every pixel must end up painted in the same order as
// drawing everything in its place.
public class HeldDrawsTests
{
    // Each draw paints its box's cells of a small screen; a cell keeps the order it was painted in.
    private readonly record struct Draw(int Id, bool Holdable, ScreenBox Box);

    private static void Paint(List<int>[,] screen, Draw d)
    {
        for (int x = 0; x < screen.GetLength(0); x++)
            for (int y = 0; y < screen.GetLength(1); y++)
                if (d.Box.Meets(new ScreenBox(x, y, x, y))) screen[x, y].Add(d.Id);
    }

    private static List<int>[,] Screen()
    {
        var s = new List<int>[12, 8];
        for (int x = 0; x < 12; x++)
            for (int y = 0; y < 8; y++) s[x, y] = new List<int>();
        return s;
    }

    // in their places, and as the world painter does: holdable draws held, the held ones released before
    // the first draw that one of them blocks, and at the end
    private static (List<int>[,] InPlace, List<int>[,] Held) PaintBoth(IReadOnlyList<Draw> draws)
    {
        var inPlace = Screen();
        foreach (var d in draws) Paint(inPlace, d);
        var held = Screen();
        var hold = new HeldDraws<Draw>();
        foreach (var d in draws)
        {
            if (d.Holdable)
            {
                hold.Hold(d, d.Box);
                continue;
            }
            if (hold.Blocks(d.Box)) hold.Release(held, Paint);
            Paint(held, d);
        }
        hold.Release(held, Paint);
        Assert.Equal(0, hold.Count);
        return (inPlace, held);
    }

    private static void AssertSamePicture(IReadOnlyList<Draw> draws)
    {
        var (inPlace, held) = PaintBoth(draws);
        for (int x = 0; x < 12; x++)
            for (int y = 0; y < 8; y++)
                Assert.True(inPlace[x, y].SequenceEqual(held[x, y]),
                    $"cell {x},{y}: in place {string.Join(",", inPlace[x, y])}, held {string.Join(",", held[x, y])}");
    }

    [Fact]
    public void Held_draws_keep_their_order_with_what_they_overlap_and_among_themselves()
    {
        // a text over a figure, a second text on the first, a figure on the second only, one elsewhere, one on the first
        AssertSamePicture(
        [
            new(1, false, new(0, 0, 5, 5)),
            new(2, true, new(2, 2, 4, 3)),
            new(3, true, new(3, 3, 6, 4)),
            new(4, false, new(8, 0, 11, 7)),
            new(5, false, new(6, 4, 7, 6)),
            new(6, false, new(0, 2, 2, 2)),
            new(7, true, new(9, 6, 10, 7)),
        ]);
    }

    [Fact]
    public void Any_mix_of_held_and_placed_draws_paints_every_cell_in_the_same_order()
    {
        var box = Gen.Select(Gen.Int[0, 11], Gen.Int[0, 7], Gen.Int[0, 4], Gen.Int[0, 4],
            (x, y, w, h) => new ScreenBox(x, y, Math.Min(11, x + w), Math.Min(7, y + h)));
        var draw = Gen.Select(Gen.Bool, box, (holdable, b) => (holdable, b));
        draw.Array[1, 24].Sample(ds =>
            AssertSamePicture(ds.Select((d, i) => new Draw(i + 1, d.holdable, d.b)).ToArray()));
    }

    [Theory]
    [InlineData(0f, 0f, 2f, 2f, 2f, 2f, 3f, 3f, true)]   // touching at a corner
    [InlineData(0f, 0f, 2f, 2f, 2.01f, 0f, 3f, 2f, false)]
    [InlineData(0f, 0f, 10f, 10f, 4f, 4f, 5f, 5f, true)]  // one inside the other
    [InlineData(0f, 0f, 2f, 2f, 0f, 3f, 2f, 4f, false)]   // apart in y only
    [InlineData(float.NaN, 0f, 2f, 2f, 50f, 50f, 60f, 60f, true)] // no real place: meets everything
    public void Boxes_meet_when_they_share_a_point(float ax0, float ay0, float ax1, float ay1, float bx0, float by0, float bx1, float by1, bool meet)
    {
        var a = new ScreenBox(ax0, ay0, ax1, ay1);
        var b = new ScreenBox(bx0, by0, bx1, by1);
        Assert.Equal(meet, a.Meets(b));
        Assert.Equal(meet, b.Meets(a));
        var held = new HeldDraws<int>();
        held.Hold(1, new ScreenBox(100f, 100f, 101f, 101f));
        held.Hold(2, a);
        Assert.Equal(meet, held.Blocks(b));
    }

    [Fact]
    public void A_figures_extent_holds_every_step_with_its_width()
    {
        var list = new SkeletonDrawList();
        var ink = new RColor(20, 20, 20, 255);
        Assert.Equal(default, list.Extent());
        list.Line(new Vector2(10f, 20f), new Vector2(30f, 25f), 4f, ink, SkeletonPrimitive.Ends.Both);
        list.Circle(new Vector2(5f, 40f), 3f, ink);
        list.Triangle(new Vector2(40f, 10f), new Vector2(50f, 18f), new Vector2(44f, 12f), ink);
        Assert.Equal(new ScreenBox(2f, 10f, 50f, 43f), list.Extent());
        // a step at no real place (a broken pose) could be drawn anywhere
        list.Circle(new Vector2(float.NaN, 0f), 2f, ink);
        Assert.True(list.Extent().Meets(new ScreenBox(1000f, 1000f, 1001f, 1001f)));
    }
}
