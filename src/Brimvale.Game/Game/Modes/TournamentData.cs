using System.Globalization;
using Brimvale.Analytics;
using Brimvale.Engine;
using Brimvale.Engine.Storage;
using Brimvale.Store;

namespace Brimvale.Game.Modes;

/// <summary>
/// The player's knockout tournament: the round counter, the crowns won per difficulty, the avatar the
/// player fights as, and the pending result screen; saved under "tournament". The bracket itself is kept
/// as stored (contestant names per level) and written back unchanged.
/// </summary>
public static class TournamentData
{
    /// <summary>What the tournament screen shows.</summary>
    public enum STATE
    {
        WAITING = 0,
        READY_TO_START = 1,
        IN_PROGRESS = 2,
        WIN_LOSS = 3,
    }

    /// <summary>The avatars the player may fight as.</summary>
    public enum AvatarType
    {
        NONE = 0,
        MINER = 1,
        HACKLOR = 2,
        FLETCHAN = 3,
        PIKEHOLT = 4,
        SORCELUS = 5,
        GIANT = 6,
    }

    private const string Key = "tournament";

    /// <summary>Seconds between the end of one tournament and the start of the next.</summary>
    public const long SECONDS_TO_WAIT = 10800;

    public static int crownsNormal;
    public static int crownsHard;
    public static int crownsInsane;

    /// <summary>Name of the avatar the player fights as.</summary>
    public static string avatar = "Miner";

    /// <summary>Round counter: 4 first round ... 1 final, 0 or less won; never below -1.</summary>
    public static int tier = 5;

    public static int NUM_ROUNDS = 5;
    public static bool hasStarted;
    public static long lastTournamentFinishTime;
    public static bool shouldShowWinLoss;

    /// <summary>The tournament's difficulty.</summary>
    public static CampaignData.DIFFICULTY difficulty = CampaignData.DIFFICULTY.NORMAL;

    /// <summary>The bracket as contestant type names, level 0 (the champion) first.</summary>
    public static List<List<string>> tournamentTree = new();

    public static List<string> roundLevels = new();

    /// <summary>The avatar's kind by its name; anything unknown is <see cref="AvatarType.NONE"/>.</summary>
    public static AvatarType GetAvatarType() => avatar switch
    {
        "Miner" => AvatarType.MINER,
        "Hacklor" => AvatarType.HACKLOR,
        "Fletchan" => AvatarType.FLETCHAN,
        "Pikeholt" => AvatarType.PIKEHOLT,
        "Sorcelus" => AvatarType.SORCELUS,
        "Giant" => AvatarType.GIANT,
        _ => AvatarType.NONE,
    };

    /// <summary>True when no round is left.</summary>
    public static bool HasWonTournament() => tier <= 0;

    public static int TotalCrowns() => crownsNormal + crownsHard + crownsInsane;

    public static long UnixTimeNow() => DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    /// <summary>The result screen first, then a running tournament, then the wait between tournaments.</summary>
    public static STATE GetTournamentState()
    {
        if (shouldShowWinLoss) return STATE.WIN_LOSS;
        if (hasStarted) return STATE.IN_PROGRESS;
        if (UnixTimeNow() - lastTournamentFinishTime >= SECONDS_TO_WAIT) return STATE.READY_TO_START;
        return STATE.WAITING;
    }

    /// <summary>One round further (not below -1), saved.</summary>
    public static void ProgressToNextRound()
    {
        Log.Info("Progress to next round: " + tier);
        tier = Math.Max(-1, tier - 1);
        Save();
    }

    /// <summary>
    /// Ends a running tournament: a won one adds a crown of its difficulty; either way the finish time is
    /// recorded and the result screen becomes due. The run is then no longer started, and the record saved.
    /// </summary>
    public static void FinishTournament()
    {
        Log.Info("Finish Tournament");
        if (hasStarted)
        {
            if (HasWonTournament())
            {
                switch (difficulty)
                {
                    case CampaignData.DIFFICULTY.NORMAL:
                        crownsNormal++;
                        AchievementsData.Unlock(AchievementsData.AchievementType.WIN_NORMAL_CROWN);
                        break;
                    case CampaignData.DIFFICULTY.HARD:
                        crownsHard++;
                        AchievementsData.Unlock(AchievementsData.AchievementType.WIN_HARD_CROWN);
                        break;
                    default:
                        crownsInsane++;
                        AchievementsData.Unlock(AchievementsData.AchievementType.WIN_INSANE_CROWN);
                        break;
                }
                BrimvaleAnalytics.ReportEvent(BrimvaleAnalytics.Event.TournamentWin,
                    BrimvaleAnalytics.SimpleSingleVariableMapping("difficulty", (int)difficulty));
            }
            lastTournamentFinishTime = UnixTimeNow();
            shouldShowWinLoss = true;
        }
        hasStarted = false;
        Save();
    }

    /// <summary>Reads the record; members that are absent keep the current values.</summary>
    public static void Load()
    {
        var r = Prefs.GetRecord(Key);
        Log.Info("Load: " + r);
        if (r.HasField("tier")) tier = r.GetInt("tier");
        if (r.HasField("crownsNormal")) crownsNormal = r.GetInt("crownsNormal");
        if (r.HasField("crownsHard")) crownsHard = r.GetInt("crownsHard");
        if (r.HasField("crownsInsane")) crownsInsane = r.GetInt("crownsInsane");
        if (r.HasField("difficulty")) difficulty = (CampaignData.DIFFICULTY)r.GetInt("difficulty");
        if (r.HasField("avatar")) avatar = r.GetString("avatar") ?? avatar;
        if (r.HasField("hasStarted")) hasStarted = r.GetBool("hasStarted");
        if (r.HasField("lastTournamentFinishTime"))
            lastTournamentFinishTime = long.TryParse(r.GetString("lastTournamentFinishTime"), NumberStyles.Integer,
                CultureInfo.InvariantCulture, out var t) ? t : 0;
        if (r.HasField("shouldShowWinLoss")) shouldShowWinLoss = r.GetBool("shouldShowWinLoss");
        if (r["roundLevels"] is { Kind: JsonDataKind.Array } levels)
            roundLevels = levels.Items.Select(i => i.AsString ?? "").ToList();
        if (r["tournamentLadder"] is { Kind: JsonDataKind.Array } ladder)
            tournamentTree = ladder.Items.Where(l => l.Kind == JsonDataKind.Array)
                .Select(l => l.Items.Select(i => i.AsString ?? "FILLER").ToList()).ToList();
    }

    /// <summary>Writes the record under "tournament", logs it and flushes the store.</summary>
    public static void Save()
    {
        var r = JsonData.NewObject();
        r.Add("tier", tier);
        r.Add("crownsNormal", crownsNormal);
        r.Add("crownsHard", crownsHard);
        r.Add("crownsInsane", crownsInsane);
        r.Add("avatar", avatar);
        r.Add("difficulty", (int)difficulty);
        r.Add("shouldShowWinLoss", shouldShowWinLoss);
        r.Add("hasStarted", hasStarted);
        r.Add("lastTournamentFinishTime", lastTournamentFinishTime.ToString(CultureInfo.InvariantCulture));
        var ladder = JsonData.NewArray();
        foreach (var level in tournamentTree)
        {
            var l = JsonData.NewArray();
            foreach (var name in level) l.Add(name);
            ladder.Add(l);
        }
        r.Add("tournamentLadder", ladder);
        var rounds = JsonData.NewArray();
        foreach (var name in roundLevels) rounds.Add(name);
        r.Add("roundLevels", rounds);
        var text = r.ToString();
        Log.Info(text);
        Prefs.SetString(Key, text);
        Prefs.Flush();
    }
}
