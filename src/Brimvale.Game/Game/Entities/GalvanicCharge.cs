using System.Collections;
using Brimvale.Engine;
using Brimvale.Game.Effects;
using Brimvale.Game.Spells;

namespace Brimvale.Game.Entities;

/// <summary>
/// The galvanic charges a unit carries (a unit-skin power): 0 to <see cref="MAX_CHARGES"/>, shown by the
/// unit's <see cref="Brimvale.ChargeIndicator"/>. The unit clears a leftover one at each new life. A
/// release strikes the unit hit with chain lightning that grows with the charges; the same chain serves the
/// galvanic statue's zapper.
/// </summary>
public class GalvanicCharge : Component
{
    public const int MAX_CHARGES = 10;
    public const float BASE_DAMAGE = 30f;
    public const float EXTRA_PERCENTAGE_DAMAGE_PER_CHARGE = 5f;
    public const float NUM_TO_SPARK_TO_CHARGE_MODIFIER = 0.5f;
    public const float FRACTION_ARC_DAMAGE = 0.2f;

    /// <summary>Distance within which the chain jumps from the unit struck to others of its army.</summary>
    public const float ArcReach = 4f;

    /// <summary>Real seconds between the strike's damage and its bolt and arcs.</summary>
    public const float BoltDelay = 0.05f;

    [SerializeField] private int _numCharges;

    // The unit's health bar looks for a charge only on objects that have had one.
    protected override void OnCreated() => GetComponent<Unit>()?.NoteGalvanicCharge();

    /// <summary>One more charge, up to the maximum; the indicator refreshes.</summary>
    public void AddCharge()
    {
        _numCharges = Math.Min(_numCharges + 1, MAX_CHARGES);
        RefreshIndicator();
    }

    /// <summary>No charges; the indicator refreshes.</summary>
    public void ResetCharge()
    {
        _numCharges = 0;
        RefreshIndicator();
    }

    public int GetCharge() => _numCharges;

    public int GetMaxCharge() => MAX_CHARGES;

    /// <summary>Damage of a release with <paramref name="charges"/> charges: the base and 5 % of it per charge.</summary>
    public static float ChargedDamage(int charges) => charges * 150 / 100f + BASE_DAMAGE;

    /// <summary>Most units the chain of a release with <paramref name="charges"/> charges jumps to.</summary>
    public static int ChargedJumps(int charges) => (int)(charges / NUM_TO_SPARK_TO_CHARGE_MODIFIER);

    /// <summary>Releases every charge as chain lightning on <paramref name="unit"/>, struck by <paramref name="inflictor"/>; the charge is then empty.</summary>
    public void SummonChargedLightning(Unit unit, Unit inflictor)
    {
        int n = _numCharges;
        StartRoutine(SummonLightning(unit, inflictor, ChargedDamage(n), ChargedJumps(n)));
        ResetCharge();
    }

    /// <summary>
    /// The chain lightning, as a routine for the caller's component: <paramref name="unit"/> takes
    /// <paramref name="damage"/> at once, then a bolt strikes it and arcs jump to up to
    /// <paramref name="numJumps"/> units of its own army within <see cref="ArcReach"/> (itself among them while
    /// it is still in the army), each taking a fifth of the damage. A unit of no army (a barricade) takes the
    /// strike alone.
    /// </summary>
    public static IEnumerator SummonLightning(Unit unit, Unit? inflictor, float damage, int numJumps)
    {
        ArgumentNullException.ThrowIfNull(unit);
        unit.Damage(damage, 0f, inflictor, false, false, Unit.DAMAGE_TYPE.GALVANIC, false, null, false);
        SoundManager.PlayRandomSound("quick-lightning", unit.transform.Position, 0.4f, true, 50, SoundManager.MIXER_GROUP.DUCK2);
        yield return new WaitForSecondsRealtime(BoltDelay);
        if (!Exists.Alive(unit)) yield break;
        var strike = Pools.GetEffect(EffectNames.LightningSpellStrike)?.GetComponent<LightningBolt>();
        if (strike != null) LightningStorm.SetupLightning(strike, unit);
        var army = unit.Team;
        if (army == null) yield break;
        var targets = ArcTargets(unit, army.units, numJumps);
        try
        {
            foreach (var other in targets)
            {
                other.Damage(damage * FRACTION_ARC_DAMAGE, 0f, unit, false, false, Unit.DAMAGE_TYPE.GALVANIC, false, null, false);
                var arc = Pools.GetEffect(EffectNames.LightningSpellStrike)?.GetComponent<LightningBolt>();
                if (arc != null) LightningStorm.SetupLightningArc(arc, unit, other);
            }
        }
        finally
        {
            targets.Clear();
            _spareTargets = targets;
        }
    }

    [ThreadStatic] private static List<Unit>? _spareTargets;

    // The first numJumps units of the army, in its list order, within reach of the unit struck. Taken before
    // any is damaged: a unit killed by an arc leaves the list being walked.
    private static List<Unit> ArcTargets(Unit struck, List<Unit> army, int numJumps)
    {
        var list = _spareTargets ?? new List<Unit>();
        _spareTargets = null;
        var at = struck.transform.Position;
        for (int i = 0; i < army.Count && list.Count < numJumps; i++)
        {
            var u = army[i];
            if (u != null && System.Numerics.Vector3.Distance(u.transform.Position, at) < ArcReach) list.Add(u);
        }
        return list;
    }

    private void RefreshIndicator()
    {
        var indicator = gameObject.GetComponentInChildren<ChargeIndicator>(includeInactive: true);
        if (indicator != null) indicator.Setup();
    }
}
