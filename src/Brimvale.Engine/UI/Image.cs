namespace Brimvale.Engine.UI;

/// <summary>
/// A picture made of a named shape: "rect", "roundrect" (corners of <see cref="CornerRadius"/>), "circle",
/// "icon:&lt;name&gt;" for a drawn icon, or any other name for a sprite the renderer knows. It can show only
/// part of itself (<see cref="FillMethod"/>, <see cref="FillAmount"/>) and keep its artwork's proportions.
/// </summary>
public sealed class Image : Graphic
{
    /// <summary>The plain rectangle shape.</summary>
    public const string RectShape = "rect";

    /// <summary>A rectangle with rounded corners.</summary>
    public const string RoundRectShape = "roundrect";

    /// <summary>A circle (an ellipse in a non-square rectangle).</summary>
    public const string CircleShape = "circle";

    /// <summary>The prefix of a drawn icon's name ("icon:gold").</summary>
    public const string IconPrefix = "icon:";

    [SerializeField] private string _shape = RectShape;
    [SerializeField] private float _cornerRadius = 8f;
    [SerializeField] private FillMethod _fillMethod;
    [SerializeField] private float _fillAmount = 1f;
    [SerializeField] private int _fillOrigin;
    [SerializeField] private bool _fillClockwise = true;
    [SerializeField] private bool _preserveAspect;
    [SerializeField] private float _aspect = 1f;

    /// <summary>The shape or sprite name; empty or none draws a rectangle.</summary>
    public string Shape { get => _shape; set => _shape = string.IsNullOrEmpty(value) ? RectShape : value; }

    /// <summary>Corner radius of "roundrect" in canvas units.</summary>
    public float CornerRadius { get => _cornerRadius; set => _cornerRadius = float.IsFinite(value) ? MathF.Max(0f, value) : 0f; }

    public FillMethod FillMethod { get => _fillMethod; set => _fillMethod = value; }

    /// <summary>The share shown, 0 to 1 (clamped; NaN counts as 0).</summary>
    public float FillAmount { get => _fillAmount; set => _fillAmount = float.IsNaN(value) ? 0f : Mathf.Clamp01(value); }

    /// <summary>The side or point the fill grows from; see <see cref="UI.FillMethod"/>. Taken modulo the method's choices.</summary>
    public int FillOrigin { get => _fillOrigin; set => _fillOrigin = value; }

    /// <summary>Direction of a radial fill.</summary>
    public bool FillClockwise { get => _fillClockwise; set => _fillClockwise = value; }

    /// <summary>Draw the artwork at its own proportions (<see cref="Aspect"/>), centred in the rectangle.</summary>
    public bool PreserveAspect { get => _preserveAspect; set => _preserveAspect = value; }

    /// <summary>The artwork's width over its height (1 for shapes and icons).</summary>
    public float Aspect { get => _aspect; set => _aspect = value > 0f && float.IsFinite(value) ? value : 1f; }

    /// <summary>Whether the shape is a drawn icon; <paramref name="name"/> is then the part after "icon:".</summary>
    public bool IsIcon(out ReadOnlySpan<char> name)
    {
        if (_shape.StartsWith(IconPrefix, StringComparison.Ordinal))
        {
            name = _shape.AsSpan(IconPrefix.Length);
            return true;
        }
        name = default;
        return false;
    }
}
