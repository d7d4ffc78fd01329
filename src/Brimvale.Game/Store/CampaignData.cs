using Brimvale.Engine;
using Brimvale.Engine.Localization;
using Brimvale.Engine.Storage;
using Brimvale.Game;

namespace Brimvale.Store;

/// <summary>
/// The run record of every game mode. The save slot decides the mode (0 to 2 the campaign files, 10 the
/// tournament, 11 the endless nights, 12 the missions, 13 a developer's test launch) and the key the record
/// is stored under ("campaign" + slot). The record lives in static fields that battles, modes and menus
/// read and write directly. An instance of this class is also the data asset "CampaignData" that holds the
/// difficulty modifiers.
/// </summary>
public partial class CampaignData
{
    /// <summary>The difficulty of a run; stored as its integer, its member names are also used as text.</summary>
    public enum DIFFICULTY
    {
        NORMAL = 0,
        HARD = 1,
        INSANE = 2,
    }

    public const int TOURNAMENT_SAVE_SLOT = 10;
    public const int MOORWAKE_SAVE_SLOT = 11;
    public const int SAGA_SAVE_SLOT = 12;
    public const int TEST_LEVEL_SAVE_SLOT = 13;

    public static string U_MINER_BAG = "miner_bag";
    public static string U_MINER_PICKAXE = "miner_pickaxe";
    public static string U_STATUE_INCOME = "statue_income";
    public static string U_STATUE_HEALTH = "statue_health";
    public static string U_CASTLE_ARCHER = "castle_archer";
    public static string U_HACKLOR_SWORD = "hacklor_sword";
    public static string U_HACKLOR_SPEED = "hacklor_speed";
    public static string U_FLETCHAN_ARROW = "fletchan_arrow";
    public static string U_PIKEHOLT_HELMET = "pikeholt_helmet";
    public static string U_PIKEHOLT_SPEAR = "pikeholt_spear";
    public static string U_PIKEHOLT_SHIELD = "pikeholt_shield";
    public static string U_SORCELUS_SUMMON = "sorcelus_summon";
    public static string U_SORCELUS_STUN = "sorcelus_stun";
    public static string U_GIANT_HEALTH = "giant_health";
    public static string U_ENDLESS_BARRICADE = "endless_barricade";

    /// <summary>Campaign level to be played next (1 to 12).</summary>
    public static int level = 1;

    /// <summary>Level chosen on the campaign map (1 to 18; 13 to 18 are the bonus levels).</summary>
    public static int campaignMapLevelSelected = 1;

    public static int CAMPAIGN_FINISHED_LEVEL = 12;
    public static int NUM_BONUS_LEVELS = 6;
    public static int NUM_LEVELS_TOTAL = 18;

    public static bool isTrackingTotalPlayTime;

    /// <summary>Seconds spent in campaign battles while the campaign was not finished.</summary>
    public static float totalTime;

    /// <summary>Difficulty of the current run.</summary>
    public static DIFFICULTY difficulty = DIFFICULTY.NORMAL;

    public static int upgradePoints;

    /// <summary>Seconds spent in campaign battles won while the campaign was not finished.</summary>
    public static float time;

    public static bool isCampaignFinished;
    public static bool hasShownAttackTip;
    public static bool hasShownDefendTip;
    public static string notificationText = "";
    public static Dictionary<int, bool> bonusLevelsComplete = new();

    /// <summary>Upgrade key to bought level.</summary>
    public static Dictionary<string, int> upgrades = new();

    public static bool isLoaded;
    public static int saveSlotIndex;
    public static int MAX_UPGRADE_POINTS = 99;

    /// <summary>The loaded data asset; none before the first load.</summary>
    public static CampaignData? data;

    // ---- the data asset's own values (editor data) ----

    public DifficultyModifiers normalModifiers = new();
    public DifficultyModifiers hardModifiers = new();
    public DifficultyModifiers insaneModifiers = new();
    public DifficultyModifiers normalTournamentModifiers = new();
    public DifficultyModifiers hardTournamentModifiers = new();
    public DifficultyModifiers insaneTournamentModifiers = new();

    /// <summary>The key of the current slot's record: "campaign" + slot.</summary>
    public static string GetSaveSlotFromIndex() => "campaign" + saveSlotIndex;

    /// <summary>Loads when not yet loaded, then returns the data asset (defaults when the asset is missing).</summary>
    public static CampaignData GetData()
    {
        if (!isLoaded) Load();
        return data ??= new CampaignData();
    }

    /// <summary>
    /// Reloads the current slot's record into the static fields; a slot without a record is created with
    /// the current values. An unreadable record counts as absent, so bad saved data never stops a run.
    /// </summary>
    public static void Load()
    {
        if (!isLoaded || data == null) data = LoadAsset();

        level = 1;
        campaignMapLevelSelected = 1;
        time = 0f;
        upgradePoints = 0;
        hasShownAttackTip = false;
        hasShownDefendTip = false;
        isCampaignFinished = false;
        upgrades = new Dictionary<string, int>();

        var key = GetSaveSlotFromIndex();
        if (Prefs.HasKey(key))
        {
            var r = Prefs.GetRecord(key);
            if (r.Kind == JsonDataKind.Object && FieldTypeProblem(r) is { } problem) Prefs.SetAsideDamagedValue(key, problem);
            if (r.HasField("level")) level = r.GetInt("level");
            if (r.HasField("difficulty")) difficulty = (DIFFICULTY)r.GetInt("difficulty");
            if (r.HasField("time")) time = r.GetFloat("time");
            if (r.HasField("upgradePoints")) upgradePoints = r.GetInt("upgradePoints");
            if (r.HasField("hasShownDefendTip")) hasShownDefendTip = r.GetBool("hasShownDefendTip");
            if (r.HasField("hasShownAttackTip")) hasShownAttackTip = r.GetBool("hasShownAttackTip");
            if (r.HasField("isCampaignFinished")) isCampaignFinished = r.GetBool("isCampaignFinished");
            if (r.HasField("finishedCampaignLevelSelected")) campaignMapLevelSelected = r.GetInt("finishedCampaignLevelSelected");
            if (r.HasField("notificationText")) notificationText = r.GetString("notificationText") ?? "";
            if (r.HasField("isTrackingTotalPlayTime")) isTrackingTotalPlayTime = r.GetBool("isTrackingTotalPlayTime");
            if (r.HasField("totalTime")) totalTime = r.GetFloat("totalTime");
            if (r["upgrades"] is { Kind: JsonDataKind.Object } ups)
            {
                upgrades = new Dictionary<string, int>();
                foreach (var (name, value) in ups.Members) upgrades[name] = value.AsInt;
            }
            bonusLevelsComplete = new Dictionary<int, bool>();
            if (r["bonusLevelsComplete"] is { Kind: JsonDataKind.Object } bonus)
                foreach (var (name, value) in bonus.Members)
                    if (int.TryParse(name, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n))
                        bonusLevelsComplete[n] = value.AsBool;
        }
        else
        {
            Save();
        }
        isLoaded = true;
        _loadedStore = Prefs.Store;
        _loadedSlot = saveSlotIndex;
        _loadedKey = key;
        _loadedRecord = Prefs.GetString(key, null);
        _loadedUpgrades = upgrades;
    }

    // What the statics were last loaded from, so an upgrade lookup reloads only when the saved record changed.
    private static object? _loadedStore;
    private static int _loadedSlot;
    private static string? _loadedKey;
    private static string? _loadedRecord;
    private static Dictionary<string, int>? _loadedUpgrades;

    /// <summary>
    /// The statics still hold what <see cref="Load"/> would read now: the same store, slot and record text,
    /// and the upgrades it made.
    /// </summary>
    // PERF: upgrade lookups come with every unit built; comparing the record costs no allocation, reloading does.
    private static bool LoadedRecordIsCurrent()
    {
        if (!isLoaded || data == null || _loadedKey == null || _loadedSlot != saveSlotIndex) return false;
        if (!ReferenceEquals(_loadedStore, Prefs.Store) || !ReferenceEquals(_loadedUpgrades, upgrades)) return false;
        var record = Prefs.GetString(_loadedKey, null);
        return record != null && string.Equals(record, _loadedRecord, StringComparison.Ordinal);
    }

    private static readonly string[] NumberFields = ["level", "difficulty", "time", "upgradePoints", "finishedCampaignLevelSelected", "totalTime"];
    private static readonly string[] BoolFields = ["hasShownDefendTip", "hasShownAttackTip", "isCampaignFinished", "isTrackingTotalPlayTime"];

    // A field of the wrong kind reads as its default, which would save a level-1 record over the player's.
    private static string? FieldTypeProblem(JsonData r)
    {
        foreach (var name in NumberFields)
            if (r[name] is { } v && v.Kind != JsonDataKind.Number) return $"\"{name}\" is not a number";
        foreach (var name in BoolFields)
            if (r[name] is { } v && v.Kind != JsonDataKind.Bool) return $"\"{name}\" is not true or false";
        return null;
    }

    /// <summary>Writes the current record under <see cref="GetSaveSlotFromIndex"/> and flushes the store.</summary>
    public static void Save()
    {
        var r = JsonData.NewObject();
        r.Add("level", level);
        r.Add("difficulty", (int)difficulty);
        r.Add("upgradePoints", upgradePoints);
        r.Add("time", time);
        r.Add("hasShownAttackTip", hasShownAttackTip);
        r.Add("hasShownDefendTip", hasShownDefendTip);
        r.Add("isCampaignFinished", isCampaignFinished);
        r.Add("finishedCampaignLevelSelected", campaignMapLevelSelected);
        r.Add("isTrackingTotalPlayTime", isTrackingTotalPlayTime);
        r.Add("notificationText", notificationText);
        r.Add("totalTime", totalTime);
        var ups = JsonData.NewObject();
        foreach (var (k, v) in upgrades) ups.Add(k, v);
        r.Add("upgrades", ups);
        var bonus = JsonData.NewObject();
        foreach (var (k, v) in bonusLevelsComplete) bonus.Add(k.ToString(System.Globalization.CultureInfo.InvariantCulture), v);
        r.Add("bonusLevelsComplete", bonus);
        Prefs.SetString(GetSaveSlotFromIndex(), r.ToString());
        Prefs.Flush();
    }

    /// <summary>
    /// Loads the record (unless the statics already hold it as saved), then returns the bought level of the
    /// upgrade, 0 when never bought.
    /// </summary>
    public static int GetUpgradeLevel(string upgrade)
    {
        if (!LoadedRecordIsCurrent()) Load();
        return upgrades.TryGetValue(upgrade, out var l) ? l : 0;
    }

    /// <summary>
    /// The modifiers of the current difficulty: the tournament set in tournament mode, else the standard one;
    /// a difficulty outside the enumeration gives the insane record.
    /// </summary>
    public static DifficultyModifiers GetDifficultyModifier()
    {
        var d = GetData();
        if (IsInTournamentMode())
            return difficulty switch
            {
                DIFFICULTY.HARD => d.hardTournamentModifiers,
                DIFFICULTY.NORMAL => d.normalTournamentModifiers,
                _ => d.insaneTournamentModifiers,
            };
        return difficulty switch
        {
            DIFFICULTY.HARD => d.hardModifiers,
            DIFFICULTY.NORMAL => d.normalModifiers,
            _ => d.insaneModifiers,
        };
    }

    /// <summary>The localised "Normal", "Hard" or "Insane"; empty text for any other value.</summary>
    public static string DifficultyToString(DIFFICULTY d)
    {
        var term = d switch
        {
            DIFFICULTY.NORMAL => "Normal",
            DIFFICULTY.HARD => "Hard",
            DIFFICULTY.INSANE => "Insane",
            _ => null,
        };
        if (term == null) return "";
        return Localization.Current.GetTranslation(term) ?? term;
    }

    public static bool IsInSagaMode() => saveSlotIndex == SAGA_SAVE_SLOT;

    /// <summary>With a level current, whether it is a tournament level; otherwise whether the slot is the tournament's.</summary>
    public static bool IsInTournamentMode()
    {
        var lvl = Level.Instance;
        if (Exists.Alive(lvl)) return lvl!.GetGameType() == Level.GAME_TYPE.TOURNAMENT;
        return saveSlotIndex == TOURNAMENT_SAVE_SLOT;
    }

    public static bool IsInMoorwakeMode() => saveSlotIndex == MOORWAKE_SAVE_SLOT;

    public static bool IsInCampaignMode() => !IsInSagaMode() && !IsInTournamentMode() && !IsInMoorwakeMode();

    public static bool TestLaunchLevelsInEditor() => saveSlotIndex == TEST_LEVEL_SAVE_SLOT;

    /// <summary>Sets the difficulty of the current run.</summary>
    public static void SetDifficulty(DIFFICULTY d)
    {
        Log.Info("Set difficulty: " + d);
        difficulty = d;
    }

    private static CampaignData LoadAsset()
    {
        // A damaged asset is a ContentException for the caller: playing on with made-up difficulty values
        // would hide it. Only an absent asset gives the defaults.
        return Resources.Load<CampaignData>("CampaignData") ?? new CampaignData();
    }
}
