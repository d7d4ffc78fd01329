using Brimvale.Engine;
using Brimvale.Engine.Storage;

namespace Brimvale.Game.Modes;

/// <summary>
/// The missions mode's saved progress, stored under "sagaSaveData": the missions won with their highest
/// difficulty, the first-play gifts given and the old missions unlocked with gems.
/// </summary>
[Serializable]
public class SagaSaveData
{
    private const string Key = "sagaSaveData";

    /// <summary>One mission won.</summary>
    [Serializable]
    public class SagaLevelComplete
    {
        public int levelNumber;

        /// <summary>The highest difficulty won, as its integer.</summary>
        public int highestDifficulty;
    }

    /// <summary>One first-play gift given.</summary>
    [Serializable]
    public class SagaLevelGiftGiven
    {
        public int levelNumber;
        public string difficulty = "";
    }

    /// <summary>One old mission unlocked with gems.</summary>
    [Serializable]
    public class SagaLevelUnlocked
    {
        public int levelNumber;
    }

    public List<SagaLevelComplete> sagaLevelsCompleted = new();
    public List<SagaLevelGiftGiven> sagaLevelsGiftsGiven = new();
    public List<SagaLevelUnlocked> sagaLevelsUnlocked = new();

    /// <summary>
    /// Overwrites the lists present in the stored record; without a record, or with one that cannot be read,
    /// nothing changes.
    /// </summary>
    public void Load()
    {
        if (!Prefs.HasKey(Key)) return;
        var stored = Prefs.GetRecord<StoredForm>(Key);
        if (stored == null)
        {
            Log.Warning("SagaSaveData: the stored record cannot be read; keeping the current progress");
            return;
        }
        if (stored.sagaLevelsCompleted != null) sagaLevelsCompleted = stored.sagaLevelsCompleted;
        if (stored.sagaLevelsGiftsGiven != null) sagaLevelsGiftsGiven = stored.sagaLevelsGiftsGiven;
        if (stored.sagaLevelsUnlocked != null) sagaLevelsUnlocked = stored.sagaLevelsUnlocked;
    }

    /// <summary>Writes the record under "sagaSaveData" and flushes the store.</summary>
    public void Save()
    {
        Prefs.SetString(Key, JsonRecords.ToJson(new StoredForm
        {
            sagaLevelsCompleted = sagaLevelsCompleted,
            sagaLevelsGiftsGiven = sagaLevelsGiftsGiven,
            sagaLevelsUnlocked = sagaLevelsUnlocked,
        }));
        Prefs.Flush();
    }

    // Lists absent from a stored text read as none here, so Load can tell them from empty ones.
    private sealed class StoredForm
    {
        public List<SagaLevelComplete>? sagaLevelsCompleted;
        public List<SagaLevelGiftGiven>? sagaLevelsGiftsGiven;
        public List<SagaLevelUnlocked>? sagaLevelsUnlocked;
    }
}
