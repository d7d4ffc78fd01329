using Brimvale.Game.Entities;

namespace Brimvale.Game.Spells;

/// <summary>
/// The miners' rush: while it is among its army's active spells, that army's miners swing faster and carry
/// bigger bags; the miner kind reads the boosts from here. The statue skin's hustle bonus doubles the
/// active time.
/// </summary>
public class MinerGoldRush : Spell
{
    /// <summary>The mining rate grows by rate × this.</summary>
    public float miningSpeedIncrease = 1f;

    /// <summary>The bag holds floor(bag + this × bag).</summary>
    public float miningBagCapacityIncrease = 1f;

    public override float Cooldown => SkinHas(static s => s.hasMinerHustleAndTrainingHasteBonus) ? 2f * cooldown : cooldown;

    protected override void OnFirstStep()
    {
        base.OnFirstStep();
        SoundManager.PlaySoundUserInterface("MinerGoldRush", 0.7f);
    }

    /// <summary>Out of the garrison stance, with a living miner.</summary>
    public override bool AiShouldCast(Team team) =>
        team.stance != Team.Stance.GARRISON && team.NumberOfUnitsOfType(Unit.Type.MINER) > 0;
}
