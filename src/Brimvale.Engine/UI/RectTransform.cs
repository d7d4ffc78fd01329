using System.Numerics;

namespace Brimvale.Engine.UI;

/// <summary>
/// The layout rectangle of an interface object. Canvas units run right and up (y up, as anchors and anchored
/// positions are written), with the canvas's bottom-left at anchor (0, 0). The rectangle spans the anchors'
/// share of the parent rectangle plus <see cref="SizeDelta"/>; its <see cref="Pivot"/> sits at the anchors'
/// reference point plus <see cref="AnchoredPosition"/>. The object's <see cref="Transform"/> still counts:
/// its local x and y add to the anchored position, its local scale scales about the pivot and its local
/// rotation turns about it.
/// </summary>
public sealed class RectTransform : Component
{
    [SerializeField] private Vector2 _anchorMin = new(0.5f, 0.5f);
    [SerializeField] private Vector2 _anchorMax = new(0.5f, 0.5f);
    [SerializeField] private Vector2 _pivot = new(0.5f, 0.5f);
    [SerializeField] private Vector2 _anchoredPosition;
    [SerializeField] private Vector2 _sizeDelta = new(100f, 100f);

    /// <summary>Lower-left anchor as a share of the parent rectangle (0..1 each way).</summary>
    public Vector2 AnchorMin { get => _anchorMin; set => _anchorMin = value; }

    /// <summary>Upper-right anchor as a share of the parent rectangle.</summary>
    public Vector2 AnchorMax { get => _anchorMax; set => _anchorMax = value; }

    /// <summary>The point the rectangle is placed, scaled and turned by, as a share of its own size.</summary>
    public Vector2 Pivot { get => _pivot; set => _pivot = value; }

    /// <summary>The pivot's offset from the anchors' reference point, in the parent's units.</summary>
    public Vector2 AnchoredPosition { get => _anchoredPosition; set => _anchoredPosition = value; }

    /// <summary>The size beyond the span between the anchors; equal to the size when both anchors coincide.</summary>
    public Vector2 SizeDelta { get => _sizeDelta; set => _sizeDelta = value; }

    /// <summary>Lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offset = value - OffsetMin;
            _sizeDelta -= offset;
            _anchoredPosition += offset * (Vector2.One - _pivot);
        }
    }

    /// <summary>Upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offset = value - OffsetMax;
            _sizeDelta += offset;
            _anchoredPosition += offset * _pivot;
        }
    }

    /// <summary>The rectangle in its own units, relative to the pivot (so its position is −pivot × size).</summary>
    public Rect Rect
    {
        get
        {
            UiLayout.Resolve(transform, out _, out var rect);
            return rect;
        }
    }

    /// <summary>The rectangle on screen in pixels from the top-left corner (the bounding box when turned).</summary>
    public Rect ScreenRect
    {
        get
        {
            UiLayout.Resolve(transform, out var m, out var rect);
            return UiLayout.ScreenBounds(m, rect);
        }
    }

    /// <summary>
    /// Writes the rectangle's four corners in screen pixels into <paramref name="corners"/> (length 4 or more):
    /// bottom-left, top-left, top-right, bottom-right.
    /// </summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners need room for four points", nameof(corners));
        UiLayout.Resolve(transform, out var m, out var r);
        corners[0] = Vector2.Transform(new Vector2(r.XMin, r.YMin), m);
        corners[1] = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
    }

    /// <summary>The mapping from this rectangle's units (relative to its pivot) to screen pixels.</summary>
    public Matrix3x2 LocalToScreen
    {
        get
        {
            UiLayout.Resolve(transform, out var m, out _);
            return m;
        }
    }

    /// <summary>The pivot's position on screen in pixels.</summary>
    public Vector2 ScreenPosition => Vector2.Transform(Vector2.Zero, LocalToScreen);

    /// <summary>
    /// Turns a screen point into this rectangle's units (relative to its pivot). False, with zero, when the
    /// rectangle is scaled to nothing.
    /// </summary>
    public bool ScreenPointToLocal(Vector2 screenPoint, out Vector2 local)
    {
        if (!Matrix3x2.Invert(LocalToScreen, out var inverse))
        {
            local = Vector2.Zero;
            return false;
        }
        local = Vector2.Transform(screenPoint, inverse);
        return true;
    }

    /// <summary>Whether a screen point lies inside the rectangle (edges included).</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) =>
        ScreenPointToLocal(screenPoint, out var local) && UiLayout.Contains(Rect, local);

    /// <summary>Moves the anchored position so that the pivot lands on <paramref name="screenPoint"/>.</summary>
    public void SetScreenPosition(Vector2 screenPoint)
    {
        var parent = transform.Parent;
        Matrix3x2 parentToScreen;
        if (parent == null) parentToScreen = UiLayout.ScreenSpace;
        else UiLayout.Resolve(parent, out parentToScreen, out _);
        if (!Matrix3x2.Invert(parentToScreen, out var inverse)) return;
        var target = Vector2.Transform(screenPoint, inverse);
        var current = Vector2.Transform(ScreenPosition, inverse);
        _anchoredPosition += target - current;
    }

    /// <summary>Sets the size along one axis while keeping the anchors (the size delta takes up the rest).</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        var parentSize = ParentSize();
        if (axis == RectAxis.Horizontal)
            _sizeDelta.X = size - parentSize.X * (_anchorMax.X - _anchorMin.X);
        else
            _sizeDelta.Y = size - parentSize.Y * (_anchorMax.Y - _anchorMin.Y);
    }

    /// <summary>Stretches the rectangle over its whole parent: anchors at the corners, no offsets.</summary>
    public void Stretch()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = Vector2.Zero;
        _anchoredPosition = Vector2.Zero;
    }

    private Vector2 ParentSize()
    {
        var parent = transform.Parent;
        if (parent == null) return new Vector2(Screen.Width, Screen.Height);
        UiLayout.Resolve(parent, out _, out var rect);
        return rect.Size;
    }
}
