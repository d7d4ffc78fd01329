using System.Collections;
using System.Numerics;
using Brimvale.Engine;
using Brimvale.Game.Effects;

namespace Brimvale.Game.Entities;

/// <summary>
/// The heavy ground blows shared by the giant and the zombie giants: a slam that strikes several enemies
/// around a point, and the earthquake whose crack runs seven units ahead and strikes at five points one
/// after another. The working lists belong to the striking unit, so one earthquake never strikes a unit twice.
/// </summary>
public static class GroundStrikes
{
    /// <summary>Length of the earthquake crack ahead of its start.</summary>
    public const float CrackLength = 7f;

    /// <summary>Seconds the crack takes to open.</summary>
    public const float CrackDuration = 0.8f;

    /// <summary>Seconds after the cast at which the last impact point strikes.</summary>
    public const float CrackStrikeSpan = 0.7f;

    /// <summary>Number of impact points along the crack.</summary>
    public const int CrackPoints = 5;

    /// <summary>Seconds a struck unit is stunned.</summary>
    public const float StruckStunSeconds = 2f;

    /// <summary>
    /// Strikes up to <paramref name="numCanHit"/> of the enemy units within <paramref name="range"/> (planar) of
    /// <paramref name="position"/> and the barricades within twice that, in list order, skipping units already in
    /// <paramref name="targetsHit"/>; with <paramref name="isOnlyInFront"/> only those on the attacker's facing side.
    /// </summary>
    public static void FindTargetsToHit(Unit attacker, List<Unit> targetsToHit, List<Unit> targetsHit, Vector3 position,
        float damage, float range, int numCanHit, bool isOnlyInFront, float attackPushPowerModifier)
    {
        var enemy = attacker.Team?.enemyTeam;
        var centre = new Vector2(position.X, position.Y);
        if (enemy != null)
        {
            var list = enemy.units;
            for (int i = 0; i < list.Count; i++)
            {
                var u = list[i];
                if (!Exists.Alive(u)) continue;
                if (IsCandidate(attacker, targetsHit, u, centre, range, isOnlyInFront)) targetsToHit.Add(u);
            }
        }
        var gc = GameController.Instance;
        var barricades = Exists.Alive(gc) ? gc!.Barricades?.barricades : null;
        if (barricades != null)
        {
            for (int i = 0; i < barricades.Count; i++)
            {
                var b = barricades[i];
                if (!Exists.Alive(b) || b.IsDead()) continue;
                if (IsCandidate(attacker, targetsHit, b, centre, 2f * range, isOnlyInFront)) targetsToHit.Add(b);
            }
        }
        int n = Math.Min(numCanHit, targetsToHit.Count);
        for (int i = 0; i < n; i++)
        {
            var u = targetsToHit[i];
            if (targetsHit.Contains(u)) continue;
            HitTarget(attacker, u, damage, attackPushPowerModifier);
            targetsHit.Add(u);
        }
        targetsToHit.Clear();
    }

    private static bool IsCandidate(Unit attacker, List<Unit> targetsHit, Unit u, Vector2 centre, float range, bool isOnlyInFront)
    {
        var p = u.transform.Position;
        if (!(Vector2.Distance(new Vector2(p.X, p.Y), centre) < range)) return false;
        if (isOnlyInFront && (p.X - centre.X >= 0f ? 1f : -1f) != attacker.directionFacing) return false;
        return !targetsHit.Contains(u);
    }

    // One struck unit: damage (doubled on a statue, 2.5 times on a plain giant), a push away from the attacker
    // unless it is falling, then a two-second stun with a fall. A unit behind its own wall is spared.
    private static void HitTarget(Unit attacker, Unit target, float damage, float attackPushPowerModifier)
    {
        if (!Exists.Alive(target) || target.IsDead()) return;
        var targetTeam = target.Team;
        if (targetTeam != null && !(target.transform.Position.X * targetTeam.direction > targetTeam.wall.Transform.Position.X * targetTeam.direction))
            return;
        if (target.type == Unit.Type.STATUE) damage *= 2f;
        else if (target.type == Unit.Type.GIANT) damage *= 2.5f;
        target.Damage(damage, attacker.directionFacing, attacker, false, true, Unit.DAMAGE_TYPE.NORMAL, false, null, true);

        var body = target.rigidbody2d;
        if (!Exists.Alive(body)) return;
        if (!target.IsFalling())
        {
            float away = target.transform.Position.X - attacker.transform.Position.X >= 0f ? 1f : -1f;
            float force = attacker.attackPushPower * attackPushPowerModifier * 2f * (2f + Random.Value * 2.5f);
            body!.AddForce(new Vector2(force * away, 0f));
        }
        target.Stun(StruckStunSeconds, true);
    }

    /// <summary>
    /// The earthquake from <paramref name="start"/>: its sound, the crack to seven units ahead of the attacker's
    /// facing, and five impact points along it, each later and pushing harder, each striking up to
    /// 2 × <paramref name="numberOfUnitsHitAtOnce"/> units within 1, in front or behind. The impact routines run on
    /// the attacker's object, so they stop when it is switched off; they wait on the game clock.
    /// </summary>
    public static void CastEarthQuake(Unit attacker, List<Unit> targetsToHit, List<Unit> targetsHit, float damage, Vector3 start,
        int numberOfUnitsHitAtOnce)
    {
        SoundManager.PlayRandomSound("giant-earthquake", attacker.transform.Position, 1f, true, 128, SoundManager.MIXER_GROUP.DEFAULT);
        var end = start + new Vector3(attacker.directionFacing * CrackLength, 0f, 0f);
        var crack = Pools.GetEffect(EffectNames.GroundCrack);
        crack?.GetComponent<EarthquakeEffect>()?.Setup(start, end, CrackDuration);
        for (int i = 0; i < CrackPoints; i++)
        {
            float e = (i + 1) / (float)CrackPoints;
            var point = start + e * (end - start);
            float push = 0.4f + i / (float)CrackPoints * 1.6f;
            attacker.StartRoutine(EarthQuakePoint(attacker, targetsToHit, targetsHit, point, e * CrackStrikeSpan, damage, push,
                2 * numberOfUnitsHitAtOnce));
        }
    }

    private static IEnumerator EarthQuakePoint(Unit attacker, List<Unit> targetsToHit, List<Unit> targetsHit, Vector3 point,
        float delay, float damage, float push, int count)
    {
        yield return new WaitForSeconds(delay);
        FindTargetsToHit(attacker, targetsToHit, targetsHit, point, damage, 1f, count, false, push);
    }
}
