using System.Globalization;
using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.Rendering;
using Brimvale.Engine.UI;
using Brimvale.Game;
using Brimvale.Game.Entities;
using Brimvale.Game.UI;
using Brimvale.Store;
using Text = Brimvale.Engine.UI.Text;

namespace Brimvale.UserInterface;

/// <summary>
/// The battle's heads-up display: one object holding every on-screen element of a battle. It shows the
/// player's gold and population, one build button per buildable kind, the three stance toggles and the
/// control panel of the unit under direct control; it holds the menus, end screens and banners that other
/// parts switch on and off, hides itself and blurs the battlefield while the pause menu is open, and can
/// switch all its canvases off at once. It keeps no game state: gold, population, the build queue and the
/// stance belong to the friendly <see cref="Team"/>.
/// </summary>
public partial class Hud : Component
{
    /// <summary>Seconds of real time the pause blur takes to ramp in or out.</summary>
    public const float BlurRampSeconds = 0.1f;

    /// <summary>Blur passes with the pause menu fully open.</summary>
    public const int MaxBlurPasses = 5;

    /// <summary>The animator parameter of <see cref="mainHud"/>: false while the pause menu covers the display.</summary>
    public const string IsShowingParameter = "isShowing";

    /// <summary>The trigger the army fires on <see cref="goldAnimator"/> and <see cref="populationAnimator"/> when a purchase fails.</summary>
    public const string NotEnoughTrigger = "NotEnough";

    /// <summary>The single display, set on creation.</summary>
    [ThreadStatic] public static Hud? Instance;

    /// <summary>Gold counter.</summary>
    public Text? gold;

    /// <summary>Population counter ("12/50").</summary>
    public Text? population;

    /// <summary>Regions of the display that scripted levels hide and show: the build bar, the counters, the stance backing and the stance toggles.</summary>
    public GameObject? leftHudPanel;
    public GameObject? economyHudPanel;
    public GameObject? rightHudBackingPanel;

    /// <summary>
    /// The part of the screen the display's panels leave to the battlefield: statues keep their health bars
    /// below its top, and the camera lets each end of the field come into it.
    /// </summary>
    public RectTransform? hudBoundary;

    /// <summary>The boundary on screen in pixels from the top-left corner; none without one.</summary>
    public Rect? BoundaryScreenRect() => hudBoundary != null && !hudBoundary.IsDestroyed ? hudBoundary.ScreenRect : null;
    public GameObject? rightHudStrategyButtons;

    /// <summary>The archer-shooting tutorial panel; hidden at start, shown by tutorials.</summary>
    public GameObject? fletchanShootTutorial;

    /// <summary>Fade groups whose input <see cref="SetCanvasActive"/> switches.</summary>
    public CanvasGroup[] canvasGroups = [];

    /// <summary>
    /// The objects carrying the display's canvases: switched by <see cref="SetCanvasActive"/>, and emptied
    /// (every direct child switched off) by the settlement before the results screens.
    /// </summary>
    public GameObject[] canvases = [];

    /// <summary>Direct-control panels per kind; the one shown is <see cref="currentControls"/>, or none.</summary>
    public Controls? hacklorControls;
    public Controls? minerControls;
    public Controls? pikeholtControls;
    public ArcherControls? archerControls;
    public Controls? sorcelusControls;
    public Controls? giantControls;
    [NonSerialized] public Controls? currentControls;

    /// <summary>The opening scroll of a battle.</summary>
    public StartOfGameScroll? startOfGameScroll;

    /// <summary>Objective banner; hidden on creation, filled and shown by the battle controller.</summary>
    public GameObject? levelObjectivePanel;

    public TextRenderer? levelObjectiveText;

    /// <summary>Menus and end screens; all hidden at start.</summary>
    public GameObject? pauseMenu;
    public GameObject? unitUnlockedMenu;
    public GameObject? winScreen;
    public GameObject? defeatScreen;
    public GameObject? moorwakeDefeatScreen;

    /// <summary>Build buttons indexed by <see cref="BuildButtonIndex"/>: miner 0, then the kinds 1 to 5 at their own value.</summary>
    public Button?[] unitBuildButtons = new Button?[BuildButtonCount];

    /// <summary>The slot shown in place of a build button the level does not offer.</summary>
    public GameObject?[] lockedSlots = new GameObject?[BuildButtonCount];

    /// <summary>Gives up direct control; scripted levels switch it.</summary>
    public Button? deselectButton;

    /// <summary>Shown while a unit is under direct control (the selection input switches it).</summary>
    public GameObject? selectedUnit;

    /// <summary>Stance toggles.</summary>
    public Toggle? attackButton;
    public Toggle? defendButton;
    public Toggle? garrisonButton;

    /// <summary>Flashed (<see cref="NotEnoughTrigger"/>) when a purchase fails for gold or population.</summary>
    public UiAnimator? goldAnimator;
    public UiAnimator? populationAnimator;

    /// <summary>The spell inventory bar.</summary>
    public GameObject? inventoryHud;

    public GameObject? swipeAnimation;
    public GameObject? skipTutorialButton;
    public GameObject? tapPrompt;

    /// <summary>The opponent personality's speech bubble.</summary>
    public GameObject? personalityMessage;

    /// <summary>The pause menu's restart button; hidden in tournaments.</summary>
    public GameObject? restartButton;

    /// <summary>The display's main part, told by <see cref="IsShowingParameter"/> whether to show.</summary>
    public UiAnimator? mainHud;

    /// <summary>The camera whose <see cref="Camera.BlurPasses"/> blur the battle behind the pause menu (0 is off).</summary>
    public Camera? screenBlur;

    /// <summary>Whether the display was showing (pause menu closed) in the previous frame.</summary>
    [NonSerialized] public bool wasAMenuOpenLastFrame = true;

    /// <summary>Real time the pause menu last opened or closed; long ago at first, so a battle does not start blurred.</summary>
    [NonSerialized] public float timeOfMenuOpenChange = float.NegativeInfinity;

    /// <summary>The reward panel of the victory screen.</summary>
    public LevelRewardPanel? levelRewardPanel;

    /// <summary>The sunset attack banner of mission levels.</summary>
    public GameObject? attackingAtSunsetPanel;
    public Text? attackingAtSunsetText;
    public CanvasGroup? attackAtSunsetCanvasGroup;
    [NonSerialized] public Vector3 attackingAtSunsetOriginalPosition;

    /// <summary>The tutorial message box.</summary>
    public GameObject? tutorialMessage;

    /// <summary>The pointing arrow of tips and tutorials; hidden until pointed.</summary>
    public Brimvale.Game.UI.TutorialArrow? tutorialArrow;

    /// <summary>Shown when an endless night is too far along to save and quit.</summary>
    public GameObject? moorwakeCanNotSaveAndQuit;

    /// <summary>While set the battle controller does not open the pause menu.</summary>
    public bool disablePauseMenu;

    /// <summary>Number of build buttons.</summary>
    public const int BuildButtonCount = 6;

    [NonSerialized] private Team? _watched;
    [NonSerialized] private readonly List<GraphicRaycaster> _raycasters = new();

    protected override void OnCreated()
    {
        Instance = this;
        GoldTexts();
        SetActive(levelObjectivePanel, false);
        // Until the fight's first frame the display must not offer a menu that was left open.
        SetActive(pauseMenu, false);
    }

    protected override void OnFirstStep()
    {
        if (attackingAtSunsetPanel != null)
        {
            attackingAtSunsetPanel.SetActive(false);
            if (attackAtSunsetCanvasGroup != null) attackAtSunsetCanvasGroup.Alpha = 0f;
            var rt = attackingAtSunsetPanel.GetComponent<RectTransform>();
            if (rt != null) attackingAtSunsetOriginalPosition = new Vector3(rt.AnchoredPosition, 0f);
        }

        SetActive(pauseMenu, false);
        SetActive(winScreen, false);
        SetActive(unitUnlockedMenu, false);
        SetActive(defeatScreen, false);
        SetActive(moorwakeDefeatScreen, false);
        SetActive(fletchanShootTutorial, false);
        SetActive(tapPrompt, false);
        SetActive(tutorialMessage, false);
        SetActive(moorwakeCanNotSaveAndQuit, false);
        HideUnitControls();

        if (CampaignData.IsInTournamentMode()) SetActive(restartButton, false);

        ApplyEarlySwordSprite();

        var gc = GameController.Instance;
        if (Exists.Alive(gc) && gc!.FriendlyTeam != null) Watch(gc.FriendlyTeam);
    }

    protected override void OnDisposed()
    {
        Watch(null);
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    protected override void StepFrame() => UpdatePauseBlur();

    /// <summary>Shows the friendly army's gold and population and the build buttons the level offers; run by the battle controller after set-up.</summary>
    public void UpdateHud()
    {
        var gc = GameController.Instance;
        if (!Exists.Alive(gc) || gc!.FriendlyTeam == null) return;
        var team = gc.FriendlyTeam;
        Watch(team);
        UpdateGoldText(team.Gold);
        UpdatePopulationText(team.GetPopulation());
        ShowStance(team.stance);
        UpdateHudForLockedUnits();
    }

    /// <summary>The gold counter: the plain amount.</summary>
    public void UpdateGoldText(int amount)
    {
        if (gold != null) gold.Content = GoldText(amount);
    }

    /// <summary>Gold amounts below this have their counter text made once for the whole game, when the first counter is made.</summary>
    public const int GoldTextsMadeAhead = 10_000;

    // PERF: the counter changes with every bag brought home, every income and every purchase; the texts of the
    // amounts a battle mostly holds are made once, up front, so none is made during a fight.
    private static string[]? s_goldTexts;

    private static string[] GoldTexts()
    {
        if (s_goldTexts != null) return s_goldTexts;
        var texts = new string[GoldTextsMadeAhead];
        for (int i = 0; i < texts.Length; i++) texts[i] = i.ToString("########0", CultureInfo.InvariantCulture);
        return s_goldTexts = texts;
    }

    private static string GoldText(int amount)
    {
        var texts = GoldTexts();
        return (uint)amount < (uint)texts.Length ? texts[amount] : amount.ToString("########0", CultureInfo.InvariantCulture);
    }

    /// <summary>The population counter: the amount over the battle's cap; unchanged without a battle controller.</summary>
    public void UpdatePopulationText(int amount)
    {
        var gc = GameController.Instance;
        if (population == null || !Exists.Alive(gc)) return;
        population.Content = PopulationText(amount, gc!.Population);
    }

    // PERF: the counter changes with every unit built or lost; its texts for the battle's cap are all made when
    // the cap is first shown (at the battle's set-up), so none is made during the fight.
    private string[] _populationTexts = [];
    private int _populationTextsCap = -1;

    private string PopulationText(int amount, int cap)
    {
        if (amount < 0 || amount > 4 * cap + 64)
            return amount.ToString(CultureInfo.InvariantCulture) + "/" + cap.ToString(CultureInfo.InvariantCulture);
        if (cap != _populationTextsCap)
        {
            _populationTextsCap = cap;
            string over = "/" + cap.ToString(CultureInfo.InvariantCulture);
            var texts = new string[4 * Math.Max(cap, 0) + 65];
            for (int i = 0; i < texts.Length; i++) texts[i] = i.ToString(CultureInfo.InvariantCulture) + over;
            _populationTexts = texts;
        }
        return _populationTexts[amount];
    }

    /// <summary>
    /// Switches every canvas of <see cref="canvases"/> and the input hit testers below it on or off, and lets
    /// the fade groups of <see cref="canvasGroups"/> take input or not; used while the shop covers a battle.
    /// </summary>
    public void SetCanvasActive(bool active)
    {
        foreach (var go in canvases)
        {
            if (go == null || go.IsDestroyed) continue;
            var canvas = go.GetComponent<Canvas>();
            if (canvas != null) canvas.Enabled = active;
            go.GetComponentsInChildren(_raycasters, includeInactive: true);
            foreach (var r in _raycasters) r.Enabled = active;
            _raycasters.Clear();
        }
        foreach (var g in canvasGroups)
        {
            if (g == null) continue;
            g.BlocksRaycasts = active;
            g.Interactable = active;
        }
    }

    /// <summary>
    /// After a campaign win that unlocks unit kinds: queues their unlock screens, shows the unlock menu in
    /// place of the win screen and answers true. Otherwise false, changing nothing.
    /// </summary>
    public bool ShowUnitUnlocks()
    {
        if (!CampaignData.HasUnitUnlocksToShow()) return false;
        CampaignData.QueueUnitUnlocks();
        SetActive(unitUnlockedMenu, true);
        SetActive(winScreen, false);
        return true;
    }

    /// <summary>Shows the control panel of <paramref name="type"/> and hides the other five; run every frame while a unit is under control.</summary>
    public void ActivateUnitControls(Unit.Type type)
    {
        var panel = ControlsFor(type);
        ShowPanel(hacklorControls, panel);
        ShowPanel(minerControls, panel);
        ShowPanel(pikeholtControls, panel);
        ShowPanel(archerControls, panel);
        ShowPanel(sorcelusControls, panel);
        ShowPanel(giantControls, panel);
        currentControls = panel;
    }

    /// <summary>Hides all six control panels.</summary>
    public void HideUnitControls()
    {
        SetActive(hacklorControls, false);
        SetActive(minerControls, false);
        SetActive(pikeholtControls, false);
        SetActive(archerControls, false);
        SetActive(sorcelusControls, false);
        SetActive(giantControls, false);
        currentControls = null;
    }

    /// <summary>The panel that drives a unit of <paramref name="type"/>: sword kinds, healers, the king and every other kind share the sword panel.</summary>
    public Controls? ControlsFor(Unit.Type type) => type switch
    {
        Unit.Type.ARCHER => archerControls,
        Unit.Type.PIKEHOLT => pikeholtControls,
        Unit.Type.SORCELUS => sorcelusControls,
        Unit.Type.GIANT or Unit.Type.GIANT_LEADER => giantControls,
        Unit.Type.MINER => minerControls,
        _ => hacklorControls,
    };

    // The level is loaded after the display's first step, so its buttons are filled again once it is.
    private void ApplyEarlySwordSprite()
    {
        var level = Level.Instance;
        if (!Exists.Alive(level) || string.IsNullOrEmpty(level!.earlySwordSprite)) return;
        var sword = unitBuildButtons.Length > 1 && unitBuildButtons[1] != null ? unitBuildButtons[1]!.GetComponent<HudUnitButton>() : null;
        if (sword != null && sword.icon != null) sword.icon.Shape = level.earlySwordSprite!;
    }

    private void Watch(Team? team)
    {
        if (ReferenceEquals(_watched, team)) return;
        if (_watched != null)
        {
            _watched.GoldChanged -= UpdateGoldText;
            _watched.PopulationChanged -= UpdatePopulationText;
            _watched.OnStanceChanged -= OnFriendlyStanceChanged;
        }
        _watched = team;
        if (team == null) return;
        team.GoldChanged += UpdateGoldText;
        team.PopulationChanged += UpdatePopulationText;
        team.OnStanceChanged += OnFriendlyStanceChanged;
    }

    private static void ShowPanel(Controls? panel, Controls? shown)
    {
        if (panel == null || panel.IsDestroyed) return;
        bool on = ReferenceEquals(panel, shown);
        // PERF: run every frame while a unit is under control; only a real change touches the hierarchy
        if (panel.gameObject.ActiveSelf != on) panel.gameObject.SetActive(on);
    }

    private static void SetActive(Controls? panel, bool active) => SetActive(panel?.gameObject, active);

    private static void SetActive(GameObject? go, bool active)
    {
        if (go != null && !go.IsDestroyed && go.ActiveSelf != active) go.SetActive(active);
    }
}
