using Brimvale.Game.Entities;

namespace Brimvale.Game.Spells;

/// <summary>Brings one leader giant into the casting army at its first step.</summary>
public class SummonGiant : Spell
{
    protected override void OnFirstStep()
    {
        base.OnFirstStep();
        Team?.BuildUnit(Unit.Type.GIANT_LEADER, true, null, null);
    }
}
