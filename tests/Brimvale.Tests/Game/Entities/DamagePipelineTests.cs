/*
 * Checks what a single blow does, by calling Unit.Damage directly on units that a CombatFixture
 * has placed in two opposing armies. Pair builds the usual attacker and victim, Lost measures the
 * health a blow takes, and each test changes one circumstance around that call: facing, guard,
 * skin, army, level or player control. No frames are run between blow and assertion, so what is
 * asserted has happened inside the call itself. Level.Instance and the unlocked achievements are
 * static, and the shared xUnit collection keeps these tests from running in parallel with others
 * that use them.
 */
using Brimvale.Engine;
using Brimvale.Game;
using Brimvale.Game.Entities;
using Brimvale.Store;

namespace Brimvale.Tests.Game.Entities;

/// <summary>The damage pipeline, hit by hit: its modifiers, what the attacker gets back, and death.</summary>
[Collection(BattleStaticsCollection.Name)]
public sealed class DamagePipelineTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so every theory row starts
    /// with its own fixture and Dispose closes it afterwards.
    /// </summary>
    private readonly CombatFixture _f = new();

    public void Dispose() => _f.Dispose();

    // An enemy sword unit at x 0 and a friendly one just left of it, facing it.
    private (Unit attacker, Unit victim) Pair(float victimFacing = -1f, Skin? attackerSkin = null, Skin? victimSkin = null)
    {
        var attacker = _f.Build(_f.Friendly, Unit.Type.HACKLOR, -1f, 1f, attackerSkin);
        var victim = _f.Build(_f.Enemy, Unit.Type.HACKLOR, 0f, victimFacing, victimSkin);
        return (attacker, victim);
    }

    /// <summary>
    /// Reads health on both sides of the action, so the result is positive for a loss and covers
    /// only what the action does at once. The baseline is taken anew on each call, which lets a
    /// test strike the same unit repeatedly.
    /// </summary>
    private static float Lost(Unit u, Action hit)
    {
        float before = u.health;
        hit();
        return before - u.health;
    }

    /// <summary>
    /// Puts the unit on guard through its animation state: "Block" is named as a blocking animation
    /// and then looped on track 1, beside the body animation on track 0. Expects a unit with a
    /// skeleton.
    /// </summary>
    private static void Guard(Unit u)
    {
        u.blockAnimations = ["Block"];
        u.skeletonAnimation!.AnimationState.SetAnimation(1, "Block", true);
    }

    /// <summary>
    /// A blow lands on the back when its direction has the same sign as the victim's facing. The
    /// second row is 1 and 1, so 40 becomes 80; the first is -1 and 1, so it stays 40. The later
    /// rows keep the back position and take away one condition of the bonus at a time.
    /// </summary>
    [Theory]
    // victim faces, blow travels, head shot, back bonus allowed, guarded, with an attacker -> health lost
    [InlineData(-1f, 1f, false, true, false, true, 40f)]   // a blow in the face
    [InlineData(1f, 1f, false, true, false, true, 80f)]    // the same blow on the back: doubled
    [InlineData(-1f, -1f, false, true, false, true, 80f)]  // on the back the other way round
    [InlineData(1f, 1f, true, true, false, true, 40f)]     // a head shot is never a back hit
    [InlineData(1f, 1f, false, false, false, true, 40f)]   // the hit itself refuses the back bonus
    [InlineData(1f, 1f, false, true, false, false, 40f)]   // no attacker, no back hit
    [InlineData(-1f, 1f, false, true, true, true, 12f)]    // guarded: 30 %
    [InlineData(1f, 1f, false, true, true, true, 24f)]     // guarded but struck on the back: 0.3 x 2
    public void Facing_head_shots_and_guard_shape_the_blow(float victimFacing, float direction, bool headShot,
        bool canApplyDamageToBack, bool guarded, bool withAttacker, float expectedLoss)
    {
        var (attacker, victim) = Pair(victimFacing);
        if (guarded) Guard(victim);
        float lost = Lost(victim, () => victim.Damage(40f, direction, withAttacker ? attacker : null, headShot, true,
            Unit.DAMAGE_TYPE.NORMAL, false, null, canApplyDamageToBack));
        // Three decimals are compared because 0.3 has no exact float form, so 40 x 0.3 need not be
        // exactly 12.
        Assert.Equal(expectedLoss, lost, 3);
    }

    /// <summary>
    /// Every row starts from the same blow of 40 and the text picks the one circumstance that is
    /// changed. The text is matched literally in the switch, so a reworded row must be reworded
    /// there too, or it silently runs the unchanged setup.
    /// </summary>
    [Theory]
    [InlineData("the attacker's level damage factor", 60f)]
    [InlineData("the attacker driven by hand", 80f)]
    [InlineData("a barricade struck by a hand-driven attacker", 40f)]
    [InlineData("a statue struck from behind", 40f)]
    [InlineData("a friendly unit on a hard level", 80f)]
    [InlineData("an enemy unit on a hard level", 40f)]
    [InlineData("a zombie struck by the zombie-bane skin", 52f)]
    public void Who_strikes_and_who_is_struck_scale_the_blow(string situation, float expectedLoss)
    {
        var attacker = _f.Build(_f.Friendly, Unit.Type.HACKLOR, -1f, 1f);
        Unit victim = _f.Build(_f.Enemy, Unit.Type.HACKLOR, 0f, -1f);
        // Kept apart from the attacker because the friendly-victim row needs a striker from the
        // other army.
        var from = attacker;
        switch (situation)
        {
            case "the attacker's level damage factor":
                // 40 x 1.5 = 60.
                attacker.damageMultiplier = 1.5f;
                break;
            case "the attacker driven by hand":
                // Selecting the unit in its team is what makes it count as driven by hand, and
                // that doubles the blow: 40 x 2 = 80.
                _f.Friendly.UnitSelected = attacker;
                break;
            case "a barricade struck by a hand-driven attacker":
                _f.Friendly.UnitSelected = attacker;
                // The attacker is selected just as in the row above, yet the loss stays at 40: the
                // hand-driven bonus does not reach barricades.
                victim = _f.Barricade(0.5f);
                break;
            case "a statue struck from behind":
                victim = _f.Enemy.statue!;
                // Facing 1 makes the direction below 1 as well, a back hit that would cost an
                // ordinary unit 80. The statue loses 40.
                victim.directionFacing = 1f;
                break;
            case "a friendly unit on a hard level":
            case "an enemy unit on a hard level":
                // Both hard-level rows set the same factor of 2. The enemy row keeps the default
                // victim and still loses 40, while the friendly row swaps both sides and loses 80,
                // so the factor works only against the friendly army.
                Level.Instance!.difficultyModifiers = new CampaignData.DifficultyModifiers { damage = 2f };
                if (situation.StartsWith("a friendly", StringComparison.Ordinal))
                {
                    victim = _f.Build(_f.Friendly, Unit.Type.HACKLOR, 0f, 1f);
                    from = _f.Build(_f.Enemy, Unit.Type.HACKLOR, 1f, -1f);
                }
                break;
            case "a zombie struck by the zombie-bane skin":
                // The bonus needs both halves, the skin on the striker and the zombie flag on the
                // victim: 40 x 1.3 = 52.
                attacker.currentSkin = new Skin { name = "Bane", hasBonusToZombie = true };
                victim.isZombie = true;
                break;
        }
        // Blows travel against the victim's facing, so none lands on a back; the statue's travels with it.
        float direction = victim.type == Unit.Type.STATUE ? victim.directionFacing : -victim.directionFacing;
        float lost = Lost(victim, () => victim.Damage(40f, direction, from, false, true, Unit.DAMAGE_TYPE.NORMAL, false, null, true));
        Assert.Equal(expectedLoss, lost, 3);
    }

    /// <summary>
    /// Strikes the same victim twice with 30, first as a plain unit and then as a zombie. Only
    /// NORMAL gains the zombie bonus, 30 x 1.3 = 39, and only its number changes look, to CRIT; the
    /// other kinds keep both amount and look.
    /// </summary>
    [Theory]
    [InlineData(Unit.DAMAGE_TYPE.NORMAL, HealthTick.DisplayType.NORMAL, HealthTick.DisplayType.CRIT)]
    [InlineData(Unit.DAMAGE_TYPE.FIRE, HealthTick.DisplayType.FIRE, HealthTick.DisplayType.FIRE)]
    [InlineData(Unit.DAMAGE_TYPE.CRIT, HealthTick.DisplayType.CRIT, HealthTick.DisplayType.CRIT)]
    [InlineData(Unit.DAMAGE_TYPE.POISON, HealthTick.DisplayType.POISON, HealthTick.DisplayType.POISON)]
    [InlineData(Unit.DAMAGE_TYPE.GALVANIC, HealthTick.DisplayType.NORMAL, HealthTick.DisplayType.NORMAL)]
    public void Every_kind_of_hit_takes_the_same_health_and_shows_its_look_and_the_zombie_bonus_favours_plain_blows(
        Unit.DAMAGE_TYPE kind, HealthTick.DisplayType look, HealthTick.DisplayType lookOnZombie)
    {
        var (attacker, victim) = Pair(attackerSkin: new Skin { name = "Bane", hasBonusToZombie = true });
        void Hit() => victim.Damage(30f, 1f, attacker, false, true, kind, false, null, true);

        float lost = 0f;
        // NumberOf hands back the number the blow put up, so the health lost has to leave the
        // lambda through the captured variable.
        var number = CombatFixture.NumberOf(() => lost = Lost(victim, Hit));
        Assert.Equal(30f, lost, 3);
        Assert.Equal(look, number.displayType);
        Assert.Equal("30", number.Text);

        victim.isZombie = true;
        number = CombatFixture.NumberOf(() => lost = Lost(victim, Hit));
        bool favoured = kind == Unit.DAMAGE_TYPE.NORMAL;
        Assert.Equal(favoured ? 39f : 30f, lost, 3);
        Assert.Equal(lookOnZombie, number.displayType);
        Assert.Equal(favoured ? "39" : "30", number.Text);
    }

    /// <summary>
    /// Both units wear the reflecting skin, so a reflection that could itself be reflected would
    /// show. A fifth of 7 is 1.4, rounded up to 2; if that 2 bounced again, the victim would lose
    /// more than 7.
    /// </summary>
    [Fact]
    public void Reflection_sends_a_fifth_back_rounded_up_and_is_never_reflected_again()
    {
        var mirror = new Skin { name = "Mirror", hasDamageReflect = true };
        var (attacker, victim) = Pair(attackerSkin: mirror, victimSkin: mirror);

        float attackerBefore = attacker.health;
        float victimLost = Lost(victim, () => victim.Damage(7f, 1f, attacker, false, true, Unit.DAMAGE_TYPE.NORMAL, false, null, true));

        Assert.Equal(7f, victimLost, 3);
        Assert.Equal(2f, attackerBefore - attacker.health, 3); // ceil(1.4); the attacker's own mirror has no one to send it to
        Assert.Null(attacker.lastInflictor);
    }

    /// <summary>
    /// The blow only books the stolen health in lifeStealed; ApplyLifeSteal adds it to health and
    /// clears the booking. A fifth of 40 is 8, and a fifth of 4 is 0.8, which is cut to 0.
    /// </summary>
    [Theory]
    [InlineData(4f, true, 0)]    // 0.8 is cut to nothing
    [InlineData(40f, true, 8)]
    [InlineData(40f, false, 0)]  // a thief at full health steals nothing
    public void Life_steal_takes_a_fifth_cut_to_whole_points_and_heals_it_on_the_next_frame(float blow, bool thiefHurt, int stolen)
    {
        var (attacker, victim) = Pair(attackerSkin: new Skin { name = "Leech", hasLifeSteal = true });
        // Leaves room below the maximum for the 8 points, since a unit at full health books
        // nothing.
        if (thiefHurt) attacker.health = 100f;

        victim.Damage(blow, 1f, attacker, false, true, Unit.DAMAGE_TYPE.NORMAL, false, null, true);

        Assert.Equal(stolen, attacker.lifeStealed);
        float before = attacker.health;
        // Called by hand because the test runs no frames.
        attacker.ApplyLifeSteal();
        Assert.Equal(before + stolen, attacker.health, 3);
        Assert.Equal(0, attacker.lifeStealed);
    }

    [Fact]
    public void The_killing_blow_takes_the_unit_out_of_its_army_and_a_dead_body_cannot_be_hit_again()
    {
        var (attacker, victim) = Pair();
        int population = _f.Enemy.GetPopulation();
        // Old stamps on both units, so that finding Time.Now on the attacker later proves this
        // blow wrote it.
        victim.lastTimeDamagedATarget = -100f;
        attacker.lastTimeDamagedATarget = -100f;

        // Five points more than the victim has, which shows that health stops at 0 instead of
        // going negative.
        victim.Damage(victim.health + 5f, 1f, attacker, false, true, Unit.DAMAGE_TYPE.NORMAL, false, null, true);

        Assert.True(victim.IsDead());
        Assert.Equal(0f, victim.health);
        Assert.False(victim.Enabled);
        Assert.DoesNotContain(victim, _f.Enemy.units);
        // The army shrinks by the unit's own population value, not by one.
        Assert.Equal(population - victim.population, _f.Enemy.GetPopulation());
        Assert.Equal(Time.Now, attacker.lastTimeDamagedATarget); // the killing blow still counts for the attacker
        Assert.False(_f.Enemy.VipUnitHasDied);

        // Taken after the first death, so the second blow must add nothing to the count.
        int lost = _f.Enemy.unitsLost;
        victim.Damage(50f, 1f, attacker, false, true, Unit.DAMAGE_TYPE.NORMAL, false, null, true);
        Assert.Equal(0f, victim.health);
        Assert.Equal(lost, _f.Enemy.unitsLost);
    }

    /// <summary>
    /// The flag on the unit turns its death into the army's defeat. The fallen unit's position can
    /// still be read afterwards and must match the one the team recorded.
    /// </summary>
    [Fact]
    public void A_leader_whose_death_loses_the_battle_marks_its_army_lost_where_it_fell()
    {
        var (attacker, victim) = Pair();
        victim.ShouldTeamLoseIfThisUnitDies = true;
        victim.Damage(1000f, 1f, attacker, false, true, Unit.DAMAGE_TYPE.NORMAL, false, null, true);
        Assert.True(_f.Enemy.VipUnitHasDied);
        Assert.Equal(victim.transform.Position, _f.Enemy.VipPositionAtDeath);
        Assert.True(_f.Enemy.HasLost());
    }

    /// <summary>
    /// The two rows give the upgrade to one side each, so a check that read the level from the
    /// wrong unit would fail both.
    /// </summary>
    [Theory]
    [InlineData(1, 0, true)]
    [InlineData(0, 1, false)] // the killed unit's upgrade does not count
    public void The_sword_first_kill_needs_the_killers_sword_upgrade(int killerLevel, int killedLevel, bool unlocked)
    {
        var (attacker, victim) = Pair();
        attacker.skinLevelOverride = killerLevel;
        victim.skinLevelOverride = killedLevel;
        // Control has to come before the blow, because the unlocking is decided inside Damage.
        _f.Control(attacker);

        victim.Damage(1000f, 1f, attacker, false, true, Unit.DAMAGE_TYPE.NORMAL, false, null, true);

        Assert.Equal(unlocked, AchievementsData.achievementsUnlocked.ContainsKey(nameof(AchievementsData.AchievementType.FIRST_KILL_AS_HACKLOR)));
    }

    /// <summary>
    /// The same back hit is struck twice, and only the control taken in between differs. The first
    /// assertion needs an empty achievement store at the start.
    /// </summary>
    [Fact]
    public void A_blow_on_the_back_by_the_players_unit_unlocks_its_achievement_and_others_do_not()
    {
        var (attacker, victim) = Pair(victimFacing: 1f);
        victim.Damage(10f, 1f, attacker, false, true, Unit.DAMAGE_TYPE.NORMAL, false, null, true);
        Assert.Empty(AchievementsData.achievementsUnlocked);

        _f.Control(attacker);
        victim.Damage(10f, 1f, attacker, false, true, Unit.DAMAGE_TYPE.NORMAL, false, null, true);
        Assert.True(AchievementsData.achievementsUnlocked.ContainsKey(nameof(AchievementsData.AchievementType.DAMAGE_FROM_BEHIND)));
    }

    /// <summary>
    /// The slow works for any wearer of the skin, while burn and freeze wait for the player. Blows
    /// of 1 keep the victim alive for both rounds.
    /// </summary>
    [Fact]
    public void The_attackers_skin_burns_slows_and_freezes_only_when_it_is_driven_or_controlled()
    {
        var skin = new Skin { name = "Storm", hasUserControlledBurn = true, hasSlowWhenDamageEnemy = true, hasUserControlledFreeze = true };
        var (attacker, victim) = Pair(attackerSkin: skin);

        victim.Damage(1f, 1f, attacker, false, true, Unit.DAMAGE_TYPE.NORMAL, false, null, true);
        Assert.True(victim.IsSlowed());
        Assert.False(victim.IsBurnt());
        Assert.False(victim.IsFrozen());

        // Selection and control are switched on together, so the assertions below hold for the
        // pair of them.
        _f.Friendly.UnitSelected = attacker;
        _f.Control(attacker);
        victim.Damage(1f, 1f, attacker, false, true, Unit.DAMAGE_TYPE.NORMAL, false, null, true);
        Assert.True(victim.IsBurnt());
        Assert.True(victim.IsFrozen());
    }
}
