using Brimvale.Engine;

namespace Brimvale.Game.Entities.Ai;

/// <summary>
/// The spear-and-shield unit's AI: the plain AI, with an armed spear throw at a target a few units ahead
/// on the same depth, the odd head-butt instead of a thrust, and a guard raised at the front of the
/// formation or while enemy arrows fly.
/// </summary>
public sealed class PikeholtAi : Ai
{
    /// <summary>Chance that an attack is a head-butt.</summary>
    public const float HeadButtChance = 0.05f;

    /// <summary>Seconds an enemy volley keeps the unit wary of arrows.</summary>
    public const float ArrowThreatSeconds = 30f;

    /// <summary>A throw is armed (one throw; used up by the first one made).</summary>
    public bool canThrowASpear;

    /// <summary>Game time at which enemy arrows were last seen in flight.</summary>
    public float _lastArrowThreatTime = -30f;

    /// <param name="unit">The spear unit to drive.</param>
    public PikeholtAi(Unit unit) : base(unit) { }

    private PikeholtAi(Unit unit, bool _) : base(unit, false) { }

    /// <summary>An AI for a spear unit made ahead of its first life (no random draws), to be started by <see cref="Renew"/>.</summary>
    internal static new PikeholtAi Ahead(Unit unit) => new(unit ?? throw new ArgumentNullException(nameof(unit)), false);

    internal override void Renew()
    {
        base.Renew();
        canThrowASpear = false;
        _lastArrowThreatTime = -30f;
    }

    /// <summary>Arms one spear throw.</summary>
    public void EnableASingleSpearThrow() => canThrowASpear = true;

    /// <summary>
    /// The armed throw, at a target the unit faces, 3 to 8 ahead in x and within 0.5 in depth; then the
    /// base decision order.
    /// </summary>
    // PERF: every spear unit, every physics step; a few reads, nothing allocated.
    public override void Update()
    {
        if (unit.hasBeenFrozen || unit.IsAiDisabled) return;
        var t = target;
        if (canThrowASpear && t != null && unit is Pikeholt p)
        {
            var up = unit.transform.Position;
            var tp = t.transform.Position;
            float dx = tp.X - up.X;
            bool faces = unit.directionFacing == Sign(dx);
            if (faces && MathF.Abs(dx) > 3f && MathF.Abs(dx) < 8f && MathF.Abs(tp.Y - up.Y) < 0.5f && p.ThrowSpear())
                canThrowASpear = false;
        }
        base.Update();
    }

    /// <summary>Now and then a head-butt (reported as catching up, so no guard this step); otherwise the base attack.</summary>
    public override bool Attack()
    {
        if (Engine.Random.Value < HeadButtChance && unit is Pikeholt p)
        {
            p.HeadButt();
            return true;
        }
        return base.Attack();
    }

    /// <summary>
    /// Raises the guard when the unit is at the front of its formation or arrows threaten, it is under
    /// threat and need not retreat; while running only with a target that is no archer or giant. The attack
    /// cooldown of the plain guard does not apply.
    /// </summary>
    public override void UpdateBlock()
    {
        var t = target;
        if (unit.IsRunning() && (t == null || t.type is Unit.Type.ARCHER or Unit.Type.GIANT or Unit.Type.GIANT_BOSS)) return;
        if ((isAtFrontOfFormation || IsAnyArrowThreat()) && IsUnderThreat() && !NeedsToRunAway()) unit.Block();
    }

    /// <summary>False: this guard keeps no cooldown after an attack (see <see cref="UpdateBlock"/>).</summary>
    private protected override bool GuardWaitsAfterAttacking() => false;

    /// <summary>Whether enemy arrows flew within the last <see cref="ArrowThreatSeconds"/>.</summary>
    public bool IsAnyArrowThreat()
    {
        var enemy = unit.Team?.enemyTeam;
        if (enemy != null && enemy.NumActiveArrows > 0) _lastArrowThreatTime = unit.Now;
        return unit.Now - _lastArrowThreatTime < ArrowThreatSeconds;
    }
}
