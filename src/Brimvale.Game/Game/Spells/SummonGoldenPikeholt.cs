using Brimvale.Game.Entities;

namespace Brimvale.Game.Spells;

/// <summary>Brings a golden spear unit into the casting army at its first step; two with the statue skin's golden bonus.</summary>
public class SummonGoldenPikeholt : Spell
{
    protected override void OnFirstStep()
    {
        base.OnFirstStep();
        SoundManager.PlaySoundUserInterface("GoldenPikeholt", 1f);
        var team = Team;
        if (team == null) return;
        if (team.statueSkin is { hasGoldenUnitsBonus: true }) team.BuildUnit(Unit.Type.PIKEHOLT_GOLD, true, null, null);
        team.BuildUnit(Unit.Type.PIKEHOLT_GOLD, true, null, null);
    }
}
