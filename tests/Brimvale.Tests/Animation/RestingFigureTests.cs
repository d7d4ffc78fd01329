/*
 * Steps a figure that may rest beside a twin never asked to, both playing the same clips in one
 * runtime. A test ticks until the figure rests, lets frames pass, wakes it in a chosen way and
 * compares pose and track times bit for bit. Reading the animation state or the skeleton wakes a
 * resting figure, while the shown skeleton can be read without doing so, so the order of reads
 * matters in these checks. The last test covers playback that must keep a figure from resting at
 * all.
 */
using Brimvale.Engine;
using Brimvale.Engine.Animation;

namespace Brimvale.Tests.Animation;

/// <summary>
/// A figure asked to rest once still leaves the frame walk when its clips have played out, and whatever wakes it
/// must leave it exactly where a twin that kept stepping stands: the same track times to the bit and the same
/// pose, however and whenever it is woken.
/// </summary>
public sealed class RestingFigureTests
{
    // uneven frames, as a window's are
    private static float Delta(int frame) => (frame % 3) switch { 0 => 1f / 60f, 1 => 0.021f, _ => 0.0137f };

    /// <summary>
    /// Lets a test run code in the middle of a tick, from the frame step or the late step. With no
    /// action set it does nothing.
    /// </summary>
    private sealed class Poker : Component
    {
        public Action? OnFrame, OnLate;
        protected internal override void StepFrame() => OnFrame?.Invoke();
        protected internal override void StepLate() => OnLate?.Invoke();
    }

    private static SkeletonAnimation Figure(string name)
    {
        // Neither clip loops, so both can play out, which a figure needs before it can rest.
        var figure = new GameObject(name).AddComponent<SkeletonAnimation>();
        figure.SkeletonData = AnimationFixture.Data();
        var state = figure.AnimationState;
        state.SetAnimation(0, "Walk", false);
        state.SetAnimation(1, "Raise", false).Alpha = 0.5f;
        return figure;
    }

    private static void AssertSameAsTwin(SkeletonAnimation twin, SkeletonAnimation figure, string when)
    {
        // The pose goes first because it is read without waking the figure. The track times below
        // come through AnimationState, which would wake it, so call this only where waking no
        // longer matters.
        AssertSamePose(twin, figure, when);
        for (int track = 0; track < 2; track++)
        {
            float want = twin.AnimationState.GetCurrent(track)!.TrackTime;
            float got = figure.AnimationState.GetCurrent(track)!.TrackTime;
            Assert.True(BitConverter.SingleToInt32Bits(want) == BitConverter.SingleToInt32Bits(got),
                $"{when}: track {track} at {got}, the twin at {want}");
        }
    }

    // read as drawing reads it, which leaves a resting figure at rest
    private static void AssertSamePose(SkeletonAnimation twin, SkeletonAnimation figure, string when)
    {
        var a = twin.ShownSkeleton;
        var b = figure.ShownSkeleton;
        for (int i = 0; i < a.Bones.Count; i++)
        {
            Bone e = a.Bones[i], g = b.Bones[i];
            float[] want = [e.Rotation, e.X, e.Y, e.WorldX, e.WorldY, e.A, e.B, e.C, e.D];
            float[] got = [g.Rotation, g.X, g.Y, g.WorldX, g.WorldY, g.A, g.B, g.C, g.D];
            for (int k = 0; k < want.Length; k++)
                Assert.True(BitConverter.SingleToInt32Bits(want[k]) == BitConverter.SingleToInt32Bits(got[k]),
                    $"{when}: bone \"{e.Name}\" value {k} is {got[k]}, the twin has {want[k]}");
        }
    }

    /// <summary>
    /// The first four read the animation state at different moments of a frame; the last two wake
    /// the figure by setting its speed or reading its skeleton.
    /// </summary>
    public enum Waker { BetweenFrames, EarlierInTheWalk, LaterInTheWalk, LateWalk, SpeedChange, SkeletonRead }

    [Theory]
    [InlineData(Waker.BetweenFrames, 3)]
    [InlineData(Waker.EarlierInTheWalk, 3)]
    [InlineData(Waker.LaterInTheWalk, 3)]
    [InlineData(Waker.LateWalk, 3)]
    [InlineData(Waker.SpeedChange, 40)]
    [InlineData(Waker.SkeletonRead, 1)]
    // longer than the walks whose deltas are kept: caught up on the way, still to the bit
    [InlineData(Waker.LaterInTheWalk, RestingFigures.Kept + 300)]
    public void A_woken_figure_stands_where_its_stepping_twin_does(Waker waker, int framesAtRest)
    {
        using var rt = new Runtime(seed: 1);
        // Made before both figures, as Late is made after them. The cases that wake earlier or
        // later in the walk rest on this order of creation.
        var early = new GameObject("Early").AddComponent<Poker>();
        var twin = Figure("Twin");
        var figure = Figure("Figure");
        var late = new GameObject("Late").AddComponent<Poker>();
        figure.TimeScale = twin.TimeScale = 0.75f;
        figure.RestOnceStill();

        int frame = 0;
        void Tick() => rt.Tick(Delta(frame++));
        // the clips last a second at three quarters speed, then the mix and the last notices settle
        while (!figure.IsAtRest)
        {
            Tick();
            Assert.True(frame < 200, "the figure never came to rest");
        }
        // Deltas average about 0.0171 s, so a one second clip at 0.75 speed needs about 78 frames;
        // resting by frame 70, at about 1.2 s, would cut it short.
        Assert.True(frame > 70, $"the figure rested at frame {frame}, before its clips had played out");
        Assert.False(twin.IsAtRest);
        for (int i = 0; i < framesAtRest; i++) Tick();
        Assert.True(figure.IsAtRest);
        // drawing and following read the pose without waking it
        AssertSamePose(twin, figure, "at rest");
        Assert.True(figure.IsAtRest);

        void Wake(SkeletonAnimation f) => _ = f.AnimationState;
        switch (waker)
        {
            case Waker.BetweenFrames: Wake(figure); break;
            // The action stays set for the ticks that follow, so the IsAtRest check keeps it to a
            // single wake.
            case Waker.EarlierInTheWalk: early.OnFrame = () => { if (figure.IsAtRest) Wake(figure); }; Tick(); break;
            case Waker.LaterInTheWalk: late.OnFrame = () => { if (figure.IsAtRest) Wake(figure); }; Tick(); break;
            case Waker.LateWalk: late.OnLate = () => { if (figure.IsAtRest) Wake(figure); }; Tick(); break;
            // The 40 rested frames passed at 0.75 and must be caught up at that speed, not the new
            // one: about 0.51 s of track time, where 2 would give about 1.37 s.
            case Waker.SpeedChange: figure.TimeScale = twin.TimeScale = 2f; break;
            case Waker.SkeletonRead: _ = figure.Skeleton; break;
        }
        Assert.False(figure.IsAtRest);
        AssertSameAsTwin(twin, figure, "woken");
        for (int i = 0; i < 5; i++)
        {
            Tick();
            AssertSameAsTwin(twin, figure, $"{i + 1} frames after waking");
        }
        Assert.False(figure.IsAtRest); // it stays awake until asked again
    }

    /// <summary>
    /// The ten frames at rest count towards the track times, but the ten while switched off must
    /// not. If they were caught up too, the figure would run ahead of the twin, which was inactive
    /// for the same frames.
    /// </summary>
    [Fact]
    public void A_figure_switched_off_at_rest_is_owed_no_frames_after_it()
    {
        using var rt = new Runtime(seed: 1);
        var twin = Figure("Twin");
        var figure = Figure("Figure");
        figure.RestOnceStill();
        int frame = 0;
        while (!figure.IsAtRest) rt.Tick(Delta(frame++));
        for (int i = 0; i < 10; i++) rt.Tick(Delta(frame++));
        twin.gameObject.SetActive(false);
        figure.gameObject.SetActive(false);
        // Switching off ends the rest by itself, before another tick.
        Assert.False(figure.IsAtRest);
        for (int i = 0; i < 10; i++) rt.Tick(Delta(frame++));
        twin.gameObject.SetActive(true);
        figure.gameObject.SetActive(true);
        for (int i = 0; i < 3; i++)
        {
            rt.Tick(Delta(frame++));
            AssertSameAsTwin(twin, figure, $"{i + 1} frames after switching on");
        }
    }

    /// <summary>
    /// Each value is a state in which the pose may still change later, even if it looks still for
    /// now.
    /// </summary>
    public enum Playing { Looping, Queued, FadingIn, Paused }

    [Theory]
    [InlineData(Playing.Looping)]
    [InlineData(Playing.Queued)]
    [InlineData(Playing.FadingIn)]
    [InlineData(Playing.Paused)]
    public void A_figure_whose_clips_can_still_change_its_pose_keeps_stepping(Playing playing)
    {
        using var rt = new Runtime(seed: 1);
        var figure = new GameObject("Figure").AddComponent<SkeletonAnimation>();
        figure.SkeletonData = AnimationFixture.Data();
        var state = figure.AnimationState;
        switch (playing)
        {
            case Playing.Looping: state.SetAnimation(0, "Walk", true); break;
            // The walk waits behind the swing with a delay of 30, so the queue is not empty during
            // the test.
            case Playing.Queued: state.SetAnimation(0, "Swing", false); state.AddAnimation(0, "Walk", false, 30f); break;
            case Playing.FadingIn:
                state.SetAnimation(0, "Swing", false);
                // A mix of 30 outlasts the test, so the fade is still under way at the end.
                state.SetAnimation(0, "Walk", false).MixDuration = 30f;
                break;
            // At zero speed the track time stands still and the clip never reaches its end.
            case Playing.Paused: state.SetAnimation(0, "Walk", false).TimeScale = 0f; break;
        }
        figure.RestOnceStill();
        // Two seconds: enough for the one second walk to play out, far too short for the delay or
        // mix of 30.
        for (int i = 0; i < 120; i++) rt.Tick(1f / 60f);
        Assert.False(figure.IsAtRest);
    }
}
