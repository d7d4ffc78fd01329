using Brimvale.Engine;
using Brimvale.Engine.Rendering;

namespace Brimvale.Game.Effects;

/// <summary>
/// A short-lived pooled effect that drifts up, grows and fades out over <see cref="lifeTime"/> seconds of
/// game time, starting afresh each time its object is switched on. It never switches itself off: its
/// template pairs it with <see cref="SetInActiveAfterTime"/> to go back to the pool.
/// </summary>
public class RiseAndFade : Component
{
    /// <summary>World units per second upward.</summary>
    public float riseSpeed = 1f;

    /// <summary>Seconds over which the effect fades from its template opacity to none.</summary>
    public float lifeTime = 1f;

    /// <summary>Share of the life before the fading starts.</summary>
    public float fadeFrom = 0.5f;

    /// <summary>Growth of the scale per second, as a share of the scale at switch-on (0 keeps the size).</summary>
    public float growth;

    [NonSerialized] private SpriteRenderer[] _sprites = [];
    [NonSerialized] private TextRenderer[] _texts = [];
    [NonSerialized] private Color[] _spriteColours = [];
    [NonSerialized] private Color[] _textColours = [];
    [NonSerialized] private bool _collected;
    [NonSerialized] private float _elapsed;
    [NonSerialized] private System.Numerics.Vector3 _startScale;
    [NonSerialized] private bool _scaleTaken;
    [NonSerialized] private System.Numerics.Vector3 _templateScale;

    /// <summary>Seconds since the effect was last switched on.</summary>
    public float Elapsed => _elapsed;

    protected override void OnSwitchedOn()
    {
        Collect();
        _elapsed = 0f;
        // A reused effect starts from its template size, not from the size it had grown to.
        if (growth != 0f) transform.LocalScale = _templateScale;
        _scaleTaken = false;
        for (int i = 0; i < _sprites.Length; i++) _sprites[i].Color = _spriteColours[i];
        for (int i = 0; i < _texts.Length; i++) _texts[i].Color = _textColours[i];
    }

    // PERF: every frame of every such effect on screen; cached renderers, nothing allocated. In a battle no window
    // shows it is left as it is, out of the frame walk until a window shows the battle (pooled, it stays out in its
    // next lives): nobody sees it, and its timed switch-off still gives it back to the pool.
    protected override void StepFrame()
    {
        if (!InShownRuntime)
        {
            RestUntilShown();
            return;
        }
        // The scale is taken on the first frame: whoever took the effect from the pool may size it after switching it on.
        if (!_scaleTaken)
        {
            _startScale = transform.LocalScale;
            _scaleTaken = true;
        }
        float dt = RuntimeClock.DeltaTime;
        _elapsed += dt;
        if (riseSpeed != 0f) transform.Position += new System.Numerics.Vector3(0f, riseSpeed * dt, 0f);
        if (growth != 0f) transform.LocalScale = _startScale * (1f + growth * _elapsed);
        float life = lifeTime <= 0f ? 1f : lifeTime;
        float start = fadeFrom * life;
        float alpha = _elapsed <= start ? 1f : Math.Clamp(1f - (_elapsed - start) / (life - start), 0f, 1f);
        if (alpha == 1f)
        {
            // At full opacity a template colour is written as it is: its own alpha over 255, rounded back to a
            // byte, is that alpha again.
            for (int i = 0; i < _sprites.Length; i++) _sprites[i].Color = _spriteColours[i];
            for (int i = 0; i < _texts.Length; i++) _texts[i].Color = _textColours[i];
            return;
        }
        for (int i = 0; i < _sprites.Length; i++) _sprites[i].Color = _spriteColours[i].WithAlpha(alpha * _spriteColours[i].A / 255f);
        for (int i = 0; i < _texts.Length; i++) _texts[i].Color = _textColours[i].WithAlpha(alpha * _textColours[i].A / 255f);
    }

    // The template colours are the full-opacity look; they are taken once, on the first switch-on.
    private void Collect()
    {
        if (_collected) return;
        _collected = true;
        _templateScale = transform.LocalScale;
        _sprites = gameObject.GetComponentsInChildren<SpriteRenderer>(includeInactive: true).ToArray();
        _texts = gameObject.GetComponentsInChildren<TextRenderer>(includeInactive: true).ToArray();
        _spriteColours = new Color[_sprites.Length];
        for (int i = 0; i < _sprites.Length; i++) _spriteColours[i] = _sprites[i].Color;
        _textColours = new Color[_texts.Length];
        for (int i = 0; i < _texts.Length; i++) _textColours[i] = _texts[i].Color;
    }
}
