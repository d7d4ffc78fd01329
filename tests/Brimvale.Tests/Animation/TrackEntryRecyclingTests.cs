/*
 * Checks that an AnimationState which reuses its TrackEntry objects behaves just like one that
 * makes new ones. The broad test generates random scripts of calls, and Play runs each with
 * recycling off, on, and on with reserved entries, then compares the logs. InPlayTwice looks after
 * each call for an entry that sits in two places at once. The narrower tests cover allocation, and
 * the values an entry could carry over from its earlier clip: serial, loop count and event search.
 * They get a reused entry by clearing a track and setting a new clip on it.
 */
using System.Text;
using Brimvale.Engine.Animation;
using CsCheck;

namespace Brimvale.Tests.Animation;

public class TrackEntryRecyclingTests
{
    /// <summary>
    /// Scripts pick clips by index, so the generator's clip range of 0 to 2 has to match this
    /// array's length.
    /// </summary>
    private static readonly string[] Clips = ["Walk", "Swing", "Raise"];

    // One call on the state: kind, track, clip, loop, a time.
    private static readonly Gen<(int Kind, int Track, int Clip, bool Loop, float Time)[]> Scripts =
        Gen.Select(Gen.Int[0, 5], Gen.Int[0, 2], Gen.Int[0, 2], Gen.Bool, Gen.Float[0f, 0.6f]).Array[1, 40];

    [Fact]
    public void Recycled_entries_play_every_script_as_fresh_ones_and_are_never_handed_out_twice_at_once()
    {
        Scripts.Sample(script =>
        {
            // The run without recycling is the reference. Comparing whole logs catches a stale
            // value in an entry as soon as it changes a notice, their order or the arm's angle.
            string fresh = Play(script, recycle: false, out _);
            string recycled = Play(script, recycle: true, out bool twice);
            Assert.False(twice, "an entry was in play twice at once");
            Assert.Equal(fresh, recycled);
            string reserved = Play(script, recycle: true, out twice, reserve: 16);
            Assert.False(twice, "an entry reserved ahead was in play twice at once");
            Assert.Equal(fresh, reserved);
        }, iter: 300);
    }

    [Fact]
    public void Entries_reserved_ahead_serve_a_figures_first_moves_without_making_any_and_only_with_recycling_on()
    {
        static long FirstMoves(AnimationState s)
        {
            // Counts bytes for this thread, so work on other threads does not disturb the result.
            long before = GC.GetAllocatedBytesForCurrentThread();
            s.SetAnimation(0, "Walk", true);
            s.SetAnimation(1, "Swing", false);
            s.SetAnimation(0, "Raise", false);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        var (_, warm) = AnimationFixture.Make();
        // Without this run, one-time allocations made when the code first executes could be
        // charged to the reserved state, which must show exactly 0 bytes.
        FirstMoves(warm); // the code's first run

        var (_, reserved) = AnimationFixture.Make();
        // Recycling is switched on before reserving, since reserving without it keeps nothing.
        // Three entries cover the three SetAnimation calls.
        reserved.RecycleEntries = true;
        reserved.ReserveEntries(3);
        Assert.Equal(0, FirstMoves(reserved));

        var (_, plain) = AnimationFixture.Make();
        plain.ReserveEntries(3); // no recycling: nothing kept, entries made as they are needed
        Assert.True(FirstMoves(plain) > 0);
    }

    [Fact]
    public void An_entry_handed_out_again_has_a_new_serial()
    {
        var (_, state) = AnimationFixture.Make();
        state.RecycleEntries = true;
        var swing = state.SetAnimation(0, "Swing", false);
        // Copies the number now, because swing and walk turn out to be one object. The serial is
        // what tells a holder of an old reference that the entry has begun a new life.
        int serial = swing.Serial;
        state.ClearTrack(0);
        var walk = state.SetAnimation(0, "Walk", true);
        Assert.Same(swing, walk);
        Assert.NotEqual(serial, walk.Serial);
        Assert.Equal("Walk", walk.AnimationName);
        Assert.True(walk.IsActive);
    }

    [Fact]
    public void An_entry_handed_out_again_for_a_shorter_loop_counts_its_loops_by_the_new_clip()
    {
        var (_, state) = AnimationFixture.Make();
        state.RecycleEntries = true;
        var walk = state.SetAnimation(0, "Walk", true); // 1 s long
        state.Update(0.75f);
        state.ClearTrack(0);
        var swing = state.SetAnimation(0, "Swing", true); // 0.5 s long, its hit at 0.3 s, in the same entry
        Assert.Same(walk, swing);
        swing.TrackTime = 0.75f; // a quarter into its second loop: where the walk's advance had left off
        var told = new List<string>();
        state.Complete += e => told.Add("complete");
        state.Event += e => told.Add(e.Name);

        // Goes from 0.75 s to 0.85 s, or 0.25 s to 0.35 s within the second loop, so it passes the
        // hit at 0.3 s but no loop end. An entry still counting the walk's loops, none finished at
        // 0.75 s, would also report a completion.
        state.Update(0.1f);

        Assert.Equal(["Hit"], told);
    }

    [Fact]
    public void An_entry_handed_out_again_looks_for_the_events_of_its_new_clip_where_the_old_one_had_none()
    {
        var (_, state) = AnimationFixture.Make();
        state.RecycleEntries = true;
        var walk = state.SetAnimation(0, "Walk", true); // its steps at 0.25 s and 0.75 s
        state.Update(0.5f);
        state.ClearTrack(0);
        var swing = state.SetAnimation(0, "Swing", true); // its hit at 0.3 s, between the walk's steps
        Assert.Same(walk, swing);
        swing.TrackTime = 0.26f;
        var told = new List<string>();
        state.Event += e => told.Add(e.Name);

        // The step from 0.26 s to 0.36 s lies wholly between the walk's events at 0.25 s and 0.75
        // s. A remembered "nothing until 0.75 s" would skip the swing's hit.
        state.Update(0.1f);

        Assert.Equal(["Hit"], told);
    }

    // What the script makes the figure do: each notice and the arm's angle after every call.
    private static string Play((int Kind, int Track, int Clip, bool Loop, float Time)[] script, bool recycle, out bool twice, int reserve = 0)
    {
        var (skeleton, state) = AnimationFixture.Make();
        state.RecycleEntries = recycle;
        state.ReserveEntries(reserve);
        var log = new StringBuilder();
        // Notices raised during a call are logged before that call's angle, so the text also fixes
        // which call caused them.
        state.Start += e => log.Append($"S{e.TrackIndex}{e.AnimationName};");
        state.End += e => log.Append($"E{e.TrackIndex}{e.AnimationName};");
        state.Complete += e => log.Append($"C{e.TrackIndex}{e.AnimationName};");
        state.Event += e => log.Append($"V{e.Entry.TrackIndex}{e.Data.Name};");
        twice = false;
        foreach (var (kind, track, clip, loop, time) in script)
        {
            switch (kind)
            {
                case 0: state.SetAnimation(track, Clips[clip], loop); break;
                // Subtracting 0.2 gives delays from -0.2 to 0.4 s, so negative ones are tried as
                // well.
                case 1: state.AddAnimation(track, Clips[clip], loop, time - 0.2f); break;
                case 2: state.SetEmptyAnimation(track, time); break;
                case 3: state.AddEmptyAnimation(track, time, 0f); break;
                case 4: state.ClearTrack(track); break;
                default: state.Update(time); break;
            }
            log.Append($"a{state.ArmRotation(skeleton):F3};");
            // Accumulates over the script, so a double use that a later call clears up is still
            // reported.
            twice |= InPlayTwice(state);
        }
        return log.ToString();
    }

    private static bool InPlayTwice(AnimationState state)
    {
        // Compares by reference, because the question is whether one object is reused, not whether
        // two entries look alike.
        var seen = new HashSet<TrackEntry>(ReferenceEqualityComparer.Instance);
        foreach (var head in state.Tracks)
        {
            // Covers the playing entry, those queued behind it and the chain each is mixing from.
            // An empty track has a null head and is skipped. A chain that loops back on itself
            // also ends here, as its first repeated entry returns true.
            for (var e = head; e != null; e = e.Next)
            {
                if (!seen.Add(e)) return true;
                for (var from = e.MixingFrom; from != null; from = from.MixingFrom)
                    if (!seen.Add(from)) return true;
            }
        }
        return false;
    }
}
