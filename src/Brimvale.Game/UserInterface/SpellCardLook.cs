using Brimvale.Engine;
using Brimvale.Engine.UI;
using Brimvale.Store;

namespace Brimvale.UserInterface;

/// <summary>How a spell card looks: its drawn picture, the colour of its disc and its short name.</summary>
public static class SpellCardLook
{
    /// <summary>The catalogue's picture when it names a drawn icon, else the item's own drawn icon.</summary>
    public static string Picture(ItemData data) =>
        data.image.StartsWith(Image.IconPrefix, StringComparison.Ordinal) ? data.image : Icon(data.item);

    /// <summary>The item's drawn icon.</summary>
    public static string Icon(Item item) => item switch
    {
        Item.HACKLOR_RAGE => "icon:rage",
        Item.PIKEHOLT_MADNESS => "icon:madness",
        Item.MINER_GOLD_RUSH => "icon:goldrush",
        Item.TRAINING_HASTE => "icon:haste",
        Item.SPAWN_MENDRA => "icon:staff",
        Item.THE_ANCIENT_GIANT => "icon:club",
        Item.GOLDEN_PIKEHOLT or Item.THE_ELITE => "icon:spearshield",
        Item.SUMMON_GOLDEN_FLETCHAN => "icon:bow",
        Item.RAISE_GOLD => "icon:gold",
        Item.LIGHTNING_STORM => "icon:storm",
        Item.HEAL => "icon:heal",
        Item.STATUE_TURRET => "icon:turret",
        _ => "icon:spell",
    };

    /// <summary>The colour of the disc behind the picture: the accent of the kind the spell works on.</summary>
    public static Color Accent(Item item) => item switch
    {
        Item.HACKLOR_RAGE => Color.FromHex("#cf4a3c"),
        Item.PIKEHOLT_MADNESS => Color.FromHex("#347fcf"),
        Item.MINER_GOLD_RUSH => Color.FromHex("#d99a1e"),
        Item.TRAINING_HASTE => Color.FromHex("#2a9d8f"),
        Item.SPAWN_MENDRA or Item.HEAL => Color.FromHex("#3fa65a"),
        Item.THE_ANCIENT_GIANT => Color.FromHex("#b36a3c"),
        Item.GOLDEN_PIKEHOLT or Item.SUMMON_GOLDEN_FLETCHAN or Item.RAISE_GOLD => Color.FromHex("#d9a81e"),
        Item.THE_ELITE => Color.FromHex("#347fcf"),
        Item.LIGHTNING_STORM => Color.FromHex("#4a62c9"),
        Item.STATUE_TURRET => Color.FromHex("#c9453a"),
        _ => Color.FromHex("#8e55c9"),
    };

    /// <summary>The short name on the card.</summary>
    public static string Title(Item item) => HudWidgets.Localized(item switch
    {
        Item.HACKLOR_RAGE => "Rage",
        Item.PIKEHOLT_MADNESS => "Madness",
        Item.MINER_GOLD_RUSH => "Gold Rush",
        Item.TRAINING_HASTE => "Haste",
        Item.SPAWN_MENDRA => "Healer",
        Item.THE_ANCIENT_GIANT => "Giant",
        Item.GOLDEN_PIKEHOLT => "Golden Spear",
        Item.SUMMON_GOLDEN_FLETCHAN => "Golden Bow",
        Item.THE_ELITE => "Elite",
        Item.RAISE_GOLD => "Raise Gold",
        Item.LIGHTNING_STORM => "Storm",
        Item.HEAL => "Heal",
        Item.STATUE_TURRET => "Turret",
        Item.SUMMON_DEAD_THROWER => "Thrower",
        Item.SUMMON_POUNCER => "Pouncer",
        Item.SUMMON_STONE_GIANT => "Stone Giant",
        Item.SUMMON_VURMAK => "Vurmak",
        _ => "Spell",
    });
}
