using Brimvale.Engine.Storage;
using Brimvale.Store;

namespace Brimvale.Tests.Store;

/// <summary>
/// A player store of the test's own in a temporary folder, with the items record not yet loaded and the
/// shop's analytics events of this thread collected. Dispose puts the previous store back.
/// </summary>
internal sealed class ScopedShop : IDisposable
{
    private readonly KeyValueStore _previous;

    public ScopedShop()
    {
        _previous = Prefs.Store;
        Folder = Path.Combine(Path.GetTempPath(), "brimvale-shop-" + Guid.NewGuid().ToString("N"));
        Open();
        GemController.ForgetLastPayment();
        ShopAnalytics.Observer = (name, p) => Events.Add((name, new Dictionary<string, object>(p)));
    }

    public string Folder { get; }

    public KeyValueStore Store => Prefs.Store;

    public List<(string Name, Dictionary<string, object> Parameters)> Events { get; } = new();

    /// <summary>Closes and opens the store again, as a restart of the game does; the record loads anew.</summary>
    public void Reopen()
    {
        Prefs.Store.Flush();
        Open();
    }

    public void Dispose()
    {
        ShopAnalytics.Observer = null;
        GemController.ForgetLastPayment();
        ShopSaveData.Unload();
        DisabledAdsController.HasDisabledAds = false;
        InfinityPackController.HasInfinityPack = false;
        Prefs.Store = _previous;
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // a leftover temporary folder is harmless
        }
    }

    private void Open()
    {
        Prefs.Store = new KeyValueStore(Folder);
        ShopSaveData.Unload();
        DisabledAdsController.HasDisabledAds = false;
        InfinityPackController.HasInfinityPack = false;
    }
}
