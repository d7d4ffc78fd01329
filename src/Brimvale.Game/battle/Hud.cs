using Brimvale.Engine;
using Brimvale.Engine.Rendering;
using Brimvale.Game;

namespace Brimvale.UserInterface;

/// <summary>
/// The battle's heads-up display: one object holding the on-screen elements of a battle that other parts
/// switch on and off. It keeps no game state: the counters show the friendly army's gold and population.
/// </summary>
public class Hud : Component
{
    /// <summary>The single display, set on creation.</summary>
    [ThreadStatic] public static Hud? Instance;

    /// <summary>Gold counter.</summary>
    public TextRenderer? gold;

    /// <summary>Population counter.</summary>
    public TextRenderer? population;

    /// <summary>Objects switched together by <see cref="SetCanvasActive"/>.</summary>
    public GameObject[] canvases = [];

    /// <summary>The opening scroll of a battle.</summary>
    public StartOfGameScroll? startOfGameScroll;

    /// <summary>Objective banner; hidden on creation, filled and shown by the battle controller.</summary>
    public GameObject? levelObjectivePanel;

    public TextRenderer? levelObjectiveText;

    /// <summary>The pause menu; hidden at start.</summary>
    public GameObject? pauseMenu;

    /// <summary>The tutorial message box.</summary>
    public GameObject? tutorialMessage;

    /// <summary>While set the battle controller does not open the pause menu.</summary>
    public bool disablePauseMenu;

    /// <summary>The victory screen (carrying the <see cref="WinMenu"/>) and the defeat screen; hidden until the settlement.</summary>
    public GameObject? winScreen;

    public GameObject? defeatScreen;

    /// <summary>The opponent personality's speech bubble.</summary>
    public GameObject? personalityMessage;

    /// <summary>The reward panel of the victory screen.</summary>
    public Brimvale.Store.LevelRewardPanel? levelRewardPanel;

    /// <summary>The unit-unlocked screen shown after some campaign wins.</summary>
    public GameObject? unitUnlockedMenu;

    /// <summary>Shown when an endless night is too far along to save and quit.</summary>
    public GameObject? moorwakeCanNotSaveAndQuit;

    [NonSerialized] private Game.Entities.Team? _watched;

    protected override void OnCreated()
    {
        Instance = this;
        if (levelObjectivePanel != null) levelObjectivePanel.SetActive(false);
        if (pauseMenu != null) pauseMenu.SetActive(false);
    }

    protected override void OnDisposed()
    {
        if (_watched != null)
        {
            _watched.GoldChanged -= ShowGold;
            _watched.PopulationChanged -= ShowPopulation;
        }
    }

    /// <summary>Shows the friendly army's gold and population, and follows their changes from now on.</summary>
    public void UpdateHud()
    {
        var gc = GameController.Instance;
        if (!Exists.Alive(gc) || gc!.FriendlyTeam == null) return;
        var team = gc.FriendlyTeam;
        if (_watched != team)
        {
            if (_watched != null)
            {
                _watched.GoldChanged -= ShowGold;
                _watched.PopulationChanged -= ShowPopulation;
            }
            _watched = team;
            team.GoldChanged += ShowGold;
            team.PopulationChanged += ShowPopulation;
        }
        ShowGold(team.Gold);
        ShowPopulation(team.GetPopulation());
    }

    /// <summary>Switches every object of <see cref="canvases"/> on or off.</summary>
    public void SetCanvasActive(bool active)
    {
        foreach (var c in canvases)
            if (c != null) c.SetActive(active);
    }

    private void ShowGold(int value)
    {
        if (gold != null) gold.Text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private void ShowPopulation(int value)
    {
        var gc = GameController.Instance;
        if (population == null || !Exists.Alive(gc)) return;
        population.Text = value.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/"
                          + gc!.Population.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
