/*
 * Checks which graphic a screen point hits, and so whether a pointer counts as over the interface.
 * Tests lay out boxes in screen pixels with y going down and mostly ask TopAt for the name of the
 * front object. Later tests ask Events about fingers and the mouse instead. Sort order, hierarchy,
 * masks, enabled flags and transforms each get a scene in which that one factor decides the
 * answer.
 */
using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.UI;

namespace Brimvale.Tests.UI;

public sealed class HitTestingTests : UiFixture
{
    /// <summary>
    /// Null means that nothing was hit.
    /// </summary>
    private string? TopAt(float x, float y) => Events.RaycastTop(new Vector2(x, y)).GameObject?.Name;

    [Theory]
    [InlineData(50f, 50f, "back")]       // only the first box
    [InlineData(150f, 150f, "front")]    // both overlap: the later sibling is drawn on top
    [InlineData(170f, 170f, "child")]    // a child is drawn over its parent, even an earlier sibling's child
    [InlineData(400f, 400f, null)]       // nothing there
    public void The_topmost_drawn_graphic_takes_the_point(float x, float y, string? expected)
    {
        // Creation order is sibling order, so "front" is drawn over "back". The point (170, 170)
        // lies in all three boxes, (150, 150) in the first two.
        Box("back", 0, 0, 200, 200);
        var front = Box("front", 100, 100, 200, 200);
        Box("child", 60, 60, 40, 40, front.transform); // at 160..200 on screen

        Assert.Equal(expected, TopAt(x, y));
    }

    [Fact]
    public void A_higher_sort_order_canvas_is_hit_first_and_equal_orders_go_by_hierarchy()
    {
        Box("base", 0, 0, 100, 100);
        var over = MakeCanvas("Over", 5);
        var later = MakeCanvas("Later", 0);
        Box("later", 0, 0, 100, 100, later.transform);
        // "Over" has the higher order but is still empty, and an empty canvas doesn't stop the
        // pointer.
        Assert.Equal("later", TopAt(10, 10));

        Box("over", 0, 0, 100, 100, over.transform);
        Assert.Equal("over", TopAt(10, 10));

        // The full list runs from front to back: order 5 first, then the two equal ones with the
        // later canvas ahead.
        var all = new List<RaycastResult>();
        Events.RaycastAll(new PointerEventData(0) { Position = new Vector2(10, 10) }, all);
        Assert.Equal(["over", "later", "base"], all.Select(r => r.GameObject!.Name));
    }

    [Fact]
    public void Graphics_that_do_not_take_the_pointer_let_it_through()
    {
        Box("under", 0, 0, 100, 100);
        var noTarget = Box("noTarget", 0, 0, 100, 100);
        noTarget.RaycastTarget = false;
        var hidden = Box("hidden", 0, 0, 100, 100);
        hidden.gameObject.SetActive(false);
        var disabled = Box("disabled", 0, 0, 100, 100);
        disabled.Enabled = false;
        var clear = Box("clear", 0, 0, 50, 50);
        clear.Color = Color.Clear;

        // Three boxes cover this point above "under", and each gives way for a different reason;
        // "clear" ends at 50 and isn't involved.
        Assert.Equal("under", TopAt(80, 80));
        // an invisible graphic is still a raycast target
        Assert.Equal("clear", TopAt(10, 10));
    }

    [Fact]
    public void A_canvas_takes_the_pointer_only_through_an_enabled_hit_tester()
    {
        // In front by sort order, but created without a raycaster, so its bar can't take the
        // point.
        var display = MakeCanvas("Display", 10, raycaster: false);
        Box("bar", 0, 0, 100, 100, display.transform);
        Box("button", 0, 0, 100, 100);
        Assert.Equal("button", TopAt(10, 10));

        Canvas.GetComponent<GraphicRaycaster>()!.Enabled = false;
        Assert.Null(TopAt(10, 10));

        // Switched back on first, so that the next null comes from the disabled canvas alone.
        Canvas.GetComponent<GraphicRaycaster>()!.Enabled = true;
        Canvas.Enabled = false;
        Assert.Null(TopAt(10, 10));
    }

    [Fact]
    public void A_mask_hides_the_parts_of_its_children_outside_it_from_the_pointer()
    {
        var viewport = Box("viewport", 0, 0, 100, 100);
        // Keeps the viewport itself from being the answer, so a hit inside the mask can come from
        // the item alone.
        viewport.RaycastTarget = false;
        viewport.gameObject.AddComponent<RectMask2D>();
        Box("item", 50, 50, 200, 200, viewport.transform);

        Assert.Equal("item", TopAt(90, 90));
        // The item reaches to 250, but the mask ends at 100.
        Assert.Null(TopAt(150, 150));
    }

    [Fact]
    public void Scale_and_rotation_of_the_transform_count_for_the_hit_area()
    {
        var box = Box("box", 100, 100, 100, 20);
        box.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        box.RectTransform.AnchoredPosition = new Vector2(150f, -110f); // centred on (150, 110)
        // The box covers x 100 to 200 and y 100 to 120.
        Assert.Equal("box", TopAt(195, 110));
        Assert.Null(TopAt(150, 140));

        // Turned about its centre it covers x 140 to 160 and y 60 to 160, so the two points below
        // swap their answers compared with a flat box.
        box.transform.LocalRotation = 90f;
        Assert.Null(TopAt(195, 110));
        Assert.Equal("box", TopAt(150, 155));

        box.transform.LocalRotation = 0f;
        // Doubled about the centre it covers x 50 to 250 and y 90 to 130.
        box.transform.LocalScale = new Vector3(2f, 2f, 1f);
        Assert.Equal("box", TopAt(240, 125));
        Assert.Equal(new Rect(50, 90, 200, 40), box.RectTransform.ScreenRect);
    }

    [Fact]
    public void Whether_a_finger_is_over_the_interface_follows_the_interface_as_it_is_now()
    {
        var button = Box("button", 0, 0, 100, 100);
        Events.PointerDown(3, new Vector2(50, 50));
        Assert.True(Events.IsPointerOverGameObject(3));
        Assert.False(Events.IsPointerOverGameObject(4));

        // No pointer event follows; the answer must come from the present hierarchy and not from
        // the object that was pressed.
        button.gameObject.SetActive(false);
        Assert.False(Events.IsPointerOverGameObject(3));
        Assert.False(Events.IsPointerOverUI(new Vector2(50, 50)));
    }

    [Fact]
    public void The_mouse_is_over_the_interface_where_input_puts_it()
    {
        // Makes Events take the pointer from Runtime.Input, where the other tests feed it
        // directly.
        Events.ReadInput = true;
        Box("button", 0, 0, 100, 100);
        Runtime.Input.SetMousePosition(new Vector2(20, 20));
        Assert.True(Events.IsPointerOverGameObject());
        Runtime.Input.SetMousePosition(new Vector2(300, 20));
        Assert.False(Events.IsPointerOverGameObject());
    }
}
