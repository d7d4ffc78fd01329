/*
 * Tests how the shop's items record is loaded, saved, repaired and merged with a cloud copy. The
 * record is stored twice, as plain text in Prefs and encrypted in ProtectedSaveStore. A test seeds
 * one or both copies, lets the controllers load the record on first use, then checks the balances
 * and the stored text. Seeding has to come before the first load or be followed by Reopen, because
 * a loaded record is not read again. The store and the loaded record are static, so ScopedShop
 * swaps in a temporary store and restores the previous one.
 */
using System.Text.Json.Nodes;
using Brimvale.Engine.Storage;
using Brimvale.Store;
using Brimvale.Store.DistributedCounter;

namespace Brimvale.Tests.Store;

public sealed class ShopSaveDataTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every case starts with an
    /// empty folder and an unloaded record.
    /// </summary>
    private readonly ScopedShop _shop = new();

    public void Dispose() => _shop.Dispose();

    /// <summary>
    /// Asked for anew at each use, because the id can change within a test; a test that needs the
    /// earlier id must keep it in a local first.
    /// </summary>
    private static string Own => DeviceId.GetDeviceId();

    /// <summary>
    /// Parses the plain copy only. Tests that care about the encrypted one compare the two stored
    /// strings instead.
    /// </summary>
    private static JsonObject Saved() => ItemsJson.Parse(Prefs.GetString(ShopSaveData.Key, null))!;

    private static void WritePlain(string text)
    {
        Prefs.SetString(ShopSaveData.Key, text);
        Prefs.Flush();
    }

    /// <summary>
    /// Sets the encrypted value and, in the plain prefs, the mark that goes with it. The plain
    /// record stays untouched, so a case with both copies calls WritePlain too.
    /// </summary>
    private static void WriteEncrypted(string text)
    {
        ProtectedSaveStore.Encrypted.SetString(ShopSaveData.Key, text);
        Prefs.SetInt(ShopSaveData.Key + ProtectedSaveStore.EncryptedMarkSuffix, 1);
        Prefs.Flush();
    }

    [Fact]
    public void A_first_run_writes_both_copies_with_an_empty_ledger_of_this_install()
    {
        ShopLoader.Load();
        var plain = Prefs.GetString(ShopSaveData.Key, null);
        Assert.Equal(plain, ProtectedSaveStore.Encrypted.GetString(ShopSaveData.Key, null));
        var json = Saved();
        Assert.False(json["hasDisabledAds"]!.GetValue<bool>());
        Assert.False(json["hasInfinityPack"]!.GetValue<bool>());
        Assert.Equal(0, json["gems"]!.GetValue<int>());
        // The gem ledger starts with a zero entry for this install, while the item ledgers stay
        // empty until an item is given.
        Assert.Equal($"{{\"{Own}\":0}}", json["distributedGems"]!.ToJsonString());
        Assert.Equal("{}", json["inventory"]!.ToJsonString());
        Assert.Equal("{}", json["inventoryDistributed"]!.ToJsonString());
        Assert.Matches("^[0-9a-f]{32}$", Own);
    }

    [Theory]
    [InlineData("{\"gems\": 30, \"inventory\": {\"HEAL\": 2}}", 30, 2)]
    [InlineData("{\"gems\": -12, \"inventory\": {\"HEAL\": 0}}", -12, 0)]
    [InlineData("{\"gems\": 5, \"distributedGems\": {\"X\": 40, \"MakeUpGems\": 2}, \"inventory\": {\"HEAL\": 9}, \"inventoryDistributed\": {\"HEAL\": {\"X\": 3}}}", 42, 3)]
    public void Both_layouts_load_and_are_rewritten_with_ledgers(string record, int gems, int heal)
    {
        // Ledgers win over the plain numbers: the third record gives 40 + 2 = 42 gems, not 5, and
        // 3 HEAL, not 9. Without ledgers the plain numbers count, even -12. Nothing calls
        // ShopLoader here, so reading Gems must itself load and rewrite the record.
        WritePlain(record);
        Assert.Equal(gems, GemController.Gems);
        Assert.Equal(heal, InventoryController.GetNumberOfItemInInventory(Item.HEAL));
        Assert.Equal(gems, ShopPresenter.GemsToDisplay);
        Assert.Equal(heal, ShopPresenter.GetNumberOfItemInInventoryToDisplay(Item.HEAL));
        var json = Saved();
        Assert.Equal(gems, json["gems"]!.GetValue<int>());
        Assert.NotNull(json["distributedGems"]);
        Assert.Equal(heal, json["inventory"]!["HEAL"]!.GetValue<int>());
        Assert.NotNull(json["inventoryDistributed"]!["HEAL"]);
        Assert.Equal(ProtectedSaveStore.Encrypted.GetString(ShopSaveData.Key, null), Prefs.GetString(ShopSaveData.Key, null));
    }

    [Fact]
    public void Gems_and_items_survive_a_restart_exactly_even_above_single_precision()
    {
        // 16,777,217 is 2^24 + 1, the first whole number a float cannot hold; a float anywhere on
        // the way would turn it into 16,777,216.
        GemController.GiveGems(16_777_217, null, false, null, null);
        InventoryController.GiveItem(Item.HEAL, 3, false);
        _shop.Reopen();
        Assert.Equal(16_777_217, GemController.Gems);
        Assert.Equal(16_777_217, ShopPresenter.GemsToDisplay);
        Assert.Equal(3, InventoryController.GetNumberOfItemInInventory(Item.HEAL));
        Assert.Contains("16777217", Prefs.GetString(ShopSaveData.Key, null));
    }

    /// <summary>
    /// Public because the public theory method below takes it as a parameter.
    /// </summary>
    public enum Damage { PlainMissing, EncryptedMissing, EncryptedTampered, EncryptedKeyLost, PlainNotJson, BothDisagree }

    [Theory]
    [InlineData(Damage.PlainMissing, 70, false)]
    [InlineData(Damage.EncryptedMissing, 20, false)]
    [InlineData(Damage.EncryptedTampered, 20, true)]
    [InlineData(Damage.EncryptedKeyLost, 20, true)]
    [InlineData(Damage.PlainNotJson, 70, true)]
    [InlineData(Damage.BothDisagree, 70, false)]
    public void The_readable_copy_is_used_and_an_unreadable_one_is_kept_aside(Damage damage, int expectedGems, bool keptAside)
    {
        string id = Own;
        // The copies hold different amounts, so the balance tells which was used: 70 means the
        // encrypted one, 20 the plain one. When both are readable the encrypted copy wins and
        // nothing is set aside.
        string encrypted = $"{{\"gems\":70,\"distributedGems\":{{\"{id}\":70}}}}";
        string plain = $"{{\"gems\":20,\"distributedGems\":{{\"{id}\":20}}}}";
        switch (damage)
        {
            case Damage.PlainMissing:
                WriteEncrypted(encrypted);
                break;
            case Damage.EncryptedMissing:
                WritePlain(plain);
                break;
            case Damage.EncryptedTampered:
                WriteEncrypted(encrypted);
                WritePlain(plain);
                var enc = ProtectedSaveStore.Encrypted;
                var stored = enc.Inner.GetString(enc.HashKey(ShopSaveData.Key), null)!;
                // Swaps the sixth character from the end for a different one, A becoming B and
                // anything else A, so the text keeps its length but is sure to differ. The inner
                // store files it under the hashed key, hence HashKey.
                enc.Inner.SetString(enc.HashKey(ShopSaveData.Key), stored[..^6] + (stored[^6] == 'A' ? "B" : "A") + stored[^5..]);
                enc.Inner.Flush();
                break;
            case Damage.EncryptedKeyLost:
                WriteEncrypted(encrypted);
                WritePlain(plain);
                File.Delete(Path.Combine(_shop.Folder, EncryptedKeyValueStore.KeyFileName));
                break;
            case Damage.PlainNotJson:
                WriteEncrypted(encrypted);
                WritePlain("{\"gems\": 20, \"distributed");
                break;
            case Damage.BothDisagree:
                WriteEncrypted(encrypted);
                WritePlain(plain);
                break;
        }
        _shop.Reopen();

        Assert.Equal(expectedGems, GemController.Gems);
        Assert.Equal(keptAside, Directory.GetFiles(_shop.Folder, "prefs.json.items-unreadable-*").Length == 1);
        // Whichever copy was used, loading writes it back to both, so the two agree again.
        Assert.Equal(expectedGems, Saved()["gems"]!.GetValue<int>());
        Assert.Equal(Prefs.GetString(ShopSaveData.Key, null), ProtectedSaveStore.Encrypted.GetString(ShopSaveData.Key, null));
    }

    [Fact]
    public void With_no_readable_copy_the_record_starts_anew_under_a_new_install_id_and_the_old_file_is_kept()
    {
        // Kept now, because the id is expected to change once neither copy can be read.
        string oldId = Own;
        WriteEncrypted($"{{\"gems\":70,\"distributedGems\":{{\"{oldId}\":70}}}}");
        WritePlain("not json");
        File.Delete(Path.Combine(_shop.Folder, EncryptedKeyValueStore.KeyFileName));
        _shop.Reopen();

        Assert.Equal(0, GemController.Gems);
        Assert.NotEqual(oldId, Own);
        var aside = Assert.Single(Directory.GetFiles(_shop.Folder, "prefs.json.items-unreadable-*"));
        Assert.Contains("not json", File.ReadAllText(aside));

        // The old entry, still in the cloud copy, comes back as another install's.
        ShopSaveData.MergeInCloudSaveData($"{{\"distributedGems\":{{\"{oldId}\":70}}}}");
        // Under the new id the old entry belongs to another install, so it adds to this install's
        // own count: 0 + 70 = 70.
        Assert.Equal(70, GemController.Gems);
    }

    [Fact]
    public void The_record_is_read_once_per_run_however_often_it_is_asked_for()
    {
        WritePlain("{\"gems\": 30}");
        ShopLoader.Load();
        // Written after the load, so 99 must be ignored; the gift below then saves 30 + 1 = 31
        // over it.
        WritePlain("{\"gems\": 99}");
        ShopLoader.Load();
        Assert.Equal(30, GemController.Gems);
        GemController.GiveGems(1, null, false, null, null);
        Assert.Equal(31, Saved()["gems"]!.GetValue<int>());
    }

    [Fact]
    public void Gems_and_items_given_before_the_record_is_loaded_are_kept()
    {
        WritePlain($"{{\"gems\":50,\"distributedGems\":{{\"{Own}\":50}},\"inventoryDistributed\":{{\"HEAL\":{{\"{Own}\":2}}}}}}");
        _shop.Reopen();
        // Makes sure the gifts below really arrive before the load. They must add to the stored 50
        // gems and 2 HEAL, neither replacing them nor being lost when the record is read.
        Assert.False(ShopSaveData.IsLoaded);
        GemController.GiveGems(10, null, false, null, null);
        InventoryController.GiveItem(Item.HEAL, 1, false);
        Assert.Equal(60, GemController.Gems);
        Assert.Equal(3, InventoryController.GetNumberOfItemInInventory(Item.HEAL));
        _shop.Reopen();
        Assert.Equal(60, GemController.Gems);
        Assert.Equal(3, InventoryController.GetNumberOfItemInInventory(Item.HEAL));
    }

    [Fact]
    public void Another_copy_is_checked_entry_by_entry_and_its_valid_entries_are_kept()
    {
        ShopLoader.Load();
        GemController.GiveGems(5, null, false, null, null);
        // Eighty valid one-gem entries, enough to fill the ledger to MaxEntries, where it must
        // stop growing.
        var many = string.Concat(Enumerable.Range(0, 80).Select(i => $",\"N{i}\":1"));
        ShopSaveData.MergeInCloudSaveData(
            "{\"distributedGems\":{\"" + Own + "\":999,\"Half\":12.5,\"Huge\":1e12,\"Text\":\"7\",\"Null\":null,\"Whole\":7.0,"
            + "\"MakeUpGems\":-4,\"BadVersion\":3,\"\":2" + many + "},"
            + "\"distributedGemsVersions\":{\"BadVersion\":-1},"
            + "\"inventoryDistributed\":{\"HEAL\":{\"B\":2,\"C\":0.5},\"TORCH\":3}}");

        var gems = (Brimvale.CloudSync.Distributed.DistributedByDeviceIdCounter)GemController.GemCounter;
        // The copy claims 999 under this install's own id, yet the local 5 stands. 7.0 passes as a
        // whole number, while a fraction, a string, a null or a negative repair is dropped without
        // spoiling its neighbours.
        Assert.Equal(5, gems.GetCountAtEntry(Own));
        Assert.Equal(7, gems.GetCountAtEntry("Whole"));
        foreach (var refused in new[] { "Half", "Huge", "Text", "Null", "MakeUpGems", "BadVersion", "" })
            Assert.False(gems.DevicesLedger.ContainsKey(refused), refused);
        Assert.Equal(Brimvale.Store.DistributedCounter.DistributedGemsFactory.MaxEntries, gems.DevicesLedger.Count);
        // Only B's 2 counts, as C's 0.5 is refused. TORCH has a number where a ledger object
        // belongs and yields nothing.
        Assert.Equal(2, InventoryController.GetNumberOfItemInInventory(Item.HEAL));
        Assert.Equal(0, InventoryController.GetNumberOfItemInInventory("TORCH"));
        Assert.Equal(GemController.Gems, ShopPresenter.GemsToDisplay);
    }

    [Fact]
    public void A_double_spend_repaired_by_a_merge_is_reported_and_saved()
    {
        ShopLoader.Load();
        GemController.SpendGems(20);
        InventoryController.GiveItem(Item.HEAL, 1, false);
        InventoryController.ConsumeItem(Item.HEAL);
        InventoryController.ConsumeItem(Item.HEAL);
        // Drops events from the setup, so the repairs found below come from the merge alone.
        _shop.Events.Clear();
        ShopSaveData.MergeInCloudSaveData("{\"distributedGems\":{\"B\":5},\"inventoryDistributed\":{\"HEAL\":{\"B\":-1}},"
                                          + "\"inventoryDistributedVersions\":{\"HEAL\":{\"B\":2}}}");

        Assert.Equal(0, GemController.Gems);
        Assert.Equal(0, InventoryController.GetNumberOfItemInInventory(Item.HEAL));
        var repairs = _shop.Events.Where(e => e.Name == "LedgerRepair").Select(e => ((string)e.Parameters["ledger"], (int)e.Parameters["amount"]));
        // Gems stand at -20 after the spend and at -15 with B's 5, so the repair is 15 and the
        // balance 0. The list is compared in order, gems before items.
        Assert.Equal([("gems", 15), ("HEAL", 1)], repairs);
        Assert.Equal(15, Saved()["distributedGems"]!["MakeUpGems"]!.GetValue<int>());
    }

    [Fact]
    public void A_cloud_copy_without_ledgers_or_unreadable_merges_nothing()
    {
        // The gift loads and saves the record, so the text taken next is final. The first copy has
        // only plain numbers and a flag, the second is broken JSON; neither may alter that text or
        // throw.
        GemController.GiveGems(8, null, false, null, null);
        var before = Prefs.GetString(ShopSaveData.Key, null);
        ShopSaveData.MergeInCloudSaveData("{\"gems\": 500, \"inventory\": {\"HEAL\": 4}, \"hasInfinityPack\": true}");
        ShopSaveData.MergeInCloudSaveData("{ not json");
        Assert.Equal(8, GemController.Gems);
        Assert.False(InfinityPackController.HasInfinityPack);
        Assert.Equal(before, Prefs.GetString(ShopSaveData.Key, null));
    }
}
