using System.Numerics;
using Brimvale.Desktop.Rendering;
using CsCheck;

namespace Brimvale.Tests.Rendering;

// A shared picture is copied only in the part round what was drawn in it: a pixel the whole picture's copy would
// change, and the part's leaves as it is, would be a splat cut short on screen.
public class SharedPicturesCopyTests
{
    [Fact]
    public void The_copied_part_holds_every_pixel_the_whole_pictures_copy_changes_wherever_it_lands()
    {
        var gen = Gen.Select(Gen.Int[6, 60], Gen.Int[6, 40]).SelectMany(size =>
            Gen.Select(Gen.Float[0f, 1f].Array[6], Gen.Float[0f, 1f], Gen.Float[0f, 1f]).Select(t => (size.Item1, size.Item2, t.Item1, t.Item2, t.Item3)));
        gen.Sample(c =>
        {
            var (w, h, corners, fx, fy) = c;
            // a triangle inside the picture's clear border of two texels, as a look is drawn
            var tri = new Vector2[3];
            for (int i = 0; i < 3; i++) tri[i] = new Vector2(2f + corners[2 * i] * (w - 4), 2f + corners[2 * i + 1] * (h - 4));
            var min = Vector2.Min(tri[0], Vector2.Min(tri[1], tri[2]));
            var max = Vector2.Max(tri[0], Vector2.Max(tri[1], tri[2]));
            var (px, py, pw, ph) = SharedPictures.CopiedPart(min, max, w, h);
            Assert.True(px >= 0 && py >= 0 && px + pw <= w && py + ph <= h, $"part {px},{py} {pw}x{ph} leaves the {w}x{h} picture");
            // a texel holds colour where its middle lies in the triangle
            bool Painted(int i, int j) => i >= 0 && j >= 0 && i < w && j < h && Inside(tri, new Vector2(i + 0.5f, j + 0.5f));
            // the copy lands (fx, fy) of a pixel past the screen's grid and reads the four texels round each pixel's middle
            for (int sy = 0; sy <= h; sy++)
                for (int sx = 0; sx <= w; sx++)
                {
                    float qx = sx + 0.5f - fx, qy = sy + 0.5f - fy;
                    if (qx < 0f || qy < 0f || qx >= w || qy >= h) continue;
                    int ix = (int)MathF.Floor(qx - 0.5f), iy = (int)MathF.Floor(qy - 0.5f);
                    if (!(Painted(ix, iy) || Painted(ix + 1, iy) || Painted(ix, iy + 1) || Painted(ix + 1, iy + 1))) continue;
                    Assert.True(qx >= px && qx < px + pw && qy >= py && qy < py + ph,
                        $"pixel at {qx},{qy} of the {w}x{h} picture shows the triangle {string.Join(" ", tri)} but lies outside the part {px},{py} {pw}x{ph}");
                }
        });
    }

    [Theory]
    // nothing drawn: the whole picture
    [InlineData(float.PositiveInfinity, float.PositiveInfinity, float.NegativeInfinity, float.NegativeInfinity, 0, 0, 30, 20)]
    [InlineData(float.NaN, 3f, 10f, 8f, 0, 0, 30, 20)]
    // a box well inside: its texels and two round them
    [InlineData(10.5f, 6.2f, 14.1f, 9f, 8, 4, 9, 7)]
    // one reaching the picture's edges is cut there
    [InlineData(0.5f, -3f, 31f, 19.5f, 0, 0, 30, 20)]
    public void The_copied_part_is_the_drawn_box_and_two_texels_round_it_within_the_picture(
        float minX, float minY, float maxX, float maxY, int x, int y, int width, int height) =>
        Assert.Equal((x, y, width, height), SharedPictures.CopiedPart(new Vector2(minX, minY), new Vector2(maxX, maxY), 30, 20));

    // edges included, so more texels count as painted than a renderer paints; a triangle of no area paints none
    private static bool Inside(Vector2[] t, Vector2 p)
    {
        if (Cross(t[0], t[1], t[2]) == 0f) return false;
        float d0 = Cross(t[0], t[1], p), d1 = Cross(t[1], t[2], p), d2 = Cross(t[2], t[0], p);
        return (d0 >= 0f && d1 >= 0f && d2 >= 0f) || (d0 <= 0f && d1 <= 0f && d2 <= 0f);
    }

    private static float Cross(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
}
