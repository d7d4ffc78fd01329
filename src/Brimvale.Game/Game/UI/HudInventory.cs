using System.Globalization;
using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.UI;
using Brimvale.Game.Spells;
using Brimvale.Store;
using Brimvale.UserInterface;
using Text = Brimvale.Engine.UI.Text;

namespace Brimvale.Game.UI;

/// <summary>
/// The battle's spell bar. A toggle opens and closes it; it holds one card per catalogue item of each store
/// front (warden and rift, each in its own panel, cheapest first), shows the cards of the battle spells the
/// player holds with their shown counts, and casts a card's spell when it is tapped, using up one item.
/// Kinds whose spell has no effect yet never show a card.
/// </summary>
public class HudInventory : Component
{
    /// <summary>Opens and closes the bar.</summary>
    public Toggle? toggle;

    /// <summary>Told by <see cref="IsVisible"/> whether the bar shows.</summary>
    public UiAnimator? animator;

    /// <summary>The shop button's animator, blinked (<see cref="Blink"/>) when the player has run out of a tapped item.</summary>
    public UiAnimator? shopButtonAnimator;

    /// <summary>One card object per catalogue item of either front.</summary>
    [NonSerialized] public Dictionary<Item, GameObject> ItemToButtons = new();

    /// <summary>The live bar, set at its first step.</summary>
    [ThreadStatic] public static HudInventory? Instance;

    /// <summary>Animator parameter identifiers.</summary>
    public static readonly int IsVisible = UiAnimator.StringToHash("IsVisible");
    public static readonly int Blink = UiAnimator.StringToHash("Blink");

    /// <summary>Shown only while the player holds a rift item.</summary>
    public GameObject[] riftStuff = [];

    /// <summary>The panels of the two fronts, each holding one template card.</summary>
    public GameObject? wardenItemsPanel;
    public GameObject? riftItemsPanel;

    /// <summary>Shown in each panel while it shows no card.</summary>
    public GameObject? emptyHint;
    public GameObject? riftEmptyHint;

    /// <summary>Width of one card and the gap between cards, for laying out the shown cards.</summary>
    public float cardWidth = 100f;
    public float cardGap = 10f;
    public float panelPadding = 10f;
    public float panelGap = 12f;
    public float emptyPanelWidth = 250f;

    /// <summary>Placed just after the last shown panel.</summary>
    public RectTransform? shopButton;

    // Tests hand in their own inventory; the game uses the store's.
    [ThreadStatic] private static IBattleInventory? _inventoryOverride;

    /// <summary>The inventory the bar reads and uses up; the store's unless a test set another.</summary>
    public static IBattleInventory Inventory
    {
        get => _inventoryOverride ?? StoreInventory.Shared;
        set => _inventoryOverride = value;
    }

    [NonSerialized] private readonly List<InventoryCard> _wardenCards = new();
    [NonSerialized] private readonly List<InventoryCard> _riftCards = new();
    [NonSerialized] private readonly Dictionary<Item, ItemData> _data = new();
    [NonSerialized] private bool _layoutDirty = true;

    protected override void OnFirstStep()
    {
        Instance = this;
        ItemToButtons.Clear();
        _data.Clear();
        var catalogue = Inventory.Catalogue();
        BuildCards(wardenItemsPanel, RaceType.WARDEN, catalogue, _wardenCards);
        BuildCards(riftItemsPanel, RaceType.RIFT, catalogue, _riftCards);
        if (animator != null) animator.SetBool(IsVisible, IsOpen());
        UpdateInventory();
    }

    protected override void OnDisposed()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    protected override void StepFrame()
    {
        if (IsOpen()) UpdateInventory();
    }

    /// <summary>Whether the bar is open (its toggle on).</summary>
    public bool IsOpen() => toggle != null && toggle.IsOn;

    /// <summary>Opens the bar.</summary>
    public void ShowInventory() => SetOpen(true);

    /// <summary>Closes the bar.</summary>
    public void HideInventory() => SetOpen(false);

    /// <summary>
    /// The toggle's change handler: shows or hides the bar, on opening shows the rift objects exactly when the
    /// player holds a rift item, and plays the open or close sound.
    /// </summary>
    public void OnToggle()
    {
        bool open = IsOpen();
        if (animator != null) animator.SetBool(IsVisible, open);
        if (open)
        {
            bool rift = Inventory.HasARiftItem();
            foreach (var go in riftStuff)
                if (go != null && !go.IsDestroyed && go.ActiveSelf != rift) go.SetActive(rift);
            _layoutDirty = true;
            UpdateInventory();
        }
        SoundManager.PlaySoundUserInterface(open ? "open-spells" : "close-spells", 1f);
    }

    /// <summary>
    /// Shows exactly the cards of battle spells that take effect and are held (or flagged to show when none
    /// is), with their shown counts, and lays the shown cards out in order.
    /// </summary>
    public void UpdateInventory()
    {
        // PERF: every frame while open; texts are rewritten only when a count changes, the layout only when a card shows or hides
        var gc = GameController.Instance;
        var friendly = Exists.Alive(gc) ? gc!.FriendlyTeam : null;
        foreach (var (item, button) in ItemToButtons)
        {
            if (button == null || button.IsDestroyed) continue;
            var card = button.GetComponent<InventoryCard>();
            int count = Inventory.DisplayedCount(item);
            bool show = ShowsCard(item, count);
            if (button.ActiveSelf != show)
            {
                button.SetActive(show);
                _layoutDirty = true;
            }
            if (!show || card == null) continue;
            card.ShowCount(count);
            card.ShowAvailable(count > 0 && (card.GetAttachedSpell() != null || (friendly != null && Spell.MayCast(item, friendly))));
        }
        if (_layoutDirty) LayOut();
    }

    /// <summary>
    /// A card's tap: casts the item's spell for the friendly army, using up one item. Nothing once the battle
    /// has a winner or while the card's last spell is still active. A cast that may not happen, or a missing
    /// spell, plays the error sound and keeps the item; with none left the shop button blinks.
    /// </summary>
    public void UseItem(Item item)
    {
        var gc = GameController.Instance;
        if (!Exists.Alive(gc) || gc!.WinningTeam != null || gc.FriendlyTeam == null) return;
        var card = CardOf(item);
        if (card != null && !card.CanCast()) return;
        var team = gc.FriendlyTeam;
        if (!Spell.MayCast(item, team))
        {
            SoundManager.PlaySoundUserInterface("Error", 1f);
            return;
        }
        // The template is found before the item is used up, so a missing one costs the player nothing.
        var template = AssetCache.GetSpellTemplate(item);
        if (template == null || !template.TakesEffect)
        {
            Log.Error($"HudInventory: no spell to cast for {item}; the item is kept");
            SoundManager.PlaySoundUserInterface("Error", 1f);
            return;
        }
        if (!Inventory.ConsumeItem(item))
        {
            // the ledger refuses while the shown count still runs behind a fly-in: say nothing
            if (Inventory.DisplayedCount(item) != 0) return;
            if (shopButtonAnimator != null) shopButtonAnimator.SetTrigger(Blink);
            SoundManager.PlaySoundUserInterface("Error", 1f);
            return;
        }
        var spell = Spell.CastFromTemplate(template, team);
        if (spell != null && card != null) card.AttachSpell(spell);
        UpdateInventory();
    }

    /// <summary>Casts the item's spell for the friendly army without any inventory or cooldown check (developer use).</summary>
    public static Spell? CastSpell(Item item)
    {
        var gc = GameController.Instance;
        if (!Exists.Alive(gc) || gc!.FriendlyTeam == null) return null;
        var template = AssetCache.GetSpellTemplate(item);
        if (template == null)
        {
            Log.Error($"HudInventory: no spell template for {item}");
            return null;
        }
        return Spell.CastFromTemplate(template, gc.FriendlyTeam);
    }

    /// <summary>The card of the item, or none.</summary>
    public InventoryCard? CardOf(Item item) =>
        ItemToButtons.TryGetValue(item, out var go) && go != null && !go.IsDestroyed ? go.GetComponent<InventoryCard>() : null;

    private bool ShowsCard(Item item, int count)
    {
        if (!_data.TryGetValue(item, out var data) || !data.isInGameSpell) return false;
        if (count == 0 && !data.showEvenIfHaveNone) return false;
        var template = AssetCache.GetSpellTemplate(item);
        return template != null && template.TakesEffect;
    }

    private void SetOpen(bool open)
    {
        if (toggle != null && toggle.IsOn != open) toggle.IsOn = open; // runs OnToggle through the toggle's listener
        if (animator != null) animator.SetBool(IsVisible, open);
    }

    // One card per catalogue item of the front, cheapest first (equal prices keep catalogue order), copied from
    // the panel's template card, which is then hidden.
    private void BuildCards(GameObject? panel, RaceType race, IReadOnlyList<ItemData> catalogue, List<InventoryCard> cards)
    {
        cards.Clear();
        if (panel == null) return;
        var template = panel.GetComponentInChildren<InventoryCard>(includeInactive: true);
        if (template == null)
        {
            Log.Error($"HudInventory: the {race} panel has no template card");
            return;
        }
        var items = new List<ItemData>();
        foreach (var d in catalogue)
            if (d != null && d.raceType == race) items.Add(d);
        // a stable sort: the list's own sort is not
        var ordered = items.Select((d, i) => (d, i)).OrderBy(p => p.d.cost).ThenBy(p => p.i).Select(p => p.d);
        var parent = template.transform.Parent;
        foreach (var data in ordered)
        {
            if (ItemToButtons.ContainsKey(data.item))
            {
                Log.Error($"HudInventory: {data.item} is in the catalogue twice; the later entry is ignored");
                continue;
            }
            var copy = GameObject.Instantiate(template.gameObject, parent);
            copy.Name = "Card" + data.item;
            copy.Transform.LocalScale = Vector3.One;
            var card = copy.GetComponent<InventoryCard>()!;
            card.item = data.item;
            card.SetPicture(SpellCardLook.Picture(data));
            card.SetTitle(SpellCardLook.Title(data.item));
            card.SetAccent(SpellCardLook.Accent(data.item));
            card.ShowCount(Inventory.DisplayedCount(data.item));
            if (card.activated != null) card.activated.SetActive(false);
            var p = copy.Transform.LocalPosition;
            copy.Transform.LocalPosition = new Vector3(p.X, p.Y, 0f);
            var item = data.item;
            var button = copy.GetComponentInChildren<Button>(includeInactive: true);
            button?.OnClick.AddListener(() => UseItem(item));
            ItemToButtons[item] = copy;
            _data[item] = data;
            cards.Add(card);
            copy.SetActive(true);
        }
        template.gameObject.SetActive(false);
        _layoutDirty = true;
    }

    // The shown cards of each panel side by side in card order, each panel as wide as its cards, the rift
    // panel after the warden panel, and the shop button after the last panel shown.
    private void LayOut()
    {
        _layoutDirty = false;
        float x = 0f;
        LayOutPanel(wardenItemsPanel, _wardenCards, emptyHint, ref x);
        if (riftItemsPanel != null && riftItemsPanel.ActiveSelf) LayOutPanel(riftItemsPanel, _riftCards, riftEmptyHint, ref x);
        if (shopButton != null) shopButton.AnchoredPosition = new Vector2(x + shopButton.SizeDelta.X * 0.5f, shopButton.AnchoredPosition.Y);
    }

    // An empty panel keeps room for its hint rather than shrinking to a sliver.
    private void LayOutPanel(GameObject? panel, List<InventoryCard> cards, GameObject? hint, ref float x)
    {
        if (panel == null) return;
        int shown = 0;
        foreach (var card in cards)
        {
            if (card == null || card.IsDestroyed || !card.gameObject.ActiveSelf) continue;
            var rt = card.gameObject.GetComponent<RectTransform>();
            if (rt != null) rt.AnchoredPosition = new Vector2(panelPadding + shown * (cardWidth + cardGap), rt.AnchoredPosition.Y);
            shown++;
        }
        if (hint != null && hint.ActiveSelf != (shown == 0)) hint.SetActive(shown == 0);
        float width = shown == 0
            ? emptyPanelWidth
            : 2f * panelPadding + shown * cardWidth + (shown - 1) * cardGap;
        var prt = panel.GetComponent<RectTransform>();
        if (prt != null)
        {
            prt.AnchoredPosition = new Vector2(x, prt.AnchoredPosition.Y);
            prt.SizeDelta = new Vector2(width, prt.SizeDelta.Y);
        }
        x += width + panelGap;
    }
}
