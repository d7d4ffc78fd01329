using Brimvale.Engine;
using Brimvale.Game.Entities;
using Brimvale.Game.Entities.Ai;

namespace Brimvale.Tests.Game.Entities;

/// <summary>The healer: heals on the hit event, its attack's pacing and its AI's choice of whom to heal.</summary>
[Collection(BattleStaticsCollection.Name)]
public sealed class MendraTests : IDisposable
{
    private readonly CombatFixture _f = new();

    public MendraTests()
    {
        _f.Run(3f);
        // In the attack stance no unit falls back to its slot, so only the healer's own rules decide.
        _f.Friendly.stance = Team.Stance.ATTACK;
    }

    public void Dispose() => _f.Dispose();

    private Mendra Healer(float x = 0f) => Assert.IsType<Mendra>(_f.Build(_f.Friendly, Unit.Type.MENDRA, x, 1f));

    private Unit Hurt(Team team, float x, float share)
    {
        var u = _f.Build(team, Unit.Type.HACKLOR, x, 1f);
        u.health = u.MaxHealth * share;
        return u;
    }

    [Theory]
    [InlineData(false, 40f)]
    [InlineData(true, 60f)]
    public void Each_hit_event_heals_the_target_and_the_players_healer_heals_half_as_much_again(bool controlled, float healed)
    {
        var m = Healer();
        var ally = Hurt(_f.Friendly, 1f, 0.2f);
        m.ai!.target = ally;
        if (controlled) _f.Control(m);
        float before = ally.health;

        m.Hit();
        Assert.Equal(before + healed, ally.health, 3);
        m.Hit(); // no once-per-attack guard
        Assert.Equal(before + 2 * healed, ally.health, 3);
    }

    [Fact]
    public void A_healer_without_a_target_neither_attacks_nor_heals_and_waits_a_second_between_heal_attacks()
    {
        var m = Healer();
        m.lastHealEffectSpawn = -10f;
        m.ai!.target = null;
        m.Attack();
        Assert.False(m.IsAttacking(false));
        m.Hit();

        var ally = Hurt(_f.Friendly, -1f, 0.5f);
        m.ai.target = ally;
        m.Attack();
        Assert.True(m.IsAttacking(false));
        Assert.Equal(-1f, m.directionFacing); // turned to the ally behind it
        float first = m.lastHealEffectSpawn;

        _f.Run(0.5f);
        m.skeletonAnimation!.AnimationState.SetAnimation(0, "Stand", true);
        m.Attack();
        Assert.Equal(first, m.lastHealEffectSpawn);
        Assert.False(m.IsAttacking(false));
    }

    [Fact]
    public void While_the_heal_cast_plays_the_healer_does_not_turn_and_a_dead_healer_hides_until_its_next_life()
    {
        var m = Healer();
        m.lastHealTime = -10f;
        m.CastHeal();
        Assert.True(m.IsCastingHeal());
        m.FaceDirection(-1);
        Assert.Equal(1f, m.directionFacing);

        m.Kill(false, 1, false, null);
        Assert.False(m.skeletonRenderer!.Enabled);
        m.Init(_f.Friendly);
        Assert.True(m.skeletonRenderer.Enabled);
        Assert.IsType<MendraAi>(m.ai);
    }

    // current target's share, candidate's share, target in agro range: whether the candidate takes over
    [Theory]
    [InlineData(0.4f, 0.3f, true, true)]    // 1.2 x 0.3 = 0.36 < 0.4
    [InlineData(0.35f, 0.3f, true, false)]  // 0.36 is not below 0.35
    [InlineData(0.35f, 0.3f, false, true)]  // out of agro range the plain shares compare
    [InlineData(0.5f, 1f, true, false)]     // a full unit is never chosen
    public void The_healer_keeps_the_more_hurt_ally(float targetShare, float candidateShare, bool targetInAgro, bool switches)
    {
        var m = Healer();
        var ai = Assert.IsType<MendraAi>(m.ai);
        // Agro range reaches 5 ahead of the healer; the candidate stands within reach (5) either way.
        var current = Hurt(_f.Friendly, targetInAgro ? 1f : 6f, targetShare);
        var candidate = Hurt(_f.Friendly, 2f, candidateShare);
        m.attackRange = 10f;
        m.health = m.MaxHealth;

        bool switched = false;
        for (int i = 0; i < 300 && !switched; i++)
        {
            ai.target = current;
            ai.UpdateTarget();
            switched = ReferenceEquals(ai.target, candidate);
        }
        Assert.Equal(switches, switched);
    }

    [Fact]
    public void The_healer_never_picks_a_statue_an_enemy_a_full_unit_or_one_out_of_reach_but_may_pick_itself()
    {
        var m = Healer();
        var ai = Assert.IsType<MendraAi>(m.ai);
        var statue = _f.Friendly.statue!;
        statue.health = statue.MaxHealth * 0.2f;
        Hurt(_f.Enemy, 1f, 0.1f);
        var far = Hurt(_f.Friendly, m.attackRange + 1f, 0.1f);
        var seen = new HashSet<Unit?>();
        for (int i = 0; i < 300; i++)
        {
            ai.target = null;
            ai.UpdateTarget();
            seen.Add(ai.target);
        }
        Assert.Equal(new HashSet<Unit?> { null }, seen);

        m.health = m.MaxHealth * 0.5f;
        for (int i = 0; i < 300 && ai.target == null; i++) ai.UpdateTarget();
        Assert.Same(m, ai.target);
        Assert.True(ai.CanAttack(m, m));
        Assert.False(ai.CanAttack(far, m));

        // a target healed to full or gone to the other army is dropped
        m.health = m.MaxHealth;
        ai.UpdateTarget();
        Assert.NotSame(m, ai.target);
    }
}
