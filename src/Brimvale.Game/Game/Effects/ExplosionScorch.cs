using Brimvale.Engine;

namespace Brimvale.Game.Effects;

/// <summary>Marks the battle's scorch mark of an explosion effect; <see cref="instance"/> is the last one to start, none once it is destroyed.</summary>
public class ExplosionScorch : Component
{
    [ThreadStatic] private static ExplosionScorch? _instance;

    public static ExplosionScorch? instance => _instance;

    protected override void OnFirstStep() => _instance = this;

    protected override void OnDisposed()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }
}
