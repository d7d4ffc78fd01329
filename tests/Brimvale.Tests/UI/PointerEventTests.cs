/*
 * Checks which pointer events reach which object, and in what order, from press to release. Tests
 * attach a PointerRecorder or DragOnly to boxes, feed fingers through Events, tick, and compare
 * the log. All handlers of a test write to the shared _log, so one list shows the order across
 * objects, while a recorder's Seen keeps the positions. The press and the drag may go to different
 * objects, and that decides whether a click follows.
 */
using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.UI;

namespace Brimvale.Tests.UI;

public sealed class PointerEventTests : UiFixture
{
    private readonly List<string> _log = new();

    /// <summary>
    /// Points the recorder at the shared log in place of its own list.
    /// </summary>
    private PointerRecorder Recorder(Image on)
    {
        var r = on.gameObject.AddComponent<PointerRecorder>();
        r.Log = _log;
        return r;
    }

    [Fact]
    public void A_drag_past_the_threshold_runs_potential_begin_drag_and_end_in_order_with_screen_positions()
    {
        var pad = Recorder(Box("pad", 0, 0, 400, 400));

        Events.PointerDown(0, new Vector2(100, 100));
        Events.PointerMove(0, new Vector2(105, 100)); // within the 10 px threshold: no drag yet
        Tick();
        Assert.Equal(["down:pad", "potential:pad"], _log);

        // About 22 px from the press, so the drag starts here. This one move gives both "begin"
        // and the first "drag"; the next move gives the second.
        Events.PointerMove(0, new Vector2(120, 90));
        Events.PointerMove(0, new Vector2(150, 80));
        Events.PointerUp(0, new Vector2(150, 80));
        Tick();

        // the object that handles both the press and the drag still hears the click, marked as part of a drag
        Assert.Equal(["down:pad", "potential:pad", "begin:pad", "drag:pad", "drag:pad", "up:pad", "click:pad", "end:pad"], _log);
        Assert.True(pad.Seen.Single(s => s.Kind == "click").Dragging);
        var begin = pad.Seen.First(s => s.Kind == "begin");
        Assert.Equal(new Vector2(120, 90), begin.Position);
        // The press position stays where the finger went down, although the drag began elsewhere.
        Assert.Equal(new Vector2(100, 100), begin.Press);
        var lastDrag = pad.Seen.Last(s => s.Kind == "drag");
        Assert.Equal(new Vector2(150, 80), lastDrag.Position);
        // Delta runs from the previous position, (120, 90) to (150, 80), not from the press.
        Assert.Equal(new Vector2(30, -10), lastDrag.Delta);
    }

    [Fact]
    public void A_press_that_stays_within_the_threshold_is_a_click_and_never_a_drag()
    {
        Recorder(Box("pad", 0, 0, 400, 400));
        Events.PointerDown(0, new Vector2(100, 100));
        // 6 across and 4 down is about 7.2 px, under the threshold of 10.
        Events.PointerMove(0, new Vector2(106, 104));
        Events.PointerUp(0, new Vector2(106, 104));
        Tick();
        Assert.Equal(["down:pad", "potential:pad", "up:pad", "click:pad"], _log);
    }

    [Fact]
    public void Releasing_over_another_object_gives_the_pressed_one_its_release_but_no_click()
    {
        var a = Box("a", 0, 0, 100, 100);
        var b = Box("b", 200, 0, 100, 100);
        Recorder(a);
        Recorder(b);
        // The finger travels 200 px, which would otherwise start a drag and add its events to the
        // log.
        Events.DragThreshold = 1000; // keep it a press
        Events.PointerDown(0, new Vector2(50, 50));
        Events.PointerUp(0, new Vector2(250, 50));
        Tick();
        // A click needs press and release on the same handler, and "b" hears nothing since the
        // press wasn't its own.
        Assert.Equal(["down:a", "potential:a", "up:a"], _log);
    }

    [Fact]
    public void A_drag_that_starts_on_a_button_inside_a_scrolling_area_releases_the_button_without_a_click()
    {
        var area = Box("area", 0, 0, 400, 400);
        // The area handles drags and the button handles presses, so one touch involves two
        // objects.
        var draggable = area.gameObject.AddComponent<DragOnly>();
        draggable.Log = _log;
        var child = Box("button", 100, 100, 100, 100, area.transform);
        var button = child.gameObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        Events.PointerDown(0, new Vector2(150, 150));
        Tick();
        Assert.True(button.IsPressed);

        Events.PointerMove(0, new Vector2(150, 200));
        // Let go back over the button, where a plain press would have clicked. The drag has
        // already taken the press away from it. The release is at a new position, which accounts
        // for the second "drag" in the log.
        Events.PointerUp(0, new Vector2(150, 150));
        Tick();

        Assert.Equal(0, clicks);
        Assert.False(button.IsPressed);
        Assert.Equal(["begin:area", "drag:area", "drag:area", "end:area"], _log);
    }

    [Fact]
    public void A_child_without_handlers_passes_its_events_to_the_nearest_parent_that_has_them()
    {
        var parent = Box("parent", 0, 0, 300, 300);
        Recorder(parent);
        var icon = Box("icon", 10, 10, 50, 50, parent.transform);
        Tap(new Vector2(30, 30));
        Assert.Equal(["down:parent", "potential:parent", "up:parent", "click:parent"], _log);
        // The raycast result still names the icon that was really hit, not the parent that handled
        // the events.
        Assert.Same(icon.gameObject, Events.GetPointerData(0)!.PointerCurrentRaycast.GameObject);
    }

    [Fact]
    public void Two_fingers_drag_independently()
    {
        var left = Recorder(Box("left", 0, 0, 200, 400));
        var right = Recorder(Box("right", 300, 0, 200, 400));
        Events.PointerDown(0, new Vector2(100, 100));
        Events.PointerDown(1, new Vector2(400, 100));
        Events.PointerMove(0, new Vector2(100, 160));
        Events.PointerMove(1, new Vector2(400, 40));
        // Lifts just the second finger; the first must stay in its drag.
        Events.PointerUp(1, new Vector2(400, 40));
        Tick();

        Assert.All(left.Seen, s => Assert.Equal(0, s.Pointer));
        Assert.All(right.Seen, s => Assert.Equal(1, s.Pointer));
        Assert.Contains("end:right", _log);
        Assert.DoesNotContain("end:left", _log);
        Assert.True(Events.GetPointerData(0)!.Dragging);
    }

    [Fact]
    public void The_mouse_from_input_pressed_and_released_within_one_frame_presses_then_clicks_on_the_next()
    {
        Events.ReadInput = true;
        Recorder(Box("pad", 0, 0, 100, 100));
        Runtime.Input.SetMouse(new Vector2(50, 50), 0, true);
        // Both changes come before a Tick. Press and release are spread over two frames, so a
        // quick click isn't lost.
        Runtime.Input.SetMouse(new Vector2(50, 50), 0, false);
        Tick();
        Assert.Equal(["down:pad", "potential:pad"], _log);
        Tick();
        Assert.Equal(["down:pad", "potential:pad", "up:pad", "click:pad"], _log);
    }

    [Fact]
    public void A_handler_switched_off_mid_press_gets_nothing_more()
    {
        var pad = Recorder(Box("pad", 0, 0, 100, 100));
        Events.PointerDown(0, new Vector2(50, 50));
        Tick();
        pad.gameObject.SetActive(false);
        // 40 px would start a drag if the pad were still active.
        Events.PointerMove(0, new Vector2(50, 90));
        Events.PointerUp(0, new Vector2(50, 90));
        Tick();
        Assert.Equal(["down:pad", "potential:pad"], _log);
    }

    /// <summary>
    /// Leaves out the press, click and potential-drag interfaces, so its log holds drag events
    /// alone and presses stay with the button.
    /// </summary>
    private sealed class DragOnly : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public List<string> Log { get; set; } = new();
        public void OnBeginDrag(PointerEventData d) => Log.Add($"begin:{name}");
        public void OnDrag(PointerEventData d) => Log.Add($"drag:{name}");
        public void OnEndDrag(PointerEventData d) => Log.Add($"end:{name}");
    }
}
