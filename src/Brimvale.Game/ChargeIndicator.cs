using Brimvale.Engine;
using Brimvale.Engine.Rendering;
using Brimvale.Engine.UI;
using Brimvale.Game.Entities;

namespace Brimvale;

/// <summary>
/// A bar and pulse under a unit showing how many galvanic charges it carries: the bar fills with the
/// charges, the pulse quickens with them (speed 1 with none, 6 at the maximum), and the whole indicator is
/// hidden while the unit carries none. Refreshed by the unit's <see cref="GalvanicCharge"/> on every change.
/// The bar fills from its left end: its renderer's pivot should be at the left.
/// </summary>
public class ChargeIndicator : Component
{
    /// <summary>The unit among the indicator's parents.</summary>
    [NonSerialized] public Unit? _unit;

    /// <summary>The whole indicator.</summary>
    public GameObject? panel;

    /// <summary>The pulse, found among the children.</summary>
    [NonSerialized] public UiAnimator? _animator;

    /// <summary>The fill: charges over the maximum.</summary>
    public SpriteRenderer? bar;

    [NonSerialized] private float _fullWidth = -1f;
    [NonSerialized] private float _fill;

    /// <summary>The bar's fill, 0 to 1.</summary>
    public float FillAmount => _fill;

    protected override void OnCreated()
    {
        _unit = GetComponentInParent<Unit>(includeInactive: true);
        _animator = GetComponentInChildren<UiAnimator>(includeInactive: true);
        Setup();
    }

    /// <summary>Shows the unit's charges now; hidden when it has no galvanic charge or none charged.</summary>
    public void Setup()
    {
        if (_unit == null || _unit.IsDestroyed) _unit = GetComponentInParent<Unit>(includeInactive: true);
        var charge = _unit != null ? _unit.GetComponent<GalvanicCharge>() : null;
        if (charge == null)
        {
            SetFill(0f);
            if (panel != null) panel.SetActive(false);
            return;
        }
        float ratio = (float)charge.GetCharge() / charge.GetMaxCharge();
        SetFill(ratio);
        if (_animator != null) _animator.Speed = 1f + ratio * 5f;
        if (panel != null) panel.SetActive(_fill > 0f);
    }

    private void SetFill(float f)
    {
        _fill = Mathf.Clamp01(f);
        if (bar == null) return;
        if (_fullWidth < 0f) _fullWidth = bar.Size.X;
        bar.Size = bar.Size with { X = _fullWidth * _fill };
    }
}
