namespace Brimvale.Game.Entities;

public partial class Unit
{
    /// <summary>
    /// The 32 unit kinds. The numeric values are stable: they index pools, costs, formation order
    /// and upgrades, and the member names are written into save records and asset names.
    /// </summary>
    public enum Type
    {
        MINION = 0,
        HACKLOR = 1,
        ARCHER = 2,
        PIKEHOLT = 3,
        SORCELUS = 4,
        GIANT = 5,
        MINER = 6,
        STATUE = 7,
        HACKLOR_GENERAL = 8,
        GIANT_BOSS = 9,
        GIANT_LEADER = 10,
        PIKEHOLT_GOLD = 11,
        PIKEHOLT_ELITE = 12,
        ARCHER_ELITE = 13,
        BARRICADE = 14,
        ZOMBIE = 15,
        ZOMBIE_RISER = 16,
        ZOMBIE_TANK = 17,
        ZOMBIE_THROWER = 18,
        ZOMBIE_RUNNER = 19,
        ZOMBIE_RISER_CRAWLER = 20,
        ZOMBIE_VURMAK = 21,
        MENDRA = 22,
        ZOMBIE_LEADER = 23,
        ZOMBIE_TANK_LEADER = 24,
        PIKEHOLT_TARVEND = 25,
        HACKLOR_MOORWAKE = 26,
        ZOMBIE_VURMAK_GIANT = 27,
        ZOMBIE_STONE_GIANT = 28,
        KING = 29,
        ARCHER_GOLDEN = 30,
        CASTLE_ARCHER = 31,
    }

    /// <summary>The kind of one hit; picks the floating number's look, the blood colour and some damage steps.</summary>
    public enum DAMAGE_TYPE
    {
        NORMAL = 0,
        /// <summary>Plays no damage sounds.</summary>
        FIRE = 1,
        CRIT = 2,
        /// <summary>Bleeds in the poison colour.</summary>
        POISON = 3,
        /// <summary>Shown as a normal number; adds no galvanic charge.</summary>
        GALVANIC = 4,
    }
}
