using Brimvale.Engine;

namespace Brimvale;

/// <summary>
/// The advertisement placements. This build has no advertisement service: <see cref="hasInit"/> stays false,
/// so no placement is ever ready, and a show is refused at once through the listener's failure callback.
/// A host that brings a service sets <see cref="showService"/> and reports loads through
/// <see cref="AdLoaded"/> and <see cref="AdLoadFailed"/>.
/// </summary>
public static class AdvertisementManager
{
    /// <summary>The placement of the default interstitial.</summary>
    public static string defaultAdID = "interstitialDefault";

    /// <summary>True once the advertisement service is initialised.</summary>
    public static bool hasInit;

    /// <summary>Placement id to loaded flag; absent means not loaded.</summary>
    public static readonly Dictionary<string, bool> adLoadStatus = new();

    /// <summary>The service's show call (placement id, listener); none without a service.</summary>
    public static Action<string, IAdShowListener>? showService;

    /// <summary>True when the service is initialised and the placement has been loaded.</summary>
    public static bool IsReady(string addType) => hasInit && adLoadStatus.TryGetValue(addType, out var loaded) && loaded;

    /// <summary>Real seconds since the last advertisement was shown: infinite, as none ever is.</summary>
    public static float TimeSinceLastAdShow => float.PositiveInfinity;

    public static void AdLoaded(string placementId) => adLoadStatus[placementId] = true;

    public static void AdLoadFailed(string placementId, string error, string message)
    {
        Log.Warning("Ad load failed: " + placementId + " " + error + " " + message);
        adLoadStatus[placementId] = false;
    }

    /// <summary>Shows the placement; without a service the listener is told at once that the show failed.</summary>
    public static void Show(string placementId, IAdShowListener listener)
    {
        var service = showService;
        if (service == null)
        {
            listener.AdShowFailed(placementId, "NOT_INITIALIZED", "No advertisement service");
            return;
        }
        service(placementId, listener);
    }
}
