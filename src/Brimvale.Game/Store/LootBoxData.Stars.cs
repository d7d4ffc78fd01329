using Brimvale.Analytics;
using Brimvale.Engine;
using Brimvale.Engine.Storage;

namespace Brimvale.Store;

public static partial class LootBoxData
{
    private const string SaveKey = "lootBoxSaveData";

    /// <summary>The loaded star record; a fresh one until <see cref="Load"/> has run.</summary>
    public static LootBoxSaveData lootBoxSaveData = new();

    public static bool isLoaded;

    /// <summary>
    /// Reads the star record once per run; without a stored record a new one is saved. An unreadable
    /// record counts as absent, so bad saved data never stops the awards.
    /// </summary>
    public static void Load()
    {
        if (isLoaded) return;
        isLoaded = true;
        if (!Prefs.HasKey(SaveKey))
        {
            lootBoxSaveData = new LootBoxSaveData();
            Save();
            return;
        }
        var text = Prefs.GetString(SaveKey, "");
        Log.Info("Load: " + text);
        lootBoxSaveData = Prefs.GetRecord<LootBoxSaveData>(SaveKey) ?? new LootBoxSaveData();
    }

    /// <summary>Writes the star record under "lootBoxSaveData" and flushes the store.</summary>
    public static void Save()
    {
        if (!isLoaded) Load();
        Prefs.SetString(SaveKey, JsonRecords.ToJson(lootBoxSaveData));
        Prefs.Flush();
    }

    /// <summary>Stars collected toward the next chest.</summary>
    public static int GetCurrentStars()
    {
        Load();
        return lootBoxSaveData.lootBoxUnlockWithStars;
    }

    /// <summary>Chests earned by stars and not yet collected.</summary>
    public static int GetNumberOfStarChestsToCollect()
    {
        Load();
        return lootBoxSaveData.lootBoxesToCollect;
    }

    /// <summary>
    /// Adds stars toward the next chest and reports <see cref="BrimvaleAnalytics.Event.StarsAward"/>; a full bar
    /// becomes one chest to collect (at most one per award, the surplus stays as progress). Saved.
    /// </summary>
    public static void AwardStars(int amount)
    {
        Load();
        Log.Info("Award stars: " + amount);
        lootBoxSaveData.lootBoxUnlockWithStars += amount;
        BrimvaleAnalytics.ReportEvent(BrimvaleAnalytics.Event.StarsAward, BrimvaleAnalytics.SimpleSingleVariableMapping("stars", amount));
        int threshold = ChestUnlockWithStarsAmount;
        if (lootBoxSaveData.lootBoxUnlockWithStars >= threshold)
        {
            lootBoxSaveData.lootBoxUnlockWithStars -= threshold;
            lootBoxSaveData.lootBoxesToCollect++;
        }
        Save();
    }
}
