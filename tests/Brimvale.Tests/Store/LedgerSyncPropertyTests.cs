using System.Text.Json.Nodes;
using Brimvale.CloudSync.Distributed;
using Brimvale.Store;
using Brimvale.Store.DistributedCounter;
using CsCheck;

namespace Brimvale.Tests.Store;

/// <summary>
/// Random schedules of gives, spends, uses, restarts and syncs among three installs, each sync going
/// through the items record's stored form: once every install has synced with every other, all show the
/// same balances, each install's entry is on every install exactly as that install left it (nothing lost
/// or counted twice), and each balance is what was given less what was spent plus the repairs.
/// </summary>
public sealed class LedgerSyncPropertyTests
{
    private const int Installs = 3;
    private static readonly string[] Kinds = ["HEAL", "RAISE_GOLD"];

    /// <summary>One step: 0 give gems, 1 spend gems, 2 give an item, 3 use an item, 4 and 5 sync, 6 restart.</summary>
    private readonly record struct Step(int Kind, int Install, int Other, int Amount, int Item);

    private static readonly Gen<Step[]> Schedules =
        Gen.Select(Gen.Int[0, 6], Gen.Int[0, Installs - 1], Gen.Int[0, Installs - 1], Gen.Int[1, 60], Gen.Int[0, Kinds.Length - 1],
            (k, i, o, a, it) => new Step(k, i, o, a, it)).Array[0, 40];

    private sealed class Install
    {
        public Install(string id)
        {
            Id = id;
            Ledgers = new ShopLedgers(() => id);
            Ledgers.InitDistributedGemsOnFirstLoad();
        }

        public string Id { get; }
        public ShopLedgers Ledgers { get; private set; }

        /// <summary>What this install itself added and took, per ledger ("gems" or the item name).</summary>
        public Dictionary<string, long> Net { get; } = new();

        public string Record()
        {
            var json = new JsonObject();
            Ledgers.WriteGemsToJson(json);
            Ledgers.WriteInventoryToJson(json);
            return json.ToJsonString();
        }

        public void Restart()
        {
            var record = ItemsJson.Parse(Record());
            var problems = new List<string>();
            Ledgers = new ShopLedgers(() => Id);
            Ledgers.LoadGemsFromJson(record, problems);
            Ledgers.LoadInventoryFromJson(record, problems);
            Assert.Empty(problems);
        }

        public void MergeIn(Install other)
        {
            var problems = new List<string>();
            var copy = ItemsJson.Parse(other.Record())!;
            Ledgers.MergeInDistributedGems(copy, problems);
            Ledgers.MergeInDistributedInventory(copy, problems);
            Assert.Empty(problems);
        }

        public void Change(string ledger, long by) => Net[ledger] = Net.GetValueOrDefault(ledger) + by;
    }

    /// <summary>Runs a schedule and the full sync after it; returns the units lost or counted twice.</summary>
    private static long Run(Step[] schedule)
    {
        var installs = Enumerable.Range(0, Installs).Select(i => new Install("install-" + i)).ToArray();
        foreach (var s in schedule)
        {
            var me = installs[s.Install];
            string kind = Kinds[s.Item];
            switch (s.Kind)
            {
                case 0:
                    me.Ledgers.Gems.Add(s.Amount);
                    me.Change("gems", s.Amount);
                    break;
                case 1 when me.Ledgers.Gems.Count() >= s.Amount: // callers check the balance first
                    me.Ledgers.Gems.Subtract(s.Amount);
                    me.Change("gems", -s.Amount);
                    break;
                case 2:
                    me.Ledgers.LedgerOf(kind).Add(s.Amount % 4 + 1);
                    me.Change(kind, s.Amount % 4 + 1);
                    break;
                case 3 when me.Ledgers.CountOf(kind) > 0:
                    me.Ledgers.LedgerOf(kind).Subtract(1);
                    me.Change(kind, -1);
                    break;
                case 4 or 5 when s.Other != s.Install:
                    me.MergeIn(installs[s.Other]);
                    break;
                case 6:
                    me.Restart();
                    break;
            }
        }

        // Every install syncs with every other, twice round.
        for (int round = 0; round < 2; round++)
            foreach (var a in installs)
                foreach (var b in installs)
                    if (a != b) a.MergeIn(b);

        long wrong = 0;
        foreach (var ledgerName in installs.SelectMany(i => i.Net.Keys).Append("gems").Distinct())
        {
            DistributedByDeviceIdCounter Of(Install i) => ledgerName == "gems"
                ? (DistributedByDeviceIdCounter)i.Ledgers.Gems
                : i.Ledgers.LedgerOf(ledgerName);
            var ledgers = installs.Select(Of).ToArray();
            long net = installs.Sum(i => i.Net.GetValueOrDefault(ledgerName));
            foreach (var owner in installs)
                foreach (var l in ledgers)
                    wrong += Math.Abs(l.GetCountAtEntry(owner.Id) - owner.Net.GetValueOrDefault(ledgerName));
            int repair = ledgers[0].GetCountAtEntry(DistributedByDeviceIdCounter.MakeUpGemsKey);
            foreach (var l in ledgers)
            {
                Assert.Equal(ledgers[0].Count(), l.Count());
                Assert.Equal(repair, l.GetCountAtEntry(DistributedByDeviceIdCounter.MakeUpGemsKey));
                Assert.Equal(net + repair, l.Count());
                Assert.True(l.Count() >= 0, ledgerName + " below 0 after the full sync");
            }
        }
        return wrong;
    }

    [Fact]
    public void Ten_thousand_schedules_end_in_the_same_balances_with_nothing_lost_or_duplicated()
    {
        long wrong = 0;
        Schedules.Sample(schedule =>
        {
            long w = Run(schedule);
            Interlocked.Add(ref wrong, w);
            Assert.Equal(0, w);
        }, iter: 10_000);
        Assert.Equal(0, wrong);
    }

    [Fact]
    public void Merging_is_commutative_associative_and_idempotent()
    {
        Gen.Select(Schedules, Gen.Int[0, 5]).Sample((schedule, order) =>
        {
            // Three installs after a schedule without syncs, merged into a fresh observer in every order.
            var installs = Enumerable.Range(0, Installs).Select(i => new Install("install-" + i)).ToArray();
            foreach (var s in schedule.Where(s => s.Kind is 0 or 2))
            {
                installs[s.Install].Ledgers.Gems.Add(s.Amount);
                installs[s.Install].Ledgers.LedgerOf(Kinds[s.Item]).Add(1);
            }
            int[][] orders = [[0, 1, 2], [0, 2, 1], [1, 0, 2], [1, 2, 0], [2, 0, 1], [2, 1, 0]];
            string Observe(int[] o, bool twice)
            {
                var observer = new Install("observer");
                foreach (var i in o) observer.MergeIn(installs[i]);
                if (twice) foreach (var i in o) observer.MergeIn(installs[i]);
                return observer.Record();
            }
            var canonical = Canonical(Observe(orders[0], false));
            Assert.Equal(canonical, Canonical(Observe(orders[order], false)));
            Assert.Equal(canonical, Canonical(Observe(orders[order], true)));
        }, iter: 500);
    }

    // The record with every object's members sorted by name: merge order may change insertion order only.
    private static string Canonical(string text)
    {
        static JsonNode? Sort(JsonNode? n) => n is JsonObject o
            ? new JsonObject(o.OrderBy(m => m.Key, StringComparer.Ordinal).Select(m => KeyValuePair.Create(m.Key, Sort(m.Value?.DeepClone()))))
            : n?.DeepClone();
        return Sort(JsonNode.Parse(text))!.ToJsonString();
    }
}
