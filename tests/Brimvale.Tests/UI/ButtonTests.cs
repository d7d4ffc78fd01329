/*
 * Checks when a Button clicks, which state it shows and what a copy of it keeps. Each test places
 * a button on the fixture's canvas with MakeButton, sends touches through Tap or through Events,
 * and then looks at listeners, tint, selection state or animator state. After separate PointerDown
 * and PointerUp calls a Tick comes before the result is read, because the visible state is brought
 * up to date with the frame.
 */
using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.UI;

namespace Brimvale.Tests.UI;

public sealed class ButtonTests : UiFixture
{
    /// <summary>
    /// Centre of the 100 by 100 box that MakeButton places at the top-left corner.
    /// </summary>
    private static readonly Vector2 Inside = new(50, 50);

    /// <summary>
    /// Hands out the image as well, since the button tints the graphic on its own object without a
    /// test having to assign it.
    /// </summary>
    private Button MakeButton(out Image image)
    {
        image = Box("button", 0, 0, 100, 100);
        return image.gameObject.AddComponent<Button>();
    }

    [Fact]
    public void Click_listeners_run_in_order_and_stop_once_removed()
    {
        var button = MakeButton(out _);
        var calls = new List<string>();
        void A() => calls.Add("a");
        void B() => calls.Add("b");
        button.OnClick.AddListener(A);
        button.OnClick.AddListener(B);
        // The same listener may be added twice and then runs twice per click, in the order of
        // adding.
        button.OnClick.AddListener(A);
        Tap(Inside);
        Assert.Equal(["a", "b", "a"], calls);

        calls.Clear();
        // Takes out one entry, not both. The remaining order "a", "b" shows that the later of the
        // two went; losing the first would leave "b", "a".
        button.OnClick.RemoveListener(A);
        Tap(Inside);
        Assert.Equal(["a", "b"], calls);

        calls.Clear();
        button.OnClick.RemoveAllListeners();
        Tap(Inside);
        Assert.Empty(calls);
        Assert.Equal(0, button.OnClick.ListenerCount);
    }

    [Fact]
    public void A_listener_that_removes_itself_while_running_lets_the_others_of_that_click_run()
    {
        var button = MakeButton(out _);
        int first = 0, second = 0;
        void Once()
        {
            first++;
            // Changes the listener list in the middle of the click that is running it. Delegates
            // made from the same local function here compare equal, so the entry added below is
            // found.
            button.OnClick.RemoveListener(Once);
        }
        button.OnClick.AddListener(Once);
        button.OnClick.AddListener(() => second++);
        Tap(Inside);
        Tap(Inside);
        // The first tap reaches both listeners, the second just the one that stayed: 1 and 2
        // calls.
        Assert.Equal((1, 2), (first, second));
    }

    [Theory]
    [InlineData("own flag")]
    [InlineData("fade group")]
    [InlineData("component off")]
    public void A_button_that_cannot_respond_does_not_click_but_still_hides_the_touch_from_the_battlefield(string why)
    {
        var button = MakeButton(out _);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        switch (why)
        {
            case "own flag": button.Interactable = false; break;
            // The group sits on the canvas, above the button, so the button is blocked by an
            // ancestor while its own flag stays true.
            case "fade group": Canvas.gameObject.AddComponent<CanvasGroup>().Interactable = false; break;
            case "component off": button.Enabled = false; break;
        }
        Events.PointerDown(0, Inside);
        // Asked straight after the press, without a Tick in between: the touch counts as being on
        // the interface even though the button won't respond.
        Assert.True(Events.IsPointerOverGameObject(0));
        Events.PointerUp(0, Inside);
        Tick();
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void The_target_graphic_is_tinted_while_pressed_and_while_disabled()
    {
        var button = MakeButton(out var image);
        Tick();
        Assert.Equal(button.Colors.NormalColor, image.TintColor);

        Events.PointerDown(0, Inside);
        // One frame is enough for the full colour, so the tint can be compared exactly.
        Tick();
        Assert.True(button.IsPressed);
        Assert.Equal(button.Colors.PressedColor, image.TintColor);

        Events.PointerUp(0, Inside);
        Tick();
        Assert.Equal(button.Colors.NormalColor, image.TintColor);

        // a fade group turned non-interactable is noticed on the next frame without any pointer event
        Canvas.gameObject.AddComponent<CanvasGroup>().Interactable = false;
        Tick();
        Assert.Equal(SelectionState.Disabled, button.CurrentSelectionState);
        Assert.Equal(button.Colors.DisabledColor, image.TintColor);
    }

    [Fact]
    public void A_button_animated_by_state_is_in_the_pressed_state_in_the_frame_it_is_pressed()
    {
        var button = MakeButton(out _);
        button.Transition = SelectableTransition.Animation;
        var animator = button.gameObject.AddComponent<UiAnimator>();
        animator.Controller = UiFactory.CreateButtonStateController();
        Tick();
        Assert.Equal("Normal", animator.CurrentStateName);

        Events.PointerDown(0, Inside);
        // The state change and the animator's move to it must both happen within this one Tick; an
        // animator that ran before the button was updated would still say "Normal".
        Tick();
        Assert.Equal("Pressed", animator.CurrentStateName);

        Events.PointerUp(0, Inside);
        Tick();
        Assert.Equal("Normal", animator.CurrentStateName);
    }

    [Fact]
    public void A_copied_button_keeps_its_settings_but_not_the_original_listeners()
    {
        var button = MakeButton(out _);
        // Differs from the default, so finding it on the copy proves it was copied.
        button.Interactable = false;
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        var copy = GameObject.Instantiate(button.gameObject, Canvas.transform).GetComponent<Button>()!;
        Assert.False(copy.Interactable);
        Assert.Equal(0, copy.OnClick.ListenerCount);
        // Copying must not take the listener away from the source button either.
        Assert.Equal(1, button.OnClick.ListenerCount);
    }
}
