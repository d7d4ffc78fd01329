using Brimvale.Engine;

namespace Brimvale.Store;

/// <summary>
/// Starts the gem and item fly-ins that raise the shown numbers as they land. Until the fly-in effects
/// exist the shown numbers catch up at once, so a screen never shows less than the gain for long.
/// </summary>
public static class ShopAnimations
{
    /// <summary>Template of the gem fly-in.</summary>
    public const string GemRewardEffect = "Effects/GemRewardEffect";

    /// <summary>Template of the item fly-in.</summary>
    public const string ItemRewardEffect = "Effects/ItemRewardEffect";

    /// <summary>A gem fly-in from <paramref name="origin"/> counting the shown gems from one balance to the other.</summary>
    public static void GiveGemsAnimation(Transform? origin, int amountBefore, int amountAfter)
    {
        if (amountAfter > amountBefore) ShopPresenter.IncrementGemsToDisplay(amountAfter - amountBefore);
    }

    /// <summary><paramref name="count"/> item fly-ins of the kind, each raising its shown count by one as it lands; 0 starts none.</summary>
    public static void GiveItemAnimation(Item item, int count)
    {
        for (int i = 0; i < count; i++) ShopPresenter.DisplayInventoryIncrement(item);
    }

    /// <summary>The fly-in of one bought item (a purchase flies at double speed).</summary>
    public static void BuyItemAnimation(Item item) => ShopPresenter.DisplayInventoryIncrement(item);
}
