using System.Globalization;
using Brimvale.Analytics;
using Brimvale.Store;

namespace Brimvale.Game.Modes;

/// <summary>The missions mode's controller: which mission is being played, at which difficulty, and what was won.</summary>
public class MissionsController
{
    private static MissionsController? _instance;

    private readonly MissionsSessionState _sessionState = new();
    private readonly SagaSaveData _saveData = new();

    private MissionsController() => _saveData.Load();

    /// <summary>The single controller, made on first use; it lives for the whole run.</summary>
    public static MissionsController Instance => _instance ??= new MissionsController();

    /// <summary>The number of the mission being played.</summary>
    public int GetCurrentLevel() => _sessionState.CurrentLevel;

    /// <summary>The difficulty of the mission being played.</summary>
    public CampaignData.DIFFICULTY GetCurrentDifficulty() => _sessionState.CurrentDifficulty;

    /// <summary>The mission won last whose win gave stars; -1 when none is waiting to be shown.</summary>
    public int LevelLastCompletedWithAnUnlockedCrown() => _sessionState.LvlJustUnlockedACrownAt;

    /// <summary>The saved progress (missions won, gifts, unlocks).</summary>
    public SagaSaveData SaveData => _saveData;

    /// <summary>
    /// The current mission has been won: reports it, records it at the current difficulty and saves. The
    /// result carries the stars this win earns (the reward is never due here).
    /// </summary>
    public LevelCompletedReturnData LevelCompleted()
    {
        int levelNumber = _sessionState.CurrentLevel;
        BrimvaleAnalytics.ReportEventWithDetail(BrimvaleAnalytics.Event.MissionLevelFinish, levelNumber);
        BrimvaleAnalytics.ReportEvent(BrimvaleAnalytics.Event.MissionLevelFinish + "_" +
                                      levelNumber.ToString("#####0", CultureInfo.InvariantCulture), null);
        int stars = CompleteAndSaveMissionLevel(levelNumber, _sessionState.CurrentDifficulty);
        return new LevelCompletedReturnData { ShouldGiveLevelReward = false, NumStarsToGive = stars };
    }

    /// <summary>Records the mission at the difficulty (keeping the highest) and returns the stars the win earns.</summary>
    public int CompleteAndSaveMissionLevel(int levelNumber, CampaignData.DIFFICULTY difficulty)
    {
        int won = (int)difficulty;
        int before = -1;
        foreach (var record in _saveData.sagaLevelsCompleted)
        {
            if (record.levelNumber != levelNumber) continue;
            before = record.highestDifficulty;
            record.highestDifficulty = Math.Max(record.highestDifficulty, won);
        }
        if (before < 0)
            _saveData.sagaLevelsCompleted.Add(new SagaSaveData.SagaLevelComplete { levelNumber = levelNumber, highestDifficulty = won });
        int stars = CalculateNumberOfStarsToGive(won, before);
        if (stars > 0) _sessionState.LvlJustUnlockedACrownAt = levelNumber;
        _saveData.Save();
        return stars;
    }

    /// <summary>Stars for a win at <paramref name="difficulty"/> after a best of <paramref name="before"/> (-1: never won).</summary>
    public static int CalculateNumberOfStarsToGive(int difficulty, int before)
    {
        int stars = 0;
        if (before < 0) stars += 1;
        if (difficulty >= 1 && before <= 0) stars += 2;
        if (difficulty == 2 && before < 2) stars += 3;
        return stars;
    }

    /// <summary>Chooses the mission to be played next and reports its start.</summary>
    public void StartLevel(int levelNumber, CampaignData.DIFFICULTY difficulty)
    {
        _sessionState.CurrentLevel = levelNumber;
        _sessionState.CurrentDifficulty = difficulty;
        var parameters = new Dictionary<string, object> { ["level"] = levelNumber, ["difficulty"] = (int)difficulty };
        BrimvaleAnalytics.ReportEvent(BrimvaleAnalytics.Event.GameStartMission, parameters);
        BrimvaleAnalytics.ReportEvent(BrimvaleAnalytics.Event.GameStartMission + "_" +
                                      levelNumber.ToString("#####0", CultureInfo.InvariantCulture), parameters);
    }
}
