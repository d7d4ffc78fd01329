namespace Brimvale.Engine.Tweening;

/// <summary>A tween of any value read and written through a getter and a setter, blended by a lerp.</summary>
internal sealed class ValueTween<T> : Tween
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _lerp;
    private readonly T _to;
    private T _from = default!;

    internal ValueTween(Func<T> getter, Action<T> setter, T to, float duration, Func<T, T, float, T> lerp, object? target)
        : base(duration, target)
    {
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        _lerp = lerp;
        _to = to;
    }

    protected override void Begin() => _from = _getter();

    // The end value is set as given, not computed, so a finished tween lands exactly on it.
    protected override void Apply(float eased) => _setter(eased == 1f ? _to : _lerp(_from, _to, eased));
}
