using Brimvale.Store;

namespace Brimvale.Game.UI;

/// <summary>What the battle inventory bar needs of the item ledgers, the catalogue and the shown counts.</summary>
public interface IBattleInventory
{
    /// <summary>The item catalogue in catalogue order.</summary>
    IReadOnlyList<ItemData> Catalogue();

    /// <summary>The count of the item shown to the player.</summary>
    int DisplayedCount(Item item);

    /// <summary>Uses up one item; false when none is held.</summary>
    bool ConsumeItem(Item item);

    /// <summary>Whether the player holds at least one rift item.</summary>
    bool HasARiftItem();
}

/// <summary>The player's own inventory: the store's ledgers and catalogue.</summary>
public sealed class StoreInventory : IBattleInventory
{
    public static readonly StoreInventory Shared = new();

    public IReadOnlyList<ItemData> Catalogue()
    {
        ShopLoader.Load();
        return ShopData.Data?.items ?? [];
    }

    public int DisplayedCount(Item item) => ShopPresenter.GetNumberOfItemInInventoryToDisplay(item);

    public bool ConsumeItem(Item item) => InventoryController.ConsumeItem(item);

    public bool HasARiftItem() => InventoryController.HasARiftItem();
}
