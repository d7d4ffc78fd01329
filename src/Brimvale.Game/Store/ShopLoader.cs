namespace Brimvale.Store;

/// <summary>Loads the shop catalogue and then the items record, each once per run.</summary>
public static class ShopLoader
{
    /// <summary><see cref="ShopData.Load"/> then <see cref="ShopSaveData.Load"/>; both do their work only once.</summary>
    public static void Load()
    {
        ShopData.Load();
        ShopSaveData.Load();
    }
}
