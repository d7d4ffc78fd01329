using Brimvale.Engine.Tweening;

namespace Brimvale.Engine.UI;

/// <summary>
/// Something drawn on a canvas inside its object's <see cref="UI.RectTransform"/>. It is drawn when its object
/// is active and the component enabled; it takes the pointer when <see cref="RaycastTarget"/> is set
/// (whatever its opacity: a transparent raycast target still catches touches).
/// </summary>
public abstract class Graphic : Component, IAlpha
{
    [SerializeField] private Color _color = Color.White;
    [SerializeField] private bool _raycastTarget = true;
    private RectTransform? _rectTransform;

    /// <summary>The graphic's own colour.</summary>
    public Color Color { get => _color; set => _color = value; }

    /// <summary>The colour's opacity, 0 to 1.</summary>
    public float Alpha
    {
        get => _color.A / 255f;
        set => _color = _color.WithAlpha(float.IsNaN(value) ? 0f : Mathf.Clamp01(value));
    }

    /// <summary>Whether the graphic takes the pointer (and so hides what lies behind it from touches).</summary>
    public bool RaycastTarget { get => _raycastTarget; set => _raycastTarget = value; }

    /// <summary>
    /// A multiplier over <see cref="Color"/> that controls drive at run time: a button's pressed or hover
    /// tint, a toggle's checkmark shown or hidden. White leaves the colour as it is.
    /// </summary>
    public Color TintColor { get; set; } = Color.White;

    /// <summary>The colour to draw with before fade groups: <see cref="Color"/> times <see cref="TintColor"/>.</summary>
    public Color EffectiveColor => Multiply(_color, TintColor);

    /// <summary>The object's layout rectangle, added when missing.</summary>
    public RectTransform RectTransform =>
        _rectTransform is { IsDestroyed: false } rt ? rt : _rectTransform = GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    /// <summary>The root canvas the graphic is on, or none.</summary>
    public Canvas? Canvas
    {
        get
        {
            Canvas? found = null;
            for (var t = transform; t != null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is { } c) found = c;
            return found;
        }
    }

    /// <summary>Channel-wise product of two colours (white is the identity).</summary>
    public static Color Multiply(Color a, Color b) =>
        b == Color.White ? a : new Color((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));
}
