/*
 * Checks the scheduling of routines and delayed calls through small components that log or count
 * what runs. The tests start work on a component, move the runtime on with Tick and compare the
 * log or counters after each frame. Work belongs to its object, so switching the object off must
 * end it for good.
 */
using System.Collections;
using Brimvale.Engine;

namespace Brimvale.Tests.Core;

/// <summary>Routines that run routines inside them, and delayed calls that land on overridden methods.</summary>
public sealed class NestedRoutineTests : IDisposable
{
    private readonly Runtime _rt = new(seed: 1);
    public void Dispose() => _rt.Dispose();

    internal class Walker : Component
    {
        public readonly List<string> Log = new();
        public virtual void Shout() => Log.Add("base shout");

        public IEnumerator Outer()
        {
            Log.Add("outer:start");
            yield return Middle(); // runs at once, inside this one
            Log.Add("outer:after-middle");
            yield return null;
            Log.Add("outer:end");
        }

        private IEnumerator Middle()
        {
            Log.Add("middle:start");
            yield return Inner();
            Log.Add("middle:after-inner");
            yield return null;
            Log.Add("middle:end");
        }

        private IEnumerator Inner()
        {
            Log.Add("inner:start");
            yield return null;
            Log.Add("inner:end");
        }
    }

    internal sealed class LoudWalker : Walker
    {
        public override void Shout() => Log.Add("loud shout");
    }

    internal sealed class Ticker : Component
    {
        public int Pings, Pongs, Steps;
        public void Ping() => Pings++;
        public void Pong() => Pongs++;

        public IEnumerator Quick()
        {
            Steps++;
            yield break;
        }

        /// <summary>
        /// Never finishes by itself, so Steps stops rising only once the routine is stopped from
        /// outside.
        /// </summary>
        public IEnumerator Slow()
        {
            while (true)
            {
                Steps++;
                yield return null;
            }
        }
    }

    [Fact]
    public void A_nested_routine_runs_inside_its_caller_which_resumes_where_it_left_off()
    {
        var w = new GameObject("w").AddComponent<Walker>();
        _rt.Tick(0.01f);
        var r = w.StartRoutine(w.Outer());
        Assert.Equal(["outer:start", "middle:start", "inner:start"], w.Log); // up to the first real wait
        // Only Inner was waiting. When it ends, Middle goes on within the same tick and runs to
        // its own wait.
        _rt.Tick(0.01f);
        Assert.Equal(["outer:start", "middle:start", "inner:start", "inner:end", "middle:after-inner"], w.Log);
        // This tick ends Middle and resumes Outer up to its yield; the next one finishes Outer.
        // Returning from a nested routine costs no extra frame.
        _rt.Tick(0.01f);
        _rt.Tick(0.01f);
        Assert.Equal(
            ["outer:start", "middle:start", "inner:start", "inner:end", "middle:after-inner", "middle:end", "outer:after-middle", "outer:end"],
            w.Log);
        Assert.True(r.IsDone);
    }

    [Fact]
    public void Calls_and_routines_still_stop_with_their_object_after_earlier_ones_ran_out_or_were_stopped()
    {
        var t = new GameObject("t").AddComponent<Ticker>();
        _rt.Tick(0.01f);
        // A delay of 0 still waits for the scheduler; the call runs in the next tick.
        t.Invoke("Ping", 0f);
        // The finished, stopped and already fired work here leaves the object's bookkeeping empty,
        // and the second half checks that work added afterwards is still tracked.
        t.StartRoutine(t.Quick()); // done at once
        var slow = t.StartRoutine(t.Slow());
        _rt.Tick(0.01f);
        t.StopRoutine(slow);
        t.StopRoutine(slow); // a second stop changes nothing
        t.CancelInvoke("Ping"); // nothing of that name is left
        Assert.Equal(1, t.Pings);

        t.InvokeRepeating("Pong", 0.01f, 0.01f);
        t.StartRoutine(t.Slow());
        for (int i = 0; i < 3; i++) _rt.Tick(0.01f);
        Assert.True(t.IsInvoking("Pong"));
        // Taken while both are still running, so any later increase would show that something
        // survived the switch-off.
        int pongs = t.Pongs, steps = t.Steps;
        Assert.True(pongs > 0);

        t.gameObject.SetActive(false);
        // Switching on again must not bring the stopped work back.
        t.gameObject.SetActive(true);
        for (int i = 0; i < 5; i++) _rt.Tick(0.01f);
        Assert.Equal(pongs, t.Pongs);
        Assert.Equal(steps, t.Steps);
        Assert.False(t.IsInvoking());
        // The scheduler must have let go of the work too, not just skipped running it.
        Assert.Equal(0, _rt.Scheduler.RoutineCount);
        Assert.Equal(0, _rt.Scheduler.PendingDelayedCount);
    }

    [Fact]
    public void A_delayed_call_by_name_reaches_the_override_of_the_object_it_was_made_for()
    {
        var plain = new GameObject("plain").AddComponent<Walker>();
        var loud = new GameObject("loud").AddComponent<LoudWalker>();
        // The two types are called in turn under one name, so a method looked up for one and
        // reused for the other would put the wrong shout in a log.
        plain.Invoke("Shout", 0f);
        loud.Invoke("Shout", 0f);
        plain.Invoke("Shout", 0f);
        _rt.Tick(0.01f);
        Assert.Equal(["base shout", "base shout"], plain.Log);
        Assert.Equal(["loud shout"], loud.Log);
    }
}
