using Brimvale.Engine;

namespace Brimvale.Store;

/// <summary>Loads the shop catalogue once per run.</summary>
public static class ShopLoader
{
    /// <summary>Loads the catalogue asset "ShopData" when not yet loaded; a missing or broken asset gives an empty catalogue.</summary>
    public static void Load()
    {
        if (ShopData.Data != null) return;
        try
        {
            ShopData.Data = Resources.Load<ShopData>("ShopData") ?? new ShopData();
        }
        catch (ContentException e)
        {
            Log.Error(e.Message);
            ShopData.Data = new ShopData();
        }
    }
}
