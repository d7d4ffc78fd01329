using Brimvale.Engine;
using Brimvale.Engine.Storage;
using Brimvale.Game;

namespace Brimvale.Store;

/// <summary>
/// The achievements the player has unlocked, stored under "achievements" as
/// {"achievementsUnlocked": {member name: true, ...}}. Every subsystem unlocks through <see cref="Unlock"/>.
/// </summary>
public static class AchievementsData
{
    /// <summary>The achievements; the member name is the key of the table, the record and the pictures.</summary>
    public enum AchievementType
    {
        FINISH_NORMAL = 0,
        FINISH_HARD = 1,
        FINISH_INSANE = 2,
        FIRST_KILL_AS_HACKLOR = 3,
        FIRST_KILL_AS_ARCHER = 4,
        FIRST_KILL_AS_PIKEHOLT = 5,
        FIRST_KILL_AS_SORCELUS = 6,
        FIRST_KILL_AS_GIANT = 7,
        DAMAGE_FROM_BEHIND = 8,
        THROW_A_SPEAR = 9,
        SWORD_JUMP = 10,
        DROP_OFF_GOLD = 11,
        MAX_POPULATION = 12,
        EIGHT_MINERS = 13,
        PHALANX = 14,
        ARCHER_CLAN = 15,
        FULL_MINER = 16,
        FULL_FLETCHAN = 17,
        FULL_HACKLOR = 18,
        FULL_PIKEHOLT = 19,
        FULL_SORCELUS = 20,
        FULL_STATUE = 21,
        FULL_GIANT = 22,
        DONT_NEED_NO_UPGRADES = 23,
        WIN_NORMAL_CROWN = 24,
        WIN_HARD_CROWN = 25,
        WIN_INSANE_CROWN = 26,
        UNLOCK_ALL_AVATARS = 27,
        UNLOCK_FLETCHAN_AVATAR = 28,
        UNLOCK_PIKEHOLT_AVATAR = 29,
        UNLOCK_SORCELUS_AVATAR = 30,
        UNLOCK_GIANT_AVATAR = 31,
        MOORWAKE_1_DAY = 32,
        MOORWAKE_5_DAY = 33,
        MOORWAKE_10_DAY = 34,
        MOORWAKE_20_DAY = 35,
        MOORWAKE_KILL_100 = 36,
        MOORWAKE_KILL_1000 = 37,
        MOORWAKE_KILL_VURMAK_WITH_USER = 38,
        MOORWAKE_BARRICADE = 39,
        MOORWAKE_TARVEND_LIVES = 40,
        FINISH_NORMAL_100 = 41,
        FINISH_HARD_100 = 42,
        FINISH_INSANE_100 = 43,
    }

    private const string Key = "achievements";

    // PERF: units built in a fight ask for the army-size achievements; the member names are taken once, not asked
    // of the enum at each question (which allocates: some 3 KB a call was measured in a battle).
    private static readonly string?[] Names = MakeNames();

    private static string?[] MakeNames()
    {
        var values = Enum.GetValues<AchievementType>();
        var names = new string?[values.Max(v => (int)v) + 1];
        foreach (var v in values)
            if ((int)v >= 0) names[(int)v] = v.ToString();
        return names;
    }

    private static string NameOf(AchievementType a) =>
        (uint)a < (uint)Names.Length && Names[(int)a] is { } name ? name : a.ToString();

    public static bool isLoaded;

    /// <summary>Member name to unlocked.</summary>
    public static Dictionary<string, bool> achievementsUnlocked = new();

    /// <summary>Reads the stored set once; without a record nothing is unlocked and the next call reads again.</summary>
    public static void Load()
    {
        if (isLoaded) return;
        if (!Prefs.HasKey(Key)) return;
        var text = Prefs.GetString(Key, "");
        Log.Info(text ?? "");
        var r = Prefs.GetRecord(Key);
        if (r["achievementsUnlocked"] is { Kind: JsonDataKind.Object } set)
        {
            achievementsUnlocked.Clear();
            foreach (var (name, value) in set.Members) achievementsUnlocked[name] = value.AsBool;
        }
        isLoaded = true;
    }

    /// <summary>Writes the set and flushes the store.</summary>
    public static void Save()
    {
        var set = JsonData.NewObject();
        foreach (var (name, value) in achievementsUnlocked) set.Add(name, value);
        var r = JsonData.NewObject();
        r.Add("achievementsUnlocked", set);
        Prefs.SetString(Key, r.ToString());
        Prefs.Flush();
    }

    /// <summary>Whether the named achievement is unlocked; false when absent.</summary>
    public static bool IsUnlocked(string name)
    {
        Load();
        return achievementsUnlocked.TryGetValue(name, out var v) && v;
    }

    /// <summary>
    /// Unlocks an achievement once: ignored while the current level forbids achievements; otherwise
    /// recorded and saved the first time. No games service is signed in on this platform, so nothing is
    /// reported to one.
    /// </summary>
    public static void Unlock(AchievementType achievement)
    {
        var level = Level.Instance;
        if (Exists.Alive(level) && !level!.CanActivateAchievements()) return;
        if (!isLoaded) Load();
        var name = NameOf(achievement);
        if (achievementsUnlocked.ContainsKey(name)) return;
        achievementsUnlocked[name] = true;
        Log.Info("Unlock: " + name);
        Save();
    }
}
