namespace Brimvale.Engine.Animation;

/// <summary>
/// Keys of one property of one bone. Rotation keys hold one value (degrees relative to the rest pose);
/// translation and scale keys hold two (x, y). Immutable once built.
/// </summary>
public sealed class BoneTimeline
{
    private readonly float[] _times;
    private readonly float[] _values;
    private readonly CurveType[] _curves;

    internal BoneTimeline(int boneIndex, TimelineProperty property, float[] times, float[] values, CurveType[] curves)
    {
        int stride = property == TimelineProperty.Rotate ? 1 : 2;
        if (times.Length == 0 || values.Length != times.Length * stride || curves.Length != times.Length)
            throw new ArgumentException("A timeline needs at least one key and one value set and curve per key");
        BoneIndex = boneIndex;
        Property = property;
        _times = times;
        _values = values;
        _curves = curves;
    }

    public int BoneIndex { get; }
    public TimelineProperty Property { get; }
    public int KeyCount => _times.Length;
    public float GetKeyTime(int key) => _times[key];

    /// <summary>
    /// The value at <paramref name="time"/>: before the first key its value, after the last key its value,
    /// in between as the earlier key's curve says. <paramref name="y"/> is 0 for rotation timelines.
    /// </summary>
    public void Evaluate(float time, out float x, out float y)
    {
        int stride = Property == TimelineProperty.Rotate ? 1 : 2;
        var times = _times;
        int last = times.Length - 1;
        if (time <= times[0] || last == 0) { Read(0, stride, out x, out y); return; }
        if (time >= times[last]) { Read(last, stride, out x, out y); return; }

        // Binary search for the key at or before the time: clips are short but bone counts are not.
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= time) lo = mid; else hi = mid;
        }
        Read(lo, stride, out var x0, out var y0);
        var curve = _curves[lo];
        if (curve == CurveType.Stepped) { x = x0; y = y0; return; }
        Read(hi, stride, out var x1, out var y1);
        float span = times[hi] - times[lo];
        float t = span <= 0f ? 1f : (time - times[lo]) / span;
        if (curve == CurveType.Ease) t = t * t * (3f - 2f * t);
        x = x0 + (x1 - x0) * t;
        y = y0 + (y1 - y0) * t;
    }

    private void Read(int key, int stride, out float x, out float y)
    {
        x = _values[key * stride];
        y = stride == 2 ? _values[key * stride + 1] : 0f;
    }
}
