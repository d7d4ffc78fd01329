using System.Numerics;

namespace Brimvale.Engine.Tweening;

/// <summary>
/// Starts tweens on the current runtime's <see cref="TweenRunner"/>. Each returns the running tween's
/// handle (ease, delay, real time, completion callback, kill); the start value is read when the delay ends.
/// </summary>
public static class Tweener
{
    /// <summary>Moves <paramref name="transform"/>'s world position to <paramref name="to"/>.</summary>
    public static Tween TweenPosition(Transform transform, Vector3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Start(new ValueTween<Vector3>(() => transform.Position, v => transform.Position = v, to, duration, Vector3.Lerp, transform));
    }

    /// <summary>Scales <paramref name="transform"/>'s local scale to <paramref name="to"/>.</summary>
    public static Tween TweenScale(Transform transform, Vector3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return Start(new ValueTween<Vector3>(() => transform.LocalScale, v => transform.LocalScale = v, to, duration, Vector3.Lerp, transform));
    }

    /// <summary>Fades <paramref name="target"/> to opacity <paramref name="to"/>; the opacity set never leaves 0..1.</summary>
    public static Tween TweenAlpha(IAlpha target, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Start(new ValueTween<float>(() => target.Alpha, a => target.Alpha = Math.Clamp(a, 0f, 1f), Math.Clamp(to, 0f, 1f), duration, Lerp, target));
    }

    /// <summary>Fades an opacity read by <paramref name="getter"/> and written by <paramref name="setter"/>; the value set never leaves 0..1.</summary>
    public static Tween TweenAlpha(Func<float> getter, Action<float> setter, float to, float duration, object? target = null)
    {
        ArgumentNullException.ThrowIfNull(setter);
        return Start(new ValueTween<float>(getter, a => setter(Math.Clamp(a, 0f, 1f)), Math.Clamp(to, 0f, 1f), duration, Lerp, target));
    }

    /// <summary>
    /// Tweens any float. Give <paramref name="target"/> (a component, object or transform) when the value
    /// belongs to one, so the tween stops when it is destroyed.
    /// </summary>
    public static Tween TweenFloat(Func<float> getter, Action<float> setter, float to, float duration, object? target = null) =>
        Start(new ValueTween<float>(getter, setter, to, duration, Lerp, target));

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static Tween Start(Tween tween) => TweenRunner.Current.Add(tween);
}
