/*
 * Drives skeleton figures and bone followers through a seeded Runtime and checks the clocks, bone
 * angles and transforms that come out. Each test opens its Runtime before it makes an object, sets
 * the figure up, and then steps it with Tick or by hand. The expected numbers rest on the fixture
 * rig, where the forearm starts at the arm's tip, one unit from the root. Two of the tests build a
 * pair of identical figures and compare their followers bit for bit, so a follower that takes a
 * shorter route to its place must still reach exactly the same result.
 */
using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.Animation;

namespace Brimvale.Tests.Animation;

public class SkeletonComponentTests
{
    /// <summary>
    /// The rig is assigned before AnimationState is used, because the state belongs to the rig and
    /// assigning another one replaces it. The clip loops on track 0 and starts at time zero, so a
    /// test can work out the track time from its ticks alone.
    /// </summary>
    private static T Figure<T>(string animation = "Walk") where T : SkeletonComponent, new()
    {
        var figure = new GameObject("Figure").AddComponent<T>();
        figure.SkeletonData = AnimationFixture.Data();
        figure.AnimationState.SetAnimation(0, animation, true);
        return figure;
    }

    /// <summary>
    /// Expected time is five ticks of 0.1 s times both scales: 0.5 × 1 × 0.5 gives 0.25, and a game
    /// scale of 0 stops the figure whatever its own scale is.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0.5f)]
    [InlineData(1f, 0.5f, 0.25f)]
    [InlineData(0f, 1f, 0f)]
    public void A_battlefield_figure_advances_by_game_time_times_its_own_time_scale(float gameScale, float figureScale, float expected)
    {
        using var rt = new Runtime(seed: 1);
        var figure = Figure<SkeletonAnimation>();
        figure.TimeScale = figureScale;
        Time.TimeScale = gameScale;
        for (int i = 0; i < 5; i++) rt.Tick(0.1f);
        Assert.Equal(expected, figure.AnimationState.GetCurrent(0)!.TrackTime, 3);
        // The pose follows in the same frame step.
        Assert.Equal(expected * 80f, figure.Skeleton.FindBone("arm")!.Rotation, 2);
    }

    [Fact]
    public void An_interface_figure_keeps_moving_while_the_game_is_paused()
    {
        using var rt = new Runtime(seed: 1);
        var figure = Figure<UiSkeleton>();
        // A figure on game time would stay at zero here. This one must still gain the full 5 × 0.1
        // s, so it has to run on unscaled time.
        Time.TimeScale = 0f;
        for (int i = 0; i < 5; i++) rt.Tick(0.1f);
        Assert.Equal(0.5f, figure.AnimationState.GetCurrent(0)!.TrackTime, 3);
    }

    [Fact]
    public void A_figure_given_another_rig_plays_on_a_fresh_state_of_it()
    {
        using var rt = new Runtime(seed: 1);
        var figure = Figure<SkeletonAnimation>();
        var old = figure.AnimationState;
        var oldSkeleton = figure.Skeleton;
        figure.SkeletonData = AnimationFixture.Data();
        var state = figure.AnimationState;
        Assert.NotSame(old, state);
        Assert.NotSame(oldSkeleton, figure.Skeleton);
        // The clip set by the helper does not carry over to the new rig, so whoever swaps the rig
        // has to start an animation again.
        Assert.Null(state.GetCurrent(0));
        // A tick after the swap must keep the state already handed out. Building another one here
        // would lose whatever a caller had queued on it.
        rt.Tick(0.1f);
        Assert.Same(state, figure.AnimationState);
    }

    [Fact]
    public void Advancing_by_hand_poses_at_once_and_a_figure_without_data_says_so()
    {
        using var rt = new Runtime(seed: 1);
        var figure = Figure<SkeletonAnimation>();
        // No tick has run, so the angle read next can only come from this call: 0.25 s × 80
        // degrees gives 20.
        figure.Update(0.25f);
        Assert.Equal(20f, figure.Skeleton.FindBone("arm")!.Rotation, 3);

        var bare = new GameObject("Bare").AddComponent<SkeletonAnimation>();
        // HasSkeleton can be asked without a rig, whereas reading Skeleton throws, so code that
        // may meet a bare figure asks this first.
        Assert.False(bare.HasSkeleton);
        rt.Tick(0.1f); // stepping a figure without a rig does nothing
        var ex = Assert.Throws<InvalidOperationException>(() => bare.Skeleton);
        Assert.Contains("\"Bare\"", ex.Message);
    }

    [Fact]
    public void A_template_naming_a_skin_the_rig_lacks_fails_with_the_object_and_skin_named()
    {
        using var rt = new Runtime(seed: 1);
        var figure = new GameObject("Hero").AddComponent<SkeletonAnimation>();
        figure.InitialSkinName = "purple";
        // The assignment stands outside the Throws check and so must succeed. The unknown skin is
        // reported only when Skeleton is first read.
        figure.SkeletonData = AnimationFixture.Data();
        var ex = Assert.Throws<ContentException>(() => figure.Skeleton);
        Assert.Contains("\"Hero\"", ex.Message);
        Assert.Contains("\"purple\"", ex.Message);
    }

    /// <summary>
    /// Each case puts the forearm one unit to the side of the object. With the skeleton flipped at
    /// x = 2 the pin lands at 2 - 1 = 1; with the object scaled by -1 at x = 0 it lands at -1.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 2f, 5f, 90f, 1f)]
    [InlineData(true, 1f, 2f, 5f, 90f, -1f)]
    [InlineData(false, -1f, 0f, 5f, 90f, -1f)]
    public void A_bone_follower_sits_on_its_bone_keeping_its_own_depth(bool flip, float objectScaleX, float objectX, float depth, float expectedRotation, float expectedScaleSign)
    {
        using var rt = new Runtime(seed: 1);
        var figure = Figure<SkeletonAnimation>("Raise"); // forearm turned up from the arm's tip at (1, 0)
        figure.transform.LocalPosition = new Vector3(objectX, 0f, 0f);
        figure.transform.LocalScale = new Vector3(objectScaleX, 1f, 1f);
        figure.Skeleton.FlipX = flip;
        var follower = new GameObject("Pin").AddComponent<BoneFollower>();
        follower.transform.Position = new Vector3(0f, 0f, depth);
        follower.SkeletonAnimation = figure;
        follower.BoneName = "forearm";

        rt.Tick(0.1f);

        // Either mirror alone sends the bone to the left, so the side is the product of the two
        // signs.
        float side = (flip ? -1f : 1f) * objectScaleX;
        var p = follower.transform.Position;
        Assert.Equal(objectX + side * 1f, p.X, 3);
        Assert.Equal(0f, p.Y, 3);
        // Compared without tolerance: the follower takes x and y from the bone but must leave its
        // world depth exactly as it was.
        Assert.Equal(depth, p.Z);
        Assert.True(follower.IsValid);
        Assert.Equal(expectedScaleSign, MathF.Sign(follower.transform.LocalScale.X));
        // A mirrored pin is turned half round, so its mirrored x axis still runs up the bone.
        float expected = expectedScaleSign < 0 ? expectedRotation + 180f : expectedRotation;
        // The difference is wrapped before it is compared, so 270 and -90 degrees count as the
        // same direction.
        Assert.Equal(0f, AnimationClip.WrapDegrees(follower.transform.Rotation - expected), 2);
    }

    // Frame steps after both figures' own: poses the eager twin in full, then moves, turns and mirrors both the same way.
    private sealed class TwinDriver : Component
    {
        /// <summary>
        /// Both must be assigned before the first tick, since StepFrame uses them without a null
        /// check.
        /// </summary>
        public SkeletonAnimation Lazy = null!, Eager = null!;
        private int _frame;

        protected internal override void StepFrame()
        {
            // The value is dropped; the read itself makes the eager twin finish its pending pose.
            // The lazy twin gets no such read, and that is the one difference between the two.
            _ = Eager.Skeleton.RootBone.X;
            // Counts from 1, so after pass i of the test's loop it equals i + 1. The test relies
            // on this to know in which frames the skeleton was flipped.
            _frame++;
            foreach (var f in new[] { Lazy, Eager })
            {
                f.transform.LocalPosition = new Vector3(0.37f * _frame, 0.1f * MathF.Sin(_frame), 0f);
                f.transform.LocalRotation = 3f * _frame;
                if (_frame % 10 == 0) f.Skeleton.FlipX = !f.Skeleton.FlipX;
                f.Skeleton.FindBone("arm")!.Rotation = 7f * _frame;
                // Runs on the lazy twin too while its pose is still pending, and the test requires
                // that neither this call nor the bone change above completes that pose.
                f.Skeleton.UpdateWorldTransform();
            }
        }
    }

    /// <summary>
    /// Pin compares the layout with two of these strings only. "apart" matches neither and leaves
    /// pin and figure unparented, as a misspelt layout would.
    /// </summary>
    [Theory]
    [InlineData(true, true, "under figure")]
    [InlineData(false, true, "under figure")]
    [InlineData(true, false, "apart")]
    [InlineData(false, false, "apart")]
    [InlineData(true, true, "figure under follower")]
    public void A_follower_of_a_figure_nobody_else_looks_at_stands_exactly_where_one_of_a_fully_posed_figure_does(bool rotation, bool flip, string layout)
    {
        using var rt = new Runtime(seed: 1);
        var lazy = Figure<SkeletonAnimation>();
        var eager = Figure<SkeletonAnimation>();
        // Raise at half strength over Walk makes the followed bone depend on two tracks, so a
        // shortcut that evaluated only one of them would show.
        lazy.AnimationState.SetAnimation(1, "Raise", true).Alpha = 0.5f;
        eager.AnimationState.SetAnimation(1, "Raise", true).Alpha = 0.5f;
        // The driver must step after the figures, or its changes would be made before the frame's
        // animation instead of on top of it.
        var driver = new GameObject("Driver").AddComponent<TwinDriver>();
        driver.Lazy = lazy;
        driver.Eager = eager;
        BoneFollower Pin(SkeletonAnimation figure)
        {
            var pin = new GameObject("Pin").AddComponent<BoneFollower>();
            pin.SkeletonAnimation = figure;
            pin.BoneName = "forearm";
            pin.FollowBoneRotation = rotation;
            pin.FollowSkeletonFlip = flip;
            pin.transform.LocalPosition = new Vector3(0f, 0f, 2f);
            if (layout == "under figure") pin.transform.SetParent(figure.transform);
            // Here the figure hangs from the pin that follows it, so placing the pin also moves
            // the bone it is following.
            if (layout == "figure under follower") figure.transform.SetParent(pin.transform);
            return pin;
        }
        var lazyPin = Pin(lazy);
        var eagerPin = Pin(eager);

        // Raw bits rather than a tolerance: a difference in the last digit, or 0 against -0,
        // counts as a failure. Both routes must therefore do equivalent arithmetic down to the
        // rounding.
        static int[] Bits(Transform t) =>
        [
            BitConverter.SingleToInt32Bits(t.LocalPosition.X), BitConverter.SingleToInt32Bits(t.LocalPosition.Y),
            BitConverter.SingleToInt32Bits(t.LocalPosition.Z), BitConverter.SingleToInt32Bits(t.LocalRotation),
            BitConverter.SingleToInt32Bits(t.LocalScale.X),
        ];
        // Forty frames contain four flips, at passes 9, 19, 29 and 39, which leaves 36 frames
        // where the pose must still be pending.
        for (int i = 0; i < 40; i++)
        {
            rt.Tick(1f / 60f);
            // (turning the figure round poses it in full)
            if ((i + 1) % 10 != 0) Assert.True(lazy.Skeleton.PosePending, $"frame {i}: the followed figure was posed in full");
            Assert.Equal(Bits(eagerPin.transform), Bits(lazyPin.transform));
        }
        // Guards against an empty success, since two pins that never moved would also have equal
        // bits.
        Assert.NotEqual(new Vector3(0f, 0f, 2f), lazyPin.transform.LocalPosition);
    }

    /// <summary>
    /// Three layouts times ten changes give thirty cases. "nothing" has no branch in the test's
    /// switch and serves as the control.
    /// </summary>
    public static TheoryData<string, string> HeldStillChanges()
    {
        var data = new TheoryData<string, string>();
        foreach (var layout in new[] { "under figure", "beside figure", "figure under follower" })
        foreach (var between in new[]
                 {
                     "nothing", "move the figure", "turn the figure", "move the figure's parent", "mirror the figure's parent",
                     "move the follower", "move the follower's parent", "turn the bone", "mirror the skeleton", "follow the bone's rotation",
                 })
            data.Add(layout, between);
        return data;
    }

    [Theory]
    [MemberData(nameof(HeldStillChanges))]
    public void A_follower_of_a_figure_held_still_is_placed_again_whatever_changes_between_frames(string layout, string between)
    {
        using var rt = new Runtime(seed: 1);
        // a follower that looks its bone up again before each frame is placed afresh each time
        var (figure, pin) = Pinned();
        var (twin, fresh) = Pinned();

        (SkeletonAnimation, BoneFollower) Pinned()
        {
            // Each call builds its own root, so the two pairs share no transform. The offset and
            // uneven scale make a mistake in combining parent and child visible.
            var root = new GameObject("Root");
            root.Transform.LocalPosition = new Vector3(0.3f, -0.7f, 0.1f);
            root.Transform.LocalScale = new Vector3(0.9f, 0.9f, 1.3f);
            var f = Figure<SkeletonAnimation>();
            f.AnimationState.SetAnimation(0, "Swing", false); // held at its end from half a second on
            var p = new GameObject("Pin").AddComponent<BoneFollower>();
            switch (layout)
            {
                case "under figure":
                    f.transform.SetParent(root.Transform);
                    p.transform.SetParent(f.transform);
                    break;
                case "beside figure":
                    f.transform.SetParent(root.Transform);
                    p.transform.SetParent(root.Transform);
                    break;
                // The figure's parent is now the follower itself, so the cases that move or mirror
                // the figure's parent act directly on the pin.
                default:
                    p.transform.SetParent(root.Transform);
                    f.transform.SetParent(p.transform);
                    break;
            }
            f.transform.LocalPosition = new Vector3(0.2f, 0.1f, 0.5f);
            p.transform.LocalPosition = new Vector3(0f, 0f, 2f);
            p.SkeletonAnimation = f;
            p.BoneName = "forearm";
            p.FollowBoneRotation = false;
            return (f, p);
        }

        static int[] Bits(Transform t) =>
        [
            BitConverter.SingleToInt32Bits(t.LocalPosition.X), BitConverter.SingleToInt32Bits(t.LocalPosition.Y),
            BitConverter.SingleToInt32Bits(t.LocalPosition.Z), BitConverter.SingleToInt32Bits(t.LocalRotation),
            BitConverter.SingleToInt32Bits(t.LocalScale.X),
        ];
        // Changes come before ticks 15, 30, 45, 60, 75 and 90. Swing ends after 0.5 s, or 30
        // ticks, so the first change meets a moving figure and those from 45 on meet one held
        // still.
        for (int i = 1; i <= 90; i++)
        {
            if (i % 15 == 0)
            {
                // Both pairs get the same change, computed from the same i, so a difference
                // afterwards can only come from how the pin was placed.
                foreach (var (f, p) in new[] { (figure, pin), (twin, fresh) })
                {
                    var parent = f.transform.Parent!;
                    switch (between)
                    {
                        case "move the figure": f.transform.LocalPosition = new Vector3(0.1f * i, 0.2f, 0f); break;
                        case "turn the figure": f.transform.LocalRotation = 2f * i; break;
                        case "move the figure's parent": parent.LocalPosition = new Vector3(-0.3f * i, 1f, 0f); break;
                        // Only the sign of x alternates from change to change; y and z become 1
                        // the first time and stay there.
                        case "mirror the figure's parent": parent.LocalScale = new Vector3(-parent.LocalScale.X, 1f, 1f); break;
                        // This overwrites the place the follower chose, so a follower that skips
                        // work while its figure is still must also notice changes to its own
                        // transform.
                        case "move the follower": p.transform.LocalPosition = new Vector3(5f, 6f, 3f); break;
                        case "move the follower's parent": p.transform.Parent!.LocalPosition = new Vector3(0.4f * i, -1f, 0f); break;
                        case "turn the bone": f.Skeleton.FindBone("forearm")!.Rotation = 3f * i; break;
                        case "mirror the skeleton": f.Skeleton.FlipX = !f.Skeleton.FlipX; break;
                        case "follow the bone's rotation": p.FollowBoneRotation = !p.FollowBoneRotation; break;
                    }
                }
            }
            fresh.Bone = null;
            rt.Tick(1f / 60f);
            Assert.Equal(Bits(fresh.transform), Bits(pin.transform));
        }
    }

    [Fact]
    public void A_bone_follower_given_its_bone_directly_follows_that_bone_until_it_is_cleared()
    {
        using var rt = new Runtime(seed: 1);
        var figure = Figure<SkeletonAnimation>("Raise"); // the arm starts at the root, the forearm at the arm's tip (1, 0)
        figure.transform.LocalPosition = new Vector3(5f, 0f, 0f);
        var follower = new GameObject("Pin").AddComponent<BoneFollower>();
        follower.SkeletonAnimation = figure;
        follower.BoneName = "forearm";
        rt.Tick(0.1f);
        Assert.Equal(6f, follower.transform.Position.X, 3);

        // A bone given directly wins over BoneName, which still says "forearm". The arm starts at
        // the root, so x falls from 5 + 1 to 5.
        follower.Bone = figure.ShownSkeleton.FindBone("arm");
        rt.Tick(0.1f);
        Assert.Equal(5f, follower.transform.Position.X, 3);

        follower.Bone = null;
        rt.Tick(0.1f);
        Assert.Equal(6f, follower.transform.Position.X, 3);
        // The lookup by name stores what it found, so Bone is filled again after the tick and not
        // left null.
        Assert.Equal("forearm", follower.Bone!.Name);
    }

    [Fact]
    public void A_bone_follower_without_its_bone_stays_put()
    {
        using var rt = new Runtime(seed: 1);
        var figure = Figure<SkeletonAnimation>();
        var follower = new GameObject("Pin").AddComponent<BoneFollower>();
        follower.transform.Position = new Vector3(3f, 4f, 0f);
        follower.SkeletonAnimation = figure;
        follower.BoneName = "tail";
        // The fixture rig has no "tail". The tick must neither throw nor write the transform,
        // hence the exact comparison below.
        rt.Tick(0.1f);
        Assert.False(follower.IsValid);
        Assert.Equal(new Vector3(3f, 4f, 0f), follower.transform.Position);
    }

    [Fact]
    public void A_switched_off_figure_and_the_followers_on_it_do_no_frame_work_until_switched_on()
    {
        using var rt = new Runtime(seed: 1);
        // as a pooled unit: the figure's object holds the pins that follow its bones
        var figure = Figure<SkeletonAnimation>();
        var follower = new GameObject("Pin").AddComponent<BoneFollower>();
        // Parented under the figure, so switching off the figure's object stops the follower along
        // with it.
        follower.transform.SetParent(figure.transform);
        follower.SkeletonAnimation = figure;
        follower.BoneName = "forearm";
        rt.Tick(0.1f);
        float trackTime = figure.AnimationState.GetCurrent(0)!.TrackTime;

        figure.gameObject.SetActive(false);
        var parked = new Vector3(7f, 8f, 0f);
        // A place the follower would not choose itself: if it is still there after the ticks no
        // follower work ran, and once it is gone the work has resumed.
        follower.transform.LocalPosition = parked;
        for (int i = 0; i < 5; i++) rt.Tick(0.1f);
        Assert.Equal(trackTime, figure.AnimationState.GetCurrent(0)!.TrackTime);
        Assert.Equal(parked, follower.transform.LocalPosition);

        figure.gameObject.SetActive(true);
        rt.Tick(0.1f);
        // Only the one new tick is added. The 0.5 s spent switched off is not caught up.
        Assert.Equal(trackTime + 0.1f, figure.AnimationState.GetCurrent(0)!.TrackTime, 3);
        Assert.NotEqual(parked, follower.transform.LocalPosition);
    }
}
