using System.Numerics;

namespace Brimvale.Engine.UI;

/// <summary>
/// Draws the graphic on its object four more times, shifted by ±<see cref="EffectDistance"/> in canvas
/// units and in <see cref="EffectColor"/>, behind the graphic itself. Switch it with <see cref="Component.Enabled"/>.
/// </summary>
public sealed class Outline : Component
{
    [SerializeField] private Color _effectColor = new(0, 0, 0, 128);
    [SerializeField] private Vector2 _effectDistance = new(1f, -1f);

    public Color EffectColor { get => _effectColor; set => _effectColor = value; }

    /// <summary>The shift of the outline copies in canvas units (x right, y up).</summary>
    public Vector2 EffectDistance { get => _effectDistance; set => _effectDistance = value; }
}
