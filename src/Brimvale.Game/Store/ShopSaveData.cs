using System.Globalization;
using System.Text.Json.Nodes;
using Brimvale.Engine;
using Brimvale.Engine.Storage;
using Brimvale.Store.DistributedCounter;

namespace Brimvale.Store;

/// <summary>
/// The items record under "items": the two pack flags, the gem ledger and the item ledgers, kept through
/// <see cref="ProtectedSaveStore"/>. It is loaded once per run (per player store) before anything reads or
/// changes gems or items, and written after every change.
/// </summary>
public static class ShopSaveData
{
    /// <summary>The record's key.</summary>
    public const string Key = "items";

    public const string HasDisabledAdsMember = "hasDisabledAds";
    public const string HasInfinityPackMember = "hasInfinityPack";

    // The game runs on one thread; tests run worlds on several, each with a player store of its own. The
    // ledgers and the loaded mark belong to the store they were read from, so a new store means a new load.
    [ThreadStatic] private static ShopLedgers? _ledgers;
    [ThreadStatic] private static KeyValueStore? _ledgersFor;
    [ThreadStatic] private static KeyValueStore? _loadedFrom;

    /// <summary>Whether the record of the current player store has been loaded in this run.</summary>
    public static bool IsLoaded => _loadedFrom != null && ReferenceEquals(_loadedFrom, Prefs.Store);

    /// <summary>The live ledgers of the current player store (a plain gem counter at 0 until loaded).</summary>
    public static ShopLedgers Ledgers
    {
        get
        {
            var store = Prefs.Store;
            if (_ledgers == null || !ReferenceEquals(_ledgersFor, store))
            {
                _ledgers = new ShopLedgers(DeviceId.GetDeviceId);
                _ledgersFor = store;
            }
            return _ledgers;
        }
    }

    /// <summary>
    /// On the first call for the current store: reads the record (the encrypted copy when it is readable,
    /// else the plain one; see <see cref="ProtectedSaveStore.Read"/>), loads gems, flags and items, and
    /// rewrites it in the current layout. No copy at all is a first run: an empty gem ledger is written.
    /// A copy or an entry that cannot be used is named in one message, and the store's file is first kept
    /// aside so that nothing unreadable is lost by the rewrite. Later calls do nothing.
    /// </summary>
    public static void Load()
    {
        if (IsLoaded) return;
        var store = Prefs.Store;
        _loadedFrom = store;
        _ledgers = new ShopLedgers(DeviceId.GetDeviceId);
        _ledgersFor = store;
        ShopPresenter.Clear();

        var read = ProtectedSaveStore.Read(Key, static text => ItemsJson.Parse(text) != null);
        if (!read.AnyCopy)
        {
            GemController.InitDistributedGemsOnFirstLoad();
            Save();
            return;
        }

        var problems = new List<string>();
        if (read.EncryptedUnreadable)
            problems.Add(read.Text != null ? "the encrypted copy cannot be read, so the plain copy was used" : "the encrypted copy cannot be read");
        if (read.PlainUnreadable)
            problems.Add(read.Text != null ? "the plain copy is not a readable record, so the encrypted copy was used" : "the plain copy is not a readable record");
        if (read.Text == null)
        {
            problems.Add("no readable copy is left, so gems and items start from 0 under a new install id");
            // This install's old entries live on in other copies (the cloud's); under a new id they merge
            // back in as another install's, where under the old id the next save would overwrite them.
            Prefs.SetString(DeviceId.Key, DeviceId.GenerateUniqueDeviceIdPerInstall());
        }
        if (read.CopiesDisagree) Log.Warning("ShopSaveData: the plain copy of \"items\" differs from the encrypted copy; the encrypted copy is used");

        var record = ItemsJson.Parse(read.Text);
        Log.Info("Load: " + (record?.ToJsonString() ?? "null"));
        GemController.LoadGemsFromJson(record, problems);
        if (ItemsJson.GetBool(record, HasDisabledAdsMember) is { } noAds) DisabledAdsController.HasDisabledAds = noAds;
        if (ItemsJson.GetBool(record, HasInfinityPackMember) is { } pack) InfinityPackController.HasInfinityPack = pack;
        InventoryController.LoadInventoryFromJson(record, problems);

        if (problems.Count > 0) KeepFileAside(store, problems);
        Save();
    }

    /// <summary>Writes the record into both stores; does nothing before <see cref="Load"/>.</summary>
    public static void Save()
    {
        if (!IsLoaded) return;
        var text = ToJson().ToJsonString();
        ProtectedSaveStore.SetString(Key, text);
        Log.Info(text);
    }

    /// <summary>The record as it would be saved now.</summary>
    public static JsonObject ToJson()
    {
        var json = new JsonObject
        {
            [HasDisabledAdsMember] = DisabledAdsController.HasDisabledAds,
            [HasInfinityPackMember] = InfinityPackController.HasInfinityPack,
        };
        GemController.WriteGemsToJson(json);
        InventoryController.WriteInventoryToJson(json);
        return json;
    }

    /// <summary>
    /// Merges another copy of the items record (from the cloud): the gem ledger and then every item ledger,
    /// each entry checked on its own; a repair of a balance below 0 is reported to analytics; then saves.
    /// The copy's flags are not taken. Unreadable copies and errors are logged, and nothing is saved then.
    /// </summary>
    public static void MergeInCloudSaveData(string s)
    {
        try
        {
            ShopLoader.Load();
            Log.Info("Merging in cloud shop data");
            var other = ItemsJson.Parse(s);
            if (other == null)
            {
                Log.Warning("ShopSaveData: the other copy of \"items\" is not a readable record; nothing merged");
                return;
            }
            var problems = new List<string>();
            GemController.MergeInDistributedGems(other, problems);
            InventoryController.MergeInDistributedInventory(other, problems);
            foreach (var p in problems) Log.Warning("ShopSaveData: " + p);
            Save();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("ShopSaveData: merging in cloud shop data failed: " + e);
        }
    }

    /// <summary>A message about the player's data: in the log when it is on, else on the error stream.</summary>
    internal static void Report(string message)
    {
        if (Log.Enabled) Log.Error(message);
        else Console.Error.WriteLine("[error] " + message);
    }

    /// <summary>Forgets the loaded record of this thread, so the next use loads it again (tests, tools).</summary>
    internal static void Unload()
    {
        _ledgers = null;
        _ledgersFor = null;
        _loadedFrom = null;
        ShopPresenter.Clear();
    }

    private static void KeepFileAside(KeyValueStore store, List<string> problems)
    {
        string kept = "";
        try
        {
            if (File.Exists(store.FilePath))
            {
                var aside = store.FilePath + ".items-unreadable-" + DateTime.UtcNow.ToString("yyyyMMddTHHmmssfffZ", CultureInfo.InvariantCulture);
                File.Copy(store.FilePath, aside, overwrite: false);
                kept = " The file as it was is kept as " + aside + ".";
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            kept = " The file could not be copied aside (" + e.Message + ").";
        }
        Report($"Items record \"{Key}\" in {store.FilePath}: {string.Join("; ", problems)}.{kept}");
    }
}
