/*
 * Puts the statue-mounted powers into a running battle and checks what they do to nearby enemies
 * or to the statue itself. The usual course is to take the friendly statue from CombatFixture,
 * hang a power or a sash on it, let battle time pass with Run, and read the outcome from unit or
 * statue fields. Cases come in pairs just inside and just outside a radius or a period, so a
 * changed constant shows up as a failure on one side.
 */
using System.Numerics;
using Brimvale.Engine;
using Brimvale.Game;
using Brimvale.Game.Entities;

namespace Brimvale.Tests.Game.Entities;

/// <summary>The statue-skin powers: their reach and timing, the zapper's rate, and the sash.</summary>
[Collection(BattleStaticsCollection.Name)]
public sealed class StatuePowerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each case, so a fixture held in a field gives
    /// every case its own battle and Dispose ends it.
    /// </summary>
    private readonly CombatFixture _f = new();
    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Build is only given an x, so the position is overwritten afterwards to put the enemy at the
    /// exact distance asked for. The large health keeps it alive through repeated hits and leaves
    /// room to see a loss.
    /// </summary>
    private Unit EnemyAt(Vector3 at)
    {
        var u = _f.Build(_f.Enemy, Unit.Type.HACKLOR, at.X, -1f);
        u.health = 5000f;
        u.transform.Position = at;
        return u;
    }

    /// <summary>
    /// Negative infinity in burnStartTime stands for a unit that is not burning.
    /// </summary>
    private static bool Burning(Unit u) => !float.IsNegativeInfinity(u.burnStartTime);
    private static bool Slowed(Unit u) => u.hasBeenSlowed || !float.IsNegativeInfinity(u.timeSlowStops);

    [Theory]
    // power, distance from the statue, seconds run, acted on
    [InlineData("burn", 2.9f, 1.1f, true)]
    [InlineData("burn", 3.1f, 1.1f, false)]
    [InlineData("burn", 2.9f, 0.9f, false)]   // the first comes 1 s after the statue's set-up
    [InlineData("glacial", 6.9f, 1.1f, true)]
    [InlineData("glacial", 7.1f, 1.1f, false)]
    [InlineData("glacial", 6.9f, 0.9f, false)]
    public void A_radius_power_reaches_enemies_inside_its_radius_from_one_second_on(string power, float distance, float seconds, bool acted)
    {
        var statue = _f.Friendly.statue!;
        var u = EnemyAt(statue.transform.Position + new Vector3(distance, 0f, 0f));
        if (power == "burn") statue.gameObject.AddComponent<BurnDamageStatueRadius>().Init(_f.Friendly);
        else statue.gameObject.AddComponent<GlacialStatueRadius>().Init(_f.Friendly);
        _f.Run(seconds);
        Assert.Equal(acted, power == "burn" ? Burning(u) : Slowed(u));
    }

    [Fact]
    public void The_glacial_wave_comes_again_every_ten_seconds()
    {
        var statue = _f.Friendly.statue!;
        var u = EnemyAt(statue.transform.Position + new Vector3(5f, 0f, 0f));
        statue.gameObject.AddComponent<GlacialStatueRadius>().Init(_f.Friendly);
        _f.Run(1.1f);
        float firstEnds = u.timeSlowStops;
        // The first wave comes at about 1 s and its end time is read at 1.1 s. This run stops at
        // about 10.6 s, before the second wave is due at about 11 s, and the next 0.6 s passes it.
        // The end then moves by about 10 s, and the check for 9 leaves room for the step.
        _f.Run(9.5f);
        Assert.Equal(firstEnds, u.timeSlowStops);
        _f.Run(0.6f);
        Assert.True(u.timeSlowStops > firstEnds + 9f);
    }

    [Fact]
    public void The_zapper_fires_at_most_every_three_seconds_and_looks_every_half_second_while_it_has_no_target()
    {
        var statue = _f.Friendly.statue!;
        var go = new GameObject("Zapper");
        go.Transform.SetParent(statue.transform, false);
        var zapper = go.AddComponent<Brimvale.GalvanicDefence>();
        var p = statue.transform.Position;
        // At 12 units the enemy is out of reach and at 9 it is within it. The zapper therefore has
        // to find it on one of its half-second looks after the move, which is why up to 0.55 s is
        // allowed.
        var u = EnemyAt(p + new Vector3(12f, 0f, 0f));
        _f.Run(1f);
        Assert.Equal(0, zapper.Shots);
        u.transform.Position = p + new Vector3(9f, 0f, 0f);
        float moved = Time.Now;
        float first = WhenShots(zapper, 1);
        float second = WhenShots(zapper, 2);
        Assert.InRange(first - moved, 0f, 0.55f);
        Assert.InRange(second - first, 2.98f, 3.05f);
        Assert.True(u.health < 5000f);
    }

    private float WhenShots(Brimvale.GalvanicDefence zapper, int shots)
    {
        // Steps of 0.01 s fix the moment of a shot closely enough for the narrow ranges. The limit
        // of 1000 steps, 10 s of battle, ends the loop if no shot comes, and the late time
        // returned then fails the range check instead of hanging the run.
        for (int i = 0; i < 1000 && zapper.Shots < shots; i++) _f.Run(0.01f);
        return Time.Now;
    }

    // A sash view like the statues' own: two sash pictures and the zapper.
    private StatueSashView SashOn(Statue statue)
    {
        var go = new GameObject("Sash");
        go.Transform.SetParent(statue.transform, false);
        foreach (var name in new[] { "galvanic", "inferno" }) new GameObject(name).Transform.SetParent(go.Transform, false);
        var zapper = new GameObject("Zapper");
        zapper.Transform.SetParent(go.Transform, false);
        zapper.AddComponent<Brimvale.GalvanicDefence>();
        var view = go.AddComponent<StatueSashView>();
        // Init runs once the pictures and the zapper are children of the sash. The caller later
        // reads galvanicDefence from the view, and nothing here assigns it.
        view.Init(_f.Friendly);
        return view;
    }

    [Theory]
    [InlineData(new[] { "galvanic", "galvanic", "galvanic", "galvanic", "galvanic", "galvanic" }, true)]
    [InlineData(new[] { "inferno", "inferno", "inferno", "inferno", "inferno", "inferno" }, true)]
    [InlineData(new[] { "galvanic", "galvanic", "galvanic", "galvanic", "galvanic", "inferno" }, false)]
    [InlineData(new[] { "default", "default", "default", "default", "default", "default" }, false)]
    public void The_sash_is_worn_only_when_all_six_skins_share_it(string[] names, bool worn)
    {
        var view = SashOn(_f.Friendly.statue!);
        Assert.False(view.IsAllSameSkin); // the player's default skins
        view.DetermineIfAllSameSkin(names);
        Assert.Equal(worn, view.IsAllSameSkin);
        view.SetupGalvanicDefence(names);
        // Wearing a sash is not enough for the zapper: six inferno skins wear theirs, yet its
        // object stays off.
        Assert.Equal(worn && names[0] == "galvanic", view.galvanicDefence!.gameObject.ActiveSelf);

    }

    [Fact]
    public void A_worn_sash_heals_a_damaged_statue_five_every_five_seconds_and_leaves_a_full_one_alone()
    {
        var statue = _f.Friendly.statue!;
        var view = SashOn(statue);
        view.DetermineIfAllSameSkin(["inferno", "inferno", "inferno", "inferno", "inferno", "inferno"]);
        statue.health = statue.MaxHealth;
        // Twelve seconds span two full heal periods, so a heal that ignored the maximum would show
        // here.
        _f.Run(12f);
        Assert.Equal(statue.MaxHealth, statue.health);
        statue.health = statue.MaxHealth - 100f;
        _f.Run(0.1f);
        // the timer did not run on while the statue was full: the first heal comes at once
        Assert.Equal(statue.MaxHealth - 95f, statue.health, 1);
        _f.Run(5.2f);
        Assert.Equal(statue.MaxHealth - 90f, statue.health, 1);
    }
}
