using Brimvale.Engine;
using Brimvale.Engine.Animation;

namespace Brimvale.Tests.Animation;

/// <summary>
/// A figure stepped by the runtime poses its skeleton only when a bone is next read or written. These
/// tests step such a figure beside a twin posed at once every frame (update, apply, world update) and
/// require the two to agree to the bit wherever and whenever the bones are looked at.
/// </summary>
public sealed class PutOffPoseTests
{
    private const float Frame = 1f / 60f;

    private sealed class Twin
    {
        public readonly Skeleton Skeleton;
        public readonly AnimationState State;

        public Twin(SkeletonData data)
        {
            Skeleton = new Skeleton(data);
            State = new AnimationState(new AnimationStateData(data));
        }

        public void Step(float dt)
        {
            State.Update(dt);
            State.Apply(Skeleton);
            Skeleton.UpdateWorldTransform();
        }
    }

    // A figure stepped by the runtime and its eager twin, on one rig.
    private static (SkeletonData Data, SkeletonAnimation Figure, Twin Twin) FigureAndTwin()
    {
        var data = AnimationFixture.Data();
        var figure = new GameObject("Figure").AddComponent<SkeletonAnimation>();
        figure.SkeletonData = data;
        return (data, figure, new Twin(data));
    }

    // Both play the walk, with the raise over it at half weight.
    private static void PlayWalkUnderHalfRaise(SkeletonAnimation figure, Twin twin)
    {
        foreach (var state in new[] { figure.AnimationState, twin.State })
        {
            state.SetAnimation(0, "Walk", true);
            state.SetAnimation(1, "Raise", true).Alpha = 0.5f;
        }
    }

    // The fields of a bone's chain, against the eager twin, bit for bit; a public read would carry out the whole pose.
    private static void AssertSameChain(Skeleton expected, Skeleton actual, string boneName, string when)
    {
        for (var b = actual.FindBone(boneName); b != null; b = b.Parent)
        {
            var e = expected.FindBone(b.Name)!;
            float[] want = [e.X, e.Y, e.Rotation, e.ScaleX, e.ScaleY, e.A, e.B, e.C, e.D, e.WorldX, e.WorldY];
            var p = b.Pose;
            float[] got = [p.X, p.Y, p.Rotation, p.ScaleX, p.ScaleY, p.A, p.B, p.C, p.D, p.WorldX, p.WorldY];
            for (int k = 0; k < want.Length; k++)
                Assert.True(BitConverter.SingleToInt32Bits(want[k]) == BitConverter.SingleToInt32Bits(got[k]),
                    $"{when}: bone \"{b.Name}\" value {k} is {got[k]}, the eager twin has {want[k]}");
        }
    }

    private static void AssertSamePose(Skeleton expected, Skeleton actual, string when)
    {
        for (int i = 0; i < expected.Bones.Count; i++)
        {
            Bone e = expected.Bones[i], a = actual.Bones[i];
            float[] want = [e.X, e.Y, e.Rotation, e.ScaleX, e.ScaleY, e.A, e.B, e.C, e.D, e.WorldX, e.WorldY];
            float[] got = [a.X, a.Y, a.Rotation, a.ScaleX, a.ScaleY, a.A, a.B, a.C, a.D, a.WorldX, a.WorldY];
            for (int k = 0; k < want.Length; k++)
                Assert.True(BitConverter.SingleToInt32Bits(want[k]) == BitConverter.SingleToInt32Bits(got[k]),
                    $"{when}: bone \"{e.Name}\" value {k} is {got[k]}, the eager twin has {want[k]}");
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(7)]
    public void Bones_read_every_nth_frame_match_a_figure_posed_every_frame(int readEvery)
    {
        using var rt = new Runtime(seed: 1);
        var (_, figure, twin) = FigureAndTwin();
        PlayWalkUnderHalfRaise(figure, twin);

        // what a callback sees of the arm when an event fires, before this frame's pose is made
        var seenByFigure = new List<float>();
        var seenByTwin = new List<float>();
        figure.AnimationState.Event += _ => seenByFigure.Add(figure.Skeleton.FindBone("forearm")!.WorldY);
        twin.State.Event += _ => seenByTwin.Add(twin.Skeleton.FindBone("forearm")!.WorldY);

        for (int i = 1; i <= 150; i++)
        {
            if (i == 40)
                foreach (var state in new[] { figure.AnimationState, twin.State })
                    state.SetAnimation(0, "Swing", false); // a crossfade from the walk
            if (i == 70)
                foreach (var state in new[] { figure.AnimationState, twin.State })
                    state.AddAnimation(0, "Walk", true, 0f);
            rt.Tick(Frame);
            twin.Step(Frame);

            if (i % 25 == 0)
            {
                // writes after the step change what is read, not the pose that was asked for
                figure.Skeleton.FindBone("leg")!.Rotation = twin.Skeleton.FindBone("leg")!.Rotation = -60f - i;
                figure.Skeleton.FlipX = twin.Skeleton.FlipX = !twin.Skeleton.FlipX;
                figure.Skeleton.X = twin.Skeleton.X = i * 0.01f;
            }
            if (i % readEvery == 0) AssertSamePose(twin.Skeleton, figure.Skeleton, $"frame {i}");
        }
        Assert.NotEmpty(seenByTwin);
        Assert.Equal(seenByTwin, seenByFigure);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void A_clip_and_a_bone_turn_laid_over_each_frame_s_pose_stay_put_off_and_match_a_figure_posed_at_once(int readEvery)
    {
        using var rt = new Runtime(seed: 1);
        var (data, figure, twin) = FigureAndTwin();
        foreach (var state in new[] { figure.AnimationState, twin.State }) state.SetAnimation(0, "Walk", true);
        var raise = data.FindAnimation("Raise")!;

        for (int i = 1; i <= 40; i++)
        {
            rt.Tick(Frame);
            twin.Step(Frame);
            // as an aiming figure does after its step: a held clip over the pose, then a bone turned by hand
            foreach (var s in new[] { figure.Skeleton, twin.Skeleton })
            {
                raise.Apply(s, 0.02f * i, false, 0.5f);
                s.FindBone("arm")!.Rotation = 10f + i;
                s.UpdateWorldTransform();
            }
            if (readEvery > 1) Assert.True(figure.Skeleton.PosePending, $"frame {i}: posed before anything was read");
            if (i % readEvery == 0) AssertSamePose(twin.Skeleton, figure.Skeleton, $"frame {i}");
        }
    }

    [Theory]
    [InlineData("forearm", "leg")]
    [InlineData("arm", "forearm")]
    [InlineData("leg", "forearm")]
    public void A_bone_posed_with_its_ancestors_alone_matches_a_figure_posed_at_once_and_leaves_the_rest_put_off(string first, string second)
    {
        using var rt = new Runtime(seed: 1);
        var (data, figure, twin) = FigureAndTwin();
        PlayWalkUnderHalfRaise(figure, twin);
        var raise = data.FindAnimation("Raise")!;

        // only the fields: a public read would carry out the whole pose
        void AssertChainMatches(string boneName, string when)
        {
            AssertSameChain(twin.Skeleton, figure.Skeleton, boneName, when);
        }

        for (int i = 1; i <= 60; i++)
        {
            if (i == 20)
                foreach (var state in new[] { figure.AnimationState, twin.State })
                    state.SetAnimation(0, "Swing", false); // a crossfade from the walk
            rt.Tick(Frame);
            twin.Step(Frame);
            // steps laid over the put-off pose: a clip, bones turned by hand, a world update, and a turn after it
            // that the world transform must not show yet
            foreach (var sk in new[] { figure.Skeleton, twin.Skeleton })
            {
                if (i % 3 == 0) raise.Apply(sk, 0.02f * i, false, 0.5f);
                if (i % 2 == 0) sk.FindBone("arm")!.Rotation = 10f + i;
                if (i % 4 != 1) sk.UpdateWorldTransform();
                if (i % 5 == 0) sk.FindBone("forearm")!.Rotation = -i;
                if (i == 30) sk.FlipX = true;
            }

            figure.Skeleton.EnsurePosedUpTo(figure.Skeleton.FindBone(first)!);
            AssertChainMatches(first, $"frame {i}, {first} alone");
            Assert.True(figure.Skeleton.PosePending, $"frame {i}: the whole pose was made for one bone");
            if (i % 2 == 0)
            {
                // a turn after the first read, then a second chain in the same frame (sharing ancestors with the
                // first), then the first again: both must show the turn
                foreach (var sk in new[] { figure.Skeleton, twin.Skeleton })
                {
                    sk.FindBone(first)!.Rotation = 3f * i;
                    sk.UpdateWorldTransform();
                }
                // read as an archer reads its bow hand, which poses the chain alone
                Assert.Equal(twin.Skeleton.FindBone(second)!.WorldPosition, figure.Skeleton.FindBone(second)!.ChainWorldPosition);
                Assert.True(figure.Skeleton.PosePending, $"frame {i}: the whole pose was made for {second}'s position");
                figure.Skeleton.EnsurePosedUpTo(figure.Skeleton.FindBone(second)!);
                AssertChainMatches(second, $"frame {i}, {second} after {first}");
                figure.Skeleton.EnsurePosedUpTo(figure.Skeleton.FindBone(first)!);
                AssertChainMatches(first, $"frame {i}, {first} again after {second}");
            }
            if (i % 7 == 0) AssertSamePose(twin.Skeleton, figure.Skeleton, $"frame {i}, whole pose after {first}");
        }
    }

    [Theory]
    [InlineData("nothing")]
    [InlineData("turn a bone")]
    [InlineData("write a bone after a read")]
    [InlineData("move the figure")]
    [InlineData("mirror the figure")]
    [InlineData("lay a clip over")]
    [InlineData("update the world transform")]
    [InlineData("move the figure and update the world transform")]
    [InlineData("apply the tracks and update the world transform")]
    public void A_pose_held_still_and_asked_for_again_matches_a_figure_posed_at_once_whatever_is_done_between_frames(string between)
    {
        using var rt = new Runtime(seed: 1);
        var (data, figure, twin) = FigureAndTwin();
        foreach (var state in new[] { figure.AnimationState, twin.State })
        {
            // both clips hold their last keys past their ends: after a second the same pose is asked for each frame
            state.SetAnimation(0, "Swing", false);
            state.SetAnimation(1, "Raise", false).Alpha = 0.5f;
        }
        var walk = data.FindAnimation("Walk")!;

        // only the fields: a public read would carry out the whole pose
        void AssertChainMatches(string boneName, string when)
        {
            figure.Skeleton.EnsurePosedUpTo(figure.Skeleton.FindBone(boneName)!);
            AssertSameChain(twin.Skeleton, figure.Skeleton, boneName, when);
        }

        for (int i = 1; i <= 120; i++)
        {
            rt.Tick(Frame);
            twin.Step(Frame);
            if (i % 10 == 0)
            {
                foreach (var sk in new[] { figure.Skeleton, twin.Skeleton })
                {
                    switch (between)
                    {
                        case "turn a bone": sk.FindBone("forearm")!.Rotation = 5f + i; break;
                        case "write a bone after a read": sk.FindBone("leg")!.X = 0.1f * i; break;
                        case "move the figure": sk.X = 0.01f * i; break;
                        case "mirror the figure": sk.FlipX = !sk.FlipX; break;
                        case "lay a clip over": walk.Apply(sk, 0.3f, false, 0.5f); break;
                        case "update the world transform": sk.UpdateWorldTransform(); break;
                        case "move the figure and update the world transform":
                            sk.Y = -0.02f * i;
                            sk.UpdateWorldTransform();
                            break;
                        case "apply the tracks and update the world transform":
                            (sk == figure.Skeleton ? figure.AnimationState : twin.State).Apply(sk);
                            sk.UpdateWorldTransform();
                            break;
                    }
                }
                if (between != "write a bone after a read")
                    Assert.True(figure.Skeleton.PosePending, $"frame {i}: \"{between}\" made the whole pose");
            }
            AssertChainMatches("forearm", $"frame {i}, after \"{between}\"");
            if (i % 3 == 0) AssertChainMatches("leg", $"frame {i}, after \"{between}\"");
        }
        AssertSamePose(twin.Skeleton, figure.Skeleton, "the end");
    }

    [Theory]
    [InlineData("read at once", false)]
    [InlineData("read at once", true)]
    [InlineData("update the world transform", false)]
    [InlineData("mirror and update the world transform", true)]
    [InlineData("turn a bone, update the world transform and apply again", false)]
    [InlineData("turn a bone, update the world transform and apply again", true)]
    public void The_tracks_applied_over_a_put_off_pose_stay_put_off_and_match_a_figure_posed_at_once(string after, bool oneChain)
    {
        using var rt = new Runtime(seed: 1);
        var (_, figure, twin) = FigureAndTwin();
        PlayWalkUnderHalfRaise(figure, twin);

        for (int i = 1; i <= 30; i++)
        {
            if (i == 5)
                foreach (var state in new[] { figure.AnimationState, twin.State })
                    state.SetAnimation(0, "Swing", false); // a crossfade from the walk, applied over the pose while it lasts
            rt.Tick(Frame);
            twin.Step(Frame);
            // as a guard does when it raises its guard: the tracks applied again at once, a new track among them
            if (i == 10)
                foreach (var state in new[] { figure.AnimationState, twin.State })
                    state.SetAnimation(2, "Walk", false).TrackTime = 0.3f;
            foreach (var (sk, state) in new[] { (figure.Skeleton, figure.AnimationState), (twin.Skeleton, twin.State) })
            {
                Assert.True(state.Apply(sk));
                switch (after)
                {
                    case "update the world transform": sk.UpdateWorldTransform(); break;
                    case "mirror and update the world transform":
                        sk.FlipX = i % 4 < 2;
                        sk.UpdateWorldTransform();
                        break;
                    case "turn a bone, update the world transform and apply again":
                        sk.FindBone("forearm")!.Rotation = 2f * i;
                        sk.UpdateWorldTransform();
                        state.Apply(sk);
                        break;
                }
            }
            Assert.True(figure.Skeleton.PosePending, $"frame {i}: applying the tracks made the pose");
            if (oneChain)
            {
                // only the fields: a public read would carry out the whole pose
                figure.Skeleton.EnsurePosedUpTo(figure.Skeleton.FindBone("forearm")!);
                AssertSameChain(twin.Skeleton, figure.Skeleton, "forearm", $"frame {i}");
            }
            else AssertSamePose(twin.Skeleton, figure.Skeleton, $"frame {i}");
        }
    }

    // The pose steps of a skeleton live in two places (the first few in the skeleton, the rest in an array): a pose of
    // any number of clips, made whole or one chain at a time, must be the clips applied in track order by hand.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    public void A_pose_of_many_tracks_is_their_clips_applied_in_order_whole_or_one_chain_at_a_time(int tracks)
    {
        using var rt = new Runtime(seed: 1);
        var (data, figure, _) = FigureAndTwin();
        string[] clips = ["Walk", "Raise", "Swing"];
        for (int t = 0; t < tracks; t++)
        {
            var e = figure.AnimationState.SetAnimation(t, clips[t % clips.Length], true);
            e.Alpha = 1f - 0.15f * t;
            e.TimeScale = 1f + 0.25f * t;
        }
        var byHand = new Skeleton(data);

        for (int i = 1; i <= 40; i++)
        {
            rt.Tick(Frame);
            byHand.SetToSetupPose();
            for (int t = 0; t < tracks; t++)
            {
                var e = figure.AnimationState.GetCurrent(t)!;
                e.Animation.Apply(byHand, e.TrackTime, e.Loop, e.Alpha);
            }
            byHand.UpdateWorldTransform();
            if (i % 2 == 0)
            {
                figure.Skeleton.EnsurePosedUpTo(figure.Skeleton.FindBone(i % 4 == 0 ? "forearm" : "leg")!);
                AssertSameChain(byHand, figure.Skeleton, i % 4 == 0 ? "forearm" : "leg", $"frame {i}");
            }
            else AssertSamePose(byHand, figure.Skeleton, $"frame {i}");
        }
    }

    [Fact]
    public void A_figure_nobody_looks_at_is_not_posed_until_a_bone_is_read()
    {
        using var rt = new Runtime(seed: 1);
        var figure = new GameObject("Figure").AddComponent<SkeletonAnimation>();
        figure.SkeletonData = AnimationFixture.Data();
        figure.AnimationState.SetAnimation(0, "Walk", true);
        for (int i = 0; i < 15; i++) rt.Tick(Frame);

        Assert.True(figure.Skeleton.PosePending);
        Assert.Equal(20f, figure.Skeleton.FindBone("arm")!.Rotation, 3); // a quarter of the walk: 80° × 0.25
        Assert.False(figure.Skeleton.PosePending);
    }

    [Fact]
    public void A_clip_of_another_rig_still_fails_in_the_step_that_would_apply_it()
    {
        using var rt = new Runtime(seed: 1);
        var figure = new GameObject("Figure").AddComponent<SkeletonAnimation>();
        figure.SkeletonData = AnimationFixture.Data();
        var stranger = AnimationFixture.Data().FindAnimation("Walk")!; // same shape, another rig object
        figure.AnimationState.SetAnimation(0, stranger, true);

        var ex = Assert.Throws<ArgumentException>(() => rt.Tick(Frame));
        Assert.Contains("\"Walk\"", ex.Message);
    }
}
