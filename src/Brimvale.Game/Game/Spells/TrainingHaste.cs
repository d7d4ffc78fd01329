namespace Brimvale.Game.Spells;

/// <summary>
/// The build haste: while it is among its army's active spells, the army's build countdown runs fast and
/// the build buttons pulse; both only ask whether it is active. The statue skin's hustle bonus doubles the
/// active time.
/// </summary>
public class TrainingHaste : Spell
{
    public override float Cooldown => SkinHas(static s => s.hasMinerHustleAndTrainingHasteBonus) ? 2f * cooldown : cooldown;

    protected override void OnFirstStep()
    {
        base.OnFirstStep();
        // the same cast sound as the miners' rush
        SoundManager.PlaySoundUserInterface("MinerGoldRush", 0.7f);
    }
}
