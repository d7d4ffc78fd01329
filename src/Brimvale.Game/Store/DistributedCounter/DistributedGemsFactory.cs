using System.Globalization;
using System.Text.Json.Nodes;
using Brimvale.CloudSync.Distributed;

namespace Brimvale.Store.DistributedCounter;

/// <summary>
/// Ledgers to and from their stored form, for the gem ledger and every item ledger alike: one JSON object of
/// entry key to whole-number count, and beside it one object of entry key to change count (an entry without
/// a change count reads as 0, so ledgers stored without them still load). Reading checks every entry on its
/// own and keeps the valid ones.
/// </summary>
public static class DistributedGemsFactory
{
    /// <summary>Largest count an entry may hold, either way.</summary>
    public const long MaxEntryMagnitude = 1_000_000_000;

    /// <summary>Most entries one ledger takes from a stored form (installs plus the repair entry).</summary>
    public const int MaxEntries = 64;

    /// <summary>Longest entry key taken from a stored form.</summary>
    public const int MaxKeyLength = 128;

    /// <summary>
    /// Sets every valid entry of <paramref name="counts"/> (with its change count from
    /// <paramref name="versions"/>) into <paramref name="ledger"/>, replacing entries of the same key.
    /// Refused, each with a line in <paramref name="problems"/> naming <paramref name="where"/>: a count that
    /// is not a whole number or lies outside ±<see cref="MaxEntryMagnitude"/>, a repair entry below 0, a change
    /// count that is not a whole number of 0 or more, an empty or over-long key, and new keys beyond
    /// <see cref="MaxEntries"/>. Does nothing for none.
    /// </summary>
    public static void BuildDistributedCounterFromJson(JsonObject? counts, JsonObject? versions,
        DistributedByDeviceIdCounter ledger, string where, List<string> problems)
    {
        ArgumentNullException.ThrowIfNull(ledger);
        if (counts == null) return;
        foreach (var (key, node) in counts)
        {
            string at = where + "." + key;
            if (key.Length == 0 || key.Length > MaxKeyLength)
            {
                problems.Add($"{where}: an entry key of {key.Length} characters was refused");
                continue;
            }
            if (!ItemsJson.TryGetWholeNumber(node, -MaxEntryMagnitude, MaxEntryMagnitude, out long count))
            {
                problems.Add($"{at}: {ItemsJson.Describe(node)} is not a whole number within ±{MaxEntryMagnitude}; entry refused");
                continue;
            }
            if (key == DistributedByDeviceIdCounter.MakeUpGemsKey && count < 0)
            {
                problems.Add($"{at}: a repair entry below 0 ({count}) was refused");
                continue;
            }
            long version = 0;
            if (versions != null && versions.TryGetPropertyValue(key, out var v)
                && !ItemsJson.TryGetWholeNumber(v, 0, long.MaxValue / 2, out version))
            {
                problems.Add($"{at}: change count {ItemsJson.Describe(v)} is not a whole number of 0 or more; entry refused");
                continue;
            }
            if (!ledger.DevicesLedger.ContainsKey(key) && ledger.DevicesLedger.Count >= MaxEntries)
            {
                problems.Add($"{at}: the ledger already holds {MaxEntries} entries; entry refused");
                continue;
            }
            ledger.SetFromKeyPairDuringMergeOrCreation(key, (int)count, version);
        }
    }

    /// <summary>The ledger's counts: one whole-number member per entry, in ledger order.</summary>
    public static JsonObject BuildDistributedCounterJson(DistributedByDeviceIdCounter ledger)
    {
        var json = new JsonObject();
        foreach (var (key, counter) in ledger.DevicesLedger) json[key] = counter.Count();
        return json;
    }

    /// <summary>The ledger's change counts: one whole-number member per entry, in ledger order.</summary>
    public static JsonObject BuildVersionsJson(DistributedByDeviceIdCounter ledger)
    {
        var json = new JsonObject();
        foreach (var key in ledger.DevicesLedger.Keys) json[key] = ledger.GetVersionAtEntry(key);
        return json;
    }

    /// <summary>A new ledger bound to this install (<see cref="DeviceId.GetDeviceId"/>), holding its own entry at 0.</summary>
    public static DistributedByDeviceIdCounter CreateEmptyDistributedGemCounter() => new(DeviceId.GetDeviceId());

    internal static string Format(long value) => value.ToString(CultureInfo.InvariantCulture);
}
