/*
 * Drives a battle through SelectionBed and checks which unit the interface and the friendly army
 * hold as selected. Most tests turn TapPixel into a world point, build units around that point and
 * send a tap or drag back through the same pixel, so the camera must stay put in between. The bed
 * works on battle statics, so each test makes and disposes its own, and the shared collection
 * keeps these tests from running side by side. The last tests cover the stored interface size, the
 * developer keys and clearing an army.
 */
using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.Storage;
using Brimvale.Engine.UI;
using Brimvale.Game;
using Brimvale.Game.Entities;
using Brimvale.UserInterface;

namespace Brimvale.Tests.Game;

[Collection(BattleStaticsCollection.Name)]
public sealed class SelectionTests
{
    // A pixel over the field, left of the middle of the opening view.
    private static readonly Vector2 TapPixel = new(400f, 470f);

    /// <summary>
    /// The near unit is always built first, so a search that took the first unit in range would
    /// pass row one and fail row two. The values 1.99 and 2.01 sit on either side of the limit,
    /// with the far unit out of reach at 2.5 in both.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 1.5f, "near")]
    [InlineData(1.5f, 1.0f, "far")] // whichever is nearer, in either order of the army's list
    [InlineData(1.99f, 2.5f, "near")]
    [InlineData(2.01f, 2.5f, null)] // nothing within 2 units
    public void A_tap_selects_the_nearest_friendly_unit_within_two_units(float nearDistance, float farDistance, string? expected)
    {
        using var bed = new SelectionBed();
        var tap = bed.WorldOf(TapPixel);
        var near = bed.Build(tap.X + nearDistance, tap.Y);
        var far = bed.Build(tap.X - farDistance, tap.Y);

        bed.Tap(TapPixel);

        var selected = expected switch { "near" => near, "far" => far, _ => null };
        // The interface and the army each expose a selection, and both must agree. In the last row
        // the expected unit is null, so this also checks that both are empty.
        Assert.Same(selected, bed.Ui.UnitSelected);
        Assert.Same(selected, bed.Friendly.UnitSelected);
    }

    [Fact]
    public void Statues_and_units_that_may_not_be_selected_are_passed_over_even_when_nearest()
    {
        using var bed = new SelectionBed();
        var statue = bed.Friendly.statue!;
        var statueAt = statue.transform.Position;
        bed.Tap(bed.ScreenOf(statueAt.X, statueAt.Y));
        Assert.Null(bed.Ui.UnitSelected);

        var tap = bed.WorldOf(TapPixel);
        // The locked unit is at 0.2 and the other at 1.5, both within reach, so only the
        // isSelectable flag can turn the choice to the farther one.
        var locked = bed.Build(tap.X + 0.2f, tap.Y);
        locked.isSelectable = false;
        var other = bed.Build(tap.X - 1.5f, tap.Y);
        bed.Tap(TapPixel);
        Assert.Same(other, bed.Ui.UnitSelected);
    }

    [Theory]
    [InlineData(120f, false)] // 120 pixels a frame is a swipe of the camera
    [InlineData(1f, true)] // a slow drag is still a tap
    public void A_fast_swipe_ending_on_a_unit_selects_nothing_but_a_slow_drag_does(float pixelsPerFrame, bool selects)
    {
        using var bed = new SelectionBed();
        var tap = bed.WorldOf(TapPixel);
        var u = bed.Build(tap.X, tap.Y);

        // rightwards: the opening view is at the left end of the field, so the drag cannot pan it away
        const int frames = 4;
        // The start is set back by four frames of travel, so both rows end on TapPixel over the
        // unit and differ only in speed: 480 pixels in all at 120 a frame, 4 pixels at 1 a frame.
        bed.Drag(TapPixel - new Vector2(pixelsPerFrame * frames, 0f), TapPixel, frames);

        Assert.Equal(selects, ReferenceEquals(u, bed.Ui.UnitSelected));
    }

    [Fact]
    public void With_camera_movement_off_a_tap_selects_nothing()
    {
        using var bed = new SelectionBed();
        var tap = bed.WorldOf(TapPixel);
        bed.Build(tap.X, tap.Y);
        // The unit stands exactly under the pixel, so this flag alone decides that nothing is
        // selected.
        bed.Ui.isCameraMovementEnabled = false;

        bed.Tap(TapPixel);

        Assert.Null(bed.Ui.UnitSelected);
    }

    [Fact]
    public void A_tap_on_a_control_of_the_display_does_not_select_the_unit_behind_it()
    {
        using var bed = new SelectionBed();
        var tap = bed.WorldOf(TapPixel);
        bed.Build(tap.X, tap.Y);
        var canvas = UiFactory.CreateCanvas("Controls", 10);
        // One canvas unit is one pixel in this mode, which lets the button be placed from
        // TapPixel: (400, 470) from the top is (400, 250) from the bottom.
        canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        var button = UiFactory.CreateButton(canvas.transform, "Build");
        // canvas units run up from the bottom-left corner
        UiFactory.Place(button.GetComponent<RectTransform>()!, Vector2.Zero, new Vector2(TapPixel.X, 720f - TapPixel.Y), new Vector2(120f, 120f));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        bed.Tap(TapPixel);

        // The click shows that the tap did reach the button; without it, an empty selection could
        // just mean that the tap was lost.
        Assert.Equal(1, clicks);
        Assert.Null(bed.Ui.UnitSelected);
    }

    [Fact]
    public void A_double_tap_on_the_field_releases_the_unit_and_single_taps_do_not()
    {
        using var bed = new SelectionBed();
        var tap = bed.WorldOf(TapPixel);
        var u = bed.Build(tap.X, tap.Y);
        var empty = new Vector2(640f, 150f); // the sky over the field: no unit there
        bed.Tap(TapPixel);
        Assert.Same(u, bed.Ui.UnitSelected);

        // the tap that selected is not the first half of a double tap
        bed.Tap(empty);
        Assert.Same(u, bed.Ui.UnitSelected);

        bed.Tick(40); // 0.67 s: too slow for a double tap
        bed.Tap(empty);
        Assert.Same(u, bed.Ui.UnitSelected);

        // With the two frames of a tap, the presses are now 12 frames or 0.2 s apart, close enough
        // to count as a double tap.
        bed.Tick(10);
        bed.Tap(empty);
        Assert.Null(bed.Ui.UnitSelected);
        Assert.Null(bed.Friendly.UnitSelected);
    }

    [Fact]
    public void The_second_tap_of_a_double_tap_on_another_unit_selects_that_one()
    {
        using var bed = new SelectionBed();
        var tap = bed.WorldOf(TapPixel);
        var first = bed.Build(tap.X, tap.Y);
        // Five units apart is more than the reach of a tap, so neither unit can be picked by a tap
        // on the other.
        var second = bed.Build(tap.X + 5f, tap.Y);
        bed.Tap(TapPixel);
        Assert.Same(first, bed.Ui.UnitSelected);
        // Half a second passes so that the tap on the first unit does not pair with the next one.
        bed.Tick(30);

        var p = second.transform.Position;
        bed.Tap(bed.ScreenOf(p.X, p.Y));
        // The position and its pixel are worked out again for each tap, so the second still hits
        // the unit if it or the camera has moved.
        p = second.transform.Position;
        bed.Tap(bed.ScreenOf(p.X, p.Y));

        Assert.Same(second, bed.Ui.UnitSelected);
    }

    [Fact]
    public void The_unit_is_released_in_the_frame_it_dies_and_when_the_battle_is_decided()
    {
        using var bed = new SelectionBed();
        var u = bed.Build(0f);
        // The selection is set directly, so this test does not depend on where the camera looks.
        bed.Ui.UnitSelected = u;
        bed.Tick();
        Assert.Same(u, bed.Ui.UnitSelected);

        u.Kill(false, -1, false, null);
        bed.Tick();
        Assert.Null(bed.Ui.UnitSelected);
        Assert.Null(bed.Friendly.UnitSelected);

        var v = bed.Build(1f);
        bed.Ui.UnitSelected = v;
        bed.Controller.Win();
        bed.Tick();
        Assert.Null(bed.Ui.UnitSelected);
    }

    [Fact]
    public void The_interface_size_is_stored_and_sets_the_control_canvas_reference_width()
    {
        using var campaign = new ScopedCampaign();
        using var bed = new SelectionBed();
        var canvas = UiFactory.CreateCanvas("Controls", 5, new Vector2(1280f, 720f));
        bed.Ui.controlCanvas = canvas;
        Assert.True(Brimvale.Game.UserInterface.GetUISize()); // small when nothing is stored

        bed.Ui.SetUISize(false);
        // The default of -1 tells a stored 0 (big) from a key that was never written.
        Assert.Equal(0, Prefs.GetInt("uiSize", -1));
        Assert.False(Brimvale.Game.UserInterface.GetUISize());
        Assert.Equal(new Vector2(bed.Ui.referencePixelsBigUI, 720f), canvas.ReferenceResolution);

        bed.Ui.SetUISize(true);
        Assert.Equal(1, Prefs.GetInt("uiSize", -1));
        Assert.Equal(new Vector2(bed.Ui.referencePixelsSmallUI, 720f), canvas.ReferenceResolution);
    }

    [Fact]
    public void The_developer_keys_act_only_in_developer_mode_and_once_per_press()
    {
        using var campaign = new ScopedCampaign();
        using var bed = new SelectionBed();
        int gold = bed.Friendly.Gold;
        try
        {
            // Five frames of holding the key outside developer mode must leave the gold alone.
            Hold(bed, KeyCode.G, 5);
            Assert.Equal(gold, bed.Friendly.Gold);

            DevModeAccessMenu.IsInDevMode = true;
            Hold(bed, KeyCode.G, 5);
            // Two presses, held for five frames and for one, bring 1000 together, so 500 each.
            // Acting on every frame held would pay six times instead of twice.
            Hold(bed, KeyCode.G, 1);
            Assert.Equal(gold + 1000, bed.Friendly.Gold);

            Hold(bed, KeyCode.U, 1);
            Assert.Equal(Team.Stance.ATTACK, bed.Controller.EnemyTeam.stance);
        }
        finally
        {
            // The flag is static, so it is put back even when an assertion fails; otherwise later
            // tests would run in developer mode.
            DevModeAccessMenu.IsInDevMode = false;
        }
    }

    [Fact]
    public void Clearing_an_army_cancels_its_queue_through_the_army_and_kills_all_but_the_statue()
    {
        using var bed = new SelectionBed();
        var team = bed.Friendly;
        for (int i = 0; i < 6; i++) bed.Build(-8f + i * 1.5f);
        // Taken after the six units are built and before anything is queued, so the later
        // comparison shows that the three queued units were refunded in full.
        int goldBefore = team.Gold;
        Assert.True(team.QueueUnit(Unit.Type.HACKLOR));
        Assert.True(team.QueueUnit(Unit.Type.MINER));
        Assert.True(team.QueueUnit(Unit.Type.HACKLOR));

        bed.Ui.ClearArmy(team);

        Assert.Empty(team.buildQueue);
        // The count for each type is checked apart from the queue itself, as emptying the list
        // alone could leave the counts behind.
        Assert.Equal(0, team.NumberOfUnitsInBuildQueue(Unit.Type.HACKLOR));
        Assert.Equal(0, team.NumberOfUnitsInBuildQueue(Unit.Type.MINER));
        Assert.Equal(goldBefore, team.Gold);
        Assert.Equal(0, team.GetPopulation());
        Assert.Same(team.statue, Assert.Single(team.units));
    }

    private static void Hold(SelectionBed bed, KeyCode key, int frames)
    {
        // The key is let go and one more frame run at the end, so the next Hold is seen as a new
        // press.
        bed.Runtime.Input.SetKey(key, true);
        bed.Tick(frames);
        bed.Runtime.Input.SetKey(key, false);
        bed.Tick();
    }
}
