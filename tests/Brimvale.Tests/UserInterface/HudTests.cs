/*
 * Runs whole battles and checks what the battle display shows and does: build cards and their
 * queue, stance toggles, control panels, pause blur and the unlock screens after a win. Battle
 * sets up a level without starting units, swaps in a recording sound backend and clears it, so a
 * test hears only what its own action causes. Taps call the buttons' handlers directly, and most
 * results are read a tick later, because the display copies the battle's state once a frame. xUnit
 * makes a new instance for each case, so the recorder and the battle are not carried over.
 */
using Brimvale.Engine;
using Brimvale.Engine.Audio;
using Brimvale.Engine.Rendering;
using Brimvale.Engine.UI;
using Brimvale.Game;
using Brimvale.Game.Entities;
using Brimvale.Game.UI;
using Brimvale.Game.Spells;
using Brimvale.Store;
using Brimvale.Tests.Game.Spells;
using Brimvale.Tests.Audio;
using Brimvale.UserInterface;
using Brimvale.Tests.Game;

namespace Brimvale.Tests.UserInterface;

[Collection(BattleStaticsCollection.Name)]
public sealed class HudTests : IDisposable
{
    private readonly RecordingBackend _audio = new();
    private BattleSceneFixture? _battle;

    /// <summary>
    /// The list of unlocks is static and would otherwise carry a won battle's announcements into
    /// the next test.
    /// </summary>
    public void Dispose()
    {
        UnitUnlocked.unitsToUnlock.Clear();
        _battle?.Dispose();
    }

    /// <summary>A battle on a level offering <paramref name="kinds"/>, set up (and started when <paramref name="start"/>), sounds recorded.</summary>
    private BattleSceneFixture Battle(Unit.Type[]? kinds = null, bool start = true)
    {
        // The level is set up in a callback because the fixture places it while building the
        // scene; the unit kinds have to be in place before the first frame makes the build
        // buttons.
        _battle = new BattleSceneFixture(() => BattleSceneFixture.PlaceLevel<RecordingLevel>(l =>
        {
            l.friendlyTeam.unitTypes = kinds ?? [Unit.Type.MINER, Unit.Type.HACKLOR, Unit.Type.ARCHER, Unit.Type.PIKEHOLT, Unit.Type.SORCELUS, Unit.Type.GIANT];
            l.friendlyTeam.startingUnits = [];
            l.enemyTeam.startingUnits = [];
        }));
        AudioSystem.Current.Backend = _audio;
        _battle.Tick();
        // Without the start, time stands still, which is how the tests reach the state before the
        // fight. The tick that follows lets the display catch up before the sounds are cleared.
        if (start) _battle.Controller.StartGame();
        _battle.Tick();
        _audio.OneShots.Clear();
        return _battle;
    }

    private static HudUnitButton Card(BattleSceneFixture b, Unit.Type type) =>
        b.Hud.unitBuildButtons[Hud.BuildButtonIndex(type)]!.GetComponent<HudUnitButton>()!;

    /// <summary>
    /// Invoking the event skips the pointer and the button's own Interactable check, so a refused
    /// tap shows that the handler itself checks gold, room and time.
    /// </summary>
    private static void Tap(BattleSceneFixture b, Unit.Type type) => b.Hud.unitBuildButtons[Hud.BuildButtonIndex(type)]!.OnClick.Invoke();

    private List<string> Sounds() => _audio.OneShots.Select(s => s.Clip.Name).ToList();

    // ---- build buttons ----

    [Theory]
    [InlineData(Unit.Type.HACKLOR, 0, 0, true, true, null)]      // exactly the price and exactly the room left
    [InlineData(Unit.Type.MINER, 40, 3, true, true, null)]       // the miner's button is button 0
    [InlineData(Unit.Type.HACKLOR, -1, 5, true, false, "gold")]  // one gold short
    [InlineData(Unit.Type.HACKLOR, 50, -1, true, false, "population")] // the cap would be passed
    [InlineData(Unit.Type.ARCHER, -1, -1, true, false, "gold")]  // both short: gold is what the player is told
    [InlineData(Unit.Type.HACKLOR, 500, 10, false, false, null)] // time stopped before the fight: the tap does nothing
    public void A_build_tap_queues_only_with_gold_room_and_time_running_and_the_card_greys_when_it_would_fail(
        Unit.Type type, int goldOverPrice, int roomLeft, bool started, bool queues, string? flashed)
    {
        var b = Battle(start: started);
        var team = b.Controller.FriendlyTeam;
        var template = Unit.GetUnitData(type)!;
        int price = template.GetCost(true);
        team.Gold = price + goldOverPrice;
        // Leaves exactly roomLeft places after this unit is added. With 0 the unit fills the cap
        // exactly and is allowed; with -1 it would pass it by one.
        team.Population = b.Controller.Population - template.population - roomLeft;
        b.Tick();
        var card = Card(b, type);
        Assert.Equal(price, card.Price);
        // The card greys by the same three conditions as the tap, so an available card is one
        // whose tap will queue.
        Assert.Equal(started && goldOverPrice >= 0 && roomLeft >= 0, card.ShowsAvailable);

        Tap(b, type);

        Assert.Equal(queues ? 1 : 0, HudUnitButton.CountQueued(team.buildQueue, type));
        // The price is taken at the tap, not when the unit is built, so a queued unit leaves just
        // the surplus; a refused tap costs nothing.
        Assert.Equal(queues ? goldOverPrice : price + goldOverPrice, team.Gold);
        Assert.Equal(queues, Sounds().Contains("build"));
        Assert.Equal(flashed == "gold", b.Hud.goldAnimator!.IsTriggerSet(Hud.NotEnoughTrigger));
        Assert.Equal(flashed == "population", b.Hud.populationAnimator!.IsTriggerSet(Hud.NotEnoughTrigger));
        b.Tick();
        Assert.Equal("" + team.Gold, b.Hud.gold!.Content);
        Assert.Equal(team.GetPopulation() + "/" + b.Controller.Population, b.Hud.population!.Content);
    }

    /// <summary>
    /// The rows sit on both sides of GoldTextsMadeAhead, since amounts below it come from texts
    /// made beforehand. A negative amount has no place among those and must not be used as an
    /// index.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(95)]
    [InlineData(Hud.GoldTextsMadeAhead - 1)]
    [InlineData(Hud.GoldTextsMadeAhead)] // past the texts made ahead: made as the amount comes
    [InlineData(1234567)]
    [InlineData(-5)]
    public void The_gold_counter_shows_the_plain_amount(int amount)
    {
        var b = Battle();
        b.Controller.FriendlyTeam.Gold = amount;
        b.Tick();
        Assert.Equal(amount.ToString(System.Globalization.CultureInfo.InvariantCulture), b.Hud.gold!.Content);
    }

    [Fact]
    public void Only_the_levels_buildable_kinds_get_priced_buttons_and_the_other_slots_show_a_lock()
    {
        // MENDRA is allowed by the level but adds no open slot: the miner takes slot 0, the archer
        // slot 2, and the rest stay locked.
        var b = Battle([Unit.Type.MINER, Unit.Type.ARCHER, Unit.Type.MENDRA]);
        for (int i = 0; i < Hud.BuildButtonCount; i++)
        {
            var button = b.Hud.unitBuildButtons[i]!;
            bool offered = i is 0 or 2;
            Assert.Equal(offered, button.gameObject.ActiveSelf);
            Assert.Equal(offered, button.Interactable);
            Assert.Equal(!offered, b.Hud.lockedSlots[i]!.ActiveSelf);
        }
        Assert.Equal(Unit.GetUnitData(Unit.Type.ARCHER)!.GetCost(true).ToString(), Card(b, Unit.Type.ARCHER).cost!.Content);
        Assert.Equal(Unit.GetUnitData(Unit.Type.MINER)!.GetCost(true).ToString(), Card(b, Unit.Type.MINER).cost!.Content);
    }

    [Fact]
    public void Queue_counts_and_timers_follow_the_queue_and_cancelling_the_last_hides_them_the_next_frame()
    {
        var b = Battle();
        var team = b.Controller.FriendlyTeam;
        // Enough gold that no tap is refused for its price, which would make the counts below
        // wrong.
        team.Gold = 10_000;
        for (int i = 0; i < 3; i++) Tap(b, Unit.Type.HACKLOR);
        Tap(b, Unit.Type.ARCHER);
        b.Tick(10);

        var sword = Card(b, Unit.Type.HACKLOR);
        var archer = Card(b, Unit.Type.ARCHER);
        Assert.Equal("3", sword.queueCount!.Content);
        Assert.True(sword.queueBadge!.ActiveSelf);
        float fill = sword.buildTimer!.FillAmount;
        Assert.InRange(fill, 0.01f, 0.999f); // the head sword unit is training
        // The fill shows the time left and not the time done, so it must fall as training goes on.
        b.Tick(10);
        Assert.True(sword.buildTimer.FillAmount < fill);
        Assert.Equal("1", archer.queueCount!.Content);
        Assert.Equal(1f, archer.buildTimer!.FillAmount); // waits behind the swords
        Assert.True(archer.cancelButton!.gameObject.ActiveSelf);

        // Cancelling the one queued archer empties its card, while the sword units in front of it
        // keep theirs.
        archer.cancelButton.OnClick.Invoke();
        Assert.Contains("UnitBuild-Cancel", Sounds());
        b.Tick();
        Assert.False(archer.queueBadge!.ActiveSelf);
        Assert.False(archer.buildTimer.gameObject.ActiveSelf);
        Assert.False(archer.cancelButton.gameObject.ActiveSelf);
        Assert.True(sword.queueBadge.ActiveSelf);
    }

    [Fact]
    public void A_queue_emptied_behind_the_armys_counters_back_still_clears_the_display()
    {
        var b = Battle();
        var team = b.Controller.FriendlyTeam;
        team.Gold = 10_000;
        Tap(b, Unit.Type.GIANT);
        Tap(b, Unit.Type.GIANT);
        b.Tick();
        Assert.Equal("2", Card(b, Unit.Type.GIANT).queueCount!.Content);

        // what the developer key does: the list emptied, the per-kind counter left as it was
        team.buildQueue.Clear();
        // The count shown must come from the queue list itself. A display that trusted the army's
        // counter would still show 2 here.
        b.Tick();

        var giant = Card(b, Unit.Type.GIANT);
        Assert.False(giant.queueBadge!.ActiveSelf);
        Assert.False(giant.cancelButton!.gameObject.ActiveSelf);
    }

    /// <summary>
    /// The share is the time left divided by the build time, as in 2.5 / 10 = 0.25, and it does not
    /// go below 0. A build time of zero, below zero or NaN gives 0 before any division can matter.
    /// </summary>
    [Theory]
    [InlineData(10f, 10f, 1f)]
    [InlineData(10f, 2.5f, 0.25f)]
    [InlineData(10f, -0.01f, 0f)]   // built on the next step
    [InlineData(0f, 0f, 0f)]        // no build time: nothing to wait for, not 0/0
    [InlineData(0f, 0.5f, 0f)]      // and not a full timer either
    [InlineData(-3f, 1f, 0f)]
    [InlineData(float.NaN, 1f, 0f)]
    public void The_build_timer_shows_the_share_left_and_a_unit_without_build_time_as_done(float buildTime, float left, float share)
    {
        var entry = new Team.UnitBuildQueue(Unit.Type.HACKLOR, buildTime, 0) { timeRemaining = left };
        Assert.Equal(share, HudUnitButton.RemainingShare(entry), 4);
    }

    [Fact]
    public void A_head_unit_with_no_build_time_shows_an_empty_timer_in_the_battle()
    {
        // The same zero build time as in the theory above, but through a real card: the timer is
        // visible because the unit is queued, yet empty.
        var b = Battle();
        var team = b.Controller.FriendlyTeam;
        Time.TimeScale = 0f; // no physics step takes it off the queue
        team.buildQueue.Add(new Team.UnitBuildQueue(Unit.Type.PIKEHOLT, 0f, 0));
        b.Tick();
        var card = Card(b, Unit.Type.PIKEHOLT);
        Assert.True(card.buildTimer!.gameObject.ActiveSelf);
        Assert.Equal(0f, card.buildTimer.FillAmount);
    }

    [Fact]
    public void Training_haste_pulses_every_build_buttons_outline_and_stops_with_the_spell()
    {
        var b = Battle();
        var team = b.Controller.FriendlyTeam;
        var spell = Casting.Cast<TrainingHaste>(team, Item.TRAINING_HASTE);
        var seen = new List<float>();
        // Two seconds of frames, long enough for the outline to swing to both sides. Two cards are
        // sampled, so a pulse that reaches just the first button fails.
        for (int i = 0; i < 120; i++)
        {
            b.Tick();
            foreach (var type in new[] { Unit.Type.MINER, Unit.Type.GIANT })
            {
                var card = Card(b, type);
                var outline = card.GetComponent<Outline>()!;
                Assert.True(outline.Enabled);
                Assert.Equal(outline.EffectDistance.X, outline.EffectDistance.Y);
                Assert.InRange(outline.EffectDistance.X, -card.pulseDistance, card.pulseDistance);
                seen.Add(outline.EffectDistance.X);
            }
        }
        Assert.True(seen.Max() > 0f && seen.Min() < 0f); // it swings both ways around (0, 0)

        // Destroy takes effect at the end of the frame, so the spell still counts as active until
        // the next tick is over.
        GameObject.Destroy(spell.gameObject);
        b.Tick();
        Assert.False(team.IsSpellActive(Item.TRAINING_HASTE));
        b.Tick(); // the spell went at the end of the frame, after the buttons' step
        Assert.False(Card(b, Unit.Type.MINER).GetComponent<Outline>()!.Enabled);
    }

    // ---- stances ----

    public enum StanceAction { TapAttack, TapDefend, TapGarrison, TapDefendWhileAlreadyDefending, ArmyAttacksByItself }

    [Theory]
    [InlineData(StanceAction.TapAttack, Team.Stance.ATTACK, "Attack")]
    [InlineData(StanceAction.TapGarrison, Team.Stance.GARRISON, "ManTheFort")]
    [InlineData(StanceAction.TapDefend, Team.Stance.DEFEND, "Defend")]
    [InlineData(StanceAction.TapDefendWhileAlreadyDefending, Team.Stance.DEFEND, null)]
    [InlineData(StanceAction.ArmyAttacksByItself, Team.Stance.ATTACK, null)]
    public void Stance_toggles_change_the_armys_stance_with_its_sound_and_always_show_the_stance_it_has(
        StanceAction action, Team.Stance expected, string? sound)
    {
        var b = Battle();
        var hud = b.Hud;
        var team = b.Controller.FriendlyTeam;
        Assert.True(hud.defendButton!.IsOn); // an army starts defending
        switch (action)
        {
            case StanceAction.TapAttack: hud.attackButton!.IsOn = true; break;
            case StanceAction.TapGarrison: hud.garrisonButton!.IsOn = true; break;
            // The army is sent to attack first, so that the tap has a stance to change; the sounds
            // are cleared so that the tap's own is the one counted.
            case StanceAction.TapDefend:
                team.Attack();
                _audio.OneShots.Clear();
                hud.defendButton.IsOn = true;
                break;
            // The attack toggle is switched on without notifying, so the army still defends.
            // Setting the defend toggle then asks for the stance it already has, which must make
            // no sound.
            case StanceAction.TapDefendWhileAlreadyDefending:
                hud.attackButton!.SetIsOnWithoutNotify(true);
                hud.defendButton.IsOn = true;
                break;
            // The stance changes here without a tap, so the toggles have to follow the army
            // silently on the next frame.
            case StanceAction.ArmyAttacksByItself: team.Attack(); break;
        }
        b.Tick();

        Assert.Equal(expected, team.stance);
        var shown = expected switch { Team.Stance.ATTACK => hud.attackButton, Team.Stance.GARRISON => hud.garrisonButton, _ => hud.defendButton };
        Assert.True(shown!.IsOn);
        // The shown toggle being on is not enough: a second one left on would tell the player two
        // stances at once.
        Assert.Equal(1, new[] { hud.attackButton!, hud.defendButton, hud.garrisonButton! }.Count(t => t.IsOn));
        var stanceSounds = Sounds().Where(s => s is "Attack" or "Defend" or "ManTheFort").ToList();
        if (sound == null) Assert.Empty(stanceSounds);
        else Assert.Equal([sound], stanceSounds);
    }

    // ---- control panels ----

    [Theory]
    [InlineData(Unit.Type.ARCHER, "ArcherControls")]
    [InlineData(Unit.Type.PIKEHOLT, "PikeholtControls")]
    [InlineData(Unit.Type.SORCELUS, "SorcelusControls")]
    [InlineData(Unit.Type.GIANT, "GiantControls")]
    [InlineData(Unit.Type.GIANT_LEADER, "GiantControls")]
    [InlineData(Unit.Type.MINER, "MinerControls")]
    [InlineData(Unit.Type.HACKLOR, "HacklorControls")]
    [InlineData(Unit.Type.MENDRA, "HacklorControls")]
    [InlineData(Unit.Type.KING, "HacklorControls")]
    public void Direct_control_shows_the_one_panel_of_the_units_kind(Unit.Type type, string panel)
    {
        var hud = Battle().Hud;
        hud.ActivateUnitControls(type);
        var panels = new[] { hud.hacklorControls, hud.minerControls, hud.pikeholtControls, hud.archerControls, hud.sorcelusControls, hud.giantControls };
        // Compares the full list of active panels, so a panel left open beside the right one fails
        // too. Kinds without a panel of their own, such as MENDRA and KING, get the sword unit's.
        Assert.Equal([panel], panels.Where(p => p!.gameObject.ActiveSelf).Select(p => p!.gameObject.Name));
        Assert.Equal(panel, hud.currentControls!.gameObject.Name);

        hud.HideUnitControls();
        Assert.DoesNotContain(panels, p => p!.gameObject.ActiveSelf);
        Assert.Null(hud.currentControls);
    }

    // ---- pause blur, canvases, unlocks ----

    [Theory]
    [InlineData(true, 0f, 0)]
    [InlineData(true, 0.05f, 2)] // half way: 2.5 passes, rounded to the even neighbour
    [InlineData(true, 0.1f, 5)]
    [InlineData(true, 3f, 5)]
    [InlineData(false, 0f, 5)]
    [InlineData(false, 0.075f, 1)]
    [InlineData(false, 0.1f, 0)]
    [InlineData(false, float.PositiveInfinity, 0)]
    public void The_pause_blur_ramps_between_none_and_five_passes_in_a_tenth_of_a_second(bool open, float seconds, int passes) =>
        Assert.Equal(passes, Hud.BlurPassesAt(open, seconds));

    [Fact]
    public void The_pause_menu_blurs_the_battle_in_real_time_and_hides_the_display_and_a_battle_never_starts_blurred()
    {
        var b = Battle();
        var camera = Camera.Main!;
        Assert.Equal(0, camera.BlurPasses);
        Assert.True(b.Hud.mainHud!.GetBool(Hud.IsShowingParameter));

        b.Controller.OpenPauseMenu();
        b.Tick(7); // a little over 0.1 s of real time; game time stands still
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(5, camera.BlurPasses);
        Assert.False(b.Hud.mainHud.GetBool(Hud.IsShowingParameter));

        // Closing runs the ramp backwards from five passes, so the same 7 ticks are needed before
        // the blur is gone.
        b.Hud.pauseMenu!.GetComponent<PauseMenu>()!.Resume();
        b.Tick(7);
        Assert.Equal(0, camera.BlurPasses);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(b.Hud.mainHud.GetBool(Hud.IsShowingParameter));
    }

    [Fact]
    public void Switching_the_canvases_off_hides_the_display_and_takes_its_input_away()
    {
        var b = Battle();
        var canvas = b.Hud.canvases.Single().GetComponent<Canvas>()!;
        var raycaster = canvas.GetComponent<GraphicRaycaster>()!;
        b.Hud.SetCanvasActive(false);
        Assert.False(canvas.Enabled);
        Assert.False(raycaster.Enabled);
        // Both flags must go: a group that kept either one would still catch taps or react to them
        // while hidden.
        Assert.All(b.Hud.canvasGroups, g => Assert.False(g.BlocksRaycasts || g.Interactable));
        b.Hud.SetCanvasActive(true);
        Assert.True(canvas.Enabled && raycaster.Enabled);
        Assert.All(b.Hud.canvasGroups, g => Assert.True(g.BlocksRaycasts && g.Interactable));
    }

    [Fact]
    public void Winning_campaign_level_2_shows_the_archer_then_the_castle_archer_before_the_battle_is_left()
    {
        using var campaign = new ScopedCampaign();
        CampaignData.level = 2;
        // The level played equals the campaign's current level, so the win is new progress and its
        // unlocks are due.
        CampaignData.campaignMapLevelSelected = 2;
        CampaignData.Save();
        var b = Battle();
        var gc = b.Controller;
        gc.Win();
        // Turns the settlement delay into frames at 60 a second, with 5 to spare, so the win has
        // been settled before the unlocks are asked for.
        b.Tick((int)(GameController.SettlementDelaySeconds * 60f) + 5);

        gc.ShowUnlockOrQuit();
        var menu = b.Hud.unitUnlockedMenu!.GetComponent<UnitUnlocked>()!;
        Assert.True(menu.gameObject.ActiveSelf);
        Assert.False(b.Hud.winScreen!.ActiveSelf);
        Assert.True(menu.unlockedArcherStuff.Single().ActiveSelf);
        Assert.Null(gc.NextScene);

        // Level 2 unlocks two things, so the first Close moves on to the next announcement and
        // only the second one sets the next scene.
        menu.Close();
        Assert.True(menu.unlockedCastleArcherStuff.Single().ActiveSelf);
        Assert.False(menu.unlockedArcherStuff.Single().ActiveSelf);
        Assert.Null(gc.NextScene);

        menu.Close();
        Assert.NotNull(gc.NextScene);
    }

    [Theory]
    [InlineData(3, 3)] // a level that unlocks nothing
    [InlineData(6, 2)] // a replay of level 2 announces nothing again
    public void A_win_that_unlocks_nothing_leaves_from_the_win_screen(int level, int played)
    {
        // In the second row the campaign stands at 6 while level 2 is played, so the unlocks tied
        // to level 2 are already behind the player.
        using var campaign = new ScopedCampaign();
        CampaignData.level = level;
        CampaignData.campaignMapLevelSelected = played;
        CampaignData.Save();
        var b = Battle();
        b.Controller.Win();
        b.Tick((int)(GameController.SettlementDelaySeconds * 60f) + 5);
        b.Controller.ShowUnlockOrQuit();
        Assert.False(b.Hud.unitUnlockedMenu!.ActiveSelf);
        // With nothing to announce, the same call that would open the unlock menu picks the next
        // scene at once.
        Assert.NotNull(b.Controller.NextScene);
    }
}
