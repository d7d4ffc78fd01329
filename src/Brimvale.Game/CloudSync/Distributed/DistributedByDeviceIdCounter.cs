using System.Globalization;
using Brimvale.Engine;

namespace Brimvale.CloudSync.Distributed;

/// <summary>
/// A balance kept as one entry per install: each install changes only its own entry, and the balance is
/// the sum of all entries. Every entry carries a change count, raised by its install on each change, so a
/// merge can tell the newer of two copies of an entry. Merging (<see cref="MergeIn"/>) takes, entry by entry,
/// the newer copy (the higher change count, then the higher count); the reserved repair entry
/// <see cref="MakeUpGemsKey"/> only grows and merges to the larger value. Merging is therefore commutative,
/// associative and idempotent: any order of syncs among any number of installs ends in the same entries.
/// </summary>
public sealed class DistributedByDeviceIdCounter : ICounter
{
    /// <summary>Key of the repair entry that lifts a merged balance below 0 back to 0.</summary>
    public const string MakeUpGemsKey = "MakeUpGems";

    private readonly string? _deviceId;
    private readonly OrderedDictionary<string, ICounter> _ledger = new(StringComparer.Ordinal);
    private readonly Dictionary<string, long> _versions = new(StringComparer.Ordinal);

    private static readonly object EventGate = new();
    private static Action<int>? _makeUpGemsGiven;
    private static Action<int>? _numberOfInstallsSet;

    /// <summary>
    /// An empty ledger bound to <paramref name="deviceId"/>, whose own entry then exists at 0; without an id
    /// (the source of a merge) no entry is made and the ledger cannot be changed by <see cref="Add"/>.
    /// </summary>
    public DistributedByDeviceIdCounter(string? deviceId)
    {
        _deviceId = deviceId;
        if (deviceId != null) Add(0);
    }

    /// <summary>The install id this ledger belongs to; none for a merge source.</summary>
    public string? DeviceId => _deviceId;

    /// <summary>The entries in the order their keys were first inserted; every value is a <see cref="BasicCounter"/>.</summary>
    public IReadOnlyDictionary<string, ICounter> DevicesLedger => _ledger;

    /// <summary>Raised by a merge that repaired a balance below 0, with the repair entry's new value.</summary>
    public static void AddMakeUpGemsGivenListener(Action<int> listener)
    {
        lock (EventGate) _makeUpGemsGiven += listener;
    }

    public static void RemoveMakeUpGemsGivenListener(Action<int> listener)
    {
        lock (EventGate) _makeUpGemsGiven -= listener;
    }

    /// <summary>Raised after every merge with the number of installs in the ledger (the repair entry not counted).</summary>
    public static void AddNumberOfInstallsSetListener(Action<int> listener)
    {
        lock (EventGate) _numberOfInstallsSet += listener;
    }

    public static void RemoveNumberOfInstallsSetListener(Action<int> listener)
    {
        lock (EventGate) _numberOfInstallsSet -= listener;
    }

    /// <summary>The sum of all entries (the repair entry included), held within the range of an int.</summary>
    public int Count()
    {
        long sum = 0;
        foreach (var entry in _ledger.Values) sum += entry.Count();
        return (int)Math.Clamp(sum, int.MinValue, int.MaxValue);
    }

    /// <summary>Adds to this install's entry (made at 0 when missing); a change raises the entry's change count.</summary>
    public void Add(int amount) => ChangeOwn(amount, subtract: false);

    /// <summary>Subtracts from this install's entry, which may go below 0; a change raises the entry's change count.</summary>
    public void Subtract(int amount) => ChangeOwn(amount, subtract: true);

    /// <summary>The count of <paramref name="key"/>'s entry; 0 without one.</summary>
    public int GetCountAtEntry(string key) => _ledger.TryGetValue(key, out var c) ? c.Count() : 0;

    /// <summary>The change count of <paramref name="key"/>'s entry; 0 without one (and for entries stored without one).</summary>
    public long GetVersionAtEntry(string key) => _versions.TryGetValue(key, out var v) ? v : 0;

    /// <summary>
    /// Puts exactly <paramref name="value"/> with change count <paramref name="version"/> under
    /// <paramref name="key"/>, replacing any entry there (a replaced entry keeps its place). Used when a
    /// ledger is built from its stored form and by merges.
    /// </summary>
    public void SetFromKeyPairDuringMergeOrCreation(string key, int value, long version = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        Log.Info("Override: " + key + " " + value.ToString(CultureInfo.InvariantCulture));
        _ledger[key] = new BasicCounter(value);
        _versions[key] = Math.Max(0, version);
    }

    /// <summary>
    /// Takes over <paramref name="otherCounter"/>'s entries of other installs where they are newer: an
    /// entry the ledger lacks, one with a higher change count, or one with the same change count and a higher
    /// count; a repair entry only where it is larger. This install's own entry is never changed. Then, when
    /// the balance is below 0, the repair entry is raised so that the balance is exactly 0. Returns the
    /// amount the repair added (0 when none was needed).
    /// </summary>
    public int MergeIn(DistributedByDeviceIdCounter otherCounter)
    {
        ArgumentNullException.ThrowIfNull(otherCounter);
        foreach (var (key, counter) in otherCounter._ledger)
        {
            if (!LedgerEntryIsNotOurDevice(key)) continue;
            int theirs = counter.Count();
            long theirVersion = otherCounter.GetVersionAtEntry(key);
            if (!_ledger.TryGetValue(key, out var mine))
            {
                SetFromKeyPairDuringMergeOrCreation(key, theirs, theirVersion);
                continue;
            }
            int ours = mine.Count();
            long ourVersion = GetVersionAtEntry(key);
            bool newer = key == MakeUpGemsKey
                ? theirs > ours
                : theirVersion > ourVersion || (theirVersion == ourVersion && theirs > ours);
            if (newer) SetFromKeyPairDuringMergeOrCreation(key, theirs, Math.Max(theirVersion, ourVersion));
        }

        int repaired = RepairWhenGemsAreLessThan0AfterMerge();
        int installs = CountDevicesInLedger();
        Action<int>? listeners;
        lock (EventGate) listeners = _numberOfInstallsSet;
        listeners?.Invoke(installs);
        return repaired;
    }

    /// <summary>The entries as text, e.g. "{A: 3 (v2), MakeUpGems: 1 (v0)}".</summary>
    public override string ToString() =>
        "{" + string.Join(", ", _ledger.Select(e => e.Key + ": " + e.Value.Count().ToString(CultureInfo.InvariantCulture)
                                                      + " (v" + GetVersionAtEntry(e.Key).ToString(CultureInfo.InvariantCulture) + ")")) + "}";

    private void ChangeOwn(int amount, bool subtract)
    {
        if (amount < 0) throw new CanNotUseNegativeValuesAsInputToCounter();
        if (_deviceId == null) throw new InvalidOperationException("A ledger without an install id cannot be changed");
        if (!_ledger.TryGetValue(_deviceId, out var own))
        {
            own = new BasicCounter();
            _ledger[_deviceId] = own;
            _versions[_deviceId] = 0;
        }
        if (amount == 0) return;
        if (subtract) own.Subtract(amount);
        else own.Add(amount);
        _versions[_deviceId] = GetVersionAtEntry(_deviceId) + 1;
    }

    private int CountDevicesInLedger() => _ledger.Count - (_ledger.ContainsKey(MakeUpGemsKey) ? 1 : 0);

    private bool LedgerEntryIsNotOurDevice(string key) => !string.Equals(key, _deviceId, StringComparison.Ordinal);

    private int RepairWhenGemsAreLessThan0AfterMerge()
    {
        int total = Count();
        if (total >= 0) return 0;
        int makeUp = GetCountAtEntry(MakeUpGemsKey);
        int raised = (int)Math.Min(int.MaxValue, (long)makeUp - total);
        SetFromKeyPairDuringMergeOrCreation(MakeUpGemsKey, raised, GetVersionAtEntry(MakeUpGemsKey) + 1);
        Action<int>? listeners;
        lock (EventGate) listeners = _makeUpGemsGiven;
        listeners?.Invoke(raised);
        return raised - makeUp;
    }
}
