using System.Collections;
using Brimvale.Engine;

namespace Brimvale.Tests.Core;

public sealed class SchedulerTests : IDisposable
{
    private readonly Runtime _rt = new(seed: 1);
    public void Dispose() => _rt.Dispose();

    internal class CallerBase : Component
    {
        public int BaseCalls;
        private void FromBase() => BaseCalls++;
        private int WithResult() => ++BaseCalls;
    }

    internal sealed class Caller : CallerBase
    {
        public int Pings, Pongs;
        public readonly List<string> Log = new();
        public void Ping() => Pings++;
        public void Pong() => Pongs++;

        public IEnumerator Waits(object wait, string label)
        {
            Log.Add(label + ":start");
            yield return wait;
            Log.Add(label + ":end");
        }
    }

    internal sealed class Stamper : Component
    {
        public readonly List<string> Calls = new();
        private void Stamp(string what) => Calls.Add($"{what}@{Owner!.Clock.FrameCount + 1}");
        public void Now() => Stamp("now");
        public void Early() => Stamp("early");
        public void Late() => Stamp("late");
        public void Again() => Stamp("again");
        public void Chains()
        {
            Stamp("chains");
            Invoke("Early", 0f);
        }
    }

    private void Run(float seconds, float dt = 0.01f)
    {
        for (float t = 0; t < seconds - 1e-4f; t += dt) _rt.Tick(dt);
    }

    [Fact]
    public void Delayed_calls_by_name_run_once_repeat_and_cancel_by_name()
    {
        var c = new GameObject("c").AddComponent<Caller>();
        c.Invoke("Ping", 0.1f);
        c.Invoke("Ping", 0.2f); // several pending under one name
        c.InvokeRepeating("Pong", 0.05f, 0.1f);
        Run(0.15f);
        Assert.Equal(1, c.Pings);
        Assert.True(c.IsInvoking("Ping"));
        Run(0.1f);
        Assert.Equal(2, c.Pings);
        Assert.Equal(3, c.Pongs); // 0.05, 0.15, 0.25
        c.CancelInvoke("Pong");
        Run(0.3f);
        Assert.Equal(3, c.Pongs);
        Assert.False(c.IsInvoking());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(8)]
    [InlineData(13)]
    [InlineData(30)]
    public void Each_delayed_call_runs_in_the_first_frame_it_is_due_whatever_was_pending_before_it(int farOffBefore)
    {
        // calls pending long after the test ends, ahead of the ones looked at, put those anywhere in the
        // groups of due times compared at once
        var far = new GameObject("far").AddComponent<Stamper>();
        for (int i = 0; i < farOffBefore; i++) far.Invoke("Late", 100f + i);
        // frames of 1/8 s, so every due time below falls exactly on a frame (frame k runs at k/8 s)
        var c = new GameObject("c").AddComponent<Stamper>();
        c.Invoke("Late", 1f);
        c.Invoke("Early", 0.25f); // sooner than everything pending before it
        c.Invoke("Chains", 0.5f); // which asks for a call at once: that one waits for the next frame
        c.Invoke("Now", float.NaN); // a time that is no number is due at once
        c.InvokeRepeating("Again", 0.375f, 0.5f);
        for (int i = 0; i < 8; i++) _rt.Tick(0.125f);
        Assert.Equal(["now@1", "early@2", "again@3", "chains@4", "early@5", "again@7", "late@8"], c.Calls);
        Assert.Empty(far.Calls);
        Assert.Equal(farOffBefore + 1, _rt.Scheduler.PendingDelayedCount); // the far ones and the repeating one
    }

    internal sealed class Teller : Component
    {
        public List<string> Told = null!;
        private void Tell(string what) => Told.Add($"{gameObject.Name}.{what}");
        public void A() => Tell("A");
        public void B() => Tell("B");
        public void C() => Tell("C");
        public IEnumerator Holds()
        {
            yield return new WaitForSeconds(10f);
        }
    }

    // Calls of three components, interleaved, due in two frames: each cancel is "who:name" or "who:*".
    [Theory]
    [InlineData("", false)]
    [InlineData("x:A", false)]
    [InlineData("x:*", false)]
    [InlineData("x:C", false)] // the target's last call is the list's last
    [InlineData("y:B,z:*", false)]
    [InlineData("x:A,x:B", true)] // a routine of its own counts beside its calls
    [InlineData("z:A,y:*,x:C", true)]
    public void Cancelled_calls_are_found_wherever_they_lie_and_the_rest_keep_their_order(string cancels, bool withRoutine)
    {
        var told = new List<string>();
        var by = new Dictionary<string, Teller>();
        foreach (var who in new[] { "x", "y", "z" })
        {
            by[who] = new GameObject(who).AddComponent<Teller>();
            by[who].Told = told;
        }
        if (withRoutine) by["x"].StartRoutine(by["x"].Holds());
        string[] calls = ["x.A", "y.A", "x.B", "z.A", "y.B", "x.A", "z.B", "y.C", "x.C"];
        var pending = new List<(string Call, float Due)>();
        foreach (var due in new[] { 0.05f, 0.15f })
            foreach (var call in calls)
            {
                by[call[..1]].Invoke(call[2..], due);
                pending.Add((call, due));
            }
        foreach (var cancel in cancels.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            string who = cancel[..1], name = cancel[2..];
            if (name == "*") by[who].CancelInvoke();
            else by[who].CancelInvoke(name);
            pending.RemoveAll(p => p.Call[..1] == who && (name == "*" || p.Call[2..] == name));
        }
        void AssertPending()
        {
            foreach (var (who, teller) in by)
                foreach (var name in new[] { "A", "B", "C" })
                    Assert.Equal(pending.Exists(p => p.Call == $"{who}.{name}"), teller.IsInvoking(name));
        }
        AssertPending();

        // the first frame's calls run and are dropped, which moves the second frame's down the list
        Run(0.1f);
        Assert.Equal(pending.Where(p => p.Due < 0.1f).Select(p => p.Call), told);
        pending.RemoveAll(p => p.Due < 0.1f);
        AssertPending();
        told.Clear();
        Run(0.1f);
        Assert.Equal(pending.Select(p => p.Call), told);
        Assert.Equal(0, _rt.Scheduler.PendingDelayedCount);
    }

    [Fact]
    public void Delayed_calls_reach_private_methods_of_a_base_class_and_methods_with_a_result()
    {
        var c = new GameObject("c").AddComponent<Caller>();
        c.Invoke("FromBase", 0.01f);
        c.Invoke("WithResult", 0.01f);
        Run(0.05f);
        Assert.Equal(2, c.BaseCalls);
    }

    [Fact]
    public void Invoking_a_missing_method_fails_at_once_naming_it()
    {
        var c = new GameObject("c").AddComponent<Caller>();
        var e = Assert.Throws<ArgumentException>(() => c.Invoke("Nope", 1f));
        Assert.Contains("Nope", e.Message);
    }

    [Fact]
    public void Time_scale_zero_holds_scaled_waits_and_calls_but_not_real_time_waits()
    {
        var c = new GameObject("c").AddComponent<Caller>();
        c.Invoke("Ping", 0.05f);
        c.StartRoutine(c.Waits(new WaitForSeconds(0.05f), "game"));
        c.StartRoutine(c.Waits(new WaitForSecondsRealtime(0.05f), "real"));
        _rt.Clock.TimeScale = 0f;
        Run(0.5f);
        Assert.Equal(0, c.Pings);
        Assert.Equal(["game:start", "real:start", "real:end"], c.Log);
        _rt.Clock.TimeScale = 1f;
        Run(0.1f);
        Assert.Equal(1, c.Pings);
        Assert.Contains("game:end", c.Log);
    }

    [Theory]
    [InlineData("switch-off")]
    [InlineData("destroy")]
    public void Routines_and_delayed_calls_stop_with_their_object(string how)
    {
        var c = new GameObject("c").AddComponent<Caller>();
        c.Invoke("Ping", 0.05f);
        c.StartRoutine(c.Waits(new WaitForSeconds(0.05f), "r"));
        if (how == "destroy") GameObject.Destroy(c.gameObject);
        else c.gameObject.SetActive(false);
        Run(0.2f);
        if (how != "destroy") c.gameObject.SetActive(true);
        Run(0.2f);
        Assert.Equal(0, c.Pings);
        Assert.Equal(["r:start"], c.Log);
    }

    [Fact]
    public void Wait_until_next_frame_and_async_loads_resume_routines()
    {
        var c = new GameObject("c").AddComponent<Caller>();
        bool flag = false;
        c.StartRoutine(c.Waits(new WaitUntil(() => flag), "until"));
        c.StartRoutine(c.Waits(null!, "frame"));
        _rt.SceneManager.Register("Next", _ => { });
        var op = _rt.SceneManager.LoadSceneAsync("Next");
        op.AllowSceneActivation = false;
        GameObject.DontDestroyOnLoad(c.gameObject);
        c.StartRoutine(c.Waits(op, "load"));
        _rt.Tick(0.01f);
        Assert.Equal(["until:start", "frame:start", "load:start", "frame:end"], c.Log);
        flag = true;
        _rt.Tick(0.01f);
        Assert.Contains("until:end", c.Log);
        Assert.Equal(0.9f, op.Progress);
        Assert.DoesNotContain("load:end", c.Log);
        op.AllowSceneActivation = true;
        _rt.Tick(0.01f);
        _rt.Tick(0.01f);
        Assert.Contains("load:end", c.Log);
        Assert.Equal("Next", _rt.SceneManager.ActiveScene.Name);
    }
}

public sealed class SchedulerCancelledCallsTests
{
    internal sealed class Churner : Component
    {
        public List<string> Log = null!;
        public Churner[] Others = [];
        public System.Random Dice = null!;
        private void Note(string what) => Log.Add($"{gameObject.Name}.{what}@{Owner!.Clock.FrameCount}");
        public void A() => Note("A");
        public void B() => Note("B");
        // calls made from a call: one for later, and a cancel of another's that may lie before or after it
        public void C()
        {
            Note("C");
            Invoke("A", Dice.Next(3) * 0.02f);
            Others[Dice.Next(Others.Length)].CancelInvoke(Dice.Next(2) == 0 ? "A" : "B");
        }
    }

    // One scripted churn of delayed calls over a few hundred frames (adds, repeats, cancels by name and all,
    // switch-offs, calls that add and cancel), with a long tail of far-off calls: what ran, in what frame and
    // order, and each frame's pending count and answers.
    private static List<string> Churn(int keepCancelledUpTo, out int mostCancelledKept)
    {
        using var rt = new Runtime(seed: 3);
        rt.Scheduler.KeepCancelledUpTo = keepCancelledUpTo;
        var log = new List<string>();
        var dice = new System.Random(11);
        var all = Enumerable.Range(0, 6).Select(i => new GameObject($"u{i}").AddComponent<Churner>()).ToArray();
        foreach (var c in all)
        {
            c.Log = log;
            c.Others = all;
            c.Dice = dice;
        }
        // far-off calls of another object keep the list long, so that cancelled ones are left in it
        var far = new GameObject("far").AddComponent<Churner>();
        for (int i = 0; i < 150; i++) far.Invoke("B", 1000f + i);
        string[] names = ["A", "B", "C"];
        mostCancelledKept = 0;
        for (int frame = 0; frame < 400; frame++)
        {
            for (int op = 0; op < 3; op++)
            {
                var c = all[dice.Next(all.Length)];
                switch (dice.Next(16))
                {
                    case < 8:
                        if (c.gameObject.ActiveSelf) c.Invoke(names[dice.Next(3)], dice.Next(8) * 0.02f);
                        break;
                    case < 10:
                        if (c.gameObject.ActiveSelf) c.InvokeRepeating(names[dice.Next(2)], dice.Next(4) * 0.02f, 0.04f + dice.Next(3) * 0.02f);
                        break;
                    case < 13: c.CancelInvoke(names[dice.Next(3)]); break;
                    case 13: c.CancelInvoke(); break;
                    case 14: c.gameObject.SetActive(!c.gameObject.ActiveSelf); break;
                }
            }
            rt.Tick(0.02f);
            mostCancelledKept = Math.Max(mostCancelledKept, rt.Scheduler.CancelledInList);
            log.Add($"pending {rt.Scheduler.PendingDelayedCount}: " +
                    string.Concat(all.SelectMany(u => names.Select(n => u.IsInvoking(n) ? "1" : "0"))));
        }
        return log;
    }

    [Fact]
    public void Cancelled_calls_left_in_the_list_change_nothing_that_runs_or_is_told()
    {
        var plain = Churn(keepCancelledUpTo: 1, out int plainKept);
        var kept = Churn(keepCancelledUpTo: 32, out int mostKept);
        Assert.Equal(0, plainKept);
        Assert.True(mostKept >= 8, $"the churn left at most {mostKept} cancelled calls in the list");
        Assert.True(plain.Count(l => !l.StartsWith("pending")) > 300);
        Assert.Equal(plain, kept);
    }

    [Fact]
    public void Room_made_for_pending_calls_holds_with_cancelled_ones_still_in_the_list()
    {
        using var rt = new Runtime(seed: 1);
        var s = rt.Scheduler;
        // the rounds below stay short of a drop under these two thresholds (32, and an eighth of the list)
        s.KeepCancelledUpTo = 32;
        var c = new GameObject("c").AddComponent<Churner>();
        c.Log = new List<string>();
        const int total = 300;
        s.EnsureDelayedCapacity(total);
        int room = s.DelayedCapacity;
        for (int i = 0; i < total - 10; i++) c.Invoke("A", 100f + i);
        // a few at a time end, short of a drop, and as many new ones take their places
        for (int round = 0; round < 3; round++)
        {
            for (int i = 0; i < 10; i++) c.Invoke("B", 0f);
            rt.Tick(0.02f);
            Assert.True(s.CancelledInList > 0);
        }
        Assert.True(s.PendingDelayedCount <= total);
        for (int i = s.PendingDelayedCount; i < total; i++) c.Invoke("A", 200f);
        Assert.Equal(room, s.DelayedCapacity);
    }
}
