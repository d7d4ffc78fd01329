using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Brimvale.Engine;

/// <summary>
/// Delayed calls by method name and resumable routines, run after the frame steps. Both are owned by a
/// component and stop with it.
/// </summary>
public sealed class Scheduler
{
    private struct Delayed
    {
        public Component Target;
        public string Name;
        public Action<Component> Call;
        public float Rate; // < 0: once
        public bool Cancelled;
    }

    // PERF: one caller per component type and method name, made on first use: a delayed call then
    // allocates nothing but its place in the list.
    private static readonly ConcurrentDictionary<(Type, string), Action<Component>?> Callers = new();
    private readonly List<Delayed> _delayed = new(64);
    // PERF: the calls' due times, in the same order, apart from the rest of each call (a cancelled call's is
    // infinite): looking for the due calls reads 4 bytes a call, not its whole entry. As long as the list's
    // storage, so it grows only when the list does.
    private float[] _dues = new float[64];
    private readonly List<Routine> _routines = new(64);
    private readonly Clock _clock;
    // Delayed calls marked cancelled and not yet dropped from the list.
    // PERF: dropping them moves every call after the first of them (a few hundred in a battle, where a call or
    // two ends about every other frame), so they are left in place, never run (their due times are infinite)
    // and passed over by every walk, until KeepCancelledUpTo of them, or more than an eighth of the list, lie there
    private int _cancelled;

    /// <summary>A run drops the cancelled calls once this many lie in the list (1: every run does, the plain way).</summary>
    internal int KeepCancelledUpTo { get; set; } = 32;

    /// <summary>Cancelled calls in the list now.</summary>
    internal int CancelledInList => _cancelled;

    /// <summary>Calls the list holds before it grows.</summary>
    internal int DelayedCapacity => _delayed.Capacity;
    // No pending call is due before this time (a time that is no number: one may be due at any time).
    private float _earliest = float.PositiveInfinity;

    internal Scheduler(Clock clock) => _clock = clock;

    /// <summary>Delayed calls still to run; a call cancelled (or a once-call run) counts no more from that moment.</summary>
    public int PendingDelayedCount => _delayed.Count - _cancelled;

    /// <summary>
    /// Makes room for <paramref name="total"/> pending delayed calls, so that up to that many can be pending
    /// without the list growing (objects made ahead of need reserve what they will schedule).
    /// </summary>
    public void EnsureDelayedCapacity(int total)
    {
        // room too for the cancelled calls still in the list
        _delayed.EnsureCapacity(total + KeepCancelledUpTo);
        KeepDuesSized();
    }

    private void KeepDuesSized()
    {
        if (_dues.Length < _delayed.Capacity) Array.Resize(ref _dues, _delayed.Capacity);
    }
    public int RoutineCount => _routines.Count;

    internal void AddDelayed(Component target, string name, float delay, float rate)
    {
        var call = Callers.GetOrAdd((target.GetType(), name), static key => MakeCaller(key.Item1, key.Item2))
                   ?? throw new ArgumentException($"{target.GetType().Name} has no parameterless method \"{name}\" to invoke");
        float due = _clock.FrameTime + MathF.Max(0f, delay);
        _delayed.Add(new Delayed { Target = target, Name = name, Call = call, Rate = rate });
        KeepDuesSized();
        _dues[_delayed.Count - 1] = due;
        _earliest = Earlier(_earliest, due);
        target.ScheduledCount++;
    }

    /// <summary>A call of the named method on any component of <paramref name="type"/>; none when there is no such method.</summary>
    private static Action<Component>? MakeCaller(Type type, string name)
    {
        var method = FindMethod(type, name);
        if (method == null) return null;
        // a method with a result is called for its effect and the result dropped
        if (method.ReturnType != typeof(void)) return c => method.Invoke(c, null);
        var open = typeof(Scheduler).GetMethod(nameof(OpenCaller), BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(method.DeclaringType!);
        return (Action<Component>)open.Invoke(null, [method])!;
    }

    // The method as a delegate taking its object, so one delegate serves every component of the type.
    private static Action<Component> OpenCaller<T>(MethodInfo method) where T : class
    {
        var call = method.CreateDelegate<Action<T>>();
        return c => call((T)(object)c);
    }

    /// <summary>The parameterless method of that name on the type or any base, private ones included.</summary>
    private static MethodInfo? FindMethod(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            var m = t.GetMethod(name, flags, Type.EmptyTypes);
            if (m != null) return m;
        }
        return null;
    }

    internal void Cancel(Component target, string? name)
    {
        // PERF: the target has no more pending calls than it counts (its routines count too), so the walk stops
        // after the last of them instead of reading the rest of a few hundred calls
        int left = target.ScheduledCount;
        var span = CollectionsMarshal.AsSpan(_delayed);
        for (int i = 0; left > 0 && i < span.Length; i++)
        {
            ref var d = ref span[i];
            if (d.Cancelled || d.Target != target) continue;
            left--;
            if (name == null || d.Name == name) CancelAt(ref d, i);
        }
    }

    private void CancelAt(ref Delayed d, int i)
    {
        d.Cancelled = true;
        _dues[i] = float.PositiveInfinity;
        d.Target.ScheduledCount--;
        // a cancelled call may lie in the list for many frames: it lets go of its component and method at once
        // (every walk tests Cancelled before it reads them)
        d.Target = null!;
        d.Call = null!;
        d.Name = null!;
        _cancelled++;
    }

    internal bool IsPending(Component target, string? name)
    {
        // as Cancel, the walk ends after the target's last pending call
        int left = target.ScheduledCount;
        var span = CollectionsMarshal.AsSpan(_delayed);
        for (int i = 0; left > 0 && i < span.Length; i++)
        {
            ref readonly var d = ref span[i];
            if (d.Cancelled || d.Target != target) continue;
            if (name == null || d.Name == name) return true;
            left--;
        }
        return false;
    }

    internal Routine StartRoutine(Component owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        _routines.Add(r);
        owner.ScheduledCount++;
        Advance(r); // the first stretch runs at once, up to its first yield
        return r;
    }

    internal void StopRoutine(Routine r) => r.Finish();

    internal void StopRoutines(Component owner)
    {
        if (owner.ScheduledCount == 0) return;
        foreach (var r in _routines) if (r.Owner == owner) r.Finish();
    }

    internal void StopAll(Component owner)
    {
        if (owner.ScheduledCount == 0) return;
        Cancel(owner, null);
        StopRoutines(owner);
    }

    /// <summary>Runs due delayed calls, then advances routines whose waits are over.</summary>
    internal void Run()
    {
        float now = _clock.FrameTime;
        // PERF: a battle keeps a few hundred calls pending and about every other frame none of them is due
        if (!(_earliest > now)) RunDelayed(now);
        if (_cancelled > 0 && (_cancelled >= KeepCancelledUpTo || _cancelled * 8 > _delayed.Count)) DropCancelled();

        if (_routines.Count == 0) return;
        int m = _routines.Count;
        for (int i = 0; i < m; i++)
        {
            var r = _routines[i];
            if (r.IsDone) continue;
            if (r.Owner.IsDestroyed || !r.Owner.IsActiveAndEnabled) { r.Finish(); continue; }
            if (Ready(r)) Advance(r);
        }
        _routines.RemoveAll(static r => r.IsDone);
    }

    private void RunDelayed(float now)
    {
        int n = _delayed.Count;
        // the earliest time a call pending after this walk is due, worked out on the way
        float earliest = float.PositiveInfinity;
        // PERF: the due times are compared with now eight at a time; a group with none due runs nothing, so
        // its times only join the earliest (kept apart as eight lanes, all numbers, and joined at the end).
        // A group with one due is walked call by call, each time read when it is come to, as calls may
        // cancel others or add some (which moves the times' storage, so it is read through the field).
        var nowV = Vector256.Create(now);
        var least = Vector256.Create(float.PositiveInfinity);
        int i = 0;
        if (Vector256.IsHardwareAccelerated)
        {
            for (; i + Vector256<float>.Count <= n; i += Vector256<float>.Count)
            {
                var dues = Vector256.Create(new ReadOnlySpan<float>(_dues, i, Vector256<float>.Count));
                if (Vector256.GreaterThanAll(dues, nowV)) least = Vector256.Min(least, dues);
                else for (int k = i; k < i + Vector256<float>.Count; k++) RunDelayedAt(k, now, ref earliest);
            }
        }
        for (; i < n; i++) RunDelayedAt(i, now, ref earliest);
        for (int k = 0; k < Vector256<float>.Count; k++) earliest = Earlier(earliest, least[k]);
        // calls added by the calls above wait for a later frame
        for (int k = n; k < _delayed.Count; k++) earliest = Earlier(earliest, _dues[k]);
        _earliest = earliest;
    }

    // The call at i when its time has come, else its time joins the earliest.
    private void RunDelayedAt(int i, float now, ref float earliest)
    {
        // a cancelled call's time is infinite, so it is passed over here and never the earliest
        float due = _dues[i];
        if (due > now)
        {
            earliest = Earlier(earliest, due);
            return;
        }
        // PERF: read and changed where it lies; a call below may add calls and so move the list's storage
        ref var d = ref CollectionsMarshal.AsSpan(_delayed)[i];
        if (d.Cancelled) return;
        var target = d.Target;
        if (target.IsDestroyed) { CancelAt(ref d, i); return; }
        var call = d.Call;
        if (d.Rate < 0f)
        {
            CancelAt(ref d, i);
        }
        else
        {
            due += d.Rate;
            _dues[i] = due;
            earliest = Earlier(earliest, due);
        }
        call(target);
    }

    // The earlier of two due times; a time that is no number is always due, so it wins.
    private static float Earlier(float a, float b) => a < b || float.IsNaN(a) ? a : b;

    // Drops the cancelled calls, keeping the order of the others.
    // PERF: the calls kept between two cancelled ones are moved down as one block, not call by call
    private void DropCancelled()
    {
        var span = CollectionsMarshal.AsSpan(_delayed);
        var dues = _dues.AsSpan(0, span.Length);
        int j = 0;
        while (j < span.Length && !span[j].Cancelled) j++;
        for (int i = j; i < span.Length;)
        {
            while (i < span.Length && span[i].Cancelled) i++;
            int start = i;
            while (i < span.Length && !span[i].Cancelled) i++;
            int kept = i - start;
            if (kept == 0) continue;
            span.Slice(start, kept).CopyTo(span[j..]);
            dues.Slice(start, kept).CopyTo(dues[j..]);
            j += kept;
        }
        _delayed.RemoveRange(j, span.Length - j);
        _cancelled = 0;
    }

    private bool Ready(Routine r)
    {
        switch (r.Waiting)
        {
            case null: return true;
            case WaitForSeconds:
                return _clock.FrameTime >= r.WaitUntilTime;
            case WaitForSecondsRealtime:
                return _clock.UnscaledTime >= r.WaitUntilTime;
            case WaitUntil w:
                return w.Condition();
            case AsyncOperation op:
                return op.IsDone;
            case Routine child:
                return child.IsDone;
            default:
                return true;
        }
    }

    private void Advance(Routine r)
    {
        r.Waiting = null;
        while (r.Top is { } top && !r.IsDone)
        {
            if (!top.MoveNext())
            {
                r.Pop();
                continue;
            }
            var y = top.Current;
            switch (y)
            {
                case IEnumerator nested:
                    r.Push(nested); // a nested routine runs at once, inside this one
                    continue;
                case WaitForSeconds w:
                    r.WaitUntilTime = _clock.FrameTime + w.Seconds;
                    break;
                case WaitForSecondsRealtime w:
                    r.WaitUntilTime = _clock.UnscaledTime + w.Seconds;
                    break;
                case WaitUntil w when w.Condition():
                    continue;
            }
            r.Waiting = y;
            return;
        }
        r.Finish();
    }
}
