/*
 * Exercises an army's economy from purchase to loss: paying and refunding, the build queue and its
 * speed rules, building units with their overrides, pooling, achievements and defeat. QueueUnit
 * takes gold and population at once, UpdateBuildQueues counts the head of the queue down and
 * builds it, and RemoveUnit gives the population back. Most tests call these methods directly on a
 * team of the ArmyFixture, so they control the number of steps exactly; the army-step test lets a
 * started battle do it. Remake swaps the fixture when a test needs level settings that differ from
 * the start.
 */
using System.Reflection;
using Brimvale.Engine;
using Brimvale.Game;
using Brimvale.Game.Entities;
using Brimvale.Game.Entities.Ai;
using Brimvale.Game.Spells;
using Brimvale.Store;
using Brimvale.Tests.Game.Spells;

namespace Brimvale.Tests.Game.Entities;

/// <summary>
/// The collection keeps these tests from running alongside others that use the battle's static
/// state, such as the shared Pools.Instance.
/// </summary>
[Collection(BattleStaticsCollection.Name)]
public sealed class TeamEconomyTests : IDisposable
{
    /// <summary>
    /// Price of one HACKLOR before any factor. The expected gold amounts and the rounding cases
    /// depend on it: 125 x 0.1008 = 12.6, for example.
    /// </summary>
    private const int HacklorCost = 125;
    /// <summary>
    /// Battle time that one call of UpdateBuildQueues takes off the head of the queue at normal
    /// speed.
    /// </summary>
    private const float Step = 0.02f;
    /// <summary>
    /// Not readonly, because Remake replaces it during a test.
    /// </summary>
    private ArmyFixture _f;

    public TeamEconomyTests() => _f = new ArmyFixture();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Ends the current battle before the next begins, so two fixtures never hold the static state
    /// at the same time. Teams and units taken from the old fixture must not be used after this
    /// call, so tests call it first and read _f.Friendly or _f.Enemy afterwards.
    /// </summary>
    private void Remake(Action<RecordingLevel> setUp)
    {
        _f.Dispose();
        _f = new ArmyFixture(setUp);
    }

    // A record of the level's own: the loaded level shares the campaign's record, which later battles read.
    private void SetUnitCostFactor(float f) => _f.Level.difficultyModifiers = new CampaignData.DifficultyModifiers { unitCost = f };

    /// <summary>
    /// Achievements are stored under the name of their enum value, so the lookup goes by that text.
    /// </summary>
    private static bool Unlocked(AchievementsData.AchievementType a) => AchievementsData.IsUnlocked(a.ToString());

    [Fact]
    public void Every_write_of_gold_and_population_raises_its_event_with_the_new_value_even_when_unchanged()
    {
        var team = _f.Friendly;
        var gold = new List<int>();
        var pop = new List<int>();
        team.GoldChanged += gold.Add;
        team.PopulationChanged += pop.Add;

        // Writing back the same value still has to raise the event, so a setter that skips
        // unchanged values would fail here.
        team.Gold = team.Gold;
        team.Gold = 7;
        team.Population = 3;
        team.Population = 3;

        // The starting gold is not fixed by the test, so the first entry is compared with itself.
        // What the line really checks is that there are exactly two events and that the second
        // carries 7.
        Assert.Equal(new[] { gold[0], 7 }, gold);
        Assert.Equal(new[] { 3, 3 }, pop);
        Assert.False(team.QueueUnit(Unit.Type.HACKLOR)); // 7 gold buys nothing, and writes no gold
        // Counting events shows more than comparing amounts: a refusal that took gold and gave it
        // back would leave 7 but add entries.
        Assert.Equal(2, gold.Count);
    }

    [Theory]
    [InlineData(HacklorCost, 0, true)]      // gold exactly the price
    [InlineData(HacklorCost - 1, 0, false)]
    [InlineData(1000, 49, true)]            // population reaches exactly the cap of 50
    [InlineData(1000, 50, false)]
    public void A_purchase_needs_the_price_in_gold_and_room_up_to_the_cap_and_changes_nothing_when_refused(int gold, int population, bool bought)
    {
        var team = _f.Friendly;
        team.Gold = gold;
        team.Population = population;

        Assert.Equal(bought, team.QueueUnit(Unit.Type.HACKLOR));

        Assert.Equal(bought ? gold - HacklorCost : gold, team.Gold);
        // Population is charged when the unit is queued, not when it is built, so queued units
        // already take up room under the cap.
        Assert.Equal(bought ? population + 1 : population, team.GetPopulation());
        Assert.Equal(bought ? 1 : 0, team.buildQueue.Count);
        Assert.Equal(bought ? 1 : 0, team.NumberOfUnitsInBuildQueue(Unit.Type.HACKLOR));
        // Only the case that goes from 49 to 50 reaches the cap by buying. The case that starts at
        // 50 is refused and unlocks nothing.
        Assert.Equal(bought && population + 1 == 50, Unlocked(AchievementsData.AchievementType.MAX_POPULATION));
    }

    [Fact]
    public void The_enemy_reaching_the_cap_unlocks_nothing_and_a_kind_without_a_template_cannot_be_bought()
    {
        _f.Enemy.Gold = 1000;
        // One below the cap, so this purchase brings the enemy to 50, the same step that unlocks
        // the achievement for the friendly army.
        _f.Enemy.Population = 49;
        Assert.True(_f.Enemy.QueueUnit(Unit.Type.HACKLOR));
        Assert.False(Unlocked(AchievementsData.AchievementType.MAX_POPULATION));

        _f.Friendly.Gold = 1000;
        // 99 is not a named kind. The cast compiles, but no template exists for it, and the
        // refusal has to come before gold is taken.
        Assert.False(_f.Friendly.QueueUnit((Unit.Type)99));
        Assert.Equal(1000, _f.Friendly.Gold);
        Assert.Empty(_f.Friendly.buildQueue);
    }

    [Theory]
    [InlineData(0.1008f, 12)] // 12.6 is cut down to 12
    [InlineData(0.7f, 87)]    // 87.5
    [InlineData(0.56f, 70)]   // lands on a whole number and must not lose a coin to float error
    public void The_enemy_pays_the_difficulty_scaled_price_rounded_down_and_gets_exactly_that_back_on_cancelling(float factor, int paid)
    {
        SetUnitCostFactor(factor);
        var enemy = _f.Enemy;
        enemy.Gold = 1000;

        Assert.True(enemy.QueueUnit(Unit.Type.HACKLOR));
        Assert.Equal(1000 - paid, enemy.Gold);

        // The price has changed since: the refund is still what was paid, not the price of the moment.
        SetUnitCostFactor(2f);
        // At the factor now in force the price would be 250. A refund worked out afresh would
        // leave the enemy with more gold than it began with, so the amount paid has to be kept
        // with the queued entry.
        enemy.DeQueueUnit(Unit.Type.HACKLOR);
        Assert.Equal(1000, enemy.Gold);
        Assert.Equal(0, enemy.GetPopulation());
    }

    [Fact]
    public void The_friendly_army_ignores_the_difficulty_factor_and_a_level_cost_modifier_of_zero()
    {
        // The overrides are handed to a new fixture, so they belong to the level its armies are
        // made for. A factor of 0 counts as not set and becomes 1, while 0.5 is applied.
        Remake(l => l.friendlyTeam.customUnits =
        [
            new Level.UnitOverrides { unit = Unit.Type.HACKLOR, costModifier = 0f },
            new Level.UnitOverrides { unit = Unit.Type.MINER, costModifier = 0.5f },
        ]);
        SetUnitCostFactor(3f);
        var team = _f.Friendly;
        team.Gold = 1000;

        Assert.Equal(1f, team.CostModifierForUnit(Unit.Type.HACKLOR));
        Assert.True(team.QueueUnit(Unit.Type.HACKLOR));
        Assert.True(team.QueueUnit(Unit.Type.MINER));
        // The MINER costs half of 150, that is 75, so 1000 - 125 - 75 = 800 is left. The
        // difficulty factor of 3 would have made both dearer.
        Assert.Equal(1000 - HacklorCost - 75, team.Gold);
    }

    [Fact]
    public void Cancelling_takes_out_the_last_queued_entry_of_that_kind_even_the_head_in_progress()
    {
        var team = _f.Friendly;
        team.Gold = 10_000;
        team.QueueUnit(Unit.Type.HACKLOR);
        team.QueueUnit(Unit.Type.MINER);
        team.QueueUnit(Unit.Type.HACKLOR);
        // One step gives the head some progress. Its time left now differs from that of the later
        // HACKLOR, so the two entries of the same kind can be told apart.
        team.UpdateBuildQueues();
        float headLeft = team.buildQueue[0].timeRemaining;

        team.DeQueueUnit(Unit.Type.HACKLOR);
        Assert.Equal(new[] { Unit.Type.HACKLOR, Unit.Type.MINER }, team.buildQueue.Select(e => e.type));
        Assert.Equal(headLeft, team.buildQueue[0].timeRemaining); // the head kept its progress

        // The only HACKLOR left is the head, which is already being built. It can still be
        // cancelled, and its full price comes back despite the progress.
        team.DeQueueUnit(Unit.Type.HACKLOR);
        Assert.Equal(new[] { Unit.Type.MINER }, team.buildQueue.Select(e => e.type));
        Assert.Equal(0, team.NumberOfUnitsInBuildQueue(Unit.Type.HACKLOR));
        // Both HACKLOR prices have returned, and only the 150 for the MINER is still spent.
        Assert.Equal(10_000 - 150, team.Gold);
        Assert.Equal(1, team.GetPopulation());

        int goldBefore = team.Gold;
        team.DeQueueUnit(Unit.Type.ARCHER); // none queued
        Assert.Equal(goldBefore, team.Gold);
        Assert.Single(team.buildQueue);
    }

    [Theory]
    [InlineData(false, false, false, 1f, Step)]
    [InlineData(false, false, false, 2.5f, Step * 2.5f)]
    [InlineData(false, false, true, 2.5f, Step * 9f)]           // instant build ignores the personality's factor
    [InlineData(false, true, true, 2.5f, Step * 9f * 1.33f)]    // the spell beats instant build and the factor
    [InlineData(true, true, true, 2.5f, -1f)]                   // really immediate beats the spell
    public void Only_the_head_counts_down_by_the_first_speed_rule_that_applies(bool reallyImmediate, bool haste, bool instant,
        float modifier, float expectedDrop)
    {
        var team = _f.Friendly;
        _f.Level.hasReallyImmediateNoWaitBuildTime = reallyImmediate;
        _f.Level.hasInstantBuild = instant;
        team.BuildTimeModifier = modifier;
        if (haste) Casting.Cast<TrainingHaste>(team, Item.TRAINING_HASTE);
        team.Gold = 10_000;
        // The fastest rule that does not finish at once takes 0.02 x 9 x 1.33 = 0.2394 s off, far
        // less than 20 s, so the head is still in the queue to be measured.
        team.QueueUnit(Unit.Type.GIANT); // 20 s: never finished by one step unless really immediate
        team.QueueUnit(Unit.Type.HACKLOR);

        team.UpdateBuildQueues();

        // A negative expected drop marks the case where the head is finished in this very step.
        // Even then one call builds one unit, and the HACKLOR behind it stays queued.
        if (expectedDrop < 0f)
        {
            Assert.Equal(Unit.Type.HACKLOR, Assert.Single(team.buildQueue).type);
            Assert.Equal(1, team.NumberOfUnitsOfType(Unit.Type.GIANT));
            return;
        }
        Assert.Equal(20f - expectedDrop, team.buildQueue[0].timeRemaining, 4);
        // The second entry keeps its full 4 s under each rule, because time goes to the head
        // alone.
        Assert.Equal(4f, team.buildQueue[1].timeRemaining);
    }

    [Fact]
    public void A_queued_unit_is_built_once_its_time_falls_below_zero_without_charging_population_again()
    {
        var team = _f.Friendly;
        team.Gold = 10_000;
        team.QueueUnit(Unit.Type.HACKLOR); // 4 s = 200 steps of 0.02 s
        team.QueueUnit(Unit.Type.HACKLOR);
        var populations = new List<int>();
        // Subscribed after both purchases, so the list catches only what building does. It must
        // stay empty, since the population was charged on queueing.
        team.PopulationChanged += populations.Add;

        for (int i = 0; i < 200; i++) team.UpdateBuildQueues();
        Assert.Equal(0, team.NumberOfUnitsOfType(Unit.Type.HACKLOR)); // exactly 0 left is not below 0
        // Step 201 takes the time left below zero, and the unit is built in that same call.
        team.UpdateBuildQueues();

        Assert.Equal(1, team.NumberOfUnitsOfType(Unit.Type.HACKLOR));
        Assert.Single(team.buildQueue);
        Assert.Equal(1, team.NumberOfUnitsInBuildQueue(Unit.Type.HACKLOR));
        Assert.Equal(2, team.GetPopulation());
        Assert.Empty(populations);
        // The step that finished the head takes nothing off the next entry, which begins with its
        // full build time.
        Assert.Equal(4f, team.buildQueue[0].timeRemaining); // the next one only starts now
    }

    [Fact]
    public void A_debug_level_builds_one_queued_unit_per_step()
    {
        _f.Level.isDebugLevel = true;
        var team = _f.Friendly;
        team.Gold = 10_000;
        // At normal speed a GIANT takes 20 s, so one finished per call can only be the debug
        // level's doing.
        for (int i = 0; i < 3; i++) team.QueueUnit(Unit.Type.GIANT);

        team.UpdateBuildQueues();
        Assert.Equal(1, team.NumberOfUnitsOfType(Unit.Type.GIANT));
        team.UpdateBuildQueues();
        Assert.Equal(2, team.NumberOfUnitsOfType(Unit.Type.GIANT));
        Assert.Single(team.buildQueue);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_unit_built_directly_adds_its_population_only_when_asked_and_counts_as_military(bool includePopulation, int population)
    {
        var team = _f.Friendly;
        // The direct way in, with no queue and no payment. The two nulls stand for no spawn group
        // and no overrides.
        var u = team.BuildUnit(Unit.Type.HACKLOR, includePopulation, null, null)!;
        var miner = team.BuildUnit(Unit.Type.MINER, includePopulation, null, null)!;

        Assert.Equal(2 * population, team.GetPopulation());
        // Military population is counted whether or not population is charged, and the MINER is
        // left out of it.
        Assert.Equal(1, team.militaryPopulation);
        Assert.Contains(u, team.units);
        Assert.Contains(u, team.formations[u.formationGroup].units);
        Assert.Same(team, u.Team);
        Assert.NotNull(u.ai);
        // The statue is itself a member of units, so code that goes through the list meets it too.
        // The built units stand before it in the order they were made.
        Assert.Equal(new[] { Unit.Type.HACKLOR, Unit.Type.MINER, Unit.Type.STATUE }, team.units.Select(x => x.type));
        Assert.True(u.id >= 0 && miner.id == u.id + 1);
    }

    [Fact]
    public void A_unit_of_an_always_attacking_group_is_in_the_army_but_in_no_formation_and_carries_the_group_flags()
    {
        var team = _f.Enemy;
        var group = new Level.SpawnGroup { doesAlwaysAttack = true, doesAlwaysAttackStatue = true };
        // The group is passed without separate overrides, so both flags have to come from the
        // group itself.
        var u = team.BuildUnit(Unit.Type.HACKLOR, true, group, null)!;

        Assert.Contains(u, team.units);
        Assert.All(team.formations.Values, f => Assert.DoesNotContain(u, f.units));
        Assert.True(u.doesAlwaysAttack && u.doesAlwaysAttackStatue);

        team.RemoveUnit(u);
        var again = team.BuildUnit(Unit.Type.HACKLOR, true, null, null)!;
        // The next unit is built without a group, so flags left over from an earlier life would
        // wrongly keep it out of its formation.
        Assert.False(again.doesAlwaysAttack || again.doesAlwaysAttackStatue);
    }

    [Fact]
    public void Spawn_group_overrides_replace_the_levels_and_the_per_build_resets_come_first()
    {
        Remake(l => l.enemyTeam.customUnits =
        [
            new Level.UnitOverrides { unit = Unit.Type.HACKLOR, healthMultiplier = 3f, isBoss = true },
        ]);
        var team = _f.Enemy;
        var fromLevel = team.BuildUnit(Unit.Type.HACKLOR, true, null, null)!;
        Assert.Equal(3f, fromLevel.healthMutliplier);
        Assert.True(fromLevel.isBoss);
        // Health is filled up after the multiplier has been applied. Filling it first would leave
        // the unit with a third of its maximum.
        Assert.Equal(fromLevel.MaxHealth, fromLevel.health);

        // The two zero factors check that 0 is read as 1, and the remaining ones that other values
        // are taken as given. isBoss is left unset, so a true value on the unit could only have
        // come from the level's record.
        var o = new Level.UnitOverrides
        {
            unit = Unit.Type.HACKLOR, healthMultiplier = 0f, damageMultiplier = 2f, scaleModifier = 1.5f,
            runOverrideModifier = 0f, attackSpeedModifier = 1.25f, teamLosesIfThisOverrideTypeDies = true,
        };
        var fromGroup = team.BuildUnit(Unit.Type.HACKLOR, true, new Level.SpawnGroup(), o)!;
        Assert.Equal(1f, fromGroup.healthMutliplier); // 0 counts as 1, and the level's record is not applied
        Assert.Equal(2f, fromGroup.damageMultiplier);
        Assert.False(fromGroup.isBoss);
        Assert.Equal(1.5f, fromGroup.scaleModifier);
        Assert.Equal(1f, fromGroup.runOverrideModifier);
        Assert.Equal(1.25f, fromGroup.customAttackSpeedModifier);
        Assert.True(fromGroup.ShouldTeamLoseIfThisUnitDies);
    }

    [Fact]
    public void A_friendly_unit_taken_from_the_pool_is_put_back_to_plain_factors_before_the_levels_records()
    {
        var team = _f.Friendly;
        var u = team.BuildUnit(Unit.Type.HACKLOR, true, null, null)!;
        // Applied straight to the unit to leave strange factors on it before it goes back to its
        // pool.
        Team.SetOverridesForUnit(u, new Level.UnitOverrides { unit = Unit.Type.HACKLOR, healthMultiplier = 4f, scaleModifier = 2f });
        u.RemoveWithoutKilling();

        var again = team.BuildUnit(Unit.Type.HACKLOR, true, null, null)!;
        // Shows that the pool handed out the very same object. With a different one, the plain
        // factors below would prove nothing about the reset.
        Assert.Same(u, again);
        Assert.Equal(1f, again.healthMutliplier);
        Assert.Equal(1f, again.scaleModifier);
        // The size is also held in the transform, so putting scaleModifier back would not be
        // enough if the figure stayed enlarged.
        Assert.Equal(1f, again.transform.LocalScale.Y);
        Assert.Equal(again.maxHealth, again.health);
    }

    [Theory]
    [InlineData(Unit.Type.MINER, 8, AchievementsData.AchievementType.EIGHT_MINERS)]
    [InlineData(Unit.Type.PIKEHOLT, 8, AchievementsData.AchievementType.PHALANX)]
    [InlineData(Unit.Type.ARCHER, 12, AchievementsData.AchievementType.ARCHER_CLAN)]
    public void Building_the_eighth_or_twelfth_of_a_kind_on_the_friendly_side_unlocks_its_achievement(Unit.Type type, int count,
        AchievementsData.AchievementType achievement)
    {
        // The enemy's units come first so that they would spoil the result if they were counted:
        // with 7 MINER units on each side there are 14 on the field, yet the achievement must stay
        // locked until the friendly eighth.
        for (int i = 0; i < count - 1; i++) _f.Enemy.BuildUnit(type, true, null, null);
        for (int i = 0; i < count - 1; i++) _f.Friendly.BuildUnit(type, true, null, null);
        Assert.False(Unlocked(achievement));

        _f.Friendly.BuildUnit(type, true, null, null);
        Assert.True(Unlocked(achievement));
    }

    [Fact]
    public void Removing_a_unit_gives_back_its_population_takes_it_out_of_its_group_and_counts_a_loss()
    {
        var team = _f.Friendly;
        var a = team.BuildUnit(Unit.Type.PIKEHOLT, true, null, null)!;
        var b = team.BuildUnit(Unit.Type.MINER, true, null, null)!;
        // A PIKEHOLT takes up two places and a MINER one. Only the PIKEHOLT's two are military.
        Assert.Equal(3, team.GetPopulation());
        Assert.Equal(2, team.militaryPopulation);

        team.RemoveUnit(a);
        team.RemoveUnit(b);

        Assert.Equal(0, team.GetPopulation());
        Assert.Equal(0, team.militaryPopulation);
        // The MINER counts as a loss as well, although it is not part of the military population.
        Assert.Equal(2, team.unitsLost);
        Assert.DoesNotContain(a, team.units);
        Assert.DoesNotContain(a, team.formations[a.formationGroup].units);
    }

    [Fact]
    public void An_army_has_lost_when_its_leader_died_or_its_standing_statue_has_no_health()
    {
        var team = _f.Enemy;
        Assert.False(team.HasLost());
        // HasLost is worked out from the present state, so setting the health is enough and no
        // battle step is needed.
        team.statue!.health = 0f;
        Assert.True(team.HasLost());

        team.RemoveStatue();
        Assert.False(team.HasLost()); // no statue and the leader alive
        // With no statue and no fallen leader there is nothing to point the camera at, and the
        // focus falls back to 0.
        Assert.Equal(0f, team.GameEndCameraFocusPosition());

        // The leader's death decides the battle without any statue. The camera focus then takes
        // the x of the place where the leader fell.
        team.VipUnitHasDied = true;
        team.VipPositionAtDeath = new System.Numerics.Vector3(4f, -3f, 0f);
        Assert.True(team.HasLost());
        Assert.Equal(4f, team.GameEndCameraFocusPosition());
    }

    [Fact]
    public void The_army_hand_picks_one_unit_at_a_time_and_the_star_follows_it()
    {
        var team = _f.Enemy;
        var a = team.BuildUnit(Unit.Type.HACKLOR, true, null, null)!;
        var b = team.BuildUnit(Unit.Type.HACKLOR, true, null, null)!;

        team.UnitSelected = a;
        Assert.Equal("StarEnemy", a.starSlot!.Attachment?.Name);
        // Choosing another unit has to clear the slot of the one before, or two units would wear
        // the star. Choosing null clears the last one.
        team.UnitSelected = b;
        Assert.Null(a.starSlot.Attachment);
        Assert.Equal("StarEnemy", b.starSlot!.Attachment?.Name);
        team.UnitSelected = null;
        Assert.Null(b.starSlot.Attachment);
    }

    [Fact]
    public void A_pool_object_without_a_unit_component_is_logged_and_refused_before_anything_touches_it()
    {
        var pools = Pools.Instance!;
        // The pool map is private, so it is reached by name through reflection. Renaming the field
        // breaks this test at run time, not when it is compiled.
        var field = typeof(Pools).GetField("_unitsPool", BindingFlags.Instance | BindingFlags.NonPublic)!;
        var map = (Dictionary<Unit.Type, ObjectPool>)field.GetValue(pools)!;
        var broken = new GameObject("Broken");
        broken.SetActive(false);
        // Replaces the KING pool with one whose template has no Unit component, so BuildUnit
        // receives an object it cannot use.
        map[Unit.Type.KING] = new ObjectPool(broken, 0);
        var team = _f.Friendly;
        int before = team.units.Count;

        Assert.Null(team.BuildUnit(Unit.Type.KING, true, null, null));

        Assert.Equal(before, team.units.Count);
        // Population was asked for with true, so a charge made before the component check would
        // show up here.
        Assert.Equal(0, team.GetPopulation());
        Assert.All(map[Unit.Type.KING].pool, m => Assert.False(m.ActiveSelf)); // given back to its pool
    }

    [Fact]
    public void The_army_step_counts_the_head_down_in_physics_time_and_lays_the_new_unit_out_on_the_defend_line()
    {
        // Starts the battle so that the army's own step drives the queue. The other tests here
        // call UpdateBuildQueues themselves.
        _f.Start();
        var team = _f.Friendly;
        team.Gold = 10_000;
        team.QueueUnit(Unit.Type.HACKLOR);

        // The HACKLOR needs 4 s, so it is still queued at 3.9 s and on the field at 4.1 s.
        _f.Run(3.9f);
        Assert.Equal(0, team.NumberOfUnitsOfType(Unit.Type.HACKLOR));
        _f.Run(0.2f);
        var u = Assert.Single(team.units, x => x.type == Unit.Type.HACKLOR);

        // Alone in its column it stands mid-depth, skewed forward by half the depth offset of 2, and behind
        // the generals' gap of 0.9, which the layout leaves even when the army has no generals.
        Assert.Equal(team.GetDefendPositionX() + 1f - 0.9f, u.ai!.waypoint.X, 3);
        // The only unit of its group, so it gets column 0 and also counts as standing at the
        // front.
        Assert.Equal(0, u.ai.colInFormation);
        Assert.True(u.ai.isAtFrontOfFormation);
        Assert.Equal(Formation.Group.MEELEE, u.formationGroup);
    }

    // The commander asks whether a kind is on the field every frame; the answer stops at the first match and
    // must agree with the count for every mix of living, dead and not-a-number health, wherever the match stands.
    [Theory]
    [InlineData(new float[0], false)]
    [InlineData(new[] { 0f }, false)]
    [InlineData(new[] { -3f, 0f }, false)]
    [InlineData(new[] { 0f, 50f }, true)]
    [InlineData(new[] { 50f, 0f }, true)]
    [InlineData(new[] { float.NaN }, true)]
    public void Whether_a_kind_is_on_the_field_agrees_with_its_count_of_units_with_health(float[] giantHealths, bool expected)
    {
        var team = _f.Friendly;
        // A unit of another kind is built before the GIANT units and one after, so the search has
        // to pass over kinds that do not match.
        team.BuildUnit(Unit.Type.HACKLOR, false, null, null);
        // Health is overwritten after building, because BuildUnit fills it to the maximum. Units
        // with zero or negative health stay in the list and have to be skipped by both methods.
        foreach (float h in giantHealths) team.BuildUnit(Unit.Type.GIANT, false, null, null)!.health = h;
        team.BuildUnit(Unit.Type.MINER, false, null, null);

        // Comparisons with NaN are false, so a rule that skips health <= 0 keeps such a unit,
        // while one that asks for health > 0 would drop it. The expected true holds both methods
        // to the first form.
        Assert.Equal(expected, team.HasUnitOfType(Unit.Type.GIANT));
        Assert.Equal(team.NumberOfUnitsOfType(Unit.Type.GIANT) > 0, team.HasUnitOfType(Unit.Type.GIANT));
        Assert.True(team.HasUnitOfType(Unit.Type.MINER));
    }
}
