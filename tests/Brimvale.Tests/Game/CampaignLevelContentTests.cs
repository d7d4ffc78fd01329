/*
 * Checks the levels as they load from content against the Levels table, which lists per level the
 * kinds the friendly and enemy sides may build. Three theories share the table: one compares the
 * build lists themselves, one checks fielded units against them, and one checks that the
 * commander's targets add up to its attack threshold. The last test covers the static choice of
 * level, GameController.LevelTemplateToLoad. The runtime and then the asset cache are set up
 * before each case, and Dispose clears the static choice again.
 */
using Brimvale.Engine;
using Brimvale.Game;
using Brimvale.Game.Entities;
using Brimvale.Store;

namespace Brimvale.Tests.Game;

/// <summary>The first three campaign levels as data: what each side may build, fields and reaches.</summary>
[Collection(BattleStaticsCollection.Name)]
public sealed class CampaignLevelContentTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the runtime already exists when
    /// AssetCache.Setup is called.
    /// </summary>
    private readonly Runtime _rt = new(seed: 5);

    public CampaignLevelContentTests() => AssetCache.Setup();

    public void Dispose()
    {
        // The chosen level is static and outlives this instance; left set, it would carry over
        // into the next test.
        GameController.LevelTemplateToLoad = null;
        _rt.Dispose();
    }

    private const Unit.Type M = Unit.Type.MINER, H = Unit.Type.HACKLOR, A = Unit.Type.ARCHER, P = Unit.Type.PIKEHOLT;

    /// <summary>
    /// Friendly kinds come first, then enemy kinds. Order within a list matters, because the arrays
    /// are compared element by element. In Level3 the sides differ: the enemy adds P.
    /// </summary>
    public static TheoryData<string, Unit.Type[], Unit.Type[]> Levels => new()
    {
        { "Level1", [M, H], [M, H] },
        { "Level2", [M, H, A], [M, H, A] },
        { "Level3", [M, H, A], [M, H, A, P] },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Each_level_is_a_standard_campaign_battle_with_its_sides_kinds(string name, Unit.Type[] friendly, Unit.Type[] enemy)
    {
        var level = LevelLoader.LoadLevelTemplate(name)!;
        Assert.Equal(name, level.gameObject.Name);
        Assert.Equal(Level.GAME_TYPE.CAMPAIGN, level.GetGameType());
        Assert.Equal(Level.LEVEL_TYPE.STANDARD, level.levelType);
        Assert.Equal(friendly, level.friendlyTeam.unitTypes);
        Assert.Equal(enemy, level.enemyTeam.unitTypes);
        foreach (var side in new[] { level.friendlyTeam, level.enemyTeam })
        {
            Assert.NotNull(side.statue);
            Assert.True(side.statueHealth > 0);
            // A side that starts with less than this cost would have to wait for income before its
            // first fighter.
            Assert.True(side.startingGold >= Unit.GetUnitData(H)!.GetCost(false), "a side cannot buy even one sword");
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_unit_a_side_fields_is_of_a_kind_it_may_build(string name, Unit.Type[] friendly, Unit.Type[] enemy)
    {
        var level = LevelLoader.LoadLevelTemplate(name)!;
        // The hard and insane groups are included whatever the difficulty, and build targets count
        // as fielded since the commander buys from them.
        var enemyFields = level.enemyTeam.startingUnits
            .Concat(level.enemyTeam.spawnGroups.SelectMany(g => g.units))
            .Concat(level.desperationSpawnGroup.units)
            .Concat(level.hardAdditionalDesperationSpawnGroup.units)
            .Concat(level.insaneAdditionalDesperationSpawnGroup.units)
            .Concat(level.enemyTeam.buildTargets.Select(t => t.unitType));
        var friendlyFields = level.friendlyTeam.startingUnits
            .Concat(level.friendlyTeam.spawnGroups.SelectMany(g => g.units))
            .Concat(level.userDesperationSpawnGroup.units);
        Assert.All(enemyFields, t => Assert.Contains(t, enemy));
        Assert.All(friendlyFields, t => Assert.Contains(t, friendly));
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_commanders_build_targets_can_reach_its_attack_population(string name, Unit.Type[] friendly, Unit.Type[] enemy)
    {
        // Below it the commander never attacks: with its army capped by the targets, the battle would stall.
        var side = LevelLoader.LoadLevelTemplate(name)!.enemyTeam;
        // Each target adds its unit count times the kind's population: 4 units of population 2 add
        // 8. Kinds not counted as military add nothing, so they cannot hide a shortfall.
        int reachable = side.buildTargets
            .Where(t => Team.ShouldCountAsMilitaryPopulation(t.unitType))
            .Sum(t => t.numberOfUnit * Unit.GetUnitData(t.unitType)!.population);
        Assert.True(reachable >= side.aiAttackMilitaryPopulationTarget,
            $"{name}: targets reach a military population of {reachable}, the attack needs {side.aiAttackMilitaryPopulationTarget}");
        Assert.All(side.buildTargets, t => Assert.Contains(t.unitType, enemy));
        Assert.NotEmpty(friendly); // the player always has something to build against it
    }

    [Fact]
    public void A_game_started_straight_into_a_battle_plays_level_1_unless_a_level_was_chosen()
    {
        // Starting from no choice makes the first call fall back to the default; the second half
        // shows that an explicit choice survives the same call.
        GameController.LevelTemplateToLoad = null;
        LevelLoader.ChooseStartingLevelIfNone();
        Assert.Equal("Level1", GameController.LevelTemplateToLoad!.gameObject.Name);

        LevelLoader.SetLevelToLoad("Level3", null);
        LevelLoader.ChooseStartingLevelIfNone();
        Assert.Equal("Level3", GameController.LevelTemplateToLoad!.gameObject.Name);
    }
}
