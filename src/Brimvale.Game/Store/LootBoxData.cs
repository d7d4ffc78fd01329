using Brimvale.UserInterface;

namespace Brimvale.Store;

/// <summary>The star progress toward chests and the reward entries of chests and levels.</summary>
public static partial class LootBoxData
{
    /// <summary>Stars for a won campaign level; remote-configured, 3 without remote configuration.</summary>
    public static int StarsForCampaignLevel => TryGetRemoteConfig(out var rc) ? rc.starsForFinishingCampaignLevel : 3;

    /// <summary>Stars for winning the last campaign level; 5 without remote configuration.</summary>
    public static int StarsForCompletingCampaign => TryGetRemoteConfig(out var rc) ? rc.starsForFinishingCampaign : 5;

    /// <summary>Stars for a won tournament round; 3 without remote configuration.</summary>
    public static int StarsForTournamentLevel => TryGetRemoteConfig(out var rc) ? rc.starsForFinishingTournamentLevel : 3;

    /// <summary>Stars for winning the tournament final; 5 without remote configuration.</summary>
    public static int StarsForWinningTournament => TryGetRemoteConfig(out var rc) ? rc.starsForFinishingTournament : 5;

    /// <summary>Stars for a survived endless night; 1 without remote configuration.</summary>
    public static int StarsForMoorwakeLevel => TryGetRemoteConfig(out var rc) ? rc.starsForFinishingMoorwakeLevel : 1;

    /// <summary>Stars per chest; 20 without remote configuration.</summary>
    public static int ChestUnlockWithStarsAmount => TryGetRemoteConfig(out var rc) ? rc.starsRequiredToUnlockChest : 20;

    private static bool TryGetRemoteConfig(out RemoteConfig rc)
    {
        rc = RemoteConfig.Instance!;
        return Brimvale.Engine.Exists.Alive(rc);
    }
}
