using Brimvale.Analytics;
using Brimvale.Engine;
using Brimvale.Engine.Storage;
using Brimvale.Store;

namespace Brimvale.Game.Levels;

/// <summary>The endless-night run's control: starting a new run and finishing one.</summary>
public static class MoorwakeController
{
    /// <summary>The zombie kinds whose first sighting is announced; a new run forgets them.</summary>
    private static readonly string[] WatchedZombieKinds =
        ["ZOMBIE", "ZOMBIE_RISER", "ZOMBIE_THROWER", "ZOMBIE_RUNNER", "ZOMBIE_TANK", "ZOMBIE_VURMAK", "ZOMBIE_LEADER", "ZOMBIE_TANK_LEADER"];

    /// <summary>
    /// Ends the run: its score (nights survived, current night + 1) would go to the games service's leaderboard,
    /// which this build does not have; the nights-survived analytics event is reported.
    /// </summary>
    public static void Finish()
    {
        ReportHighScores();
        ReportAnalyticsForNightsSurvivedInThisRun();
    }

    /// <summary>No games service in this build: the score is only logged.</summary>
    public static void ReportHighScores() => Log.Info("Moorwake days survived: " + (MoorwakeData.CurrentDay + 1));

    public static void ReportAnalyticsForNightsSurvivedInThisRun() =>
        BrimvaleAnalytics.ReportEvent(BrimvaleAnalytics.Event.MoorwakeNightsSurvived,
            BrimvaleAnalytics.SimpleSingleVariableMapping("nights", MoorwakeData.CurrentDay + 1));

    /// <summary>
    /// Starts a new run at <paramref name="difficulty"/>: the endless save slot, the old run closed (its nights
    /// counted toward the best), the run's keys cleared, and the slot reset to campaign level 12.
    /// </summary>
    public static void StartNewMoorwakeCampaign(CampaignData.DIFFICULTY difficulty)
    {
        CampaignData.SetSaveSlot(CampaignData.MOORWAKE_SAVE_SLOT);
        CampaignData.Load();
        SaveDaysSurvivedInLastRun();
        CleanUpDataFromLastRun();
        foreach (var kind in WatchedZombieKinds) Prefs.SetInt("MoorwakeDiscovered_" + kind, 0);
        Prefs.SetInt("moorwake_difficulty", (int)difficulty);
        Prefs.Flush();
        CampaignData.ResetSlot(CampaignData.MOORWAKE_SAVE_SLOT);
        CampaignData.level = CampaignData.CAMPAIGN_FINISHED_LEVEL;
        CampaignData.Save();
    }

    /// <summary>Nights of the run being closed (current night + 1); the best grows to them.</summary>
    public static void SaveDaysSurvivedInLastRun()
    {
        MoorwakeData.DaysSurvivedInLastRun = MoorwakeData.CurrentDay + 1;
        if (MoorwakeData.BestDaysSurvived < MoorwakeData.DaysSurvivedInLastRun)
            MoorwakeData.BestDaysSurvived = MoorwakeData.DaysSurvivedInLastRun;
    }

    /// <summary>Deletes the run's survivors, night, gold, kills and kinds met.</summary>
    public static void CleanUpDataFromLastRun()
    {
        foreach (var key in new[] { "moorwake_units", "moorwake_currentDay", "moorwake_gold", "moorwake_zombiesKilled", "moorwake_unitsSeen" })
            Prefs.DeleteKey(key);
    }
}
