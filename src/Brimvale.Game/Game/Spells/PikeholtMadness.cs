using Brimvale.Game.Entities;
using Brimvale.Game.Entities.Ai;
using Brimvale.Store;

namespace Brimvale.Game.Spells;

/// <summary>
/// The spear-and-shield madness: while it is among its army's active spells, that army's spear units strike
/// harder (friendly army only) and thrust faster; the kind reads the boosts from here. On its first step
/// every plain spear unit of the army roars and is given one spear throw, and with the statue skin's
/// madness bonus one extra spear unit joins the front; that bonus also doubles the active time.
/// </summary>
public class PikeholtMadness : Spell
{
    /// <summary>Damage factor of a spear unit's blows.</summary>
    public float pikeholtDamageIncrease = 1.2f;

    /// <summary>Time scale of a spear unit's attack animation.</summary>
    public float pikeholtAttackSpeedIncrease = 1.5f;

    public override float Cooldown => SkinHas(static s => s.hasPikeholtMadnessBonus) ? 2f * cooldown : cooldown;

    protected override void OnFirstStep()
    {
        base.OnFirstStep();
        SoundManager.PlaySoundUserInterface("PikeholtMadness", 1f);
        var team = Team;
        if (team == null) return;
        foreach (var u in team.units)
        {
            // only the plain spear type: the golden, elite and named spear units get no extra throw
            if (u.type != Unit.Type.PIKEHOLT) continue;
            SoundManager.PlayRandomSound("Rage", u.transform.Position, 0.5f, false, 10, SoundManager.MIXER_GROUP.DEFAULT);
            // the throw is the AI's to spend; the madness ending does not take it back
            (u.ai as PikeholtAi)?.EnableASingleSpearThrow();
        }
        if (SkinHas(static s => s.hasPikeholtMadnessBonus)) SpawnUnit(Unit.Type.PIKEHOLT);
    }

    /// <summary>In the attack stance, with a living plain spear unit, while the army's front is within 10 of its target.</summary>
    public override bool AiShouldCast(Team team) =>
        team.stance == Team.Stance.ATTACK && team.NumberOfUnitsOfType(Unit.Type.PIKEHOLT) > 0 && FrontIsEngaged(team, 10f);
}
