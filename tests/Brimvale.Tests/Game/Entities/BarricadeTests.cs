/*
 * Checks barricades from their placing to their breaking. The placement test builds a whole battle
 * scene with its own level settings; the rest stand barricades up in the combat fixture and hurt
 * them through Damage or a sword unit's attacks. The controller's barricade manager holds the list
 * of those standing, and breaking one takes it off that list, which also frees the defend line.
 * The purchase test works on static campaign data, so it restores what it changed.
 */
using System.Numerics;
using Brimvale.Engine;
using Brimvale.Game;
using Brimvale.Game.Entities;
using Brimvale.Game.Levels;
using Brimvale.Store;

namespace Brimvale.Tests.Game.Entities;

/// <summary>Barricades: where the level puts them, the blows they take, their breaking and the line they hold.</summary>
[Collection(BattleStaticsCollection.Name)]
public sealed class BarricadeTests
{
    /// <summary>
    /// The names are listed in the order of placing, and the loop compares by index, so a change of
    /// order fails as well as a wrong position.
    /// </summary>
    [Theory]
    [InlineData(false, false, new string[0])]
    [InlineData(true, false, new[] { "mid" })]
    [InlineData(false, true, new[] { "friendly", "enemy" })]
    [InlineData(true, true, new[] { "mid", "friendly", "enemy" })]
    public void The_level_places_a_mid_field_barricade_then_one_before_each_statue(bool mid, bool bases, string[] expected)
    {
        using var battle = new BattleSceneFixture(() => BattleSceneFixture.PlaceLevel<RecordingLevel>(l =>
        {
            // The level's settings are made inside the callback that places it, so that they are
            // in force when the scene sets up its barricades.
            l.hasBarricades = mid;
            l.hasBarricadesInFrontOfBases = bases;
            l.barricadeInFrontOfBasesOffsetFromStatue = 7f;
        }));
        battle.Tick();
        var gc = battle.Controller;
        float fx = gc.FriendlyTeam.statue!.transform.Position.X, ex = gc.EnemyTeam.statue!.transform.Position.X;
        // The statues' own positions give the expected places: halfway between them for the middle
        // one, and 7 from each statue toward the other for the rest.
        var where = new Dictionary<string, (float X, float Facing)>
        {
            ["mid"] = ((fx + ex) / 2f, -1f), ["friendly"] = (fx + 7f, 1f), ["enemy"] = (ex - 7f, -1f),
        };

        var placed = gc.Barricades.barricades;
        Assert.Equal(expected.Length, placed.Count);
        for (int i = 0; i < expected.Length; i++)
        {
            var b = placed[i];
            Assert.Equal(where[expected[i]].X, b.transform.Position.X, 3);
            Assert.Equal(where[expected[i]].Facing, b.transform.LocalScale.X);
            Assert.Equal(BattlefieldPresenter.PercentDownBattleField(0.5f), b.transform.Position.Y, 4);
            // A barricade belongs to neither army, even when it stands before a statue.
            Assert.Null(b.Team);
            Assert.Equal(b.MaxHealth, b.health);
            Assert.IsType<Brimvale.Game.Entities.Ai.BarricadeAi>(b.ai);
            Assert.False(b.healthBar!.gameObject.ActiveSelf); // hidden while whole
        }
    }

    [Fact]
    public void A_barricade_shows_its_bar_from_the_first_blow_and_breaks_at_no_health_with_smoke_on_screen()
    {
        using var f = new CombatFixture();
        var camera = f.Controller.GameCamera!;
        // Placed at the camera's own x so that it is on screen when it breaks, which the smoke
        // depends on.
        float x = camera.transform.Position.X;
        var b = f.Barricade(x);
        var sword = f.Build(f.Friendly, Unit.Type.HACKLOR, x - 1f, 1f);
        f.Run(0.1f);
        Assert.False(b.healthBar!.gameObject.ActiveSelf);

        b.Damage(100f, 1f, sword, false, true, Unit.DAMAGE_TYPE.NORMAL, false, null, true);
        f.Run(0.1f);
        // The range shows that at least 100 was lost and that the barricade still stands.
        Assert.InRange(b.health, 1f, b.MaxHealth - 100f);
        Assert.True(b.healthBar.gameObject.ActiveSelf);
        f.Run(2f); // the bar eases to its share
        Assert.Equal(b.health / b.MaxHealth, b.healthBar.FillAmount, 2);

        // Smoke is compared with the count from before the blow, so effects already active do not
        // upset the result.
        int smokeBefore = ActiveSmoke();
        b.Damage(b.MaxHealth, 1f, sword, false, true, Unit.DAMAGE_TYPE.NORMAL, false, null, true);
        Assert.True(b.IsDead());
        // Breaking happens within the Damage call: with no time run, it is already off the
        // manager's list and its object is inactive.
        Assert.DoesNotContain(b, f.Controller.Barricades.barricades);
        Assert.False(b.gameObject.ActiveSelf);
        Assert.Equal(smokeBefore + 1, ActiveSmoke());
    }

    [Fact]
    public void A_barricade_that_breaks_off_screen_raises_no_smoke()
    {
        using var f = new CombatFixture();
        // 60 to the side of the camera is out of view. It still leaves the list, and only the
        // smoke is missing.
        float x = f.Controller.GameCamera!.transform.Position.X + 60f;
        var b = f.Barricade(x);
        int smokeBefore = ActiveSmoke();
        b.Damage(b.MaxHealth * 2f, 1f, null, false, true, Unit.DAMAGE_TYPE.NORMAL, false, null, true);
        Assert.DoesNotContain(b, f.Controller.Barricades.barricades);
        Assert.Equal(smokeBefore, ActiveSmoke());
    }

    [Fact]
    public void Poison_burn_slow_and_freeze_do_nothing_and_a_barricade_deals_no_damage()
    {
        using var f = new CombatFixture();
        var b = f.Barricade(0f);
        b.Poison(50);
        b.Burn(50f);
        b.Slow(5f);
        b.Freeze();
        // Gives poison and burn time to tick, so damage over time would show up in the health
        // check.
        f.Run(3f);
        Assert.Equal(b.MaxHealth, b.health);
        Assert.False(b.IsPoisoned() || b.IsBurnt() || b.IsSlowed() || b.IsFrozen());
        Assert.Equal(0f, b.DamagePerAttack());
        Assert.Equal(0f, b.DamagePerSecond());
    }

    [Fact]
    public void A_sword_unit_walking_into_a_barricade_stops_at_it_and_its_blows_wear_it_down()
    {
        using var f = new CombatFixture();
        var b = f.Barricade(5f);
        var sword = f.Build(f.Friendly, Unit.Type.HACKLOR, 0f, 1f);
        // Two seconds of walking at 60 steps a second, with the run order repeated before every
        // step.
        for (int i = 0; i < 120; i++)
        {
            sword.Run(sword.runPower, 0f, true);
            f.Run(1f / 60f);
        }
        // The unit must halt its BARRICADE_WIDTH short of the centre at 5; 0.05 is allowed for
        // overshoot.
        Assert.True(sword.transform.Position.X <= 5f - sword.BARRICADE_WIDTH + 0.05f, $"walked to {sword.transform.Position.X}");
        for (int i = 0; i < 8; i++)
        {
            sword.Attack();
            // Gives every attack time to reach its hit event and finish before the next one
            // starts.
            f.Run(1f);
        }
        Assert.True(b.health < b.MaxHealth, "no blow landed");
    }

    [Fact]
    public void A_broken_barricade_no_longer_holds_back_the_defend_line()
    {
        using var f = new CombatFixture();
        var team = f.Friendly;
        // The usual defend line lies 16.5 from the castle in the army's direction. With a castle
        // at 0 facing right the line is 16.5, the barricade stands at 18.5 and the army holds at
        // 15 until it breaks.
        float line = team.castle.Transform.Position.X + 16.5f * team.direction;
        var b = f.Barricade(line + 2f * team.direction);
        Assert.Equal(line - 1.5f * team.direction, team.GetDefendPositionX(), 4);
        b.Damage(b.MaxHealth, 1f, null, false, true, Unit.DAMAGE_TYPE.NORMAL, false, null, true);
        Assert.Equal(line, team.GetDefendPositionX(), 4);
    }

    [Fact]
    public void A_barricade_bought_for_the_night_stays_bought_until_the_battle_settles()
    {
        using var campaign = new ScopedCampaign();
        using var f = new CombatFixture();
        // The save slot is static and outlives the test, so it is kept here and put back in the
        // finally block, even when an assertion fails.
        int slot = CampaignData.saveSlotIndex;
        try
        {
            CampaignData.saveSlotIndex = CampaignData.MOORWAKE_SAVE_SLOT;
            MoorwakeData.HasBarricade = true;
            var manager = f.Controller.Barricades;
            // With the list emptied and the level asking for none, the one barricade that
            // InitBarricades stands up can come from nothing but the purchase.
            manager.barricades.Clear();
            Level.Instance!.hasBarricades = false;
            manager.InitBarricades();

            Assert.Single(manager.barricades);
            // closed now, the next start still has it
            Assert.True(MoorwakeData.HasBarricade);
            // Settling the battle uses up the purchase; standing the barricade up did not.
            manager.OnBattleSettled();
            Assert.False(MoorwakeData.HasBarricade);

            // a night that stood none leaves a later purchase alone
            MoorwakeData.HasBarricade = true;
            // No InitBarricades has run since the last settling, so this one has no barricade of
            // its own to charge for and leaves the flag set.
            manager.OnBattleSettled();
            Assert.True(MoorwakeData.HasBarricade);
        }
        finally
        {
            MoorwakeData.HasBarricade = false;
            CampaignData.saveSlotIndex = slot;
        }
    }

    /// <summary>
    /// Inactive effects are left out, and matching on the start of the name allows for anything
    /// added after it.
    /// </summary>
    private static int ActiveSmoke() =>
        GameObject.FindGameObjectsWithTag("Effect").Count(g => g.ActiveSelf && g.Name.StartsWith(EffectNames.BarricadeDestroySmoke, StringComparison.Ordinal));
}
