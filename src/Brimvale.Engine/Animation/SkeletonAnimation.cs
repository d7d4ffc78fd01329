namespace Brimvale.Engine.Animation;

/// <summary>
/// A figure on the battlefield, advanced by the scaled frame time (so it stands still while the game is
/// paused) and drawn by the desktop renderer at this object's transform. The figure faces -x when
/// <see cref="Skeleton.FlipX"/> is set or the object's x scale is negative.
/// </summary>
public sealed class SkeletonAnimation : SkeletonComponent
{
    protected override float FrameDelta => RuntimeClock.DeltaTime;

    // in the frame walk the clock's delta is the frame's
    private protected override bool AdvancesByFrameDelta => true;
}
