/*
 * Checks how AnimationState queues, crossfades, layers, clears and reports clips, using the small
 * rig from AnimationFixture. A typical test makes a fresh skeleton and state, sets or queues
 * entries on numbered tracks, steps time with Update, and then inspects the entries, the notices
 * received or the arm's angle. Update moves time and tells events, while the pose changes only on
 * Apply, which ArmRotation calls for the test. The expected numbers follow from the rig: Walk
 * turns the arm 80 degrees in 1 s, Swing holds it at 90 for 0.5 s, and Raise lasts 1 s without
 * touching the arm.
 */
using Brimvale.Engine.Animation;

namespace Brimvale.Tests.Animation;

public class AnimationStateTests
{
    // ---- queueing ----

    [Fact]
    public void A_queued_animation_starts_at_the_end_of_a_non_looping_one_with_the_overshoot_carried()
    {
        // Swing lasts 0.5 s, so a delay of 0 resolves to 0.5. The updates add up to 0.6 s, and the
        // 0.1 s beyond the end becomes Walk's track time. Swing is still mixing out then, because
        // this direction has no mix of its own and uses the default 0.2 s.
        var (_, state) = AnimationFixture.Make();
        var swing = state.SetAnimation(0, "Swing", false);
        var walk = state.AddAnimation(0, "Walk", true, 0f);
        Assert.Same(walk, swing.Next);
        Assert.Equal(0.5f, walk.Delay);

        state.Update(0.4f);
        Assert.Same(swing, state.GetCurrent(0));
        state.Update(0.2f);
        Assert.Same(walk, state.GetCurrent(0));
        Assert.Equal(0.1f, walk.TrackTime, 4);
        Assert.Same(swing, walk.MixingFrom);
        Assert.Null(swing.Next);
    }

    /// <summary>
    /// Delay is expressed in the track time of the entry before. Swing is 0.5 s long, so after 1.3
    /// s of looping the loop in progress ends at 1.5; after 1.1 s it also ends at 1.5, and a delay
    /// of -0.2 brings that to 1.3.
    /// </summary>
    [Theory]
    // delay > 0: seconds after the entry before it started; delay <= 0: its end plus the delay.
    [InlineData(false, 0.2f, 0f, 0.2f)]
    [InlineData(false, 0f, 0f, 0.5f)]
    [InlineData(false, -0.1f, 0f, 0.4f)]
    // A looping current entry ends at the end of the loop in progress.
    [InlineData(true, 0f, 1.3f, 1.5f)]
    [InlineData(true, -0.2f, 1.1f, 1.3f)]
    public void A_queued_entry_is_due_by_its_delay(bool loopFirst, float delay, float playedBefore, float expectedDelay)
    {
        var (_, state) = AnimationFixture.Make();
        state.SetAnimation(0, "Swing", loopFirst);
        state.Update(playedBefore);
        var next = state.AddAnimation(0, "Raise", false, delay);
        Assert.Equal(expectedDelay, next.Delay, 4);

        // Stops 0.01 s short of the due time, then steps 0.02 s across it, so a handover that is
        // early or late by more than a hundredth of a second fails.
        state.Update(expectedDelay - playedBefore - 0.01f);
        Assert.Equal("Swing", state.GetCurrent(0)!.AnimationName);
        state.Update(0.02f);
        Assert.Same(next, state.GetCurrent(0));
    }

    /// <summary>
    /// Swing's end lies 4.5 s back when Walk is queued. Carrying that whole overshoot would put
    /// Walk past its own 1 s length at once, so its track time may be no more than the one frame
    /// just played, with a little room for rounding.
    /// </summary>
    [Fact]
    public void A_queued_entry_after_a_long_finished_one_starts_fresh_rather_than_deep_into_itself()
    {
        var (_, state) = AnimationFixture.Make();
        state.SetAnimation(0, "Swing", false);
        state.Update(5f); // held on its last frame long past the end
        var next = state.AddAnimation(0, "Walk", false, 0f);
        state.Update(0.1f);
        Assert.Same(next, state.GetCurrent(0));
        Assert.InRange(next.TrackTime, 0f, 0.1001f);
    }

    /// <summary>
    /// A new entry is linked to the last one in the queue, not to the current one, so its delay is
    /// measured against Raise. Setting an animation deactivates the waiting entries, but the one
    /// that was playing stays active as the source of the crossfade.
    /// </summary>
    [Fact]
    public void Entries_queue_one_after_another_and_setting_an_animation_drops_the_queue()
    {
        var (_, state) = AnimationFixture.Make();
        var first = state.SetAnimation(0, "Swing", false);
        var second = state.AddAnimation(0, "Raise", false, 0f);
        var third = state.AddAnimation(0, "Walk", true, 0f);
        Assert.Same(third, second.Next);
        Assert.Equal(1f, third.Delay); // Raise's own end: its track time when it will hand over

        state.SetAnimation(0, "Walk", true);
        Assert.Null(state.GetCurrent(0)!.Next);
        Assert.False(second.IsActive);
        Assert.False(third.IsActive);
        Assert.True(first.IsActive); // still fading out under the new entry
    }

    /// <summary>
    /// On an empty track the entry becomes current immediately even when it has a delay, but its
    /// time stays at 0 and Start is held back until the delay has run. After 0.6 s with a delay of
    /// 0.5, its track time is 0.1.
    /// </summary>
    [Fact]
    public void Adding_to_an_empty_track_plays_at_once_or_after_the_delay()
    {
        var (_, state) = AnimationFixture.Make();
        var started = new List<string>();
        state.Start += e => started.Add(e.AnimationName);

        state.AddAnimation(0, "Walk", true, 0f);
        Assert.Equal(["Walk"], started);

        var late = state.AddAnimation(1, "Raise", false, 0.5f);
        Assert.Same(late, state.GetCurrent(1));
        state.Update(0.4f);
        Assert.Equal(0f, late.TrackTime);
        Assert.Equal(["Walk"], started);
        state.Update(0.2f);
        Assert.Equal(["Walk", "Raise"], started);
        Assert.Equal(0.1f, late.TrackTime, 4);
    }

    // ---- mixing ----

    [Fact]
    public void A_crossfade_blends_a_shared_bone_straight_from_one_pose_to_the_other()
    {
        // The mix duration is looked up when the entry is set and can be overwritten afterwards.
        // Stretching it to 1 s makes each half-second update exactly half of the fade; when the
        // fade is complete, the link to the outgoing entry is dropped.
        var (skeleton, state) = AnimationFixture.Make();
        state.SetAnimation(0, "Walk", true); // arm 0 at t=0
        var swing = state.SetAnimation(0, "Swing", false); // arm 90
        Assert.Equal(0.5f, swing.MixDuration); // the pair's own mix, not the default 0.2
        swing.MixDuration = 1f;
        swing.TimeScale = 0f; // keep Swing's own time still; Walk keeps moving

        state.Update(0.5f);
        // Walk is at 0.5 s (arm 40), half mixed toward Swing's 90: 65, never sagging toward the rest pose.
        Assert.Equal(65f, state.ArmRotation(skeleton), 3);
        state.Update(0.5f);
        Assert.Equal(90f, state.ArmRotation(skeleton), 3);
        Assert.Null(swing.MixingFrom);
    }

    /// <summary>
    /// The mix table is changed before Swing is set, since that is when the duration is read. With
    /// a mix of 0 the new pose shows on the next Apply without any time passing, and the outgoing
    /// entry is released by the following Update.
    /// </summary>
    [Fact]
    public void Pairs_without_a_mix_of_their_own_use_the_default_and_a_zero_mix_cuts()
    {
        var (skeleton, state) = AnimationFixture.Make();
        state.SetAnimation(0, "Raise", true);
        var walk = state.SetAnimation(0, "Walk", true);
        Assert.Equal(0.2f, walk.MixDuration);

        state.Data.SetMix("Walk", "Swing", 0f);
        var swing = state.SetAnimation(0, "Swing", false);
        Assert.Equal(90f, state.ArmRotation(skeleton), 3);
        state.Update(0.01f);
        Assert.Null(swing.MixingFrom);
    }

    /// <summary>
    /// After 0.25 s of a 1 s mix the outgoing clip keeps three quarters of its weight. The forearm
    /// rests at 0 and Raise holds it at 90, so it reads 67.5.
    /// </summary>
    [Fact]
    public void A_bone_only_the_outgoing_animation_keys_fades_back_to_its_rest_pose()
    {
        var (skeleton, state) = AnimationFixture.Make();
        state.SetAnimation(0, "Raise", false); // forearm +90
        var walk = state.SetAnimation(0, "Walk", true); // does not key the forearm
        walk.MixDuration = 1f;
        state.Update(0.25f);
        state.Apply(skeleton);
        Assert.Equal(90f * 0.75f, skeleton.FindBone("forearm")!.Rotation, 3);
    }

    /// <summary>
    /// Tracks are applied from low to high, and alpha is how far the higher one pulls the pose
    /// below toward its own: from 40 halfway to 90 is 65. The entry has nothing before it on its
    /// track to mix from, so that share counts at once.
    /// </summary>
    [Fact]
    public void A_higher_track_layers_over_a_lower_one_by_its_alpha()
    {
        var (skeleton, state) = AnimationFixture.Make();
        state.SetAnimation(0, "Walk", true);
        state.Update(0.5f); // arm 40
        var over = state.SetAnimation(1, "Swing", true); // arm 90, fresh track: no fade-in
        over.Alpha = 0.5f;
        Assert.Equal(65f, state.ArmRotation(skeleton), 3);
    }

    // ---- the empty animation ----

    [Fact]
    public void Setting_the_empty_animation_fades_the_track_out_and_then_empties_it()
    {
        // The fade runs over the empty entry's 0.4 s mix, and the track below keeps moving
        // meanwhile. At half fade the arm is at 73, midway between Walk's 56 and Swing's 90. Once
        // the fade is over, the outgoing entry ends first and the empty one after it, and Walk
        // alone gives 72 at 0.9 s.
        var (skeleton, state) = AnimationFixture.Make();
        state.SetAnimation(0, "Walk", true);
        state.Update(0.5f); // arm 40 from track 0
        var block = state.SetAnimation(1, "Swing", true);
        var ended = new List<TrackEntry>();
        state.End += ended.Add;

        var empty = state.SetEmptyAnimation(1, 0.4f);
        Assert.True(empty.IsEmptyAnimation);
        Assert.Equal(AnimationClip.EmptyName, empty.AnimationName);
        Assert.Equal(90f, state.ArmRotation(skeleton), 3);

        state.Update(0.2f); // half faded; track 0 moved on to 0.7 s: arm 56
        Assert.Equal(56f + (90f - 56f) * 0.5f, state.ArmRotation(skeleton), 3);
        Assert.Same(empty, state.GetCurrent(1));

        state.Update(0.2f);
        Assert.Null(state.GetCurrent(1));
        Assert.Equal([block, empty], ended);
        Assert.Equal(72f, state.ArmRotation(skeleton), 3);
    }

    /// <summary>
    /// The 0.1 is the fade length and the 0 is the delay, which resolves to Swing's end at 0.5. At
    /// 0.55 s the fade is half done, so both entries are still there; the next 0.1 s finishes it
    /// and empties the track.
    /// </summary>
    [Fact]
    public void A_queued_empty_animation_fades_out_after_the_entry_ends()
    {
        var (_, state) = AnimationFixture.Make();
        var hit = state.SetAnimation(3, "Swing", false);
        var empty = state.AddEmptyAnimation(3, 0.1f, 0f);
        Assert.Equal(0.5f, empty.Delay);

        state.Update(0.55f);
        Assert.Same(empty, state.GetCurrent(3));
        Assert.Same(hit, empty.MixingFrom);
        state.Update(0.1f);
        Assert.Null(state.GetCurrent(3));
        Assert.False(hit.IsActive);
    }

    /// <summary>
    /// The empty entry with a mix of 0 cuts Walk off, so Swing fades in from the rest pose. If Walk
    /// still counted, it would hold the arm at 4 after 0.05 s and the half-mixed result would be 47
    /// rather than 45.
    /// </summary>
    [Fact]
    public void Empty_then_set_in_one_frame_cuts_the_old_entry_and_fades_the_new_one_in()
    {
        var (skeleton, state) = AnimationFixture.Make();
        state.SetAnimation(3, "Walk", true);
        state.SetEmptyAnimation(3, 0f);
        var hit = state.SetAnimation(3, "Swing", false);
        hit.MixDuration = 0.1f;
        state.Update(0.05f);
        // The old entry is gone at once; the new one is half in over the rest pose (0).
        Assert.Equal(45f, state.ArmRotation(skeleton), 3);
    }

    /// <summary>
    /// Plays one script on track 1 and on the given track and compares the logs. The highest
    /// permitted index is among the cases.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(6)]
    [InlineData(AnimationState.MaxTrackIndex)]
    public void A_track_of_any_number_plays_queues_fades_and_clears_as_track_one_does(int track)
    {
        // the first tracks are held apart from the later ones: each must behave as track 1 does on a twin
        Assert.Equal(Script(1), Script(track));

        // The log leaves out the track number, so runs on different tracks can be compared line by
        // line. Walk on track 0 gives the layered track something to blend over.
        static List<string> Script(int track)
        {
            var (skeleton, state) = AnimationFixture.Make();
            var seen = new List<string>();
            state.End += e => seen.Add($"end {e.AnimationName}");
            void Look(string when)
            {
                var e = state.GetCurrent(track);
                Assert.Same(e, state.Tracks[track]);
                // The track list reaches up to the highest track used and keeps that length after
                // clearing, where the slot holds null. Asking for the track one higher gives null,
                // even when that lies beyond the largest permitted index.
                Assert.Equal(track + 1, state.Tracks.Count);
                Assert.Null(state.GetCurrent(track + 1));
                // The R format writes floats so that they read back exactly, which makes even a
                // rounding difference between two tracks show up in the comparison.
                seen.Add($"{when}: {e?.AnimationName} {e?.TrackTime:R} {state.ArmRotation(skeleton):R}");
            }
            state.SetAnimation(0, "Walk", true);
            state.SetAnimation(track, "Swing", false).Alpha = 0.5f;
            state.AddAnimation(track, "Raise", false, 0f);
            // Four frames of 0.2 s reach 0.8 s, past Swing's end at 0.5, so the log covers both
            // the handover to Raise and the fade between them.
            for (int i = 0; i < 4; i++) { state.Update(0.2f); Look($"frame {i}"); }
            state.SetEmptyAnimation(track, 0.3f);
            // The 0.3 s fade ends within the second of these frames, so the last look sees an
            // emptied track.
            for (int i = 0; i < 3; i++) { state.Update(0.2f); Look($"fading {i}"); }
            state.SetAnimation(track, "Walk", true);
            state.ClearTrack(track);
            Look("cleared");
            state.SetAnimation(track, "Swing", true);
            state.ClearTracks();
            Look("all cleared");
            return seen;
        }
    }

    /// <summary>
    /// Clearing reports End for the current entry and then for the one fading out beneath it, hence
    /// b before a. The first clear touches only track 2. With no entries left, Apply returns false
    /// and the arm stays at its rest angle of 0.
    /// </summary>
    [Fact]
    public void Clearing_tracks_empties_them_at_once_and_ends_every_entry_on_them()
    {
        var (skeleton, state) = AnimationFixture.Make();
        var a = state.SetAnimation(0, "Walk", true);
        var b = state.SetAnimation(0, "Swing", false); // a fades out under b
        var c = state.SetAnimation(2, "Raise", false);
        var ended = new List<TrackEntry>();
        state.End += ended.Add;

        state.ClearTrack(2);
        Assert.Null(state.GetCurrent(2));
        Assert.Equal([c], ended);

        state.ClearTracks();
        Assert.Null(state.GetCurrent(0));
        Assert.Equal([c, b, a], ended);
        Assert.False(state.Apply(skeleton));
        Assert.Equal(0f, skeleton.FindBone("arm")!.Rotation);
    }

    // ---- events ----

    [Fact]
    public void Events_from_every_track_reach_subscribers_with_their_entry_text_and_numbers()
    {
        // Events arrive track by track, not by time: Raise's Start at 0 comes last because it is
        // on track 3. Walk's second Step at 0.75 lies beyond the 0.35 s played.
        var (_, state) = AnimationFixture.Make();
        var seen = new List<(int Track, string Name, float Time)>();
        AnimationEvent hit = default;
        state.Event += e =>
        {
            seen.Add((e.Entry.TrackIndex, e.Name, e.Time));
            if (e.Name == "Hit") hit = e;
        };
        state.SetAnimation(0, "Walk", true);
        state.SetAnimation(1, "Swing", false);
        state.SetAnimation(3, "Raise", false);

        state.Update(0.35f);

        Assert.Equal([(0, "Step", 0.25f), (1, "Hit", 0.3f), (3, "Start", 0f)], seen);
        // The rig is a raw string, so it holds a backslash and an n; reading the JSON turns them
        // into the line break expected here.
        Assert.Equal("Swoosh\n", hit.String);
        Assert.Equal(3, hit.Int);
        Assert.Equal(0.5f, hit.Float);
        Assert.Equal("Swing", hit.Entry.AnimationName);
    }

    /// <summary>
    /// Walk has two Step events per loop, so three loops give 6. An eighth of a second is exact in
    /// binary, so the track time lands exactly on 3 and the third loop counts as complete in the
    /// last frame.
    /// </summary>
    [Fact]
    public void A_looping_animation_fires_its_events_once_per_loop_and_completes_each_loop()
    {
        var (_, state) = AnimationFixture.Make();
        int steps = 0, completes = 0;
        state.Event += _ => steps++;
        state.Complete += _ => completes++;
        state.SetAnimation(0, "Walk", true);
        for (int i = 0; i < 24; i++) state.Update(0.125f); // 3 loops in frames of 1/8 s
        Assert.Equal(6, steps);
        Assert.Equal(3, completes);
    }

    /// <summary>
    /// Each update covers a window that includes its start and excludes its end. With frames of
    /// 0.25 s, the Step at 0.25 is therefore told in the second frame, when the track time is
    /// already 0.5. With 0.75 s frames, the second window holds the Steps at 0.75 and 1.25, both
    /// told at 1.5.
    /// </summary>
    [Theory]
    // frame lengths that are exact in binary, so the steps at 0.25 s and 0.75 s of each loop fall on window edges
    [InlineData(0.0625f, 70)]
    [InlineData(0.25f, 13)]
    [InlineData(0.375f, 9)]
    [InlineData(0.5f, 5)]
    [InlineData(0.75f, 6)]
    public void A_looping_animation_fires_each_event_once_the_track_time_has_passed_it(float frame, int frames)
    {
        var (_, state) = AnimationFixture.Make();
        var fired = new List<float>();
        // Records the entry's track time, which has already moved to the end of the frame when the
        // handler runs, so each value names the frame that told the event.
        state.Event += e => fired.Add(e.Entry.TrackTime);
        var walk = state.SetAnimation(0, "Walk", true);
        var expected = new List<float>();
        for (int i = 0; i < frames; i++)
        {
            float before = walk.TrackTime;
            state.Update(frame);
            // the events of loop n sit at n + 0.25 and n + 0.75: each is told in the frame whose window holds it
            for (float t = 0.25f; t < walk.TrackTime; t += 0.5f)
                if (t >= before) expected.Add(walk.TrackTime);
        }
        Assert.Equal(expected, fired);
    }

    /// <summary>
    /// The second update passes both Cast at 0.5 and the clip's end at 1, and the third runs on
    /// beyond the end. That last one must repeat neither the event nor the completion.
    /// </summary>
    [Fact]
    public void A_non_looping_animation_fires_its_last_event_once_and_completes_once()
    {
        var (_, state) = AnimationFixture.Make();
        var names = new List<string>();
        int completes = 0;
        state.Event += e => names.Add(e.Name);
        state.Complete += _ => completes++;
        var e = state.SetAnimation(0, "Raise", false);
        state.Update(0.5f); // Start at 0; Cast sits exactly at the window's open end
        state.Update(0.6f);
        state.Update(1f);
        Assert.Equal(["Start", "Cast"], names);
        Assert.Equal(1, completes);
        Assert.True(e.IsComplete);
    }

    /// <summary>
    /// The 1 s mix keeps Swing in the fade throughout the second update, in which its own time
    /// would pass the Hit at 0.3. Only the current entry of a track reports events, so none is
    /// counted.
    /// </summary>
    [Fact]
    public void An_entry_fading_out_fires_no_more_events()
    {
        var (_, state) = AnimationFixture.Make();
        int hits = 0;
        state.Event += e => hits += e.Name == "Hit" ? 1 : 0;
        state.SetAnimation(0, "Swing", false);
        state.Update(0.1f);
        state.SetAnimation(0, "Walk", true).MixDuration = 1f;
        state.Update(0.5f); // Swing passes its hit time while fading out
        Assert.Equal(0, hits);
    }

    /// <summary>
    /// Notices within a frame come in time order. At 1.2 s in one frame, the handler subscribes on
    /// the first Step, before the completion at 1. With 0.9 and then 0.4, that completion comes
    /// before the Step at 1.25 that subscribes. A further 0.8 reaches 2.1, so the second loop's
    /// completion is heard.
    /// </summary>
    [Theory]
    // the completion is told after the event whose handler subscribes to it, so it is heard
    [InlineData(new[] { 1.2f }, "Step Step complete")]
    // the completion of the second frame is told before that frame's event: it reached nobody, then and later
    [InlineData(new[] { 0.9f, 0.4f }, "Step Step Step")]
    [InlineData(new[] { 0.9f, 0.4f, 0.8f }, "Step Step Step Step complete")]
    public void A_subscriber_added_inside_a_notification_hears_the_notices_told_after_it(float[] frames, string expected)
    {
        var (_, state) = AnimationFixture.Make();
        var told = new List<string>();
        bool subscribed = false;
        state.Event += e =>
        {
            told.Add(e.Name);
            // Subscribes once, at the first event told while the track time is past 1, so the
            // completion is not logged twice.
            if (subscribed || e.Entry.TrackTime <= 1f) return;
            subscribed = true;
            state.Complete += _ => told.Add("complete");
        };
        state.SetAnimation(0, "Walk", true);
        foreach (float frame in frames) state.Update(frame);
        Assert.Equal(expected, string.Join(" ", told));
    }

    /// <summary>
    /// The handler replaces the entry on the very track being updated. Hit at 0.3 is told before
    /// the completion at 0.5, and Start for Walk is told from inside that completion, which gives
    /// the order checked below.
    /// </summary>
    [Fact]
    public void A_subscriber_may_change_animations_from_inside_a_notification()
    {
        var (_, state) = AnimationFixture.Make();
        state.Complete += e =>
        {
            if (e.AnimationName == "Swing") state.SetAnimation(0, "Walk", true);
        };
        var order = new List<string>();
        state.Start += e => order.Add("start " + e.AnimationName);
        state.Event += e => order.Add(e.Name);
        state.SetAnimation(0, "Swing", false);
        state.Update(0.6f);
        Assert.Equal("Walk", state.GetCurrent(0)!.AnimationName);
        Assert.Equal(["start Swing", "Hit", "start Walk"], order);
    }

    // ---- time scale and track time ----

    [Theory]
    [InlineData(1f, 2f, 0.4f, 0.8f)]
    [InlineData(0.5f, 1f, 0.4f, 0.2f)]
    [InlineData(0f, 1f, 0.4f, 0f)]
    [InlineData(1f, 0f, 0.4f, 0f)]
    public void Track_time_advances_by_the_state_and_entry_time_scales(float stateScale, float entryScale, float delta, float expected)
    {
        // The step is the product of the frame time and both scales: 0.4 x 1 x 2 gives 0.8. A zero
        // in either scale holds the entry still.
        var (_, state) = AnimationFixture.Make();
        state.TimeScale = stateScale;
        var e = state.SetAnimation(0, "Walk", true);
        e.TimeScale = entryScale;
        state.Update(delta);
        Assert.Equal(expected, e.TrackTime, 4);
    }

    /// <summary>
    /// A looping entry wraps its track time by the clip length, 2.25 becoming 0.25, while a
    /// non-looping one stops at the end, 1. No Update is needed: the written time shows on the next
    /// Apply, where 0.25 s puts the arm at 20.
    /// </summary>
    [Theory]
    [InlineData(true, 2.25f, 0.25f)]
    [InlineData(false, 2.25f, 1f)]
    [InlineData(false, 0.6f, 0.6f)]
    public void Animation_time_follows_a_written_track_time(bool loop, float trackTime, float expectedAnimationTime)
    {
        var (skeleton, state) = AnimationFixture.Make();
        var e = state.SetAnimation(0, "Walk", loop);
        e.TrackTime = trackTime;
        Assert.Equal(expectedAnimationTime, e.AnimationTime, 4);
        Assert.Equal(1f, e.AnimationEnd);
        Assert.Equal(expectedAnimationTime * 80f, state.ArmRotation(skeleton), 3);
    }

    /// <summary>
    /// Writing the time also moves the start of the next event window. The update then covers 0.5
    /// to 0.8, so the Step at 0.25 is passed over and the one at 0.75 is told.
    /// </summary>
    [Fact]
    public void Writing_the_track_time_skips_the_events_before_it_and_fires_those_after()
    {
        var (_, state) = AnimationFixture.Make();
        var times = new List<float>();
        state.Event += e => times.Add(e.Time);
        var e = state.SetAnimation(0, "Walk", false);
        e.TrackTime = 0.5f;
        state.Update(0.3f);
        Assert.Equal([0.75f], times);
    }

    /// <summary>
    /// An entry's time scale stops its own clock but not its fade. The 1 s update outlasts the 0.5
    /// s mix from Walk to Swing, so the fade finishes while the track time stays at 0, where
    /// Swing's only key already gives 90.
    /// </summary>
    [Fact]
    public void A_held_entry_still_fades_in_on_the_state_clock()
    {
        var (skeleton, state) = AnimationFixture.Make();
        state.SetAnimation(1, "Walk", true);
        var draw = state.SetAnimation(1, "Swing", false);
        draw.TimeScale = 0f;
        state.Update(1f);
        Assert.Null(draw.MixingFrom);
        Assert.Equal(0f, draw.TrackTime);
        Assert.Equal(90f, state.ArmRotation(skeleton), 3);
    }

    /// <summary>
    /// Setting on a negative track throws, whereas reading a track that was not used returns null.
    /// The message has to name both the missing clip and the rig, which the fixture loads as
    /// Fixture.
    /// </summary>
    [Fact]
    public void Unknown_animation_names_and_track_numbers_are_refused_with_a_clear_message()
    {
        var (_, state) = AnimationFixture.Make();
        var ex = Assert.Throws<ArgumentException>(() => state.SetAnimation(0, "Dance", true));
        Assert.Contains("\"Dance\"", ex.Message);
        Assert.Contains("Fixture", ex.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => state.SetAnimation(-1, "Walk", true));
        Assert.Null(state.GetCurrent(7));
    }

    /// <summary>
    /// The handler is attached and both clips loop, so the measured frames include telling events,
    /// wrapping loops and blending two tracks. The first 120 frames are a warm-up outside the
    /// measurement.
    /// </summary>
    [Fact]
    public void Steady_state_update_and_apply_allocate_nothing()
    {
        var (skeleton, state) = AnimationFixture.Make();
        int events = 0;
        state.Event += _ => events++;
        state.SetAnimation(0, "Walk", true);
        state.SetAnimation(1, "Raise", true).Alpha = 0.5f;
        for (int i = 0; i < 120; i++) { state.Update(1 / 60f); state.Apply(skeleton); skeleton.UpdateWorldTransform(); }

        // The fewest bytes of three windows: a steady-state allocation shows in every one of them, while a one-off
        // of the runtime's own (recompiling the hot code as the loop warms) shows in one at most.
        long fewest = long.MaxValue;
        for (int window = 0; window < 3; window++)
        {
            // The counter covers only this thread, so work on other threads does not disturb it.
            // Each window of 200 frames at 1/60 s runs about 3.3 s, long enough for both 1 s clips
            // to loop several times.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 200; i++) { state.Update(1 / 60f); state.Apply(skeleton); skeleton.UpdateWorldTransform(); }
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, fewest);
        // Guards against an empty result: zero bytes would prove little if no event had been told.
        Assert.True(events > 0);
    }
}
