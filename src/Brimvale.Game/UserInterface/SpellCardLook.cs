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
        _ => "icon:spell",
    };

    /// <summary>The colour of the disc behind the picture: the accent of the kind the spell works on.</summary>
    public static Color Accent(Item item) => item switch
    {
        Item.HACKLOR_RAGE => Color.FromHex("#cf4a3c"),
        Item.PIKEHOLT_MADNESS => Color.FromHex("#347fcf"),
        Item.MINER_GOLD_RUSH => Color.FromHex("#d99a1e"),
        Item.TRAINING_HASTE => Color.FromHex("#2a9d8f"),
        _ => Color.FromHex("#8e55c9"),
    };

    /// <summary>The short name on the card.</summary>
    public static string Title(Item item) => HudWidgets.Localized(item switch
    {
        Item.HACKLOR_RAGE => "Rage",
        Item.PIKEHOLT_MADNESS => "Madness",
        Item.MINER_GOLD_RUSH => "Gold Rush",
        Item.TRAINING_HASTE => "Haste",
        _ => "Spell",
    });
}
