/*
 * Gathers the battle's effect names as compile-time strings, so that a misspelt constant fails the
 * build where a misspelt literal would only show at run time. Nothing here checks the strings
 * against the templates. The list at the end is written out by hand: a new constant left out of it
 * still compiles, but code that walks the list will not see it.
 */
namespace Brimvale.Game;

/// <summary>
/// Names of the pooled effects the battle asks for (<see cref="Pools.GetEffect"/>). The asset cache's
/// effect list holds one template of each, named exactly so.
/// </summary>
public static class EffectNames
{
    public const string Arrow = "Arrow";
    public const string ArrowFlame = "ArrowFlame";
    public const string ArrowImpact = "ArrowImpact";
    public const string BlockTick = "BlockTick";
    /// <summary>
    /// Shares its name with the component type in the Effects namespace but is only a string;
    /// renaming that class leaves this value as it is.
    /// </summary>
    public const string ConversionChannel = "ConversionChannel";
    public const string Crack = "Crack";
    public const string DirectionalBlood = "DirectionalBlood";
    public const string DirtRise = "DirtRise";
    /// <summary>
    /// Not the same key as GoldDropOff below, whose value is "Gold Drop Off"; the two are separate
    /// entries in the list, so one cannot stand in for the other.
    /// </summary>
    public const string DropOffGold = "DropOffGold";
    public const string ExplosionGroundScorch = "ExplosionGroundScorch";
    public const string GlacialStatueSlow = "GlacialStatueSlow";
    public const string GoldIncome = "GoldIncome";
    public const string GoldIncomeSash = "GoldIncomeSash";
    public const string GroundCrack = "GroundCrack";
    public const string GroundSlam = "GroundSlam";
    public const string Guts = "Guts";
    public const string Heal = "Heal";
    public const string HealGlobal = "HealGlobal";
    public const string HealthTick = "HealthTick";
    /// <summary>
    /// The spelling with a z is part of the key; correcting it here alone would break the match
    /// with the template's name.
    /// </summary>
    public const string LazerBeam = "LazerBeam";
    public const string Lightning = "Lightning";
    public const string LightningGroundScorch = "LightningGroundScorch";
    public const string LightningSpark = "LightningSpark";
    public const string LightningSpellStrike = "LightningSpellStrike";
    public const string SorcelusStun = "SorcelusStun";
    public const string SorcelusStunStaffCast = "SorcelusStunStaffCast";
    public const string SorcelusStunStaffFollow = "SorcelusStunStaffFollow";
    public const string MendraDeath = "MendraDeath";
    public const string MendraHeal = "MendraHeal";
    public const string SnowFlake = "SnowFlake";
    public const string SpawnMinion = "SpawnMinion";
    public const string SpawnMinionStaffFollow = "SpawnMinionStaffFollow";
    public const string Spear = "Spear";
    public const string StatueDeath = "StatueDeath";
    public const string SummonGroundScorch = "SummonGroundScorch";
    public const string UnitSelect = "UnitSelect";
    public const string UnitSelectLarge = "UnitSelectLarge";
    public const string VolleyArrow = "VolleyArrow";
    // Asked for through the effect spawner by these names, spaces included.
    public const string BarricadeDestroySmoke = "BarricadeDestroySmoke";
    /// <summary>
    /// Constant and value differ, so nameof would give "GoldDropOff", which is not equal to this
    /// string; use the constant's value.
    /// </summary>
    public const string GoldDropOff = "Gold Drop Off";
    public const string MineSpark = "Mine Spark";

    /// <summary>Every name above, in this order.</summary>
    public static readonly IReadOnlyList<string> All =
    [
        Arrow, ArrowFlame, ArrowImpact, BlockTick, ConversionChannel, Crack, DirectionalBlood, DirtRise,
        DropOffGold, ExplosionGroundScorch, GlacialStatueSlow, GoldIncome, GoldIncomeSash, GroundCrack,
        GroundSlam, Guts, Heal, HealGlobal, HealthTick, LazerBeam, Lightning, LightningGroundScorch,
        LightningSpark, LightningSpellStrike, SorcelusStun, SorcelusStunStaffCast, SorcelusStunStaffFollow,
        MendraDeath, MendraHeal, SnowFlake, SpawnMinion, SpawnMinionStaffFollow, Spear, StatueDeath,
        SummonGroundScorch, UnitSelect, UnitSelectLarge, VolleyArrow, BarricadeDestroySmoke, GoldDropOff,
        MineSpark,
    ];
}
