/*
 * Checks a gem balance kept as one entry per install, whose sum is the balance, and how two copies
 * of it merge. An install changes only its own entry; for the entries of others the higher change
 * count wins. When a merged sum falls below zero, the shortfall is added to a separate MakeUpGems
 * entry, which follows a rule of its own. The listeners are static, so the tests that use them
 * must remove them again.
 */
using Brimvale.CloudSync.Distributed;

namespace Brimvale.Tests.CloudSync.Distributed;

public sealed class DistributedByDeviceIdCounterTests
{
    /// <summary>
    /// Builds a ledger in a given state by setting entries directly with their change counts. A
    /// null id makes a copy without an own entry, as used for the incoming side of a merge.
    /// </summary>
    private static DistributedByDeviceIdCounter Ledger(string? id, params (string Key, int Count, long Version)[] entries)
    {
        var l = new DistributedByDeviceIdCounter(id);
        foreach (var (k, c, v) in entries) l.SetFromKeyPairDuringMergeOrCreation(k, c, v);
        return l;
    }

    private static Dictionary<string, int> Entries(DistributedByDeviceIdCounter l) =>
        l.DevicesLedger.ToDictionary(e => e.Key, e => e.Value.Count());

    [Fact]
    public void A_new_ledger_holds_only_its_own_entry_at_zero_and_one_without_an_id_holds_none()
    {
        var own = new DistributedByDeviceIdCounter("A");
        Assert.Equal(new Dictionary<string, int> { ["A"] = 0 }, Entries(own));
        Assert.Equal(0, own.Count());
        Assert.Empty(new DistributedByDeviceIdCounter(null).DevicesLedger);
        Assert.Throws<InvalidOperationException>(() => new DistributedByDeviceIdCounter(null).Add(1));
    }

    [Fact]
    public void Changes_go_to_the_own_entry_may_go_below_zero_and_raise_its_change_count()
    {
        // The own entry goes 0, -50, -45 and with B's 30 the sum is -15, so a negative balance is
        // allowed until a merge. Adding 0 is not a change, which leaves the change count at 2.
        var l = Ledger("A", ("B", 30, 4));
        l.Subtract(50);
        l.Add(5);
        l.Add(0);
        Assert.Equal(-45, l.GetCountAtEntry("A"));
        Assert.Equal(2, l.GetVersionAtEntry("A"));
        Assert.Equal(-15, l.Count());
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void Negative_amounts_are_refused_and_change_nothing(bool ledger, bool subtract)
    {
        // Both counters must keep the same rule; BasicCounter starts at 7 so that a reset to zero
        // would be noticed.
        ICounter c = ledger ? new DistributedByDeviceIdCounter("A") : new BasicCounter(7);
        int before = c.Count();
        Assert.Throws<CanNotUseNegativeValuesAsInputToCounter>(() =>
        {
            if (subtract) c.Subtract(-1);
            else c.Add(-1);
        });
        Assert.Equal(before, c.Count());
    }

    [Fact]
    public void A_merge_below_zero_is_repaired_to_exactly_zero_and_reported()
    {
        // This install spent 20 gems earned on B; B has since spent 25 of its 30.
        var live = Ledger("A", ("A", -20, 1), ("B", 30, 1));
        var cloud = Ledger(null, ("A", -20, 1), ("B", 5, 2));
        // Listeners are class-wide: merges of tests running alongside may report too.
        var repairs = new List<int>();
        var installs = new List<int>();
        void OnRepair(int v)
        {
            lock (repairs) repairs.Add(v);
        }
        void OnInstalls(int n)
        {
            lock (installs) installs.Add(n);
        }
        DistributedByDeviceIdCounter.AddMakeUpGemsGivenListener(OnRepair);
        DistributedByDeviceIdCounter.AddNumberOfInstallsSetListener(OnInstalls);
        try
        {
            // A stays at -20 and B's newer 5 replaces 30, so the sum is -15 and the merge returns
            // the 15 it had to add.
            Assert.Equal(15, live.MergeIn(cloud));
        }
        finally
        {
            // Without removal in the finally block, the static listener lists would keep calling
            // into this test's lists even after it failed.
            DistributedByDeviceIdCounter.RemoveMakeUpGemsGivenListener(OnRepair);
            DistributedByDeviceIdCounter.RemoveNumberOfInstallsSetListener(OnInstalls);
        }
        Assert.Equal(new Dictionary<string, int> { ["A"] = -20, ["B"] = 5, ["MakeUpGems"] = 15 }, Entries(live));
        Assert.Equal(0, live.Count());
        // Looks for the value instead of comparing the whole list, since other tests may add
        // reports; the lock guards against them doing so during the search.
        lock (repairs) Assert.Contains(15, repairs);
        // The ledger now has three entries but only A and B count as installs; MakeUpGems does
        // not.
        lock (installs) Assert.Contains(2, installs);
    }

    [Fact]
    public void Repairs_accumulate_and_a_larger_repair_elsewhere_is_taken_over()
    {
        var live = Ledger("A", ("A", -10, 1), ("MakeUpGems", 4, 1));
        // Even a merge with an empty copy repairs: -10 + 4 is -6, so 6 is added and the entry
        // becomes 10.
        Assert.Equal(6, live.MergeIn(Ledger(null)));
        Assert.Equal(10, live.GetCountAtEntry("MakeUpGems"));
        live.Subtract(3);
        // A is now -13 against 10 made up, which leaves 3 missing and brings the entry to 13.
        Assert.Equal(3, live.MergeIn(Ledger(null)));
        Assert.Equal(13, live.GetCountAtEntry("MakeUpGems"));
        // For MakeUpGems the larger count wins whatever the change counts say: 12 with change
        // count 9 loses to 13, while 20 with change count 0 is taken over below.
        Assert.Equal(0, live.MergeIn(Ledger(null, ("MakeUpGems", 12, 9))));
        Assert.Equal(13, live.GetCountAtEntry("MakeUpGems"));
        live.MergeIn(Ledger(null, ("MakeUpGems", 20, 0)));
        Assert.Equal(20, live.GetCountAtEntry("MakeUpGems"));
    }

    [Fact]
    public void The_own_entry_is_never_taken_from_another_copy()
    {
        var live = Ledger("A", ("A", 5, 3));
        // The incoming A is larger and has a higher change count, yet it is ignored; only B's 1 is
        // added to the 5.
        live.MergeIn(Ledger(null, ("A", 900, 99), ("B", 1, 1)));
        Assert.Equal(5, live.GetCountAtEntry("A"));
        Assert.Equal(6, live.Count());
    }

    [Fact]
    public void An_older_copy_arriving_last_does_not_roll_back_a_newer_entry()
    {
        // C saw B's entry at 30 (B's 3rd change); B then spent down to 10 (4th change) and A synced with B.
        var a = Ledger("A", ("B", 10, 4));
        // B's 30 is larger but older (3 against 4), so 10 stays; C was unknown and is simply
        // added.
        a.MergeIn(Ledger(null, ("B", 30, 3), ("C", 7, 1)));
        Assert.Equal(10, a.GetCountAtEntry("B"));
        Assert.Equal(7, a.GetCountAtEntry("C"));
        // Equal change counts (entries stored before change counts existed) keep the larger count.
        var b = Ledger("A", ("B", 10, 0));
        // 12 replaces 10, and the 11 that follows must not lower it again.
        b.MergeIn(Ledger(null, ("B", 12, 0)));
        b.MergeIn(Ledger(null, ("B", 11, 0)));
        Assert.Equal(12, b.GetCountAtEntry("B"));
    }

    [Fact]
    public void Merging_an_identical_copy_changes_nothing_and_still_counts_installs()
    {
        var live = Ledger("A", ("A", 3, 1), ("B", 4, 2), ("MakeUpGems", 1, 1));
        var before = Entries(live);
        // Listeners are class-wide: merges of tests running alongside may report too.
        var installs = new List<int>();
        void OnInstalls(int n)
        {
            lock (installs) installs.Add(n);
        }
        DistributedByDeviceIdCounter.AddNumberOfInstallsSetListener(OnInstalls);
        try
        {
            Assert.Equal(0, live.MergeIn(Ledger(null, ("A", 3, 1), ("B", 4, 2), ("MakeUpGems", 1, 1))));
        }
        finally
        {
            DistributedByDeviceIdCounter.RemoveNumberOfInstallsSetListener(OnInstalls);
        }
        Assert.Equal(before, Entries(live));
        lock (installs) Assert.Contains(2, installs);
    }

    [Fact]
    public void The_balance_stays_within_the_range_of_an_int()
    {
        // The true sum is about twice int.MaxValue and would wrap to -2 in plain int arithmetic;
        // the count stops at the maximum instead.
        var l = Ledger("A", ("B", int.MaxValue, 1), ("C", int.MaxValue, 1));
        Assert.Equal(int.MaxValue, l.Count());
    }
}
