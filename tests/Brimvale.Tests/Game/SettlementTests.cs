/*
 * Plays battles to their end in each game mode and checks what is saved, which screen opens and
 * which scene comes next. Campaign, Mission, Tournament or Endless writes the records, StartBattle
 * builds and starts a battle of the given type, Win or Lose decides it, and SettleFrames of ticks
 * carry it through the settlement. The Cases table holds the outcomes by mode, and the tests after
 * it cover single rules such as pausing, quitting, restarting and advertisements. Records live in
 * statics and preferences, so ResetStatics runs before and after each test.
 */
using Brimvale.Engine;
using Brimvale.Engine.Storage;
using Brimvale.Game;
using Brimvale.Game.Levels;
using Brimvale.Game.Modes;
using Brimvale.Store;
using Brimvale.UserInterface;

namespace Brimvale.Tests.Game;

[Collection(BattleStaticsCollection.Name)]
public sealed class SettlementTests : IDisposable
{
    /// <summary>
    /// The settlement's delay in frames at 60 a second, with five to spare: a delay of three
    /// seconds gives 185.
    /// </summary>
    private const int SettleFrames = (int)(GameController.SettlementDelaySeconds * 60f) + 5;

    /// <summary>
    /// xUnit makes a new instance for each test and each row of a theory, so the constructor and
    /// Dispose enclose every one of them with a reset.
    /// </summary>
    public SettlementTests() => ResetStatics();

    public void Dispose() => ResetStatics();

    // The records these battles write are put back to a fresh install's, so no other battle test sees them.
    private static void ResetStatics()
    {
        // The stored keys go before CampaignData.Load below, which could otherwise read an earlier
        // battle's record back into the statics.
        foreach (var key in new[] { "campaign0", "campaign10", "campaign11", "campaign12", "sagaSaveData", "tournament", "moorwake_currentDay" })
            Prefs.DeleteKey(key);
        CampaignData.saveSlotIndex = 0;
        CampaignData.ResetSlot(0);
        CampaignData.isCampaignFinished = false;
        CampaignData.time = 0f;
        CampaignData.totalTime = 0f;
        CampaignData.Load();
        TournamentData.tier = 5;
        TournamentData.hasStarted = false;
        TournamentData.shouldShowWinLoss = false;
        Shop.IsReadyButtonRedirectingToArmoryForMoorwake = false;
        // The advertisement test fills these. Left in place, they could make a later battle wait
        // for an advertisement's answer instead of choosing its next scene.
        AdvertisementManager.hasInit = false;
        AdvertisementManager.adLoadStatus.Clear();
        AdvertisementManager.showService = null;
        LoadingScreen.loadingAsyncOperation = null;
    }

    // ---- the table: settlement per game type ----

    public enum Outcome { Win, Lose }

    /// <summary>One row: the records before the battle, how it ends, the scene it leaves for, what must be saved.</summary>
    private sealed record Case(Level.GAME_TYPE Type, Outcome Outcome, Action Arrange, string NextScene, bool ShowsResults,
        Action AssertSaved);

    /// <summary>
    /// Keyed by the name the test runner shows. CaseNames passes on only these strings, as the rows
    /// hold delegates that xUnit cannot serialize, and the test looks its row up again. Arrange and
    /// AssertSaved run inside the test, not when the table is built.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["campaign: newest level won goes to the armory with its points"] = new(Level.GAME_TYPE.CAMPAIGN, Outcome.Win,
            () => Campaign(level: 3, selected: 3, points: 0), "Armory", true, () =>
            {
                // Loading again before the checks replaces the values in memory, so what is
                // compared is what the settlement really saved. The other campaign rows do the
                // same.
                CampaignData.Load();
                Assert.Equal(4, CampaignData.level);
                Assert.Equal(2, CampaignData.upgradePoints); // +2, and the free first sword upgrade costs nothing
                Assert.Equal(1, CampaignData.GetUpgradeLevel(CampaignData.U_HACKLOR_SWORD));
                Assert.True(CampaignData.time > 0f);
            }),
        ["campaign: an earlier level won without points goes to the map"] = new(Level.GAME_TYPE.CAMPAIGN, Outcome.Win,
            () => Campaign(level: 6, selected: 2, points: 0), "Map", true, () =>
            {
                // Level 2 is behind the newest level, so the win neither advances level 6 nor pays
                // points. Campaign has already given the sword upgrade at this level, and with no
                // points to spend the armory is passed over.
                CampaignData.Load();
                Assert.Equal(6, CampaignData.level);
                Assert.Equal(0, CampaignData.upgradePoints);
            }),
        ["campaign: the last level won ends the campaign without the win screen"] = new(Level.GAME_TYPE.CAMPAIGN, Outcome.Win,
            () => Campaign(level: 12, selected: 12, points: 4), "EndOfGame", false, () =>
            {
                // The 2 points are still paid, from 4 to 6, although the campaign is over. The
                // ending is chosen by the settlement itself, with no screen to click through.
                CampaignData.Load();
                Assert.True(CampaignData.isCampaignFinished);
                Assert.Equal(6, CampaignData.upgradePoints);
            }),
        ["campaign: a won replay after the end goes to the map"] = new(Level.GAME_TYPE.CAMPAIGN, Outcome.Win,
            () => Campaign(level: 12, selected: 12, points: 4, finished: true), "Map", true, () =>
            {
                // Only the finished flag differs from the row above: the points again go from 4 to
                // 6, but the battle leaves for the map instead of the ending.
                CampaignData.Load();
                Assert.Equal(6, CampaignData.upgradePoints);
            }),
        ["campaign: a defeat shows the defeat screen and saves the play time"] = new(Level.GAME_TYPE.CAMPAIGN, Outcome.Lose,
            () => Campaign(level: 5, selected: 5, points: 3), "Map", true, () =>
            {
                // Campaign stores a total of zero, so any time found here comes from this battle.
                CampaignData.Load();
                Assert.Equal(5, CampaignData.level);
                Assert.True(CampaignData.totalTime > 0f);
            }),
        ["missions: a won mission is recorded and goes to the missions map"] = new(Level.GAME_TYPE.SAGA, Outcome.Win,
            () => Mission(41), "SagaMenu", true, () =>
            {
                var stored = JsonData.Parse(Prefs.GetString("sagaSaveData", ""));
                Assert.Contains("\"levelNumber\":41", stored.ToString());
            }),
        ["missions: a lost mission goes to the missions map"] = new(Level.GAME_TYPE.SAGA, Outcome.Lose,
            () => Mission(42), "SagaMenu", true, () => { }),
        ["tournament: a won round moves the ladder on"] = new(Level.GAME_TYPE.TOURNAMENT, Outcome.Win,
            () => Tournament(tier: 3), "Tournament", true, () =>
            {
                // Tiers count down as the player climbs, so winning at 3 leads to 2.
                TournamentData.Load();
                Assert.Equal(2, TournamentData.tier);
                Assert.True(TournamentData.hasStarted);
            }),
        ["tournament: a lost round ends the run and leaves at once"] = new(Level.GAME_TYPE.TOURNAMENT, Outcome.Lose,
            () => Tournament(tier: 3), "Tournament", false, () =>
            {
                TournamentData.Load();
                Assert.False(TournamentData.hasStarted);
                Assert.Equal(TournamentData.STATE.WIN_LOSS, TournamentData.GetTournamentState());
            }),
        ["endless: a night won on day 6 with gems to spend goes to the shop"] = new(Level.GAME_TYPE.MOORWAKE, Outcome.Win,
            () => Endless(day: 6, gemsBefore: 141), "Shop", true, () =>
            {
                // This row and the next enclose the limit. A win brings 90 gems to exactly 100,
                // which is not enough for the shop, so it pays 10; 141 becomes 151 and opens the
                // shop first.
                Assert.True(Shop.IsReadyButtonRedirectingToArmoryForMoorwake);
                CampaignData.Load();
                Assert.Equal(2, CampaignData.upgradePoints);
            }),
        ["endless: a night won with exactly 100 gems goes to the armory"] = new(Level.GAME_TYPE.MOORWAKE, Outcome.Win,
            () => Endless(day: 6, gemsBefore: 90), "Armory", true, () => Assert.False(Shop.IsReadyButtonRedirectingToArmoryForMoorwake)),
        ["endless: a lost night ends the run and leaves at once"] = new(Level.GAME_TYPE.MOORWAKE, Outcome.Lose,
            () => Endless(day: 3, gemsBefore: 0), "EndOfMoorwake", false, () =>
            {
                // Days count from zero, so losing on day 3 means the fourth night was reached.
                Assert.Equal(4, MoorwakeData.DaysSurvivedInLastRun);
                Assert.Equal(0, MoorwakeData.CurrentDay);
                CampaignData.Load();
                Assert.Equal(12, CampaignData.level);
            }),
    };

    public static TheoryData<string> CaseNames()
    {
        var data = new TheoryData<string>();
        foreach (var name in Cases.Keys) data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void A_decided_battle_settles_by_game_type_saves_the_modes_record_and_picks_its_next_scene(string name)
    {
        var c = Cases[name];
        // The records are written before the scene is built, so the battle starts from them.
        c.Arrange();
        using var b = StartBattle(c.Type);
        var gc = b.Controller;

        if (c.Outcome == Outcome.Win) gc.Win(); else gc.Lose();
        b.Tick(SettleFrames);

        Assert.True(gc.HasSettled);
        // The settlement stops game time; ticks still run frames, but nothing that follows scaled
        // time moves on.
        Assert.Equal(0f, Time.TimeScale);
        if (c.ShowsResults)
        {
            var screen = c.Outcome == Outcome.Win ? b.Hud.winScreen : b.Hud.defeatScreen;
            Assert.True(screen!.ActiveSelf);
            Assert.Null(gc.NextScene); // the results screen waits for the player
            // Stands in for the player's click: the win screen leaves through ShowUnlockOrQuit,
            // the defeat screen through Quit. Rows without a results screen have chosen their
            // scene by now.
            if (c.Outcome == Outcome.Win) gc.ShowUnlockOrQuit(); else gc.Quit();
        }
        Assert.Equal(c.NextScene, gc.NextScene);
        c.AssertSaved();

        // The scene is not registered in this build: the battle scene is reloaded in its place.
        b.Tick(30);
        Assert.Equal(GameScene.Name, b.Runtime.SceneManager.ActiveScene.Name);
        // The reloaded scene has the same name as the old one, so only a new controller proves
        // that a reload took place.
        Assert.NotSame(gc, GameController.Instance);
    }

    // ---- the settlement's own rules ----

    [Theory]
    [InlineData(0, "00:00")]
    [InlineData(9, "00:09")]
    [InlineData(65, "01:05")]
    [InlineData(125, "02:05")]
    [InlineData(599, "09:59")]
    [InlineData(600, "10:00")]
    [InlineData(3725, "62:05")]
    public void FormatTime_writes_minutes_and_two_digit_seconds(int seconds, string text) =>
        Assert.Equal(text, GameController.FormatTime(seconds));

    [Theory]
    [InlineData("RestartButton", false)]
    [InlineData("QuitButton", true)]
    public void After_a_campaign_defeat_try_again_replays_the_battle_and_quit_closes_the_game_while_there_is_no_map(string button, bool quits)
    {
        Campaign(level: 2, selected: 2, points: 0);
        using var b = StartBattle(Level.GAME_TYPE.CAMPAIGN);
        var gc = b.Controller;
        gc.Lose();
        b.Tick(SettleFrames);
        Assert.True(b.Hud.defeatScreen!.ActiveSelf);

        // Single throws when no button or more than one has this name, so a renamed or doubled
        // button fails here rather than clicking the wrong one.
        b.Hud.defeatScreen.GetComponentsInChildren<Brimvale.Engine.UI.Button>(includeInactive: true).Single(x => x.gameObject.Name == button).OnClick.Invoke();
        b.Tick();

        // Quit names Map as the next scene in any case, but with no such scene registered it asks
        // the runtime to close. Restart names no scene.
        Assert.Equal(quits, b.Runtime.QuitRequested);
        if (quits) Assert.Equal("Map", gc.NextScene);
        else Assert.Null(gc.NextScene);
    }

    [Fact]
    public void The_win_screens_time_is_shown_with_a_clock_not_the_restart_arrow()
    {
        Campaign(level: 2, selected: 2, points: 0);
        using var b = StartBattle(Level.GAME_TYPE.CAMPAIGN);
        b.Controller.Win();
        b.Tick(SettleFrames);
        var icons = b.Hud.winScreen!.GetComponentsInChildren<Brimvale.Engine.UI.Image>(includeInactive: true)
            .Select(i => i.Shape).ToList();
        Assert.Contains("icon:clock", icons);
        Assert.DoesNotContain("icon:restart", icons);
    }

    [Fact]
    public void The_first_decision_stands_and_the_win_screen_shows_the_battles_time()
    {
        Campaign(level: 2, selected: 2, points: 0);
        using var b = StartBattle(Level.GAME_TYPE.CAMPAIGN);
        var gc = b.Controller;
        b.Tick(600); // ten seconds of battle, then the three of the settlement
        gc.Win();
        // A second decision must be ignored: the winner stays, and only the win screen opens after
        // the delay.
        gc.Lose();
        Assert.Same(gc.FriendlyTeam, gc.WinningTeam);
        b.Tick(SettleFrames);

        Assert.True(b.Hud.winScreen!.ActiveSelf);
        Assert.False(b.Hud.defeatScreen!.ActiveSelf);
        var menu = b.Hud.winScreen.GetComponent<WinMenu>()!;
        Assert.Equal("00:13", menu.timeText!.Content);
    }

    [Fact]
    public void The_losing_statue_falls_with_the_collapse_effect_except_in_a_lost_endless_night()
    {
        // No records are arranged here, as the reset ones will do. The block disposes this battle
        // before the next is built, since both use the same statics.
        using (var b = StartBattle(Level.GAME_TYPE.CAMPAIGN))
        {
            var statue = b.Controller.EnemyTeam.statue!;
            b.Controller.Win();
            // A standing statue has no parent, and the collapse puts it under an object tagged
            // Effect, so the parent shows which statue is falling.
            Assert.NotNull(statue.transform.Parent);
            Assert.Equal("Effect", statue.transform.Parent!.GameObject.Tag);
            Assert.Null(b.Controller.FriendlyTeam.statue!.transform.Parent);
            b.Tick(120); // two seconds: the collapse is over before the settlement stops time
            // The size of the turn and its direction are checked apart: nearly flat at 80 to 90
            // degrees, then the sign for the side it falls to.
            Assert.InRange(MathF.Abs(statue.transform.Rotation), 80f, 90f);
            Assert.True(statue.transform.Rotation < 0f); // the enemy statue at the right end tips outwards
        }
        Endless(day: 1, gemsBefore: 0);
        using (var b = StartBattle(Level.GAME_TYPE.MOORWAKE))
        {
            b.Controller.Lose();
            // The friendly side has lost here too, yet its statue stays without a parent: this
            // mode leaves out the collapse.
            Assert.Null(b.Controller.FriendlyTeam.statue!.transform.Parent);
        }
    }

    /// <summary>
    /// The two ways to pause: the button calls OpenPauseMenu directly, while the key goes through
    /// the input and a frame.
    /// </summary>
    public enum PausePath { PauseButton, BackKey }

    [Theory]
    [InlineData(PausePath.PauseButton)]
    [InlineData(PausePath.BackKey)]
    public void Neither_pause_path_opens_after_a_win_and_restart_or_quit_cannot_skip_the_settlement(PausePath path)
    {
        Campaign(level: 3, selected: 3, points: 0);
        using var b = StartBattle(Level.GAME_TYPE.CAMPAIGN);
        var gc = b.Controller;
        gc.Win();
        // One frame is far short of the delay, so the battle is decided but not yet settled when
        // pause, restart and quit are tried.
        b.Tick();
        if (path == PausePath.PauseButton) gc.OpenPauseMenu(); else b.PressKey(KeyCode.Escape);
        Assert.False(b.Hud.pauseMenu!.ActiveSelf);

        gc.Restart();
        gc.Quit();
        // Both calls must do nothing while the settlement is pending. If either left the scene or
        // changed the time scale, the win might never be saved.
        Assert.Null(gc.NextScene);
        Assert.Equal(1f, Time.TimeScale);
        b.Tick(SettleFrames);

        Assert.True(gc.HasSettled);
        CampaignData.Load();
        Assert.Equal(4, CampaignData.level); // the win was recorded
    }

    [Fact]
    public void Closing_the_pause_menu_gives_back_the_running_time_scale()
    {
        using var b = StartBattle(Level.GAME_TYPE.CAMPAIGN);
        b.PressKey(KeyCode.Escape);
        Assert.Equal(0f, Time.TimeScale);
        // The same key closes the menu, and it must work while the time scale is zero.
        b.PressKey(KeyCode.Escape);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void A_campaign_defeats_play_time_is_saved_once_even_when_the_battle_is_restarted()
    {
        Campaign(level: 5, selected: 5, points: 0);
        // Campaign has just stored a total of zero, so 100 is saved over it to show that the
        // battle adds to earlier play time instead of replacing it.
        CampaignData.totalTime = 100f;
        CampaignData.Save();
        using var b = StartBattle(Level.GAME_TYPE.CAMPAIGN);
        b.Tick(600);
        b.Controller.Lose();
        b.Tick(SettleFrames);
        CampaignData.Load();
        float saved = CampaignData.totalTime;
        // 100 stored, 10 played and 3 of settlement make 113, with one second of room on either
        // side.
        Assert.InRange(saved, 112f, 114f); // ten seconds of battle and the three of the settlement

        b.Controller.Restart();
        b.Tick(2);
        CampaignData.Load();
        // Exact equality is meant: saving the time again on restart would raise the total, even if
        // only by the frames since the defeat.
        Assert.Equal(saved, CampaignData.totalTime);
        Assert.NotNull(GameController.Instance);
    }

    [Fact]
    public void A_lost_endless_night_ends_its_run_at_once_and_only_once()
    {
        Endless(day: 4, gemsBefore: 0);
        using var b = StartBattle(Level.GAME_TYPE.MOORWAKE);
        // No frame runs between this call and the checks below, so the run has to end inside Lose
        // and not after the settlement's delay.
        b.Controller.Lose();

        // closing the game now cannot keep the run alive
        Assert.Equal(5, MoorwakeData.DaysSurvivedInLastRun);
        Assert.False(Prefs.HasKey("moorwake_currentDay"));
        // Quitting also ends a run, so after the defeat it must find none left to end. Day 4 was
        // the fifth night, and the count has to stay at 5.
        b.Controller.OnApplicationQuitting();
        b.Tick(SettleFrames);

        Assert.Equal("EndOfMoorwake", b.Controller.NextScene);
        Assert.Equal(5, MoorwakeData.DaysSurvivedInLastRun); // not a second, one-night run
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Closing_the_game_during_an_endless_night_ends_the_run_unless_the_night_was_won(bool won, bool runEnds)
    {
        Endless(day: 2, gemsBefore: 0);
        using var b = StartBattle(Level.GAME_TYPE.MOORWAKE);
        if (won) b.Controller.Win();
        // Called straight after Win with no frame between, so a won night has to count before its
        // settlement is done. The stored day is what keeps the run alive.
        b.Controller.OnApplicationQuitting();
        Assert.Equal(runEnds, !Prefs.HasKey("moorwake_currentDay"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Leaving_a_tournament_through_an_advertisement_ends_in_the_tournament_even_without_an_answer(bool answers)
    {
        Tournament(tier: 3);
        AdvertisementManager.hasInit = true;
        AdvertisementManager.AdLoaded(AdvertisementManager.defaultAdID);
        IAdShowListener? listener = null;
        AdvertisementManager.showService = (_, l) => listener = l;
        using var b = StartBattle(Level.GAME_TYPE.TOURNAMENT);
        var gc = b.Controller;
        gc.Win();
        b.Tick(SettleFrames);
        gc.ShowUnlockOrQuit();
        // The controller is its own listener and holds back the next scene until it is answered or
        // the wait runs out.
        Assert.Same(gc, listener);
        Assert.Null(gc.NextScene);

        if (answers)
        {
            listener!.AdShowFinished(AdvertisementManager.defaultAdID, "COMPLETED");
            Assert.Equal("Tournament", gc.NextScene);
            return;
        }
        b.Tick(10, 1f); // time stands still; the wait is in real time
        Assert.Null(gc.NextScene);
        // Each frame here counts as one second. The first ten must not end the wait; these bring
        // the total to ten seconds past the limit, and the controller goes on without an answer.
        b.Tick((int)GameController.AdCallbackTimeoutSeconds, 1f);
        Assert.Equal("Tournament", gc.NextScene);
    }

    [Fact]
    public void A_registered_next_scene_is_loaded_by_its_name()
    {
        Campaign(level: 3, selected: 3, points: 0);
        using var b = StartBattle(Level.GAME_TYPE.CAMPAIGN);
        // With the name registered, the scene manager can load it and the fallback to the battle
        // scene is not taken.
        b.Runtime.SceneManager.Register("Armory", _ => new GameObject("ArmoryScreen"));
        b.Controller.Win();
        b.Tick(SettleFrames);
        b.Controller.ShowUnlockOrQuit();
        b.Tick(30);
        Assert.Equal("Armory", b.Runtime.SceneManager.ActiveScene.Name);
        // The settlement left the time scale at zero, so it has to be set back or the new scene
        // would stand still.
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void A_missing_next_scene_reloads_the_battle_with_the_campaigns_newest_level_chosen()
    {
        Campaign(level: 3, selected: 3, points: 0);
        using var b = StartBattle(Level.GAME_TYPE.CAMPAIGN);
        b.Controller.Win();
        b.Tick(SettleFrames);
        b.Controller.ShowUnlockOrQuit();
        b.Tick(30);

        Assert.Equal(GameScene.Name, b.Runtime.SceneManager.ActiveScene.Name);
        // The win raised the newest level from 3 to 4. There is no map on which to choose it, so
        // the reload has to move the selection from 3 as well.
        Assert.Equal(4, CampaignData.campaignMapLevelSelected);
        // there is no "Level4" yet, so the new battle plays the default test level
        Assert.Equal("TestLevel", Level.Instance!.gameObject.Name);
        // Read through Instance again, because the controller that was won belongs to the old
        // scene.
        Assert.False(GameController.Instance!.HasEnded);
    }

    // ---- arrangements ----

    private static BattleSceneFixture StartBattle(Level.GAME_TYPE type)
    {
        // The game type is set while the level is being placed, before the first frame runs. The
        // controller is used only after that frame, and StartGame then sets the battle going.
        var b = new BattleSceneFixture(() => BattleSceneFixture.PlaceLevel<RecordingLevel>(l => l.gameType = type));
        b.Tick();
        b.Controller.StartGame();
        b.Tick();
        return b;
    }

    /// <summary>
    /// Writes a whole campaign record to slot 0. The slot is reset and loaded first so that nothing
    /// from an earlier record remains, and the save at the end lets the battle read these values
    /// from the store.
    /// </summary>
    private static void Campaign(int level, int selected, int points, bool finished = false)
    {
        CampaignData.SetSaveSlot(0);
        CampaignData.ResetSlot(0);
        CampaignData.Load();
        CampaignData.level = level;
        CampaignData.campaignMapLevelSelected = selected;
        CampaignData.upgradePoints = points;
        CampaignData.isCampaignFinished = finished;
        // Above level 4 the first sword upgrade counts as already owned; at 2 or 3 it is missing,
        // which leaves it for the win to give.
        CampaignData.upgrades[CampaignData.U_HACKLOR_SWORD] = level > 4 ? 1 : 0;
        CampaignData.time = 0f;
        CampaignData.totalTime = 0f;
        CampaignData.Save();
    }

    private static void Mission(int number)
    {
        // The slot is chosen before the mission starts, so that its progress does not land in a
        // campaign slot.
        CampaignData.SetSaveSlot(CampaignData.SAGA_SAVE_SLOT);
        MissionsController.Instance.StartLevel(number, CampaignData.DIFFICULTY.NORMAL);
    }

    private static void Tournament(int tier)
    {
        CampaignData.SetSaveSlot(CampaignData.TOURNAMENT_SAVE_SLOT);
        TournamentData.tier = tier;
        // The round is marked as part of a run in progress, so a defeat has something to end and a
        // win a ladder to move on.
        TournamentData.hasStarted = true;
        TournamentData.shouldShowWinLoss = false;
        TournamentData.Save();
    }

    private static void Endless(int day, int gemsBefore)
    {
        MoorwakeController.StartNewMoorwakeCampaign(CampaignData.DIFFICULTY.NORMAL);
        // A new run begins at its first day, so the wanted day is written over it in the store
        // afterwards; the other order would lose it.
        Prefs.SetInt("moorwake_currentDay", day);
        // The balance can be anything at this point, so it is moved to the target from either
        // side: 200 gems with 141 wanted spends 59, and 50 gems receives 91. An equal balance
        // gives zero.
        if (GemController.Gems > gemsBefore) GemController.SpendGems(GemController.Gems - gemsBefore);
        else GemController.GiveGems(gemsBefore - GemController.Gems, null, false, null, null);
    }
}
