using System.Globalization;
using Brimvale.Analytics;
using Brimvale.Engine;
using Brimvale.Store;

namespace Brimvale.Game;

/// <summary>The battle's life-cycle analytics.</summary>
public static class GameLifeCycleAnalytics
{
    /// <summary>The battle has been set up: "GameStart", then the mode's own start event.</summary>
    public static void StartGameAnalytics()
    {
        BrimvaleAnalytics.ReportEvent(BrimvaleAnalytics.Event.GameStart);
        switch (Level.Instance?.GetGameType())
        {
            case Level.GAME_TYPE.CAMPAIGN:
                FunnelEvent.ReportFunnelEvent(BrimvaleAnalytics.Event.GameStartCampaign,
                    CampaignData.campaignMapLevelSelected.ToString("####0", System.Globalization.CultureInfo.InvariantCulture));
                break;
            case Level.GAME_TYPE.MOORWAKE:
                BrimvaleAnalytics.ReportEvent(BrimvaleAnalytics.Event.GameStartMoorwake);
                break;
            case Level.GAME_TYPE.TOURNAMENT:
                BrimvaleAnalytics.ReportEvent(BrimvaleAnalytics.Event.GameStartTournament);
                break;
        }
    }

    /// <summary>"GameWin" with the game type, the difficulty and the seconds since the battle scene loaded; never throws.</summary>
    public static void WinAnalytics() => ReportOutcome(BrimvaleAnalytics.Event.GameWin);

    /// <summary>"GameLose" with the same parameters as <see cref="WinAnalytics"/>; never throws.</summary>
    public static void LoseAnalytics() => ReportOutcome(BrimvaleAnalytics.Event.GameLose);

    /// <summary>The funnel event "CampaignLevelFinish" with the level chosen on the map.</summary>
    public static void CampaignLevelFinishedAnalytics() =>
        FunnelEvent.ReportFunnelEvent(BrimvaleAnalytics.Event.CampaignLevelFinish,
            CampaignData.campaignMapLevelSelected.ToString("####0", CultureInfo.InvariantCulture));

    private static void ReportOutcome(BrimvaleAnalytics.Event e)
    {
        // Analytics must never stop a battle from settling.
        try
        {
            var level = Level.Instance;
            var gameType = Exists.Alive(level) ? level!.GetGameType() : Level.GAME_TYPE.CAMPAIGN;
            BrimvaleAnalytics.ReportEvent(e, new Dictionary<string, object>
            {
                ["gameType"] = gameType.ToString(),
                ["difficulty"] = (int)CampaignData.difficulty,
                ["time"] = Time.TimeSinceSceneLoad,
            });
        }
        catch (Exception ex)
        {
            Log.Warning("Analytics fail: " + e + " - " + ex.Message);
        }
    }
}
