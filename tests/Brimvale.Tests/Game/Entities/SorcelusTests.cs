/*
 * Tests the mage's two casts and the limits on them. Most tests skip the wind-up through Fire,
 * which puts a cast's animation on the track and calls Hit, so the effect comes at once and
 * without the cooldown checks. The cooldown, wall and staff glow tests use CastSummon and Attack
 * instead, where those checks and delays apply. Minions join or leave the mage's list as the
 * battle steps, so the counts are read after a short run.
 */
using Brimvale.Engine;
using Brimvale.Game.Entities;
using Brimvale.Game.Entities.Ai;
using Brimvale.Store;

namespace Brimvale.Tests.Game.Entities;

/// <summary>The mage: its area stun, its minions and their limit, and when it may cast.</summary>
[Collection(BattleStaticsCollection.Name)]
public sealed class SorcelusTests : IDisposable
{
    private readonly CombatFixture _f = new();

    // Past both cooldowns of a fresh mage.
    public SorcelusTests() => _f.Run(7f);

    public void Dispose() => _f.Dispose();

    private Sorcelus Mage(Team team, float x = 0f, float facing = 1f) => Assert.IsType<Sorcelus>(_f.Build(team, Unit.Type.SORCELUS, x, facing));

    private static bool Struck(Unit u) => u.health < u.MaxHealth;

    /// <summary>
    /// Hit acts according to the animation now playing, so the animation must be set first; the
    /// same call stuns or summons depending on it.
    /// </summary>
    private static void Fire(Sorcelus m, string animation)
    {
        m.skeletonAnimation!.AnimationState.SetAnimation(0, animation, false);
        m.Hit();
    }

    [Fact]
    public void A_stun_holds_the_first_three_enemies_in_front_in_list_order_and_every_barricade_in_reach()
    {
        var m = Mage(_f.Friendly);
        // They stand at 1, 1.5, 2 and 2.5, built in that order. The fourth is left out because
        // three are already held, while the barricade at 2 is struck without using up one of those
        // places.
        var front = Enumerable.Range(0, 4).Select(i => _f.Build(_f.Enemy, Unit.Type.HACKLOR, 1f + i * 0.5f, -1f)).ToList();
        var behind = _f.Build(_f.Enemy, Unit.Type.HACKLOR, -1f, 1f);
        var barricade = _f.Barricade(2f);

        Fire(m, m.stunAnimation);

        Assert.Equal([true, true, true, false], front.Select(u => u.IsStunned()));
        Assert.Equal([true, true, true, false], front.Select(Struck));
        Assert.False(Struck(behind) || behind.IsStunned());
        Assert.True(barricade.health < barricade.MaxHealth);
        Assert.Equal(front[0].MaxHealth - m.stunDamage, front[0].health, 3);
    }

    // friendly: summon upgrade level; enemy: difficulty → the minion limit
    [Theory]
    [InlineData(true, 0, CampaignData.DIFFICULTY.NORMAL, 2)]
    [InlineData(true, 3, CampaignData.DIFFICULTY.NORMAL, 5)]
    [InlineData(true, 1, CampaignData.DIFFICULTY.INSANE, 3)]  // the player's mage ignores the difficulty
    [InlineData(false, 3, CampaignData.DIFFICULTY.NORMAL, 2)] // and the enemy's the player's upgrades
    [InlineData(false, 0, CampaignData.DIFFICULTY.HARD, 3)]
    [InlineData(false, 0, CampaignData.DIFFICULTY.INSANE, 4)]
    public void The_minion_limit_grows_with_the_summon_upgrade_for_the_player_and_with_difficulty_for_the_enemy(bool friendly,
        int level, CampaignData.DIFFICULTY difficulty, int limit)
    {
        // Set before the mage is built, since maxMinions is worked out then. The base is 2: each
        // summon level adds one for the player, and for the enemy HARD adds one and INSANE two.
        using var campaign = new ScopedCampaign(difficulty, new Dictionary<string, int> { [CampaignData.U_SORCELUS_SUMMON] = level });
        var m = Mage(friendly ? _f.Friendly : _f.Enemy);
        Assert.Equal(limit, m.maxMinions);
        Assert.IsType<SorcelusAi>(m.ai);
    }

    [Fact]
    public void Summons_bring_minions_into_the_army_until_the_limit_and_a_dead_minion_frees_its_place()
    {
        var m = Mage(_f.Friendly);
        int population = _f.Friendly.Population;
        Fire(m, m.summonAnimation);
        Fire(m, m.summonAnimation);
        _f.Run(0.1f);

        Assert.Equal(2, m.minions.Count);
        Assert.All(m.minions, u => Assert.IsType<Minion>(u));
        Assert.All(m.minions, u => Assert.Contains(u, _f.Friendly.units));
        // Minions take up population as other units do, so two of them raise it by twice their own
        // size.
        Assert.Equal(population + 2 * m.minions[0].population, _f.Friendly.Population);
        Assert.True(m.IsAtMaxMinions());
        Assert.False(m.CanSummon());

        m.minions[0].Kill(false, 1, false, null);
        _f.Run(0.1f);
        Assert.Single(m.minions);
        // The summon animation set by Fire is still on the track. Standing clears it, so CanSummon
        // depends on the freed place and not on a cast in progress.
        m.skeletonAnimation!.AnimationState.SetAnimation(0, "Stand", true);
        Assert.True(m.CanSummon());
    }

    [Fact]
    public void Summon_and_stun_keep_their_own_cooldowns_and_nothing_is_cast_from_behind_the_wall()
    {
        var m = Mage(_f.Friendly);
        // 4.5 s is chosen to fall between the two cooldowns: too soon for a mage acting by itself,
        // but past the 4 s that apply under direct control.
        m.lastSummonCast = Time.Now - 4.5f;
        m.CastSummon();
        Assert.False(m.IsAttacking(false));
        _f.Control(m); // under direct control the summon cools down in 4 s
        m.CastSummon();
        Assert.True(m.IsAttacking(false));
        _f.Control(null);

        // One unit behind its own wall, this fresh mage is refused both casts, whatever its
        // cooldowns.
        var behind = Mage(_f.Friendly, _f.Friendly.wall.Transform.Position.X - 1f);
        behind.Attack();
        behind.CastSummon();
        Assert.False(behind.IsAttacking(false));
        Assert.False(behind.CanAttack());
    }

    [Fact]
    public void A_mage_killed_before_its_staff_glow_is_due_makes_none()
    {
        var m = Mage(_f.Friendly);
        var enemy = _f.Build(_f.Enemy, Unit.Type.HACKLOR, 2f, -1f);
        m.ai!.target = enemy;
        m.Attack();
        Assert.True(m.IsAttacking(false));
        m.Kill(false, 1, false, null);
        // Counted after the kill, so a glow that is still to come would show up as a rise during
        // the next half second.
        var before = ActiveCount(Brimvale.Game.EffectNames.SorcelusStunStaffFollow);
        _f.Run(0.5f);
        Assert.Equal(before, ActiveCount(Brimvale.Game.EffectNames.SorcelusStunStaffFollow));
    }

    /// <summary>
    /// Counts active effects only, as pooled ones remain findable by tag while inactive.
    /// </summary>
    private static int ActiveCount(string name) =>
        GameObject.FindGameObjectsWithTag("Effect").Count(g => g.ActiveSelf && g.Name.StartsWith(name, StringComparison.Ordinal));
}
