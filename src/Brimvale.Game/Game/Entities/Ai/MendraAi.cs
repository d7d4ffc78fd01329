using Brimvale.Engine;

namespace Brimvale.Game.Entities.Ai;

/// <summary>
/// The healer's AI: its target is an ally to heal, not an enemy. Each step it weighs one random ally (the
/// healer itself included) against the current target by health share and keeps the more hurt one; it
/// "attacks" (heals) a hurt ally within reach. Otherwise it moves as the plain AI does.
/// </summary>
public sealed class MendraAi : Ai
{
    /// <summary>A candidate replaces a target in agro range (or no target) only when this many times its share is still lower.</summary>
    public const float SwitchFactor = 1.2f;

    /// <param name="unit">The healer to drive.</param>
    public MendraAi(Unit unit) : base(unit) { }

    private MendraAi(Unit unit, bool _) : base(unit, false) { }

    /// <summary>An AI for a healer made ahead of its first life (no random draws), to be started by <see cref="Renew"/>.</summary>
    internal static new MendraAi Ahead(Unit unit) => new(unit ?? throw new ArgumentNullException(nameof(unit)), false);

    /// <summary>The plain decision order, with this AI's target choice and reach.</summary>
    public override void Update() => base.Update();

    /// <summary>
    /// Drops a target that is gone, dead, garrisoned, of another army or at full health; then one random unit
    /// of the healer's own army (the statue and full, dead, garrisoned or out-of-reach units aside) becomes the
    /// target when its health share, times <see cref="SwitchFactor"/> while the target is in agro range or
    /// there is none, is below the target's share.
    /// </summary>
    // PERF: one random pick per step; nothing allocated.
    public override void UpdateTarget()
    {
        var team = unit.Team;
        var t = target;
        if (t != null && (!Exists.Alive(t) || t.IsDead() || t.IsGarrisoned() || !ReferenceEquals(t.Team, team) || IsFull(t)))
            target = null;

        t = target;
        float current = t != null ? Share(t) : float.MaxValue;
        float k = t == null || InAgroRange(t, unit) ? SwitchFactor : 1f;

        if (team == null || team.units.Count == 0) return;
        var c = team.units[Random.Range(0, team.units.Count)];
        if (!Exists.Alive(c) || c.IsDead() || c.IsGarrisoned() || c.type == Unit.Type.STATUE || IsFull(c)) return;
        if (!(MathF.Abs(c.transform.Position.X - unit.transform.Position.X) < unit.attackRange)) return;
        if (k * Share(c) < current) target = c;
    }

    /// <summary>Whether the healer can heal <paramref name="t"/> now: an ally below full health within reach along x, with no need to retreat.</summary>
    public override bool CanAttack(Unit? t, Unit u)
    {
        if (t == null || !Exists.Alive(t) || !ReferenceEquals(t.Team, u.Team) || IsFull(t) || NeedsToRunAway()) return false;
        return MathF.Abs(t.transform.Position.X - u.transform.Position.X) < u.attackRange;
    }

    private static bool IsFull(Unit u) => u.health >= u.MaxHealth;

    private static float Share(Unit u)
    {
        float max = u.MaxHealth;
        return max > 0f ? u.health / max : 1f;
    }
}
