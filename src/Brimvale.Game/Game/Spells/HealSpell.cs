using System.Collections;
using System.Numerics;
using Brimvale.Engine;
using Brimvale.Game.Effects;
using Brimvale.Game.Entities;

namespace Brimvale.Game.Spells;

/// <summary>
/// The army heal: every unit of the casting army but the statue gets heal pulses, each a glow on it and
/// 100 health half a second later, every 0.1 to 0.5 s until it is full or about five seconds of pulses have
/// passed. The units start one after another within about three seconds. A unit that dies, goes back to its
/// pool or comes back for the other army meanwhile gets no more pulses.
/// </summary>
public class HealSpell : Spell
{
    /// <summary>Health of one pulse.</summary>
    public const int PulseAmount = 100;

    /// <summary>Seconds of pulses a unit gets at most.</summary>
    public const float PulseSeconds = 5f;

    /// <summary>Seconds from a pulse's glow to its heal.</summary>
    public const float GlowLead = 0.5f;

    /// <summary>Latest start of a unit's pulses, before the first unit's 0.1 s.</summary>
    public const float LatestStart = 3f;

    public override float Cooldown => SkinHas(static s => s.hasMagicSpellsBonus) ? 2f * cooldown : cooldown;

    /// <summary>The units given pulses at the cast, with their start delays, in army order.</summary>
    [NonSerialized] public readonly List<(Unit Unit, float Delay)> schedule = new();

    protected override void OnFirstStep()
    {
        base.OnFirstStep();
        var team = Team;
        if (team == null) return;
        int a = 0;
        foreach (var u in team.units)
        {
            if (!Exists.Alive(u) || u.type == Unit.Type.STATUE) continue;
            schedule.Add((u, StartDelay(a++)));
        }
        foreach (var (u, delay) in schedule) StartRoutine(HealUpUnitWithDelay(new UnitLife(u), delay));
    }

    /// <summary>
    /// The start delay of the a-th unit (from 0): 0.1 s plus a random share of a window from a × 0.05 to
    /// a × 0.25, both capped at <see cref="LatestStart"/>; so every unit starts within 3.1 s, however big the army.
    /// </summary>
    public static float StartDelay(int a)
    {
        float hi = MathF.Min(a * 0.25f, LatestStart);
        // Past 60 units the lower end would pass the cap and the window turn inside out.
        float lo = MathF.Min(a * 0.05f, hi);
        return Random.Range(lo, hi) + 0.1f;
    }

    private IEnumerator HealUpUnitWithDelay(UnitLife life, float delay)
    {
        if (!life.IsCurrent) yield break;
        yield return new WaitForSeconds(delay);
        float timeHealedFor = 0f;
        var u = life.Unit;
        while (life.IsCurrent && u.health < u.MaxHealth && timeHealedFor < PulseSeconds)
        {
            StartRoutine(HealBeam(life, PulseAmount));
            float t = Random.Range(0.1f, 0.5f);
            yield return new WaitForSeconds(t);
            timeHealedFor += t;
        }
    }

    /// <summary>One pulse: the glow follows the unit, and half a second later the heal, only if the unit still lives the life it was aimed at.</summary>
    private static IEnumerator HealBeam(UnitLife life, int amountToHeal)
    {
        var u = life.Unit;
        var glow = Pools.GetEffect(EffectNames.HealGlobal);
        if (glow != null)
        {
            glow.Transform.Position = u.transform.Position;
            var follow = glow.GetComponent<FollowUnit>();
            follow?.Follow(u, new Vector3(0f, u.GetHeight(), 0f));
        }
        yield return new WaitForSeconds(GlowLead);
        if (!life.IsCurrent) yield break;
        if (amountToHeal > 0) u.Heal(amountToHeal, true);
    }
}
