using System.Numerics;
using Brimvale.Engine;
using Brimvale.Game;
using Brimvale.Game.Effects;
using Brimvale.Game.Entities;
using Brimvale.Game.Entities.Ai;

namespace Brimvale.Tests.Game.Entities;

/// <summary>The zombie kind: which attack it chooses, how its flags and types shield it, when it crawls or dies, and the conversion channel.</summary>
[Collection(BattleStaticsCollection.Name)]
public sealed class ZombieTests : IDisposable
{
    private readonly CombatFixture _f = new();

    public void Dispose() => _f.Dispose();

    private Zombie Zombie(Unit.Type type = Unit.Type.ZOMBIE, float x = 1.2f) =>
        Assert.IsAssignableFrom<Zombie>(_f.Build(_f.Enemy, type, x, -1f));

    private Unit Living(float x = 0f, Unit.Type type = Unit.Type.HACKLOR) => _f.Build(_f.Friendly, type, x, 1f);

    private static string? Body(Unit u) => u.skeletonAnimation!.AnimationState.GetCurrent(0)?.AnimationName;

    private static void ClearBody(Unit u) => u.skeletonAnimation!.AnimationState.ClearTrack(0);

    [Fact]
    public void A_zombie_spawned_at_the_start_of_a_battle_takes_hits_at_once()
    {
        // Ability stamps start long ago: nothing makes a new zombie immune in the battle's first seconds.
        var z = Zombie();
        Assert.True(Time.Now < 1f);
        z.Damage(5f, -1f, null, false, false, Unit.DAMAGE_TYPE.NORMAL, false, null, true);
        Assert.Equal(z.MaxHealth - 5f, z.health, 3);
        Assert.True(z.CanConvert() == z.isAbleToConvert);
    }

    // earthquake flag and due, knock-up flag and due, ranged, crawling: the animation the attack plays
    [Theory]
    [InlineData(true, true, true, true, false, false, "Summon")]          // a due earthquake comes first
    [InlineData(true, false, true, true, false, false, "Cast")]           // else a due knock-up
    [InlineData(false, true, true, false, false, false, "Zombie-Attack1")] // quake flag off, knock-up not due
    [InlineData(false, false, false, true, true, false, "Zombie-Attack2")] // a walking thrower throws
    [InlineData(false, false, false, false, true, true, "Zombie-Crawler-Attack")] // a crawling thrower claws
    [InlineData(false, false, false, false, false, false, "Zombie-Attack1")]
    public void The_attack_choice_takes_the_first_that_applies(bool quake, bool quakeDue, bool knockUp, bool knockUpDue, bool ranged,
        bool crawling, string expected)
    {
        _f.Run(0.5f);
        var z = Zombie();
        _f.Run(0.2f);
        z.hasEarthQuakeAbility = quake;
        z.earthQuakeAnimation = "Summon";
        z._lastEarthQuake = quakeDue ? Brimvale.Game.Entities.Zombie.LongAgo : Time.Now;
        z.hasGiantKnockUpAttack = knockUp;
        z.knockUpAttackAnimation = "Cast";
        z._lastKnockUpAttack = knockUpDue ? Brimvale.Game.Entities.Zombie.LongAgo : Time.Now;
        z.isRangedZombie = ranged;
        if (crawling)
        {
            z.SwitchToCrawl();
            z.timeStartedCrawling = Brimvale.Game.Entities.Zombie.LongAgo;
        }
        ClearBody(z);

        z.Attack();

        Assert.StartsWith(expected, Body(z));
        if (quake && quakeDue) Assert.Equal(Time.Now, z._lastKnockUpAttack); // an earthquake restarts the knock-up cooldown too
    }

    // type: whether a stun takes hold, and whether the type is frozen and slowed
    [Theory]
    [InlineData(Unit.Type.ZOMBIE, true, true)]
    [InlineData(Unit.Type.ZOMBIE_TANK, true, true)]
    [InlineData(Unit.Type.ZOMBIE_LEADER, false, true)]
    [InlineData(Unit.Type.ZOMBIE_TANK_LEADER, false, true)]
    [InlineData(Unit.Type.ZOMBIE_STONE_GIANT, false, true)]
    [InlineData(Unit.Type.ZOMBIE_VURMAK_GIANT, false, false)]
    public void Leaders_and_giants_act_through_stuns_and_only_the_summoning_giant_shrugs_off_frost(Unit.Type type, bool stuns, bool chills)
    {
        var z = Zombie(type);
        z.Stun(1.5f, true);
        z.Freeze();
        z.Slow(2f);
        Assert.Equal(stuns, z.IsStunned());
        Assert.Equal(chills, z.hasBeenFrozen);
        Assert.Equal(chills, z.hasBeenSlowed);
        Assert.Equal(type == Unit.Type.ZOMBIE_VURMAK_GIANT, z.IsMassive());
        Assert.True(z.StanceAllowsAttacking());
        Assert.False(z.CanCheer());
    }

    // able to crawl, already crawling, head shot, immune to head shots: dead afterwards, crawling afterwards
    [Theory]
    [InlineData(true, false, false, false, false, true)]  // a first fatal body blow: full health again, crawling
    [InlineData(true, true, false, false, true, true)]    // a crawler's second death is final
    [InlineData(true, false, true, false, true, false)]   // a head shot kills outright
    [InlineData(true, false, true, true, false, true)]    // unless the zombie is immune to head shots
    [InlineData(false, false, false, false, true, false)] // one that cannot crawl dies
    public void A_fatal_blow_drops_a_zombie_to_a_crawl_or_kills_it(bool ableToCrawl, bool crawling, bool headShot, bool immune,
        bool dead, bool crawlingAfter)
    {
        var z = Zombie();
        z.isAbleToCrawl = ableToCrawl;
        z.isImmuneToHeadShots = immune;
        if (crawling)
        {
            z.SwitchToCrawl();
            z.timeStartedCrawling = Brimvale.Game.Entities.Zombie.LongAgo;
        }
        int killed = Brimvale.Game.Levels.MoorwakeData.ZombiesKilled;

        z.Damage(z.health + 1f, -1f, null, headShot, false, Unit.DAMAGE_TYPE.NORMAL, false, null, true);

        Assert.Equal(dead, z.IsDead());
        Assert.Equal(crawlingAfter, z.isInCrawlMode);
        Assert.Equal(killed + (dead ? 1 : 0), Brimvale.Game.Levels.MoorwakeData.ZombiesKilled);
        if (!dead)
        {
            Assert.Equal(z.MaxHealth, z.health);
            // freshly dropped: the next blows are ignored for a moment
            z.Damage(5f, -1f, null, false, false, Unit.DAMAGE_TYPE.NORMAL, false, null, true);
            Assert.Equal(z.MaxHealth, z.health);
        }
    }

    // hit on a rising zombie with 10 health: whether it is ignored; the rule for a fatal hit then applies
    [Theory]
    [InlineData(11f, true)]
    [InlineData(10f, false)] // not ignored: the crawl rule drops it to a crawl rather than killing it
    public void A_rising_zombie_ignores_only_hits_larger_than_its_health(float hit, bool ignored)
    {
        var z = Zombie(Unit.Type.ZOMBIE_RISER);
        Assert.True(z.IsRising());
        z.health = 10f;
        z.Damage(hit, -1f, null, false, false, Unit.DAMAGE_TYPE.NORMAL, false, null, true);
        Assert.Equal(ignored, !z.isInCrawlMode);
        Assert.False(z.IsDead());
        z.Stun(1f, true);
        Assert.Equal(!ignored, z.IsStunned()); // no stun while rising; a crawler is no longer rising
    }

    [Fact]
    public void A_friendly_zombie_counts_no_kill()
    {
        var z = Assert.IsAssignableFrom<Zombie>(_f.Build(_f.Friendly, Unit.Type.ZOMBIE, 0f, 1f));
        z.isAbleToCrawl = false;
        int killed = Brimvale.Game.Levels.MoorwakeData.ZombiesKilled;
        z.Damage(z.health + 1f, 1f, null, false, false, Unit.DAMAGE_TYPE.NORMAL, false, null, true);
        Assert.True(z.IsDead());
        Assert.Equal(killed, Brimvale.Game.Levels.MoorwakeData.ZombiesKilled);
    }

    [Fact]
    public void A_risen_zombie_knocks_back_only_the_first_unit_in_the_enemy_list_within_one()
    {
        var first = Living(1.5f);
        var second = Living(1.4f);
        var far = Living(3f);
        var z = Zombie(Unit.Type.ZOMBIE_RISER, 1.2f);
        z.KnockBackAroundRise();
        Assert.True(first.health < first.MaxHealth && first.IsStunned());
        Assert.False(second.health < second.MaxHealth || second.IsStunned());
        Assert.False(far.health < far.MaxHealth);
    }

    [Fact]
    public void A_pounce_strikes_with_its_own_damage_and_stuns_and_waits_out_its_cooldown()
    {
        var victim = Living(0.4f);
        var z = Zombie(Unit.Type.ZOMBIE_RUNNER, 1.2f);
        _f.Run(1.6f);
        z.PounceAttack();
        Assert.True(z.IsInPounceAttack());
        z.Hit();
        Assert.Equal(victim.MaxHealth - z.pounceAttackDamage, victim.health, 2);
        Assert.True(victim.IsStunned());
        ClearBody(z);
        z.PounceAttack();
        Assert.False(z.IsInPounceAttack());
    }

    // the summons so far: risers the next giant summon raises
    [Theory]
    [InlineData(0, 4)]
    [InlineData(1, 4)]
    [InlineData(2, 5)]
    [InlineData(17, 10)]
    [InlineData(30, 10)]
    public void The_summoning_giant_raises_a_growing_crowd(int before, int risers)
    {
        var g = Zombie(Unit.Type.ZOMBIE_VURMAK_GIANT, 20f);
        g.waveNumber = before;
        int count = _f.Enemy.units.Count;
        g.GiantVurmakSummon();
        Assert.True(g.IsInGiantSummonAnimation());
        g.Hit();
        Assert.Equal(count + risers, _f.Enemy.units.Count);
    }

    [Theory]
    [InlineData(0, 5f)]
    [InlineData(10, 3.5f)]
    [InlineData(20, 2f)]
    [InlineData(40, 2f)]
    public void A_summoners_cooldown_shrinks_with_use(int summons, float cooldown)
    {
        var z = Zombie(Unit.Type.ZOMBIE_LEADER);
        z.numberOfSummons = summons;
        Assert.Equal(cooldown, z.CurrentSummonCooldown(), 3);
    }

    // target ahead, in reach: the elevation of the throw (up positive)
    [Fact]
    public void A_thrower_without_a_target_throws_down_and_out_of_reach_throws_flat()
    {
        var z = Zombie(Unit.Type.ZOMBIE_THROWER);
        Assert.Equal(-45f, z.ThrowElevation(null));
        var near = Living(-3f);
        float e = z.ThrowElevation(near);
        Assert.InRange(e, 1f, 45f);
        var far = Living(-60f);
        Assert.Equal(0f, z.ThrowElevation(far));
    }

    [Fact]
    public void Thrown_guts_fly_as_a_projectile_of_the_zombies_army()
    {
        var z = Zombie(Unit.Type.ZOMBIE_THROWER);
        z.ai!.target = Living(-4f);
        z.SpawnArrow();
        var guts = GameObject.FindGameObjectsWithTag("Effect").Select(g => g.GetComponent<Brimvale.Game.Projectiles.Arrow>())
            .OfType<Brimvale.Game.Projectiles.Arrow>().Single(a => a.gameObject.ActiveSelf && a.gameObject.Name.StartsWith("Guts"));
        Assert.Same(_f.Enemy, guts.team);
        Assert.Equal(z.attackDamage, guts.damage);
    }

    private ConversionChannel Channel(Zombie caster, Unit victim)
    {
        caster.ai!.target = victim;
        caster.Convert();
        return Assert.IsType<ConversionChannel>(caster.currentConversionChannel);
    }

    [Fact]
    public void A_conversion_reaches_its_victim_pulls_it_toward_the_zombies_and_lets_go_after_its_time()
    {
        var victim = Living(0f);
        var z = Zombie(Unit.Type.ZOMBIE_LEADER, 1.5f);
        var c = Channel(z, victim);
        Assert.False(z.CanAttack()); // holding a channel
        _f.Run(2.5f);
        Assert.True(c.hasStartedReaping);
        Assert.True(victim.IsBeingReaped());
        Assert.True(victim.transform.Position.X > 0.3f, "the victim is driven toward the zombies' side");
        _f.Run(c.convertTimeLimit + 0.2f);
        Assert.False(c.IsChanneling());
        Assert.False(victim.IsBeingReaped());
        _f.Run(0.1f);
        Assert.Null(z.currentConversionChannel);
        Assert.False(z.CanConvert()); // the cooldown counts from the end of the conversion
    }

    // what breaks the channel while it reaps
    [Theory]
    [InlineData("victim dies")]
    [InlineData("caster dies")]
    [InlineData("caster crawls")]
    public void A_conversion_breaks_when_either_side_falls(string what)
    {
        var victim = Living(0f);
        var z = Zombie(Unit.Type.ZOMBIE_LEADER, 1.5f);
        var c = Channel(z, victim);
        _f.Run(2.5f);
        Assert.True(victim.IsBeingReaped());
        switch (what)
        {
            case "victim dies": victim.Damage(victim.health + 1f, 1f, null, false, false, Unit.DAMAGE_TYPE.NORMAL, false, null, true); break;
            case "caster dies": z.Damage(z.health + 1f, -1f, null, false, false, Unit.DAMAGE_TYPE.NORMAL, false, null, true); break;
            default: z.SwitchToCrawl(); break;
        }
        _f.Run(0.1f);
        Assert.False(c.IsChanneling());
        if (what != "victim dies") Assert.False(victim.IsBeingReaped());
    }

    [Fact]
    public void A_victim_keeping_away_is_not_reaped_from_afar()
    {
        var victim = Living(-2f);
        var z = Zombie(Unit.Type.ZOMBIE_LEADER, 1.5f);
        var c = Channel(z, victim);
        for (int i = 0; i < 60; i++)
        {
            victim.transform.Position += new Vector3(-0.05f, 0f, 0f);
            _f.Run(1f / 60f);
        }
        Assert.False(c.hasStartedReaping);
        Assert.False(victim.IsBeingReaped());
    }

    [Theory]
    [InlineData(Unit.Type.STATUE)]
    [InlineData(Unit.Type.HACKLOR)]
    public void A_converter_never_converts_a_statue_or_a_unit_behind_its_wall(Unit.Type kind)
    {
        var z = Zombie(Unit.Type.ZOMBIE_LEADER, 1.5f);
        Unit target = kind == Unit.Type.STATUE ? _f.Friendly.statue! : Living(0f);
        if (kind != Unit.Type.STATUE) target.transform.Position = _f.Friendly.wall.Transform.Position - new Vector3(1f, 0f, 0f);
        z.ai!.target = target;
        Assert.False(z.HasConversionTarget());
        z.isSummoner = false;
        Assert.False(z.CanAttack());
    }
}
