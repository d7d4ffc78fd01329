using Brimvale.Game.Entities;
using Brimvale.Store;

namespace Brimvale.Game.Spells;

/// <summary>
/// The sword infantry's rage: while it is among its army's active spells, that army's sword units strike
/// harder (friendly army only), swing faster and run with less drag. The kinds read the boosts from here.
/// On its first step every sword unit of the army roars and, with the statue skin's rage bonus, one extra
/// sword unit joins the front; that bonus also doubles the active time.
/// </summary>
public class HacklorRage : Spell
{
    /// <summary>Damage factor of a sword unit's blows.</summary>
    public float hacklorDamageIncrease = 1.2f;

    /// <summary>Time scale of a sword unit's attack animation.</summary>
    public float hacklorAttackSpeedIncrease = 1.5f;

    public override float Cooldown => SkinHas(static s => s.hasHacklorRageBonus) ? 2f * cooldown : cooldown;

    protected override void OnFirstStep()
    {
        base.OnFirstStep();
        var team = Team;
        if (team == null) return;
        foreach (var u in team.units)
            if (u.type is Unit.Type.HACKLOR or Unit.Type.HACKLOR_GENERAL)
                SoundManager.PlayRandomSound("Rage", u.transform.Position, 0.7f, true, 10, SoundManager.MIXER_GROUP.DEFAULT);
        if (SkinHas(static s => s.hasHacklorRageBonus)) SpawnUnit(Unit.Type.HACKLOR);
    }

    /// <summary>In the attack stance, with a living sword unit, while the army's front is within 10 of its target.</summary>
    public override bool AiShouldCast(Team team) =>
        team.stance == Team.Stance.ATTACK && team.NumberOfUnitsOfType(Unit.Type.HACKLOR) > 0 && FrontIsEngaged(team, 10f);
}
