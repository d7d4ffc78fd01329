using System.Collections;
using Brimvale.Engine;
using Brimvale.Game.Entities;

namespace Brimvale;

/// <summary>
/// The galvanic statue's zapper: it looks for an enemy within <see cref="range"/> along x every
/// <see cref="timeBetweenCheckForTarget"/> s and strikes the first one in its army's list order with chain
/// lightning, then rests <see cref="timeBetweenShots"/> s. Switched off, it stops; it starts once per object.
/// </summary>
public class GalvanicDefence : Component
{
    public float range = 10f;
    public float timeBetweenShots = 3f;
    public float timeBetweenCheckForTarget = 0.5f;
    public float damage = 20f;

    /// <summary>Jumps of the zapper's chain.</summary>
    public const int Jumps = 3;

    [NonSerialized] private Team? _team;
    [NonSerialized] private Statue? _statue;

    /// <summary>Shots fired so far.</summary>
    public int Shots { get; private set; }

    protected override void OnFirstStep()
    {
        _statue = GetComponentInParent<Statue>(includeInactive: true);
        _team = _statue?.Team;
        StartRoutine(RepeatFindTargetAndShoot());
    }

    private IEnumerator RepeatFindTargetAndShoot()
    {
        while (true)
        {
            var target = FindTarget();
            if (target != null)
            {
                Shots++;
                StartRoutine(GalvanicCharge.SummonLightning(target, _statue, damage, Jumps));
                yield return new WaitForSeconds(timeBetweenShots);
            }
            else
            {
                yield return new WaitForSeconds(timeBetweenCheckForTarget);
            }
        }
    }

    private Unit? FindTarget()
    {
        var enemies = _team?.enemyTeam;
        if (enemies == null) return null;
        float x = transform.Position.X;
        foreach (var u in enemies.units)
            if (u != null && MathF.Abs(u.transform.Position.X - x) < range) return u;
        return null;
    }
}
