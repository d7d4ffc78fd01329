namespace Brimvale.Engine.Tweening;

/// <summary>
/// A handle on one running tween. It waits <see cref="Delay"/> seconds, then takes its start value and
/// moves to its end value over <see cref="Duration"/> seconds along its <see cref="Ease"/>, on game time
/// (stands still at time scale 0) or, after <see cref="SetUpdate"/>(true), on real time. At the end the
/// end value is set exactly and the <see cref="OnComplete"/> callback runs once. A tween whose target
/// object has been destroyed stops without completing.
/// </summary>
public abstract class Tween
{
    private Action? _onComplete;
    private bool _started;

    protected Tween(float duration, object? target)
    {
        if (!(duration >= 0f) || float.IsInfinity(duration))
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween's duration must be 0 or more");
        Duration = duration;
        Target = target;
    }

    /// <summary>Seconds from start value to end value.</summary>
    public float Duration { get; }

    /// <summary>Seconds waited before the tween starts.</summary>
    public float Delay { get; private set; }

    public Ease Ease { get; private set; } = Ease.Linear;

    /// <summary>Whether the tween runs on real time, unaffected by the time scale.</summary>
    public bool IsRealTime { get; private set; }

    /// <summary>The object whose value is tweened, when known; its destruction stops the tween.</summary>
    public object? Target { get; }

    /// <summary>Seconds run on the tween's clock since it was made, delay included.</summary>
    public float Elapsed { get; private set; }

    /// <summary>Reached its end value (on its own or by <see cref="Kill"/> with completion).</summary>
    public bool IsComplete { get; private set; }

    /// <summary>Stopped before its end by <see cref="Kill"/>, by its target's destruction or by a failing setter.</summary>
    public bool IsKilled { get; private set; }

    /// <summary>Still waiting or moving.</summary>
    public bool IsActive => !IsComplete && !IsKilled;

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>Waits <paramref name="seconds"/> (on the tween's own clock) before starting.</summary>
    public Tween SetDelay(float seconds)
    {
        if (!(seconds >= 0f) || float.IsInfinity(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A delay must be 0 or more");
        Delay = seconds;
        return this;
    }

    /// <summary>True: run on real time, so the tween goes on while the game is paused. False (the default): game time.</summary>
    public Tween SetUpdate(bool realTime)
    {
        IsRealTime = realTime;
        return this;
    }

    /// <summary>Sets the callback run once when the tween reaches its end; replaces an earlier one.</summary>
    public Tween OnComplete(Action? callback)
    {
        _onComplete = callback;
        return this;
    }

    /// <summary>
    /// Stops the tween where it is; with <paramref name="complete"/> it first jumps to the end value and
    /// runs the completion callback. Nothing when it already ended.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (!complete || !TargetAlive())
        {
            IsKilled = true;
            return;
        }
        if (!_started)
        {
            _started = true;
            Begin();
        }
        Finish();
    }

    /// <summary>Takes the start value, once, when the delay is over.</summary>
    protected abstract void Begin();

    /// <summary>Sets the value for eased progress <paramref name="eased"/> (0 start, 1 end; may overshoot).</summary>
    protected abstract void Apply(float eased);

    /// <summary>Advances by <paramref name="dt"/> seconds of the tween's clock; true once it has ended.</summary>
    internal bool Advance(float dt)
    {
        // PERF: called for every running tween each frame; no closures or boxing here.
        if (!IsActive) return true;
        if (!TargetAlive())
        {
            IsKilled = true;
            return true;
        }
        Elapsed += dt;
        if (Elapsed < Delay) return false;
        float t = Duration > 0f ? Math.Min(1f, (Elapsed - Delay) / Duration) : 1f;
        try
        {
            if (!_started)
            {
                _started = true;
                Begin();
            }
            if (t < 1f)
            {
                Apply(Easing.Evaluate(Ease, t));
                return false;
            }
        }
        catch
        {
            // A setter that fails once would fail every frame: stop the tween and report the first failure.
            IsKilled = true;
            throw;
        }
        Finish();
        return true;
    }

    private void Finish()
    {
        try
        {
            Apply(1f);
        }
        catch
        {
            IsKilled = true;
            throw;
        }
        // Marked complete before the callback so a callback that throws or starts new tweens cannot run it twice.
        IsComplete = true;
        _onComplete?.Invoke();
    }

    private bool TargetAlive() => Target switch
    {
        Component c => !c.IsDestroyed,
        GameObject g => !g.IsDestroyed,
        Transform t => !t.GameObject.IsDestroyed,
        _ => true,
    };
}
