using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.Physics;
using Brimvale.Engine.Rendering;
using Brimvale.Game.Entities;

namespace Brimvale.Game.Effects;

/// <summary>
/// A converting zombie's channel: a pooled effect that travels from the zombie toward its victim at
/// <see cref="repeatMoveRate"/> and, once it has reached the victim, marks it as being reaped (its body is then
/// driven hard toward the zombies' side) for <see cref="convertTimeLimit"/> seconds, sitting on the victim's
/// head. It ends when its time is up, when the victim dies or goes, when the caster dies or drops to a crawl,
/// or when it has travelled <see cref="maxTravelSeconds"/> without reaching a victim that keeps away.
/// </summary>
public class ConversionChannel : Component
{
    /// <summary>Within this planar distance of the victim's point the channel has reached it.</summary>
    public const float ReachDistance = 0.35f;

    /// <summary>A channel this near that starts to draw away has passed the victim's point and so reached it.</summary>
    public const float CatchDistance = 1f;

    [NonSerialized] public Unit? caster;
    [NonSerialized] public Unit? target;
    public bool hasStartedReaping;
    /// <summary>Travel speed toward the victim, units per second.</summary>
    public float repeatMoveRate = 1f;
    /// <summary>Seconds the victim stays marked after the channel reaches it.</summary>
    public float convertTimeLimit = 5f;
    /// <summary>Seconds of travel after which a channel that has not reached its victim gives up.</summary>
    public float maxTravelSeconds = 10f;
    public Vector3 startChannelPosition;
    public float timeConverted;
    public float t;
    public float lastDistanceToTarget = float.MaxValue;

    [NonSerialized] private SpriteRenderer? _sprite;

    /// <summary>Starts a channel at the caster's position toward the target.</summary>
    public void ChannelStart(Unit caster, Unit target)
    {
        ArgumentNullException.ThrowIfNull(caster);
        ArgumentNullException.ThrowIfNull(target);
        this.caster = caster;
        this.target = target;
        startChannelPosition = caster.transform.Position;
        transform.Position = startChannelPosition;
        t = 0f;
        lastDistanceToTarget = float.MaxValue;
        hasStartedReaping = false;
        timeConverted = 0f;
    }

    /// <summary>Clears a living victim's being-reaped mark and switches the channel off.</summary>
    public void ChannelFinish()
    {
        var v = target;
        if (v != null && !v.IsDestroyed && !v.IsDead()) v.IsBeingReaped(false);
        target = null;
        caster = null;
        hasStartedReaping = false;
        gameObject.SetActive(false);
    }

    /// <summary>Whether the channel is running (its object is on).</summary>
    public bool IsChanneling() => gameObject.ActiveSelf;

    /// <summary>
    /// The point the channel aims at: x at the centre of the target's own collider, y at the centre of its
    /// box (or of its own collider, whatever its shape, when it has no box) or that box's top once reaping
    /// has started, z that of its figure.
    /// </summary>
    public Vector3 TargetPosition()
    {
        var v = target!;
        var first = v.collider2d ?? v.GetComponent<Collider2D>();
        var box = (Collider2D?)v.boxCollider2d ?? first;
        var p = v.transform.Position;
        float x = first != null ? first.Bounds.Center.X : p.X;
        float y = box == null ? p.Y : hasStartedReaping ? box.Bounds.Max.Y : box.Bounds.Center.Y;
        float z = v.skeletonAnimation != null ? v.skeletonAnimation.transform.Position.Z : p.Z;
        return new Vector3(x, y, z);
    }

    /// <summary>Travels to the victim, then reaps it until its time is up; ends at once when the victim is gone or dead.</summary>
    protected override void StepFrame()
    {
        var v = target;
        if (v == null || v.IsDestroyed || v.IsDead()
            || (hasStartedReaping && Time.Now - timeConverted > convertTimeLimit)
            || (!hasStartedReaping && t > maxTravelSeconds))
        {
            ChannelFinish();
            return;
        }
        var c = caster;
        if (c == null || c.IsDestroyed || c.IsDead())
        {
            ChannelFinish();
            return;
        }

        var point = TargetPosition();
        var here = transform.Position;
        float d = Vector2.Distance(new Vector2(here.X, here.Y), new Vector2(point.X, point.Y));
        var sprite = Sprite();
        if (!hasStartedReaping)
        {
            if (sprite != null) sprite.FlipX = point.X - startChannelPosition.X < 0f;
            // The channel has reached the victim when it is on it, or when, close by, it starts to draw away
            // (it has passed its nearest point). A victim walking off while the channel is still far away
            // also makes the distance grow; that is no reach.
            if (d <= ReachDistance || (d > lastDistanceToTarget && d < CatchDistance))
            {
                hasStartedReaping = true;
                timeConverted = Time.Now;
                v.IsBeingReaped(true);
                transform.Position = TargetPosition();
            }
            else
            {
                // Travel is measured on the field's plane, as the reach is; the depth coordinate z is the
                // victim's, so the channel draws in front of it.
                var toward = new Vector2(point.X - startChannelPosition.X, point.Y - startChannelPosition.Y);
                var dir = toward.LengthSquared() > 1e-8f ? Vector2.Normalize(toward) : Vector2.Zero;
                var at = new Vector2(startChannelPosition.X, startChannelPosition.Y) + dir * repeatMoveRate * t;
                transform.Position = new Vector3(at.X, at.Y, point.Z);
            }
        }
        else
        {
            if (sprite != null) sprite.FlipX = v.directionFacing < 0f;
            transform.Position = point;
        }
        lastDistanceToTarget = d;
        t += Time.DeltaTime;
    }

    private SpriteRenderer? Sprite() => _sprite ??= GetComponentInChildren<SpriteRenderer>();
}
