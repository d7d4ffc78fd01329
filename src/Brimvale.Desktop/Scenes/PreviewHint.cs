/*
 * Stores the alpha of each text it finds and the camera's starting x, then waits for more than 1
 * unit of camera travel or ShowSeconds of unscaled time before fading those texts and switching
 * the object off.
 */
using Brimvale.Engine;
using Brimvale.Engine.Rendering;

namespace Brimvale.Desktop.Scenes;

/// <summary>Fades its texts out once the player has found the scrolling (the camera moved) or after a while.</summary>
public sealed class PreviewHint : Component
{
    public float ShowSeconds = 10f;
    public float FadeSeconds = 0.8f;

    private TextRenderer[] _texts = [];
    private byte[] _alphas = [];
    private float _startX, _shown = 1f, _age;
    private bool _fading;

    protected override void OnCreated()
    {
        _texts = GetComponentsInChildren<TextRenderer>();
        _alphas = new byte[_texts.Length];
        for (int i = 0; i < _texts.Length; i++) _alphas[i] = _texts[i].Color.A;
    }

    protected override void OnFirstStep() => _startX = Camera.Main?.transform.Position.X ?? 0f;

    protected override void StepFrame()
    {
        float dt = Time.UnscaledDeltaTime;
        _age += dt;
        var camera = Camera.Main;
        if (!_fading && (_age > ShowSeconds || (camera != null && MathF.Abs(camera.transform.Position.X - _startX) > 1f)))
            _fading = true;
        if (!_fading || _shown <= 0f) return;
        _shown = MathF.Max(0f, _shown - dt / FadeSeconds);
        // Scales the alpha stored at creation, since scaling the current one would compound frame
        // after frame: 200 at half shown gives 100, and a text that began translucent keeps its
        // proportion.
        for (int i = 0; i < _texts.Length; i++) _texts[i].Color = _texts[i].Color with { A = (byte)(_alphas[i] * _shown) };
        if (_shown <= 0f) gameObject.SetActive(false);
    }
}
