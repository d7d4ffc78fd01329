using System.Globalization;
using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.UI;
using Brimvale.Game.Entities;
using Brimvale.Store;
using Brimvale.UserInterface;
using Text = Brimvale.Engine.UI.Text;

namespace Brimvale.Game.UI;

/// <summary>
/// One build button of the display. Each frame it shows how many units of its kind wait in the friendly
/// build queue, how much of the head unit's build time is left when that unit is of its kind, a cancel
/// button while any are queued, whether a purchase could go through now (greyed when not) and, while the
/// training-haste spell is active, a pulsing outline. The counts come from the queue itself, so they stay
/// right whoever changes it.
/// </summary>
public class HudUnitButton : Component
{
    /// <summary>Build progress: the share of the head unit's build time still to run (1 while waiting behind another kind).</summary>
    public Image? buildTimer;

    /// <summary>Number of units of this kind in the friendly build queue.</summary>
    public Text? queueCount;

    /// <summary>Takes one unit of this kind out of the queue.</summary>
    public Button? cancelButton;

    /// <summary>The kind this button builds.</summary>
    public Unit.Type unitType;

    /// <summary>The kind's price.</summary>
    public Text? cost;

    /// <summary>The badge behind <see cref="queueCount"/>, shown and hidden with it (the count text's own object when none).</summary>
    public GameObject? queueBadge;

    /// <summary>The card face (the button's graphic), the icon's disc and the kind's icon, greyed while a purchase cannot go through.</summary>
    public Image? face;
    public Image? disc;
    public Image? icon;

    /// <summary>Pulse speed of the haste outline: radians of the sine per second of game time.</summary>
    public float pulseRate = 1f;

    /// <summary>Pulse amplitude of the haste outline's offset, in canvas units.</summary>
    public float pulseDistance = 2f;

    [NonSerialized] private Outline? _outline;
    [NonSerialized] private int _numToShow;
    [NonSerialized] private int _price = -1;
    [NonSerialized] private int _populationCost = 1;
    [NonSerialized] private int _shownAvailability = -1;
    [NonSerialized] private Color _accent;
    [NonSerialized] private Color _faceColor;

    /// <summary>The price last set, or -1 before the display priced the button.</summary>
    public int Price => _price;

    /// <summary>Whether the button shows that a purchase can go through now (not greyed).</summary>
    public bool ShowsAvailable => _shownAvailability == 1;

    /// <summary>The count last written into <see cref="queueCount"/>.</summary>
    public int NumToShow => _numToShow;

    protected override void OnFirstStep()
    {
        _outline = GetComponent<Outline>();
        if (_outline != null) _outline.Enabled = false;
        if (disc != null) _accent = disc.Color;
        if (face != null) _faceColor = face.Color;
        SetShown(CountObject, false);
        SetShown(buildTimer?.gameObject, false);
    }

    /// <summary>Writes the kind's price for the player and remembers it (and its population) for the greyed look.</summary>
    public void SetPrice(int price, int populationCost)
    {
        _price = price;
        _populationCost = populationCost;
        if (cost != null) cost.Content = price.ToString(CultureInfo.InvariantCulture);
        _shownAvailability = -1;
    }

    /// <summary>The tap handler of <see cref="cancelButton"/>: one unit of this kind leaves the queue, with its refund.</summary>
    public void CancelButton()
    {
        var team = FriendlyTeam();
        if (team == null) return;
        team.DeQueueUnit(unitType);
        SoundManager.PlaySoundUserInterface("UnitBuild-Cancel", 1f);
    }

    /// <summary>Entries of <paramref name="type"/> in <paramref name="queue"/>.</summary>
    public static int CountQueued(List<Team.UnitBuildQueue> queue, Unit.Type type)
    {
        int n = 0;
        // PERF: index loop over the army's own list, several times a frame; nothing is allocated
        for (int i = 0; i < queue.Count; i++)
            if (queue[i].type == type) n++;
        return n;
    }

    /// <summary>
    /// The share of an entry's build time still to run, 0 to 1. An entry with no build time (0, negative or
    /// not a number) has nothing left to wait for, so it shows as done rather than as a division by zero.
    /// </summary>
    public static float RemainingShare(in Team.UnitBuildQueue entry)
    {
        if (!(entry.buildTime > 0f) || !float.IsFinite(entry.buildTime) || float.IsNaN(entry.timeRemaining)) return 0f;
        return Math.Clamp(entry.timeRemaining / entry.buildTime, 0f, 1f);
    }

    protected override void StepFrame()
    {
        var team = FriendlyTeam();
        if (team == null) return;
        RefreshQueue(team);
        RefreshAvailability(team);
        RefreshHaste(team);
    }

    private GameObject? CountObject => queueBadge ?? queueCount?.gameObject;

    private void RefreshQueue(Team team)
    {
        int n = CountQueued(team.buildQueue, unitType);
        var count = CountObject;
        bool shown = count != null && count.ActiveSelf;
        if (n <= 0)
        {
            if (shown)
            {
                SetShown(count, false);
                SetShown(buildTimer?.gameObject, false);
                SetShown(cancelButton?.gameObject, false);
            }
            return;
        }
        if (n != _numToShow)
        {
            _numToShow = n;
            // PERF: the text is rewritten only when the count changes
            if (queueCount != null) queueCount.Content = n.ToString(CultureInfo.InvariantCulture);
        }
        if (buildTimer != null)
        {
            var head = team.buildQueue[0];
            buildTimer.FillAmount = head.type == unitType ? RemainingShare(head) : 1f;
        }
        if (!shown)
        {
            SetShown(count, true);
            SetShown(buildTimer?.gameObject, true);
            SetShown(cancelButton?.gameObject, true);
        }
    }

    // Greyed while a tap would fail: the build buttons are not taking purchases now, the gold is short or
    // the population cap would be passed. The button still takes the tap, so the army can say why.
    private void RefreshAvailability(Team team)
    {
        var gc = GameController.Instance;
        int cap = Exists.Alive(gc) ? gc!.Population : GameConstants.PopulationLimit;
        bool available = _price >= 0 && Hud.IsUnitBuildHudEnabled() && team.Gold >= _price && team.GetPopulation() + _populationCost <= cap;
        int state = available ? 1 : 0;
        if (state == _shownAvailability) return;
        _shownAvailability = state;
        if (disc != null) disc.Color = available ? _accent : HudPalette.Greyed;
        if (icon != null) icon.Color = available ? HudPalette.Text : HudPalette.GreyedIcon;
        if (face != null) face.Color = available ? _faceColor : HudPalette.CardFaceGreyed;
        if (cost != null) cost.Color = available ? HudPalette.Gold : HudPalette.TextDim;
    }

    private void RefreshHaste(Team team)
    {
        if (_outline == null) return;
        if (team.IsSpellActive(Item.TRAINING_HASTE))
        {
            _outline.Enabled = true;
            _outline.EffectDistance = Vector2.One * (pulseDistance * MathF.Sin(Time.Now * pulseRate));
        }
        else if (_outline.Enabled)
        {
            _outline.Enabled = false;
        }
    }

    private static Team? FriendlyTeam()
    {
        var gc = GameController.Instance;
        return Exists.Alive(gc) ? gc!.FriendlyTeam : null;
    }

    private static void SetShown(GameObject? go, bool shown)
    {
        if (go != null && !go.IsDestroyed && go.ActiveSelf != shown) go.SetActive(shown);
    }
}
