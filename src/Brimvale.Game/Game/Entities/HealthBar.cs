using System.Runtime.CompilerServices;
using Brimvale.Engine;
using Brimvale.Engine.Rendering;

namespace Brimvale.Game.Entities;

/// <summary>
/// A health bar with one status icon, hanging over a unit, statue or barricade in the world. Its owner
/// eases the fill toward the health ratio (<see cref="SetBarAmount"/>) and refreshes the icon
/// (<see cref="UpdateStatus"/>); the owner also chooses the bar's picture (<see cref="BarSprite"/>) and tint
/// (<see cref="BarColor"/>). The bar fills from its left end: its renderer's pivot should be at the left.
/// </summary>
public class HealthBar : Component
{
    /// <summary>The fill.</summary>
    public SpriteRenderer? bar;

    /// <summary>The tint a barricade gives its bar.</summary>
    public Color badColor = new(200, 60, 50);

    /// <summary>The status icon.</summary>
    public SpriteRenderer? statusIndicator;

    /// <summary>The icon's pictures.</summary>
    public SpriteLook poison = new();
    public SpriteLook slow = new();
    public SpriteLook burn = new();

    /// <summary>The bar's picture for the army with direction 1 and for the other one.</summary>
    public SpriteLook goodBar = new();
    public SpriteLook badBar = new();

    [NonSerialized] private float _fill = 1f;
    [NonSerialized] private float _fullWidth = -1f;
    [NonSerialized] private Color? _ownColor;
    [NonSerialized] private Color _tint = Color.White;
    [NonSerialized] private SpriteLook? _sprite;
    [NonSerialized] private SpriteLook? _shownIcon;

    /// <summary>How much of the bar is filled, 0 to 1.</summary>
    public float FillAmount => _fill;

    /// <summary>The tint multiplied into the bar's picture; white shows the picture as it is.</summary>
    public Color BarColor
    {
        get => _tint;
        set
        {
            _tint = value;
            ApplyLook();
        }
    }

    /// <summary>The bar's picture; none keeps the renderer's own shape and colour.</summary>
    public SpriteLook? BarSprite
    {
        get => _sprite;
        set
        {
            _sprite = value;
            ApplyLook();
        }
    }

    /// <summary>The icon's picture now; none while it is hidden.</summary>
    public SpriteLook? ShownStatus => _shownIcon;

    protected override void OnCreated()
    {
        if (bar != null)
        {
            _fullWidth = bar.Size.X;
            _ownColor = bar.Color;
        }
        ShowIcon(null);
    }

    /// <summary>Moves the fill toward <paramref name="r"/> by the factor <paramref name="l"/> (clamped to 0..1); the fill stays within 0..1.</summary>
    public void SetBarAmount(float r, float l)
    {
        _fill = Mathf.Clamp01(Mathf.Lerp(_fill, r, l));
        if (bar == null) return;
        if (_fullWidth < 0f) _fullWidth = bar.Size.X;
        bar.Size = bar.Size with { X = _fullWidth * _fill };
    }

    /// <summary>The status icon for <paramref name="unit"/>: slowed first, then burning, then poisoned; hidden when none holds.</summary>
    // PERF: every frame of every living unit; only writes when the icon changes.
    public void UpdateStatus(Unit unit) => UpdateStatus(unit, Time.Now);

    /// <summary><see cref="UpdateStatus(Unit)"/> with the game time <paramref name="now"/> already read.</summary>
    public void UpdateStatus(Unit unit, float now)
    {
        ArgumentNullException.ThrowIfNull(unit);
        SpriteLook? icon = StatusOf(unit, now) switch { 1 => slow, 2 => burn, 3 => poison, _ => null };
        if (!ReferenceEquals(icon, _shownIcon)) ShowIcon(icon);
    }

    /// <summary>The status a bar shows for <paramref name="unit"/>: 1 slowed, else 2 burning, else 3 poisoned, else 0.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int StatusOf(Unit unit, float now) =>
        unit.hasBeenSlowed ? 1 : unit.IsBurntAt(now) ? 2 : unit.IsPoisoned() ? 3 : 0;

    private void ShowIcon(SpriteLook? icon)
    {
        _shownIcon = icon;
        if (statusIndicator == null) return;
        statusIndicator.Enabled = icon != null;
        if (icon == null) return;
        statusIndicator.Shape = icon.shape;
        statusIndicator.Color = icon.color;
    }

    private void ApplyLook()
    {
        if (bar == null) return;
        // The renderer's own colour is kept apart, so tinting twice never darkens it twice.
        var picture = _sprite?.color ?? (_ownColor ??= bar.Color);
        if (_sprite != null) bar.Shape = _sprite.shape;
        bar.Color = new Color((byte)(picture.R * _tint.R / 255), (byte)(picture.G * _tint.G / 255),
            (byte)(picture.B * _tint.B / 255), (byte)(picture.A * _tint.A / 255));
    }
}
