using Brimvale.Engine;

namespace Brimvale.Tests.Physics;

/// <summary>Records every touch its object's triggers report, and whether it came inside a physics step.</summary>
internal sealed class TouchRecorder : Component
{
    public readonly List<Collider> Touched = new();
    public readonly List<bool> DuringPhysicsStep = new();

    /// <summary>Runs after recording, so a test can react the way game code would.</summary>
    public Action<Collider>? Then;

    protected internal override void OnTouched(Collider other)
    {
        Touched.Add(other);
        DuringPhysicsStep.Add(Runtime.Require().Clock.InPhysicsStep);
        Then?.Invoke(other);
    }
}
