/*
 * Checks that toggles sharing a ToggleGroup keep one of them on, and which change events they
 * raise while doing so. The constructor places three 100-unit toggles side by side, so a tap at x
 * = 50, 150 or 250 hits attack, defend or garrison. Listeners append to the shared _changes list
 * in the order they are called. Most tests run a frame first, because that is when the group turns
 * its first toggle on, and then clear the list.
 */
using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.UI;

namespace Brimvale.Tests.UI;

public sealed class ToggleGroupTests : UiFixture
{
    private readonly List<string> _changes = new();
    private readonly ToggleGroup _group;
    private readonly Toggle _attack, _defend, _garrison;

    public ToggleGroupTests()
    {
        _group = new GameObject("stances").AddComponent<ToggleGroup>();
        _group.transform.SetParent(Canvas.transform, keepWorld: false);
        _attack = Make("attack", 0);
        _defend = Make("defend", 100);
        _garrison = Make("garrison", 200);
    }

    private Toggle Make(string name, float x)
    {
        var toggle = Box(name, x, 0, 100, 100).gameObject.AddComponent<Toggle>();
        toggle.Group = _group;
        // The name is captured per toggle, so one list shows both who changed and in what order.
        toggle.OnValueChanged.AddListener(on => _changes.Add($"{name}:{on}"));
        return toggle;
    }

    private bool[] States => [_attack.IsOn, _defend.IsOn, _garrison.IsOn];

    [Fact]
    public void A_group_that_starts_with_none_on_turns_the_first_on()
    {
        Tick();
        Assert.Equal([true, false, false], States);
        Assert.Equal(["attack:True"], _changes);
    }

    [Fact]
    public void Turning_one_on_turns_the_one_that_was_on_off_and_notifies_both()
    {
        Tick();
        _changes.Clear();
        Tap(new Vector2(150, 50));
        Assert.Equal([false, true, false], States);
        // The order is part of the check: the toggle losing its state reports before the one
        // gaining it.
        Assert.Equal(["attack:False", "defend:True"], _changes);
    }

    [Fact]
    public void The_last_toggle_on_cannot_be_turned_off_unless_the_group_allows_it()
    {
        Tick();
        _changes.Clear();
        Tap(new Vector2(50, 50));
        // The same refusal must hold for a change made in code as for the tap above, and neither
        // may raise an event.
        _attack.IsOn = false;
        Assert.True(_attack.IsOn);
        Assert.Empty(_changes);

        _group.AllowSwitchOff = true;
        Tap(new Vector2(50, 50));
        Assert.Equal([false, false, false], States);
        Assert.Equal(["attack:False"], _changes);
    }

    [Fact]
    public void Setting_without_notify_follows_the_group_but_tells_no_one()
    {
        Tick();
        _changes.Clear();
        // Attack still goes off to keep the group to one toggle, but silently as well.
        _garrison.SetIsOnWithoutNotify(true);
        Assert.Equal([false, false, true], States);
        Assert.Empty(_changes);
    }

    [Fact]
    public void A_toggle_switched_off_leaves_the_group_and_one_switched_on_while_on_takes_over()
    {
        Tick();
        _defend.gameObject.SetActive(false);
        // While inactive, defend is outside the group, so turning it on leaves attack alone and
        // two toggles are on at once. Reactivating it settles the conflict in its favour within
        // SetActive, with no frame run in between.
        _defend.IsOn = true;
        Assert.Equal([true, true, false], States);
        Assert.Equal(2, _group.Toggles.Count);

        _defend.gameObject.SetActive(true);
        Assert.Equal([false, true, false], States);
    }

    [Fact]
    public void A_non_interactable_toggle_ignores_taps_and_the_checkmark_shows_the_state()
    {
        var check = Box("check", 210, 10, 20, 20, _garrison.transform);
        _garrison.Checkmark = check;
        Tick();
        // The state is shown through the checkmark's tint, clear when off and white when on, so
        // the image itself is not switched off.
        Assert.Equal(Color.Clear, check.TintColor);

        _garrison.Interactable = false;
        Tap(new Vector2(250, 50));
        Assert.False(_garrison.IsOn);

        _garrison.Interactable = true;
        Tap(new Vector2(250, 50));
        Assert.True(_garrison.IsOn);
        Assert.Equal(Color.White, check.TintColor);
    }
}
