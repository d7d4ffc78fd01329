/*
 * Feeds key and mouse events by hand and checks the frame in which the game sees each press and
 * release. The first two tests work on a bare InputState, alternating BeginFrame with
 * RaylibInput.FeedKeys. The last drives a whole battle through its fixture, to show that such
 * short presses also reach the menus and buttons. xUnit runs this class in turn with the others of
 * its collection, not beside them.
 */
using Brimvale.Desktop;
using Brimvale.Engine;
using Brimvale.Game.Entities;
using Brimvale.Game.UI;
using Brimvale.Tests.Game;
using Brimvale.UserInterface;
using Raylib_cs;

namespace Brimvale.Tests.Window;

/// <summary>
/// A press and its release that both come between two frames still count: the game sees the press in one
/// frame and the release in the next. Fed through the desktop adapter's key mapping, no window needed.
/// </summary>
[Collection(BattleStaticsCollection.Name)]
public sealed class RaylibInputTests
{
    /// <summary>
    /// Stands for a frame in which no key was newly pressed.
    /// </summary>
    private static readonly HashSet<KeyboardKey> None = new();

    [Theory]
    [InlineData(KeyboardKey.Escape, KeyCode.Escape)]
    [InlineData(KeyboardKey.KpEnter, KeyCode.Return)] // a key's second key on the keypad
    public void A_key_pressed_and_released_between_two_frames_is_down_in_one_and_up_in_the_next(KeyboardKey key, KeyCode code)
    {
        var input = new InputState();
        // The set holds the keys pressed since the last feed, and the function tells whether a key
        // is still held. Here the key is already up again, yet the press must be reported and the
        // release kept back.
        RaylibInput.FeedKeys(input, new HashSet<KeyboardKey> { key }, _ => false);
        Assert.True(input.GetKeyDown(code));
        Assert.True(input.GetKey(code));
        Assert.False(input.GetKeyUp(code));

        // BeginFrame clears the marks that last one frame, so it comes before the new frame's
        // feed; otherwise the old key-down would still be seen.
        input.BeginFrame();
        // With no new press and the key not held, the release kept back now shows.
        RaylibInput.FeedKeys(input, None, _ => false);
        Assert.True(input.GetKeyUp(code));
        Assert.False(input.GetKey(code));
        Assert.False(input.GetKeyDown(code));

        input.BeginFrame();
        Assert.False(input.GetKeyUp(code));
    }

    [Fact]
    public void A_key_held_across_frames_goes_down_once_and_up_once()
    {
        var input = new InputState();
        var esc = new HashSet<KeyboardKey> { KeyboardKey.Escape };
        RaylibInput.FeedKeys(input, esc, k => k == KeyboardKey.Escape);
        Assert.True(input.GetKeyDown(KeyCode.Escape));
        input.BeginFrame();
        // The key is held but not newly pressed, so it stays down without a second key-down.
        RaylibInput.FeedKeys(input, None, k => k == KeyboardKey.Escape);
        Assert.False(input.GetKeyDown(KeyCode.Escape));
        Assert.True(input.GetKey(KeyCode.Escape));
        input.BeginFrame();
        RaylibInput.FeedKeys(input, None, _ => false);
        Assert.True(input.GetKeyUp(KeyCode.Escape));
    }

    [Fact]
    public void A_one_frame_escape_pauses_the_battle_and_a_one_frame_click_on_a_build_button_queues_a_unit()
    {
        // The level offers two unit types and starts both teams empty, so the queue count below
        // comes from the click alone.
        using var b = new BattleSceneFixture(() => BattleSceneFixture.PlaceLevel<RecordingLevel>(l =>
        {
            l.friendlyTeam.unitTypes = [Unit.Type.MINER, Unit.Type.HACKLOR];
            l.friendlyTeam.startingUnits = [];
            l.enemyTeam.startingUnits = [];
        }));
        b.Tick();
        b.Controller.StartGame();
        b.Tick();
        var team = b.Controller.FriendlyTeam;
        // Enough gold that the price does not stand in the way of the order.
        team.Gold = 1000;

        var button = b.Hud.unitBuildButtons[Hud.BuildButtonIndex(Unit.Type.HACKLOR)]!;
        var at = button.GetComponent<Brimvale.Engine.UI.RectTransform>()!.ScreenRect.Center;
        b.Runtime.Input.SetMouse(at, 0, true);
        // Press and release are both set before any tick; the two ticks that follow let the button
        // see them in separate frames.
        b.Runtime.Input.SetMouse(at, 0, false);
        b.Tick(2);
        Assert.Equal(1, HudUnitButton.CountQueued(team.buildQueue, Unit.Type.HACKLOR));

        RaylibInput.FeedKeys(b.Runtime.Input, new HashSet<KeyboardKey> { KeyboardKey.Escape }, _ => false);
        b.Tick();
        // The second feed reports the release, and only after its tick is the pause menu checked.
        RaylibInput.FeedKeys(b.Runtime.Input, None, _ => false);
        b.Tick();
        Assert.True(b.Hud.pauseMenu!.ActiveInHierarchy);
        Assert.True(b.Controller.IsPaused());
    }
}
