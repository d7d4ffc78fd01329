using System.Globalization;
using Brimvale.Engine;
using Brimvale.Engine.UI;

namespace Brimvale.Desktop.Scenes;

/// <summary>
/// A slider made of a fill image: pressing or dragging along the track sets <see cref="Value"/> between
/// <see cref="Min"/> and <see cref="Max"/> by where the pointer is, shown by the fill, a knob at its end and
/// a label. The track is the object's own rectangle.
/// </summary>
public sealed class ShowcaseSpeedSlider : Component, IPointerDownHandler, IInitializePotentialDragHandler, IDragHandler
{
    public float Min = 0.25f;
    public float Max = 2f;

    /// <summary>The bar that fills from the left as the value grows (horizontal fill).</summary>
    public Image? Fill;

    /// <summary>A handle kept at the fill's end; anchored at the track's left middle.</summary>
    public RectTransform? Knob;

    /// <summary>Shows the value as "Speed 1.0×".</summary>
    public Text? Label;

    private float _value = 1f;

    /// <summary>Runs with the new value whenever the pointer changes it.</summary>
    public UiEvent<float> OnValueChanged { get; } = new();

    /// <summary>The value, held between <see cref="Min"/> and <see cref="Max"/>; setting it does not notify.</summary>
    public float Value
    {
        get => _value;
        set
        {
            _value = float.IsFinite(value) ? Math.Clamp(value, Min, Max) : Min;
            Show();
        }
    }

    protected override void OnCreated() => Show();

    public void OnPointerDown(PointerEventData eventData) => SetFromPointer(eventData);

    // The value follows the pointer from the first pixel of movement, not after the drag threshold.
    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public void OnDrag(PointerEventData eventData) => SetFromPointer(eventData);

    private void SetFromPointer(PointerEventData eventData)
    {
        var rt = GetComponent<RectTransform>();
        if (rt == null || !rt.ScreenPointToLocal(eventData.Position, out var local)) return;
        var r = rt.Rect;
        if (r.Width <= 0f) return;
        float t = Math.Clamp((local.X - r.XMin) / r.Width, 0f, 1f);
        // in steps of 0.05, which read better than arbitrary values
        float v = MathF.Round((Min + t * (Max - Min)) * 20f, MidpointRounding.AwayFromZero) / 20f;
        if (v == _value) return;
        Value = v;
        OnValueChanged.Invoke(_value);
    }

    private void Show()
    {
        float t = Max > Min ? (_value - Min) / (Max - Min) : 0f;
        if (Fill != null) Fill.FillAmount = t;
        var rt = GetComponent<RectTransform>();
        if (Knob != null && rt != null) Knob.AnchoredPosition = Knob.AnchoredPosition with { X = t * rt.Rect.Width };
        if (Label != null) Label.Content = string.Create(CultureInfo.InvariantCulture, $"Speed {_value:0.0#}×");
    }
}
