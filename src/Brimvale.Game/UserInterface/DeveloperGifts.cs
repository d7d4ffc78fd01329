using System.Globalization;
using Brimvale.Engine;
using Brimvale.Store;

namespace Brimvale.UserInterface;

/// <summary>
/// The developer's way to hand out gems and items for trying the shop and the battle inventory: gifts
/// written as "gems=500" or "HEAL=3" (an item kind's name), given only in developer mode.
/// </summary>
public static class DeveloperGifts
{
    /// <summary>Most of one thing a single gift gives.</summary>
    public const int MaxAmount = 1_000_000;

    /// <summary>The name that stands for gems in a gift.</summary>
    public const string GemsName = "gems";

    /// <summary>One gift: gems (<see cref="Item"/> none) or an item kind, and how many.</summary>
    public readonly record struct Gift(Item? Item, int Amount);

    /// <summary>
    /// Reads "gems=N" or "ITEM_KIND=N" (N from 1 to <see cref="MaxAmount"/>); false with
    /// <paramref name="error"/> naming what is wrong.
    /// </summary>
    public static bool TryParse(string? text, out Gift gift, out string error)
    {
        gift = default;
        error = "";
        var parts = (text ?? "").Split('=');
        if (parts.Length != 2 || parts[0].Length == 0)
        {
            error = "a gift is written like gems=500 or HEAL=3";
            return false;
        }
        if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var amount) || amount < 1 || amount > MaxAmount)
        {
            error = $"the amount of \"{parts[0]}\" must be a whole number from 1 to {MaxAmount}";
            return false;
        }
        if (parts[0] == GemsName)
        {
            gift = new Gift(null, amount);
            return true;
        }
        if (!Enum.TryParse<Item>(parts[0], ignoreCase: false, out var item) || !Enum.IsDefined(item) || parts[0].Any(char.IsDigit))
        {
            error = $"\"{parts[0]}\" is neither {GemsName} nor an item kind ({string.Join(", ", Enum.GetNames<Item>())})";
            return false;
        }
        gift = new Gift(item, amount);
        return true;
    }

    /// <summary>
    /// Gives every gift (saved at once like any gain) and returns true; in developer mode only, otherwise
    /// nothing is given and false is returned.
    /// </summary>
    public static bool Give(IEnumerable<Gift> gifts)
    {
        if (!DevModeAccessMenu.IsInDevMode) return false;
        foreach (var g in gifts)
        {
            if (g.Item is { } item) InventoryController.GiveItem(item, g.Amount, hasAnimation: false);
            else GemController.GiveGems(g.Amount, null, false, "developer", null);
            Log.Info("Developer gift: " + g.Amount + " " + (g.Item?.ToString() ?? GemsName));
        }
        return true;
    }
}
