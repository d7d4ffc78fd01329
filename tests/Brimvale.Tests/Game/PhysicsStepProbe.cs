using Brimvale.Engine;

namespace Brimvale.Tests.Game;

/// <summary>Counts the physics steps that run.</summary>
public sealed class PhysicsStepProbe : Component
{
    public int steps;
    protected internal override void StepPhysics() => steps++;
}
