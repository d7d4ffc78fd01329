namespace Brimvale.Game.Entities.Ai;

/// <summary>
/// The mage's AI: the plain decision order, with the mage's reach (its stun works on either side and at
/// any depth) and, after each step, a summon when the mage may and should summon.
/// </summary>
public sealed class SorcelusAi : Ai
{
    /// <param name="unit">The mage to drive.</param>
    public SorcelusAi(Unit unit) : base(unit) { }

    private SorcelusAi(Unit unit, bool _) : base(unit, false) { }

    /// <summary>An AI for a mage made ahead of its first life (no random draws), to be started by <see cref="Renew"/>.</summary>
    internal static new SorcelusAi Ahead(Unit unit) => new(unit ?? throw new ArgumentNullException(nameof(unit)), false);

    /// <summary>The base decision, then a summon when the mage can summon and should (no retreat, not garrisoned).</summary>
    public override void Update()
    {
        if (unit.hasBeenFrozen || unit.IsAiDisabled) return;
        base.Update();
        if (unit is Sorcelus mage && mage.CanSummon() && ShouldCastSummon()) mage.CastSummon();
    }

    /// <summary>Whether to summon now: no need to retreat and the army is not garrisoned.</summary>
    public bool ShouldCastSummon() => !NeedsToRunAway() && unit.Team is { } team && team.stance != Team.Stance.GARRISON;

    /// <summary>A target within the mage's reach along x, on either side, with no need to retreat.</summary>
    public override bool InAgroRange(Unit? t, Unit u)
    {
        if (t == null || NeedsToRunAway()) return false;
        return MathF.Abs(t.transform.Position.X - u.transform.Position.X) < u.attackRange;
    }

    /// <summary>Seven tenths of the reach (times its multiplier), halved against a statue.</summary>
    public override float AttackFromRange()
    {
        float r = unit.attackRange * 0.7f * unit.attackRangeMultiplier;
        return target is { type: Unit.Type.STATUE } ? r / 2f : r;
    }

    /// <summary>
    /// Whether the mage can cast at <paramref name="t"/>: neither it nor the target behind its own wall, no
    /// need to retreat, and within 0.8 of the reach along x (the second line's reach in the second column,
    /// half against a statue); no facing or depth test.
    /// </summary>
    public override bool CanAttack(Unit? t, Unit u)
    {
        if (t == null || NeedsToRunAway() || u.IsBehindWall() || t.IsBehindWall()) return false;
        float range = colInFormation == 1 ? u.attackRangeSecondLine : u.attackRange;
        if (t.type == Unit.Type.STATUE) range /= 2f;
        return MathF.Abs(t.transform.Position.X - u.transform.Position.X) < 0.8f * range;
    }
}
