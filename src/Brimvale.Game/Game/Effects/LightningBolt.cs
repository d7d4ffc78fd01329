using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.Rendering;

namespace Brimvale.Game.Effects;

/// <summary>
/// A procedural lightning bolt: a jagged line between two points with, by chance, short side branches,
/// that flickers and fades over its life. The first line renderer on the object draws the main bolt and
/// the others the branches. An object made as a copy for one bolt destroys itself when the bolt is over;
/// a pooled one switches itself off.
/// </summary>
public class LightningBolt : Component
{
    /// <summary>Probability of each additional branch.</summary>
    public float chanceOfAdditionalBranch = 0.5f;

    /// <summary>Longest life of a branch, seconds.</summary>
    public float maxBranchLife = 0.5f;

    /// <summary>Seconds the main bolt shows.</summary>
    public float lifeTime = 0.45f;

    /// <summary>Corners of the main bolt.</summary>
    public int segments = 12;

    /// <summary>Largest sideways offset of a corner, as a share of the bolt's length.</summary>
    public float jitter = 0.06f;

    /// <summary>Destroy the object when done (a copy); otherwise switch it off (pooled).</summary>
    public bool destroyWhenDone;

    [NonSerialized] private LineRenderer[] _lines = [];
    [NonSerialized] private Color[] _colours = [];
    [NonSerialized] private float[] _lives = [];
    [NonSerialized] private float _elapsed;
    [NonSerialized] private bool _running;

    /// <summary>Whether a bolt is showing.</summary>
    public bool IsRunning => _running;

    /// <summary>Draws a new bolt from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public void CreateBolt(Vector3 from, Vector3 to)
    {
        if (_lines.Length == 0)
        {
            _lines = GetComponentsInChildren<LineRenderer>(includeInactive: true).ToArray();
            _colours = _lines.Select(l => l.Color).ToArray();
            _lives = new float[_lines.Length];
        }
        if (_lines.Length == 0) return;
        Jagged(_lines[0].Points, from, to, Math.Max(2, segments));
        _lives[0] = lifeTime;
        _lines[0].Enabled = true;
        var dir = to - from;
        for (int i = 1; i < _lines.Length; i++)
        {
            bool on = Random.Value < chanceOfAdditionalBranch;
            _lines[i].Enabled = on;
            if (!on) continue;
            var start = from + dir * Random.Range(0.2f, 0.8f);
            var side = new Vector3(Random.Range(-0.6f, 0.6f) * dir.Length() * 0.3f, -Random.Range(0.1f, 0.3f) * dir.Length(), 0f);
            Jagged(_lines[i].Points, start, start + side, Math.Max(2, segments / 2));
            _lives[i] = Random.Range(0.1f, Math.Max(0.1f, maxBranchLife));
        }
        _elapsed = 0f;
        _running = true;
        RenderLayer.SetRenderLayer(gameObject, to.Y);
    }

    private void Jagged(List<Vector3> points, Vector3 from, Vector3 to, int n)
    {
        points.Clear();
        float length = (to - from).Length();
        for (int i = 0; i < n; i++)
        {
            float f = i / (float)(n - 1);
            var p = Vector3.Lerp(from, to, f);
            if (i > 0 && i < n - 1) p += new Vector3(Random.Range(-jitter, jitter) * length, Random.Range(-jitter, jitter) * length * 0.3f, 0f);
            points.Add(p);
        }
    }

    protected override void StepFrame()
    {
        if (!_running) return;
        _elapsed += Time.DeltaTime;
        bool any = false;
        for (int i = 0; i < _lines.Length; i++)
        {
            var line = _lines[i];
            if (!line.Enabled) continue;
            float share = _lives[i] > 0f ? _elapsed / _lives[i] : 1f;
            if (share >= 1f)
            {
                line.Enabled = false;
                continue;
            }
            any = true;
            // a flicker on top of the fade
            float flicker = ((int)(_elapsed * 30f) & 1) == 0 ? 1f : 0.7f;
            line.Color = _colours[i].WithAlpha((1f - share) * flicker * _colours[i].A / 255f);
        }
        if (any) return;
        _running = false;
        if (destroyWhenDone) GameObject.Destroy(gameObject);
        else gameObject.SetActive(false);
    }
}
