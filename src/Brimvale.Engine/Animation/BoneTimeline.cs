namespace Brimvale.Engine.Animation;

/// <summary>
/// Keys of one property of one bone. Rotation keys hold one value (degrees relative to the rest pose);
/// translation and scale keys hold two (x, y). Immutable once built.
/// </summary>
public sealed class BoneTimeline
{
    // PERF: each key's time, curve and value(s) side by side in one array, so evaluating reads one object:
    // per key [time, curve, x] for rotation, [time, curve, x, y] for translation and scale
    private readonly float[] _keys;
    private readonly int _width, _last;

    internal BoneTimeline(int boneIndex, TimelineProperty property, float[] times, float[] values, CurveType[] curves)
    {
        int stride = property == TimelineProperty.Rotate ? 1 : 2;
        if (times.Length == 0 || values.Length != times.Length * stride || curves.Length != times.Length)
            throw new ArgumentException("A timeline needs at least one key and one value set and curve per key");
        BoneIndex = boneIndex;
        Property = property;
        _width = stride + 2;
        _last = times.Length - 1;
        _keys = new float[times.Length * _width];
        for (int k = 0; k < times.Length; k++)
        {
            int o = k * _width;
            _keys[o] = times[k];
            _keys[o + 1] = (int)curves[k];
            for (int v = 0; v < stride; v++) _keys[o + 2 + v] = values[k * stride + v];
        }
    }

    public int BoneIndex { get; }
    public TimelineProperty Property { get; }
    public int KeyCount => _last + 1;
    public float GetKeyTime(int key) => _keys[key * _width];

    /// <summary>
    /// The value at <paramref name="time"/>: before the first key its value, after the last key its value,
    /// in between as the earlier key's curve says. <paramref name="y"/> is 0 for rotation timelines.
    /// </summary>
    public void Evaluate(float time, out float x, out float y)
    {
        var keys = _keys;
        int w = _width;
        int last = _last;
        if (time <= keys[0] || last == 0) { Read(0, out x, out y); return; }
        if (time >= keys[last * w]) { Read(last, out x, out y); return; }

        // Binary search for the key at or before the time: clips are short but bone counts are not.
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid * w] <= time) lo = mid; else hi = mid;
        }
        Read(lo, out var x0, out var y0);
        var curve = (CurveType)(int)keys[lo * w + 1];
        if (curve == CurveType.Stepped) { x = x0; y = y0; return; }
        Read(hi, out var x1, out var y1);
        float span = keys[hi * w] - keys[lo * w];
        float t = span <= 0f ? 1f : (time - keys[lo * w]) / span;
        if (curve == CurveType.Ease) t = t * t * (3f - 2f * t);
        x = x0 + (x1 - x0) * t;
        y = y0 + (y1 - y0) * t;
    }

    private void Read(int key, out float x, out float y)
    {
        int o = key * _width + 2;
        x = _keys[o];
        y = _width == 4 ? _keys[o + 1] : 0f;
    }
}
