using Brimvale.Engine;
using Brimvale.Engine.Storage;
using Brimvale.Game.Entities;
using Brimvale.Store;

namespace Brimvale.Tests.Game.Entities;

/// <summary>
/// Status effects and healing over battle time: every timer runs on the scaled clock, so a faster or
/// slower game, or a pause, changes when they end in real time but never what they do.
/// </summary>
[Collection(BattleStaticsCollection.Name)]
public sealed class StatusEffectTests : IDisposable
{
    private readonly CombatFixture _f = new();

    public void Dispose() => _f.Dispose();

    private Unit Enemy(Skin? skin = null) => _f.Build(_f.Enemy, Unit.Type.HACKLOR, 0f, -1f, skin);

    private static float Lost(Unit u) => u.MaxHealth - u.health;

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(2.5f)]
    public void A_burn_of_eight_deals_four_ticks_of_32_four_battle_seconds_apart(float timeScale)
    {
        var u = Enemy();
        u.Burn(8f);

        _f.Run(0.1f, timeScale);
        Assert.Equal(32f, Lost(u), 3); // the first tick comes at once
        _f.RunReal(5f, 0f);            // a pause: no battle time, no tick
        Assert.Equal(32f, Lost(u), 3);
        _f.Run(3.7f, timeScale);
        Assert.Equal(32f, Lost(u), 3);
        _f.Run(0.3f, timeScale);
        Assert.Equal(64f, Lost(u), 3);
        _f.Run(10f, timeScale);
        Assert.Equal(128f, Lost(u), 3); // ticks at about 0, 4, 8 and 12 s; the burn is over at 13
        Assert.False(u.IsBurnt());
    }

    [Fact]
    public void A_new_burn_restarts_the_period_with_the_new_strength()
    {
        var u = Enemy();
        u.Burn(8f);
        _f.Run(10f);
        float lost = Lost(u);
        u.Burn(2f);
        _f.Run(13f);
        // 2 per second in ticks of 8, still 4 s after the last tick: at about 12, 16 and 20 s, past the first burn's end.
        Assert.Equal(lost + 3 * 8f, Lost(u), 3);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void A_slow_halves_the_figures_speed_for_its_battle_time(float timeScale)
    {
        var u = Enemy();
        u.Slow(1f);
        _f.Run(0.9f, timeScale);
        Assert.True(u.IsSlowed());
        Assert.Equal(Unit.SLOW_TIMESCALE, u.skeletonAnimation!.TimeScale);

        _f.Run(0.2f, timeScale);
        Assert.False(u.IsSlowed());
        Assert.Equal(1f, u.skeletonAnimation.TimeScale);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void A_freeze_brings_the_figure_to_a_halt_and_lets_go_after_its_battle_time(float timeScale)
    {
        var u = Enemy();
        u.Freeze();
        _f.Run(1.2f, timeScale);
        Assert.True(u.IsFrozen());
        Assert.Equal(0f, u.skeletonAnimation!.TimeScale);

        _f.Run(0.2f, timeScale);
        Assert.False(u.IsFrozen());
        Assert.Equal(1f, u.skeletonAnimation.TimeScale);
    }

    [Fact]
    public void A_boss_is_never_frozen_and_never_knocked_down_but_is_stunned()
    {
        var u = Enemy();
        u.isBoss = true;
        u.fallAnimations = ["Death"];
        u.knockdownAnimations = ["Death-Forward"];
        u.Freeze();
        u.Stun(5f, false);
        Assert.False(u.IsFrozen());
        Assert.True(u.IsStunned());
        Assert.NotEqual("Death-Forward", u.skeletonAnimation!.AnimationState.GetCurrent(0)?.AnimationName);
    }

    [Theory]
    [InlineData(2f, true, 0.4f, false)] // the stun-reduction skin cuts it to a fifth, too short to knock down
    [InlineData(5f, true, 1f, true)]
    [InlineData(2f, false, 2f, true)]
    [InlineData(0.5f, false, 0.5f, false)]
    public void A_stun_lasts_its_battle_time_and_knocks_down_from_one_second(float t, bool reduction, float lasts, bool knockedDown)
    {
        var u = Enemy(new Skin { name = "Steady", hasStunReduction = reduction });
        u.fallAnimations = ["Death"];
        u.knockdownAnimations = ["Death-Forward"];
        u.Stun(t, false);

        Assert.Equal(knockedDown, u.skeletonAnimation!.AnimationState.GetCurrent(0)?.AnimationName == "Death-Forward");
        _f.Run(lasts - 0.05f, 0.5f);
        Assert.True(u.IsStunned());
        u.Stun(10f, false); // a running stun is never changed
        _f.Run(0.1f, 2f);
        Assert.False(u.IsStunned());
    }

    [Fact]
    public void A_unit_that_cannot_be_stunned_ignores_stuns()
    {
        var u = Enemy();
        u.canNotBeStunned = true;
        u.Stun(3f, true);
        Assert.False(u.IsStunned());
    }

    [Fact]
    public void Poison_ticks_every_two_battle_seconds_until_a_curing_heal()
    {
        var u = Enemy();
        _f.Control(null); // the healing and poison part of the step needs the selection input
        u.Poison(5);
        u.lastPoisonTime = Time.Now;

        _f.Run(1.9f, 0.5f);
        Assert.Equal(0f, Lost(u), 3);
        _f.Run(2.2f, 2f);
        Assert.Equal(10f, Lost(u), 3);

        u.Heal(0, true); // nothing at all, not even a cure
        Assert.True(u.IsPoisoned());
        u.Heal(1, true);
        Assert.False(u.IsPoisoned());
        _f.Run(4.1f);
        Assert.Equal(9f, Lost(u), 3);
    }

    [Fact]
    public void A_skin_that_resists_poison_is_never_poisoned_and_shows_no_tip()
    {
        Prefs.DeleteKey("tip_poison");
        var resistant = Enemy(new Skin { name = "Antidote", isResistantToPoison = true });
        resistant.Poison(5);
        Assert.False(resistant.IsPoisoned());
        Assert.False(Prefs.HasKey("tip_poison"));

        var plain = Enemy();
        plain.Poison(5);
        Assert.True(plain.IsPoisoned());
        Assert.True(Prefs.HasKey("tip_poison")); // shown once, remembered for the player
    }

    [Fact]
    public void A_heal_never_raises_health_above_the_maximum_and_never_raises_the_dead()
    {
        var u = Enemy();
        u.health = u.MaxHealth - 5f;
        var number = CombatFixture.NumberOf(() => u.Heal(40, false));
        Assert.Equal(u.MaxHealth, u.health);
        Assert.Equal(HealthTick.DisplayType.HEALING, number.displayType);
        Assert.Equal("+40", number.Text); // the full amount, not what was missing

        u.Damage(10_000f, 1f, null, false, false, Unit.DAMAGE_TYPE.NORMAL, false, null, true);
        u.Heal(40, true);
        Assert.True(u.IsDead());
    }

    [Theory]
    [InlineData(true, 8f)]
    [InlineData(false, 0f)]  // the garrison heals only the friendly army
    public void A_garrisoned_unit_heals_eight_every_two_battle_seconds(bool friendly, float healed)
    {
        var team = friendly ? _f.Friendly : _f.Enemy;
        float behindWall = team.wall.Transform.Position.X - 2f * team.direction;
        var u = _f.Build(team, Unit.Type.HACKLOR, behindWall, team.direction);
        team.Garrison(); // the army keeps its units' garrison flags with its stance
        u.health = 100f;
        u.lastGarrisonHealthTime = Time.Now;
        _f.Control(null);

        _f.Run(1.9f);
        Assert.Equal(100f, u.health, 3);
        _f.Run(0.3f);
        Assert.Equal(100f + healed, u.health, 3);
    }

    [Fact]
    public void An_armys_hand_driven_unit_regains_ten_every_five_battle_seconds()
    {
        var u = Enemy();
        _f.Enemy.UnitSelected = u;
        u.health = 100f;
        Unit.lastHealthRegenTime = Time.Now;
        _f.Control(null);

        _f.Run(4.9f, 2f);
        Assert.Equal(100f, u.health, 3);
        _f.Run(0.3f);
        Assert.Equal(110f, u.health, 3);
    }

    [Fact]
    public void A_unit_removed_while_burning_slowed_frozen_stunned_and_poisoned_comes_back_clean()
    {
        var u = Enemy();
        u.Burn(8f);
        u.Slow(30f);
        u.Freeze();
        u.Stun(30f, false);
        u.Poison(5);
        _f.Run(0.5f);
        u.RemoveWithoutKilling();

        var again = _f.Build(_f.Enemy, Unit.Type.HACKLOR, 0f, -1f);

        Assert.Same(u, again);
        Assert.False(again.IsBurnt());
        Assert.False(again.IsSlowed());
        Assert.False(again.IsFrozen());
        Assert.False(again.IsStunned());
        Assert.False(again.IsPoisoned());
        Assert.Equal(1f, again.skeletonAnimation!.TimeScale);
        _f.Run(1f);
        Assert.Equal(again.MaxHealth, again.health);
    }
}
