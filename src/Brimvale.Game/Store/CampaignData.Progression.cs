using Brimvale.Analytics;
using Brimvale.Engine;
using Brimvale.Engine.Storage;
using Brimvale.Game;
using Brimvale.UserInterface;

namespace Brimvale.Store;

public partial class CampaignData
{
    /// <summary>Highest level of upgrades whose maximum is not 3.</summary>
    public static Dictionary<string, int> upgradeMaxLevels = new() { ["hacklor_sword"] = 4 };

    private static bool _shouldShowBonusUnlocksBecauseJustFinishedALevel;

    /// <summary>The highest level the upgrade can reach: 4 for the sword, 3 for every other key.</summary>
    public static int GetUpgradeMaxLevel(string upgrade)
    {
        Load();
        return upgradeMaxLevels.TryGetValue(upgrade, out var max) ? max : 3;
    }

    /// <summary>
    /// Buys one level of the upgrade with one point and saves; returns the new level. Without points only the
    /// "Error" sound plays and 0 is returned; at the maximum the level stays and "Error" plays.
    /// </summary>
    public static int Upgrade(string upgrade)
    {
        if (upgradePoints <= 0)
        {
            SoundManager.PlaySoundUserInterface("Error", 1f);
            return 0;
        }
        Load();
        int current = upgrades.TryGetValue(upgrade, out var l) ? l : 0;
        int max = GetUpgradeMaxLevel(upgrade);
        int next = Math.Min(max, current + 1);
        string sound;
        if (current < next)
        {
            upgrades[upgrade] = next;
            upgradePoints--;
            sound = next == max ? "ArmoryUpgradeMax" : "ArmoryUpgrade";
        }
        else
        {
            sound = "Error";
        }
        SoundManager.PlaySoundUserInterface(sound, 1f);
        Save();
        return next;
    }

    /// <summary>
    /// Records a won campaign battle (<see cref="campaignMapLevelSelected"/> is the level just played): the
    /// reward of a bonus level won for the first time, upgrade points, the next level, finished bonus levels,
    /// the free first sword upgrade at level 4; saved. False exactly when this win finished the campaign
    /// (also when the last level is won again later).
    /// </summary>
    public static bool NextLevel()
    {
        Log.Info("Level finished progression check: " + campaignMapLevelSelected + " " + level);
        var hud = Hud.Instance;
        var reward = GetRewardWon(campaignMapLevelSelected);
        LevelRewardPanel.Setup(Exists.Alive(hud) ? hud!.levelRewardPanel : null, reward, false);

        if (campaignMapLevelSelected <= CAMPAIGN_FINISHED_LEVEL && campaignMapLevelSelected == level)
        {
            upgradePoints = Math.Clamp(upgradePoints + 2, 0, MAX_UPGRADE_POINTS);
            if (level >= CAMPAIGN_FINISHED_LEVEL)
            {
                level = CAMPAIGN_FINISHED_LEVEL;
                isCampaignFinished = true;
                Save();
                return false;
            }
            level++;
        }
        else
        {
            if (campaignMapLevelSelected > CAMPAIGN_FINISHED_LEVEL)
            {
                Log.Info("Just finished a bonus level");
                bonusLevelsComplete[campaignMapLevelSelected] = true;
                if (CompletionPercentage() >= 1f)
                {
                    switch (difficulty)
                    {
                        case DIFFICULTY.NORMAL: AchievementsData.Unlock(AchievementsData.AchievementType.FINISH_NORMAL_100); break;
                        case DIFFICULTY.HARD: AchievementsData.Unlock(AchievementsData.AchievementType.FINISH_HARD_100); break;
                        case DIFFICULTY.INSANE: AchievementsData.Unlock(AchievementsData.AchievementType.FINISH_INSANE_100); break;
                    }
                }
            }
            if (isCampaignFinished) upgradePoints = Math.Clamp(upgradePoints + 2, 0, MAX_UPGRADE_POINTS);
        }

        _shouldShowBonusUnlocksBecauseJustFinishedALevel = true;
        Save();

        if (level == 4 && GetUpgradeLevel(U_HACKLOR_SWORD) == 0)
        {
            Upgrade(U_HACKLOR_SWORD);
            upgradePoints++;
            Save();
        }
        return true;
    }

    /// <summary>
    /// The first-finish reward of a bonus level not yet completed: the current level's first reward, none
    /// when the level has no rewards. None for the main campaign's levels.
    /// </summary>
    public static LootBoxData.LootBoxItem? GetRewardWon(int wonLevel)
    {
        if (wonLevel <= CAMPAIGN_FINISHED_LEVEL || IsBonusLevelCompleted(wonLevel)) return null;
        Log.Info("Give rewards for finishing level for first time");
        var current = Level.Instance;
        return Exists.Alive(current) && current!.rewards is { Length: > 0 } rewards ? rewards[0] : null;
    }

    public static bool IsBonusLevelCompleted(int bonusLevel) => bonusLevelsComplete.TryGetValue(bonusLevel, out var done) && done;

    /// <summary>Whether newly opened bonus levels are to be shown on the map.</summary>
    public static bool ShouldShowBonusUnlocksBecauseJustFinishedALevel() => _shouldShowBonusUnlocksBecauseJustFinishedALevel;

    public static void HasShownBonusUnlocks() => _shouldShowBonusUnlocksBecauseJustFinishedALevel = false;

    /// <summary>
    /// Whether the campaign level just won unlocks unit kinds: levels 2, 4, 5, 7 and 10, when that win moved
    /// the campaign on (a replay of a level already beaten announces nothing again).
    /// </summary>
    public static bool HasUnitUnlocksToShow() =>
        campaignMapLevelSelected is 2 or 4 or 5 or 7 or 10 && level == campaignMapLevelSelected + 1;

    /// <summary>
    /// Queues the unit-unlocked screens of the campaign level just played: 2 the archer and the castle
    /// archer, 4 the sword infantry, 5 the spear-and-shield, 7 the mage, 10 the giant.
    /// </summary>
    public static void QueueUnitUnlocks()
    {
        Log.Info("Show unlock: " + campaignMapLevelSelected);
        switch (campaignMapLevelSelected)
        {
            case 2:
                UnitUnlocked.AddUnitToUnlock(UnitUnlocked.UnitType.ARCHER);
                UnitUnlocked.AddUnitToUnlock(UnitUnlocked.UnitType.CASTLE_ARCHER);
                break;
            case 4: UnitUnlocked.AddUnitToUnlock(UnitUnlocked.UnitType.HACKLOR); break;
            case 5: UnitUnlocked.AddUnitToUnlock(UnitUnlocked.UnitType.PIKEHOLT); break;
            case 7: UnitUnlocked.AddUnitToUnlock(UnitUnlocked.UnitType.SORCELUS); break;
            case 10: UnitUnlocked.AddUnitToUnlock(UnitUnlocked.UnitType.GIANT); break;
        }
    }

    /// <summary>Share of the file done: (level − 1 + completed bonus levels) / 17.</summary>
    public static float CompletionPercentage()
    {
        int bonus = bonusLevelsComplete.Values.Count(v => v);
        return (level - 1 + bonus) / (float)(NUM_LEVELS_TOTAL - 1);
    }

    /// <summary>
    /// The report when the campaign is finished: the campaign-complete achievement of the difficulty and, with
    /// every point of the twelve wins unspent, the no-upgrades one. Leaderboard and analytics need the platform
    /// games service, which this build does not have, so they stop there.
    /// </summary>
    public static void ReportCampaignCompleteAnalyticsAndLeaderboards()
    {
        CampaignCompleteAchievements();
        if (upgradePoints == 24) AchievementsData.Unlock(AchievementsData.AchievementType.DONT_NEED_NO_UPGRADES);
    }

    private static void CampaignCompleteAchievements()
    {
        switch (difficulty)
        {
            case DIFFICULTY.NORMAL: AchievementsData.Unlock(AchievementsData.AchievementType.FINISH_NORMAL); break;
            case DIFFICULTY.HARD: AchievementsData.Unlock(AchievementsData.AchievementType.FINISH_HARD); break;
            case DIFFICULTY.INSANE: AchievementsData.Unlock(AchievementsData.AchievementType.FINISH_INSANE); break;
        }
    }

    /// <summary>Makes <paramref name="slot"/> the current save slot.</summary>
    public static void SetSaveSlot(int slot) => saveSlotIndex = slot;

    /// <summary>
    /// Deletes the slot's record and flushes; level 1, no points, no upgrades, no bonus levels, and the next
    /// query loads again. Other fields are unchanged.
    /// </summary>
    public static void ResetSlot(int slot)
    {
        Prefs.DeleteKey("campaign" + slot);
        Prefs.Flush();
        isLoaded = false;
        level = 1;
        campaignMapLevelSelected = 1;
        upgradePoints = 0;
        upgrades = new Dictionary<string, int>();
        bonusLevelsComplete = new Dictionary<int, bool>();
    }
}
