using Brimvale.Engine;

namespace Brimvale;

/// <summary>
/// The game's tunable values with their built-in defaults; readers read the fields directly. There is no
/// remote-configuration service in this build, so the built-in values stay in force for the whole run.
/// </summary>
public class RemoteConfig : Component
{
    /// <summary>The live configuration; none until the first one is created.</summary>
    public static RemoteConfig? Instance { get; private set; }

    public int moorwakeAdFrequency = 2;
    public bool isForcingUsersThroughShopInCampaign = true;
    public bool dealsEnabled = true;
    public string outsideStoreLink = "None";
    public bool hasFletchanTutorial;
    public int gemsForFinishingLevel = 20;
    public int gemsForFinishingMoorwakeLevel = 10;
    public int gemsIfHasInfinityPack = 40;
    public bool adsEnabled = true;
    public int minTimeBetweenAdsInSeconds;
    public string fanPackDealTitle = "Infinity Fan Pack";
    public string itemShopSku = "offer_starter_pack";
    public string mainMenuSku = "";
    public string newMissionsNotificationText = "New Missions available!";
    public string level3AiStrategy = "Standard";
    public int starsRequiredToUnlockChest = 20;
    public int starsForFinishingCampaignLevel = 3;
    public int starsForFinishingCampaign = 5;
    public int starsForFinishingTournamentLevel = 3;
    public int starsForFinishingTournament = 5;
    public int starsForFinishingMoorwakeLevel = 1;
    public int gemCostToUnlockMission = 100;
    public bool hasGemsUnlockMissions;
    public bool hasLinkToOutsideStore;

    /// <summary>A second configuration stays inert; the first becomes the instance and survives scene changes.</summary>
    protected override void OnCreated()
    {
        if (Exists.Alive(Instance)) return;
        Instance = this;
        GameObject.DontDestroyOnLoad(gameObject);
    }

    protected override void OnDisposed()
    {
        if (Instance == this) Instance = null;
    }
}
