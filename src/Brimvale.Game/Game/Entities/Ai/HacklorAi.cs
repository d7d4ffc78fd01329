using Brimvale.Engine;

namespace Brimvale.Game.Entities.Ai;

/// <summary>
/// The sword infantry's AI: the plain AI, with a jump attack launched when a front-line unit running at
/// its target will arrive at its attack spot about a second from now.
/// </summary>
public sealed class HacklorAi : Ai
{
    /// <summary>Fastest x speed at which a sword unit is still not counted as running at its target.</summary>
    public const float JumpMinRunSpeed = 2f;

    /// <summary>How close the unit's position a second from now must come to the attack spot.</summary>
    public const float JumpSpotTolerance = 0.05f;

    /// <summary>Largest depth gap to the target at which the unit jumps.</summary>
    public const float JumpDepthTolerance = 0.3f;

    /// <summary>The unit's rigid body, taken on construction and at each start over; none for a unit without one.</summary>
    public Rigidbody2D? rigidbody2d;

    /// <param name="unit">The sword unit to drive.</param>
    public HacklorAi(Unit unit) : base(unit)
    {
        rigidbody2d = unit.rigidbody2d;
    }

    private HacklorAi(Unit unit, bool _) : base(unit, false) { }

    /// <summary>An AI for a sword unit made ahead of its first life (no random draws), to be started by <see cref="Renew"/>.</summary>
    internal static new HacklorAi Ahead(Unit unit) => new(unit ?? throw new ArgumentNullException(nameof(unit)), false);

    internal override void Renew()
    {
        base.Renew();
        rigidbody2d = unit.rigidbody2d;
    }

    /// <summary>
    /// The jump-attack decision (<see cref="ShouldJumpAttack"/>), then the base decision order. A frozen unit
    /// or one whose AI is switched off makes no decision at all, the jump included.
    /// </summary>
    // PERF: every sword unit, every physics step; a few reads, nothing allocated.
    public override void Update()
    {
        // The base step ignores such units; a jump launched here would be the one move they still made.
        if (unit.hasBeenFrozen || unit.IsAiDisabled) return;
        if (unit is Hacklor hacklor && ShouldJumpAttack()) hacklor.JumpAttack();
        base.Update();
    }

    /// <summary>
    /// Whether to jump now: the unit stands in the first or second column, may use its abilities, has a
    /// target and runs faster than <see cref="JumpMinRunSpeed"/> along x; its position one second ahead lies
    /// within <see cref="JumpSpotTolerance"/> of the attack spot (led by 0.8 s of the target's x speed) and
    /// the target is within <see cref="JumpDepthTolerance"/> in depth. The unit's own cooldown still applies.
    /// </summary>
    public bool ShouldJumpAttack()
    {
        var body = rigidbody2d;
        var t = target;
        if (colInFormation > 1 || body == null || !Exists.Alive(t) || !unit.isAbleToUseAbilities) return false;
        float vx = body.Velocity.X;
        if (!(MathF.Abs(vx) > JumpMinRunSpeed)) return false;
        float spot = GetTargetAttackSpot().X;
        var targetBody = t!.rigidbody2d;
        if (targetBody != null) spot += 0.8f * targetBody.Velocity.X;
        var at = unit.transform.Position;
        return MathF.Abs(spot - (at.X + vx)) < JumpSpotTolerance
               && MathF.Abs(at.Y - t.transform.Position.Y) < JumpDepthTolerance;
    }
}
