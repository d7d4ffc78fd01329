using System.Collections;
using Brimvale.Engine;
using Brimvale.Game.Entities;
using Brimvale.Game.Entities.Ai;
using Brimvale.Store;
using Brimvale.UserInterface;

namespace Brimvale.Game;

/// <summary>
/// The single controller of the battle scene. On creation it stops time; on its first step it assembles
/// the battle from the chosen level (both armies, statues, mines, barricades, the commander AI) and decides
/// how the fight starts: by the start scroll (campaign and endless nights) or a moment later on its own
/// (tournament and missions). It drives both armies on every physics step and opens the pause from the
/// back key. Other battle objects reach it through <see cref="Instance"/>.
/// </summary>
public partial class GameController : Component
{
    /// <summary>Seconds of real time between the set-up and the start of a battle without a start scroll.</summary>
    public const float DelayedStartSeconds = 0.01f;

    // The battle's statics are per thread: the game runs one world on its main thread, and headless worlds
    // of tests run side by side on their own threads without seeing each other's battle.

    /// <summary>The controller of the running battle; after the scene is gone it refers to a destroyed object.</summary>
    public static GameController? Instance
    {
        get => BattleStatics.OfThread.Controller;
        set => BattleStatics.OfThread.Controller = value;
    }

    /// <summary>Where the end-of-match gem reward effect starts.</summary>
    public Transform? giveGemsOrigin;

    [SerializeField] private int _extraPopulation;

    public GameCamera? GameCamera { get; private set; }
    public Hud? Hud { get; private set; }
    public GameBackgroundMusic? Music { get; private set; }

    /// <summary>Left end of the battlefield: the friendly army's castle.</summary>
    public GameObject? screenEdgeLeft;

    /// <summary>Right end of the battlefield: the enemy army's castle.</summary>
    public GameObject? screenEdgeRight;

    /// <summary>The screen-space canvas under which floating interface objects are placed.</summary>
    public GameObject? screenSpaceCanvas;

    /// <summary>The player's army (direction +1); made at the first step.</summary>
    [NonSerialized] public Team FriendlyTeam = null!;

    /// <summary>The opposing army (direction -1); made at the first step.</summary>
    [NonSerialized] public Team EnemyTeam = null!;

    /// <summary>True once <see cref="StartGame"/> has run.</summary>
    public bool HasStarted { get; private set; }

    /// <summary>True once the battle has been decided.</summary>
    public bool HasEnded { get; private set; }

    /// <summary>None while the battle runs; the winning army once it has been decided.</summary>
    [NonSerialized] public Team? WinningTeam;

    /// <summary>The level template chosen for the next battle; survives scene changes.</summary>
    [ThreadStatic] public static Level? LevelTemplateToLoad;

    /// <summary>The opponent chosen for the next battle; survives scene changes.</summary>
    [ThreadStatic] public static Personality? PersonalityToLoad;

    public InGameShop InGameShop { get; private set; } = null!;
    public Mines Mines { get; private set; } = null!;
    public Barricades Barricades { get; private set; } = null!;

    /// <summary>The population cap of each army: the base limit plus the level's extra room.</summary>
    public int Population => GameConstants.PopulationLimit + _extraPopulation;

    protected override void OnCreated()
    {
        Instance = this;
        // A new battle: the projectiles of the last one went with its scene.
        Projectiles.Arrow.ResetActiveCount();
        var rt = Runtime.Require();
        GameCamera = rt.FindObjectOfType<GameCamera>(includeInactive: true);
        Hud = rt.FindObjectOfType<Hud>(includeInactive: true);
        InGameShop = new InGameShop(this);
        Mines = new Mines(this);
        Barricades = new Barricades(this);
        Music = rt.FindObjectOfType<GameBackgroundMusic>(includeInactive: true);
        // Keeping the application running in the background is the host's window setting; nothing to ask here.
        Time.TimeScale = 0f;
    }

    protected override void OnFirstStep()
    {
        LevelLoader.DebugEditorLevelLoader();
        ShopLoader.Load();
        var buildings = LoadLevel(LevelTemplateToLoad);
        var level = Level.Instance!;

        FriendlyTeam = new Team(screenEdgeLeft ?? gameObject, buildings.FriendlyWall, 1, buildings.FriendlyStatue,
            level.friendlyTeam, buildings.FriendlyStatueSkin);
        EnemyTeam = new Team(screenEdgeRight ?? gameObject, buildings.EnemyWall, -1, buildings.EnemyStatue,
            level.enemyTeam, buildings.EnemyStatueSkin);
        FriendlyTeam.enemyTeam = EnemyTeam;
        EnemyTeam.enemyTeam = FriendlyTeam;

        if (buildings.EnemyStatue != null) buildings.EnemyStatue.SetHealth(level.enemyTeam.statueHealth);
        if (buildings.FriendlyStatue != null) buildings.FriendlyStatue.SetHealth(level.friendlyTeam.statueHealth);

        SetStatueVisibilityForGameModes();
        Mines.InitMines();
        Barricades.InitBarricades();
        level.LoadAi();
        if (Hud != null) Hud.UpdateHud();
        StartOfGameSetup();
        GameLifeCycleAnalytics.StartGameAnalytics();
    }

    /// <summary>
    /// The level of this battle: a level object already in the scene is used unchanged; otherwise the
    /// template (or the default test level when none was chosen) is instantiated under the template's name.
    /// Returns what the level placed.
    /// </summary>
    private Level.TeamBuildings LoadLevel(Level? levelTemplateToLoad)
    {
        var level = Runtime.Require().FindObjectOfType<Level>(includeInactive: true);
        if (level == null)
        {
            var template = FixUpLevelToLoadIfNull(levelTemplateToLoad);
            var go = GameObject.Instantiate(template.gameObject);
            go.Name = template.gameObject.Name;
            level = go.GetComponent<Level>()!;
        }
        return level.LoadLevel();
    }

    private static Level FixUpLevelToLoadIfNull(Level? template) =>
        template != null && !template.IsDestroyed ? template : LevelLoader.LoadDefaultLevelTemplate();

    private void SetStatueVisibilityForGameModes()
    {
        if (Level.Instance!.levelType != Level.LEVEL_TYPE.LAST_MAN_STANDING) return;
        // Both statues stay their armies' statues; only their objects are hidden.
        if (FriendlyTeam.statue != null) FriendlyTeam.statue.gameObject.SetActive(false);
        if (EnemyTeam.statue != null) EnemyTeam.statue.gameObject.SetActive(false);
    }

    private void StartOfGameSetup()
    {
        if (ShouldSetUpScroll()) SetupScroll();
        else SimplifiedGameStartForSomeGameModes();
    }

    /// <summary>Campaign and endless-night battles open with the start scroll.</summary>
    private static bool ShouldSetUpScroll() => !CampaignData.IsInTournamentMode() && !CampaignData.IsInSagaMode();

    private void SetupScroll()
    {
        var scroll = Hud != null ? Hud.startOfGameScroll : null;
        if (scroll == null)
        {
            // A scene without a scroll would wait for ever with time stopped.
            Log.Warning("GameController: no start scroll; starting at once");
            StartRoutine(StartAfterRealTime(DelayedStartSeconds));
            return;
        }
        scroll.gameObject.SetActive(false);
        scroll.gameObject.SetActive(true);
        scroll.Load();
    }

    private void SimplifiedGameStartForSomeGameModes()
    {
        var hud = Hud;
        if (hud != null)
        {
            if (hud.startOfGameScroll != null) hud.startOfGameScroll.gameObject.SetActive(false);
            if (CampaignData.IsInSagaMode())
            {
                var objective = Localized(Level.Instance!.Objective());
                if (hud.levelObjectiveText != null) hud.levelObjectiveText.Text = objective;
                if (hud.levelObjectivePanel != null) hud.levelObjectivePanel.SetActive(objective.Length > 0);
            }
        }
        // Time stands still here, so a delayed call in game time would never fire: wait in real time.
        StartRoutine(StartAfterRealTime(DelayedStartSeconds));
    }

    private IEnumerator StartAfterRealTime(float seconds)
    {
        yield return new WaitForSecondsRealtime(seconds);
        StartGame();
    }

    /// <summary>
    /// Starts the fight: time runs, both armies build their starting units (friendly first), and in a
    /// standard level the enemy also builds the difficulty's extra miners. Runs once per battle; a second
    /// call does nothing.
    /// </summary>
    public void StartGame()
    {
        if (HasStarted) return;
        Time.TimeScale = 1f;
        HasStarted = true;
        Log.Info("Build starting units");
        var level = Level.Instance!;
        foreach (var type in level.friendlyTeam.startingUnits) FriendlyTeam.BuildUnit(type, true, null, null);
        foreach (var type in level.enemyTeam.startingUnits) EnemyTeam.BuildUnit(type, true, null, null);
        if (level.levelType == Level.LEVEL_TYPE.STANDARD)
            for (int i = 0; i < level.difficultyModifiers.extraMiners; i++) EnemyTeam.BuildUnit(Unit.Type.MINER, true, null, null);
    }

    /// <summary>Both armies, friendly first. Physics steps do not run while time stands still.</summary>
    protected override void StepPhysics()
    {
        if (FriendlyTeam == null) return;
        FriendlyTeam.Update();
        EnemyTeam.Update();
    }

    protected override void StepFrame() => PauseMenuGestureUpdate();

    private void PauseMenuGestureUpdate()
    {
        if (!Input.GetKeyDown(KeyCode.Escape) || WinningTeam != null) return;
        if (Exists.Alive(Shop.instance))
        {
            Log.Info("Can't use back key while shop is open");
            return;
        }
        var menu = Hud != null ? Hud.pauseMenu : null;
        if (menu != null && menu.ActiveInHierarchy) menu.SetActive(false);
        else OpenPauseMenu();
    }

    /// <summary>
    /// Opens the pause menu, unless the display forbids it or the battle has been decided (its Restart and
    /// Quit would cut the settlement short); the menu itself stops time.
    /// </summary>
    public void OpenPauseMenu()
    {
        if (WinningTeam != null) return;
        var hud = Hud;
        if (hud == null || hud.disablePauseMenu) return;
        if (hud.pauseMenu != null) hud.pauseMenu.SetActive(true);
    }

    /// <summary>True when time stands exactly still.</summary>
    public bool IsPaused() => Time.TimeScale == 0f;

    /// <summary>Opens the in-battle shop.</summary>
    public void OpenShop() => InGameShop.OpenShop();

    /// <summary>
    /// Time runs again, then the level restarts the battle its own way. Refused while a decided battle has not
    /// settled yet, so a win or a loss is always recorded.
    /// </summary>
    public void Restart()
    {
        if (IsSettling())
        {
            Log.Info("Restart ignored: the battle is being settled");
            return;
        }
        Time.TimeScale = 1f;
        Level.Instance!.Restart();
    }

    /// <summary>True while no winner is known.</summary>
    public bool GameStillInProgress() => WinningTeam == null;

    public void SetExtraPopulation(int n) => _extraPopulation = n;

    private static string Localized(string term) =>
        Brimvale.Engine.Localization.Localization.Current.GetTranslation(term) ?? term;
}
