using System.Text.Json.Nodes;
using Brimvale.CloudSync.Distributed;
using Brimvale.Engine;

namespace Brimvale.Store;

/// <summary>
/// The player's gem balance: this install's gem ledger, whose count is the sum over all installs. Every
/// change first makes sure the items record is loaded (so nothing given early is replaced by the load), is
/// saved at once, and moves the shown number (<see cref="ShopPresenter"/>).
/// </summary>
public static class GemController
{
    /// <summary>Gems for a won battle without remote configuration.</summary>
    public const int DefaultGemsForFinishingLevel = ShopData.DefaultGemsForFinishingLevel;

    /// <summary>Gems for a survived endless night without remote configuration.</summary>
    public const int DefaultGemsForFinishingMoorwakeLevel = ShopData.DefaultGemsForFinishingMoorwakeLevel;

    [ThreadStatic] private static int _lastGemsGivenAmount;
    [ThreadStatic] private static bool _adRewardClaimed;

    /// <summary>The balance: a plain counter at 0 before the items record is loaded, then this install's ledger.</summary>
    public static ICounter GemCounter => ShopSaveData.Ledgers.Gems;

    /// <summary>The gem balance (the items record is loaded first when needed).</summary>
    public static int Gems
    {
        get
        {
            ShopLoader.Load();
            return GemCounter.Count();
        }
    }

    /// <summary>Raised after every gain.</summary>
    public static event Action? GainedGems;

    /// <summary>The amount of the last end-of-battle payment; 0 before any in this run.</summary>
    public static int LastGemsGivenAmount => _lastGemsGivenAmount;

    /// <summary>
    /// Adds gems to this install's entry, reports the gift (<c>GiveGems</c> with the source and the amount),
    /// saves, and starts the fly-in from <paramref name="origin"/> or, without animation, raises the shown
    /// number at once. 0 changes nothing; a negative amount throws
    /// <see cref="CanNotUseNegativeValuesAsInputToCounter"/>. <paramref name="gamesServiceEvent"/> is not used.
    /// </summary>
    public static void GiveGems(int amount, string? gamesServiceEvent, bool hasAnimation, string? analyticsEventName, Transform? origin)
    {
        Log.Info("Give gems: " + amount);
        if (amount < 0) throw new CanNotUseNegativeValuesAsInputToCounter();
        if (amount == 0) return;
        ShopLoader.Load();
        int before = GemCounter.Count();
        GemCounter.Add(amount);
        GainedGems?.Invoke();
        int after = GemCounter.Count();
        ShopAnalytics.GiveGemsAnalytics(amount, analyticsEventName);
        ShopSaveData.Save();
        if (hasAnimation) ShopAnimations.GiveGemsAnimation(origin, before, after);
        else ShopPresenter.IncrementGemsToDisplay(amount);
    }

    /// <summary>
    /// Takes gems from this install's entry without a balance check (callers check <see cref="Gems"/> first;
    /// the entry and the balance may go below 0), shows the new balance and saves.
    /// </summary>
    public static void SpendGems(int amount)
    {
        if (amount < 0) throw new CanNotUseNegativeValuesAsInputToCounter();
        ShopLoader.Load();
        GemCounter.Subtract(amount);
        ShopPresenter.SyncGems();
        ShopSaveData.Save();
    }

    /// <summary>
    /// The payment for a won battle: the gems for finishing a level, for an endless night in that mode, or
    /// the infinity-pack amount when the pack is owned. The amount is remembered for the rewarded-advertisement
    /// repeat, which this battle may then claim once.
    /// </summary>
    public static void GiveGemsForEndOfMatch(Transform? origin)
    {
        ShopLoader.Load();
        var data = ShopData.Data!;
        int amount = InfinityPackController.HasInfinityPack ? data.GemsIfHasInfinityPack
            : CampaignData.IsInMoorwakeMode() ? data.GemsForFinishingMoorwakeLevel
            : data.GemsForFinishingLevel;
        GiveGems(amount, null, true, "Gems", origin);
        _lastGemsGivenAmount = amount;
        _adRewardClaimed = false;
    }

    /// <summary>Forgets the last battle's payment, as a new run starts without one (tests, tools).</summary>
    internal static void ForgetLastPayment()
    {
        _lastGemsGivenAmount = 0;
        _adRewardClaimed = false;
    }

    /// <summary>
    /// Pays the last battle's gems once more after its rewarded advertisement was watched: once per won
    /// battle, and nothing before any battle was won in this run. True when gems were paid.
    /// </summary>
    public static bool GiveGemsAsRewardForWatchingAd()
    {
        if (_lastGemsGivenAmount == 0) return false;
        if (_adRewardClaimed)
        {
            Log.Warning("The advertisement reward of this battle was already paid");
            return false;
        }
        _adRewardClaimed = true;
        GiveGems(_lastGemsGivenAmount, null, true, "Gems", null);
        return true;
    }

    /// <summary>The gem balance from a parsed items record (see <see cref="ShopLedgers.LoadGemsFromJson"/>); the shown number follows.</summary>
    public static void LoadGemsFromJson(JsonObject? record, List<string> problems)
    {
        ShopSaveData.Ledgers.LoadGemsFromJson(record, problems);
        ShopPresenter.SyncGems();
    }

    /// <summary>Adds the gem members to an items record being written.</summary>
    public static void WriteGemsToJson(JsonObject record) => ShopSaveData.Ledgers.WriteGemsToJson(record);

    /// <summary>The balance becomes an empty ledger of this install (first run).</summary>
    public static void InitDistributedGemsOnFirstLoad()
    {
        ShopSaveData.Ledgers.InitDistributedGemsOnFirstLoad();
        ShopPresenter.SyncGems();
    }

    /// <summary>
    /// Merges the gem ledger of another copy of the items record; a repair is reported to analytics and the
    /// shown number follows. The caller saves.
    /// </summary>
    public static void MergeInDistributedGems(JsonObject other, List<string> problems)
    {
        if (ShopSaveData.Ledgers.MergeInDistributedGems(other, problems) is > 0 and var repaired)
            ShopAnalytics.LedgerRepairAnalytics("gems", repaired);
        ShopPresenter.SyncGems();
    }
}
