using Brimvale.Engine;

namespace Brimvale.Game.Spells;

/// <summary>
/// The sword infantry's rage: while it is among its army's active spells, that army's sword units strike
/// harder (friendly army only) and swing faster. The kinds read the boosts from here.
/// </summary>
public class HacklorRage : Component
{
    /// <summary>Damage factor of a sword unit's blows.</summary>
    public float hacklorDamageIncrease = 1.2f;

    /// <summary>Time scale of a sword unit's attack animation.</summary>
    public float hacklorAttackSpeedIncrease = 1.5f;
}
