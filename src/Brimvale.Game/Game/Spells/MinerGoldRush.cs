using Brimvale.Engine;

namespace Brimvale.Game.Spells;

/// <summary>
/// The miners' rush: while it is among its army's active spells, that army's miners swing faster and carry
/// bigger bags. The miner kind reads the boosts from here.
/// </summary>
public class MinerGoldRush : Component
{
    /// <summary>The mining rate grows by rate × this.</summary>
    public float miningSpeedIncrease = 1f;

    /// <summary>The bag holds floor(bag + this × bag).</summary>
    public float miningBagCapacityIncrease = 1f;
}
