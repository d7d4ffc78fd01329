using Brimvale.Analytics;
using Brimvale.Engine;

namespace Brimvale.Store;

/// <summary>
/// The player's gem balance. Until the items record is loaded the balance is a plain counter at 0; the
/// record brings this install's ledger.
/// </summary>
public static class GemController
{
    /// <summary>Gems for a won battle without remote configuration.</summary>
    public const int DefaultGemsForFinishingLevel = 20;

    /// <summary>Gems for a survived endless night without remote configuration.</summary>
    public const int DefaultGemsForFinishingMoorwakeLevel = 10;

    private static int _lastGemsGivenAmount;

    /// <summary>The gem balance.</summary>
    public static int Gems { get; private set; }

    /// <summary>Raised after every gain.</summary>
    public static event Action? GainedGems;

    /// <summary>The amount of the last end-of-battle payment; 0 before any in this run.</summary>
    public static int LastGemsGivenAmount => _lastGemsGivenAmount;

    /// <summary>
    /// Adds gems and reports the gift (<see cref="BrimvaleAnalytics.Event.GiveGems"/> with the source and the
    /// amount). 0 changes nothing; a negative amount is refused. <paramref name="gamesServiceEvent"/> is not used;
    /// <paramref name="hasAnimation"/> and <paramref name="origin"/> belong to the gem fly-in effect.
    /// </summary>
    public static void GiveGems(int amount, string? gamesServiceEvent, bool hasAnimation, string? analyticsEventName, Transform? origin)
    {
        Log.Info("Give gems: " + amount);
        if (amount < 0) throw new ArgumentOutOfRangeException(nameof(amount), amount, "Gems given must not be negative");
        if (amount == 0) return;
        Gems += amount;
        GainedGems?.Invoke();
        BrimvaleAnalytics.ReportEvent(BrimvaleAnalytics.Event.GiveGems, new Dictionary<string, object>
        {
            ["source"] = analyticsEventName ?? "",
            ["amount"] = amount,
        });
    }

    /// <summary>Takes gems without a balance check (callers check <see cref="Gems"/> first); a negative amount is refused.</summary>
    public static void SpendGems(int amount)
    {
        if (amount < 0) throw new ArgumentOutOfRangeException(nameof(amount), amount, "Gems spent must not be negative");
        Gems -= amount;
    }

    /// <summary>
    /// The payment for a won battle: the remote-configured gems for finishing a level, or for finishing an
    /// endless night in that mode; the amount is remembered.
    /// </summary>
    public static void GiveGemsForEndOfMatch(Transform? origin)
    {
        ShopLoader.Load();
        var rc = Brimvale.RemoteConfig.Instance;
        bool alive = Exists.Alive(rc);
        int amount = CampaignData.IsInMoorwakeMode()
            ? alive ? rc!.gemsForFinishingMoorwakeLevel : DefaultGemsForFinishingMoorwakeLevel
            : alive ? rc!.gemsForFinishingLevel : DefaultGemsForFinishingLevel;
        GiveGems(amount, null, true, "Gems", origin);
        _lastGemsGivenAmount = amount;
    }
}
