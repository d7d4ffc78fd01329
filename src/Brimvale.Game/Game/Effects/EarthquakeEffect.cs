using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.Rendering;

namespace Brimvale.Game.Effects;

/// <summary>
/// The earthquake's crack in the ground: a jagged line that opens from its start to its end over the given
/// time, lies there a while, fades and gives its object back to the pool. The line's corners are made once
/// per object and reused, so a crack allocates nothing after its first use.
/// </summary>
public class EarthquakeEffect : Component
{
    /// <summary>Corners of the crack.</summary>
    public int segments = 14;

    /// <summary>Largest sideways (depth) offset of a corner.</summary>
    public float jaggedness = 0.12f;

    /// <summary>Seconds the open crack lies before it fades.</summary>
    public float holdTime = 1.2f;

    /// <summary>Seconds of fading.</summary>
    public float fadeTime = 0.6f;

    [NonSerialized] private LineRenderer? _line;
    [NonSerialized] private Color _colour;
    [NonSerialized] private Vector3 _start, _end;
    [NonSerialized] private float _duration = 1f, _elapsed;
    [NonSerialized] private float[] _offsets = [];
    [NonSerialized] private bool _running;

    /// <summary>Seconds since <see cref="Setup"/>.</summary>
    public float Elapsed => _elapsed;

    /// <summary>Where the open crack reaches now.</summary>
    public Vector3 Tip => Vector3.Lerp(_start, _end, _duration > 0f ? Math.Clamp(_elapsed / _duration, 0f, 1f) : 1f);

    /// <summary>Starts the crack from <paramref name="start"/> to <paramref name="end"/>, opening over <paramref name="duration"/> seconds.</summary>
    public void Setup(Vector3 start, Vector3 end, float duration)
    {
        _line ??= GetComponent<LineRenderer>();
        if (_line != null && _offsets.Length == 0) _colour = _line.Color;
        int n = Math.Max(2, segments);
        if (_offsets.Length != n) _offsets = new float[n];
        for (int i = 0; i < n; i++) _offsets[i] = i == 0 ? 0f : Random.Range(-jaggedness, jaggedness);
        _start = start;
        _end = end;
        _duration = duration;
        _elapsed = 0f;
        _running = true;
        transform.Position = start;
        RenderLayer.SetRenderLayer(gameObject, start.Y + 0.5f);
        Draw();
    }

    protected override void StepFrame()
    {
        if (!_running) return;
        _elapsed += Time.DeltaTime;
        if (_elapsed > _duration + holdTime + fadeTime)
        {
            _running = false;
            gameObject.SetActive(false);
            return;
        }
        Draw();
    }

    // PERF: the point list is refilled in place.
    private void Draw()
    {
        var line = _line;
        if (line == null) return;
        int n = _offsets.Length;
        float open = _duration > 0f ? Math.Clamp(_elapsed / _duration, 0f, 1f) : 1f;
        var points = line.Points;
        points.Clear();
        int shown = Math.Max(2, (int)MathF.Ceiling(open * (n - 1)) + 1);
        for (int i = 0; i < shown && i < n; i++)
        {
            float f = Math.Min(i / (float)(n - 1), open);
            var p = Vector3.Lerp(_start, _end, f);
            points.Add(new Vector3(p.X, p.Y + _offsets[i], p.Z));
        }
        float fade = _elapsed - _duration - holdTime;
        float alpha = fade <= 0f ? 1f : Math.Clamp(1f - fade / fadeTime, 0f, 1f);
        line.Color = _colour.WithAlpha(alpha * _colour.A / 255f);
    }
}
