using System.Text.Json.Nodes;
using Brimvale.CloudSync.Distributed;
using Brimvale.Engine;
using Brimvale.Store.DistributedCounter;

namespace Brimvale.Store;

/// <summary>
/// The ledgers of one install: the gem balance and one ledger per item kind, with their members of the
/// items record. <see cref="GemController"/> and <see cref="InventoryController"/> run the live one of this
/// run (with saving, shown numbers and analytics around it); a tool or test can hold several.
/// </summary>
public sealed class ShopLedgers
{
    public const string GemsMember = "gems";
    public const string DistributedGemsMember = "distributedGems";
    public const string DistributedGemsVersionsMember = "distributedGemsVersions";
    public const string InventoryMember = "inventory";
    public const string InventoryDistributedMember = "inventoryDistributed";
    public const string InventoryDistributedVersionsMember = "inventoryDistributedVersions";

    /// <summary>Most item kinds taken from a stored record.</summary>
    public const int MaxItemKinds = 64;

    private readonly Func<string> _deviceId;

    /// <summary>Ledgers whose own entries are named by <paramref name="deviceId"/> (asked for when first needed).</summary>
    public ShopLedgers(Func<string> deviceId) => _deviceId = deviceId;

    /// <summary>A plain counter at 0 until the gems are loaded or initialised; then this install's ledger.</summary>
    public ICounter Gems { get; private set; } = new BasicCounter();

    /// <summary>Item name to that kind's ledger, in the order the kinds were first held.</summary>
    public OrderedDictionary<string, DistributedByDeviceIdCounter> Inventory { get; } = new(StringComparer.Ordinal);

    /// <summary>The kind's count; 0 without a ledger.</summary>
    public int CountOf(string item) => Inventory.TryGetValue(item, out var l) ? l.Count() : 0;

    /// <summary>The kind's ledger, made for this install (own entry 0) when missing.</summary>
    public DistributedByDeviceIdCounter LedgerOf(string item)
    {
        if (!Inventory.TryGetValue(item, out var ledger))
        {
            ledger = new DistributedByDeviceIdCounter(_deviceId());
            Inventory[item] = ledger;
        }
        return ledger;
    }

    // ---- gems ----

    /// <summary>The gem balance becomes an empty ledger of this install.</summary>
    public void InitDistributedGemsOnFirstLoad() => Gems = new DistributedByDeviceIdCounter(_deviceId());

    /// <summary>
    /// The gem balance from a record: its ledger when it has one, else its older single total as this
    /// install's entry, else an empty ledger. Refused values are described in <paramref name="problems"/>.
    /// </summary>
    public void LoadGemsFromJson(JsonObject? record, List<string> problems)
    {
        var ledger = new DistributedByDeviceIdCounter(_deviceId());
        if (record != null && record.ContainsKey(DistributedGemsMember))
        {
            var counts = ItemsJson.GetObject(record, DistributedGemsMember);
            if (counts == null) problems.Add($"items.{DistributedGemsMember}: {ItemsJson.Describe(record[DistributedGemsMember])} is not a ledger object");
            DistributedGemsFactory.BuildDistributedCounterFromJson(counts, ItemsJson.GetObject(record, DistributedGemsVersionsMember),
                ledger, "items." + DistributedGemsMember, problems);
            Log.Info("Loaded gems from distributed ledger: " + ledger.Count());
        }
        else if (record != null && record.ContainsKey(GemsMember))
        {
            // An older record's total may be below 0; it becomes this install's entry as it stands.
            if (ItemsJson.TryGetWholeNumber(record[GemsMember], -DistributedGemsFactory.MaxEntryMagnitude, DistributedGemsFactory.MaxEntryMagnitude, out long total))
                ledger.SetFromKeyPairDuringMergeOrCreation(ledger.DeviceId!, (int)total, 1);
            else problems.Add($"items.{GemsMember}: {ItemsJson.Describe(record[GemsMember])} is not a whole number of gems");
        }
        Gems = ledger;
    }

    /// <summary>Adds "gems" (the total) and, for a ledger, its counts and change counts.</summary>
    public void WriteGemsToJson(JsonObject record)
    {
        record[GemsMember] = Gems.Count();
        if (Gems is not DistributedByDeviceIdCounter ledger) return;
        record[DistributedGemsMember] = DistributedGemsFactory.BuildDistributedCounterJson(ledger);
        record[DistributedGemsVersionsMember] = DistributedGemsFactory.BuildVersionsJson(ledger);
    }

    /// <summary>
    /// Merges the gem ledger of another copy of the record (see <see cref="DistributedByDeviceIdCounter.MergeIn"/>).
    /// Returns the amount a repair added; none when the copy has no ledger or the gems are not yet a ledger.
    /// </summary>
    public int? MergeInDistributedGems(JsonObject other, List<string> problems)
    {
        if (Gems is not DistributedByDeviceIdCounter live) return null;
        var counts = ItemsJson.GetObject(other, DistributedGemsMember);
        if (counts == null) return null;
        var source = new DistributedByDeviceIdCounter(null);
        DistributedGemsFactory.BuildDistributedCounterFromJson(counts, ItemsJson.GetObject(other, DistributedGemsVersionsMember),
            source, "other copy: items." + DistributedGemsMember, problems);
        Log.Info("Gems before merge: " + live.Count());
        int repaired = live.MergeIn(source);
        Log.Info("Gems after merge: " + live.Count());
        return repaired;
    }

    // ---- items ----

    /// <summary>
    /// The item ledgers from a record: "inventoryDistributed" when present (each kind's ledger replacing any of
    /// that name), else the older "inventory" totals as this install's entries.
    /// </summary>
    public void LoadInventoryFromJson(JsonObject? record, List<string> problems)
    {
        if (record == null) return;
        if (record.ContainsKey(InventoryDistributedMember))
        {
            var kinds = ItemsJson.GetObject(record, InventoryDistributedMember);
            if (kinds == null) return;
            var versions = ItemsJson.GetObject(record, InventoryDistributedVersionsMember);
            foreach (var (name, node) in kinds)
            {
                if (!AcceptKind(name, "items." + InventoryDistributedMember, problems)) continue;
                if (node is not JsonObject counts)
                {
                    problems.Add($"items.{InventoryDistributedMember}.{name}: {ItemsJson.Describe(node)} is not a ledger object");
                    continue;
                }
                var ledger = new DistributedByDeviceIdCounter(_deviceId());
                DistributedGemsFactory.BuildDistributedCounterFromJson(counts, ItemsJson.GetObject(versions, name), ledger,
                    $"items.{InventoryDistributedMember}.{name}", problems);
                Inventory[name] = ledger;
            }
            return;
        }
        var totals = ItemsJson.GetObject(record, InventoryMember);
        if (totals == null) return;
        Inventory.Clear();
        foreach (var (name, node) in totals)
        {
            if (!AcceptKind(name, "items." + InventoryMember, problems)) continue;
            if (!ItemsJson.TryGetWholeNumber(node, -DistributedGemsFactory.MaxEntryMagnitude, DistributedGemsFactory.MaxEntryMagnitude, out long total))
            {
                problems.Add($"items.{InventoryMember}.{name}: {ItemsJson.Describe(node)} is not a whole number of items");
                continue;
            }
            var ledger = new DistributedByDeviceIdCounter(_deviceId());
            ledger.SetFromKeyPairDuringMergeOrCreation(ledger.DeviceId!, (int)total, 1);
            Inventory[name] = ledger;
        }
    }

    /// <summary>Adds "inventory" (each kind's total) and each kind's ledger with its change counts.</summary>
    public void WriteInventoryToJson(JsonObject record)
    {
        var totals = new JsonObject();
        var ledgers = new JsonObject();
        var versions = new JsonObject();
        foreach (var (name, ledger) in Inventory)
        {
            totals[name] = ledger.Count();
            ledgers[name] = DistributedGemsFactory.BuildDistributedCounterJson(ledger);
            versions[name] = DistributedGemsFactory.BuildVersionsJson(ledger);
        }
        record[InventoryMember] = totals;
        record[InventoryDistributedMember] = ledgers;
        record[InventoryDistributedVersionsMember] = versions;
    }

    /// <summary>
    /// Merges every item ledger of another copy, making a ledger for kinds this install never held. Returns
    /// each kind whose repair added something, with the amount.
    /// </summary>
    public List<(string Item, int Repaired)> MergeInDistributedInventory(JsonObject other, List<string> problems)
    {
        var repairs = new List<(string, int)>();
        var kinds = ItemsJson.GetObject(other, InventoryDistributedMember);
        if (kinds == null) return repairs;
        var versions = ItemsJson.GetObject(other, InventoryDistributedVersionsMember);
        foreach (var (name, node) in kinds)
        {
            string where = "other copy: items." + InventoryDistributedMember;
            if (!Inventory.ContainsKey(name) && !AcceptKind(name, where, problems)) continue;
            if (node is not JsonObject counts)
            {
                problems.Add($"{where}.{name}: {ItemsJson.Describe(node)} is not a ledger object");
                continue;
            }
            var source = new DistributedByDeviceIdCounter(null);
            DistributedGemsFactory.BuildDistributedCounterFromJson(counts, ItemsJson.GetObject(versions, name), source, where + "." + name, problems);
            int repaired = LedgerOf(name).MergeIn(source);
            if (repaired > 0) repairs.Add((name, repaired));
        }
        return repairs;
    }

    private bool AcceptKind(string name, string where, List<string> problems)
    {
        if (name.Length == 0 || name.Length > DistributedGemsFactory.MaxKeyLength)
        {
            problems.Add($"{where}: an item name of {name.Length} characters was refused");
            return false;
        }
        if (!Inventory.ContainsKey(name) && Inventory.Count >= MaxItemKinds)
        {
            problems.Add($"{where}.{name}: already {MaxItemKinds} item kinds; kind refused");
            return false;
        }
        return true;
    }
}
