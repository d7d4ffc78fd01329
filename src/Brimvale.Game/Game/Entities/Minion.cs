namespace Brimvale.Game.Entities;

/// <summary>
/// The mage's summoned fighter: an ordinary unit of the mage's army that keeps fighting when the mage dies.
/// Its damping differs from the base only in that a fall leaves the animation speed alone and a guarded
/// minion keeps its running drag.
/// </summary>
public sealed class Minion : Unit
{
    /// <summary>Falling, stunned, at rest or running (a guard does not count), then more while slowed.</summary>
    public override void UpdateDrag()
    {
        var body = rigidbody2d;
        if (body == null) return;
        float drag = BaseDrag(out _, blockingCounts: false);
        if (IsSlowed()) drag *= SLOWED_DRAG_FACTOR;
        body.LinearDrag = drag;
    }
}
