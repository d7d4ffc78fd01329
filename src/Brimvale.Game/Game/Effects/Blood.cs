using Brimvale.Engine;
using Brimvale.Engine.Rendering;

namespace Brimvale.Game.Effects;

/// <summary>
/// Plain blood that lies and then fades: each time it is switched on its colour is white (the picture's own
/// tint shows), and after <see cref="timeToStartFadingOut"/> s it
/// fades over <see cref="timeToFadeOutOver"/> s and switches itself off.
/// </summary>
public class Blood : Component
{
    public float timeToStartFadingOut = 8f;
    public float timeToFadeOutOver = 1f;

    [NonSerialized] private SpriteRenderer? _spriteRenderer;
    [NonSerialized] private float _t;
    [NonSerialized] private Color _colour = Color.White;

    /// <summary>Seconds since it was switched on.</summary>
    public float Age => _t;

    protected override void OnCreated() => _spriteRenderer = GetComponentInChildren<SpriteRenderer>(true);

    protected override void OnSwitchedOn()
    {
        _colour = Color.White;
        if (_spriteRenderer != null) _spriteRenderer.Color = _colour;
        _t = 0f;
    }

    protected override void StepFrame()
    {
        if (_t > timeToStartFadingOut)
        {
            float x = (_t - timeToStartFadingOut) / timeToFadeOutOver;
            // only the alpha falls: moving the colour itself towards black would darken the blood as it fades
            if (_spriteRenderer != null)
                _spriteRenderer.Color = _colour.WithAlpha((1f - Mathf.Clamp01(x * x)) * _colour.A / 255f);
            if (x > 1f)
            {
                gameObject.SetActive(false);
                return;
            }
        }
        _t += Time.DeltaTime;
    }
}
