using System.Numerics;
using Brimvale.Engine;

namespace Brimvale.Bench;

/// <summary>A trivial component with a little maths in both steps, standing in for a unit's per-step work.</summary>
internal sealed class Spinner : Component
{
    public float Angle;
    public float Speed = 1f;

    protected internal override void StepPhysics()
    {
        Speed += MathF.Sin(Angle) * 0.01f;
        Angle += Speed * Time.DeltaTime;
    }

    protected internal override void StepFrame()
    {
        var (s, c) = MathF.SinCos(Angle);
        transform.LocalPosition = new Vector3(c, s, transform.LocalPosition.Z);
    }
}
