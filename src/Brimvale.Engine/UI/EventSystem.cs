using System.Numerics;

namespace Brimvale.Engine.UI;

/// <summary>
/// The interface's pointer input, one per runtime (<see cref="Current"/>). Each frame, after the frame steps,
/// it reads the mouse from <see cref="Input"/> (pointer <see cref="PointerEventData.MousePointerId"/>) and any
/// pointer events fed through <see cref="PointerDown"/>, <see cref="PointerMove"/> and <see cref="PointerUp"/>
/// (touches, or tests), in the order given. It hit-tests the canvases from the top (higher sort order first,
/// then what is drawn later first) and sends pointer down, up and click, enter and exit, and potential drag,
/// drag start, drag and drag end to the handlers it finds, looking upwards from the hit object.
/// <see cref="IsPointerOverGameObject(int)"/> answers at any time of the frame against the interface as it is
/// at that moment, so the battlefield can leave alone a touch the interface takes.
/// </summary>
public sealed class EventSystem
{
    private enum Kind { Down, Move, Up }

    private sealed class Pointer(int id)
    {
        public readonly PointerEventData Data = new(id);
        public Vector2 Latest;
        public GameObject? Hovered;
        public GameObject? LastPress;
    }

    private readonly UiSystem _ui;
    private readonly Runtime _runtime;
    private readonly Dictionary<int, Pointer> _pointers = new();
    private readonly List<(Kind Kind, int Id, Vector2 Position)> _queue = new();
    private readonly List<RaycastResult> _hits = new();
    private int _inputFrame = -1;
    private bool _processing;

    internal EventSystem(UiSystem ui, Runtime runtime)
    {
        _ui = ui;
        _runtime = runtime;
    }

    /// <summary>The current runtime's event system, made on first use.</summary>
    public static EventSystem Current => UiSystem.For(Runtime.Require()).EventSystem;

    internal static EventSystem? ForRuntime(Runtime? runtime) => UiSystem.Find(runtime)?.EventSystem;

    /// <summary>Whether the mouse is read from <see cref="Input"/> each frame (on by default).</summary>
    public bool ReadInput { get; set; } = true;

    /// <summary>Pixels a pressed pointer must move before a drag begins.</summary>
    public int DragThreshold { get; set; } = 10;

    /// <summary>The control last pressed while interactable, or none.</summary>
    public GameObject? CurrentSelectedGameObject { get; private set; }

    public void SetSelectedGameObject(GameObject? selected) =>
        CurrentSelectedGameObject = selected is { IsDestroyed: false } ? selected : null;

    /// <summary>Queues a press of pointer <paramref name="pointerId"/> at a screen point (pixels, top-left origin).</summary>
    public void PointerDown(int pointerId, Vector2 screenPosition) => Enqueue(Kind.Down, pointerId, screenPosition);

    /// <summary>Queues a movement of a pointer (pressed or hovering).</summary>
    public void PointerMove(int pointerId, Vector2 screenPosition) => Enqueue(Kind.Move, pointerId, screenPosition);

    /// <summary>Queues the release of a pointer.</summary>
    public void PointerUp(int pointerId, Vector2 screenPosition) => Enqueue(Kind.Up, pointerId, screenPosition);

    /// <summary>The state of a pointer the system has seen, or none.</summary>
    public PointerEventData? GetPointerData(int pointerId) => _pointers.TryGetValue(pointerId, out var p) ? p.Data : null;

    /// <summary>Whether the mouse is over an interface graphic that takes the pointer.</summary>
    public bool IsPointerOverGameObject() => IsPointerOverGameObject(PointerEventData.MousePointerId);

    /// <summary>
    /// Whether pointer <paramref name="pointerId"/> (a finger id, or the mouse's) is over an interface graphic
    /// that takes the pointer, at its latest known position. False for a pointer never seen.
    /// </summary>
    public bool IsPointerOverGameObject(int pointerId)
    {
        if (pointerId == PointerEventData.MousePointerId && ReadInput) return IsPointerOverUI(_runtime.Input.MousePosition);
        return _pointers.TryGetValue(pointerId, out var p) && IsPointerOverUI(p.Latest);
    }

    /// <summary>Whether an interface graphic that takes the pointer lies under a screen point.</summary>
    public bool IsPointerOverUI(Vector2 screenPosition) => RaycastTop(screenPosition).IsValid;

    /// <summary>Fills <paramref name="results"/> (cleared first) with every interface hit at the event's position, topmost first.</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> results)
    {
        results.Clear();
        _ui.RaycastAll(eventData.Position, results);
    }

    /// <summary>The topmost interface hit at a screen point, or an empty result.</summary>
    public RaycastResult RaycastTop(Vector2 screenPosition)
    {
        // PERF: one list reused for every query
        _hits.Clear();
        _ui.RaycastAll(screenPosition, _hits);
        var top = _hits.Count > 0 ? _hits[0] : default;
        _hits.Clear();
        return top;
    }

    /// <summary>
    /// Reads this frame's mouse (once per frame) and delivers every queued pointer event now. The interface
    /// system calls it each frame after the frame steps; call it directly to deliver fed events at once.
    /// </summary>
    public void Process()
    {
        if (_processing) return;
        _processing = true;
        try
        {
            if (ReadInput && _inputFrame != _runtime.Clock.FrameCount)
            {
                _inputFrame = _runtime.Clock.FrameCount;
                ReadMouse();
            }
            // PERF: index loop; a handler may feed more events, which are delivered in the same pass
            for (int i = 0; i < _queue.Count; i++)
            {
                var (kind, id, pos) = _queue[i];
                var p = GetPointer(id);
                switch (kind)
                {
                    case Kind.Down: HandleDown(p, pos); break;
                    case Kind.Move: HandleMove(p, pos); break;
                    case Kind.Up: HandleUp(p, pos); break;
                }
            }
        }
        finally
        {
            _queue.Clear();
            _processing = false;
        }
    }

    private void Enqueue(Kind kind, int id, Vector2 pos)
    {
        if (!float.IsFinite(pos.X) || !float.IsFinite(pos.Y))
            throw new ArgumentOutOfRangeException(nameof(pos), $"Pointer {id} position {pos} is not a screen point");
        _queue.Add((kind, id, pos));
        GetPointer(id).Latest = pos;
    }

    private Pointer GetPointer(int id)
    {
        if (!_pointers.TryGetValue(id, out var p)) _pointers[id] = p = new Pointer(id);
        return p;
    }

    private void ReadMouse()
    {
        var input = _runtime.Input;
        var pos = input.MousePosition;
        const int id = PointerEventData.MousePointerId;
        var p = GetPointer(id);
        bool down = input.GetMouseButtonDown(0), up = input.GetMouseButtonUp(0);
        // both edges in one frame: their order follows whether the button was held before
        if (down && up && p.Data.IsPressed)
        {
            Enqueue(Kind.Up, id, pos);
            Enqueue(Kind.Down, id, pos);
            return;
        }
        if (down) Enqueue(Kind.Down, id, pos);
        if (up) Enqueue(Kind.Up, id, pos);
        if (!down && !up && pos != p.Data.Position) Enqueue(Kind.Move, id, pos);
    }

    private void HandleDown(Pointer p, Vector2 pos)
    {
        var d = p.Data;
        if (d.IsPressed) HandleUp(p, pos);
        if (pos != d.Position) HandleMove(p, pos);
        d.ResetUsed();
        d.IsPressed = true;
        d.EligibleForClick = true;
        d.Dragging = false;
        d.UseDragThreshold = true;
        d.Delta = Vector2.Zero;
        d.Position = pos;
        d.PressPosition = pos;
        var hit = RaycastTop(pos);
        d.PointerCurrentRaycast = hit;
        d.PointerPressRaycast = hit;
        d.PointerEnter = hit.GameObject;
        var go = hit.GameObject;
        UpdateHover(p, go);

        if (CurrentSelectedGameObject != null && EventDispatch.GetEventHandler<Selectable>(go) != CurrentSelectedGameObject)
            SetSelectedGameObject(null);

        var press = EventDispatch.ExecuteHierarchy(go, d, EventDispatch.Down) ?? EventDispatch.GetEventHandler<IPointerClickHandler>(go);
        float now = _runtime.Clock.UnscaledTime;
        d.ClickCount = press != null && press == p.LastPress && now - d.ClickTime < 0.3f ? d.ClickCount + 1 : 1;
        d.ClickTime = now;
        d.PointerPress = press;
        p.LastPress = press;
        d.RawPointerPress = go;
        d.PointerDrag = EventDispatch.GetEventHandler<IDragHandler>(go);
        if (d.PointerDrag != null) EventDispatch.Execute(d.PointerDrag, d, EventDispatch.PotentialDrag);
    }

    private void HandleMove(Pointer p, Vector2 pos)
    {
        var d = p.Data;
        d.Delta = pos - d.Position;
        d.Position = pos;
        if (d.Delta == Vector2.Zero) return;
        var hit = RaycastTop(pos);
        d.PointerCurrentRaycast = hit;
        d.PointerEnter = hit.GameObject;
        // a finger hovers only while it touches; the mouse hovers all the time
        if (d.IsPressed || d.PointerId == PointerEventData.MousePointerId) UpdateHover(p, hit.GameObject);
        if (d.IsPressed) ProcessDrag(d);
    }

    private void ProcessDrag(PointerEventData d)
    {
        if (d.PointerDrag == null) return;
        if (!d.Dragging)
        {
            float threshold = DragThreshold;
            if (d.UseDragThreshold && (d.Position - d.PressPosition).LengthSquared() < threshold * threshold) return;
            EventDispatch.Execute(d.PointerDrag, d, EventDispatch.BeginDrag);
            d.Dragging = true;
        }
        // once dragging, the press belongs to the drag: a button pressed on the way is released and will not click
        if (d.PointerPress != d.PointerDrag)
        {
            if (d.PointerPress != null) EventDispatch.Execute(d.PointerPress, d, EventDispatch.Up);
            d.EligibleForClick = false;
            d.PointerPress = null;
            d.RawPointerPress = null;
        }
        EventDispatch.Execute(d.PointerDrag, d, EventDispatch.Drag);
    }

    private void HandleUp(Pointer p, Vector2 pos)
    {
        var d = p.Data;
        if (pos != d.Position) HandleMove(p, pos);
        if (!d.IsPressed) return;
        var hit = RaycastTop(pos);
        d.PointerCurrentRaycast = hit;
        d.PointerEnter = hit.GameObject;
        var press = d.PointerPress;
        if (press != null) EventDispatch.Execute(press, d, EventDispatch.Up);
        var clickHandler = EventDispatch.GetEventHandler<IPointerClickHandler>(hit.GameObject);
        if (press != null && press == clickHandler && d.EligibleForClick) EventDispatch.Execute(press, d, EventDispatch.Click);
        if (d.PointerDrag != null && d.Dragging) EventDispatch.Execute(d.PointerDrag, d, EventDispatch.EndDrag);
        d.IsPressed = false;
        d.Dragging = false;
        d.EligibleForClick = false;
        d.PointerPress = null;
        d.RawPointerPress = null;
        d.PointerDrag = null;
        // a lifted finger leaves whatever it was over; the mouse stays over what it is over
        UpdateHover(p, d.PointerId == PointerEventData.MousePointerId ? hit.GameObject : null);
    }

    /// <summary>Sends exit to the objects left and enter to the objects entered, up to their common ancestor.</summary>
    private static void UpdateHover(Pointer p, GameObject? now)
    {
        var before = p.Hovered;
        if (before == now) return;
        p.Hovered = now;
        var d = p.Data;
        if (before != null)
        {
            for (var t = before.Transform; t != null; t = t.Parent)
            {
                if (now != null && now.Transform.IsChildOf(t)) break;
                EventDispatch.Execute(t.GameObject, d, EventDispatch.Exit);
            }
        }
        if (now != null)
        {
            for (var t = now.Transform; t != null; t = t.Parent)
            {
                if (before != null && before.Transform.IsChildOf(t)) break;
                EventDispatch.Execute(t.GameObject, d, EventDispatch.Enter);
            }
        }
    }
}
