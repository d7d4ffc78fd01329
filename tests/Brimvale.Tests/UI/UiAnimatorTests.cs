/*
 * Checks UiAnimator: its state machine, the tracks that pose objects, events, timing, controller
 * validation and the order in which animators are stepped. The constructor gives a hud object a
 * Receiver and an animator running HudController, and tests drive it through parameters or Play
 * and then run frames. Nothing moves between frames except what Play, SetActive or a new
 * controller does at once. Each call to HudController builds a new controller, so a test may edit
 * its own copy, and several clear its transitions to hold a state still.
 */
using System.Numerics;
using System.Text.Json;
using Brimvale.Engine;
using Brimvale.Engine.UI;

namespace Brimvale.Tests.UI;

public sealed class UiAnimatorTests : UiFixture
{
    private readonly UiAnimator _animator;
    private readonly Receiver _receiver;

    public UiAnimatorTests()
    {
        var go = Box("hud", 0, 0, 100, 100).gameObject;
        _receiver = go.AddComponent<Receiver>();
        _animator = go.AddComponent<UiAnimator>();
        _animator.Controller = HudController();
    }

    /// <summary>Hidden → (isShowing) Showing, which scales up over 0.5 s → Shown; any → Hidden once not showing; any → Blink on its trigger.</summary>
    private static UiAnimatorController HudController()
    {
        var c = new UiAnimatorController { DefaultState = "Hidden" };
        c.AddParameter("isShowing", UiAnimatorParameterType.Bool);
        c.AddParameter("Blink", UiAnimatorParameterType.Trigger);
        // A single key holds its value for the whole state, so Hidden keeps the scale at 0.
        c.AddState("Hidden", 1f, loop: true).Tracks.Add(new UiAnimatorTrack { Property = UiAnimatorProperty.Scale, Keys = [new(0, 0)] });
        var showing = c.AddState("Showing");
        showing.Tracks.Add(new UiAnimatorTrack { Property = UiAnimatorProperty.Scale, Keys = [new(0, 0), new(0.5f, 1)] });
        // The function is found by name on the animator's object, here the private Halfway method
        // of Receiver, which gets the string as its argument.
        showing.Events.Add(new UiAnimatorEvent { Time = 0.25f, Function = "Halfway", StringParameter = "half" });
        c.AddState("Shown", 1f, loop: true);
        c.AddState("Blink", 0.2f);
        c.AddTransition("Hidden", "Showing", new UiAnimatorCondition("isShowing", UiAnimatorConditionMode.If));
        // A transition without conditions needs an exit time, otherwise the controller is refused,
        // as the last row of the faulty controller test shows.
        c.AddTransition("Showing", "Shown").HasExitTime = true;
        c.AddTransition("Blink", "Shown").HasExitTime = true;
        // This applies from whatever state is playing while isShowing is false, which is why tests
        // that use Play without setting the bool clear the transitions first.
        c.AddTransition(UiAnimatorTransition.AnyState, "Hidden", new UiAnimatorCondition("isShowing", UiAnimatorConditionMode.IfNot));
        c.AddTransition(UiAnimatorTransition.AnyState, "Blink", new UiAnimatorCondition("Blink", UiAnimatorConditionMode.If));
        return c;
    }

    private float Seconds(float s)
    {
        // Rounding keeps a float product just under a whole number from losing a frame: 0.3 s
        // gives 18 frames and 0.25 s gives 15.
        Tick((int)MathF.Round(s * 60f));
        return _animator.transform.LocalScale.X;
    }

    [Fact]
    public void A_bool_moves_through_the_states_and_tracks_pose_the_object_on_the_way()
    {
        Tick();
        Assert.Equal("Hidden", _animator.CurrentStateName);
        Assert.Equal(0f, _animator.transform.LocalScale.X);

        _animator.SetBool("isShowing", true);
        Tick();
        Assert.Equal("Showing", _animator.CurrentStateName);
        // The scale goes from 0 to 1 in 0.5 s, so it is about half after 0.25 s. One decimal of
        // precision leaves room for the frame that entered the state: 16 frames would give 0.53.
        Assert.Equal(0.5f, Seconds(0.25f), 1);
        Assert.Equal(["half"], _receiver.Calls);

        // With the frames before it this makes 34, about 0.57 s, which is past the end of Showing.
        // Shown has no tracks, so the scale of 1 stays as Showing left it.
        Seconds(0.3f);
        Assert.Equal("Shown", _animator.CurrentStateName);
        Assert.Equal(1f, _animator.transform.LocalScale.X);

        // A parameter can be addressed by the hash of its name as well as by the name, and both
        // must reach the same value.
        _animator.SetBool(UiAnimator.StringToHash("isShowing"), false);
        Tick();
        Assert.Equal("Hidden", _animator.CurrentStateName);
    }

    [Fact]
    public void A_trigger_is_used_up_by_the_transition_it_fires_and_a_reset_trigger_fires_nothing()
    {
        _animator.SetBool("isShowing", true);
        // 40 frames are about 0.67 s, enough to pass through Showing and settle in Shown.
        Tick(40);
        _animator.SetTrigger("Blink");
        _animator.ResetTrigger("Blink");
        Tick();
        Assert.Equal("Shown", _animator.CurrentStateName);

        _animator.SetTrigger("Blink");
        Tick();
        Assert.Equal("Blink", _animator.CurrentStateName);
        Assert.False(_animator.IsTriggerSet("Blink"));
        // Blink lasts 0.2 s, or 12 frames, so 15 take it through its exit to Shown.
        Tick(15);
        Assert.Equal("Shown", _animator.CurrentStateName);
    }

    [Fact]
    public void Normalised_time_counts_plays_at_the_animator_speed_and_one_shot_states_go_past_one()
    {
        // The animator already holds this controller, and clearing the list still takes effect.
        // Otherwise the unset isShowing would send the animator back to Hidden.
        _animator.Controller!.Transitions.Clear();
        _animator.Speed = 2f;
        _animator.Play("Blink");
        Assert.Equal("Blink", _animator.GetCurrentStateInfo(0).Name);
        Tick(3); // 0.05 s at double speed = 0.1 s of a 0.2 s state
        Assert.Equal(0.5f, _animator.NormalizedTime, 2);

        // 15 frames in all at double speed make 0.5 s, or 2.5 plays of the 0.2 s state.
        Tick(12);
        Assert.True(_animator.GetCurrentStateInfo().NormalizedTime > 1f);
    }

    [Fact]
    public void Play_switches_now_keeps_a_state_already_playing_and_ignores_unknown_states()
    {
        _animator.Controller!.Transitions.Clear();
        _animator.Play("Shown");
        Tick(30);
        float t = _animator.NormalizedTime;
        // Without a start time, playing the current state again is no restart; passing 0 as the
        // time below forces one. The middle argument is the layer, and any but 0 is expected to
        // throw.
        _animator.Play("Shown");
        Assert.Equal(t, _animator.NormalizedTime);
        _animator.Play("Shown", 0, 0f);
        Assert.Equal(0f, _animator.NormalizedTime);
        _animator.Play("NoSuchState");
        Assert.Equal("Shown", _animator.CurrentStateName);
        Assert.Throws<ArgumentOutOfRangeException>(() => _animator.Play("Shown", 1));
    }

    [Fact]
    public void An_animator_on_real_time_plays_on_while_the_game_is_paused()
    {
        var other = Box("other", 0, 0, 10, 10).gameObject.AddComponent<UiAnimator>();
        other.Controller = HudController();
        other.Controller.Transitions.Clear();
        _animator.Controller!.Transitions.Clear();
        other.UseUnscaledTime = true;
        Time.TimeScale = 0f;
        _animator.Play("Shown");
        other.Play("Shown");
        // Half a second of real time is half of the 1 s state, while the scaled animator gets no
        // time at all.
        Tick(30);
        Assert.Equal(0f, _animator.NormalizedTime);
        Assert.Equal(0.5f, other.NormalizedTime, 2);
    }

    [Fact]
    public void Switching_the_object_off_and_on_starts_over_from_the_default_state_and_parameter_values()
    {
        _animator.SetBool("isShowing", true);
        // The controller does not declare this parameter, so the test also relies on setting and
        // reading an undeclared one without an exception.
        _animator.SetInteger("random", 1);
        Tick(40);
        _animator.gameObject.SetActive(false);
        // No frame runs before the checks, so the reset has to happen during the switch itself.
        _animator.gameObject.SetActive(true);
        Assert.Equal("Hidden", _animator.CurrentStateName);
        Assert.False(_animator.GetBool("isShowing"));
        Assert.Equal(0, _animator.GetInteger("random"));
    }

    /// <summary>
    /// Each row holds one fault and words its message must contain. Transitions may leave out From:
    /// those rows are refused for their condition, not for the missing source.
    /// </summary>
    [Theory]
    [InlineData("""{ "States": [ { "Name": "A" }, { "Name": "A" } ] }""", "declared twice")]
    [InlineData("""{ "DefaultState": "B", "States": [ { "Name": "A" } ] }""", "default state")]
    [InlineData("""{ "States": [ { "Name": "A" } ], "Transitions": [ { "From": "A", "To": "C", "HasExitTime": true } ] }""", "unknown state")]
    [InlineData("""{ "States": [ { "Name": "A" } ], "Transitions": [ { "To": "A", "Conditions": [ { "Parameter": "x", "Mode": "If" } ] } ] }""", "undeclared parameter")]
    [InlineData("""{ "Parameters": [ { "Name": "t", "Type": "Trigger" } ], "States": [ { "Name": "A" } ], "Transitions": [ { "To": "A", "Conditions": [ { "Parameter": "t", "Mode": "Greater" } ] } ] }""", "with Greater")]
    [InlineData("""{ "States": [ { "Name": "A", "Tracks": [ { "Property": "Scale", "Keys": [[1, 0], [0, 1]] } ] } ] }""", "out of time order")]
    [InlineData("""{ "States": [ { "Name": "A" } ], "Transitions": [ { "From": "A", "To": "A" } ] }""", "neither conditions nor an exit time")]
    public void A_faulty_controller_is_refused_with_an_error_naming_the_fault(string json, string fault)
    {
        using var doc = JsonDocument.Parse(json);
        var controller = ContentReader.Read<UiAnimatorController>(doc.RootElement, "UI/Test");
        var go = new GameObject("x");
        var animator = go.AddComponent<UiAnimator>();
        // Reading the JSON succeeds even for a faulty controller; the check comes when it is
        // assigned to an animator.
        var e = Assert.Throws<ContentException>(() => animator.Controller = controller);
        Assert.Contains(fault, e.Message);
    }

    [Fact]
    public void A_controller_read_from_content_plays()
    {
        const string json = """
            { "DefaultState": "Idle",
              "Parameters": [ { "Name": "Fire", "Type": "Trigger" } ],
              "States": [ { "Name": "Idle", "Loop": true },
                          { "Name": "Firing", "Tracks": [ { "Property": "Alpha", "Keys": [[0, 1], [0.5, 0]] } ] } ],
              "Transitions": [ { "From": "Idle", "To": "Firing", "Conditions": [ { "Parameter": "Fire", "Mode": "If" } ] } ] }
            """;
        using var doc = JsonDocument.Parse(json);
        _animator.Controller = ContentReader.Read<UiAnimatorController>(doc.RootElement, "UI/Turret");
        // The group is added after the controller was assigned, and the Alpha track must still
        // find it.
        var group = _animator.gameObject.AddComponent<CanvasGroup>();
        _animator.SetTrigger("Fire");
        // One frame takes the transition and 15 more make 0.25 s, halfway from alpha 1 to 0. Keys
        // in JSON are pairs of time and value.
        Tick(16);
        Assert.Equal("Firing", _animator.CurrentStateName);
        Assert.Equal(0.5f, group.Alpha, 1);
    }

    // Logs its object's name each time its animator passes the beat, and runs a one-off action then.
    private sealed class Beater : Component
    {
        public List<string> Log = null!;
        public Action? Once;

        /// <summary>
        /// Called by name through the animator event, so renaming it means changing the Function
        /// string too.
        /// </summary>
        private void Beat()
        {
            Log.Add(name);
            var once = Once;
            // Cleared before the call, so the action cannot run twice even if it leads to another
            // beat.
            Once = null;
            once?.Invoke();
        }
    }

    [Fact]
    public void Animators_switched_on_or_off_by_an_animator_event_are_stepped_as_the_list_stood_when_the_frame_began()
    {
        // a state one frame long with an event halfway: every animator beats once a frame, in the order it is stepped
        var controller = new UiAnimatorController { DefaultState = "Beat" };
        controller.AddState("Beat", Frame, loop: true).Events.Add(new UiAnimatorEvent { Time = Frame / 2f, Function = "Beat" });
        var log = new List<string>();
        var beaters = new Dictionary<string, Beater>();
        foreach (var name in new[] { "A", "B", "C", "D", "E" })
        {
            var go = Box(name, 0, 0, 10, 10).gameObject;
            // Switched off before its animator is added, so E is not among the stepped animators
            // until A's action activates it.
            if (name == "E") go.SetActive(false);
            var beater = go.AddComponent<Beater>();
            beater.Log = log;
            // The five animators share one controller, so the playing state and time must be kept
            // per animator.
            go.AddComponent<UiAnimator>().Controller = controller;
            beaters[name] = beater;
        }
        Tick(2);
        log.Clear();

        beaters["A"].Once = () =>
        {
            beaters["C"].gameObject.SetActive(false); // not yet stepped: skipped
            beaters["E"].gameObject.SetActive(true); // new: stepped from the next frame on
            beaters["B"].gameObject.SetActive(false); // off and on again: stepped in its old place, once
            beaters["B"].gameObject.SetActive(true);
            beaters["A"].gameObject.SetActive(false); // itself, after its step: gone from the next frame
        };
        Tick();
        // The frame started with A, B, C, D. C is skipped, E waits, and B keeps its place although
        // it was off for a moment.
        Assert.Equal(["A", "B", "D"], log);

        log.Clear();
        Tick();
        // A and C are gone. E and B were added at the end in the order they were switched on, so B
        // now comes last.
        Assert.Equal(["D", "E", "B"], log);
    }

    [Fact]
    public void A_track_writes_through_the_components_its_target_has_in_that_frame()
    {
        var part = new GameObject("part");
        part.Transform.SetParent(_animator.transform, keepWorld: false);
        // No default state is named, and the only state is expected to play.
        var c = new UiAnimatorController();
        var pose = c.AddState("Pose", 1f, loop: true);
        pose.Tracks.Add(new UiAnimatorTrack { Path = "part", Property = UiAnimatorProperty.PositionX, Keys = [new(0, 7)] });
        pose.Tracks.Add(new UiAnimatorTrack { Path = "part", Property = UiAnimatorProperty.Alpha, Keys = [new(0, 0.2f)] });
        _animator.Controller = c;
        Tick();
        Assert.Equal(7f, part.Transform.LocalPosition.X);

        // a rectangle and a graphic added: the position goes to the rectangle, the alpha to the graphic
        var rect = part.AddComponent<RectTransform>();
        var image = part.AddComponent<Image>();
        // Cleared so that the 7 left from the first frame cannot be mistaken for a new write to
        // the plain transform.
        part.Transform.LocalPosition = Vector3.Zero;
        Tick();
        Assert.Equal(7f, rect.AnchoredPosition.X);
        Assert.Equal(0f, part.Transform.LocalPosition.X);
        Assert.Equal(0.2f, image.Alpha, 2);

        // a fade group comes before the graphic, and the graphic takes over again once the group is destroyed
        var group = part.AddComponent<CanvasGroup>();
        // Set away from 0.2 so that a write to the image would show while the group is the target.
        image.Alpha = 1f;
        Tick();
        Assert.Equal(0.2f, group.Alpha);
        Assert.Equal(1f, image.Alpha);
        GameObject.Destroy(group);
        // Two frames let the test hold whether the group disappears before or after the tracks are
        // written in the first.
        Tick(2);
        Assert.Equal(0.2f, image.Alpha, 2);
    }

    private sealed class Receiver : Component
    {
        public List<string> Calls { get; } = new();

        private void Halfway(string text) => Calls.Add(text);
    }
}
