/*
 * Takes units through whole lives in a real battle: building through a team, effects, death,
 * return to the pool and reuse, with the skins, level overrides, scaling and health bar that go
 * with them. Build gets a unit from one of the fixture's two teams, and Tick and Run move the
 * battle on by frames or seconds, so scheduled calls and per-frame updates take place. Where a
 * test calls Start, it does so before its first Build. Several tests remove a unit and build again
 * to get the same object back, which is how leftovers of an earlier life would show.
 */
using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.Storage;
using Brimvale.Game;
using Brimvale.Game.Entities;
using Brimvale.Store;
using CsCheck;

namespace Brimvale.Tests.Game.Entities;

/// <summary>
/// Shares its collection with UnitModelTests, which sets the static controller and level. xUnit
/// runs the classes of one collection one after another, so neither sees the other's statics in the
/// middle of a test.
/// </summary>
[Collection(BattleStaticsCollection.Name)]
public sealed class UnitLifeCycleTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, theory rows included, so no case
    /// inherits another's armies or pools from this field.
    /// </summary>
    private readonly ArmyFixture _f = new();
    /// <summary>
    /// Raised by the one test that saves the campaign, so that Dispose deletes the save slot after
    /// that test and leaves it alone after the others.
    /// </summary>
    private bool _wroteCampaign;

    // the bars are looked at here, as the game's window shows them
    public UnitLifeCycleTests() => _f.Runtime.IsShown = true;

    public void Dispose()
    {
        // Preferences are reached statically, not through the fixture, so a saved upgrade level
        // would otherwise still be there when a later test loads the campaign.
        if (_wroteCampaign) Prefs.DeleteKey(CampaignData.GetSaveSlotFromIndex());
        _f.Dispose();
    }

    /// <summary>
    /// BuildUnit can give null; throwing here with the type's name makes a test fail at the build
    /// and not at some later null.
    /// </summary>
    private Unit Build(Team team, Unit.Type type = Unit.Type.HACKLOR) =>
        team.BuildUnit(type, true, null, null) ?? throw new InvalidOperationException($"no {type}");

    [Fact]
    public void A_unit_back_from_the_pool_starts_its_next_life_clean_of_the_last_ones_effects()
    {
        _f.Start();
        var u = Build(_f.Friendly);
        // what a life leaves in its AI (the object is kept and started over at the next life)
        u.ai!.hasMadeItToFormationAfterSpawn = true;
        // Each value set from here to the health of 3 differs from what a fresh life has, so a
        // field the new life forgets to reset shows up below.
        u.ai.neededToRunAway = true;
        u.ai.target = u;
        u.Burn(8f);
        u.Slow(30f);
        u.Freeze();
        u.Stun(30f, false);
        u.poisonPerPeriod = 5;
        u.IsBeingReaped(true);
        u.health = 3f;
        _f.Tick();
        // Confirms that these effects took hold; otherwise the checks after the rebuild could pass
        // because nothing had ever been set.
        Assert.True(u.IsBurnt() && u.IsSlowed() && u.IsStunned() && u.IsPoisoned());

        u.RemoveWithoutKilling();
        Assert.False(u.gameObject.ActiveSelf);
        var again = Build(_f.Friendly);

        // The rest of the test hangs on this: a different object would be clean without any
        // resetting, and the checks below would prove nothing.
        Assert.Same(u, again);
        Assert.False(again.IsBurnt());
        Assert.False(again.IsSlowed());
        Assert.False(again.IsFrozen());
        Assert.False(again.IsStunned());
        Assert.False(again.IsPoisoned());
        Assert.False(again.IsBeingReaped());
        // A time scale of 1 is normal playing speed, so no freeze or slowdown from the last life
        // lingers in the figure's animation.
        Assert.Equal(1f, again.skeletonAnimation!.TimeScale);
        Assert.Equal(again.MaxHealth, again.health);
        Assert.IsType<Brimvale.Game.Entities.Ai.HacklorAi>(again.ai);
        Assert.False(again.ai!.hasMadeItToFormationAfterSpawn);
        Assert.False(again.ai.neededToRunAway);
        Assert.Null(again.ai.target);
        Assert.True(again.Enabled);
        Assert.True(again.collider2d!.Enabled);
        Assert.Same(_f.Friendly, again.Team);
    }

    [Fact]
    public void A_body_cleared_early_and_reused_is_not_taken_away_by_its_old_removal_call()
    {
        // Kill schedules Remove by name for 25 s later. Removing the body by hand has to cancel
        // that pending call, because the object may be living again by the time it falls due.
        _f.Start();
        var u = Build(_f.Enemy);
        u.Kill(false, 1, false, null);
        Assert.True(u.IsInvoking(nameof(Unit.Remove)));
        u.Remove(); // cleared before its 25 s were up

        // The body died in the enemy army and comes back in the friendly one, so the pool goes by
        // unit type and not by army.
        var again = Build(_f.Friendly);
        Assert.Same(u, again);
        // 26 s carries the new life past the moment the first life's removal was due; a call left
        // pending would switch the living unit off.
        _f.Run(26f);
        Assert.True(again.gameObject.ActiveSelf);
        Assert.False(again.IsDead());
    }

    [Fact]
    public void A_dead_body_goes_back_to_its_pool_twenty_five_seconds_after_death()
    {
        _f.Start();
        var u = Build(_f.Enemy);
        // The population and the unit list drop at the kill itself; the body then lies on the
        // field as an object that no longer counts.
        int population = _f.Enemy.GetPopulation();
        u.Kill(false, 1, false, null);
        Assert.Equal(population - 1, _f.Enemy.GetPopulation());
        Assert.DoesNotContain(u, _f.Enemy.units);

        // 24.9 s and then 0.2 s bracket the 25 s limit from both sides, so a removal that comes
        // too early fails as well as one that comes too late.
        _f.Run(24.9f);
        Assert.True(u.gameObject.ActiveSelf);
        _f.Run(0.2f);
        Assert.False(u.gameObject.ActiveSelf);
    }

    [Fact]
    public void A_unit_killed_by_the_players_unit_with_the_undead_skin_rises_for_the_players_army_two_seconds_later()
    {
        _f.Start();
        var killer = Build(_f.Friendly);
        killer.currentSkin = new Skin { name = "Necro", hasSpawnDeadOnDeath = true };
        // Selecting the killer is what puts it under the player's control. The skin alone is not
        // enough, as the next test shows by leaving this line out.
        _f.Input.unitSelected = killer;
        var victim = Build(_f.Enemy);
        victim.currentSkin = new Skin { name = "Plain" };
        victim.transform.Position = new Vector3(2f, -3.5f, 0f);
        int zombiesBefore = _f.Friendly.NumberOfUnitsOfType(Unit.Type.ZOMBIE);

        victim.Kill(false, 1, false, killer);
        // 1.9 s and then 0.2 s bracket the two seconds: first the body still lies there and no
        // zombie has been added, then both change together.
        _f.Run(1.9f);
        Assert.True(victim.gameObject.ActiveSelf);
        Assert.Equal(zombiesBefore, _f.Friendly.NumberOfUnitsOfType(Unit.Type.ZOMBIE));
        _f.Run(0.2f);

        Assert.False(victim.gameObject.ActiveSelf); // removed now rather than after 25 s
        var risen = Assert.Single(_f.Friendly.units, x => x.type == Unit.Type.ZOMBIE);
        Assert.True(risen.isSpawnedFromUndeadSkin);
        Assert.True(risen.doesAlwaysAttack);
        // The risen unit takes its factors from the victim's own dead modifiers, so how strong it
        // is depends on who died and not on the killer.
        Assert.Equal(victim.deadHealthModifier, risen.healthMutliplier);
        Assert.Equal(victim.deadDamageMultiplier, risen.damageMultiplier);
        // Joining the army's unit list does not place it in a formation, which goes with its
        // attacking at all times.
        Assert.All(_f.Friendly.formations.Values, f => Assert.DoesNotContain(risen, f.units));
        Assert.Equal(2, _f.Friendly.GetPopulation()); // the killer and the risen, which counts its population
    }

    [Fact]
    public void Without_the_players_control_the_killers_undead_skin_raises_nothing()
    {
        _f.Start();
        var killer = Build(_f.Friendly);
        killer.currentSkin = new Skin { name = "Necro", hasSpawnDeadOnDeath = true };
        var victim = Build(_f.Enemy);
        victim.Kill(false, 1, false, killer);
        // 3 s is past the two-second rise but well short of the 25 s removal, so the body must
        // still be lying there.
        _f.Run(3f);
        Assert.Equal(0, _f.Friendly.NumberOfUnitsOfType(Unit.Type.ZOMBIE));
        Assert.True(victim.gameObject.ActiveSelf);
    }

    [Fact]
    public void An_enemy_unit_keeps_no_player_skin_and_wears_its_levels_custom_skin_or_none()
    {
        // An enemy's currentSkin stays null, yet GetCurrentSkin gives the shop's None object, so
        // callers get a skin to read and need no null check. A friendly unit gets the shop's
        // current skin for its type.
        var enemy = Build(_f.Enemy);
        Assert.Null(enemy.currentSkin);
        Assert.Same(SkinShopController.Instance.None, enemy.GetCurrentSkin());

        var friendly = Build(_f.Friendly);
        Assert.Same(SkinShopController.Instance.GetCurrentUnitSkin(Unit.Type.HACKLOR), friendly.currentSkin);
    }

    /// <summary>
    /// Here -1 means that nothing is forced, so the saved level 4 comes through, while the other
    /// negative, -3, is a forced level clamped up to 0. At the top, 7 is clamped down to 5.
    /// </summary>
    [Theory]
    [InlineData(7, 5)]
    [InlineData(-3, 0)]
    [InlineData(2, 2)]
    [InlineData(-1, 4)] // the campaign's level
    public void The_upgrade_level_for_dressing_is_the_forced_level_clamped_or_the_campaigns(int forced, int expected)
    {
        CampaignData.Load();
        CampaignData.upgrades[CampaignData.U_HACKLOR_SWORD] = 4;
        CampaignData.Save();
        // From here on a save slot exists, and Dispose has to delete it.
        _wroteCampaign = true;
        var u = Build(_f.Friendly);
        u.skinLevelOverride = forced;
        Assert.Equal(expected, u.UpgradeLevel(CampaignData.U_HACKLOR_SWORD));
    }

    /// <summary>
    /// With -1 the level comes from the difficulty: INSANE has number 2, so 3. A forced 0 is a real
    /// level and is not taken as unset. A forced 9 comes through whole, where UpgradeLevel would
    /// stop at 5.
    /// </summary>
    [Theory]
    [InlineData(CampaignData.DIFFICULTY.NORMAL, -1, 1)] // the difficulty's number + 1
    [InlineData(CampaignData.DIFFICULTY.INSANE, -1, 3)]
    [InlineData(CampaignData.DIFFICULTY.INSANE, 0, 0)]
    [InlineData(CampaignData.DIFFICULTY.HARD, 9, 9)]   // not clamped here
    public void An_enemy_units_upgrade_level_follows_the_difficulty_unless_forced(CampaignData.DIFFICULTY d, int forced, int expected)
    {
        var u = Build(_f.Enemy);
        // Set after the unit is built, so the level has to be worked out at the call and not
        // remembered from the build.
        CampaignData.difficulty = d;
        u.skinLevelOverride = forced;
        Assert.Equal(expected, u.GetEnemyTeamUpgradeLevel());
    }

    [Theory]
    [InlineData(CampaignData.DIFFICULTY.NORMAL, 2f, 2f)]
    [InlineData(CampaignData.DIFFICULTY.HARD, 5f, 2f)]   // the hard record replaces the health factor only
    [InlineData(CampaignData.DIFFICULTY.INSANE, 2f, 7f)] // the insane record replaces the damage factor only
    public void Multipliers_take_the_difficultys_record_where_it_gives_one_and_refill_health(CampaignData.DIFFICULTY d, float h, float dmg)
    {
        var u = Build(_f.Enemy);
        // Health is put down to 1 so that the refill shows; it must end at the maximum worked out
        // with the new factor.
        u.health = 1f;
        CampaignData.difficulty = d;
        var o = new Level.UnitOverrides
        {
            healthMultiplier = 2f, damageMultiplier = 2f,
            hardOverrides = new Level.MultiplierOverrides { healthMultiplier = 5f },
            insaneOverrides = new Level.MultiplierOverrides { damageMultiplier = 7f },
        };
        u.SetMultipliers(o);
        Assert.Equal(h, u.healthMutliplier);
        Assert.Equal(dmg, u.damageMultiplier);
        Assert.Equal(u.MaxHealth, u.health);

        // A factor of zero stands for 1, so a level that leaves the factors at zero does not give
        // units without health or damage.
        u.SetMultipliers(0f, 0f);
        Assert.Equal(1f, u.healthMutliplier);
        Assert.Equal(1f, u.damageMultiplier);
    }

    [Fact]
    public void A_scale_factor_of_zero_changes_nothing_and_a_mirrored_unit_stays_mirrored()
    {
        var u = Build(_f.Enemy);
        // A negative X scale is how a unit is mirrored. The factor multiplies it and keeps the
        // sign, so -1 becomes -1.5, while a factor of 0 would flatten the unit if it were applied.
        u.transform.LocalScale = new Vector3(-1f, 1f, 1f);
        u.SetScaleModifier(0f);
        Assert.Equal(new Vector3(-1f, 1f, 1f), u.transform.LocalScale);
        u.SetScaleModifier(1.5f);
        Assert.Equal(new Vector3(-1.5f, 1.5f, 1.5f), u.transform.LocalScale);
        Assert.Equal(1.5f, u.scaleModifier);
    }

    [Fact]
    public void A_unit_nearer_the_viewer_is_drawn_larger_and_in_front()
    {
        var u = Build(_f.Friendly);
        u.SetPosition(new Vector3(0f, BattlefieldPresenter.BattlefieldTop, 0f));
        // The figure's scale is worked out from where the unit stands between the top and bottom
        // of the field, so it is read once at each end.
        float far = u.skeletonAnimation!.transform.LocalScale.Y;
        u.SetPosition(new Vector3(0f, BattlefieldPresenter.BattlefieldBottom, 0f));
        float near = u.skeletonAnimation.transform.LocalScale.Y;

        // Dividing one scale by the other cancels any scale the rig has of its own and leaves the
        // ratio of the two field scales.
        Assert.Equal(BattlefieldPresenter.BottomScale / BattlefieldPresenter.TopScale, near / far, 3);
        // Z takes the value of Y, so a unit lower on the field gets a smaller Z and is drawn in
        // front of those behind it.
        Assert.Equal(BattlefieldPresenter.BattlefieldBottom, u.transform.Position.Z, 4);
    }

    [Fact]
    public void Dressing_a_slot_the_rig_lacks_is_skipped_and_the_other_slots_are_still_dressed()
    {
        var u = Build(_f.Friendly);
        u.slot_arrow1 = "no-such-part";
        u.slot_helm = "crown";
        u.SetSlots(u.skeletonAnimation);
        // The crown on the helm shows that the unknown part name neither threw nor kept the
        // remaining slots from being dressed.
        Assert.Equal("crown", u.skeletonAnimation!.Skeleton.FindSlot("helm")!.Attachment?.Name);

        var o = new Level.UnitOverrides { slot_helm = "helmet", skinHardOverrides = new Level.UnitSkinDifficultyOverrides { slot_helm = "" } };
        // SetCustomSlots picks the difficulty's record when it is called, so the difficulty has to
        // be set before that call.
        CampaignData.difficulty = CampaignData.DIFFICULTY.HARD;
        u.SetCustomSlots(u.skeletonAnimation, o); // an empty hard name falls back to the override's own
        Assert.Equal("helmet", u.skeletonAnimation.Skeleton.FindSlot("helm")!.Attachment?.Name);
    }

    [Fact]
    public void The_selection_star_shows_the_armys_colour_and_a_new_life_starts_without_it()
    {
        var f = Build(_f.Friendly);
        var e = Build(_f.Enemy);
        f.SetStar(true);
        e.SetStar(true);
        Assert.Equal("StarFriendly", f.starSlot!.Attachment?.Name);
        Assert.Equal("StarEnemy", e.starSlot!.Attachment?.Name);

        f.RemoveWithoutKilling();
        // Relies on the pool handing back the object that wore the star; starting the new life has
        // to empty the slot.
        Assert.Null(Build(_f.Friendly).starSlot!.Attachment);
    }

    [Fact]
    public void The_health_bar_is_made_once_per_object_and_the_bar_picture_follows_the_army()
    {
        var u = Build(_f.Friendly);
        var bar = u.healthBar!;
        Assert.Same(bar.goodBar, bar.BarSprite);
        Assert.False(bar.gameObject.ActiveSelf);

        u.RemoveWithoutKilling();
        var again = Build(_f.Enemy);
        Assert.Same(u, again);
        // The bar stays with the object from life to life, and the change of army swaps its
        // picture from goodBar to badBar. A bar made anew at each build would pile up as children.
        Assert.Same(bar, again.healthBar);
        // Inactive children must be included, since the bar of a unit at full health is switched
        // off and would be missed.
        Assert.Single(again.gameObject.GetComponentsInChildren<HealthBar>(includeInactive: true));
        Assert.Same(bar.badBar, bar.BarSprite);
    }

    [Fact]
    public void A_unit_made_ahead_by_its_pool_waits_with_one_bar_switched_off_and_its_first_life_sets_it_up_as_for_a_unit_made_on_demand()
    {
        Pools.MakeAheadNow();
        // Taken straight from the pool without going through a team, so Init has not run yet and
        // the object can be looked at in its waiting state.
        var aheadObject = Pools.GetUnit(Unit.Type.HACKLOR)!;
        var ahead = aheadObject.GetComponent<Unit>()!;
        Assert.False(ahead.hasInited);
        var waiting = Assert.Single(aheadObject.GetComponentsInChildren<HealthBar>(includeInactive: true));
        Assert.False(waiting.gameObject.ActiveSelf);
        var onDemand = GameObject.Instantiate(AssetCache.GetUnitTemplate(Unit.Type.HACKLOR)!).GetComponent<Unit>()!;

        var at = new Vector3(-3f, -1.2f, 0f);
        // Both units get the same place before Init and the same army, so their bars can be
        // compared for exact equality below.
        foreach (var u in new[] { ahead, onDemand })
        {
            u.transform.Position = at;
            u.Init(_f.Friendly);
        }

        Assert.Same(waiting, ahead.healthBar);
        Assert.Single(aheadObject.GetComponentsInChildren<HealthBar>(includeInactive: true));
        Assert.False(waiting.gameObject.ActiveSelf);
        Assert.Equal(onDemand.originalHealthBarScale, ahead.originalHealthBarScale);
        Assert.Equal(onDemand.healthBar!.transform.LocalScale, waiting.transform.LocalScale);
        Assert.Equal(onDemand.healthBar.transform.Position, waiting.transform.Position);
        Assert.NotNull(ahead.basicRunWithOnlyArms); // made ahead, before its first step
        _f.Tick();
        // After one frame both units hold the very same run object, so it is shared by the rig and
        // must not be changed for one unit alone.
        Assert.Same(onDemand.basicRunWithOnlyArms, ahead.basicRunWithOnlyArms); // one arms-only run per rig

        // the body colliders were found ahead, but the bone followers on them run as on a unit made on demand
        // until an arrow sticks, and then both have the same colliders and followers, all following
        static bool[] Following(Unit u) =>
            u.gameObject.GetComponentsInChildren<Brimvale.Engine.Animation.BoneFollower>(includeInactive: true).Select(f => f.Enabled).ToArray();
        Assert.Equal(Following(onDemand), Following(ahead));
        // The sticking arrow is what makes both units collect their colliders and followers and
        // set the followers going.
        foreach (var u in new[] { ahead, onDemand }) u.SetArrowWasStuckIn();
        Assert.Equal(onDemand.allBodyColliders.Length, ahead.allBodyColliders.Length);
        Assert.Equal(onDemand.allBoneFollowers.Length, ahead.allBoneFollowers.Length);
        // Needed because Assert.All passes on an empty array, which would hide followers that were
        // never collected.
        Assert.NotEmpty(ahead.allBoneFollowers);
        Assert.All(ahead.allBoneFollowers, f => Assert.True(f.Enabled));
        Assert.Equal(Following(onDemand), Following(ahead));
    }

    [Fact]
    public void The_health_bar_shows_while_the_unit_is_hurt_and_was_hit_lately_and_hides_after_five_seconds()
    {
        _f.Start();
        var u = Build(_f.Friendly);
        // With its AI off the unit does not walk or fight, so what happens to the bar comes from
        // the values set here.
        u.IsAiDisabled = true;
        var bar = u.healthBar!;
        _f.Tick(3);
        Assert.False(bar.gameObject.ActiveSelf); // full health

        u.health = u.MaxHealth * 0.25f;
        // Health is written directly here, so the time of the change has to be written too; the
        // bar goes by both.
        u.lastHealthChange = Time.Now;
        _f.Tick();
        Assert.True(bar.gameObject.ActiveSelf);
        // Easing from full would show 0.925 after this frame, a tenth of the way from 1 to 0.25.
        Assert.Equal(0.25f, bar.FillAmount, 2); // set at once, not eased from full

        // 4.8 s and then 0.3 s bracket the five seconds during which a change of health keeps the
        // bar up.
        _f.Run(4.8f);
        Assert.True(bar.gameObject.ActiveSelf);
        _f.Run(0.3f);
        Assert.False(bar.gameObject.ActiveSelf);
    }

    [Fact]
    public void The_bar_icon_follows_slow_burn_and_poison_from_frame_to_frame_whether_the_bar_is_hidden_or_shown()
    {
        _f.Start();
        var u = Build(_f.Friendly);
        u.IsAiDisabled = true;
        var bar = u.healthBar!;
        _f.Tick();
        // Each row starts from the state the row before left, so the icon has to change both ways.
        // Slow wins over poison, and so does burning. Rows that are not hurt keep the bar hidden,
        // yet the icon must still be right.
        var rows = new (bool Slowed, bool Burning, bool Poisoned, bool Hurt, SpriteLook? Icon)[]
        {
            (false, false, true, false, bar.poison),
            (true, false, true, false, bar.slow),
            (false, false, true, true, bar.poison),
            (false, true, true, true, bar.burn),
            (false, false, false, true, null),
            (false, true, false, false, bar.burn),
            (false, false, false, false, null),
        };
        foreach (var r in rows)
        {
            u.hasBeenSlowed = r.Slowed;
            // Effects are set through their times: an end 100 s ahead keeps the slow on through
            // the frame, and negative infinity puts a slow or a burn long past.
            u.timeSlowStops = r.Slowed ? Time.Now + 100f : float.NegativeInfinity;
            u.burnStartTime = r.Burning ? Time.Now : float.NegativeInfinity;
            u.poisonPerPeriod = r.Poisoned ? 3 : 0;
            u.health = r.Hurt ? u.MaxHealth * 0.5f : u.MaxHealth;
            // 10 s back is well beyond the five seconds, so an unhurt row leaves no recent change
            // that could bring the bar up.
            u.lastHealthChange = r.Hurt ? Time.Now : Time.Now - 10f;
            _f.Tick();
            Assert.Same(r.Icon, bar.ShownStatus);
            Assert.Equal(r.Icon != null, bar.statusIndicator!.Enabled);
        }
    }

    [Fact]
    public void A_reused_body_switches_its_main_collider_off_again_after_its_first_frame()
    {
        _f.Start();
        var u = Build(_f.Friendly);
        _f.Tick();
        Assert.False(u.collider2d!.Enabled);
        // The collider stays on from the build until the first frame has run. If the first life's
        // record of having switched it off survived, the reused body would keep it on.
        u.RemoveWithoutKilling();
        var again = Build(_f.Friendly);
        Assert.Same(u, again);
        Assert.True(again.collider2d!.Enabled);
        _f.Tick();
        Assert.False(again.collider2d.Enabled);
    }

    [Theory]
    [InlineData(Unit.Type.HACKLOR)]
    [InlineData(Unit.Type.GIANT)] // a giant's bar shows for as long as it is hurt, by its own rule
    public void A_bar_shown_again_stands_where_the_unit_is_then_and_the_height_follows_the_body_while_the_bar_is_hidden(Unit.Type type)
    {
        _f.Start();
        var u = Build(_f.Friendly, type);
        u.IsAiDisabled = true;
        var bar = u.healthBar!;
        _f.Tick(3);
        Assert.False(bar.gameObject.ActiveSelf);

        // hidden, the unit goes deeper into the field and along it, and its body box grows
        var p = u.transform.Position;
        // The move goes through the rigid body, and the transform follows in the frames after. The
        // step in Y also changes the figure's scale, so a bar left at its old place or size would
        // be found out.
        u.rigidbody2d!.Position = new Vector2(p.X + 3f, p.Y + 0.8f);
        float before = u.height;
        u.boxCollider2d!.Size *= 1.5f;
        _f.Tick(3);
        Assert.NotEqual(before, u.height, 3);
        Assert.False(bar.gameObject.ActiveSelf);
        // The height is nine tenths of the body box's height on the field, and it has to keep up
        // while the bar is hidden.
        Assert.Equal(u.boxCollider2d!.Bounds.Size.Y * 0.9f, u.height, 5);

        u.health = u.MaxHealth * 0.5f;
        u.lastHealthChange = Time.Now;
        _f.Tick();
        Assert.True(bar.gameObject.ActiveSelf);
        var shownAt = bar.transform.Position;
        var shownScale = bar.transform.LocalScale;
        // placing it now, as a bar kept up to date all along would be placed, changes nothing
        u.SetHealthBarPosition(false);
        Assert.Equal(shownAt, bar.transform.Position);
        Assert.Equal(shownScale, bar.transform.LocalScale);
        // The bar stands straight above the unit's present place, not above the place where it was
        // hidden 3 units back.
        Assert.Equal(shownAt.X, u.transform.Position.X, 3);
    }

    [Theory]
    [InlineData(Unit.Type.HACKLOR)]
    [InlineData(Unit.Type.GIANT)]
    public void A_battle_no_window_shows_leaves_the_bars_alone_but_keeps_the_height_following_the_body(Unit.Type type)
    {
        // Undoes the constructor's setting, and does so before Start so that no frame of the
        // battle runs as shown.
        _f.Runtime.IsShown = false;
        _f.Start();
        var u = Build(_f.Friendly, type);
        u.IsAiDisabled = true;
        var bar = u.healthBar!;
        _f.Tick(3);
        // The bar's state is noted and not assumed; the test asks that it stay as it was,
        // whichever that is.
        bool barWas = bar.gameObject.ActiveSelf;

        u.health = u.MaxHealth * 0.5f;
        u.lastHealthChange = Time.Now;
        float before = u.height;
        u.boxCollider2d!.Size *= 1.5f;
        _f.Tick(3);
        Assert.Equal(barWas, bar.gameObject.ActiveSelf);
        Assert.NotEqual(before, u.height, 3);
        Assert.Equal(u.boxCollider2d!.Bounds.Size.Y * 0.9f, u.height, 5);

        // shown again, the bar catches up in its next frame
        _f.Runtime.IsShown = true;
        _f.Tick();
        Assert.True(bar.gameObject.ActiveSelf);
        // Easing from full would give 0.95 after one frame, so the bar takes the true share at
        // once when it catches up.
        Assert.Equal(0.5f, bar.FillAmount, 3);
    }

    [Theory]
    [InlineData("box size")]
    [InlineData("box scale")]
    [InlineData("box turn")]
    [InlineData("box moved under the figure")]
    [InlineData("unit scale")]
    [InlineData("unit turn")]
    [InlineData("height written over")]
    public void A_hidden_bar_s_height_is_worked_out_again_whenever_what_the_box_s_size_follows_changes(string change)
    {
        _f.Start();
        var u = Build(_f.Friendly);
        u.IsAiDisabled = true;
        _f.Tick(3);
        Assert.False(u.healthBar!.gameObject.ActiveSelf);
        var box = u.boxCollider2d!;
        var boxTransform = box.transform;
        // The second round makes the change again after the height has been worked out once, so
        // noticing just the first change is not enough.
        for (int round = 1; round <= 2; round++)
        {
            float before = u.height;
            switch (change)
            {
                case "box size": box.Size *= 1.25f; break;
                case "box scale": boxTransform.LocalScale *= 0.8f; break;
                case "box turn": boxTransform.LocalRotation += 20f; break;
                case "box moved under the figure": boxTransform.SetParent(u.skeletonAnimation!.transform, false); break;
                case "unit scale": u.transform.LocalScale *= 1.1f; break;
                case "unit turn": u.transform.LocalRotation += 15f; break;
                // 100 and then 200, so the second round brings a wrong value that the first did
                // not.
                case "height written over": u.height = 100f * round; break;
            }
            // Worked out before the frame, so the height must match the box as it stood when the
            // change was made and also as it stands after the frame.
            float expected = box.BoundsSize.Y * 0.9f;
            _f.Tick();
            Assert.False(u.healthBar.gameObject.ActiveSelf);
            Assert.Equal(box.BoundsSize.Y * 0.9f, u.height);
            // Writing over the height leaves the box alone, so the right value is the old one and
            // there is no new height to tell apart.
            if (change == "height written over") continue;
            Assert.Equal(expected, u.height);
            // Asked in the first round alone, because moving the box under the figure a second
            // time changes nothing.
            if (round == 1) Assert.NotEqual(before, u.height);
        }
    }

    // One step of a health-bar script: hurt to a share of health, heal to full, put the last change further
    // back, give the unit a galvanic charge, or let a few frames pass; each is followed by a frame.
    private static readonly Gen<(int Kind, float Share, float Back, int Frames)[]> BarScripts =
        Gen.Select(Gen.Int[0, 4], Gen.Float[0.05f, 0.999f], Gen.Float[0f, 6f], Gen.Int[1, 4]).Array[1, 25];

    [Fact]
    public void The_bar_shows_exactly_while_hurt_lately_or_charged_filled_at_once_and_easing_after_whatever_came_before()
    {
        _f.Start();
        var u = Build(_f.Friendly);
        BarScripts.Sample(script =>
        {
            // Each script starts with a new life, which clears the hurt and the charge left by the
            // script before. The variable u is shared by all samples, one more reason for a single
            // thread.
            u.RemoveWithoutKilling();
            u = Build(_f.Friendly);
            u.IsAiDisabled = true;
            _f.Tick();
            var bar = u.healthBar!;
            bool shown = bar.gameObject.ActiveSelf;
            float fill = bar.FillAmount;
            Assert.False(shown);
            foreach (var (kind, share, back, frames) in script)
            {
                switch (kind)
                {
                    case 0: u.health = u.MaxHealth * share; u.lastHealthChange = Time.Now; break;
                    case 1: u.health = u.MaxHealth; u.lastHealthChange = Time.Now; break;
                    // Moves the last change back by up to 6 s, which can take it past the show
                    // time without running the battle for that long.
                    case 2: u.lastHealthChange -= back; break;
                    case 3: (u.GetComponent<GalvanicCharge>() ?? u.gameObject.AddComponent<GalvanicCharge>()).AddCharge(); break;
                }
                // Kind 4 changes nothing and lets 1 to 4 frames pass; the other kinds get one
                // frame each.
                for (int i = 0; i < (kind == 4 ? frames : 1); i++)
                {
                    _f.Tick();
                    float max = u.MaxHealth, ratio = u.health / max;
                    // Less than one point missing does not count as hurt: at a maximum of 100, a
                    // share of 0.999 leaves 99.9 and the bar stays hidden.
                    bool lately = MathF.Abs(u.health - max) >= 1f && Time.Now - u.lastHealthChange < u.healthBarShowTimeAfterChange;
                    bool expected = lately || u.GetComponent<GalvanicCharge>() != null;
                    Assert.Equal(expected, bar.gameObject.ActiveSelf);
                    if (expected)
                    {
                        // filled at once on showing, then eased a tenth of the way each frame
                        float from = shown ? fill : ratio;
                        // A bar already up at 1 with the health at half goes to 0.95 in this
                        // frame; one that has just come up starts at the share itself.
                        Assert.Equal(Math.Clamp(from + (ratio - from) * 0.1f, 0f, 1f), bar.FillAmount, 5);
                    }
                    // The next frame's expected fill starts from what this frame showed, so both
                    // values are carried on, across steps too.
                    shown = expected;
                    fill = bar.FillAmount;
                }
            }
        }, iter: 40, threads: 1); // one battle: samples must not run at once
    }

    [Fact]
    public void A_charge_put_on_a_switched_off_unit_keeps_the_bar_up_once_the_unit_is_back()
    {
        _f.Start();
        var u = Build(_f.Friendly);
        u.IsAiDisabled = true;
        _f.Tick();
        // The charge arrives while the unit is switched off and gets no frames, so the bar has to
        // find it once the unit is back.
        u.gameObject.SetActive(false);
        u.gameObject.AddComponent<GalvanicCharge>().AddCharge();
        u.gameObject.SetActive(true);
        _f.Tick();
        Assert.True(u.healthBar!.gameObject.ActiveSelf);
    }

    [Fact]
    public void A_unit_carrying_a_galvanic_charge_keeps_its_bar_up_at_full_health_until_its_next_life()
    {
        _f.Start();
        var u = Build(_f.Friendly);
        u.IsAiDisabled = true;
        u.gameObject.AddComponent<GalvanicCharge>().AddCharge();
        _f.Tick();
        Assert.True(u.healthBar!.gameObject.ActiveSelf);

        // The charge is a component on the kept object. Unless the old life's end or the new one's
        // start takes it off, the bar would stay up at full health.
        u.RemoveWithoutKilling();
        var again = Build(_f.Friendly);
        _f.Tick();
        Assert.Null(again.GetComponent<GalvanicCharge>());
        Assert.False(again.healthBar!.gameObject.ActiveSelf);
    }
}
