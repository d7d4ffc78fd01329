using Brimvale.Engine;

namespace Brimvale.Game.Entities.Ai;

/// <summary>
/// The giant's AI: the plain AI, with the ground stun cast when a giant that has it by its template nears
/// its target's attack spot. The giant's own cooldown still applies.
/// </summary>
public sealed class GiantAi : Ai
{
    /// <summary>Within this distance along x of the target's attack spot the giant casts its ground stun.</summary>
    public const float StunSpotDistance = 2.5f;

    /// <param name="unit">The giant to drive.</param>
    public GiantAi(Unit unit) : base(unit) { }

    private GiantAi(Unit unit, bool _) : base(unit, false) { }

    /// <summary>An AI for a giant made ahead of its first life (no random draws), to be started by <see cref="Renew"/>.</summary>
    internal static new GiantAi Ahead(Unit unit) => new(unit ?? throw new ArgumentNullException(nameof(unit)), false);

    /// <summary>The ground-stun decision, then the base decision order; nothing while frozen or switched off.</summary>
    public override void Update()
    {
        if (unit.hasBeenFrozen || unit.IsAiDisabled) return;
        if (unit is Giant { canAiCastStun: true } giant && Exists.Alive(target)
            && MathF.Abs(GetTargetAttackSpot().X - unit.transform.Position.X) < StunSpotDistance)
            giant.CastStun();
        base.Update();
    }
}
