/*
 * Checks the arrow rain on a running battle: when its arrows begin to fall, and what a single
 * arrow carries. xUnit builds the class anew for each case, so each gets its own fixture, already
 * one second into the battle. One test lets the spell spawn arrows as time runs; the other calls
 * SpawnArrow itself and reads the result.
 */
using Brimvale.Engine;
using Brimvale.Game;
using Brimvale.Game.Projectiles;
using Brimvale.Game.Spells;
using Brimvale.Store;

namespace Brimvale.Tests.Game.Spells;

/// <summary>The arrow rain: its quiet start, its arrows' damage by army, and the launch it records.</summary>
[Collection(BattleStaticsCollection.Name)]
public sealed class ArrowVolleyTests : IDisposable
{
    private readonly CombatFixture _f = new();

    public ArrowVolleyTests() => _f.Run(1f);

    public void Dispose() => _f.Dispose();

    [Fact]
    public void No_arrow_falls_in_the_first_eighth_of_the_rain_and_then_they_fall_over_the_field()
    {
        var rain = Casting.Cast<ArrowVolley>(_f.Friendly, Item.FLETCHAN_RAIN);
        rain.arrowSpawnChancePerPhysicsStep = 1f;
        // 0.11 of the active time stops short of the eighth (0.125); the next 0.1 brings the total
        // to 0.21, well past it.
        _f.Run(0.11f * rain.Cooldown);
        Assert.Equal(0, Arrow.NumArrowsActive);

        _f.Run(0.1f * rain.Cooldown);
        Assert.True(Arrow.NumArrowsActive > 0);
        Assert.Equal(Arrow.NumArrowsActive, _f.Friendly.NumActiveArrows);
    }

    [Theory]
    [InlineData(true, 10f)]
    [InlineData(false, 6f)] // the enemy army's rain hits at 0.6
    public void A_rain_arrow_carries_the_spells_damage_and_the_enemys_rain_less(bool friendly, float damage)
    {
        var team = friendly ? _f.Friendly : _f.Enemy;
        var rain = Casting.Cast<ArrowVolley>(team, Item.FLETCHAN_RAIN);
        rain.damage = 10f;
        _f.Run(0.02f);
        // Moved far into the past so that the equality with Time.Now below proves SpawnArrow wrote
        // it.
        team.lastProjectileLaunchTime = -100f;

        var arrow = rain.SpawnArrow()!;

        Assert.Equal(damage, arrow.damage, 4);
        Assert.Same(team, arrow.team);
        Assert.Null(arrow.Inflictor);
        Assert.InRange(arrow.launchY, BattlefieldPresenter.BattlefieldBottom, BattlefieldPresenter.BattlefieldTop);
        Assert.Equal(Time.Now, team.lastProjectileLaunchTime);
        Assert.True(arrow.Body!.Velocity.X * team.direction > 0f && arrow.Body.Velocity.Y > 0f);
    }
}
