using Brimvale.Engine;

namespace Brimvale.Game.Effects;

/// <summary>A cloud drifting left at its own slow speed; past <see cref="left"/> it comes round again at <see cref="right"/>.</summary>
public class Cloud : Component
{
    public float minSpeed = 0.02f;
    public float maxSpeed = 0.1f;
    public float speed;
    public Transform? left;
    public Transform? right;

    protected override void OnFirstStep() => speed = Random.Range(minSpeed, maxSpeed);

    protected override void StepFrame()
    {
        var p = transform.Position;
        p.X -= speed * Time.DeltaTime;
        if (left != null && right != null && p.X < left.Position.X) p.X = right.Position.X;
        transform.Position = p;
    }
}
