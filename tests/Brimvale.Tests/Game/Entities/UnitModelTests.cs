/*
 * Checks what a unit answers about itself, such as its price, maximum health, place behind the
 * wall, last attacker and damage, on bare objects with no pool and no frame run. MakeUnit and
 * MakeTeam build just enough for a query. StartBattle publishes two teams through the static
 * controller, which the price lookups read, and the health test sets the static level in the same
 * way. Dispose clears both, so a test that sets neither sees no battle at all.
 */
using System.Numerics;
using Brimvale.Engine;
using Brimvale.Game;
using Brimvale.Game.Entities;
using Brimvale.Store;

namespace Brimvale.Tests.Game.Entities;

/// <summary>
/// The unit's queries. Tests that set the battle's static controller or level run in the
/// <see cref="BattleStaticsCollection"/> so that no other test sees them half-set.
/// </summary>
[Collection(BattleStaticsCollection.Name)]
public sealed class UnitModelTests : IDisposable
{
    /// <summary>
    /// Created with the test instance, so it is there before a test makes its first object.
    /// </summary>
    private readonly Runtime _rt = new(seed: 1);

    public void Dispose()
    {
        // Statics outlive the test instance. A controller left here would give later tests prices
        // from this battle's teams.
        GameController.Instance = null;
        Level.Instance = null;
        _rt.Dispose();
    }

    /// <summary>
    /// Both type fields are set by hand, as no template is involved. Without a team the unit
    /// belongs to no army, a case some tests need.
    /// </summary>
    private static Unit MakeUnit(Unit.Type type, Team? team = null, float x = 0f)
    {
        var go = new GameObject(type.ToString());
        var u = go.AddComponent<Unit>();
        u.type = type;
        u.templateType = type;
        u.Team = team;
        go.Transform.Position = new Vector3(x, -3f, 0f);
        return u;
    }

    /// <summary>
    /// Direction is 1 for the friendly army and -1 for the enemy. With the wall's X it settles
    /// which side counts as behind.
    /// </summary>
    private static Team MakeTeam(int direction, float wallX, params Level.UnitOverrides[] overrides)
    {
        var wall = new GameObject("Wall");
        wall.Transform.Position = new Vector3(wallX, 0f, 0f);
        var vars = new Level.TeamVariables { customUnits = overrides };
        return new Team(new GameObject("Castle"), wall, direction, null, vars, null);
    }

    // A skin on the level override keeps the lookups away from the player's skin catalogue.
    private static Level.UnitOverrides Priced(Unit.Type type, float costModifier, bool cheaperSkin = false) => new()
    {
        unit = type,
        costModifier = costModifier,
        skin = new Skin { name = "Test", hasBuildCostDecrease = cheaperSkin },
    };

    private static void StartBattle(Team friendly, Team enemy)
    {
        var go = new GameObject("Controller");
        go.SetActive(false); // a controller that never runs its own set-up
        var gc = go.AddComponent<GameController>();
        gc.FriendlyTeam = friendly;
        gc.EnemyTeam = enemy;
        // Published last, when both teams are in place, so a lookup does not find a controller
        // with one army missing.
        GameController.Instance = gc;
    }

    [Theory]
    [InlineData(35, 0.9f, 32)]   // 31.5: a half, to the even neighbour above
    [InlineData(25, 0.9f, 22)]   // 22.5: a half, to the even neighbour below
    [InlineData(10, 1.25f, 12)]  // 12.5
    [InlineData(30, 1.15f, 34)]  // 34.5
    [InlineData(33, 1.1f, 36)]   // 36.3
    [InlineData(125, 1f, 125)]
    public void Cost_is_rounded_to_the_nearest_whole_gold_with_halves_to_even(int cost, float modifier, int expected)
    {
        // The factor under test is on the enemy's override and the friendly one is 1, so the two
        // prices below also show that each owner's own team is asked. Rounding halves upward would
        // give 23, 13 and 35 in the rows that expect 22, 12 and 34.
        var enemy = MakeTeam(-1, 10f, Priced(Unit.Type.HACKLOR, modifier));
        StartBattle(MakeTeam(1, -10f, Priced(Unit.Type.HACKLOR, 1f)), enemy);
        var u = MakeUnit(Unit.Type.HACKLOR);
        u.cost = cost;
        Assert.Equal(expected, u.GetCost(isOwnedByUser: false));
        Assert.Equal(cost, u.GetCost(isOwnedByUser: true));
    }

    [Fact]
    public void The_cheaper_build_skin_applies_to_the_player_before_the_level_factor()
    {
        // Both overrides carry the cheaper skin, so the enemy's unchanged 70 shows that the owner
        // decides; with the bonus it would be 63.
        StartBattle(MakeTeam(1, -10f, Priced(Unit.Type.HACKLOR, 0.5f, cheaperSkin: true)),
            MakeTeam(-1, 10f, Priced(Unit.Type.HACKLOR, 1f, cheaperSkin: true)));
        var u = MakeUnit(Unit.Type.HACKLOR);
        u.cost = 70; // 70 x 0.9 x 0.5 = 31.5
        Assert.Equal(32, u.GetCost(isOwnedByUser: true));
        Assert.Equal(70, u.GetCost(isOwnedByUser: false)); // the enemy never gets the player's skin bonus
    }

    [Fact]
    public void Without_a_battle_the_cost_is_the_template_price()
    {
        // The static controller is null here, so there is no team to take a factor from and the
        // price comes back unchanged for both owners.
        var u = MakeUnit(Unit.Type.GIANT);
        u.cost = 1500;
        Assert.Equal(1500, u.GetCost(true));
        Assert.Equal(1500, u.GetCost(false));
    }

    [Fact]
    public void Max_health_applies_the_difficulty_factor_to_the_enemy_only_and_after_the_skin()
    {
        var levelObject = new GameObject("Level");
        levelObject.SetActive(false);
        var level = levelObject.AddComponent<Level>();
        level.difficultyModifiers.health = 2f;
        Level.Instance = level;

        // No controller is set, so which unit is the enemy has to come from its own team.
        var friendly = MakeUnit(Unit.Type.HACKLOR, MakeTeam(1, -10f));
        var enemy = MakeUnit(Unit.Type.HACKLOR, MakeTeam(-1, 10f));
        foreach (var u in new[] { friendly, enemy })
        {
            u.maxHealth = 100f;
            u.healthMutliplier = 1.5f;
            u.currentSkin = new Skin { name = "Tough", hasExtraHealth = true };
        }
        // 100 x 1.5 is 150, and the skin's extra fifth makes 180. The enemy's is then doubled by
        // the level to 360, or to 300 from 150 with the plain skin.
        Assert.Equal(180f, friendly.MaxHealth, 3);
        Assert.Equal(360f, enemy.MaxHealth, 3);

        enemy.currentSkin = new Skin { name = "Plain" };
        Assert.Equal(300f, enemy.MaxHealth, 3);
    }

    [Theory]
    // friendly wall at -10 (boundary -9.4), enemy wall at 10 (boundary 9.4)
    [InlineData(1, -10f, -9.5f, true)]
    [InlineData(1, -10f, -9.3f, false)]
    [InlineData(-1, 10f, 9.5f, true)]
    [InlineData(-1, 10f, 9.3f, false)]
    public void Behind_the_wall_means_behind_its_boundary_in_the_army_direction(int direction, float wallX, float x, bool behind)
    {
        var u = MakeUnit(Unit.Type.HACKLOR, MakeTeam(direction, wallX), x);
        // The boundary lies 0.6 in front of the wall in the army's direction: -10 gives -9.4 and
        // 10 gives 9.4. For the enemy the comparison turns round, so 9.5 is behind and 9.3 is not.
        Assert.Equal(wallX + 0.6f * direction, u.WallBoundary(), 4);
        Assert.Equal(behind, u.IsBehindWall());
    }

    [Fact]
    public void A_unit_without_an_army_is_never_behind_a_wall_nor_garrisoned()
    {
        // At -100 the unit would be behind a friendly wall anywhere near the field, so the answer
        // is false for want of a team and not because of its place.
        var barricade = MakeUnit(Unit.Type.BARRICADE, null, -100f);
        barricade.Garrison();
        Assert.False(barricade.IsXBehindWall(-100f));
        Assert.False(barricade.IsGarrisoned());
    }

    [Theory]
    [InlineData(true, -10.5f, true)]
    [InlineData(true, -9.8f, false)]  // behind the boundary but not behind the wall itself
    [InlineData(false, -10.5f, false)]
    public void Garrisoned_needs_the_flag_and_a_place_behind_the_wall_itself(bool flag, float x, bool expected)
    {
        // A stricter test than IsBehindWall: -9.8 is past the boundary at -9.4, but the wall
        // itself is at -10, so the flag alone does not make the unit garrisoned.
        var u = MakeUnit(Unit.Type.HACKLOR, MakeTeam(1, -10f), x);
        if (flag) u.Garrison();
        Assert.Equal(expected, u.IsGarrisoned());
        u.UnGarrison();
        Assert.False(u.IsGarrisoned());
    }

    [Fact]
    public void The_last_attacker_is_forgotten_exactly_five_seconds_after_the_damage()
    {
        var attacker = MakeUnit(Unit.Type.HACKLOR);
        var u = MakeUnit(Unit.Type.ARCHER);
        u.lastInflictor = attacker;
        // Both times are counted from the present and no frame runs in between, so 4.5 s and 5 s
        // are the ages the query sees. At exactly 5 s the attacker is already gone.
        u.lastDamagedTime = Time.Now - 4.5f;
        Assert.Same(attacker, u.LastAttacker());
        u.lastDamagedTime = Time.Now - 5f;
        Assert.Null(u.LastAttacker());
    }

    [Theory]
    [InlineData(Unit.Type.HACKLOR, true, true)]
    [InlineData(Unit.Type.HACKLOR, false, false)]
    [InlineData(Unit.Type.GIANT, true, false)]
    [InlineData(Unit.Type.ZOMBIE_VURMAK_GIANT, true, false)]
    [InlineData(Unit.Type.ZOMBIE_RUNNER, true, true)]
    [InlineData(Unit.Type.MENDRA, true, false)]
    public void Cheering_needs_a_cheering_kind_and_cheering_animations(Unit.Type type, bool hasAnimations, bool cheers)
    {
        var u = MakeUnit(type);
        // Otherwise the unit keeps the cheering animations it is made with, so the false rows that
        // have animations come from the kind alone.
        if (!hasAnimations) u.cheeringAnimations = [];
        Assert.Equal(cheers, u.CanCheer());
    }

    [Fact]
    public void Only_miners_and_statues_are_not_military()
    {
        // Goes through the whole enum, so a type added later has to count as military or be listed
        // here. The values come in numeric order, which the expected array follows.
        var notMilitary = Enum.GetValues<Unit.Type>().Where(t => !MakeUnit(t).IsMilitaryUnit());
        Assert.Equal(new[] { Unit.Type.MINER, Unit.Type.STATUE }, notMilitary);
    }

    [Fact]
    public void Speed_overrides_of_zero_are_ignored()
    {
        var u = MakeUnit(Unit.Type.HACKLOR);
        u.SetCustomAttackSpeedModifier(1.5f);
        // Zero means that no override is given, so the earlier 1.5 stays; taken literally, it
        // would stop the unit's attacks.
        u.SetCustomAttackSpeedModifier(0f);
        u.SetRunOverrideModifier(2f);
        u.SetRunOverrideModifier(0f);
        Assert.Equal(1.5f, u.customAttackSpeedModifier);
        Assert.Equal(2f, u.runOverrideModifier);
        Assert.Equal(u.runModifier * 2f, u.GetRunModifier());
    }

    [Fact]
    public void A_copy_of_a_live_unit_takes_its_template_data_but_not_its_life()
    {
        var team = MakeTeam(1, -10f);
        var u = MakeUnit(Unit.Type.PIKEHOLT, team);
        u.cost = 450;
        u.attackAnimations = ["Pikeholt-Attack1"];
        u.lastInflictor = MakeUnit(Unit.Type.HACKLOR);

        var copy = GameObject.Instantiate(u.gameObject).GetComponent<Unit>()!;
        Assert.Equal(450, copy.cost);
        Assert.Equal(Unit.Type.PIKEHOLT, copy.type);
        Assert.Equal(u.attackAnimations, copy.attackAnimations);
        // The array must be a copy of its own, or a change to one unit's attacks would reach the
        // other. The team and the last attacker belong to the life and are left behind.
        Assert.NotSame(u.attackAnimations, copy.attackAnimations);
        Assert.Null(copy.Team);
        Assert.Null(copy.lastInflictor);
        Assert.Null(copy.ai);
    }

    [Fact]
    public void Damage_per_second_is_zero_without_attack_animations_or_a_figure()
    {
        var u = MakeUnit(Unit.Type.HACKLOR);
        Assert.Equal(0f, u.DamagePerSecond());
        u.attackAnimations = ["Hacklor-Attack1"];
        // An animation name without a figure still gives zero and does not throw, while the damage
        // per attack needs neither.
        Assert.Equal(0f, u.DamagePerSecond());
        Assert.Equal(u.attackDamage, u.DamagePerAttack());
    }
}
