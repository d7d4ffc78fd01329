using Brimvale.Analytics;

namespace Brimvale.Store;

/// <summary>
/// The player's item inventory. Each item kind is counted by its own ledger once the items record has
/// been loaded; before that no item has a ledger, so nothing can be consumed and none is held.
/// </summary>
public static class InventoryController
{
    private static readonly Dictionary<Item, int> Ledgers = new();

    /// <summary>
    /// Uses up one item: false when the item has no ledger or none is held; otherwise one fewer, the use
    /// reported (<see cref="BrimvaleAnalytics.Event.ItemBuy"/> with the item and its catalogue cost), and true.
    /// </summary>
    public static bool ConsumeItem(Item item)
    {
        if (!Ledgers.TryGetValue(item, out var count)) return false;
        // Reported only once the count allows the use, so a refused use is never counted as one.
        if (count <= 0) return false;
        Ledgers[item] = count - 1;
        BrimvaleAnalytics.ReportEvent(BrimvaleAnalytics.Event.ItemBuy, new Dictionary<string, object>
        {
            ["item"] = item.ToString(),
            ["cost"] = GetItemData(item)?.cost ?? 0,
        });
        return true;
    }

    /// <summary>The item's catalogue entry, or none; loads the catalogue first when needed.</summary>
    public static ItemData? GetItemData(Item item)
    {
        ShopLoader.Load();
        foreach (var d in ShopData.Data!.items)
            if (d != null && d.item == item) return d;
        return null;
    }

    /// <summary>True when at least one held item belongs to the rift side.</summary>
    public static bool HasARiftItem()
    {
        foreach (var (item, count) in Ledgers)
            if (count > 0 && GetItemData(item)?.raceType == RaceType.RIFT) return true;
        return false;
    }
}
