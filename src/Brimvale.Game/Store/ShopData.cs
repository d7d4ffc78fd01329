namespace Brimvale.Store;

/// <summary>The shop catalogue asset ("ShopData"): the items in catalogue order.</summary>
public class ShopData
{
    /// <summary>The loaded catalogue; none before <see cref="ShopLoader.Load"/>.</summary>
    public static ShopData? Data;

    public ItemData[] items = [];
}
