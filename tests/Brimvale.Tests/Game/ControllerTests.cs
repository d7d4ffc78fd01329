/*
 * Drives the battle controller through set-up, start, pause and the rules of the level types. Each
 * test opens a BattleSceneFixture, mostly with a callback that places a RecordingLevel and edits
 * its fields before set-up reads them. The first tick performs set-up and leaves time stopped; the
 * fight then begins through the scroll, a short real-time delay or a direct StartGame call. The
 * tests share statics such as Time.TimeScale, Level.Instance and CampaignData.saveSlotIndex, so
 * the order of ticks and the disposal of the fixture matter.
 */
using Brimvale.Engine;
using Brimvale.Game;
using Brimvale.Game.Entities;
using Brimvale.Store;
using Brimvale.UserInterface;

namespace Brimvale.Tests.Game;

/// <summary>
/// xUnit does not run classes of one collection in parallel, which keeps another test in it from
/// changing the static time scale or level in the middle of a battle.
/// </summary>
[Collection(BattleStaticsCollection.Name)]
public sealed class ControllerTests
{
    [Fact]
    public void Set_up_loads_the_level_before_the_armies_and_readies_both_before_the_commander()
    {
        using var b = new BattleSceneFixture(() => BattleSceneFixture.PlaceLevel<RecordingLevel>());
        var level = (RecordingLevel)b.PlacedLevel!;
        Assert.Equal(0f, Time.TimeScale); // stopped on creation, before any set-up
        b.Tick();

        // The array comparison fixes both the order and the number of steps. The background step
        // runs before the teams exist; the AI step already finds linked statues and 500 gold but
        // no started game; the gold then ends at 300 and 400.
        Assert.Equal(new[]
        {
            "background: teams=False current=True",
            "ai: linked=True statues=800/900 mines=8 gold=500 started=False",
            "ai done: gold=300/400 enemyStance=ATTACK",
        }, level.steps);
        var gc = b.Controller;
        Assert.Same(level, Level.Instance);
        Assert.Equal(1, gc.FriendlyTeam.direction);
        Assert.Equal(-1, gc.EnemyTeam.direction);
        Assert.Same(gc.screenEdgeLeft, gc.FriendlyTeam.castle);
        Assert.Same(gc.screenEdgeRight, gc.EnemyTeam.castle);
        // Assert.Single returns the only element, so this proves both that the army holds one unit
        // and that the unit is its statue.
        Assert.Same(gc.FriendlyTeam.statue, Assert.Single(gc.FriendlyTeam.units));
        Assert.True(gc.FriendlyTeam.statue!.transform.Position.X < gc.EnemyTeam.statue!.transform.Position.X);
        // the display was refreshed after the starting gold was handed out
        Assert.Equal("300", b.Hud.gold!.Content);
        Assert.False(gc.HasStarted);
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void Without_a_chosen_level_the_test_level_is_instantiated_under_its_own_name()
    {
        // No callback is given, so no level is placed and the controller has to provide one
        // itself.
        using var b = new BattleSceneFixture();
        b.Tick();
        var level = Level.Instance!;
        Assert.Equal("TestLevel", level.gameObject.Name);
        Assert.NotNull(level.gameObject.Scene);
        // Health is cast to int for the comparison with the level's setting, which drops any
        // fraction.
        Assert.Equal(level.friendlyTeam.statueHealth, (int)b.Controller.FriendlyTeam.statue!.health);
    }

    [Fact]
    public void A_campaign_battle_waits_for_the_scroll_with_time_stopped_and_starts_when_it_closes()
    {
        using var b = new BattleSceneFixture(() => BattleSceneFixture.PlaceLevel<RecordingLevel>(l =>
        {
            l.friendlyTeam.startingUnits = [Unit.Type.MINER, Unit.Type.HACKLOR];
            l.enemyTeam.startingUnits = [Unit.Type.HACKLOR];
        }));
        var probe = new GameObject("Probe").AddComponent<PhysicsStepProbe>();
        // Many frames pass to show that the battle waits for the scroll rather than for a delay.
        // The probe's zero steps show that physics stood still all the while.
        b.Tick(120);

        var gc = b.Controller;
        Assert.True(b.Hud.startOfGameScroll!.gameObject.ActiveInHierarchy);
        Assert.False(gc.HasStarted);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(0, probe.steps);
        Assert.Single(gc.FriendlyTeam.units);

        b.PressKey(KeyCode.Return);

        Assert.False(b.Hud.startOfGameScroll.gameObject.ActiveSelf);
        Assert.True(gc.HasStarted);
        Assert.Equal(1f, Time.TimeScale);
        b.Tick(3);
        Assert.True(probe.steps > 0);
        // Starting units arrive only with the start: the friendly statue plus two makes 3, the
        // enemy statue plus one makes 2. Population is 2 where the list holds three units.
        Assert.Equal(3, gc.FriendlyTeam.units.Count);
        Assert.Equal(2, gc.EnemyTeam.units.Count);
        Assert.Equal(2, gc.FriendlyTeam.GetPopulation());
    }

    [Theory]
    [InlineData(Level.GAME_TYPE.TOURNAMENT, -1)]
    [InlineData(Level.GAME_TYPE.SAGA, CampaignData.SAGA_SAVE_SLOT)]
    public void A_battle_without_a_scroll_starts_after_a_moment_of_real_time_although_time_is_stopped(
        Level.GAME_TYPE gameType, int slot)
    {
        // The save slot is static and outlives the test, so it is put back in the finally block.
        // The fixture is declared inside the try and is therefore disposed before the old slot
        // returns. A slot of -1 leaves the current one alone.
        int oldSlot = CampaignData.saveSlotIndex;
        if (slot >= 0) CampaignData.saveSlotIndex = slot;
        try
        {
            using var b = new BattleSceneFixture(() => BattleSceneFixture.PlaceLevel<RecordingLevel>(l => l.gameType = gameType));
            b.Tick(1, 0.004f); // set-up: the start is asked for now, 0.01 s of real time ahead
            var gc = b.Controller;
            Assert.False(b.Hud.startOfGameScroll!.gameObject.ActiveSelf);
            Assert.False(gc.HasStarted);
            Assert.Equal(0f, Time.TimeScale);

            // Set-up ran at 0.004 s, so the start is due at 0.014 s. This frame reaches 0.013 s,
            // just short of it, and the next reaches 0.015 s and starts the battle.
            b.Tick(1, 0.009f);
            Assert.False(gc.HasStarted);
            b.Tick(1, 0.002f);
            Assert.True(gc.HasStarted);
            Assert.Equal(1f, Time.TimeScale);
            if (gameType == Level.GAME_TYPE.SAGA)
            {
                Assert.Equal("Destroy The Enemy Statue", b.Hud.levelObjectiveText!.Text);
                Assert.True(b.Hud.levelObjectivePanel!.ActiveSelf);
            }
        }
        finally
        {
            CampaignData.saveSlotIndex = oldSlot;
        }
    }

    [Theory]
    [InlineData(Level.LEVEL_TYPE.STANDARD, 2)]
    [InlineData(Level.LEVEL_TYPE.DEFENCE, 0)]
    [InlineData(Level.LEVEL_TYPE.ATTACK, 0)]
    [InlineData(Level.LEVEL_TYPE.ARENA, 0)]
    [InlineData(Level.LEVEL_TYPE.LAST_MAN_STANDING, 0)]
    [InlineData(Level.LEVEL_TYPE.SANDBOX, 0)]
    public void Starting_units_come_friendly_first_in_array_order_and_extra_miners_last_in_standard_levels_only(
        Level.LEVEL_TYPE levelType, int extraMiners)
    {
        using var b = new BattleSceneFixture(() => BattleSceneFixture.PlaceLevel<RecordingLevel>(l =>
        {
            l.levelType = levelType;
            // Set to 2 for all the level types, so the expected count of 0 outside STANDARD shows
            // that the type suppresses the miners, not a missing setting.
            l.extraMinersAfterLoad = 2;
            l.friendlyTeam.startingUnits = [Unit.Type.HACKLOR, Unit.Type.MINER];
            l.enemyTeam.startingUnits = [Unit.Type.ARCHER, Unit.Type.HACKLOR];
        }));
        b.Tick();
        b.Controller.StartGame();
        b.Controller.StartGame(); // a second start must not build again

        // Sorting by id across both armies recovers the order of building, which the separate
        // lists cannot show. Statues are left out because set-up made them before the start. A
        // STANDARD level should give F:HACKLOR, F:MINER, E:ARCHER, E:HACKLOR, E:MINER, E:MINER.
        var built = b.Controller.FriendlyTeam.units.Concat(b.Controller.EnemyTeam.units)
            .Where(u => u.type != Unit.Type.STATUE).OrderBy(u => u.id)
            .Select(u => (b.Controller.FriendlyTeam.units.Contains(u) ? "F" : "E") + ":" + u.type)
            .ToArray();
        var expected = new List<string> { "F:HACKLOR", "F:MINER", "E:ARCHER", "E:HACKLOR" };
        for (int i = 0; i < extraMiners; i++) expected.Add("E:MINER");
        Assert.Equal(expected, built);
    }

    [Fact]
    public void The_back_key_pauses_and_resumes_and_physics_stands_still_while_paused()
    {
        using var b = new BattleSceneFixture(() => BattleSceneFixture.PlaceLevel<RecordingLevel>());
        b.Tick();
        b.Controller.StartGame();
        var probe = new GameObject("Probe").AddComponent<PhysicsStepProbe>();
        // The probe must be seen to step first, or its standing still during the pause would prove
        // nothing.
        b.Tick(10);
        Assert.True(probe.steps > 0);

        b.PressKey(KeyCode.Escape);
        Assert.True(b.Controller.IsPaused());
        Assert.True(b.Hud.pauseMenu!.ActiveInHierarchy);
        int stepsWhenPaused = probe.steps;
        b.Tick(30);
        Assert.Equal(stepsWhenPaused, probe.steps);
        Time.TimeScale = 1f; // nothing may restart time while the menu is open
        // One tick is enough for the open menu to force the scale back to 0.
        b.Tick();
        Assert.Equal(0f, Time.TimeScale);

        b.PressKey(KeyCode.Escape);
        Assert.False(b.Hud.pauseMenu.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        b.Tick(5);
        Assert.True(probe.steps > stepsWhenPaused);
    }

    /// <summary>
    /// Names the three conditions that must keep the pause menu shut; the switch in the test below
    /// turns each into real state, so a new value needs a case there as well as an InlineData line.
    /// </summary>
    public enum BackKeyBlocker { Winner, DisabledByLevel, ShopOpen }

    [Theory]
    [InlineData(BackKeyBlocker.Winner)]
    [InlineData(BackKeyBlocker.DisabledByLevel)]
    [InlineData(BackKeyBlocker.ShopOpen)]
    public void The_back_key_does_not_open_the_pause_menu_after_the_end_when_forbidden_or_over_a_shop(BackKeyBlocker blocker)
    {
        using var b = new BattleSceneFixture(() => BattleSceneFixture.PlaceLevel<RecordingLevel>());
        b.Tick();
        b.Controller.StartGame();
        switch (blocker)
        {
            case BackKeyBlocker.Winner: b.Controller.WinningTeam = b.Controller.FriendlyTeam; break;
            case BackKeyBlocker.DisabledByLevel: b.Hud.disablePauseMenu = true; break;
            case BackKeyBlocker.ShopOpen: new GameObject("Shop").AddComponent<Shop>(); break;
        }
        b.PressKey(KeyCode.Escape);
        Assert.False(b.Hud.pauseMenu!.ActiveSelf);
        // Checked along with the hidden menu, because a pause that stopped time without showing
        // the menu would otherwise pass.
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Closing_the_pause_menu_over_the_start_scroll_keeps_time_stopped_and_the_scroll_still_starts_the_fight()
    {
        // The battle has not started, so the scale before the pause is 0, unlike the pause test
        // above where it is 1. A resume that simply set 1 would pass there and fail here.
        using var b = new BattleSceneFixture(() => BattleSceneFixture.PlaceLevel<RecordingLevel>());
        b.Tick();
        b.PressKey(KeyCode.Escape);
        Assert.True(b.Hud.pauseMenu!.ActiveSelf);
        b.PressKey(KeyCode.Escape);
        // the time scale in force before the pause comes back: the battle must not run before it starts
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(b.Controller.HasStarted);
        Assert.True(b.Hud.startOfGameScroll!.gameObject.ActiveSelf);
        b.Hud.startOfGameScroll.Close();
        Assert.True(b.Controller.HasStarted);
    }

    /// <summary>
    /// The base limit is 50, so extra room of 10 gives 60 and none leaves 50.
    /// </summary>
    [Theory]
    [InlineData(0, 50)]
    [InlineData(10, 60)]
    public void The_population_cap_is_the_limit_plus_the_levels_extra_room(int extra, int cap)
    {
        using var b = new BattleSceneFixture(() => BattleSceneFixture.PlaceLevel<RecordingLevel>(l => l.additionalMaxPopulation = extra));
        b.Tick();
        Assert.Equal(cap, b.Controller.Population);
    }

    [Fact]
    public void A_last_man_standing_level_hides_both_statues_but_keeps_them_in_their_armies()
    {
        using var b = new BattleSceneFixture(() => BattleSceneFixture.PlaceLevel<RecordingLevel>(l => l.levelType = Level.LEVEL_TYPE.LAST_MAN_STANDING));
        b.Tick();
        // The statue must be hidden and not destroyed: the team's reference and its unit list both
        // still hold it, and only its object is switched off.
        foreach (var team in new[] { b.Controller.FriendlyTeam, b.Controller.EnemyTeam })
        {
            Assert.NotNull(team.statue);
            Assert.Contains(team.statue, team.units);
            Assert.False(team.statue!.gameObject.ActiveSelf);
        }
    }

    [Theory]
    [InlineData(Level.LEVEL_TYPE.DEFENCE, true, false)]
    [InlineData(Level.LEVEL_TYPE.SANDBOX, false, false)]
    [InlineData(Level.LEVEL_TYPE.ATTACK, false, true)]
    [InlineData(Level.LEVEL_TYPE.STANDARD, true, true)]
    public void The_level_removes_the_statues_its_rules_have_no_place_for(Level.LEVEL_TYPE levelType, bool friendlyKeeps, bool enemyKeeps)
    {
        using var b = new BattleSceneFixture(() => BattleSceneFixture.PlaceLevel<RecordingLevel>(l => l.levelType = levelType));
        b.Tick(2);
        Assert.Equal(friendlyKeeps, b.Controller.FriendlyTeam.statue != null);
        Assert.Equal(enemyKeeps, b.Controller.EnemyTeam.statue != null);
        // The enemy statue is looked for in three places: the team's reference, its unit list and
        // the scene itself, where X above 0 picks out the enemy's side. Removal from only one of
        // them would leave a stale statue behind.
        Assert.Equal(enemyKeeps ? 1 : 0, b.Controller.EnemyTeam.units.Count(u => u.type == Unit.Type.STATUE));
        Assert.Equal(enemyKeeps ? 1 : 0, Runtime.Require().FindObjectsOfType<Statue>().Count(s => s.transform.Position.X > 0));
        // Holds in the DEFENCE and SANDBOX cases too, where the enemy has no statue: its absence
        // by rule must not count as a defeat.
        Assert.False(b.Controller.EnemyTeam.HasLost());
    }
}
