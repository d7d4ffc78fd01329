/*
 * Checks how level templates are found by name, what the default template holds, and what a loaded
 * copy of it does with the campaign record. Every test runs in the runtime held by `_rt`, but the
 * campaign record, the difficulty and the template waiting for the battle are statics that outlive
 * it, so tests that change them put them back in finally blocks. Tests that need a level in play
 * go through LoadCopy, which arranges the record, copies and renames the default template, loads
 * it and then restores the record.
 */
using Brimvale.Engine;
using Brimvale.Engine.Storage;
using Brimvale.Game;
using Brimvale.Game.Entities;
using Brimvale.Store;

namespace Brimvale.Tests.Game;

[Collection(BattleStaticsCollection.Name)]
public sealed class LevelTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case gets its own seeded
    /// runtime and Dispose ends it.
    /// </summary>
    private readonly Runtime _rt = new(seed: 3);
    public void Dispose() => _rt.Dispose();

    [Theory]
    [InlineData("Tests/TestLevel", "TestLevel")]
    [InlineData("NoSuchLevel", null)]
    [InlineData("../CampaignData", null)]
    [InlineData("../../../../etc/passwd", null)]
    [InlineData("", null)]
    public void A_level_template_is_loaded_from_the_levels_folder_only(string name, string? expected)
    {
        var template = LevelLoader.LoadLevelTemplate(name);
        // The expected name is the object's own, without the folder: "Tests/TestLevel" gives
        // "TestLevel". A missing template turns into a null name, so one assertion covers found
        // and refused names alike.
        Assert.Equal(expected, template?.gameObject.Name);
    }

    [Fact]
    public void The_default_template_is_the_test_level_and_set_level_to_load_hands_it_to_the_battle()
    {
        Assert.Equal("TestLevel", LevelLoader.LoadDefaultLevelTemplate().gameObject.Name);
        try
        {
            LevelLoader.SetLevelToLoad("NoSuchLevel", null);
            Assert.Null(GameController.LevelTemplateToLoad);
            LevelLoader.SetLevelToLoad("Tests/TestLevel", null);
            Assert.Equal("TestLevel", GameController.LevelTemplateToLoad!.gameObject.Name);
            Assert.Null(GameController.PersonalityToLoad);
        }
        finally
        {
            // The static would otherwise hand the test level to whichever battle is started next.
            GameController.LevelTemplateToLoad = null;
        }
    }

    [Fact]
    public void The_test_level_describes_both_sides()
    {
        var level = LevelLoader.LoadDefaultLevelTemplate();
        // Unit.GetUnitData gives null while there is no cache, so the cache has to stand before
        // the starting units are looked up.
        AssetCache.Setup();
        foreach (var side in new[] { level.friendlyTeam, level.enemyTeam })
        {
            Assert.NotNull(side.statue);
            Assert.NotNull(side.statue!.GetComponentInChildren<Statue>(true));
            Assert.True(side.statueHealth > 0);
            Assert.NotEmpty(side.startingUnits);
            Assert.All(side.startingUnits, t => Assert.NotNull(Unit.GetUnitData(t)));
        }
    }

    [Fact]
    public void Each_battle_works_on_a_copy_so_the_templates_flags_start_fresh()
    {
        var template = LevelLoader.LoadDefaultLevelTemplate();
        var copy = GameObject.Instantiate(template.gameObject).GetComponent<Level>()!;
        // One write goes into the spawn group and one into the team's variables. The template
        // stays as it was only if copying a level also copies both of these nested objects.
        copy.desperationSpawnGroup.hasSpawned = true;
        copy.friendlyTeam.startingGold = 1;
        Assert.False(template.desperationSpawnGroup.hasSpawned);
        Assert.NotEqual(1, template.friendlyTeam.startingGold);
        Assert.Same(template.friendlyTeam.statue, copy.friendlyTeam.statue); // templates are shared, not copied
    }

    [Theory]
    [InlineData(Level.LEVEL_TYPE.STANDARD, "Destroy The Enemy Statue")]
    [InlineData(Level.LEVEL_TYPE.ATTACK, "Destroy The Enemy Statue Before Sunset")]
    [InlineData(Level.LEVEL_TYPE.DEFENCE, "Survive until Sunset")]
    [InlineData(Level.LEVEL_TYPE.ARENA, "")]
    [InlineData(Level.LEVEL_TYPE.LAST_MAN_STANDING, "")]
    [InlineData(Level.LEVEL_TYPE.SANDBOX, "")]
    public void The_objective_follows_the_level_type(Level.LEVEL_TYPE type, string objective)
    {
        // The level is a bare component that is never loaded, so the answers come from the type
        // alone. Only the objective varies with it; the four answers below it are the same for all
        // six types.
        var level = new GameObject("L").AddComponent<Level>();
        level.levelType = type;
        Assert.Equal(objective, level.Objective());
        Assert.Equal(Level.GAME_TYPE.CAMPAIGN, level.GetGameType());
        Assert.True(level.CanActivateAchievements());
        Assert.True(level.ShouldEnemyAiBuildUnits());
        Assert.True(level.EnemyAllowedToAttack());
    }

    [Theory]
    [InlineData(Unit.Type.HACKLOR, CampaignData.DIFFICULTY.NORMAL, 0)] // an explicit 0 is kept
    [InlineData(Unit.Type.ARCHER, CampaignData.DIFFICULTY.NORMAL, 7)]
    [InlineData(Unit.Type.MINER, CampaignData.DIFFICULTY.NORMAL, 5)]
    [InlineData(Unit.Type.GIANT, CampaignData.DIFFICULTY.NORMAL, 3)]
    [InlineData(Unit.Type.ZOMBIE, CampaignData.DIFFICULTY.NORMAL, 0)]
    [InlineData(Unit.Type.MENDRA, CampaignData.DIFFICULTY.NORMAL, 4)]
    [InlineData(Unit.Type.MENDRA, CampaignData.DIFFICULTY.HARD, 5)]
    [InlineData(Unit.Type.MENDRA, CampaignData.DIFFICULTY.INSANE, 6)]
    public void Commander_build_targets_take_the_levels_entry_else_the_kinds_default(
        Unit.Type type, CampaignData.DIFFICULTY difficulty, int expected)
    {
        // ARCHER is listed twice to show that the first entry wins: 7 is expected, not 9. MINER,
        // GIANT, ZOMBIE and MENDRA have no entry and fall to the defaults, where MENDRA's rises
        // with the difficulty from 4 to 5 to 6.
        var vars = new Level.TeamVariables
        {
            buildTargets =
            [
                new Level.AiBuildTarget { unitType = Unit.Type.HACKLOR, numberOfUnit = 0 },
                new Level.AiBuildTarget { unitType = Unit.Type.ARCHER, numberOfUnit = 7 },
                new Level.AiBuildTarget { unitType = Unit.Type.ARCHER, numberOfUnit = 9 },
            ],
        };
        var team = new Team(new GameObject("Castle"), new GameObject("Wall"), -1, null, vars, null);
        var old = CampaignData.difficulty;
        CampaignData.difficulty = difficulty;
        try
        {
            Assert.Equal(expected, Level.GetTeamAiBuildTargetForUnit(team, type));
            // The explicit lookup has no defaults, so its 0 has two meanings: HACKLOR is listed
            // with 0, while MINER is not listed at all, although the lookup above gives 5 for it.
            int explicitTarget = type switch { Unit.Type.HACKLOR => 0, Unit.Type.ARCHER => 7, _ => 0 };
            Assert.Equal(explicitTarget, Level.GetTeamAiBuildTargetForUnitExplicit(team, type));
        }
        finally
        {
            CampaignData.difficulty = old;
        }
    }

    /// <summary>
    /// All cases load the same template under another name, so the name alone decides the kinds.
    /// The order counts too, and a higher number does not mean a longer list: Level7 has SORCELUS
    /// and Level13 does not.
    /// </summary>
    [Theory]
    [InlineData("Level1", new[] { Unit.Type.MINER, Unit.Type.HACKLOR })]
    [InlineData("Level13", new[] { Unit.Type.MINER, Unit.Type.HACKLOR, Unit.Type.ARCHER, Unit.Type.PIKEHOLT, Unit.Type.GIANT })]
    [InlineData("Level7", new[] { Unit.Type.MINER, Unit.Type.HACKLOR, Unit.Type.ARCHER, Unit.Type.PIKEHOLT, Unit.Type.SORCELUS, Unit.Type.GIANT })]
    public void After_the_campaign_the_player_may_build_the_kinds_of_the_level_by_its_name(string name, Unit.Type[] kinds)
    {
        var level = LoadCopy(name, () => CampaignData.isCampaignFinished = true);
        Assert.Equal(kinds, level.friendlyTeam.unitTypes);
    }

    [Fact]
    public void Campaign_upgrades_add_reinforcements_after_the_levels_own_and_the_statues_and_walls_stand_in_place()
    {
        var level = LoadCopy("TestLevel", () =>
        {
            CampaignData.upgrades = new Dictionary<string, int> { ["statue_income"] = 2, ["statue_health"] = 1, ["castle_archer"] = 3 };
            CampaignData.Save();
        });
        // The whole list is compared in order, so reinforcements put before the level's own units
        // would fail as surely as missing ones.
        Assert.Equal(new[]
        {
            Unit.Type.HACKLOR, Unit.Type.PIKEHOLT, Unit.Type.PIKEHOLT, Unit.Type.HACKLOR,
            Unit.Type.MINER, Unit.Type.MINER, Unit.Type.MINER,
        }, level.userDesperationSpawnGroup.units);
        Assert.Same(level, Level.Instance);
        // Sorted by X, index 0 is the left, friendly statue and index 1 the enemy's.
        var statues = _rt.FindObjectsOfType<Statue>().OrderBy(s => s.transform.Position.X).ToArray();
        Assert.Equal(2, statues.Length);
        Assert.True(statues[0].transform.LocalScale.X > 0);
        Assert.True(statues[1].transform.LocalScale.X < 0); // the enemy statue is mirrored
    }

    // Loads a copy of the test level, renamed, on a save slot of its own, with the campaign record as arranged.
    private Level LoadCopy(string name, Action arrange)
    {
        int oldSlot = CampaignData.saveSlotIndex;
        bool oldFinished = CampaignData.isCampaignFinished;
        CampaignData.saveSlotIndex = CampaignData.TEST_LEVEL_SAVE_SLOT;
        // The key follows the slot index set just above, so anything left in the test slot is
        // cleared before `arrange` writes to it.
        Prefs.DeleteKey(CampaignData.GetSaveSlotFromIndex());
        CampaignData.upgrades = new Dictionary<string, int>();
        try
        {
            arrange();
            var go = GameObject.Instantiate(LevelLoader.LoadDefaultLevelTemplate().gameObject);
            // The name must be set before LoadLevel, which picks the player's kinds by it.
            go.Name = name;
            var level = go.GetComponent<Level>()!;
            level.LoadLevel();
            return level;
        }
        finally
        {
            // The slot is deleted while the index still points at the test slot; after the index
            // is restored, this would delete the caller's save. The record is back in place before
            // the test asserts, so tests can check only what loading left on the level and in the
            // scene.
            Prefs.DeleteKey(CampaignData.GetSaveSlotFromIndex());
            CampaignData.saveSlotIndex = oldSlot;
            CampaignData.isCampaignFinished = oldFinished;
            CampaignData.upgrades = new Dictionary<string, int>();
        }
    }
}
