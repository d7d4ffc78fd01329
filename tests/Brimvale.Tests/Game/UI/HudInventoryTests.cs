/*
 * Drives the spell bar of a started battle from the outside: a test usually fills a fake
 * inventory, calls Battle() to build and start the scene, opens the bar, ticks so its cards catch
 * up, then checks cards, item counts and sounds. The bar reads its items through the static
 * HudInventory.Inventory, so that must be set before the scene is made and is cleared again in
 * Dispose. A recording audio backend turns the refusals and the opening and closing of the bar
 * into clip names that can be compared. One test swaps the fake for the shared store inventory, to
 * follow a cast into what is kept.
 */
using Brimvale.Engine;
using Brimvale.Engine.Audio;
using Brimvale.Engine.UI;
using Brimvale.Game;
using Brimvale.Game.Entities;
using Brimvale.Game.Spells;
using Brimvale.Game.UI;
using Brimvale.Store;
using Brimvale.Tests.Audio;
using Brimvale.Tests.Game;
using Brimvale.UserInterface;

namespace Brimvale.Tests.Game.UI;

/// <summary>The battle's spell bar: which cards show and in what order, casting from a card, and the refusals.</summary>
[Collection(BattleStaticsCollection.Name)]
public sealed class HudInventoryTests : IDisposable
{
    /// <summary>An inventory of given counts; the shown counts follow the held ones unless set apart.</summary>
    private sealed class FakeInventory : IBattleInventory
    {
        public readonly List<ItemData> Items = new();
        public readonly Dictionary<Item, int> Held = new();
        /// <summary>
        /// Overrides only the number a card shows; ConsumeItem and HasARiftItem look at Held alone.
        /// With Shown at 1 and Held at 0 the card offers an item that can't be taken.
        /// </summary>
        public readonly Dictionary<Item, int> Shown = new();
        /// <summary>
        /// Counts successful consumptions only, so 0 after a tap proves that nothing was taken.
        /// </summary>
        public int Consumed;

        public IReadOnlyList<ItemData> Catalogue() => Items;
        public int DisplayedCount(Item item) => Shown.TryGetValue(item, out var n) ? n : Held.GetValueOrDefault(item);

        /// <summary>
        /// Refuses at zero and for an item never added, since a missing key reads as 0. The count
        /// therefore never drops below zero here, and the indexer below runs only for a key that
        /// exists.
        /// </summary>
        public bool ConsumeItem(Item item)
        {
            if (Held.GetValueOrDefault(item) <= 0) return false;
            Held[item]--;
            Consumed++;
            return true;
        }

        public bool HasARiftItem() => Items.Any(d => d.raceType == RaceType.RIFT && Held.GetValueOrDefault(d.item) > 0);

        /// <summary>
        /// Returns the same inventory so that calls chain, and the order of the calls is the
        /// catalogue order. Adding an item twice would list it twice but keep only the last held
        /// count.
        /// </summary>
        public FakeInventory With(Item item, int held, int cost = 10, RaceType race = RaceType.WARDEN, bool inGame = true, bool showIfNone = false)
        {
            Items.Add(new ItemData { item = item, cost = cost, raceType = race, isInGameSpell = inGame, showEvenIfHaveNone = showIfNone });
            Held[item] = held;
            return this;
        }
    }

    private readonly RecordingBackend _audio = new();
    private readonly FakeInventory _inventory = new();
    /// <summary>
    /// Null until Battle() runs, which is why Dispose asks before disposing it.
    /// </summary>
    private BattleSceneFixture? _battle;

    public void Dispose()
    {
        HudInventory.Inventory = null!;
        _battle?.Dispose();
    }

    private HudInventory Bar => HudInventory.Instance!;
    /// <summary>
    /// Usable only after Battle(), because it reads the fixture that call creates.
    /// </summary>
    private Team Friendly => _battle!.Controller.FriendlyTeam;

    /// <summary>Stands a spell without its effect in for <paramref name="item"/>'s own in the live battle.</summary>
    private static void MakeDormant(Item item)
    {
        // Callers do this once the battle exists and before the bar opens or the spell is cast, so
        // that the lookup meets this template ahead of the item's own.
        var dormant = new GameObject("Dormant " + item).AddComponent<DormantSpell>();
        dormant.item = item;
        AssetCache.PutSpellTemplateFirst(dormant);
    }

    /// <summary>A started battle whose bar reads <paramref name="inventory"/> (the test's own by default), sounds recorded.</summary>
    private BattleSceneFixture Battle(IBattleInventory? inventory = null)
    {
        // Set before the scene exists, so the bar can't meet the null that an earlier test's
        // Dispose left here.
        HudInventory.Inventory = inventory ?? _inventory;
        _battle = new BattleSceneFixture(() => BattleSceneFixture.PlaceLevel<RecordingLevel>(l =>
        {
            // With no starting units on either side, the field holds only what Build adds; the
            // cases that lack a sword or a miner depend on that.
            l.friendlyTeam.startingUnits = [];
            l.enemyTeam.startingUnits = [];
        }));
        AudioSystem.Current.Backend = _audio;
        _battle.Tick();
        _battle.Controller.StartGame();
        _battle.Tick();
        // Drops what the start of the battle played, so Sounds() lists only what the test itself
        // caused.
        _audio.OneShots.Clear();
        return _battle;
    }

    private List<string> Sounds() => _audio.OneShots.Select(s => s.Clip.Name).ToList();

    private GameObject CardObject(Item item) => Bar.ItemToButtons[item];
    private InventoryCard Card(Item item) => Bar.CardOf(item)!;
    /// <summary>
    /// Runs the button's click handlers directly, without a pointer or a hit test, so a tap reaches
    /// the card's code even when the card is greyed.
    /// </summary>
    private void Tap(Item item) => CardObject(item).GetComponentInChildren<Button>()!.OnClick.Invoke();

    /// <summary>
    /// Adds a unit a spell can work on. Its AI is off so that it doesn't act on its own during the
    /// ticks that follow.
    /// </summary>
    private Unit Build(Unit.Type type)
    {
        var u = Friendly.BuildUnit(type, true, null, null)!;
        u.IsAiDisabled = true;
        return u;
    }

    [Fact]
    public void Each_fronts_cards_are_laid_out_cheapest_first_in_their_own_panel()
    {
        // Added at 30, 10, 20, 20 and 5, so the catalogue order differs from the price order. The
        // warden cards must come out as 10, 20, 20, 30, and the tie needs a sort that keeps equal
        // prices in their given order.
        _inventory.With(Item.HACKLOR_RAGE, 1, cost: 30).With(Item.PIKEHOLT_MADNESS, 1, cost: 10).With(Item.MINER_GOLD_RUSH, 1, cost: 20)
            .With(Item.TRAINING_HASTE, 1, cost: 20) // same price as the rush: catalogue order
            .With(Item.SUMMON_VURMAK, 1, cost: 5, race: RaceType.RIFT);
        Battle();
        Assert.Empty(Bar.GetComponentsInChildren<InventoryCard>()); // closed at the start

        // Cards have their places before the bar is ever opened, so the positions can be compared
        // while it is closed.
        float X(Item i) => CardObject(i).GetComponent<RectTransform>()!.AnchoredPosition.X;
        Assert.True(X(Item.PIKEHOLT_MADNESS) < X(Item.MINER_GOLD_RUSH));
        Assert.True(X(Item.MINER_GOLD_RUSH) < X(Item.TRAINING_HASTE));
        Assert.True(X(Item.TRAINING_HASTE) < X(Item.HACKLOR_RAGE));
        Assert.Same(Bar.wardenItemsPanel, CardObject(Item.HACKLOR_RAGE).Transform.Parent!.Parent!.GameObject);
        Assert.Same(Bar.riftItemsPanel, CardObject(Item.SUMMON_VURMAK).Transform.Parent!.Parent!.GameObject);
        // open: the copies of the battle spells that take effect show, the template cards never do
        MakeDormant(Item.SUMMON_VURMAK);
        Bar.ShowInventory();
        _battle!.Tick(20);
        // Five items are held, but the rift one was made dormant, which leaves the four warden
        // cards. The search skips inactive objects, hence the empty result while the bar was
        // closed.
        Assert.Equal(4, Bar.GetComponentsInChildren<InventoryCard>().Length);
    }

    [Theory]
    [InlineData(Item.HACKLOR_RAGE, 2, true, false, false, true)]
    [InlineData(Item.HACKLOR_RAGE, 0, true, false, false, false)]
    [InlineData(Item.HACKLOR_RAGE, 0, true, true, false, true)]     // flagged to show when none is held
    [InlineData(Item.HACKLOR_RAGE, 5, false, true, false, false)]   // not a battle spell: never a card
    [InlineData(Item.LIGHTNING_STORM, 3, true, true, false, true)]
    [InlineData(Item.SUMMON_VURMAK, 3, true, true, false, true)]
    [InlineData(Item.SUMMON_VURMAK, 3, true, true, true, false)]    // a spell without its effect: never a card
    public void A_card_shows_for_a_battle_spell_that_is_held_or_flagged_and_takes_effect(Item item, int held, bool inGame, bool showIfNone, bool dormant, bool shown)
    {
        _inventory.With(item, held, inGame: inGame, showIfNone: showIfNone);
        Battle();
        if (dormant) MakeDormant(item);
        Bar.ShowInventory();
        _battle!.Tick();
        // The item has an entry in ItemToButtons in every case, even when it isn't a battle spell,
        // so hidden means an inactive object and not a missing key.
        Assert.Equal(shown, CardObject(item).ActiveSelf);
        if (shown) Assert.Equal(held, Card(item).ShownCount);
    }

    [Theory]
    [InlineData(1, true, true)]
    [InlineData(0, true, false)]  // none held: greyed, though shown
    [InlineData(1, false, false)] // no sword unit for the rage to work on
    public void A_card_greys_while_a_tap_could_not_cast(int held, bool sword, bool available)
    {
        // Flagged to show when none is held, so that the case with 0 still has a visible card
        // whose greying can be checked.
        _inventory.With(Item.HACKLOR_RAGE, held, showIfNone: true);
        var b = Battle();
        if (sword) Build(Unit.Type.HACKLOR);
        Bar.ShowInventory();
        b.Tick();
        Assert.Equal(available, Card(Item.HACKLOR_RAGE).ShowsAvailable);
    }

    [Fact]
    public void A_tap_uses_one_item_casts_the_spell_and_the_card_waits_out_its_active_time()
    {
        _inventory.With(Item.TRAINING_HASTE, 2);
        var b = Battle();
        Bar.ShowInventory();
        b.Tick();

        Tap(Item.TRAINING_HASTE);
        // The first tap made the spell active, so this one is ignored: the held count goes from 2
        // to 1, not to 0.
        Tap(Item.TRAINING_HASTE); // twice in one frame: one cast

        var spell = Assert.IsType<TrainingHaste>(Friendly.GetSpell(Item.TRAINING_HASTE));
        Assert.Same(spell, Card(Item.TRAINING_HASTE).GetAttachedSpell());
        Assert.Equal(1, _inventory.Held[Item.TRAINING_HASTE]);
        Assert.Equal(1, Card(Item.TRAINING_HASTE).ShownCount);
        Assert.True(Card(Item.TRAINING_HASTE).activated!.ActiveSelf);

        b.Tick(60);
        float fill = Card(Item.TRAINING_HASTE).cooldownImage!.FillAmount;
        // Keeps the comparison below from passing on an image that was never filled or never began
        // to empty.
        Assert.InRange(fill, 0.05f, 0.99f);
        Assert.Equal(spell.GetCooldownRatioRemaining(), fill, 3);
        // A tap during the active time is silent, unlike the refusals that play "Error".
        Tap(Item.TRAINING_HASTE); // still active: nothing at all
        Assert.Equal(1, _inventory.Held[Item.TRAINING_HASTE]);
        Assert.DoesNotContain("Error", Sounds());

        // Turns the cooldown in seconds into frames at sixty a second, with 5 more for rounding.
        // The 60 frames already run only add to the margin.
        b.Tick((int)(spell.Cooldown * 60f) + 5);
        Assert.False(Friendly.IsSpellActive(Item.TRAINING_HASTE));
        Assert.Null(Card(Item.TRAINING_HASTE).GetAttachedSpell());
        Assert.Equal(0f, Card(Item.TRAINING_HASTE).cooldownImage!.FillAmount);
        Assert.True(Card(Item.TRAINING_HASTE).CanCast());
        // Takes the last item, from 1 to 0, which shows that the card can cast again once its
        // spell has ended.
        Tap(Item.TRAINING_HASTE);
        Assert.Equal(0, _inventory.Held[Item.TRAINING_HASTE]);
    }

    /// <summary>
    /// One reason for a refusal each. LedgerBehindShownCount has a card showing 1 while none is
    /// held; NoTemplate uses an item that has no spell to cast.
    /// </summary>
    public enum Case { NoMiner, NoneLeft, LedgerBehindShownCount, BattleOver, NoTemplate }

    /// <summary>
    /// Three signals tell the refusals apart: no case consumes an item, "Error" sounds when there
    /// is something to tell the player, and the shop button blinks only when none is left.
    /// </summary>
    [Theory]
    [InlineData(Case.NoMiner, true, false)]
    [InlineData(Case.NoneLeft, true, true)]
    [InlineData(Case.LedgerBehindShownCount, false, false)]
    [InlineData(Case.BattleOver, false, false)]
    [InlineData(Case.NoTemplate, true, false)]
    public void A_refused_tap_keeps_every_item_and_says_why_unless_nothing_is_wrong_to_say(Case c, bool error, bool blinks)
    {
        var item = c == Case.NoTemplate ? Item.BASIC_LOOT_BOX : Item.MINER_GOLD_RUSH;
        _inventory.With(item, c == Case.NoneLeft || c == Case.LedgerBehindShownCount ? 0 : 1, showIfNone: true);
        if (c == Case.LedgerBehindShownCount) _inventory.Shown[item] = 1;
        var b = Battle();
        // A miner stands in every other case, so that its absence is the only cause of the refusal
        // in NoMiner.
        if (c != Case.NoMiner) Build(Unit.Type.MINER);
        if (c == Case.BattleOver) b.Controller.Win();
        var shop = Bar.shopButtonAnimator!;

        // Calls the bar directly instead of tapping, so the refusal is checked whatever state the
        // card is in.
        Bar.UseItem(item);

        Assert.Equal(0, _inventory.Consumed);
        Assert.False(Friendly.IsSpellActive(item));
        Assert.Equal(error, Sounds().Contains("Error"));
        Assert.Equal(blinks, shop.IsTriggerSet("Blink"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Opening_the_bar_shows_the_rift_panel_only_to_a_holder_of_a_rift_item(bool holdsRift)
    {
        _inventory.With(Item.HACKLOR_RAGE, 1).With(Item.SUMMON_POUNCER, holdsRift ? 1 : 0, race: RaceType.RIFT);
        var b = Battle();

        // Goes through the toggle and not ShowInventory, so the player's own path to opening is
        // tested, with its sound and its animator flag.
        Bar.toggle!.IsOn = true;
        b.Tick(20);
        Assert.True(Bar.IsOpen());
        Assert.True(Bar.animator!.GetBool(HudInventory.IsVisible));
        Assert.Equal(holdsRift, Bar.riftItemsPanel!.ActiveSelf);
        Assert.True(CardObject(Item.HACKLOR_RAGE).ActiveInHierarchy);

        Bar.toggle.IsOn = false;
        b.Tick(20);
        Assert.False(CardObject(Item.HACKLOR_RAGE).ActiveInHierarchy); // a closed bar takes no taps
        // Compares the whole list, so a sound played twice or in the wrong order fails too.
        Assert.Equal(["open-spells", "close-spells"], Sounds());
    }

    [Fact]
    public void A_cast_from_the_bar_uses_up_the_players_own_item_for_good()
    {
        // Opened before the item is given, so that the gift and the later cast land in this
        // scope's own storage.
        using var shop = new Brimvale.Tests.Store.ScopedShop();
        InventoryController.GiveItem(Item.TRAINING_HASTE, 2, hasAnimation: false);
        var b = Battle(StoreInventory.Shared);
        Bar.ShowInventory();
        b.Tick();
        Assert.Equal(2, Card(Item.TRAINING_HASTE).ShownCount);

        Tap(Item.TRAINING_HASTE);
        Assert.True(Friendly.IsSpellActive(Item.TRAINING_HASTE));
        Assert.Equal(1, Card(Item.TRAINING_HASTE).ShownCount);

        // The counts below are read after the reopening, so 2 given less 1 cast must have been
        // stored and not just held in memory.
        shop.Reopen(); // as a restart of the game
        Assert.Equal(1, InventoryController.GetNumberOfItemInInventory(Item.TRAINING_HASTE));
        Assert.Equal(1, ShopPresenter.GetNumberOfItemInInventoryToDisplay(Item.TRAINING_HASTE));
    }

    [Fact]
    public void The_developer_cast_needs_no_item_and_no_card()
    {
        // The fake stays empty here: no catalogue, no cards, nothing held. CastSpell must work
        // without them and take nothing.
        Battle();
        var spell = HudInventory.CastSpell(Item.HACKLOR_RAGE);
        Assert.Same(spell, Friendly.GetSpell(Item.HACKLOR_RAGE));
        MakeDormant(Item.SUMMON_VURMAK);
        Assert.Null(HudInventory.CastSpell(Item.SUMMON_VURMAK)); // not cast as if it worked
        Assert.Equal(0, _inventory.Consumed);
    }
}
