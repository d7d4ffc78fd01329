using System.Globalization;
using System.Text.Json;
using Brimvale.Engine;
using Brimvale.Engine.Storage;

namespace Brimvale.Analytics;

/// <summary>
/// The one way the game reports what players do. Every event goes, under its name and with optional
/// named parameters, to the local sink: one JSON line per event appended to "analytics.jsonl" in the
/// player's data folder. Reporting never fails loudly: every error is logged and swallowed.
/// </summary>
public static class BrimvaleAnalytics
{
    /// <summary>The event names; an event is always sent under its member name.</summary>
    public enum Event
    {
        GameStart,
        GameStartCampaign,
        GameStartMoorwake,
        GameStartTournament,
        GameStartMission,
        GameWin,
        GameLose,
        CampaignLevelFinish,
        CampaignFinish,
        MissionLevelFinish,
        LoadScene,
        StarsAward,
        TournamentWin,
        TournamentUnlock,
        TournamentSelectAvatar,
        ChestReceive,
        ItemBuy,
        GiveGems,
        SkinPurchase,
        SkinEquip,
        MoorwakeNightsSurvived,
        TutorialStep,
        FirstGameModeDifficultySelected,
        SkipIntro,
        ShareHighlight,
        PlayMenuSagaButton,
        PlayMenuCampaignButton,
        PlayMenuMoorwakeButton,
        PlayMenuTournamentButton,
        GameModeAreYouSureNotCampaignOpen,
        GameModeLockedMessage,
        OpenShop,
        OpenGemShop,
        OpenItemShop,
        OpenSkinShop,
        OpenChestShop,
        ItemShopRiftButton,
        ItemShopWardenButton,
        TournamentStart,
        TournamentSkipWait,
        TournamentGiveUp,
        TournamentContinue,
        TournamentUnlockAll,
        ChestOpen,
        GameModeMenuOpen,
        GameModeMenuOpenAfterBackButton,
        WatchAd,
        LedgerRepair,
    }

    /// <summary>Name of the sink file in the data folder.</summary>
    public const string SinkFileName = "analytics.jsonl";

    private static readonly object Gate = new();

    /// <summary>Where the events go; the player's data folder unless set (tools, tests).</summary>
    public static string SinkPath
    {
        get
        {
            lock (Gate) return _sinkPath ??= Path.Combine(StoragePaths.ResolveDataFolder(), SinkFileName);
        }
        set
        {
            lock (Gate) _sinkPath = value;
        }
    }

    private static string? _sinkPath;

    public static void ReportEvent(Event e) => ReportEvent(e.ToString(), null);

    public static void ReportEvent(Event e, IReadOnlyDictionary<string, object>? parameters) => ReportEvent(e.ToString(), parameters);

    /// <summary>
    /// Sends an event by name. Parameter values are texts, 32-bit integers, floats or doubles; any other
    /// value is left out.
    /// </summary>
    public static void ReportEvent(string name, IReadOnlyDictionary<string, object>? parameters)
    {
        try
        {
            var line = ToJsonLine(name, parameters);
            lock (Gate)
            {
                var path = SinkPath;
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.AppendAllText(path, line + "\n");
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning("Analytics fail: " + name + " - " + ex.Message);
        }
    }

    /// <summary>Reports the event with the single parameter "detail".</summary>
    public static void ReportEventWithDetail(Event e, string detail) =>
        ReportEvent(e, SimpleSingleVariableMapping("detail", detail));

    /// <summary>Reports the event with the single parameter "detail".</summary>
    public static void ReportEventWithDetail(Event e, int detail) =>
        ReportEvent(e, SimpleSingleVariableMapping("detail", detail));

    public static Dictionary<string, object> SimpleSingleVariableMapping(string key, object value) => new() { [key] = value };

    /// <summary>The event's name, or the name, "_" and the detail in camel case when a detail is given.</summary>
    public static string CombineEventWithDetail(Event e, string? detail) =>
        string.IsNullOrEmpty(detail) ? e.ToString() : e + "_" + ConvertToCamelCase(detail);

    /// <summary>
    /// Splits at every "_" and writes each piece of two or more characters with its first character upper
    /// case and the rest lower case; one-character pieces stay as they are. "tutorial_start" gives TutorialStart.
    /// </summary>
    public static string ConvertToCamelCase(string detail)
    {
        var parts = detail.Split('_');
        for (int i = 0; i < parts.Length; i++)
        {
            var p = parts[i];
            if (p.Length >= 2) parts[i] = char.ToUpperInvariant(p[0]) + p[1..].ToLowerInvariant();
        }
        return string.Concat(parts);
    }

    private static string ToJsonLine(string name, IReadOnlyDictionary<string, object>? parameters)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", DateTime.UtcNow.ToString("o", CultureInfo.InvariantCulture));
            w.WriteString("event", name);
            w.WriteStartObject("parameters");
            if (parameters != null)
                foreach (var (key, value) in parameters)
                {
                    switch (value)
                    {
                        case string s: w.WriteString(key, s); break;
                        case int n: w.WriteNumber(key, n); break;
                        case float f when float.IsFinite(f): w.WriteNumber(key, f); break;
                        case double d when double.IsFinite(d): w.WriteNumber(key, d); break;
                    }
                }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }
}
