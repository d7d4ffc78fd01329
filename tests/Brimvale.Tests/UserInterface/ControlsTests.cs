/*
 * Drives direct control of a selected unit through the joystick, the keyboard and the on-screen
 * buttons, and checks what the unit then does. Controlled builds the battle, selects the unit and
 * returns the panel the display picked for it; most tests then feed input and tick frames, because
 * the panel acts on input as frames run. Some tests set the joystick's direction or the campaign
 * unit's state by hand to reach one exact case. The battle's state is static, so the class shares
 * a collection with the other battle tests and every bed is disposed at the end of its use.
 */
using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.UI;
using Brimvale.Game;
using Brimvale.Game.Entities;
using Brimvale.Game.Entities.Ai;
using Brimvale.Game.UI;
using Brimvale.Tests.Game;
using Brimvale.UserInterface;

namespace Brimvale.Tests.UserInterface;

[Collection(BattleStaticsCollection.Name)]
public sealed class ControlsTests
{
    // ---- the joystick ----

    // The screen pixel of a point in the joystick's space (units of its reach, from the knob's parent pivot).
    private static Vector2 ScreenOf(Joystick j, Vector2 p)
    {
        // Joystick units are scaled by unitSize into the parent's local units and then taken
        // through the parent's matrix, so the pixel is right whatever the screen scale or the
        // place of the panel.
        var space = j.joystick!.Transform.Parent!.GameObject.GetComponent<RectTransform>()!;
        return Vector2.Transform(p * j.unitSize, space.LocalToScreen);
    }

    /// <summary>
    /// The tick after the selection is needed: the display picks its panel during a frame, and
    /// without one the method throws. The caller owns the returned bed and must dispose it.
    /// </summary>
    private static (SelectionBed Bed, Unit Unit, Controls Panel) Controlled(Unit.Type type = Unit.Type.HACKLOR, float x = 0f)
    {
        var bed = new SelectionBed();
        var u = bed.Build(x, type: type);
        bed.Ui.UnitSelected = u;
        bed.Tick();
        var panel = bed.Controller.Hud!.currentControls ?? throw new InvalidOperationException("no panel shown");
        return (bed, u, panel);
    }

    [Theory]
    // press, then move to: knob offset expected, whether it runs
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, false)] // a press that has not moved: no offset, no run, no NaN
    [InlineData(0f, 0f, 0.1f, 0f, 0.1f, 0f, false)] // inside the dead zone: the knob moves, the unit does not
    [InlineData(0f, 0f, 3f, 0f, 1f, 0f, true)] // three units away: exactly one from the origin
    [InlineData(0f, 0f, 0f, -0.5f, 0f, -0.5f, true)]
    [InlineData(-2f, 0f, -2f, 0f, -1f, 0f, true)] // pressed left of the rest: the base stays at rest, the knob goes left of it
    public void The_knob_stays_within_one_unit_of_a_base_that_never_leaves_its_rest_leftward(float px, float py, float mx, float my,
        float dx, float dy, bool runs)
    {
        var (bed, _, panel) = Controlled();
        using var _ = bed;
        var j = panel.joystick!;
        var rest = j.joystickOriginalStartingPosition;

        j.BeginDrag(ScreenOf(j, new Vector2(rest.X + px, rest.Y + py)));
        // The base may follow a press to the right or upwards, but not left of or below its rest.
        // In the last row the press is 2 units left, the base stays, and the offset of -2 is cut
        // to -1.
        Assert.True(j.currentJoystickOrigin.X >= rest.X - 1e-4f && j.currentJoystickOrigin.Y >= rest.Y - 1e-4f);
        j.Drag(ScreenOf(j, new Vector2(rest.X + mx, rest.Y + my)));

        Assert.False(float.IsNaN(j.dir.X) || float.IsNaN(j.dir.Y));
        Assert.Equal(dx, j.dir.X, 3);
        Assert.Equal(dy, j.dir.Y, 3);
        Assert.True(j.dir.Length() <= 1f + 1e-5f);
        // The anchored position is in the parent's local units; dividing by unitSize makes it
        // comparable with the origin plus the offset.
        var knob = j.joystick!.GetComponent<RectTransform>()!.AnchoredPosition / j.unitSize;
        Assert.Equal(j.currentJoystickOrigin.X + dx, knob.X, 3);
        Assert.Equal(runs, j.RunDirection() != Vector2.Zero);

        j.EndDrag();
        Assert.Equal(Vector3.Zero, j.dir);
        Assert.Equal(new Vector2(rest.X, rest.Y) * j.unitSize, j.joystick.GetComponent<RectTransform>()!.AnchoredPosition);
    }

    [Theory]
    [InlineData(10f, null)] // slightly up-right stamps nothing
    [InlineData(-10f, "right")]
    [InlineData(-45f, "downRight")]
    [InlineData(-135f, "downLeft")]
    [InlineData(179f, "left")]
    [InlineData(-170f, "left")]
    [InlineData(-90f, null)] // straight down
    [InlineData(-60f, null)] // between the windows
    public void A_push_stamps_the_direction_window_it_falls_in(float degrees, string? stamped)
    {
        // A bare joystick is enough here, as the stamp depends on the direction set by hand and on
        // the time passed in, 3.
        var j = new GameObject("J").AddComponent<Joystick>();
        float a = degrees * MathF.PI / 180f;
        j.dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
        j.StampDirection(3f);

        var stamps = new Dictionary<string, float>
        {
            ["right"] = j.lastJoystickRightTime, ["downRight"] = j.lastJoystickDownRightTime,
            ["downLeft"] = j.lastJoystickDownLeftTime, ["left"] = j.lastJoystickLeftTime,
        };
        // Looks for the stamps equal to 3, so a push that also stamped a neighbouring window would
        // fail as well as one that stamped nothing.
        Assert.Equal(stamped == null ? [] : new[] { stamped }, stamps.Where(s => s.Value == 3f).Select(s => s.Key));
    }

    [Fact]
    public void A_drag_on_the_joystick_area_runs_the_controlled_unit_the_way_the_knob_points()
    {
        var (bed, u, panel) = Controlled();
        using var _ = bed;
        var j = panel.joystick!;
        var rest = new Vector2(j.joystickOriginalStartingPosition.X, j.joystickOriginalStartingPosition.Y);
        float x0 = u.transform.Position.X;

        bed.Press(ScreenOf(j, rest));
        // The pointer moves 0.4 units a step up to 2 units at step 5 and rests there for the other
        // 25. That is twice the knob's reach, so the unit gets a full push to the right.
        for (int i = 1; i <= 30; i++) bed.MoveTo(ScreenOf(j, rest + new Vector2(Math.Min(i, 5) * 0.4f, 0f)));
        Assert.True(j.isJoystickDown);
        Assert.True(u.transform.Position.X > x0 + 0.5f, $"ran from {x0} to {u.transform.Position.X}");
        bed.Release(ScreenOf(j, rest + new Vector2(2f, 0f)));
        Assert.False(j.isJoystickDown);
    }

    // ---- the keyboard ----

    [Theory]
    [InlineData(new KeyCode[0], 0f, 0f)]
    [InlineData(new[] { KeyCode.A, KeyCode.D }, -1f, 0f)] // A wins over D
    [InlineData(new[] { KeyCode.W, KeyCode.S }, 0f, -1f)] // S wins over W
    [InlineData(new[] { KeyCode.D, KeyCode.W }, 0.7071f, 0.7071f)]
    public void Run_keys_give_a_unit_direction_and_none_held_gives_zero(KeyCode[] held, float x, float y)
    {
        using var bed = new SelectionBed();
        foreach (var k in held) bed.Runtime.Input.SetKey(k, true);
        var v = Controls.KeyboardDirection();
        Assert.Equal(x, v.X, 3);
        Assert.Equal(y, v.Y, 3);
        // Dividing a zero vector by its length would give NaN, which would then spread into the
        // unit's position; an idle keyboard has to give plain zero.
        Assert.Equal(Vector2.Zero, Controls.SafeNormalize(Vector2.Zero));
    }

    [Theory]
    [InlineData(new KeyCode[0], 0)]
    [InlineData(new[] { KeyCode.A, KeyCode.D }, -1)]
    [InlineData(new[] { KeyCode.D }, 1)]
    public void Held_run_keys_drive_the_unit_and_an_idle_keyboard_leaves_it_standing(KeyCode[] held, int way)
    {
        var (bed, u, _) = Controlled();
        using var _ = bed;
        float x0 = u.transform.Position.X;
        foreach (var k in held) bed.Runtime.Input.SetKey(k, true);
        bed.Tick(40);

        float moved = u.transform.Position.X - x0;
        // The distance checks below look at X alone, so a broken Y would go unnoticed without
        // this.
        Assert.True(float.IsFinite(u.transform.Position.X) && float.IsFinite(u.transform.Position.Y));
        if (way == 0) Assert.True(MathF.Abs(moved) < 0.05f, $"moved {moved}");
        else Assert.True(moved * way > 1f, $"moved {moved}");
    }

    [Fact]
    public void Space_attacks_Q_blocks_and_F_jumps_with_a_sword_unit()
    {
        var (bed, u, _) = Controlled();
        using var _ = bed;
        var sword = (Hacklor)u;
        bed.Tick(60 * 6); // past the jump's cooldown from the start of the battle

        bed.Runtime.Input.SetKey(KeyCode.Q, true);
        bed.Tick(3);
        Assert.True(u.IsBlocking());
        // The block key goes up and half a second passes before Space goes down, so the attack is
        // tried without the block still being asked for.
        bed.Runtime.Input.SetKey(KeyCode.Q, false);
        bed.Tick(30);

        bed.Runtime.Input.SetKey(KeyCode.Space, true);
        bed.Tick(3);
        Assert.True(u.IsAttacking(false));
        bed.Runtime.Input.SetKey(KeyCode.Space, false);
        bed.Tick(90);

        // The time of the last jump is compared before and after, because a jump made earlier
        // would also leave a value in the field.
        float before = sword.lastJumpAttack;
        bed.Runtime.Input.SetKey(KeyCode.F, true);
        bed.Tick(2);
        Assert.True(sword.lastJumpAttack > before);
        Assert.True(sword.IsInJumpAttack());
    }

    [Theory]
    [InlineData("AttackButton", "attack")]
    [InlineData("BlockButton", "block")]
    public void The_mouse_on_an_action_button_acts_while_it_is_held(string button, string action)
    {
        var (bed, u, panel) = Controlled();
        using var _ = bed;
        var go = button == "AttackButton" ? panel.attackButton! : panel.blockButton!;
        // Pressing the middle of the button's screen rectangle sends the click through the real
        // pointer path, so the button's placement and hit test are covered too.
        var at = go.GetComponent<RectTransform>()!.ScreenRect.Center;

        bed.Press(at);
        bed.Tick(3);
        Assert.True(action == "attack" ? u.IsAttacking(false) : u.IsBlocking());
        bed.Release(at);
    }

    [Theory]
    [InlineData(0.5f, false, true)] // a fresh press 0.5 s after the diagonal: the special move
    [InlineData(0.8f, false, false)] // too late: only an attack
    [InlineData(0.5f, true, false)] // the button was already held: no fresh press
    public void Down_right_then_right_then_a_fresh_press_within_the_window_jumps(float delay, bool heldBefore, bool jumps)
    {
        var (bed, u, panel) = Controlled();
        using var _ = bed;
        var sword = (Hacklor)u;
        var j = panel.joystick!;
        var press = panel.attackButton!.GetComponent<RectTransform>()!.ScreenRect.Center;
        bed.Tick(60 * 6); // past the jump's cooldown from the start of the battle

        // Pressing before the directions are stamped makes the button already held when the
        // sequence completes, which must not count as a fresh press.
        if (heldBefore) bed.Press(press);
        j.dir = new Vector3(0.7f, -0.7f, 0f);
        j.StampDirection(Time.Now);
        // The delay runs from the diagonal stamp, not from the later push to the right. The wait
        // below ends up to 0.01 s early, so that rounding in the clock does not cost an extra
        // frame.
        float stamp = Time.Now;
        bed.Tick();
        // About 3 degrees below level, because a push slightly above level stamps no direction at
        // all.
        j.dir = new Vector3(1f, -0.05f, 0f);
        j.StampDirection(Time.Now);
        j.dir = Vector3.Zero;
        while (Time.Now - stamp < delay - 0.01f) bed.Tick();
        float before = sword.lastJumpAttack;
        if (!heldBefore) bed.Press(press);
        bed.Tick(2);

        Assert.Equal(jumps, sword.lastJumpAttack > before);
        // A sequence that fails must still leave an ordinary attack, so a late or held press is
        // never simply lost.
        Assert.True(u.IsAttacking(false) || sword.IsInJumpAttack());
        bed.Release(press);
    }

    // ---- the miner ----

    [Fact]
    public void A_full_bag_shows_the_drop_off_notice_once_per_press_of_Space_however_many_physics_steps_a_frame_runs()
    {
        var (bed, u, panel) = Controlled(Unit.Type.MINER);
        using var _ = bed;
        var miner = (Miner)u;
        var mine = bed.Controller.Mines.mines.FirstOrDefault()
                   ?? GameObject.Instantiate(Resources.Load<GameObject>("Mine")!).GetComponent<Mine>()!;
        ((MinerAi)miner.ai!).currentMine = mine;
        // Filled to the size that takes the rush into account; a smaller load could leave room in
        // the bag and the notice would not be due.
        miner.goldInBag = miner.BagSizeWithRush();

        bed.Runtime.Input.SetKey(KeyCode.Space, true);
        for (int i = 0; i < 4; i++) bed.Runtime.Tick(0.1f); // five physics steps a frame
        Assert.Equal(1, panel.dropOffNoticesShown);
        // The key has to be seen up for a frame before the next press can count as a new one.
        bed.Runtime.Input.SetKey(KeyCode.Space, false);
        bed.Tick(2);
        bed.Runtime.Input.SetKey(KeyCode.Space, true);
        bed.Tick(3);
        Assert.Equal(2, panel.dropOffNoticesShown);
    }

    // ---- panels ----

    [Theory]
    [InlineData(Unit.Type.HACKLOR, true)]
    [InlineData(Unit.Type.MINER, true)]
    [InlineData(Unit.Type.MENDRA, false)]
    [InlineData(Unit.Type.KING, false)]
    [InlineData(Unit.Type.SORCELUS, true)]
    [InlineData(Unit.Type.GIANT, false)]       // its ground stun is not unlocked
    [InlineData(Unit.Type.GIANT_LEADER, true)]
    public void Healers_and_the_king_get_no_secondary_button(Unit.Type type, bool shown)
    {
        var (bed, _, panel) = Controlled(type);
        using var _ = bed;
        Assert.Equal(shown, panel.blockButton!.ActiveSelf);
        Assert.True(panel.attackButton!.ActiveSelf);
    }

    [Fact]
    public void Q_summons_with_a_mage_and_F_casts_the_ground_stun_with_a_giant_with_their_cooldowns_on_the_buttons()
    {
        var (bed, u, panel) = Controlled(Unit.Type.SORCELUS);
        // The first battle is disposed before the second is built, since both use the same static
        // state.
        using (bed)
        {
            var mage = (Sorcelus)u;
            bed.Tick(60 * 6);
            bed.Runtime.Input.SetKey(KeyCode.Q, true);
            bed.Tick(3);
            bed.Runtime.Input.SetKey(KeyCode.Q, false);
            // Three ticks are about 0.05 s, so a cast time within the last 0.2 s can only come
            // from this key press.
            Assert.True(Time.Now - mage.lastSummonCast < 0.2f);
            bed.Tick(2);
            Assert.True(panel.secondaryCooldown!.FillAmount > 0.9f); // just summoned
        }

        var (bed2, u2, panel2) = Controlled(Unit.Type.GIANT_LEADER);
        using (bed2)
        {
            var giant = (Giant)u2;
            bed2.Runtime.Input.SetKey(KeyCode.F, true);
            bed2.Tick(3);
            Assert.True(Time.Now - giant.lastStunCast < 0.2f);
            Assert.True(panel2.primaryCooldown!.FillAmount > 0.9f);
        }
    }

    [Fact]
    public void A_step_that_fails_on_a_unit_of_the_wrong_kind_is_skipped_and_logged_once()
    {
        var (bed, u, _) = Controlled(Unit.Type.MINER);
        using var _ = bed;
        var logged = new List<string>();
        var sink = Log.Sink;
        bool enabled = Log.Enabled;
        // The sink and the switch are static, so both are put back in the finally block even when
        // an assertion or a tick throws.
        Log.Sink = (level, message) => logged.Add(message);
        Log.Enabled = true;
        try
        {
            // The type chooses the panel while the object stays a Miner, so the sword panel's cast
            // of the unit throws on each step that reaches it.
            u.type = Unit.Type.HACKLOR; // a miner calling itself a sword unit
            bed.Runtime.Input.SetKey(KeyCode.F, true);
            bed.Tick(30);
        }
        finally
        {
            Log.Sink = sink;
            Log.Enabled = enabled;
        }
        // about 25 failing steps: one line from each panel that met the unit (the miner's, then the sword's)
        int lines = logged.Count(m => m.Contains("InvalidCastException", StringComparison.Ordinal));
        Assert.InRange(lines, 1, 2);
    }
}
