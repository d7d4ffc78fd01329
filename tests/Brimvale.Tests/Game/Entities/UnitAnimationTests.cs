/*
 * Plays clips on a unit spawned from a step bed and checks the track entries its skeleton's
 * animation state ends up with. Track 0 carries the body clip. One group of tests calls
 * PlayAnimation directly and compares the returned entry with the current one. The other sets unit
 * or team fields, advances the bed with Tick or StepPhysicsFrame, and reads which clip the step
 * chose, so the fields must be in place before the step being checked.
 */
using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.Animation;
using Brimvale.Game;
using Brimvale.Game.Entities;

namespace Brimvale.Tests.Game.Entities;

/// <summary>How a unit plays animations on its tracks and picks its body animation each frame.</summary>
[Collection(BattleStaticsCollection.Name)]
public sealed class UnitAnimationTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, theory rows included, so units
    /// and team settings in this bed are not carried into the next case.
    /// </summary>
    private readonly UnitStepBed _bed = new();

    public void Dispose() => _bed.Dispose();

    private static AnimationState State(Unit u) => u.skeletonAnimation!.AnimationState;

    /// <summary>
    /// Null when the body track is empty, so callers that expect a clip use the null-forgiving
    /// operator.
    /// </summary>
    private static TrackEntry? Body(Unit u) => State(u).GetCurrent(0);

    [Fact]
    public void The_same_animation_at_the_same_speed_is_not_restarted_but_another_speed_or_a_forced_play_restarts_it()
    {
        var u = _bed.Spawn(_bed.Friendly, 0f);
        var first = u.PlayAnimation("Attack", false, 1f, 0, false, false);
        Assert.NotNull(first);
        // Moving the track off zero makes a restart visible: had the refused play below rewound
        // the entry, its time would no longer read 0.3.
        first!.TrackTime = 0.3f;

        Assert.Null(u.PlayAnimation("Attack", false, 1f, 0, false, false));
        Assert.Same(first, Body(u));
        Assert.Equal(0.3f, first.TrackTime);

        var faster = u.PlayAnimation("Attack", false, 1.5f, 0, false, false);
        Assert.NotNull(faster);
        Assert.Same(faster, Body(u));
        Assert.Equal(1.5f, faster!.TimeScale);

        // Name and speed equal those already playing, so only the last argument, force, can
        // account for the new entry.
        var forced = u.PlayAnimation("Attack", false, 1.5f, 0, false, true);
        Assert.NotNull(forced);
        Assert.NotSame(faster, forced);
    }

    // The answer whether the name already plays is kept per track: another name, another clip or the same
    // name in another string must each be told apart as the names themselves say.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void Each_track_tells_a_new_name_from_the_one_playing_whatever_was_played_before(int track)
    {
        var u = _bed.Spawn(_bed.Friendly, 0f);
        var attack = u.PlayAnimation("Attack", true, 1f, track, false, false);
        Assert.NotNull(attack);
        // Building a string from a span allocates a new object, so comparing references would take
        // this for another name. The null answer needs a comparison of the characters.
        Assert.Null(u.PlayAnimation(new string("Attack".AsSpan()), true, 1f, track, false, false));

        var stand = u.PlayAnimation("Stand", true, 1f, track, false, false);
        Assert.NotNull(stand);
        Assert.Equal("Stand", State(u).GetCurrent(track)!.AnimationName);
        Assert.Null(u.PlayAnimation("Stand", true, 1f, track, false, false));

        // Going back to a name played earlier must start it again; an answer remembered from the
        // first Attack would wrongly return null here.
        var again = u.PlayAnimation("Attack", true, 1f, track, false, false);
        Assert.NotNull(again);
        Assert.Equal("Attack", State(u).GetCurrent(track)!.AnimationName);
        Assert.Null(u.PlayAnimation("Attack", true, 1f, track, false, false));
        Assert.NotNull(u.PlayAnimation("Stand", true, 1f, track, false, false));
    }

    [Fact]
    public void An_empty_name_clears_the_track_and_an_unknown_name_changes_nothing()
    {
        var u = _bed.Spawn(_bed.Friendly, 0f);
        u.PlayAnimation("Block", true, 1f, 1, false, false);
        Assert.NotNull(State(u).GetCurrent(1));

        // Null is returned for a cleared track as well as for a refused play, so the track itself
        // has to be read to tell the two apart.
        Assert.Null(u.PlayAnimation("", false, 1f, 1, false, false));
        Assert.Null(State(u).GetCurrent(1));

        var body = Body(u);
        Assert.Null(u.PlayAnimation("No-Such-Clip", true, 1f, 0, false, false));
        Assert.Same(body, Body(u));
    }

    [Fact]
    public void Queueing_the_animation_already_queued_returns_none_unless_forced()
    {
        var u = _bed.Spawn(_bed.Friendly, 0f);
        // The transition occupies the track first, so that the Stand queued below has something to
        // wait behind and shows up as its Next.
        u.PlayAnimation("Stand-Transition", false, 1f, 0, false, false);

        var queued = u.PlayAnimation("Stand", true, 0.5f, 0, true, false);
        Assert.NotNull(queued);
        Assert.Same(queued, Body(u)!.Next);
        Assert.Equal(0.5f, queued!.TimeScale);
        Assert.True(queued.Loop);

        // The queued Stand runs at 0.5 and this one asks for 1, yet it is still refused: in the
        // queue the name alone decides, unlike a direct play, where another speed restarts the
        // clip.
        Assert.Null(u.PlayAnimation("Stand", true, 1f, 0, true, false));
        Assert.NotNull(u.PlayAnimation("Idle", true, 1f, 0, true, false));
    }

    [Fact]
    public void A_random_animation_of_an_empty_or_missing_list_is_the_empty_name()
    {
        var u = _bed.Spawn(_bed.Friendly, 0f);
        Assert.Equal("", u.RandomAnimation([]));
        Assert.Equal("", u.RandomAnimation(null));
        Assert.Equal("Run", u.RandomAnimation(["Run"]));
    }

    [Fact]
    public void The_first_step_builds_an_arms_only_run_of_the_run_clip_and_the_knockdown_mixes()
    {
        var u = _bed.Spawn(_bed.Friendly, 0f);
        // Set before the first tick, because that step reads the list when it registers the mixes.
        u.knockdownAnimations = ["Death"];
        _bed.Tick();

        var run = u.skeletonAnimation!.SkeletonData.FindAnimation("Run")!;
        var arms = u.basicRunWithOnlyArms!;
        Assert.Equal("RunWithOnlyArms", arms.Name);
        Assert.Equal(run.Duration, arms.Duration);
        var bones = u.skeletonAnimation.SkeletonData.Bones;
        Assert.NotEmpty(arms.Timelines);
        Assert.All(arms.Timelines, t => Assert.Contains("arm", bones[t.BoneIndex].Name, StringComparison.Ordinal));
        // The check above shows that only arm timelines were kept; matching this count shows that
        // none of them was lost. The match is ordinal, so a bone name counts only with "arm" in
        // lower case.
        int armTimelinesOfRun = run.Timelines.Count(t => bones[t.BoneIndex].Name.Contains("arm", StringComparison.Ordinal));
        Assert.Equal(armTimelinesOfRun, arms.Timelines.Count);
        Assert.True(run.Timelines.Count > arms.Timelines.Count); // the legs are gone

        var mixes = State(u).Data;
        Assert.Equal(Unit.KnockdownMixDuration, mixes.GetMix("Death", "Stand"));
        Assert.Equal(Unit.KnockdownMixDuration, mixes.GetMix("Death", "Idle"));
        // A mix belongs to an ordered pair of clips: getting up from Death has the knockdown
        // duration, falling into it does not.
        Assert.NotEqual(Unit.KnockdownMixDuration, mixes.GetMix("Stand", "Death"));
    }

    [Fact]
    public void A_unit_without_run_animations_gets_no_arms_only_run()
    {
        var u = _bed.Spawn(_bed.Friendly, 0f);
        u.runAnimations = [];
        _bed.Tick();
        Assert.Null(u.basicRunWithOnlyArms);
    }

    [Fact]
    public void A_moving_unit_with_a_fresh_order_starts_running_at_its_run_speed_and_stands_once_it_stops()
    {
        var u = _bed.Spawn(_bed.Friendly, 0f);
        _bed.Tick();
        Assert.True(u.IsInStandAnimation());

        // The order is renewed before each physics frame, since without fresh orders the unit
        // slows down and stops.
        for (int i = 0; i < 20; i++)
        {
            u.Run(u.runPower, 0f, true);
            _bed.StepPhysicsFrame();
        }
        Assert.True(u.IsRunning());
        Assert.Equal(u.GetRunModifier(), Body(u)!.TimeScale);

        _bed.Tick(90); // no more orders: the body slows under its stopping drag
        Assert.False(u.IsRunning());
        Assert.True(u.IsInStandAnimation());
    }

    [Theory]
    [InlineData(Team.Stance.DEFEND, true)]
    [InlineData(Team.Stance.ATTACK, false)]
    [InlineData(Team.Stance.GARRISON, false)]
    public void Only_a_defending_unit_facing_forward_and_untouched_for_three_seconds_settles_through_the_transition(
        Team.Stance stance, bool transitions)
    {
        var u = _bed.Spawn(_bed.Friendly, 0f);
        _bed.Friendly.stance = stance;
        _bed.Tick();
        u.lastDamagedTime = Time.Now - 5f;
        u.lastTimeDamagedATarget = Time.Now - 5f;
        // A run clip on a body with zero velocity forces the next step to choose a standing clip,
        // which is the choice under test.
        u.PlayAnimation("Run", true, 1f, 0, false, false);
        u.rigidbody2d!.Velocity = Vector2.Zero;

        _bed.Tick();

        var body = Body(u)!;
        if (transitions)
        {
            Assert.Equal("Stand-Transition", body.AnimationName);
            Assert.Equal("Stand", body.Next?.AnimationName);
        }
        else Assert.Equal("Stand", body.AnimationName);
        Assert.Equal(Time.Now, u.timeTransitionedToStanding, 3);
    }

    /// <summary>
    /// Each row breaks one condition for the transition: hurt 1 second ago, struck a target 1
    /// second ago, or facing -1 with both times at 5 seconds.
    /// </summary>
    [Theory]
    [InlineData(1f, 5f, 1f)]
    [InlineData(5f, 1f, 1f)]
    [InlineData(5f, 5f, -1f)]
    public void A_defending_unit_lately_in_a_fight_or_facing_home_stands_at_once(float sinceHurt, float sinceHurting, float facing)
    {
        var u = _bed.Spawn(_bed.Friendly, 0f);
        _bed.Tick();
        u.lastDamagedTime = Time.Now - sinceHurt;
        u.lastTimeDamagedATarget = Time.Now - sinceHurting;
        u.directionFacing = facing;
        u.intendedRunDirection = facing;
        u.PlayAnimation("Run", true, 1f, 0, false, false);
        _bed.Tick();
        Assert.Equal("Stand", Body(u)!.AnimationName);
    }

    [Fact]
    public void A_unit_with_several_run_and_stand_animations_keeps_the_one_it_plays()
    {
        var u = _bed.Spawn(_bed.Friendly, 0f);
        u.runAnimations = ["Run", "Fletchan-Run", "Fletchan-Walk"];
        u.standAnimations = ["Stand", "Block-Stand", "Idle"];
        _bed.Tick();
        var stand = Body(u);
        _bed.Tick(10);
        // Comparing entries, not names, also catches a step that picks the same name again but
        // restarts it.
        Assert.Same(stand, Body(u));

        for (int f = 0; f < 5; f++)
        {
            u.Run(u.runPower, 0f, true);
            _bed.StepPhysicsFrame();
        }
        var run = Body(u);
        Assert.True(u.IsRunning());
        for (int f = 0; f < 15; f++)
        {
            u.Run(u.runPower, 0f, true);
            _bed.StepPhysicsFrame();
        }
        Assert.Same(run, Body(u));
    }

    [Fact]
    public void Units_that_start_running_together_do_not_stride_in_step()
    {
        var units = new List<Unit>();
        for (int i = 0; i < 5; i++) units.Add(_bed.Spawn(_bed.Friendly, i * 0.5f));
        _bed.Tick();
        for (int f = 0; f < 3; f++)
        {
            foreach (var u in units) u.Run(u.runPower, 0f, true);
            _bed.StepPhysicsFrame();
        }
        Assert.All(units, u => Assert.True(u.IsRunning()));
        var times = units.Select(u => Body(u)!.TrackTime).ToList();
        Assert.All(times, t => Assert.InRange(t, 0f, 1.1f));
        // Clips all started from zero would share one track time. Four distinct values out of five
        // leave room for a single coincidence.
        Assert.True(times.Distinct().Count() >= 4);
    }

    /// <summary>
    /// The limit is strict: exactly 12 does not idle, 12.5 does. Null leaves the enemy without a
    /// front unit, and then the unit does not idle either.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData(11.5f, false)]
    [InlineData(12f, false)]
    [InlineData(12.5f, true)]
    public void A_standing_unit_idles_only_while_the_enemy_front_is_more_than_twelve_away(float? enemyDistance, bool idles)
    {
        var u = _bed.Spawn(_bed.Friendly, 0f);
        // A certain chance, zero waits and times far in the past open the other conditions, so the
        // distance alone decides.
        u.idleAnimationChance = 1f;
        u.timeAfterStandingThatCanIdle = 0f;
        u.nextIdleAnimationGapTime = 0f;
        u.lastIdleAnimationPlayTime = -100f;
        u.timeTransitionedToStanding = -100f;
        if (enemyDistance is { } d) _bed.Enemy.mostForwardUnit = _bed.Spawn(_bed.Enemy, d);
        _bed.Tick(3);

        Assert.Equal(idles, Body(u)!.AnimationName == "Idle");
        if (idles)
        {
            // Idling draws the next gap from one to one and a half times the base: a base of 10
            // gives 10 to 15.
            float g = u.idleAnimationGapTime;
            Assert.InRange(u.nextIdleAnimationGapTime, g, 1.5f * g);
        }
    }

    [Fact]
    public void An_empty_body_track_gets_a_stand_animation_and_a_guarded_unit_its_guarded_stand()
    {
        var u = _bed.Spawn(_bed.Friendly, 0f);
        _bed.Tick();
        State(u).ClearTrack(0);
        _bed.Tick();
        Assert.Equal("Stand", Body(u)!.AnimationName);

        // Emptied again so that the guarded pick starts from no clip, not from the Stand just
        // chosen.
        State(u).ClearTrack(0);
        u.blockTime = Time.Now;
        _bed.Tick();
        Assert.Equal("Block-Stand", Body(u)!.AnimationName);
    }

    [Fact]
    public void The_state_tests_are_false_for_a_unit_without_a_figure()
    {
        // The component is added to a bare object instead of being spawned by the bed, so it has
        // no skeleton, and the State helper would throw on it.
        var go = new GameObject("Bare");
        var u = go.AddComponent<Unit>();
        Assert.False(u.IsRunning());
        Assert.False(u.IsInStandAnimation());
        Assert.False(u.IsInUnitSelectAnimation());
        Assert.Null(u.PlayAnimation("Stand", true, 1f, 0, false, false));
    }
}
