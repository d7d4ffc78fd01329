using System.Collections;
using System.Globalization;
using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.Audio;
using Brimvale.Game.Effects;
using Brimvale.Game.Levels;
using Brimvale.Game.Modes;
using Brimvale.Store;
using Brimvale.UserInterface;

namespace Brimvale.Game;

// The end of a battle: the winner and the statue fall, the settlement by game type three seconds later, and
// leaving for the next scene.
public partial class GameController : IAdShowListener
{
    /// <summary>Game seconds between the battle being decided and its settlement.</summary>
    public const float SettlementDelaySeconds = 3f;

    /// <summary>Scaled seconds after the scene loaded during which an endless night may still be saved and quit.</summary>
    public const float SaveAndQuitWindowSeconds = 30f;

    /// <summary>
    /// Real seconds to wait for the advertisement service's answer after showing the tournament's interstitial;
    /// time stands still meanwhile, so an answer that never comes must not hold the player for ever.
    /// </summary>
    public const float AdCallbackTimeoutSeconds = 60f;

    /// <summary>Minimum real seconds of every scene change from the battle.</summary>
    public const float NextSceneMinimumLoadingTime = 0.25f;

    public const string WinMessageMission = "Well done!";

    [NonSerialized] private bool _hasSettled;
    [NonSerialized] private bool _campaignPlayTimeRecorded;
    [NonSerialized] private bool _moorwakeRunClosed;
    [NonSerialized] private bool _waitingForAd;

    /// <summary>True once the decided battle has been settled (<see cref="DelayedWin"/> or <see cref="DelayedLose"/> ran).</summary>
    public bool HasSettled => _hasSettled;

    /// <summary>The scene this battle asked to load when it was left; none before.</summary>
    public string? NextScene { get; private set; }

    /// <summary>
    /// The friendly army has won: the winner is recorded, the enemy statue falls and the battle settles
    /// <see cref="SettlementDelaySeconds"/> later (game time). Only the first of <see cref="Win"/> and
    /// <see cref="Lose"/> takes effect.
    /// </summary>
    public void Win()
    {
        if (HasEnded) return;
        Invoke(nameof(DelayedWin), SettlementDelaySeconds);
        WinningTeam = FriendlyTeam;
        StatueFall();
        HasEnded = true;
    }

    /// <summary>
    /// The enemy army has won; see <see cref="Win"/>. A lost endless night ends its run at once, so closing
    /// the game before the settlement cannot keep the run alive.
    /// </summary>
    public void Lose()
    {
        Log.Info("Lose");
        if (HasEnded) return;
        Invoke(nameof(DelayedLose), SettlementDelaySeconds);
        WinningTeam = EnemyTeam;
        StatueFall();
        HasEnded = true;
        if (CurrentGameType() == Level.GAME_TYPE.MOORWAKE) CloseLostMoorwakeRun();
        var opponent = Level.Instance?.personality;
        if (CurrentGameType() == Level.GAME_TYPE.TOURNAMENT && Exists.Alive(opponent)) opponent!.Say(opponent.aiWon);
    }

    private void StatueFall()
    {
        if (WinningTeam != null && WinningTeam == EnemyTeam && CampaignData.IsInMoorwakeMode())
        {
            Log.Info("No statue fall if in moorwake mode and has lost");
            return;
        }
        var statue = WinningTeam?.enemyTeam?.statue;
        if (WinningTeam == null || !Exists.Alive(statue)) return;
        var effect = Pools.GetEffect(EffectNames.StatueDeath);
        if (effect == null) return;
        var at = statue!.transform.Position;
        var collider = statue.gameObject.GetComponentInChildren<Collider>(includeInactive: true);
        float x = collider != null ? collider.Bounds.Center.X : at.X;
        effect.Transform.Position = new Vector3(x, at.Y, at.Z);
        RenderLayer.SetRenderLayer(effect, null, 0f);
        var hang = effect.GetComponentInChildren<StatueDeath>(includeInactive: true)?.statueParent ?? effect.Transform;
        statue.transform.SetParent(hang, keepWorld: true);
    }

    /// <summary>
    /// Settles a won battle by game type: analytics, the win screen, the mode's record, stars and gems. Run by
    /// name after <see cref="Win"/>, or directly by a level kind; a battle settles once.
    /// </summary>
    public void DelayedWin()
    {
        if (_hasSettled) return;
        _hasSettled = true;
        Barricades?.OnBattleSettled();
        GameLifeCycleAnalytics.WinAnalytics();
        var winMenu = PrepareWinMenu();
        switch (CurrentGameType())
        {
            case Level.GAME_TYPE.SAGA: WinMission(winMenu); break;
            case Level.GAME_TYPE.CAMPAIGN: WinCampaign(winMenu); break;
            case Level.GAME_TYPE.TOURNAMENT: WinTournament(winMenu); break;
            case Level.GAME_TYPE.MOORWAKE: WinMoorwake(winMenu); break;
        }
    }

    /// <summary>
    /// Settles a lost battle by game type: analytics, time stopped, the battle display hidden; the defeat
    /// screen in the campaign and the missions, straight on to the next scene in the tournament and the
    /// endless nights. A battle settles once.
    /// </summary>
    public void DelayedLose()
    {
        if (_hasSettled) return;
        _hasSettled = true;
        Barricades?.OnBattleSettled();
        GameLifeCycleAnalytics.LoseAnalytics();
        Time.TimeScale = 0f;
        DisableAllHudElementsFromCanvases();
        switch (CurrentGameType())
        {
            case Level.GAME_TYPE.SAGA:
                ShowDefeatScreen();
                break;
            case Level.GAME_TYPE.CAMPAIGN:
                RecordCampaignPlayTime();
                ShowDefeatScreen();
                break;
            case Level.GAME_TYPE.TOURNAMENT:
                TournamentData.FinishTournament();
                Quit();
                break;
            case Level.GAME_TYPE.MOORWAKE:
                Quit();
                break;
        }
    }

    /// <summary>
    /// Adds this battle's seconds to the campaign's total play time (unless the campaign is finished) and saves;
    /// once per battle, however often a defeat, a restart or a quit asks.
    /// </summary>
    public void RecordCampaignPlayTime()
    {
        if (_campaignPlayTimeRecorded) return;
        _campaignPlayTimeRecorded = true;
        if (CampaignData.isCampaignFinished) return;
        CampaignData.totalTime += Time.TimeSinceSceneLoad;
        CampaignData.Save();
    }

    /// <summary>The win screen's continue button: the unit-unlocked screens when the level unlocks kinds (their last one leaves); else <see cref="Quit"/>.</summary>
    public void ShowUnlockOrQuit()
    {
        if (Hud == null || Hud.IsDestroyed || !Hud.ShowUnitUnlocks()) Quit();
    }

    /// <summary>
    /// The defeat screen's way out: leaves the battle for the next scene by game type, as <see cref="Quit"/>
    /// does; where that scene is not in the game (no campaign map yet), going on would only play the same
    /// battle again, which is what "Try again" is for, so the game closes instead.
    /// </summary>
    public void QuitAfterDefeat()
    {
        Quit();
        var runtime = Runtime.Require();
        if (NextScene != null && !runtime.SceneManager.HasScene(NextScene)) runtime.RequestQuit();
    }

    /// <summary>
    /// Leaves the battle for the next scene by game type (the results and pause screens' exit). Time stops,
    /// the music and every sound stop. Refused while a decided battle is still settling, and once the
    /// battle has been left.
    /// </summary>
    public void Quit()
    {
        if (IsSettling())
        {
            Log.Info("Quit ignored: the battle is being settled");
            return;
        }
        if (NextScene != null || _waitingForAd) return;
        Time.TimeScale = 0f;
        if (Music != null) Music.Enabled = false;
        foreach (var source in Runtime.Require().FindObjectsOfType<AudioSource>(includeInactive: true)) source.Stop();

        bool won = WinningTeam != null && WinningTeam == FriendlyTeam;
        switch (CurrentGameType())
        {
            case Level.GAME_TYPE.MOORWAKE:
                if (!won)
                {
                    CloseLostMoorwakeRun();
                    LeaveFor("EndOfMoorwake");
                }
                else if (GemController.Gems > 100 && MoorwakeData.CurrentDay % 4 == 2)
                {
                    Shop.IsReadyButtonRedirectingToArmoryForMoorwake = true;
                    LeaveFor("Shop");
                }
                else
                {
                    LeaveFor("Armory");
                }
                break;
            case Level.GAME_TYPE.CAMPAIGN:
                LeaveFor(CampaignProgressToNextScreen(won));
                break;
            case Level.GAME_TYPE.SAGA:
                LeaveFor("SagaMenu");
                break;
            case Level.GAME_TYPE.TOURNAMENT:
                if (!won) TournamentData.FinishTournament();
                if (DisabledAdsController.MayShowAnAd() && AdvertisementManager.IsReady(AdvertisementManager.defaultAdID)
                    && (TournamentData.GetTournamentState() == TournamentData.STATE.IN_PROGRESS || TournamentData.HasWonTournament()))
                    ShowTournamentAd();
                else
                    LeaveFor("Tournament");
                break;
        }
    }

    private static string CampaignProgressToNextScreen(bool won) =>
        !CampaignData.isCampaignFinished && won && CampaignData.upgradePoints > 0 ? "Armory" : "Map";

    /// <summary>
    /// The endless night's save-and-quit: early in the night (less than <see cref="SaveAndQuitWindowSeconds"/>
    /// since the scene loaded) back to the night's start screen; later only the cannot-save notice.
    /// </summary>
    public void SaveAndQuitForMoorwake()
    {
        if (Time.TimeSinceSceneLoad < SaveAndQuitWindowSeconds)
        {
            LeaveFor("MoorwakePlay");
            return;
        }
        var notice = Hud != null ? Hud.moorwakeCanNotSaveAndQuit : null;
        if (notice != null) notice.SetActive(true);
    }

    /// <summary>
    /// For the host when the application is closing: an endless night that the player has not won counts as
    /// lost, so its run ends.
    /// </summary>
    public void OnApplicationQuitting()
    {
        Log.Info("Finish level because app was closed");
        if (CurrentGameType() != Level.GAME_TYPE.MOORWAKE || (WinningTeam != null && WinningTeam == FriendlyTeam)) return;
        Log.Info("Moorwake night lost because the app was closed");
        CloseLostMoorwakeRun();
    }

    /// <summary>Ends the endless run as lost and starts a new one at normal difficulty.</summary>
    public static void LostMoorwake()
    {
        MoorwakeController.Finish();
        MoorwakeController.StartNewMoorwakeCampaign(CampaignData.DIFFICULTY.NORMAL);
    }

    // A run is closed once per battle: a second new-run start would count a one-night run that never happened.
    private void CloseLostMoorwakeRun()
    {
        if (_moorwakeRunClosed) return;
        _moorwakeRunClosed = true;
        LostMoorwake();
    }

    /// <summary>
    /// Whole seconds as minutes and seconds: "0" before minutes below 10, then minutes, ":", and the seconds
    /// with two digits (65 gives 01:05, 600 gives 10:00, 3725 gives 62:05).
    /// </summary>
    public static string FormatTime(int seconds)
    {
        int m = seconds / 60, s = seconds % 60;
        return (seconds < 600 ? "0" : "") + m.ToString(CultureInfo.InvariantCulture) + ":" + (s <= 9 ? "0" : "")
               + s.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Queues the level a missing next scene would have led to, so that reloading the battle scene plays on:
    /// the campaign's newest level, the current mission, the next endless night; a tournament keeps the queued
    /// level. A level without a template leaves none, and the battle plays its default test level.
    /// </summary>
    public static void QueueNextLevelInPlaceOfMissingScene()
    {
        var level = Level.Instance;
        var type = Exists.Alive(level) ? level!.GetGameType()
            : CampaignData.IsInSagaMode() ? Level.GAME_TYPE.SAGA
            : CampaignData.IsInMoorwakeMode() ? Level.GAME_TYPE.MOORWAKE
            : CampaignData.IsInTournamentMode() ? Level.GAME_TYPE.TOURNAMENT
            : Level.GAME_TYPE.CAMPAIGN;
        string? path = type switch
        {
            Level.GAME_TYPE.CAMPAIGN => "Level" + CampaignData.level.ToString(CultureInfo.InvariantCulture),
            Level.GAME_TYPE.SAGA => "Saga/" + MissionsController.Instance.GetCurrentLevel().ToString(CultureInfo.InvariantCulture),
            Level.GAME_TYPE.MOORWAKE => "Moorwake/Moorwake",
            _ => null,
        };
        if (path == null) return;
        if (type == Level.GAME_TYPE.CAMPAIGN)
        {
            // Saved, as the map would: every upgrade query reloads the record.
            CampaignData.campaignMapLevelSelected = CampaignData.level;
            CampaignData.Save();
        }
        LevelLoader.SetLevelToLoad(path, null);
        if (LevelTemplateToLoad == null) Log.Warning("GameController: no level \"" + path + "\"; the default test level is played");
    }

    // ---- advertisement show callbacks ----

    public void AdShowStarted(string placementId) { }

    public void AdShowClicked(string placementId) { }

    public void AdShowFailed(string placementId, string error, string message) => LeaveForTournamentAfterAd();

    public void AdShowFinished(string placementId, string completionState) => LeaveForTournamentAfterAd();

    private void ShowTournamentAd()
    {
        _waitingForAd = true;
        AdvertisementManager.Show(AdvertisementManager.defaultAdID, this);
        if (_waitingForAd) StartRoutine(LeaveIfTheAdNeverAnswers());
    }

    private IEnumerator LeaveIfTheAdNeverAnswers()
    {
        yield return new WaitForSecondsRealtime(AdCallbackTimeoutSeconds);
        if (!_waitingForAd) yield break;
        Log.Warning("GameController: no answer from the advertisement after " + AdCallbackTimeoutSeconds + " s; leaving");
        LeaveForTournamentAfterAd();
    }

    private void LeaveForTournamentAfterAd()
    {
        if (IsDestroyed || !_waitingForAd) return;
        _waitingForAd = false;
        if (CurrentGameType() == Level.GAME_TYPE.TOURNAMENT) LeaveFor("Tournament");
    }

    // ---- the win of each game type ----

    private void WinMission(WinMenu? winMenu)
    {
        Log.Info("Win saga");
        var result = MissionsController.Instance.LevelCompleted();
        if (result.ShouldGiveLevelReward) LevelRewardPanel.Setup(Hud?.levelRewardPanel, FirstLevelReward(), false);
        SetActive(winMenu?.tournamentModeProfiles, false);
        result.AwardStars();
        Time.TimeScale = 0f;
        DisableAllHudElementsFromCanvases();
        SetActive(Hud?.winScreen, true);
        GemController.GiveGemsForEndOfMatch(giveGemsOrigin);
        CampaignData.Save();
        SetText(winMenu?.timeText, FormatTime(WholeSecondsSinceSceneLoad()));
        SetText(winMenu?.winMessageText, WinMessageMission);
    }

    private void WinCampaign(WinMenu? winMenu)
    {
        SetActive(winMenu?.titleText, true);
        SetActive(winMenu?.tournamentModeProfiles, false);
        bool wasFinished = CampaignData.isCampaignFinished;
        Log.Info("Was campaign already finished: " + (wasFinished ? "True" : "False"));
        if (!wasFinished) GameLifeCycleAnalytics.CampaignLevelFinishedAnalytics();
        bool isNotFinished = CampaignData.NextLevel();
        Log.Info("Is not finished campaign: " + (isNotFinished ? "True" : "False"));
        if (!wasFinished)
        {
            float seconds = Time.TimeSinceSceneLoad;
            CampaignData.time += seconds;
            CampaignData.totalTime += seconds;
        }
        _campaignPlayTimeRecorded = true;
        Time.TimeScale = 0f;
        DisableAllHudElementsFromCanvases();
        SetActive(Hud?.winScreen, true);
        GemController.GiveGemsForEndOfMatch(giveGemsOrigin);
        CampaignData.Save();
        SetActive(Hud?.winScreen, false);
        if (wasFinished || isNotFinished)
        {
            SetActive(Hud?.winScreen, true);
            LootBoxData.AwardStars(LootBoxData.StarsForCampaignLevel);
            SetText(winMenu?.timeText, FormatTime(WholeSecondsSinceSceneLoad()));
            var term = Level.Instance?.winMessage ?? "";
            SetText(winMenu?.winMessageText, Localized(term));
        }
        else
        {
            LootBoxData.AwardStars(LootBoxData.StarsForCompletingCampaign);
            CampaignData.ReportCampaignCompleteAnalyticsAndLeaderboards();
            CampaignData.Save();
            LeaveFor("EndOfGame");
        }
        CampaignData.Save();
    }

    private void WinTournament(WinMenu? winMenu)
    {
        Log.Info("Won a tournament level");
        SetActive(winMenu?.tournamentModeProfiles, true);
        TournamentData.ProgressToNextRound();
        LootBoxData.AwardStars(TournamentData.HasWonTournament() ? LootBoxData.StarsForWinningTournament : LootBoxData.StarsForTournamentLevel);
        DisableAllHudElementsFromCanvases();
        Time.TimeScale = 0f;
        SetActive(Hud?.winScreen, true);
        GemController.GiveGemsForEndOfMatch(giveGemsOrigin);
        CampaignData.Save();
        SetActive(Hud?.winScreen, false);
        SetActive(Hud?.winScreen, true);
        SetActive(winMenu?.titleText, false);
        SetText(winMenu?.timeText, FormatTime(WholeSecondsSinceSceneLoad()));
        var personality = Level.Instance?.personality;
        if (Exists.Alive(personality) && personality!.aiLost is { Count: > 0 } lines)
            SetText(winMenu?.winMessageText, lines[Random.Range(0, lines.Count)] ?? "");
    }

    private void WinMoorwake(WinMenu? winMenu)
    {
        Log.Info("Won a moorwake night");
        LootBoxData.AwardStars(LootBoxData.StarsForMoorwakeLevel);
        SetActive(winMenu?.endlessBackground, true);
        SetActive(winMenu?.gemsEndlessText?.gameObject, true);
        SetActive(winMenu?.gemLandingPadTournament, true);
        SetActive(winMenu?.titleText, true);
        SetActive(winMenu?.gemsText?.gameObject, false);
        SetActive(winMenu?.timeText?.gameObject, false);
        SetActive(winMenu?.gemLandingPad, false);
        SetActive(winMenu?.tournamentModeProfiles, false);
        DisableAllHudElementsFromCanvases();
        CampaignData.upgradePoints += 2;
        CampaignData.Save();
        Time.TimeScale = 0f;
        SetActive(Hud?.winScreen, true);
        GemController.GiveGemsForEndOfMatch(giveGemsOrigin);
        CampaignData.Save();
        SetActive(Hud?.winScreen, false);
        SetActive(Hud?.winScreen, true);
        int total = MoorwakeData.ZombiesKilled;
        int tonight = total - Moorwake.zombiesKilledBefore;
        SetText(winMenu?.winMessageText,
            tonight.ToString(CultureInfo.InvariantCulture) + " " + Localized("moorwake_killed_this_night") + "\n"
            + total.ToString(CultureInfo.InvariantCulture) + " " + Localized("moorwake_killed_total"));
        SetActive(winMenu?.titleText, false);
        SetText(winMenu?.timeText, FormatTime(WholeSecondsSinceSceneLoad()));
    }

    // ---- shared steps ----

    private WinMenu? PrepareWinMenu()
    {
        var hud = Hud;
        if (hud == null || hud.IsDestroyed) return null;
        ResultsScreens.EnsureBuilt(hud);
        var winMenu = hud.winScreen != null ? hud.winScreen.GetComponent<WinMenu>() : null;
        SetActive(hud.personalityMessage, false);
        SetActive(winMenu?.endlessBackground, false);
        SetActive(winMenu?.gemsEndlessText?.gameObject, false);
        SetActive(winMenu?.gemLandingPadTournament, false);
        SetActive(hud.levelRewardPanel?.gameObject, false);
        return winMenu;
    }

    private void ShowDefeatScreen()
    {
        var hud = Hud;
        if (hud == null || hud.IsDestroyed) return;
        ResultsScreens.EnsureBuilt(hud);
        SetActive(hud.defeatScreen, true);
    }

    /// <summary>Switches off every direct child of every canvas of the battle display.</summary>
    private void DisableAllHudElementsFromCanvases()
    {
        var hud = Hud;
        if (hud == null || hud.IsDestroyed) return;
        foreach (var canvas in hud.canvases)
        {
            if (canvas == null) continue;
            var t = canvas.Transform;
            for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).GameObject.SetActive(false);
        }
    }

    private void LeaveFor(string scene)
    {
        NextScene = scene;
        Log.Info("Leave the battle for " + scene);
        StartRoutine(LoadingScreen.LoadScene(scene, false, NextSceneMinimumLoadingTime));
    }

    private bool IsSettling() => HasEnded && !_hasSettled;

    private static Level.GAME_TYPE CurrentGameType()
    {
        var level = Level.Instance;
        return Exists.Alive(level) ? level!.GetGameType() : Level.GAME_TYPE.CAMPAIGN;
    }

    private static LootBoxData.LootBoxItem? FirstLevelReward()
    {
        var level = Level.Instance;
        return Exists.Alive(level) && level!.rewards is { Length: > 0 } rewards ? rewards[0] : null;
    }

    private static int WholeSecondsSinceSceneLoad() => (int)MathF.Floor(Time.TimeSinceSceneLoad);

    private static void SetActive(GameObject? go, bool active)
    {
        if (go != null && !go.IsDestroyed) go.SetActive(active);
    }

    private static void SetText(Brimvale.Engine.UI.Text? text, string content)
    {
        if (text != null) text.Content = content;
    }
}
