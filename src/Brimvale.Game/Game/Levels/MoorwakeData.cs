using Brimvale.Engine.Storage;
using Brimvale.Store;

namespace Brimvale.Game.Levels;

/// <summary>The endless-night run's counters, kept in the key-value store under the "moorwake_" keys.</summary>
public static class MoorwakeData
{
    /// <summary>Nights survived in the current run; 0 when absent.</summary>
    public static int CurrentDay => Prefs.GetInt("moorwake_currentDay", 0);

    /// <summary>Nights survived by the run that the last new-run start closed.</summary>
    public static int DaysSurvivedInLastRun;

    /// <summary>Best nights survived in any run; 0 when absent.</summary>
    public static int BestDaysSurvived
    {
        get => Prefs.GetInt("moorwake_bestDaysSurvived", 0);
        set => Prefs.SetInt("moorwake_bestDaysSurvived", value);
    }

    /// <summary>Zombies killed in the current run; 0 when absent.</summary>
    public static int ZombiesKilled
    {
        get => Prefs.GetInt("moorwake_zombiesKilled", 0);
        set => Prefs.SetInt("moorwake_zombiesKilled", value);
    }

    /// <summary>All-time zombies killed; reaching 100 and 1000 unlocks the kill achievements.</summary>
    public static int TotalZombiesKilled
    {
        get => Prefs.GetInt("moorwake_totalZombiesKilled", 0);
        set
        {
            Prefs.SetInt("moorwake_totalZombiesKilled", value);
            if (value >= 100) AchievementsData.Unlock(AchievementsData.AchievementType.MOORWAKE_KILL_100);
            if (value >= 1000) AchievementsData.Unlock(AchievementsData.AchievementType.MOORWAKE_KILL_1000);
        }
    }

    /// <summary>Whether a barricade was bought for the next night: the stored integer 1 under "moorwake_hasBarricade".</summary>
    public static bool HasBarricade
    {
        get => Prefs.HasKey("moorwake_hasBarricade") && Prefs.GetInt("moorwake_hasBarricade", 0) == 1;
        set => Prefs.SetInt("moorwake_hasBarricade", value ? 1 : 0);
    }
}
