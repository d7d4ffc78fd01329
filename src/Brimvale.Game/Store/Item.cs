/*
 * Identifies item kinds across catalogue, rewards and inventory; a member's name is its ledger
 * key, so renaming one loses the count held under the old name.
 */
namespace Brimvale.Store;

/// <summary>The consumable item kinds; stored as a 32-bit integer.</summary>
public enum Item
{
    /// <summary>
    /// As value 0, also what an ItemData or LootBoxItem holds when its kind is never set.
    /// </summary>
    MINER_GOLD_RUSH = 0,
    HACKLOR_RAGE = 1,
    FLETCHAN_RAIN = 2,
    PIKEHOLT_MADNESS = 3,
    SPAWN_MENDRA = 4,
    STATUE_TURRET = 5,
    GOLDEN_PIKEHOLT = 6,
    THE_ELITE = 7,
    THE_ANCIENT_GIANT = 8,
    /// <summary>
    /// The one kind whose gifts TrackLootBoxAnalytics reports.
    /// </summary>
    BASIC_LOOT_BOX = 9,
    LIGHTNING_STORM = 10,
    TRAINING_HASTE = 11,
    RAISE_GOLD = 12,
    SUMMON_DEAD_THROWER = 13,
    SUMMON_POUNCER = 14,
    SUMMON_STONE_GIANT = 15,
    SUMMON_GOLDEN_FLETCHAN = 16,
    SUMMON_VURMAK = 17,
    HEAL = 18,
}
