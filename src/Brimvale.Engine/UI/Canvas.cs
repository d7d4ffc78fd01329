using System.Numerics;

namespace Brimvale.Engine.UI;

/// <summary>
/// The root of an interface drawn over the screen. Its rectangle covers the whole screen in canvas units;
/// <see cref="ScaleFactor"/> turns units into pixels. Canvases are drawn in ascending <see cref="SortOrder"/>
/// (later in the hierarchy on top among equals) and take the pointer in the reverse order. A canvas under
/// another canvas is part of that one: it is drawn in place, and switching it off hides what is below it.
/// A canvas takes pointer input only through an enabled <see cref="GraphicRaycaster"/> on its object.
/// </summary>
public sealed class Canvas : Component
{
    [SerializeField] private Vector2 _referenceResolution = new(1280f, 720f);
    [SerializeField] private float _matchWidthOrHeight = 0.5f;
    [SerializeField] private CanvasScaleMode _scaleMode = CanvasScaleMode.ScaleWithScreenSize;
    [SerializeField] private float _constantScaleFactor = 1f;
    [SerializeField] private int _sortOrder;

    /// <summary>The screen size the layout was made for, in canvas units.</summary>
    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set => _referenceResolution = value;
    }

    /// <summary>0 scales by width, 1 by height, between blends the two (geometrically).</summary>
    public float MatchWidthOrHeight
    {
        get => _matchWidthOrHeight;
        set => _matchWidthOrHeight = float.IsNaN(value) ? 0f : Mathf.Clamp01(value);
    }

    public CanvasScaleMode ScaleMode { get => _scaleMode; set => _scaleMode = value; }

    /// <summary>Pixels per unit in <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ConstantScaleFactor
    {
        get => _constantScaleFactor;
        set => _constantScaleFactor = value > 0f && float.IsFinite(value)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), "A scale factor must be positive");
    }

    /// <summary>Drawing order among root canvases: higher is drawn later, on top, and is hit first.</summary>
    public int SortOrder { get => _sortOrder; set => _sortOrder = value; }

    /// <summary>
    /// Screen pixels per canvas unit for the current <see cref="Screen"/> size; a nested canvas uses its root's.
    /// A degenerate reference size or screen gives 1, so a canvas never lays out to nothing or to infinity.
    /// </summary>
    public float ScaleFactor
    {
        get
        {
            var root = RootCanvas;
            if (root != this) return root.ScaleFactor;
            if (_scaleMode == CanvasScaleMode.ConstantPixelSize) return _constantScaleFactor;
            if (!(_referenceResolution.X > 0f) || !(_referenceResolution.Y > 0f) || Screen.Width <= 0 || Screen.Height <= 0) return 1f;
            float logW = MathF.Log2(Screen.Width / _referenceResolution.X);
            float logH = MathF.Log2(Screen.Height / _referenceResolution.Y);
            float s = MathF.Pow(2f, logW + (logH - logW) * _matchWidthOrHeight);
            return float.IsFinite(s) && s > 0f ? s : 1f;
        }
    }

    /// <summary>The canvas's size in its own units (the screen size over <see cref="ScaleFactor"/>).</summary>
    public Vector2 CanvasSize => new Vector2(Screen.Width, Screen.Height) / ScaleFactor;

    /// <summary>True when no ancestor carries a canvas.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var p = transform.Parent; p != null; p = p.Parent)
                if (p.GameObject.GetComponent<Canvas>() != null) return false;
            return true;
        }
    }

    /// <summary>The outermost canvas above (or this one).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var p = transform.Parent; p != null; p = p.Parent)
                if (p.GameObject.GetComponent<Canvas>() is { } c) root = c;
            return root;
        }
    }

    /// <summary>
    /// Fills <paramref name="results"/> with the runtime's active root canvases in drawing order (bottom first).
    /// The list is cleared first; nothing is allocated once it has grown.
    /// </summary>
    public static void GetCanvasesInDrawOrder(Runtime runtime, List<Canvas> results)
    {
        results.Clear();
        UiSystem.Find(runtime)?.CopyCanvasesInDrawOrder(results);
    }

    protected internal override void OnSwitchedOn() => UiSystem.For(Owner!).Register(this);

    protected internal override void OnSwitchedOff() => UiSystem.Find(Owner)?.Unregister(this);
}
