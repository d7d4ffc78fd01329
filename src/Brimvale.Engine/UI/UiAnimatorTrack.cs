using System.Numerics;

namespace Brimvale.Engine.UI;

/// <summary>
/// One animated value of a state: <see cref="Keys"/> are (seconds, value) pairs in time order, joined by
/// straight lines and held flat before the first and after the last.
/// </summary>
public sealed class UiAnimatorTrack
{
    /// <summary>The target below the animator's object as a "/"-separated path; empty for the object itself.</summary>
    public string Path { get; set; } = "";

    public UiAnimatorProperty Property { get; set; }
    public List<Vector2> Keys { get; set; } = new();

    /// <summary>The value at <paramref name="time"/> seconds (0 for a track without keys).</summary>
    public float Evaluate(float time)
    {
        var keys = Keys;
        if (keys.Count == 0) return 0f;
        if (time <= keys[0].X) return keys[0].Y;
        for (int i = 1; i < keys.Count; i++)
        {
            var b = keys[i];
            if (time > b.X) continue;
            var a = keys[i - 1];
            return b.X <= a.X ? b.Y : a.Y + (b.Y - a.Y) * (time - a.X) / (b.X - a.X);
        }
        return keys[^1].Y;
    }
}
