using System.Text.Json.Nodes;
using Brimvale.CloudSync.Distributed;
using Brimvale.Engine;

namespace Brimvale.Store;

/// <summary>
/// The player's items: one ledger per item kind, keyed by the kind's name, merged across installs like the
/// gems. Every change first makes sure the items record is loaded, is saved at once and moves the kind's
/// shown count (<see cref="ShopPresenter"/>).
/// </summary>
public static class InventoryController
{
    /// <summary>Item name to that kind's ledger; a kind without one has count 0.</summary>
    internal static IReadOnlyDictionary<string, DistributedByDeviceIdCounter> Inventory => ShopSaveData.Ledgers.Inventory;

    /// <summary>
    /// Adds <paramref name="count"/> of a kind (its ledger made when missing), reports chests received, and
    /// raises the shown count: one fly-in per item with animation, at once without; then saves. A negative
    /// count throws <see cref="CanNotUseNegativeValuesAsInputToCounter"/>.
    /// </summary>
    public static void GiveItem(Item item, int count, bool hasAnimation)
    {
        if (count < 0) throw new CanNotUseNegativeValuesAsInputToCounter();
        ShopLoader.Load();
        var ledgers = ShopSaveData.Ledgers;
        string name = item.ToString();
        if (!ledgers.Inventory.ContainsKey(name))
        {
            ledgers.LedgerOf(name);
            ShopPresenter.SyncItem(name);
        }
        ledgers.LedgerOf(name).Add(count);
        ShopAnalytics.TrackLootBoxAnalytics(item, count);
        if (hasAnimation) ShopAnimations.GiveItemAnimation(item, count);
        else ShopPresenter.IncrementItemToDisplay(item, count);
        ShopSaveData.Save();
    }

    /// <summary>The kind's count; 0 when it has no ledger.</summary>
    public static int GetNumberOfItemInInventory(Item item) => GetNumberOfItemInInventory(item.ToString());

    /// <inheritdoc cref="GetNumberOfItemInInventory(Item)"/>
    public static int GetNumberOfItemInInventory(string item)
    {
        ShopLoader.Load();
        return ShopSaveData.Ledgers.CountOf(item);
    }

    /// <summary>The kind's catalogue record, or none; loads the catalogue first when needed.</summary>
    public static ItemData? GetItemData(Item item)
    {
        ShopData.Load();
        foreach (var d in ShopData.Data!.items)
            if (d != null && d.item == item) return d;
        return null;
    }

    /// <summary>
    /// Buys one of a kind for its catalogue cost in gems, or for nothing when <paramref name="isFree"/>. False,
    /// with nothing changed, when the gems do not reach the cost (or the kind is not in the catalogue).
    /// </summary>
    public static bool BuyItem(Item item, bool isFree)
    {
        ShopLoader.Load();
        var data = GetItemData(item);
        if (data == null && !isFree)
        {
            Log.Warning("BuyItem: " + item + " is not in the catalogue");
            return false;
        }
        int cost = data?.cost ?? 0;
        if (!isFree && GemController.GemCounter.Count() < cost) return false;
        if (!isFree)
        {
            GemController.GemCounter.Subtract(cost);
            ShopPresenter.SyncGems();
        }
        var ledger = ShopSaveData.Ledgers.LedgerOf(item.ToString());
        Log.Info("Count before: " + ledger);
        ledger.Add(1);
        if (isFree) ShopPresenter.SyncItem(item);
        else ShopAnimations.BuyItemAnimation(item);
        Log.Info("Count after: " + ledger);
        ShopSaveData.Save();
        return true;
    }

    /// <summary>
    /// Uses up one of a kind: false when the kind has no ledger or none is left; otherwise one fewer on this
    /// install's entry, the shown count follows, the record is saved, and true. The use is reported
    /// (<c>ItemBuy</c> with the kind and its cost) whenever the kind has a ledger, before the count is checked.
    /// </summary>
    public static bool ConsumeItem(Item item)
    {
        ShopLoader.Load();
        if (!ShopSaveData.Ledgers.Inventory.TryGetValue(item.ToString(), out var ledger)) return false;
        ShopAnalytics.BuyItemAnalytics(item);
        if (ledger.Count() <= 0) return false;
        ledger.Subtract(1);
        ShopPresenter.SyncItem(item);
        ShopSaveData.Save();
        return true;
    }

    /// <summary>True when a kind sold on the rift front is held (count above 0).</summary>
    public static bool HasARiftItem()
    {
        ShopLoader.Load();
        foreach (var item in Enum.GetValues<Item>())
            if (GetNumberOfItemInInventory(item) > 0 && GetItemData(item)?.raceType == RaceType.RIFT) return true;
        return false;
    }

    /// <summary>The item ledgers from a parsed items record (see <see cref="ShopLedgers.LoadInventoryFromJson"/>); shown counts follow.</summary>
    public static void LoadInventoryFromJson(JsonObject? record, List<string> problems)
    {
        var ledgers = ShopSaveData.Ledgers;
        ledgers.LoadInventoryFromJson(record, problems);
        foreach (var name in ledgers.Inventory.Keys) ShopPresenter.SyncItem(name);
    }

    /// <summary>Adds the inventory members to an items record being written.</summary>
    public static void WriteInventoryToJson(JsonObject record) => ShopSaveData.Ledgers.WriteInventoryToJson(record);

    /// <summary>
    /// Merges every item ledger of another copy of the items record; each repair is reported to analytics
    /// and the shown counts follow. The caller saves.
    /// </summary>
    public static void MergeInDistributedInventory(JsonObject other, List<string> problems)
    {
        var ledgers = ShopSaveData.Ledgers;
        foreach (var (item, repaired) in ledgers.MergeInDistributedInventory(other, problems))
            ShopAnalytics.LedgerRepairAnalytics(item, repaired);
        foreach (var name in ledgers.Inventory.Keys) ShopPresenter.SyncItem(name);
    }
}
