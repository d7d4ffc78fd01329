using Brimvale.Engine;

namespace Brimvale.Game.Effects;

/// <summary>Marks the battle's ground-slam dust effect; <see cref="instance"/> is the last one to start, none once it is destroyed.</summary>
public class GroundSlam : Component
{
    [ThreadStatic] private static GroundSlam? _instance;

    public static GroundSlam? instance => _instance;

    protected override void OnFirstStep() => _instance = this;

    protected override void OnDisposed()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }
}
