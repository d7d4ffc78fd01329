using System.Collections.Concurrent;
using System.Reflection;

namespace Brimvale.Engine.UI;

/// <summary>
/// A small state machine that plays the states of its <see cref="Controller"/> on its object: bool, trigger,
/// integer and float parameters, transitions on them and on exit times, named states that drive scale,
/// position, rotation, alpha, fill and visibility, and events that call methods by name. One layer (0).
/// It advances after the frame steps on game time (or on real time with <see cref="UseUnscaledTime"/>)
/// times <see cref="Speed"/>. Each time it is switched on it starts over: parameters back to their defaults,
/// the default state from its beginning. Parameters not declared by the controller are kept as set.
/// </summary>
public sealed class UiAnimator : Component
{
    private struct Param
    {
        public UiAnimatorParameterType Type;
        public float Value;
    }

    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Receivers = new();

    [SerializeField] private string _controllerPath = "";
    [SerializeField] private UiAnimatorController? _controller;
    [SerializeField] private float _speed = 1f;
    [SerializeField] private bool _useUnscaledTime;

    private readonly Dictionary<int, Param> _params = new();
    private readonly List<Component> _receivers = new();
    private int _state = -1;
    private float _time;
    private float[] _lengths = [];
    private Target[]?[] _targets = [];

    // A track's target object and the component its property is written through (none: the object's transform,
    // or nothing to write), found again when the object's components changed since (see GameObject.ComponentChanges).
    private struct Target
    {
        public GameObject? Object;
        public Component? Part;
        public int PartChanges;
    }

    /// <summary>The states and transitions played, or none (parameters still work, nothing plays).</summary>
    public UiAnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            Prepare();
            StartOver();
        }
    }

    /// <summary>The content path the controller is loaded from when the animator is created (empty for none).</summary>
    public string ControllerPath { get => _controllerPath; set => _controllerPath = value ?? ""; }

    /// <summary>Playback speed multiplier (0 holds the pose; negative counts as 0).</summary>
    public float Speed { get => _speed; set => _speed = float.IsFinite(value) ? MathF.Max(0f, value) : 1f; }

    /// <summary>Whether the animator runs on real time, so it keeps playing while the game is paused.</summary>
    public bool UseUnscaledTime { get => _useUnscaledTime; set => _useUnscaledTime = value; }

    /// <summary>The name of the state playing, or empty when none.</summary>
    public string CurrentStateName => _state >= 0 ? _controller!.States[_state].Name : "";

    /// <summary>Plays completed plus the share of the current one (0 when nothing plays).</summary>
    public float NormalizedTime => _state >= 0 ? _time / _lengths[_state] : 0f;

    public bool IsInState(string stateName) => _state >= 0 && CurrentStateName == stateName;

    public bool HasState(string stateName) => _controller != null && _controller.IndexOf(stateName) >= 0;

    /// <summary>The state playing on <paramref name="layer"/> (only layer 0 exists).</summary>
    public UiAnimatorStateInfo GetCurrentStateInfo(int layer = 0)
    {
        CheckLayer(layer);
        if (_state < 0) return new UiAnimatorStateInfo("", 0f, 0f, false);
        var st = _controller!.States[_state];
        return new UiAnimatorStateInfo(st.Name, NormalizedTime, _lengths[_state], st.Loop);
    }

    /// <summary>The identifier of a parameter name, usable in place of the name (stable across runs).</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            uint h = 2166136261;
            foreach (char ch in name) h = (h ^ ch) * 16777619;
            return (int)h;
        }
    }

    public void SetBool(string name, bool value) => Set(StringToHash(name), UiAnimatorParameterType.Bool, value ? 1f : 0f);
    public void SetBool(int id, bool value) => Set(id, UiAnimatorParameterType.Bool, value ? 1f : 0f);
    public bool GetBool(string name) => Get(StringToHash(name)) != 0f;
    public bool GetBool(int id) => Get(id) != 0f;

    /// <summary>Sets a trigger; it stays set until a transition that tests it is taken, or it is reset.</summary>
    public void SetTrigger(string name) => Set(StringToHash(name), UiAnimatorParameterType.Trigger, 1f);
    public void SetTrigger(int id) => Set(id, UiAnimatorParameterType.Trigger, 1f);
    public void ResetTrigger(string name) => Set(StringToHash(name), UiAnimatorParameterType.Trigger, 0f);
    public void ResetTrigger(int id) => Set(id, UiAnimatorParameterType.Trigger, 0f);

    /// <summary>Whether a trigger is set (not yet used by a transition).</summary>
    public bool IsTriggerSet(string name) => Get(StringToHash(name)) != 0f;

    public void SetInteger(string name, int value) => Set(StringToHash(name), UiAnimatorParameterType.Int, value);
    public void SetInteger(int id, int value) => Set(id, UiAnimatorParameterType.Int, value);
    public int GetInteger(string name) => (int)Get(StringToHash(name));
    public int GetInteger(int id) => (int)Get(id);

    public void SetFloat(string name, float value) => Set(StringToHash(name), UiAnimatorParameterType.Float, value);
    public void SetFloat(int id, float value) => Set(id, UiAnimatorParameterType.Float, value);
    public float GetFloat(string name) => Get(StringToHash(name));
    public float GetFloat(int id) => Get(id);

    /// <summary>
    /// Switches to a state now. With <paramref name="normalizedTime"/> left out, a state already playing goes
    /// on and another starts from its beginning; otherwise the state starts at that normalised time. An unknown
    /// state is reported (in developer mode) and changes nothing.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        CheckLayer(layer);
        int index = _controller?.IndexOf(stateName) ?? -1;
        if (index < 0)
        {
            Log.Warning($"Animator on \"{name}\" has no state \"{stateName}\"");
            return;
        }
        if (float.IsNegativeInfinity(normalizedTime))
        {
            if (index == _state) return;
            normalizedTime = 0f;
        }
        Enter(index, float.IsFinite(normalizedTime) ? normalizedTime : 0f);
        ApplyTracks();
    }

    /// <summary>
    /// Advances by <paramref name="deltaTime"/> seconds (before <see cref="Speed"/>): fires the events passed,
    /// poses the targets, and takes at most one transition (posing again from the new state). The interface system calls it every frame.
    /// </summary>
    public void Update(float deltaTime)
    {
        if (_state < 0 || !(deltaTime > 0f)) return;
        int state = _state;
        var st = _controller!.States[state];
        float len = _lengths[state];
        float prev = _time;
        _time += deltaTime * _speed * MathF.Max(0f, st.Speed);
        FireEvents(st, prev, _time, len);
        // an event may have switched the animator off or played another state
        if (!IsActiveAndEnabled || _state != state) return;
        // the state's pose at its new time first, so a state left at its end still shows its last keys
        ApplyTracks();
        if (TryTransition(st, prev / len, _time / len)) ApplyTracks();
    }

    protected internal override void OnCreated()
    {
        if (_controller == null && _controllerPath.Length > 0)
            _controller = Resources.Load<UiAnimatorController>(_controllerPath)
                ?? throw new ContentException($"Animator on \"{name}\": no animator controller \"{_controllerPath}\"");
        Prepare();
    }

    protected internal override void OnSwitchedOn()
    {
        UiSystem.For(Owner!).Register(this);
        StartOver();
    }

    protected internal override void OnSwitchedOff() => UiSystem.Find(Owner)?.Unregister(this);

    private void Prepare()
    {
        if (_controller == null)
        {
            _lengths = [];
            _targets = [];
            return;
        }
        _controller.Validate($"animator controller of \"{name}\"");
        var states = _controller.States;
        _lengths = new float[states.Count];
        for (int i = 0; i < states.Count; i++) _lengths[i] = states[i].EffectiveLength;
        // PERF: each state's list of track targets is made here, at load, not when the state first plays
        _targets = new Target[]?[states.Count];
        for (int i = 0; i < states.Count; i++)
            if (states[i].Tracks.Count > 0) _targets[i] = new Target[states[i].Tracks.Count];
    }

    private void StartOver()
    {
        _params.Clear();
        _state = -1;
        _time = 0f;
        if (_controller == null) return;
        foreach (var p in _controller.Parameters)
            _params[StringToHash(p.Name)] = new Param { Type = p.Type, Value = p.Default };
        int start = _controller.DefaultStateIndex;
        if (start < 0) return;
        Enter(start, 0f);
        ApplyTracks();
    }

    private void Set(int id, UiAnimatorParameterType type, float value)
    {
        // a declared parameter keeps its declared kind
        if (_params.TryGetValue(id, out var p)) type = p.Type;
        _params[id] = new Param { Type = type, Value = value };
    }

    private float Get(int id) => _params.TryGetValue(id, out var p) ? p.Value : 0f;

    private static void CheckLayer(int layer)
    {
        if (layer is not (-1 or 0)) throw new ArgumentOutOfRangeException(nameof(layer), $"Animators have one layer (0), not {layer}");
    }

    private void Enter(int index, float normalizedTime)
    {
        _state = index;
        _time = MathF.Max(0f, normalizedTime) * _lengths[index];
        if (_time == 0f)
        {
            foreach (var e in _controller!.States[index].Events)
                if (e.Time <= 0f) Fire(e);
        }
    }

    private bool TryTransition(UiAnimatorState current, float prevNorm, float nowNorm)
    {
        var transitions = _controller!.Transitions;
        for (int pass = 0; pass < 2; pass++)
        {
            foreach (var t in transitions)
            {
                bool fromAny = t.From == UiAnimatorTransition.AnyState;
                if (pass == 0 ? !fromAny : fromAny || t.From != current.Name) continue;
                int to = _controller.IndexOf(t.To);
                if (to < 0 || (fromAny && to == _state && !t.CanTransitionToSelf)) continue;
                if (!ConditionsHold(t)) continue;
                if (t.HasExitTime && !ExitReached(prevNorm, nowNorm, t.ExitTime, current.Loop)) continue;
                foreach (var c in t.Conditions)
                    if (_params.TryGetValue(c.ParameterHash, out var p) && p.Type == UiAnimatorParameterType.Trigger)
                        _params[c.ParameterHash] = p with { Value = 0f };
                Enter(to, t.Offset);
                return true;
            }
        }
        return false;
    }

    private bool ConditionsHold(UiAnimatorTransition t)
    {
        foreach (var c in t.Conditions)
        {
            float v = Get(c.ParameterHash);
            bool ok = c.Mode switch
            {
                UiAnimatorConditionMode.If => v != 0f,
                UiAnimatorConditionMode.IfNot => v == 0f,
                UiAnimatorConditionMode.Greater => v > c.Threshold,
                UiAnimatorConditionMode.Less => v < c.Threshold,
                UiAnimatorConditionMode.Equals => (int)v == (int)c.Threshold,
                _ => (int)v != (int)c.Threshold,
            };
            if (!ok) return false;
        }
        return true;
    }

    // A looping state passes an exit time below 1 once per loop; otherwise the time has to have been reached.
    private static bool ExitReached(float prevNorm, float nowNorm, float exitTime, bool loop) =>
        loop && exitTime < 1f
            ? nowNorm >= exitTime && MathF.Floor(nowNorm - exitTime) > MathF.Floor(prevNorm - exitTime)
            : nowNorm >= exitTime;

    private void FireEvents(UiAnimatorState st, float prev, float now, float len)
    {
        var events = st.Events;
        if (events.Count == 0 || now <= prev) return;
        if (!st.Loop)
        {
            foreach (var e in events)
                if (e.Time > prev && e.Time <= now) Fire(e);
            return;
        }
        int first = (int)MathF.Floor(prev / len), last = (int)MathF.Floor(now / len);
        // a huge step (a long stall) fires each event at most a few times rather than thousands
        first = Math.Max(first, last - 3);
        for (int k = first; k <= last; k++)
        {
            foreach (var e in events)
            {
                float at = k * len + e.Time;
                if (at > prev && at <= now) Fire(e);
            }
        }
    }

    private void Fire(UiAnimatorEvent e)
    {
        _receivers.Clear();
        gameObject.GetComponents(_receivers);
        bool received = false;
        foreach (var c in _receivers)
        {
            if (!c.IsActiveAndEnabled) continue;
            var method = Receivers.GetOrAdd((c.GetType(), e.Function), static key => FindReceiver(key.Item1, key.Item2));
            if (method == null) continue;
            received = true;
            var parameters = method.GetParameters();
            object?[]? args = parameters.Length == 0 ? null : [Argument(parameters[0].ParameterType, e)];
            method.Invoke(c, BindingFlags.DoNotWrapExceptions, null, args, null);
        }
        if (!received) Log.Warning($"Animator event \"{e.Function}\" on \"{name}\" has no receiver");
    }

    private static MethodInfo? FindReceiver(Type type, string function)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name != function || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0) return m;
                if (ps.Length == 1 && (ps[0].ParameterType == typeof(string) || ps[0].ParameterType == typeof(float)
                    || ps[0].ParameterType == typeof(int) || ps[0].ParameterType == typeof(UiAnimatorEvent))) return m;
            }
        }
        return null;
    }

    private static object Argument(Type type, UiAnimatorEvent e) =>
        type == typeof(string) ? e.StringParameter
        : type == typeof(float) ? e.FloatParameter
        : type == typeof(int) ? e.IntParameter
        : e;

    private void ApplyTracks()
    {
        if (_state < 0) return;
        var st = _controller!.States[_state];
        if (st.Tracks.Count == 0) return;
        float len = _lengths[_state];
        float t = st.Loop ? _time % len : MathF.Min(_time, len);
        var targets = _targets[_state] ??= new Target[st.Tracks.Count];
        for (int i = 0; i < st.Tracks.Count; i++)
        {
            var track = st.Tracks[i];
            ref var slot = ref targets[i];
            var target = slot.Object;
            if (target == null || target.IsDestroyed)
            {
                target = slot.Object = track.Path.Length == 0 ? gameObject : transform.Find(track.Path)?.GameObject;
                slot.Part = null;
                slot.PartChanges = -1;
            }
            if (target == null) continue;
            var property = track.Property;
            if (slot.PartChanges != target.ComponentChanges)
            {
                slot.Part = PartFor(target, property);
                slot.PartChanges = target.ComponentChanges;
            }
            Apply(target, slot.Part, property, track.Evaluate(t));
        }
    }

    // The component Apply writes the property through: as it looks them up, in the same order.
    private static Component? PartFor(GameObject target, UiAnimatorProperty property) => property switch
    {
        UiAnimatorProperty.PositionX or UiAnimatorProperty.PositionY => target.GetComponent<RectTransform>(),
        UiAnimatorProperty.Alpha => (Component?)target.GetComponent<CanvasGroup>() ?? target.GetComponent<Graphic>(),
        UiAnimatorProperty.FillAmount => target.GetComponent<Image>(),
        _ => null,
    };

    private static void Apply(GameObject target, Component? part, UiAnimatorProperty property, float v)
    {
        var tr = target.Transform;
        switch (property)
        {
            case UiAnimatorProperty.Scale:
                tr.LocalScale = tr.LocalScale with { X = v, Y = v };
                break;
            case UiAnimatorProperty.ScaleX:
                tr.LocalScale = tr.LocalScale with { X = v };
                break;
            case UiAnimatorProperty.ScaleY:
                tr.LocalScale = tr.LocalScale with { Y = v };
                break;
            case UiAnimatorProperty.PositionX:
                if (part is RectTransform rx) rx.AnchoredPosition = rx.AnchoredPosition with { X = v };
                else tr.LocalPosition = tr.LocalPosition with { X = v };
                break;
            case UiAnimatorProperty.PositionY:
                if (part is RectTransform ry) ry.AnchoredPosition = ry.AnchoredPosition with { Y = v };
                else tr.LocalPosition = tr.LocalPosition with { Y = v };
                break;
            case UiAnimatorProperty.Rotation:
                tr.LocalRotation = v;
                break;
            case UiAnimatorProperty.Alpha:
                if (part is CanvasGroup group) group.Alpha = v;
                else if (part is Graphic graphic) graphic.Alpha = v;
                break;
            case UiAnimatorProperty.FillAmount:
                if (part is Image image) image.FillAmount = v;
                break;
            case UiAnimatorProperty.Active:
                target.SetActive(v >= 0.5f);
                break;
        }
    }
}
