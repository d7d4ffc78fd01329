using Brimvale.Analytics;

namespace Brimvale.Store;

/// <summary>The economy's analytics events.</summary>
public static class ShopAnalytics
{
    /// <summary>When set, every event of this thread is also handed here (tests, tools).</summary>
    [ThreadStatic] internal static Action<string, IReadOnlyDictionary<string, object>>? Observer;

    private static void Report(BrimvaleAnalytics.Event e, Dictionary<string, object> parameters)
    {
        Observer?.Invoke(e.ToString(), parameters);
        BrimvaleAnalytics.ReportEvent(e, parameters);
    }

    /// <summary><c>GiveGems</c> with "gemSource" (empty when the caller named none) and "amount".</summary>
    public static void GiveGemsAnalytics(int amount, string? analyticsEventName) =>
        Report(BrimvaleAnalytics.Event.GiveGems, new Dictionary<string, object>
        {
            ["gemSource"] = analyticsEventName ?? "",
            ["amount"] = amount,
        });

    /// <summary><c>ChestReceive</c> with "chests" for the chest; nothing for any other kind.</summary>
    public static void TrackLootBoxAnalytics(Item item, int count)
    {
        if (item != Item.BASIC_LOOT_BOX) return;
        Report(BrimvaleAnalytics.Event.ChestReceive, new Dictionary<string, object> { ["chests"] = count });
    }

    /// <summary><c>ItemBuy</c> with "item" (the kind's name) and "cost" (its catalogue cost, 0 without a record).</summary>
    public static void BuyItemAnalytics(Item item) =>
        Report(BrimvaleAnalytics.Event.ItemBuy, new Dictionary<string, object>
        {
            ["item"] = item.ToString(),
            ["cost"] = InventoryController.GetItemData(item)?.cost ?? 0,
        });

    /// <summary>
    /// <c>LedgerRepair</c> with "ledger" ("gems" or the item name) and "amount": a merge found a balance
    /// below 0 (the same gems or items spent on two installs) and its repair entry made up the difference.
    /// </summary>
    public static void LedgerRepairAnalytics(string ledger, int amount) =>
        Report(BrimvaleAnalytics.Event.LedgerRepair, new Dictionary<string, object>
        {
            ["ledger"] = ledger,
            ["amount"] = amount,
        });
}
