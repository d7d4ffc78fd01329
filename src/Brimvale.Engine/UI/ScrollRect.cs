using System.Numerics;

namespace Brimvale.Engine.UI;

/// <summary>
/// A scroll view: dragging moves <see cref="Content"/> inside <see cref="Viewport"/> along the allowed axes;
/// after release the content glides on with <see cref="Velocity"/> (keeping <see cref="DecelerationRate"/> of
/// its speed per second) and, when elastic, springs back inside the edges. <see cref="NormalizedPosition"/> is
/// 0 at the left/bottom and 1 at the right/top. <see cref="OnValueChanged"/> runs in the late step of any
/// frame in which the content moved or the viewport or content changed size, with the normalised position.
/// Movement runs on unscaled time, so scrolling works while the game is paused.
/// </summary>
public sealed class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    [SerializeField] private RectTransform? _content;
    [SerializeField] private RectTransform? _viewport;
    [SerializeField] private bool _horizontal = true;
    [SerializeField] private bool _vertical = true;
    [SerializeField] private ScrollRectMovementType _movementType = ScrollRectMovementType.Elastic;
    [SerializeField] private float _elasticity = 0.1f;
    [SerializeField] private bool _inertia = true;
    [SerializeField] private float _decelerationRate = 0.135f;

    private Vector2 _velocity;
    private bool _dragging;
    private int _dragPointer;
    private Vector2 _pointerStartLocal, _contentStartPosition;
    private Bounds2 _viewBounds, _contentBounds, _prevViewBounds, _prevContentBounds;
    private Vector2 _prevPosition;

    /// <summary>The moved rectangle, normally a child of the viewport. Assigning it raises no change event.</summary>
    public RectTransform? Content
    {
        get => _content;
        set
        {
            _content = value;
            Rebase();
        }
    }

    /// <summary>The window onto the content; the scroll view's own rectangle when none is set. Assigning it raises no change event.</summary>
    public RectTransform? Viewport
    {
        get => _viewport;
        set
        {
            _viewport = value;
            Rebase();
        }
    }

    public bool Horizontal { get => _horizontal; set => _horizontal = value; }
    public bool Vertical { get => _vertical; set => _vertical = value; }
    public ScrollRectMovementType MovementType { get => _movementType; set => _movementType = value; }

    /// <summary>Seconds an elastic view takes to spring back.</summary>
    public float Elasticity { get => _elasticity; set => _elasticity = float.IsFinite(value) ? MathF.Max(0.0001f, value) : 0.1f; }

    /// <summary>Whether the content keeps moving after release.</summary>
    public bool Inertia { get => _inertia; set => _inertia = value; }

    /// <summary>The share of its speed the gliding content keeps after one second (0 stops at once).</summary>
    public float DecelerationRate { get => _decelerationRate; set => _decelerationRate = float.IsNaN(value) ? 0f : Mathf.Clamp01(value); }

    /// <summary>The content's speed in canvas units per second; set it to push the content.</summary>
    public Vector2 Velocity
    {
        get => _velocity;
        set => _velocity = float.IsFinite(value.X) && float.IsFinite(value.Y) ? value : Vector2.Zero;
    }

    /// <summary>Whether a pointer is dragging the content.</summary>
    public bool IsDragging => _dragging;

    /// <summary>Runs with <see cref="NormalizedPosition"/> after the content moved.</summary>
    public UiEvent<Vector2> OnValueChanged { get; } = new();

    /// <summary>The viewport's size in canvas units.</summary>
    public Vector2 ViewportSize => ViewRect.Rect.Size;

    /// <summary>The content's size in canvas units (zero without content).</summary>
    public Vector2 ContentSize => _content?.Rect.Size ?? Vector2.Zero;

    private RectTransform ViewRect =>
        _viewport is { IsDestroyed: false } v ? v : GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    /// <summary>Both axes of the scroll position, 0 to 1 while the content lies within the edges.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalized(value.X, 0);
            SetNormalized(value.Y, 1);
        }
    }

    /// <summary>0 with the content's left edge at the viewport's left, 1 with its right edge at the viewport's right.</summary>
    public float HorizontalNormalizedPosition { get => GetNormalized(0); set => SetNormalized(value, 0); }

    /// <summary>0 with the content's bottom at the viewport's bottom, 1 with its top at the viewport's top.</summary>
    public float VerticalNormalizedPosition { get => GetNormalized(1); set => SetNormalized(value, 1); }

    /// <summary>Stops any gliding at once.</summary>
    public void StopMovement() => _velocity = Vector2.Zero;

    public void OnInitializePotentialDrag(PointerEventData eventData) => _velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || _content == null) return;
        UpdateBounds();
        if (!ViewRect.ScreenPointToLocal(eventData.Position, out _pointerStartLocal)) return;
        _contentStartPosition = _content.AnchoredPosition;
        _dragging = true;
        _dragPointer = eventData.PointerId;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || eventData.PointerId != _dragPointer || !IsActiveAndEnabled || _content == null) return;
        if (!ViewRect.ScreenPointToLocal(eventData.Position, out var local)) return;
        UpdateBounds();
        var position = _contentStartPosition + ViewDeltaToContent(local - _pointerStartLocal);
        if (!_horizontal) position.X = _content.AnchoredPosition.X;
        if (!_vertical) position.Y = _content.AnchoredPosition.Y;

        // the offset is what it would take to bring the dragged content back inside the edges
        var offset = CalculateOffset(position - _content.AnchoredPosition);
        position += offset;
        if (_movementType == ScrollRectMovementType.Elastic)
        {
            if (offset.X != 0f) position.X -= RubberDelta(offset.X, _viewBounds.Size.X);
            if (offset.Y != 0f) position.Y -= RubberDelta(offset.Y, _viewBounds.Size.Y);
        }
        SetContentPosition(position);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.PointerId == _dragPointer) _dragging = false;
    }

    protected internal override void OnSwitchedOn() => Rebase();

    // Wiring up the view is not a scroll: the current layout becomes the one changes are measured from.
    private void Rebase()
    {
        UpdateBounds();
        UpdatePrevData();
    }

    protected internal override void OnSwitchedOff()
    {
        _dragging = false;
        _velocity = Vector2.Zero;
    }

    protected internal override void StepLate()
    {
        if (_content == null) return;
        UpdateBounds();
        float dt = RuntimeClock.UnscaledDelta;
        var offset = CalculateOffset(Vector2.Zero);
        if (!_dragging && dt > 0f && (offset != Vector2.Zero || _velocity != Vector2.Zero))
        {
            var position = _content.AnchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float v = Axis(_velocity, axis);
                float off = Axis(offset, axis);
                float p = Axis(position, axis);
                if (_movementType == ScrollRectMovementType.Elastic && off != 0f)
                {
                    p = Mathf.SmoothDamp(p, p + off, ref v, _elasticity, dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                }
                else if (_inertia)
                {
                    v *= MathF.Pow(_decelerationRate, dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                    p += v * dt;
                }
                else v = 0f;
                SetAxis(ref _velocity, axis, v);
                SetAxis(ref position, axis, p);
            }
            if (!_horizontal) _velocity.X = 0f;
            if (!_vertical) _velocity.Y = 0f;
            if (_movementType == ScrollRectMovementType.Clamped)
                position += CalculateOffset(position - _content.AnchoredPosition);
            SetContentPosition(position);
        }
        if (_dragging && _inertia && dt > 0f)
        {
            var newVelocity = (_content.AnchoredPosition - _prevPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, newVelocity, MathF.Min(1f, dt * 10f));
        }
        if (_viewBounds != _prevViewBounds || _contentBounds != _prevContentBounds || _content.AnchoredPosition != _prevPosition)
        {
            UpdatePrevData();
            OnValueChanged.Invoke(NormalizedPosition);
        }
    }

    private void SetContentPosition(Vector2 position)
    {
        if (_content == null) return;
        if (!_horizontal) position.X = _content.AnchoredPosition.X;
        if (!_vertical) position.Y = _content.AnchoredPosition.Y;
        if (position == _content.AnchoredPosition) return;
        _content.AnchoredPosition = position;
        UpdateBounds();
    }

    private float GetNormalized(int axis)
    {
        UpdateBounds();
        float contentSize = Axis(_contentBounds.Size, axis), viewSize = Axis(_viewBounds.Size, axis);
        float contentMin = Axis(_contentBounds.Min, axis), viewMin = Axis(_viewBounds.Min, axis);
        if (contentSize <= viewSize || Mathf.Approximately(contentSize, viewSize)) return viewMin > contentMin ? 1f : 0f;
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    private void SetNormalized(float value, int axis)
    {
        if (_content == null || !float.IsFinite(value)) return;
        UpdateBounds();
        float hidden = Axis(_contentBounds.Size, axis) - Axis(_viewBounds.Size, axis);
        float wantedMin = Axis(_viewBounds.Min, axis) - value * hidden;
        float shift = wantedMin - Axis(_contentBounds.Min, axis);
        if (MathF.Abs(shift) <= 0.01f) return;
        var delta = axis == 0 ? new Vector2(shift, 0f) : new Vector2(0f, shift);
        _content.AnchoredPosition += ViewDeltaToContent(delta);
        SetAxis(ref _velocity, axis, 0f);
        UpdateBounds();
    }

    /// <summary>How far the content must move (in viewport units) to sit inside the edges after moving by <paramref name="delta"/>.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (_movementType == ScrollRectMovementType.Unrestricted) return offset;
        var min = _contentBounds.Min;
        var max = _contentBounds.Max;
        if (_horizontal)
        {
            min.X += delta.X;
            max.X += delta.X;
            float maxOffset = _viewBounds.Max.X - max.X, minOffset = _viewBounds.Min.X - min.X;
            if (minOffset < -0.001f) offset.X = minOffset;
            else if (maxOffset > 0.001f) offset.X = maxOffset;
        }
        if (_vertical)
        {
            min.Y += delta.Y;
            max.Y += delta.Y;
            float maxOffset = _viewBounds.Max.Y - max.Y, minOffset = _viewBounds.Min.Y - min.Y;
            if (maxOffset > 0.001f) offset.Y = maxOffset;
            else if (minOffset < -0.001f) offset.Y = minOffset;
        }
        return offset;
    }

    private static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0f ? 0f : (1f - 1f / (MathF.Abs(overStretching) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretching);

    /// <summary>
    /// Viewport and content bounds in the viewport's units. Content smaller than the viewport counts as
    /// viewport-sized around its pivot, so a short list rests at its pivot's side instead of jittering.
    /// </summary>
    private void UpdateBounds()
    {
        // PERF: each chain is laid out once, for its matrix and its rectangle together (each is what
        // RectTransform.LocalToScreen and Rect give), not once for each
        var view = ViewRect;
        UiLayout.Resolve(view.transform, out var viewToScreen, out var viewRect);
        _viewBounds = new Bounds2(new Vector2(viewRect.XMin, viewRect.YMin), new Vector2(viewRect.XMax, viewRect.YMax));
        if (_content == null || !Matrix3x2.Invert(viewToScreen, out var screenToView))
        {
            _contentBounds = default;
            return;
        }
        // content corners go through the screen into viewport units, so any nesting between the two works
        UiLayout.Resolve(_content.transform, out var contentToScreen, out var contentRect);
        var m = contentToScreen * screenToView;
        var a = Vector2.Transform(new Vector2(contentRect.XMin, contentRect.YMin), m);
        var b = Vector2.Transform(new Vector2(contentRect.XMax, contentRect.YMax), m);
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        var size = max - min;
        var center = (min + max) / 2f;
        var excess = _viewBounds.Size - size;
        var pivot = _content.Pivot;
        if (excess.X > 0f)
        {
            center.X -= excess.X * (pivot.X - 0.5f);
            size.X = _viewBounds.Size.X;
        }
        if (excess.Y > 0f)
        {
            center.Y -= excess.Y * (pivot.Y - 0.5f);
            size.Y = _viewBounds.Size.Y;
        }
        _contentBounds = new Bounds2(center - size / 2f, center + size / 2f);
    }

    /// <summary>Turns a movement in viewport units into one of the content's anchored position.</summary>
    private Vector2 ViewDeltaToContent(Vector2 delta)
    {
        if (_content?.transform.Parent is not { } parent) return delta;
        var view = ViewRect;
        if (parent == view.transform) return delta;
        UiLayout.Resolve(parent, out var parentToScreen, out _);
        if (!Matrix3x2.Invert(parentToScreen, out var screenToParent)) return delta;
        var screen = Vector2.TransformNormal(delta, view.LocalToScreen);
        return Vector2.TransformNormal(screen, screenToParent);
    }

    private void UpdatePrevData()
    {
        _prevPosition = _content?.AnchoredPosition ?? Vector2.Zero;
        _prevViewBounds = _viewBounds;
        _prevContentBounds = _contentBounds;
    }

    private static float Axis(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    private static void SetAxis(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else v.Y = value;
    }

    private readonly record struct Bounds2(Vector2 Min, Vector2 Max)
    {
        public Vector2 Size => Max - Min;
    }
}
