using Brimvale.Engine;

namespace Brimvale.Game.Entities;

/// <summary>
/// The final level's boss giant. It keeps a fixed figure size whatever upgrades or skins set, and its death
/// leaves it lying in the scene: it is never given back to its pool, and no step of it runs any more.
/// </summary>
public sealed class GiantBoss : Giant
{
    /// <summary>The figure back at its template size, then the base frame step.</summary>
    protected override void StepFrame()
    {
        figureScale = 1f;
        base.StepFrame();
    }

    /// <summary>
    /// Replaces the base death: out of the army, switched off, bar hidden, collider off, the upper track
    /// cleared, the death sound and a death animation; the body stays where it fell and is never pooled.
    /// </summary>
    public override void Kill(bool isHeadShot, int dir, bool isSpearHeadShot, Unit? inflictor)
    {
        Team?.RemoveUnit(this);
        Enabled = false;
        health = 0f;
        if (Exists.Alive(healthBar)) healthBar!.gameObject.SetActive(false);
        if (Exists.Alive(collider2d)) collider2d!.Enabled = false;
        var figure = skeletonAnimation;
        bool hasFigure = figure != null && figure.HasSkeleton;
        if (hasFigure)
        {
            figure!.AnimationState.SetEmptyAnimation(1, 0f);
            figure.TimeScale = 1f;
        }
        if (Exists.Alive(rigidbody2d)) rigidbody2d!.LinearDrag = staticDrag;
        SoundManager.PlayRandomSound(deathSound, transform.Position, 1.5f, true, 128, SoundManager.MIXER_GROUP.DEFAULT);
        if (!hasFigure) return;

        string? name;
        if (isHeadShot && headShotDeathAnimations.Length > 0)
        {
            bool flipped = directionFacing < 0f;
            name = flipped ^ (dir == 1) ? headShotFrontDeathAnimation : RandomAnimation(headShotDeathAnimations);
        }
        else name = PickAnimationFromArray(deathAnimations);
        if (!string.IsNullOrEmpty(name)) PlayAnimation(name, false, 1f, 0, false, true);
    }
}
