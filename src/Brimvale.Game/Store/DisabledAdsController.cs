using Brimvale.Engine;
using Brimvale.UserInterface;

namespace Brimvale.Store;

/// <summary>Whether interstitial advertisements are switched off for this player, and the gate before one.</summary>
public static class DisabledAdsController
{
    // Per thread like the items record it is kept in (one per test world; the game has one thread).
    [ThreadStatic] private static bool _hasDisabledAds;

    /// <summary>Set by a pack that switches advertisements off; kept in the items record.</summary>
    public static bool HasDisabledAds
    {
        get => _hasDisabledAds;
        set => _hasDisabledAds = value;
    }

    /// <summary>
    /// Whether an interstitial may be shown now: never with ads switched off; always without remote
    /// configuration; otherwise when remote configuration allows ads and enough time has passed since the last.
    /// </summary>
    public static bool MayShowAnAd()
    {
        if (HasDisabledAds) return false;
        var rc = RemoteConfig.Instance;
        if (!Exists.Alive(rc)) return true;
        if (!rc!.adsEnabled)
        {
            Log.Info("Ads are disabled");
            return false;
        }
        float since = AdvertisementManager.TimeSinceLastAdShow;
        if (since >= rc.minTimeBetweenAdsInSeconds) return true;
        Log.Info($"Too soon for an ad: {since} of {rc.minTimeBetweenAdsInSeconds} s");
        return false;
    }
}
