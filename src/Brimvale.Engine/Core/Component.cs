using System.Collections;
using System.Runtime.CompilerServices;

namespace Brimvale.Engine;

/// <summary>
/// A behaviour on a <see cref="GameObject"/>. The runtime calls the step methods a subclass overrides,
/// in creation order between components of one kind:
/// <see cref="OnCreated"/> once, when the object is first live and active;
/// <see cref="OnSwitchedOn"/> / <see cref="OnSwitchedOff"/> each time it becomes active-and-enabled or stops being so;
/// <see cref="OnFirstStep"/> once, before its first physics or frame step;
/// <see cref="StepPhysics"/> each fixed step; <see cref="StepFrame"/> each frame; <see cref="StepLate"/> after all frame steps;
/// <see cref="OnDisposed"/> when destroyed (only if <see cref="OnCreated"/> ran).
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private bool _switchedOn, _started, _destroyed, _resting;
    internal bool Created;
    internal bool FirstStepQueued;
    /// <summary>The type handles touches (overrides <see cref="OnTouched"/>); set when the runtime registers it.</summary>
    internal bool HearsTouches;
    // Places in the runtime's step lists (-1: not in that list). The lists keep, beside each entry, whether it
    // is stepped (see StepsLive), so a walk passes over the rest without touching them; every change of the
    // four flags below is told to the lists at once.
    internal int PhysicsSlot = -1, FrameSlot = -1, LateSlot = -1;

    internal bool SwitchedOn
    {
        get => _switchedOn;
        set
        {
            _switchedOn = value;
            Owner?.RefreshSteps(this);
        }
    }

    internal bool Started
    {
        get => _started;
        set
        {
            _started = value;
            Owner?.RefreshSteps(this);
        }
    }

    /// <summary>
    /// Set, the step lists leave this component out while it stays on: no switch-off or switch-on callback runs
    /// and nothing else changes. For one with nothing to do for a known while, woken by whatever gives it work.
    /// </summary>
    protected internal bool Resting
    {
        get => _resting;
        set
        {
            if (_resting == value) return;
            _resting = value;
            Owner?.RefreshSteps(this);
        }
    }

    /// <summary>
    /// Rests this component (see <see cref="Resting"/>) until its runtime is shown: for one whose steps change
    /// only what is drawn, asked from a step that found its runtime not shown. Showing the runtime wakes it.
    /// </summary>
    // PERF: a headless battle's pooled hit numbers and popups are otherwise called every frame to do nothing
    protected internal void RestUntilShown()
    {
        RestsUntilShown = true;
        Resting = true;
    }

    /// <summary>Resting until the runtime is shown (see <see cref="RestUntilShown"/>).</summary>
    internal bool RestsUntilShown;

    /// <summary>Whether the step lists call this component: it has had its first step, is active and enabled, and is not resting.</summary>
    internal bool StepsLive => _started && _enabled && !_destroyed && _switchedOn && !_resting;
    internal Runtime? Owner;
    // PERF: pending delayed calls and unfinished routines of this component, so switching off a
    // component that owns none (most do) need not walk the scheduler's lists.
    internal int ScheduledCount;

    // Lower-case names keep game code close to how the text speaks of a component's object.
    public GameObject gameObject { get; private set; } = null!;
    // PERF: the object's transform never changes; kept here, reading it is one load instead of two in a row
    private Transform _transform = null!;
    public Transform transform
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => _transform;
    }

    public bool IsDestroyed
    {
        get => _destroyed;
        internal set
        {
            _destroyed = value;
            // a destroyed component is no longer found on its object
            gameObject?.NoteComponentChange();
            UI.CanvasGroup.NoteIfGroup(this);
            Owner?.RefreshSteps(this);
        }
    }

    /// <summary>Enabled flag of the component itself; switch-on callbacks follow it.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            UI.CanvasGroup.NoteIfGroup(this);
            if (!Created) return;
            Owner?.RefreshSteps(this);
            if (value && gameObject.ActiveInHierarchy) SwitchOn();
            else if (!value) SwitchOff();
        }
    }

    /// <summary>Enabled, alive and on an object active in a live scene.</summary>
    public bool IsActiveAndEnabled => _enabled && !_destroyed && _switchedOn;

    /// <summary>
    /// The clock of the runtime this component was made in (the thread's current runtime's before that): the
    /// one <see cref="Time"/> reads, without finding the current runtime at every read.
    /// </summary>
    // PERF: components that read the time every frame (figures, effects, arrows, sounds) read it here
    protected internal Clock RuntimeClock => Owner?.Clock ?? Runtime.Require().Clock;

    /// <summary>Whether the runtime this component was made in is shown (<see cref="Runtime.IsShown"/>).</summary>
    protected internal bool InShownRuntime => Owner is { IsShown: true };

    public string name => gameObject.Name;
    public string tag => gameObject.Tag;

    protected internal virtual void OnCreated() { }
    protected internal virtual void OnFirstStep() { }
    protected internal virtual void OnSwitchedOn() { }
    protected internal virtual void OnSwitchedOff() { }
    protected internal virtual void StepFrame() { }
    protected internal virtual void StepPhysics() { }
    protected internal virtual void StepLate() { }
    protected internal virtual void OnDisposed() { }

    /// <summary>A trigger collider of this object began touching <paramref name="other"/> during a physics step.</summary>
    protected internal virtual void OnTouched(Collider other) { }

    internal void Attach(GameObject go)
    {
        gameObject = go;
        _transform = go.Transform;
    }

    internal void ObjectActivated()
    {
        if (IsDestroyed) return;
        if (!Created)
        {
            Created = true;
            Owner = Runtime.Require();
            Owner.Register(this);
            OnCreated();
            if (IsDestroyed || !gameObject.ActiveInHierarchy) return;
        }
        if (_enabled) SwitchOn();
    }

    internal void ObjectDeactivated() => SwitchOff();

    private void SwitchOn()
    {
        if (SwitchedOn || IsDestroyed) return;
        SwitchedOn = true;
        if (!Started && !FirstStepQueued)
        {
            FirstStepQueued = true;
            Owner!.QueueFirstStep(this);
        }
        OnSwitchedOn();
    }

    private void SwitchOff()
    {
        if (!SwitchedOn) return;
        SwitchedOn = false;
        // Routines and delayed calls stop with their object, so a pooled object starts its next life clean.
        Owner?.Scheduler.StopAll(this);
        OnSwitchedOff();
    }

    /// <summary>Runs switch-off and disposal, unregisters, and marks the component gone.</summary>
    internal void DestroySelf(bool callbacks = true)
    {
        if (IsDestroyed) return;
        if (callbacks) SwitchOff();
        else SwitchedOn = false;
        Owner?.Scheduler.StopAll(this);
        if (callbacks && Created) OnDisposed();
        IsDestroyed = true;
        Owner?.Unregister(this);
        gameObject.RemoveComponent(this);
    }

    internal void MarkDestroyedWithObject()
    {
        IsDestroyed = true;
        Owner?.Unregister(this);
    }

    // ---- delayed calls by method name ----

    /// <summary>Calls the named parameterless method of this component after <paramref name="delay"/> game seconds.</summary>
    public void Invoke(string methodName, float delay) =>
        Runtime.Require().Scheduler.AddDelayed(this, methodName, delay, -1f);

    /// <summary>Calls the named method after <paramref name="delay"/> and then every <paramref name="rate"/> game seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float rate)
    {
        if (rate <= 0f) throw new ArgumentOutOfRangeException(nameof(rate), "A repeat rate must be positive");
        Runtime.Require().Scheduler.AddDelayed(this, methodName, delay, rate);
    }

    /// <summary>Cancels every pending call of that name on this component.</summary>
    public void CancelInvoke(string methodName) => Owner?.Scheduler.Cancel(this, methodName);

    /// <summary>Cancels every pending delayed call on this component.</summary>
    public void CancelInvoke() => Owner?.Scheduler.Cancel(this, null);

    public bool IsInvoking(string methodName) => Owner?.Scheduler.IsPending(this, methodName) ?? false;
    public bool IsInvoking() => Owner?.Scheduler.IsPending(this, null) ?? false;

    // ---- resumable routines ----

    /// <summary>Starts a routine that advances after each frame's steps; it stops when this object is switched off or destroyed.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        if (!IsActiveAndEnabled)
            throw new InvalidOperationException($"Cannot start a routine on inactive \"{gameObject.Name}\"");
        return Owner!.Scheduler.StartRoutine(this, routine);
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine != null) Owner?.Scheduler.StopRoutine(routine);
    }

    public void StopAllRoutines() => Owner?.Scheduler.StopRoutines(this);

    // ---- lookups forwarded to the object ----
    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInParent<T>(includeInactive);
}
