namespace Brimvale.Engine.Tweening;

/// <summary>
/// Advances the running tweens once per frame: game-time tweens by the scaled frame time (so they stand
/// still at time scale 0), real-time tweens by the unscaled one. Tweens made during an update start
/// advancing on the next one.
/// </summary>
public sealed class TweenRunner : IFrameSystem
{
    private readonly List<Tween> _tweens = new(64);
    private readonly List<Tween> _added = new(16);
    private bool _updating;

    /// <summary>The current runtime's runner, made on first use and stepped by the runtime every frame.</summary>
    public static TweenRunner Current
    {
        get
        {
            // PERF: a static lambda, so finding the runner again allocates nothing
            return Runtime.Require().GetService(static rt =>
            {
                var runner = new TweenRunner();
                rt.AddFrameSystem(runner);
                return runner;
            });
        }
    }

    /// <summary>Number of tweens still running or waiting to start.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var t in _tweens) if (t.IsActive) n++;
            foreach (var t in _added) if (t.IsActive) n++;
            return n;
        }
    }

    /// <summary>Starts running <paramref name="tween"/>; adding a running tween again does nothing.</summary>
    public Tween Add(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (!_tweens.Contains(tween) && !_added.Contains(tween))
            (_updating ? _added : _tweens).Add(tween);
        return tween;
    }

    /// <summary>Advances every tween by its own clock's delta; ended tweens are dropped.</summary>
    public void Update(float scaledDelta, float unscaledDelta)
    {
        // PERF: once per frame over every tween; lists are compacted in place, nothing is allocated.
        if (_updating) throw new InvalidOperationException("TweenRunner.Update called from inside a tween");
        _updating = true;
        try
        {
            for (int i = 0; i < _tweens.Count; i++)
            {
                var t = _tweens[i];
                if (t.IsActive) t.Advance(t.IsRealTime ? unscaledDelta : scaledDelta);
            }
        }
        finally
        {
            _tweens.RemoveAll(static t => !t.IsActive);
            _tweens.AddRange(_added);
            _added.Clear();
            _updating = false;
        }
    }

    /// <summary>Stops every tween; with <paramref name="complete"/> each jumps to its end and completes first.</summary>
    public void KillAll(bool complete = false)
    {
        foreach (var t in _tweens.ToArray()) t.Kill(complete);
        foreach (var t in _added.ToArray()) t.Kill(complete);
        if (_updating) return;
        _tweens.RemoveAll(static t => !t.IsActive);
        _added.Clear();
    }
}
