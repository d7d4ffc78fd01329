/*
 * Checks how an opponent's Personality changes a level and how it behaves in battle. The
 * hand-built tests take an opponent from Opponent and a level from LevelRecord, join them through
 * Init and read the outcome back as text with Read. The others place a tournament level in a
 * BattleSceneFixture, tick it forward and look at taunts, casts, the unit driven by hand and the
 * closing line. Authored data has to survive a battle unchanged, so it is compared before and
 * after. The clock, the difficulty and Level.Instance are reached statically, so the tests dispose
 * their fixtures and put the difficulty back.
 */
using System.Text.Json;
using Brimvale.Engine;
using Brimvale.Game;
using Brimvale.Game.Entities;
using Brimvale.Game.Entities.Ai;
using Brimvale.Game.Levels;
using Brimvale.Store;
using Brimvale.UserInterface;

namespace Brimvale.Tests.Game.Entities.Ai;

/// <summary>Opponent personalities: the rewrite of the level's enemy side, own copies per battle, casting rules, taunts and the driven unit.</summary>
[Collection(BattleStaticsCollection.Name)]
public sealed class PersonalityTests
{
    /// <summary>
    /// Fills the opponent with values that differ from those in LevelRecord, so that a sum, a
    /// replacement and an append give different results. Statue health shows it: 500 here and 1000
    /// in the level must read 1500 after Init, while a replacement would read 500. Without a host
    /// it makes its own object.
    /// </summary>
    private static Personality Opponent(GameObject? host = null)
    {
        var p = (host ?? new GameObject("Opponent")).AddComponent<Personality>();
        p.name = "Tester";
        p.statueHealth = 500;
        p.startingGold = 250;
        p.aiAttackMilitaryPopulationTarget = 9;
        p.startingUnits = [Unit.Type.GIANT];
        p.unitsAvailable = [Unit.Type.SORCELUS, Unit.Type.MINER];
        p.customUnits = [new Level.UnitOverrides { unit = Unit.Type.ARCHER }];
        p.buildTargets = [new Level.AiBuildTarget { unitType = Unit.Type.SORCELUS, numberOfUnit = 3 }];
        p.spawnGroups = [new Level.SpawnGroup { time = 30f, units = [Unit.Type.PIKEHOLT] }];
        p.desperationSpawnGroup = new Level.SpawnGroup { units = [Unit.Type.GIANT] };
        p.insaneAdditionalDesperationSpawnGroup = new Level.SpawnGroup { units = [Unit.Type.SORCELUS] };
        p.hasStatueTurretDesperation = true;
        p.userControlSkill = Personality.UserControlSkill.PRO;
        p.specialAbilities = [new Personality.SpecialAbilityConfig { spell = Item.HACKLOR_RAGE, timeToWaitBetweenCasts = 20f, timeToWaitBeforeFirstCasting = 15f }];
        return p;
    }

    /// <summary>
    /// Builds a new level on every call, so edits to one battle's record cannot reach the next
    /// through the level. The insane desperation group and the turret flag are left as the
    /// component sets them; the opponent supplies the expected values for both.
    /// </summary>
    private static Level LevelRecord()
    {
        var level = new GameObject("Level").AddComponent<Level>();
        var e = level.enemyTeam;
        e.statueHealth = 1000;
        e.startingGold = 400;
        e.aiAttackMilitaryPopulationTarget = 4;
        e.startingUnits = [Unit.Type.MINER];
        e.unitTypes = [Unit.Type.HACKLOR];
        e.customUnits = [new Level.UnitOverrides { unit = Unit.Type.GIANT }];
        e.buildTargets = [new Level.AiBuildTarget { unitType = Unit.Type.MINER, numberOfUnit = 5 }];
        e.spawnGroups = [new Level.SpawnGroup { time = 10f, units = [Unit.Type.HACKLOR] }];
        level.desperationSpawnGroup = new Level.SpawnGroup { units = [Unit.Type.HACKLOR], message = "Here they come" };
        return level;
    }

    /// <summary>
    /// Flattens one part of the level to text so that a single theory can compare numbers, arrays
    /// and groups alike. Order shows in the result, as in "10:HACKLOR,30:PIKEHOLT", so an append at
    /// the wrong end fails too. An unknown key throws, which turns a misspelt row into a failure.
    /// </summary>
    private static string Read(Level l, string what) => what switch
    {
        "statueHealth" => l.enemyTeam.statueHealth.ToString(),
        "startingGold" => l.enemyTeam.startingGold.ToString(),
        "attackTarget" => l.enemyTeam.aiAttackMilitaryPopulationTarget.ToString(),
        "startingUnits" => string.Join(",", l.enemyTeam.startingUnits),
        "unitTypes" => string.Join(",", l.enemyTeam.unitTypes),
        "customUnits" => string.Join(",", l.enemyTeam.customUnits.Select(c => c.unit)),
        "buildTargets" => string.Join(",", l.enemyTeam.buildTargets.Select(b => $"{b.unitType}x{b.numberOfUnit}")),
        "spawnGroups" => string.Join(",", l.enemyTeam.spawnGroups.Select(g => $"{g.time}:{string.Join("+", g.units)}")),
        "desperation" => string.Join(",", l.desperationSpawnGroup.units) + "|" + l.desperationSpawnGroup.message,
        "insaneDesperation" => string.Join(",", l.insaneAdditionalDesperationSpawnGroup.units),
        "turret" => l.useLazerOnDesperation.ToString(),
        _ => throw new ArgumentException(what),
    };

    [Theory]
    [InlineData("statueHealth", "1500")]                 // added
    [InlineData("startingGold", "650")]                  // added
    [InlineData("attackTarget", "9")]                    // replaced
    [InlineData("startingUnits", "MINER,GIANT")]         // the level's, then the opponent's
    [InlineData("unitTypes", "SORCELUS,MINER")]          // replaced
    [InlineData("customUnits", "ARCHER")]                // replaced
    [InlineData("buildTargets", "SORCELUSx3")]           // replaced
    [InlineData("spawnGroups", "10:HACKLOR,30:PIKEHOLT")] // appended
    [InlineData("desperation", "HACKLOR,GIANT|Here they come")] // units appended, the rest of the level's group kept
    [InlineData("insaneDesperation", "SORCELUS")]
    [InlineData("turret", "True")]
    public void Init_rewrites_the_enemy_side_of_the_level(string what, string expected)
    {
        using var rt = new Runtime(seed: 1);
        AssetCache.Setup();
        var level = LevelRecord();
        Opponent().Init(level);
        Assert.Equal(expected, Read(level, what));
    }

    [Fact]
    public void Init_sets_the_takeover_period_and_the_ability_clock()
    {
        using var rt = new Runtime(seed: 1);
        AssetCache.Setup();
        var p = Opponent();
        p.Init(LevelRecord());
        Assert.Equal(Personality.ProPeriod, p.timeBetweenUnitSelections);
        var a = Assert.Single(p.Abilities);
        // Init dates the last cast one full cooldown back, so the spell's cooldown has already run
        // out when the battle starts. The authored first-cast delay of 15 s becomes a point on the
        // clock, Time.Now + 15, and that is written to the battle's own ability entry.
        float cooldown = AssetCache.GetSpellTemplate(Item.HACKLOR_RAGE)!.Cooldown;
        Assert.Equal(Time.Now - cooldown, a.lastCastTime, 3);
        Assert.Equal(Time.Now + 15f, a.timeToWaitBeforeFirstCasting, 3);
        Assert.Equal(15f, p.specialAbilities[0].timeToWaitBeforeFirstCasting); // the authored record is untouched
    }

    [Fact]
    public void A_battle_that_sorts_spends_and_casts_with_what_it_was_given_leaves_the_next_battle_the_authored_opponent()
    {
        using var rt = new Runtime(seed: 1);
        AssetCache.Setup();
        var p = Opponent();
        var first = LevelRecord();
        p.Init(first);
        // what a battle does to its record: the commander sorts the kinds, groups arrive, overrides and
        // targets are edited, abilities are cast
        Array.Reverse(first.enemyTeam.unitTypes);
        // Both groups are edited in place: index 0 came from the level and index 1 from the
        // opponent. If Init had handed over the opponent's own group or its units array, PIKEHOLT
        // would now be MENDRA in the authored record as well, and the second battle would show it.
        foreach (var g in first.enemyTeam.spawnGroups) { g.hasSpawned = true; g.units[0] = Unit.Type.MENDRA; }
        first.enemyTeam.buildTargets[0].numberOfUnit = 99;
        first.enemyTeam.customUnits[0].unit = Unit.Type.KING;
        // The last unit is the GIANT that Init appended from the opponent, behind the level's
        // HACKLOR.
        first.desperationSpawnGroup.units[^1] = Unit.Type.KING;
        p.Abilities[0].currentTimesCast = 5;

        // The level is new but the Personality is the same one, so a wrong value below can come
        // only through what the first battle left in the opponent.
        var second = LevelRecord();
        p.Init(second);

        Assert.Equal("SORCELUS,MINER", Read(second, "unitTypes"));
        Assert.Equal("10:HACKLOR,30:PIKEHOLT", Read(second, "spawnGroups"));
        Assert.False(second.enemyTeam.spawnGroups[1].hasSpawned);
        Assert.Equal("SORCELUSx3", Read(second, "buildTargets"));
        Assert.Equal("ARCHER", Read(second, "customUnits"));
        Assert.Equal("HACKLOR,GIANT|Here they come", Read(second, "desperation"));
        // The count was set to 5 in the first battle; reading 0 shows that the second Init starts
        // the battle's ability entries over.
        Assert.Equal(0, p.Abilities[0].currentTimesCast);
        Assert.Equal([Unit.Type.SORCELUS, Unit.Type.MINER], p.unitsAvailable);
        Assert.Equal(Unit.Type.PIKEHOLT, p.spawnGroups[0].units[0]);
    }

    [Fact]
    public void Every_authored_opponent_is_the_same_after_two_battles_against_it_in_a_row()
    {
        using (new Runtime(seed: 1))
        {
        }
        string? before = null;
        for (int battle = 0; battle < 2; battle++)
        {
            // The two battles run with seeds 5 and 6, so the template is put through two different
            // courses of play.
            using var b = new BattleSceneFixture(() => BattleSceneFixture.PlaceLevel<TournamentLevel>(l =>
                l.opponent = Resources.Load<GameObject>("Opponents/Punk")), seed: 5 + battle);
            var template = Resources.Load<GameObject>("Opponents/Punk")!.GetComponent<Personality>()!;
            // Taken in the first round only, before any tick. The second round compares with this
            // same text, so a change that builds up over both battles is caught as well.
            before ??= Snapshot(template);
            b.Tick(60 * 60); // a minute: the commander buys, groups arrive, abilities are cast
            var level = Level.Instance!;
            Assert.True(Exists.Alive(level.personality));
            // The level brings 900 statue health of its own and Init adds the opponent's. A sum
            // that grew from one battle to the next would fail in the second round.
            Assert.Equal(900 + template.statueHealth, level.enemyTeam.statueHealth);
            Assert.Equal(Snapshot(template), before);
        }
    }

    /// <summary>
    /// Turns the authored lists into text at once, so later edits to the same arrays cannot alter
    /// an earlier snapshot. IncludeFields is needed because tuple elements are fields: without it
    /// the serializer writes each tuple as an empty object, and changes to targets, groups or
    /// abilities would go unnoticed.
    /// </summary>
    private static string Snapshot(Personality p) => JsonSerializer.Serialize(new
    {
        p.unitsAvailable, p.startingUnits, targets = p.buildTargets.Select(t => (t.unitType, t.numberOfUnit)).ToList(),
        groups = p.spawnGroups.Select(g => (g.time, string.Join(",", g.units), g.hasSpawned)).ToList(),
        desperation = p.desperationSpawnGroup.units,
        abilities = p.specialAbilities.Select(a => (a.spell, a.lastCastTime, a.currentTimesCast, a.timeToWaitBeforeFirstCasting)).ToList(),
    }, new JsonSerializerOptions { IncludeFields = true });

    // cast limit, casts so far, insane only, difficulty: whether the ability may be cast (all timing passed)
    [Theory]
    [InlineData(0, 7, false, CampaignData.DIFFICULTY.NORMAL, true)]  // 0: no limit
    [InlineData(2, 1, false, CampaignData.DIFFICULTY.NORMAL, true)]
    [InlineData(2, 2, false, CampaignData.DIFFICULTY.NORMAL, false)] // at most twice
    [InlineData(0, 0, true, CampaignData.DIFFICULTY.HARD, false)]    // insane only
    [InlineData(0, 0, true, CampaignData.DIFFICULTY.INSANE, true)]
    public void The_cast_test_honours_limits_and_difficulty(int limit, int cast, bool insaneOnly, CampaignData.DIFFICULTY difficulty, bool expected)
    {
        using var f = new CombatFixture();
        f.Run(3f);
        // The difficulty is static, so it is saved here and restored in the finally block;
        // otherwise a row's setting would leak into later tests.
        var saved = CampaignData.difficulty;
        CampaignData.difficulty = difficulty;
        try
        {
            var a = new Personality.SpecialAbilityConfig
            {
                spell = Item.TRAINING_HASTE, maxTimesCanCast = limit, currentTimesCast = cast, onlyCastOnInsane = insaneOnly,
                lastCastTime = -100f, timeToWaitBetweenCasts = 10f, timeToWaitBeforeFirstCasting = 0f,
            };
            Assert.Equal(expected, Personality.AiShouldCast(a, f.Enemy));
            // Rows that already refuse the cast stop here, since a second refusal would prove
            // nothing about the first-cast time. For the others that time is moved one second
            // ahead of the clock, which alone must turn the answer to false.
            if (!expected) return;
            a.timeToWaitBeforeFirstCasting = Time.Now + 1f;
            Assert.False(Personality.AiShouldCast(a, f.Enemy)); // before its first-cast time
        }
        finally { CampaignData.difficulty = saved; }
    }

    [Fact]
    public void In_battle_the_opponent_taunts_once_casts_for_its_army_and_drives_a_unit_of_its_own()
    {
        using var b = new BattleSceneFixture(() => BattleSceneFixture.PlaceLevel<TournamentLevel>(l =>
        {
            l.opponent = Resources.Load<GameObject>("Opponents/Hacker");
            l.enemyTeam.startingGold = 3000;
            l.enemyTeam.statueHealth = 20000;
            l.friendlyTeam.statueHealth = 20000;
        }), seed: 4);
        b.Tick(30);
        var p = Level.Instance!.personality!;
        Assert.True(p.hasSaidStartOfBattle);
        var bubble = b.Hud.personalityMessage;
        Assert.True(bubble != null && bubble.ActiveSelf);
        var line = bubble!.GetComponent<PersonalityMessage>()!.line!.Content;
        Assert.Contains(line, p.startOfBattle);

        // Selection is sampled once every 60 ticks and may be gone at the next sample, so a
        // sighting is latched. The cast counts can be read again after the loop. It ends once both
        // have been seen, or after 120 rounds, 7200 ticks.
        bool drove = false;
        for (int i = 0; i < 120 && !(drove && p.Abilities.Any(a => a.currentTimesCast > 0)); i++)
        {
            b.Tick(60);
            drove |= b.Controller.EnemyTeam.UnitSelected != null;
        }
        Assert.True(drove, "no unit was driven by hand");
        Assert.Contains(p.Abilities, a => a.currentTimesCast > 0);
        Assert.True(p.hasSaidStartOfBattle);
    }

    [Fact]
    public void A_taunt_list_with_no_lines_says_nothing_and_the_icon_names_follow_the_type()
    {
        using var b = new BattleSceneFixture(() => BattleSceneFixture.PlaceLevel<TournamentLevel>(l =>
        {
            var host = new GameObject("Silent");
            var p = Opponent(host);
            p.startOfBattle = [];
            l.personality = p;
        }));
        b.Tick(30);
        var level = Level.Instance!;
        // The flag is set even though there was no line to say, so it records that the opening
        // moment has passed, not that a bubble appeared. The check below accepts a missing bubble
        // as well as an inactive one.
        Assert.True(level.personality!.hasSaidStartOfBattle);
        Assert.False(b.Hud.personalityMessage is { ActiveSelf: true });
        Assert.Equal("Tournament/Profiles/Grandma", Personality.GetIconPath(Personality.Type.GRANDMA));
        Assert.Equal("Tournament/Characters/UbergrandmaFull", Personality.GetFullIconPath(Personality.Type.UBERGRANDMA));
    }
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void At_the_end_the_opponent_speaks_its_win_line_or_the_victory_screen_shows_its_loss_line(bool playerWins)
    {
        using var b = new BattleSceneFixture(() => BattleSceneFixture.PlaceLevel<TournamentLevel>(l =>
            l.opponent = Resources.Load<GameObject>("Opponents/Chef")), seed: 2);
        b.Tick(10 * 60);
        var p = Level.Instance!.personality!;
        if (playerWins)
        {
            b.Controller.Win();
            // The victory screen is read after 240 more ticks, while the defeat branch reads the
            // bubble straight after Lose, with no tick between: the win line has to be showing
            // when that call returns.
            b.Tick(4 * 60);
            var menu = b.Hud.winScreen!.GetComponent<WinMenu>()!;
            Assert.Contains(menu.winMessageText!.Content, p.aiLost);
        }
        else
        {
            b.Controller.Lose();
            var bubble = b.Hud.personalityMessage!.GetComponent<PersonalityMessage>()!;
            Assert.True(bubble.gameObject.ActiveSelf);
            Assert.Contains(bubble.line!.Content, p.aiWon);
        }
    }
}
