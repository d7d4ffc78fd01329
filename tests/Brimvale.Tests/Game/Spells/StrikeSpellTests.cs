using System.Numerics;
using Brimvale.Engine;
using Brimvale.Game;
using Brimvale.Game.Entities;
using Brimvale.Game.Spells;
using Brimvale.Store;

namespace Brimvale.Tests.Game.Spells;

/// <summary>The lightning storm, the army heal and the statue turret, and what each does to units that died or were reused meanwhile.</summary>
[Collection(BattleStaticsCollection.Name)]
public sealed class StrikeSpellTests : IDisposable
{
    private readonly CombatFixture _f = new();

    // Past the turret's first two seconds on the battle clock.
    public StrikeSpellTests() => _f.Run(3f);

    public void Dispose() => _f.Dispose();

    private Unit Sword(Team team, float x) => _f.Build(team, Unit.Type.HACKLOR, x, team.direction);

    // How a unit aimed at is taken out of its life before the blow lands.
    public enum Fate { Stays, Dies, Pooled, ReusedByOtherArmy, ReusedBySameArmy }

    // Ends the unit's life as the case says; returns the object in its new life, if it has one.
    private Unit? Apply(Unit u, Fate fate)
    {
        var team = u.Team!;
        switch (fate)
        {
            case Fate.Dies:
                u.Kill(false, 1, false, null);
                return null;
            case Fate.Pooled:
                u.Kill(false, 1, false, null);
                u.gameObject.SetActive(false);
                return null;
            case Fate.ReusedByOtherArmy:
            case Fate.ReusedBySameArmy:
                u.Kill(false, 1, false, null);
                u.gameObject.SetActive(false);
                var army = fate == Fate.ReusedBySameArmy ? team : team.enemyTeam!;
                var again = army.BuildUnit(u.type, true, null, null)!;
                Assert.Same(u, again); // the pool hands the same object out again
                again.IsAiDisabled = true;
                again.health = again.MaxHealth * 0.5f;
                return again;
        }
        return u;
    }

    [Fact]
    public void The_storm_strikes_every_enemy_but_the_statue_once_with_shrinking_gaps_and_stays_until_its_last_strike()
    {
        var enemies = Enumerable.Range(0, 20).Select(i => Sword(_f.Enemy, 10f + i * 0.3f)).ToList();
        var storm = Casting.Cast<LightningStorm>(_f.Friendly, Item.LIGHTNING_STORM);
        _f.Run(0.05f);

        // every enemy unit outside the garrison, the statue included, has its turn
        Assert.Equal(_f.Enemy.units.Count(u => !u.IsGarrisoned()), storm.schedule.Count);
        var gaps = storm.schedule.Select((s, i) => s.Delay - (i == 0 ? 0f : storm.schedule[i - 1].Delay)).ToList();
        Assert.InRange(gaps[0], 0.7f, 0.9f);
        Assert.InRange(gaps[^1], 0.1f, 0.3f + 0.03f);
        float last = storm.schedule[^1].Delay;

        _f.Run(last + LightningStorm.SoundLead - 0.3f);
        Assert.False(storm.IsDestroyed); // its active time has passed, its last strike has not landed
        Assert.True(storm.PendingStrikes > 0);
        _f.Run(1f);
        Assert.Equal(0, storm.PendingStrikes);
        foreach (var u in enemies) Assert.True(u.health < u.MaxHealth, "an enemy was not struck");
        Assert.Equal(_f.Enemy.statue!.MaxHealth, _f.Enemy.statue.health);
        _f.Run(storm.Cooldown);
        Assert.True(storm.IsDestroyed);
    }

    // max health, health before → health after a strike (burn 2: margin 24 + half of max), before the burn's first tick of 8
    [Theory]
    [InlineData(200f, 160f, 124f)]
    [InlineData(200f, 100f, 100f)]  // already below the margin: a blow of 0, and burning all the same
    public void A_strike_cuts_health_to_half_the_maximum_less_the_burn_margin_and_sets_the_unit_burning(float max, float before, float after)
    {
        var u = Sword(_f.Enemy, 10f);
        u.maxHealth = max;
        u.health = before;
        var storm = Casting.Cast<LightningStorm>(_f.Friendly, Item.LIGHTNING_STORM);
        _f.Run(storm.schedule.Count == 0 ? 0.05f : 0f);
        _f.Run(storm.schedule.First(s => s.Unit == u).Delay + LightningStorm.SoundLead + 0.1f);
        Assert.InRange(u.health, after - 8f - 1e-3f, after + 1e-3f);
        Assert.Equal(storm.burnDamagePerSecond, u.currentBurnDamagePerSecond);
        Assert.True(u.burnStartTime > 3f);
    }

    [Theory]
    [InlineData(Fate.Stays, true)]
    [InlineData(Fate.Dies, false)]
    [InlineData(Fate.Pooled, false)]
    [InlineData(Fate.ReusedByOtherArmy, false)]
    [InlineData(Fate.ReusedBySameArmy, false)]
    public void A_strike_never_touches_a_unit_that_left_the_life_it_was_aimed_at_even_during_the_sound(Fate fate, bool struck)
    {
        var u = Sword(_f.Enemy, 10f);
        var storm = Casting.Cast<LightningStorm>(_f.Friendly, Item.LIGHTNING_STORM);
        _f.Run(0.05f);
        float delay = storm.schedule.First(s => s.Unit == u).Delay;
        _f.Run(delay + 0.2f); // the strike's sound has played; its bolt is due
        var again = Apply(u, fate) ?? u;
        float before = again.health;
        _f.Run(1.5f);
        Assert.Equal(struck, again.health < before);
    }

    [Fact]
    public void A_strike_waiting_on_real_time_lands_no_blow_while_the_battle_is_paused()
    {
        var u = Sword(_f.Enemy, 10f);
        var storm = Casting.Cast<LightningStorm>(_f.Friendly, Item.LIGHTNING_STORM);
        _f.Run(0.05f);
        _f.Run(storm.schedule.First(s => s.Unit == u).Delay + 0.1f);
        _f.RunReal(2f, 0f);
        Assert.Equal(u.MaxHealth, u.health);
        _f.Run(0.1f);
        Assert.True(u.health < u.MaxHealth);
    }

    [Theory]
    [InlineData(Fate.Stays, true)]
    [InlineData(Fate.Dies, false)]
    [InlineData(Fate.Pooled, false)]
    [InlineData(Fate.ReusedByOtherArmy, false)]
    [InlineData(Fate.ReusedBySameArmy, false)]
    public void A_heal_pulse_never_heals_a_unit_that_left_the_life_it_was_aimed_at(Fate fate, bool healed)
    {
        var u = Sword(_f.Friendly, -10f);
        u.health = u.MaxHealth * 0.3f;
        var heal = Casting.Cast<HealSpell>(_f.Friendly, Item.HEAL);
        _f.Run(0.05f);
        float delay = heal.schedule.First(s => s.Unit == u).Delay;
        _f.Run(delay + 0.02f); // the first glow shows; its heal is half a second off
        var again = Apply(u, fate) ?? u;
        float before = again.health;
        _f.Run(1f);
        Assert.Equal(healed, again.health > before);
    }

    [Fact]
    public void The_heal_pulses_every_hurt_unit_but_the_statue_until_full_and_leaves_full_units_alone()
    {
        var hurt = Enumerable.Range(0, 3).Select(i => Sword(_f.Friendly, -10f - i)).ToList();
        foreach (var u in hurt) u.health = 50f;
        var statue = _f.Friendly.statue!;
        statue.health = statue.MaxHealth - 500f;
        var heal = Casting.Cast<HealSpell>(_f.Friendly, Item.HEAL);
        _f.Run(0.05f);
        Assert.Equal(3, heal.schedule.Count);
        _f.Run(4f);
        Assert.All(hurt, u => Assert.Equal(u.MaxHealth, u.health));
        Assert.Equal(statue.MaxHealth - 500f, statue.health);
    }

    // unit index in the army → its start delay lies within
    [Theory]
    [InlineData(0, 0.1f, 0.1f)]
    [InlineData(10, 0.6f, 2.6f)]
    [InlineData(61, 3.05f, 3.1f)]
    [InlineData(200, 3.1f, 3.1f)] // the lower end would pass the cap: every unit still starts by 3.1 s
    public void Heal_start_delays_spread_within_three_seconds_however_big_the_army(int a, float lo, float hi)
    {
        for (int i = 0; i < 50; i++) Assert.InRange(HealSpell.StartDelay(a), lo - 1e-4f, hi + 1e-4f);
    }

    // the front unit's distance from the statue along x, the casting army → whether a beam goes out, at what damage
    [Theory]
    [InlineData(7.9f, true, true, 100f)]
    [InlineData(8.0f, true, false, 0f)]
    [InlineData(7.9f, false, true, 60f)]
    public void The_turret_beams_the_nearest_enemy_within_reach_the_computers_at_six_tenths(float distance, bool friendly, bool fires, float dps)
    {
        var team = friendly ? _f.Friendly : _f.Enemy;
        var statue = team.statue!;
        var s = statue.transform.Position;
        var front = Sword(team.enemyTeam!, s.X + team.direction * distance);
        front.transform.Position = new Vector3(s.X + team.direction * distance, s.Y, s.Z);
        team.enemyTeam!.mostForwardUnit = front;
        var turret = Casting.Cast<TurretPower>(team, Item.STATUE_TURRET);
        var beamsBefore = Beams().Count;
        _f.Run(0.05f);
        var beams = Beams();
        Assert.Equal(fires ? beamsBefore + 1 : beamsBefore, beams.Count);
        if (fires) Assert.Equal(dps, beams.Single(b => b.Target == front).DamagePerSecond);
        Assert.True(turret.HasStarted);
    }

    [Fact]
    public void The_turret_fires_every_two_seconds_its_beam_ticks_for_three_and_the_cast_heals_the_statue()
    {
        var statue = _f.Friendly.statue!;
        statue.health = 500f;
        float max = statue.MaxHealth;
        var s = statue.transform.Position;
        var front = Sword(_f.Enemy, s.X + 3f);
        front.maxHealth = front.health = 10000f;
        front.transform.Position = new Vector3(s.X + 3f, s.Y, s.Z);
        _f.Enemy.mostForwardUnit = front;
        var turret = Casting.Cast<TurretPower>(_f.Friendly, Item.STATUE_TURRET);
        Casting.SetCooldown(turret, 100f);
        _f.Run(0.05f);
        Assert.Equal(MathF.Min(1500f, max), statue.health);
        float first = turret.LastShootTime;

        _f.Run(1.9f);
        Assert.Equal(first, turret.LastShootTime);
        _f.Run(0.2f);
        Assert.True(turret.LastShootTime > first);

        // one beam alone: about 3 s of ticks at 100 a second
        var beam = Beams().First(b => b.Target == front);
        Assert.Equal(3f, 2f * beam.LifeTime);
    }

    [Theory]
    [InlineData(Fate.Stays, true)]
    [InlineData(Fate.ReusedByOtherArmy, false)]
    [InlineData(Fate.ReusedBySameArmy, false)]
    public void A_beam_never_burns_a_unit_that_left_the_life_it_was_fired_at(Fate fate, bool burnt)
    {
        var u = Sword(_f.Enemy, 0f);
        u.maxHealth = u.health = 10000f;
        var beam = Pools.GetEffect(EffectNames.LazerBeam)!.GetComponent<LazerBeam>()!;
        beam.Init(u, 100f, _f.Friendly);
        _f.Run(0.3f);
        var again = Apply(u, fate) ?? u;
        again.maxHealth = 10000f;
        again.health = 5000f;
        _f.Run(1f);
        Assert.Equal(burnt, again.health < 5000f);
    }

    private static List<LazerBeam> Beams() =>
        GameObject.FindGameObjectsWithTag("Effect").Where(g => g.ActiveSelf).Select(g => g.GetComponent<LazerBeam>())
            .OfType<LazerBeam>().ToList();
}
