using Brimvale.Game.Entities;

namespace Brimvale.Game.Spells;

/// <summary>Brings four elite spear units, then four elite archers, into the casting army at its first step.</summary>
public class SummonElite : Spell
{
    /// <summary>Units of each elite kind.</summary>
    public const int EachKind = 4;

    /// <summary>The units the cast brought, in the order they were made.</summary>
    [NonSerialized] public readonly List<Unit> spawned = new();

    protected override void OnFirstStep()
    {
        base.OnFirstStep();
        SoundManager.PlaySoundUserInterface("SummonElite", 1f);
        var team = Team;
        if (team == null) return;
        for (int i = 0; i < EachKind; i++) Add(team.BuildUnit(Unit.Type.PIKEHOLT_ELITE, true, null, null));
        for (int i = 0; i < EachKind; i++) Add(team.BuildUnit(Unit.Type.ARCHER_ELITE, true, null, null));
    }

    private void Add(Unit? unit)
    {
        if (unit != null) spawned.Add(unit);
    }

    protected override void StepFrame() => base.StepFrame();
}
