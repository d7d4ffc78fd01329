using System.Collections.Generic;
using Brimvale.Engine.Animation;

namespace Brimvale.Engine;

/// <summary>
/// One running world: clocks, scenes, the scheduler, the random generator and the step lists.
/// The engine is single-threaded; each thread may host one current runtime (tests make their own).
/// Each <see cref="Tick"/>: fixed physics steps (each: every StepPhysics, then the fixed systems such as
/// the physics world) → every StepFrame → frame systems, delayed calls and routines → every StepLate →
/// end-of-frame destruction and scene changes.
/// </summary>
public sealed class Runtime : IDisposable
{
    [ThreadStatic] private static Runtime? _current;

    /// <summary>Set when the game asks to be closed; the host ends its loop at the end of the frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the host to close the game after this frame.</summary>
    public void RequestQuit() => QuitRequested = true;

    private readonly StepList _physics = new(StepKind.Physics);
    private readonly StepList _frame = new(StepKind.Frame);
    private readonly StepList _late = new(StepKind.Late);
    private readonly List<Component> _firstSteps = new(64);
    private readonly List<Component> _firstStepsRunning = new(64);
    private readonly List<(GameObject Obj, float Due)> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private readonly List<ResourceRequest> _resourceLoads = new();
    private readonly List<IFixedStepSystem> _fixedSystems = new();
    private readonly List<IFrameSystem> _frameSystems = new();
    private readonly Dictionary<Type, object> _services = new();
    private bool _disposed;
    private RestingFigures? _restingFigures;

    public Runtime(int seed = 0)
    {
        if (_current != null && !_current._disposed)
            throw new InvalidOperationException("A runtime is already current on this thread; dispose it first");
        Clock = new Clock();
        Scheduler = new Scheduler(Clock);
        SceneManager = new SceneManager(this);
        Random = new RandomGenerator(seed);
        _current = this;
    }

    /// <summary>The runtime of this thread, or none.</summary>
    public static Runtime? Current => _current;

    public static Runtime Require() =>
        _current ?? throw new InvalidOperationException("No runtime is current on this thread");

    public Clock Clock { get; }
    public Scheduler Scheduler { get; }
    public SceneManager SceneManager { get; }
    public RandomGenerator Random { get; }

    /// <summary>Input for this runtime; the host feeds it, then calls <see cref="Tick"/>, which clears its edges afterwards.</summary>
    public InputState Input { get; } = new();
    internal Dictionary<(string, Type), object> ResourceCache { get; } = new();

    /// <summary>
    /// Whether a host shows this runtime's scenes (draws them in a window). A headless run leaves it off, and
    /// per-frame work that changes only what is drawn, such as a unit's health bar, is left until it is shown.
    /// Showing it wakes the components resting until then (<see cref="Component.RestUntilShown"/>), each in its place.
    /// </summary>
    public bool IsShown
    {
        get => _shown;
        set
        {
            if (_shown == value) return;
            _shown = value;
            if (!value) return;
            _physics.WakeRestingUntilShown();
            _frame.WakeRestingUntilShown();
            _late.WakeRestingUntilShown();
        }
    }
    private bool _shown;

    /// <summary>Number of components registered for each step kind (for diagnostics and tests).</summary>
    public (int Physics, int Frame, int Late) StepCounts => (_physics.Count, _frame.Count, _late.Count);

    public void AddFixedSystem(IFixedStepSystem s) => _fixedSystems.Add(s);
    public void RemoveFixedSystem(IFixedStepSystem s) => _fixedSystems.Remove(s);
    public void AddFrameSystem(IFrameSystem s) => _frameSystems.Add(s);
    public void RemoveFrameSystem(IFrameSystem s) => _frameSystems.Remove(s);

    /// <summary>Per-runtime singletons of engine systems (physics world, tween runner, audio).</summary>
    /// <remarks>A lambda that captures something is allocated at every call, even when the service exists:
    /// on hot paths use <see cref="GetService{T}(Func{Runtime, T})"/> with a static lambda instead.</remarks>
    public T GetService<T>(Func<T> make) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = make();
        _services[typeof(T)] = made;
        return made;
    }

    /// <summary>
    /// As <see cref="GetService{T}(Func{T})"/>, with the runtime handed to <paramref name="make"/>, so the
    /// factory can be a static lambda and a call that finds the service allocates nothing.
    /// </summary>
    public T GetService<T>(Func<Runtime, T> make) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = make(this);
        _services[typeof(T)] = made;
        return made;
    }

    public T? FindService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    internal void Register(Component c)
    {
        var type = c.GetType();
        c.HearsTouches = ComponentTypes.HearsTouches(type);
        var kinds = ComponentTypes.StepsOf(type);
        if ((kinds & StepKind.Physics) != 0) _physics.Add(c);
        if ((kinds & StepKind.Frame) != 0) _frame.Add(c);
        if ((kinds & StepKind.Late) != 0) _late.Add(c);
    }

    /// <summary>Tells the step lists whether <paramref name="c"/> is stepped now (its flags just changed).</summary>
    internal void RefreshSteps(Component c)
    {
        bool live = c.StepsLive;
        if (c.PhysicsSlot >= 0) _physics.SetLive(c.PhysicsSlot, live);
        if (c.FrameSlot >= 0) _frame.SetLive(c.FrameSlot, live);
        if (c.LateSlot >= 0) _late.SetLive(c.LateSlot, live);
    }

    internal void Unregister(Component c)
    {
        _physics.MarkDirty();
        _frame.MarkDirty();
        _late.MarkDirty();
    }

    internal void QueueFirstStep(Component c) => _firstSteps.Add(c);

    /// <summary>The figures at rest out of the frame walk and the walks' deltas they are owed; made on first use.</summary>
    internal RestingFigures RestingFigures => _restingFigures ??= new RestingFigures(_frame);

    internal void MakeRestingFigures() => _ = RestingFigures;

    /// <summary>As <see cref="RestingFigures"/>, none while no figure has rested.</summary>
    internal RestingFigures? RestingFiguresIfAny => _restingFigures;

    internal void QueueDestroy(GameObject obj, float delay) =>
        _destroyQueue.Add((obj, delay <= 0f ? float.NegativeInfinity : Clock.FrameTime + delay));

    internal void QueueDestroy(Component c) => _componentDestroyQueue.Add(c);

    internal void QueueResourceLoad(ResourceRequest r) => _resourceLoads.Add(r);

    /// <summary>Advances the world by one frame of <paramref name="realDelta"/> real seconds.</summary>
    public void Tick(float realDelta)
    {
        if (_disposed) throw new ObjectDisposedException(nameof(Runtime));
        if (realDelta < 0f || float.IsNaN(realDelta)) realDelta = 0f;
        var c = Clock;
        c.UnscaledDelta = realDelta;
        c.UnscaledTime += realDelta;
        float scaled = MathF.Min(realDelta, Clock.MaxFrameDelta) * c.TimeScale;

        // Fixed steps: game time in steps of 0.02 s; at most a few per frame so a slow frame cannot spiral.
        c.Accumulator += scaled;
        int steps = 0;
        while (c.Accumulator >= Clock.FixedStep - 1e-7f && c.TimeScale > 0f)
        {
            c.Accumulator -= Clock.FixedStep;
            if (steps++ >= 12) { c.Accumulator = 0f; break; }
            c.FixedTime += Clock.FixedStep;
            c.InPhysicsStep = true;
            RunFirstSteps();
            _physics.Run(StepKind.Physics);
            foreach (var s in _fixedSystems) s.Step(Clock.FixedStep);
            c.InPhysicsStep = false;
        }

        c.FrameDelta = scaled;
        c.FrameTime += scaled;
        RunFirstSteps();
        _restingFigures?.BeginWalk(scaled);
        _frame.Run(StepKind.Frame);
        for (int i = 0; i < _frameSystems.Count; i++) _frameSystems[i].Update(scaled, realDelta);
        FinishResourceLoads();
        Scheduler.Run();
        _late.Run(StepKind.Late);
        EndOfFrame();
        Input.BeginFrame();
        c.FrameCount++;
    }

    private void RunFirstSteps()
    {
        if (_firstSteps.Count == 0) return;
        // First steps may queue more first steps (objects made in OnFirstStep): run until none are left.
        while (_firstSteps.Count > 0)
        {
            _firstStepsRunning.Clear();
            _firstStepsRunning.AddRange(_firstSteps);
            _firstSteps.Clear();
            foreach (var comp in _firstStepsRunning)
            {
                if (comp.IsDestroyed) continue;
                if (!comp.IsActiveAndEnabled) { comp.FirstStepQueued = false; continue; }
                comp.Started = true;
                comp.OnFirstStep();
            }
        }
    }

    private void FinishResourceLoads()
    {
        if (_resourceLoads.Count == 0) return;
        var loads = _resourceLoads.ToArray();
        _resourceLoads.Clear();
        foreach (var r in loads)
        {
            try { r.Asset = Resources.Load(r.Path, r.Type); }
            catch (Exception e) { r.Error = e; Log.Error($"Load of \"{r.Path}\" failed: {e.Message}"); }
            r.Finish();
        }
    }

    private void EndOfFrame()
    {
        if (_componentDestroyQueue.Count > 0)
        {
            var comps = _componentDestroyQueue.ToArray();
            _componentDestroyQueue.Clear();
            foreach (var comp in comps) comp.DestroySelf();
        }
        if (_destroyQueue.Count > 0)
        {
            float now = Clock.FrameTime;
            for (int i = 0; i < _destroyQueue.Count; i++)
            {
                var (obj, due) = _destroyQueue[i];
                if (due > now) continue;
                _destroyQueue.RemoveAt(i--);
                if (!obj.IsDestroyed) DestroyTree(obj, callbacks: true);
            }
        }
        SceneManager.EndOfFrame();
    }

    /// <summary>Destroys an object and everything below it, children first.</summary>
    internal static void DestroyTree(GameObject obj, bool callbacks)
    {
        if (obj.IsDestroyed) return;
        if (callbacks && obj.ActiveInHierarchy)
        {
            // switch off the whole tree first, as the object is leaving the scene
            SwitchOffTree(obj);
        }
        DisposeTree(obj, callbacks);
        obj.Transform.Parent?.Children.Remove(obj.Transform);
        obj.Scene?.RemoveRoot(obj);
    }

    private static void SwitchOffTree(GameObject obj)
    {
        foreach (var child in obj.Transform.Children.ToArray()) SwitchOffTree(child.GameObject);
        foreach (var comp in obj.Components.ToArray()) comp.ObjectDeactivated();
    }

    private static void DisposeTree(GameObject obj, bool callbacks)
    {
        foreach (var child in obj.Transform.Children.ToArray()) DisposeTree(child.GameObject, callbacks);
        foreach (var comp in obj.Components.ToArray())
        {
            if (comp.IsDestroyed) continue;
            comp.Owner?.Scheduler.StopAll(comp);
            if (callbacks && comp.Created) comp.OnDisposed();
            comp.MarkDestroyedWithObject();
        }
        obj.IsDestroyed = true;
        obj.SwitchOffListener?.SwitchedOff(obj);
    }

    // ---- scene-wide searches (not for per-step use) ----

    private IEnumerable<GameObject> AllObjects()
    {
        var stack = new Stack<GameObject>();
        foreach (var scene in new[] { SceneManager.ActiveScene, SceneManager.PersistentScene })
            for (int i = scene.Roots.Count - 1; i >= 0; i--) stack.Push(scene.Roots[i]);
        while (stack.Count > 0)
        {
            var go = stack.Pop();
            if (go.IsDestroyed) continue;
            yield return go;
            for (int i = go.Transform.Children.Count - 1; i >= 0; i--) stack.Push(go.Transform.Children[i].GameObject);
        }
    }

    internal GameObject? FindByName(string name) => AllObjects().FirstOrDefault(g => g.ActiveInHierarchy && g.Name == name);
    internal GameObject? FindWithTag(string tag) => AllObjects().FirstOrDefault(g => g.ActiveInHierarchy && g.Tag == tag);
    internal GameObject[] FindAllWithTag(string tag) => AllObjects().Where(g => g.ActiveInHierarchy && g.Tag == tag).ToArray();

    /// <summary>First component of that type in the scenes (active ones unless asked).</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var go in AllObjects())
        {
            if (!includeInactive && !go.ActiveInHierarchy) continue;
            var c = go.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var go in AllObjects())
            if (includeInactive || go.ActiveInHierarchy) go.GetComponents(list);
        return list.ToArray();
    }

    public void Dispose()
    {
        if (_disposed) return;
        foreach (var scene in new[] { SceneManager.ActiveScene, SceneManager.PersistentScene })
            foreach (var root in scene.Roots.ToArray()) DestroyTree(root, callbacks: true);
        foreach (var s in _services.Values) (s as IDisposable)?.Dispose();
        _disposed = true;
        if (_current == this) _current = null;
    }
}
