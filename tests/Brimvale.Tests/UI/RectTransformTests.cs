/*
 * Checks how anchors, pivot, position, size and scale turn into a screen rectangle, and back
 * again. Most tests hang a child from Child under a fixed parent box and compare its ScreenRect
 * with numbers worked out by hand. The two canvas tests make their own canvas and check its scale
 * factor instead. Local y counts upwards while screen y counts downwards, so the sign of y flips
 * between input and expected result.
 */
using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.UI;

namespace Brimvale.Tests.UI;

public sealed class RectTransformTests : UiFixture
{
    private readonly Image _parent;

    /// <summary>
    /// Runs for each test, after the base fixture's constructor, which has to come first because
    /// Box uses what it sets up.
    /// </summary>
    public RectTransformTests() => _parent = Box("parent", 100, 100, 400, 200);

    private RectTransform Child(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var go = new GameObject("child");
        // Without keeping the world placement the child takes on the parent's scale, which the
        // test with a doubled parent relies on.
        go.Transform.SetParent(_parent.transform, keepWorld: false);
        var rt = go.AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    // parent: screen (100, 100) to (500, 300); anchors and positions count upwards, the screen downwards
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 250f, 175f, 100f, 50f)] // centred
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -20f, 110f, 110f, 380f, 180f)]      // stretched, inset 10
    [InlineData(1f, 0f, 1f, 0f, 1f, 0f, -10f, 10f, 50f, 50f, 440f, 240f, 50f, 50f)]          // bottom-right corner
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, 0f, 0f, 30f, 100f, 100f, 400f, 30f)]           // band along the top
    [InlineData(0f, 0f, 0.5f, 1f, 0f, 0f, 20f, 0f, 0f, 0f, 120f, 100f, 200f, 200f)]          // left half, moved right
    public void The_screen_rectangle_follows_anchors_pivot_position_and_size(
        float aMinX, float aMinY, float aMaxX, float aMaxY, float pX, float pY, float x, float y, float w, float h,
        float sx, float sy, float sw, float sh)
    {
        // The size is the anchor span plus the given size: stretched, 400 - 20 = 380. In the
        // corner case the pivot lands at (500 - 10, 300 - 10) and, being the bottom-right corner,
        // puts the left top at (440, 240).
        var rt = Child(new(aMinX, aMinY), new(aMaxX, aMaxY), new(pX, pY), new(x, y), new(w, h));
        Assert.Equal(new Rect(sx, sy, sw, sh), rt.ScreenRect);
        Assert.Equal(new Vector2(sw, sh), rt.Rect.Size);
    }

    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 0.70710677f)]
    public void A_canvas_scales_its_reference_size_to_the_screen_by_width_height_or_between(float match, float expected)
    {
        var canvas = MakeCanvas("Scaled", 0);
        canvas.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        // Gives a width ratio of 0.5 and a height ratio of 1. Halfway between is the geometric
        // mean, the square root of 0.5, and not 0.75.
        canvas.ReferenceResolution = new Vector2(Screen.Width * 2f, Screen.Height);
        canvas.MatchWidthOrHeight = match;
        Assert.Equal(expected, canvas.ScaleFactor, 4);

        var full = UiFactory.CreateContainer(canvas.transform);
        Assert.Equal(new Rect(0, 0, Screen.Width, Screen.Height), full.ScreenRect);
        // In canvas units the width is the screen width divided by the factor, so 0.5 gives twice
        // as many units as pixels.
        Assert.Equal(Screen.Width / expected, full.Rect.Width, 1);
    }

    [Fact]
    public void A_canvas_with_a_degenerate_reference_size_lays_out_at_one_pixel_per_unit()
    {
        var canvas = MakeCanvas("Broken", 0);
        canvas.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        // A zero size would mean dividing the screen by zero.
        canvas.ReferenceResolution = Vector2.Zero;
        Assert.Equal(1f, canvas.ScaleFactor);
    }

    [Fact]
    public void A_screen_point_maps_into_the_rectangle_and_back_also_under_a_scaled_parent()
    {
        _parent.transform.LocalScale = new Vector3(2f, 2f, 1f); // about its top-left pivot
        var rt = Child(new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(40f, 40f));
        // The doubled parent spans (100, 100) to (900, 500), so its centre is (500, 300) and the
        // 40 unit child covers 80 px.
        Assert.Equal(new Rect(460, 260, 80, 80), rt.ScreenRect);

        Assert.True(rt.ScreenPointToLocal(new Vector2(540, 260), out var corner));
        // The top-right corner is 40 px right of and above the pivot, which is 20 units after
        // undoing the scale.
        Assert.Equal(new Vector2(20f, 20f), corner);

        rt.SetScreenPosition(new Vector2(200, 150));
        Assert.Equal(new Vector2(200, 150), rt.ScreenPosition);
        // The moved rectangle spans x 160 to 240 and y 110 to 190.
        Assert.True(rt.ContainsScreenPoint(new Vector2(230, 170)));
    }

    [Fact]
    public void Sizing_with_the_anchors_kept_and_setting_offsets_agree_with_the_rectangle()
    {
        var rt = Child(Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        rt.SetSizeWithCurrentAnchors(RectAxis.Vertical, 120f);
        Assert.Equal(120f, rt.Rect.Height);
        // The anchors already span 200 in height, so reaching 120 takes a size of 120 - 200.
        Assert.Equal(-80f, rt.SizeDelta.Y);

        // Offsets move the lower-left and upper-right corners relative to their anchors. The left
        // edge goes to 110, the right edge to 470, and the zero y values undo the height set
        // above.
        rt.OffsetMin = new Vector2(10f, 0f);
        rt.OffsetMax = new Vector2(-30f, 0f);
        Assert.Equal(new Rect(110, 100, 360, 200), rt.ScreenRect);
    }

    [Fact]
    public void The_transform_position_moves_the_rectangle_on_top_of_its_anchored_position()
    {
        var rt = Child(new(0f, 1f), new(0f, 1f), new(0f, 1f), new(10f, -10f), new(20f, 20f));
        // The anchored position alone puts the top at 110; 2.5 further down gives 112.5.
        rt.transform.LocalPosition = new Vector3(0f, -2.5f, 0f);
        Assert.Equal(new Rect(110, 112.5f, 20, 20), rt.ScreenRect);
    }
}
