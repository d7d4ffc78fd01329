/*
 * Checks the geometry behind filled and aspect-preserving images, using plain numbers without a
 * runtime or a canvas. Linear and radial fills are worked out in a unit box with y pointing up, so
 * a shape's area can be compared directly with the fill amount. The radial tests check first the
 * area and then, for one case, the exact points.
 */
using System.Numerics;
using Brimvale.Desktop.Rendering;
using Brimvale.Engine.UI;

namespace Brimvale.Tests.UI;

public sealed class UiFillGeometryTests
{
    /// <summary>
    /// Origin 1 fills from the far side, so a share of 0.3 starts at 1 - 0.3 = 0.7. The last row
    /// shows that an amount above 1 is cut to the full box.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.3f, 0f, 0f, 0.3f, 1f)]
    [InlineData(FillMethod.Horizontal, 1, 0.3f, 0.7f, 0f, 1f, 1f)]
    [InlineData(FillMethod.Vertical, 0, 0.3f, 0f, 0f, 1f, 0.3f)]
    [InlineData(FillMethod.Vertical, 1, 0.3f, 0f, 0.7f, 1f, 1f)]
    [InlineData(FillMethod.Horizontal, 0, 1.5f, 0f, 0f, 1f, 1f)]
    public void A_linear_fill_shows_the_share_from_its_origin_side(FillMethod method, int origin, float amount,
        float x0, float y0, float x1, float y1) =>
        Assert.Equal((x0, y0, x1, y1), UiFillGeometry.LinearFill(method, amount, origin));

    // at multiples of an eighth the wedge ends in a corner or an edge middle, where its area equals the amount
    [Theory]
    [InlineData(0.125f, 2, true)]
    [InlineData(0.25f, 2, true)]
    [InlineData(0.5f, 0, false)]
    [InlineData(0.625f, 1, true)]
    [InlineData(0.875f, 3, false)]
    [InlineData(1f, 2, true)]
    public void A_radial_fill_sweeps_the_box_from_its_origin(float amount, int origin, bool clockwise)
    {
        Span<Vector2> fan = stackalloc Vector2[UiFillGeometry.MaxFanPoints];
        int n = UiFillGeometry.RadialFan(amount, origin, clockwise, fan);
        float area = 0f;
        // The fan's triangles share point 0, the centre. An eighth is one triangle with two legs
        // of 0.5, so its area is 0.125. Areas are unsigned, so a wrong direction passes here and
        // is caught by the point-by-point test below.
        for (int i = 1; i + 1 < n; i++) area += TriangleArea(fan[0], fan[i], fan[i + 1]);
        Assert.Equal(amount, area, 4);
    }

    [Fact]
    public void A_quarter_clockwise_from_the_top_runs_through_the_top_right_corner_to_the_right_edge()
    {
        Span<Vector2> fan = stackalloc Vector2[UiFillGeometry.MaxFanPoints];
        int n = UiFillGeometry.RadialFan(0.25f, 2, clockwise: true, fan);
        var expected = new[] { new Vector2(0.5f, 0.5f), new Vector2(0.5f, 1f), new Vector2(1f, 1f), new Vector2(1f, 0.5f) };
        Assert.Equal(expected.Length, n);
        for (int i = 0; i < n; i++) Assert.True(Vector2.Distance(expected[i], fan[i]) < 1e-4f, $"point {i}: {fan[i]}");
    }

    /// <summary>
    /// For 200 x 100 at aspect 1 the height limits the box to 100 x 100, and the spare 100 of width
    /// is split into 50 on either side.
    /// </summary>
    [Theory]
    [InlineData(200f, 100f, 1f, 50f, 0f, 100f, 100f)]
    [InlineData(100f, 200f, 2f, 0f, 75f, 100f, 50f)]
    [InlineData(100f, 100f, 1f, 0f, 0f, 100f, 100f)]
    public void Keeping_the_aspect_centres_the_largest_fitting_box(float w, float h, float aspect, float x, float y, float fw, float fh) =>
        Assert.Equal((x, y, fw, fh), UiFillGeometry.FitAspect(w, h, aspect));

    /// <summary>
    /// Half the length of the cross product of two edges; the absolute value makes the winding
    /// irrelevant.
    /// </summary>
    private static float TriangleArea(Vector2 a, Vector2 b, Vector2 c) =>
        MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2f;
}
