/*
 * Drives headless battles frame by frame and checks what a level decides in them: who has won,
 * which spawn and desperation groups arrive, where the camera goes after the end, which tips
 * appear and how a victory is captioned. Most tests open a ScopedCampaign, then a FrameFixture
 * whose callback configures the level before the battle is set up. They call Start, without which
 * time stands still, write team or statue state directly, and advance by Tick for one frame or Run
 * for a span of game time. The caption test needs no battle, so it installs a bare level in
 * Level.Instance itself.
 */
using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.Rendering;
using Brimvale.Engine.Storage;
using Brimvale.Game;
using Brimvale.Game.Entities;
using Brimvale.Game.Entities.Ai;
using Brimvale.Game.Modes;
using Brimvale.Store;
using static Brimvale.Game.Level;

namespace Brimvale.Tests.Game;

/// <summary>
/// Battle, campaign and preference state is static, so the class joins the collection that keeps
/// such tests from running side by side. Where a test has both, the campaign is declared before the
/// fixture; using declarations are disposed in reverse, so the battle ends while its campaign is
/// still in place.
/// </summary>
[Collection(BattleStaticsCollection.Name)]
public sealed class LevelFrameTests
{
    /// <summary>
    /// What is done to the teams before time is run: the statue cases set health to zero, the
    /// leader cases set VipUnitHasDied.
    /// </summary>
    public enum Breach { None, FriendlyStatue, EnemyStatue, BothStatues, FriendlyLeader, EnemyLeader }

    /// <summary>
    /// Seen from the friendly side. None means that WinningTeam must still be null when the run
    /// ends.
    /// </summary>
    public enum Outcome { None, Win, Lose }

    /// <summary>
    /// Picks the stance to set up, the campaign flag to read and the preference key, which is also
    /// the text expected in the message box.
    /// </summary>
    public enum Tip { Attack, Defend }

    /// <summary>
    /// The run length is part of each case. A broken statue or dead leader must decide within 0.1
    /// s, while rows expecting no verdict run for 0.5 s to give a wrong one time to appear. Last
    /// man standing is judged by population and only after its first second, hence 1.2 s against
    /// 0.8 s. With both populations at 0 the friendly side loses, as it does when both statues
    /// fall.
    /// </summary>
    [Theory]
    [InlineData(LEVEL_TYPE.STANDARD, Breach.None, 5, 5, 0.5f, Outcome.None)]
    [InlineData(LEVEL_TYPE.STANDARD, Breach.EnemyStatue, 5, 5, 0.1f, Outcome.Win)]
    [InlineData(LEVEL_TYPE.STANDARD, Breach.FriendlyStatue, 5, 5, 0.1f, Outcome.Lose)]
    [InlineData(LEVEL_TYPE.STANDARD, Breach.BothStatues, 5, 5, 0.1f, Outcome.Lose)] // the friendly side is judged first
    [InlineData(LEVEL_TYPE.STANDARD, Breach.EnemyLeader, 5, 5, 0.1f, Outcome.Win)]
    [InlineData(LEVEL_TYPE.STANDARD, Breach.FriendlyLeader, 5, 5, 0.1f, Outcome.Lose)]
    [InlineData(LEVEL_TYPE.ARENA, Breach.EnemyStatue, 5, 5, 0.1f, Outcome.Win)]
    [InlineData(LEVEL_TYPE.ATTACK, Breach.FriendlyStatue, 5, 5, 0.5f, Outcome.None)] // the friendly side has no statue to lose
    [InlineData(LEVEL_TYPE.ATTACK, Breach.EnemyStatue, 5, 5, 0.1f, Outcome.Win)]
    [InlineData(LEVEL_TYPE.DEFENCE, Breach.EnemyStatue, 5, 5, 0.5f, Outcome.None)] // nor has the enemy in a defence
    [InlineData(LEVEL_TYPE.DEFENCE, Breach.FriendlyStatue, 5, 5, 0.1f, Outcome.Lose)]
    [InlineData(LEVEL_TYPE.SANDBOX, Breach.BothStatues, 5, 5, 0.5f, Outcome.None)]
    [InlineData(LEVEL_TYPE.SANDBOX, Breach.EnemyLeader, 5, 5, 0.1f, Outcome.Win)]
    [InlineData(LEVEL_TYPE.LAST_MAN_STANDING, Breach.None, 0, 5, 1.2f, Outcome.Lose)]
    [InlineData(LEVEL_TYPE.LAST_MAN_STANDING, Breach.None, 5, 0, 1.2f, Outcome.Win)]
    [InlineData(LEVEL_TYPE.LAST_MAN_STANDING, Breach.None, 0, 0, 1.2f, Outcome.Lose)]
    [InlineData(LEVEL_TYPE.LAST_MAN_STANDING, Breach.None, 0, 5, 0.8f, Outcome.None)] // not within the first second
    [InlineData(LEVEL_TYPE.LAST_MAN_STANDING, Breach.BothStatues, 5, 5, 1.2f, Outcome.None)] // statues do not count
    public void The_win_test_follows_the_level_type(LEVEL_TYPE type, Breach breach, int friendlyPopulation, int enemyPopulation,
        float seconds, Outcome expected)
    {
        using var campaign = new ScopedCampaign();
        using var b = new FrameFixture(l => l.levelType = type);
        b.Start();
        // Written straight to the counters, so a side can be emptied for the last-man-standing
        // rows without killing any unit.
        b.Friendly.Population = friendlyPopulation;
        b.Enemy.Population = enemyPopulation;
        switch (breach)
        {
            case Breach.FriendlyStatue: Break(b.Friendly); break;
            case Breach.EnemyStatue: Break(b.Enemy); break;
            case Breach.BothStatues: Break(b.Friendly); Break(b.Enemy); break;
            case Breach.FriendlyLeader: b.Friendly.VipUnitHasDied = true; break;
            case Breach.EnemyLeader: b.Enemy.VipUnitHasDied = true; break;
        }

        b.Run(seconds);

        // Same compares references, and null matches null, so the undecided rows pass only while
        // no team has been named winner.
        var winner = expected switch { Outcome.Win => b.Friendly, Outcome.Lose => b.Enemy, _ => null };
        Assert.Same(winner, b.Controller.WinningTeam);

        static void Break(Team t)
        {
            // Some level types leave a side without a statue. Breaking it then does nothing, and
            // the row checks that the missing statue is not taken for a fallen one.
            if (t.statue != null) t.statue.health = 0f;
        }
    }

    /// <summary>
    /// Sets up everything that could happen in one frame: both sides have a group due at once, the
    /// defend tip is due and the enemy statue is down. It passes only if the win is found before
    /// groups and tips are handled, and if the finished battle then stops handling them.
    /// </summary>
    [Fact]
    public void A_battle_decided_in_a_frame_brings_no_spawn_group_and_no_tip_in_that_frame_or_after()
    {
        using var campaign = new ScopedCampaign();
        using var b = new FrameFixture(l =>
        {
            l.friendlyTeam.spawnGroups = [new SpawnGroup { units = [Unit.Type.HACKLOR] }];
            l.enemyTeam.spawnGroups = [new SpawnGroup { units = [Unit.Type.HACKLOR] }];
        });
        b.Start();
        // The stance is set first and its time second, so that the backdated time replaces
        // whatever the stance call recorded.
        b.Friendly.Garrison();
        b.Friendly.timeOfStanceChange = Time.Now - 31f; // due for the defend tip
        b.Enemy.statue!.health = 0f;

        b.Tick();
        Assert.Same(b.Friendly, b.Controller.WinningTeam);
        // A further second of frames shows that the groups and the tip are dropped for good, not
        // merely put off by a frame.
        b.Run(1f);

        Assert.False(b.Level.friendlyTeam.spawnGroups[0].hasSpawned);
        Assert.False(b.Level.enemyTeam.spawnGroups[0].hasSpawned);
        Assert.Equal(0, b.Friendly.NumberOfUnitsOfType(Unit.Type.HACKLOR) + b.Enemy.NumberOfUnitsOfType(Unit.Type.HACKLOR));
        Assert.False(CampaignData.hasShownDefendTip);
        Assert.Null(b.Shown);
    }

    /// <summary>
    /// A group without a flag arrives on normal; onlyOnHard and onlyOnInsane each match exactly one
    /// difficulty, so insane does not include the hard-only groups. Both sides get the same group,
    /// as the rule must hold for either.
    /// </summary>
    [Theory]
    [InlineData(CampaignData.DIFFICULTY.NORMAL, false, false, true)]
    [InlineData(CampaignData.DIFFICULTY.NORMAL, true, false, false)]
    [InlineData(CampaignData.DIFFICULTY.HARD, true, false, true)]
    [InlineData(CampaignData.DIFFICULTY.INSANE, true, false, false)] // hard-only means hard only
    [InlineData(CampaignData.DIFFICULTY.INSANE, false, true, true)]
    [InlineData(CampaignData.DIFFICULTY.HARD, false, true, false)]
    public void Spawn_groups_arrive_once_their_time_has_passed_on_their_difficulty_only(CampaignData.DIFFICULTY difficulty, bool onlyOnHard,
        bool onlyOnInsane, bool arrives)
    {
        using var campaign = new ScopedCampaign(difficulty);
        // Builds a new group on each call. hasSpawned is kept on the group, so one object shared
        // by both teams would let one side's arrival mark the other's as done.
        SpawnGroup Group() => new() { time = 0.5f, units = [Unit.Type.MINER], onlyOnHard = onlyOnHard, onlyOnInsane = onlyOnInsane };
        using var b = new FrameFixture(l =>
        {
            l.friendlyTeam.spawnGroups = [Group()];
            l.enemyTeam.spawnGroups = [Group()];
        });
        b.Start();
        // At 0.4 s a group due at 0.5 s is still pending; the later run ends near 1.4 s, well past
        // it.
        b.Run(0.4f);
        Assert.True(!arrives || b.Level.HasMoreSpawnGroups); // a group of another difficulty is not waited for
        b.Run(1f);

        foreach (var (team, group) in new[] { (b.Friendly, b.Level.friendlyTeam.spawnGroups[0]), (b.Enemy, b.Level.enemyTeam.spawnGroups[0]) })
        {
            Assert.Equal(arrives, group.hasSpawned);
            // The enemy may begin with extra miners for the difficulty, and these must not count
            // as arrivals. With 2 extra miners, for example, a count of 3 leaves the 1 that the
            // group brought.
            Assert.Equal(arrives ? 1 : 0, team.NumberOfUnitsOfType(Unit.Type.MINER) - (team == b.Enemy ? b.Level.difficultyModifiers.extraMiners : 0));
        }
        Assert.False(b.Level.HasMoreSpawnGroups);
    }

    /// <summary>
    /// Two overrides name the same kind, with multipliers 2 and 3. Both swords must end at 2, so
    /// the first match wins and applies to each unit of that kind, while the miner, which has no
    /// override, stays at 1.
    /// </summary>
    [Fact]
    public void A_group_arrives_on_the_first_frame_after_its_time_with_its_first_override_per_kind_and_its_message()
    {
        using var campaign = new ScopedCampaign();
        using var b = new FrameFixture(l => l.friendlyTeam.spawnGroups =
        [
            new SpawnGroup
            {
                time = 0f,
                units = [Unit.Type.HACKLOR, Unit.Type.MINER, Unit.Type.HACKLOR],
                spawnGroupOverrides =
                [
                    new UnitOverrides { unit = Unit.Type.HACKLOR, healthMultiplier = 2f },
                    new UnitOverrides { unit = Unit.Type.HACKLOR, healthMultiplier = 3f },
                ],
            },
        ]);
        b.Tick(30); // time stands still before the start, and so does the group's clock
        Assert.False(b.Level.friendlyTeam.spawnGroups[0].hasSpawned);

        b.Start();
        b.Tick();

        // The statue is itself listed among the team's units, so it is left out before the three
        // arrivals are counted.
        var units = b.Friendly.units.Where(u => u.type != Unit.Type.STATUE).ToArray();
        Assert.Equal(3, units.Length);
        Assert.All(units.Where(u => u.type == Unit.Type.HACKLOR), u => Assert.Equal(2f, u.healthMutliplier));
        Assert.Equal(1f, Assert.Single(units, u => u.type == Unit.Type.MINER).healthMutliplier);
        Assert.Equal(DefaultReinforcementsMessage, b.Shown);
        b.Run(4.1f);
        Assert.Null(b.Shown); // the message goes 4 s later
    }

    /// <summary>
    /// The warning is due at 2 - 1.5 = 0.5 s, so it must be up after 0.6 s. The group behind it is
    /// for hard only and must stay away, even though the second run goes on to about 3.6 s, past
    /// both groups' times.
    /// </summary>
    [Fact]
    public void An_enemy_warning_shows_on_every_difficulty_but_a_group_of_another_difficulty_never_comes()
    {
        using var campaign = new ScopedCampaign();
        using var b = new FrameFixture(l => l.enemyTeam.spawnGroups =
        [
            new SpawnGroup { time = 2f, units = [Unit.Type.GIANT], onlyOnHard = true, hasWarning = true, warningSeconds = 1.5f, warningMessage = "Giants!" },
            new SpawnGroup { time = 3f, units = [Unit.Type.MINER] },
        ]);
        b.Start();
        b.Run(0.6f);
        var hardOnly = b.Level.enemyTeam.spawnGroups[0];
        Assert.True(hardOnly.hasGivenWarning);
        Assert.Equal("Giants!", b.Shown);
        // This must come from the second group alone, since a group of another difficulty does not
        // count as one to wait for.
        Assert.True(b.Level.HasMoreSpawnGroups); // the normal group is still to come

        b.Run(3f);
        Assert.False(hardOnly.hasSpawned);
        Assert.Equal(0, b.Enemy.NumberOfUnitsOfType(Unit.Type.GIANT));
        Assert.True(b.Level.enemyTeam.spawnGroups[1].hasSpawned);
        Assert.False(b.Level.HasMoreSpawnGroups);
    }

    /// <summary>
    /// One group mixes two ways of arriving: the sword is there after a single frame, whereas the
    /// risers are held back and must all be up within 2 s.
    /// </summary>
    [Fact]
    public void Risers_of_an_enemy_group_rise_within_two_seconds_between_the_walls_while_the_rest_come_at_once()
    {
        using var campaign = new ScopedCampaign();
        using var b = new FrameFixture(l => l.enemyTeam.spawnGroups =
        [
            new SpawnGroup { units = [Unit.Type.ZOMBIE_RISER, Unit.Type.ZOMBIE_RISER, Unit.Type.ZOMBIE_RISER, Unit.Type.HACKLOR] },
        ]);
        b.Start();
        b.Tick();
        Assert.Equal(1, b.Enemy.NumberOfUnitsOfType(Unit.Type.HACKLOR));
        Assert.Equal(0, b.Enemy.NumberOfUnitsOfType(Unit.Type.ZOMBIE_RISER));

        // The extra 0.05 s leaves room for a riser whose delay runs to the very end of the two
        // seconds.
        b.Run(2.05f);

        var risers = b.Enemy.units.Where(u => u.type == Unit.Type.ZOMBIE_RISER).ToArray();
        Assert.Equal(3, risers.Length);
        // The walls bound where a riser may surface from left to right, and the battlefield's
        // bottom and top bound it in height; both ranges include their ends.
        float left = b.Friendly.wall.Transform.Position.X, right = b.Enemy.wall.Transform.Position.X;
        Assert.All(risers, r => Assert.InRange(r.transform.Position.X, left, right));
        Assert.All(risers, r => Assert.InRange(r.transform.Position.Y, BattlefieldPresenter.BattlefieldBottom, BattlefieldPresenter.BattlefieldTop));
    }

    /// <summary>
    /// The base group of two swords comes on every difficulty. Hard adds only the spear and insane
    /// only the giant, so insane does not also get the hard extra.
    /// </summary>
    [Theory]
    [InlineData(CampaignData.DIFFICULTY.NORMAL, GAME_TYPE.CAMPAIGN, 2, 0, 0, true)]
    [InlineData(CampaignData.DIFFICULTY.HARD, GAME_TYPE.CAMPAIGN, 2, 1, 0, true)]
    [InlineData(CampaignData.DIFFICULTY.INSANE, GAME_TYPE.CAMPAIGN, 2, 0, 1, true)]
    [InlineData(CampaignData.DIFFICULTY.NORMAL, GAME_TYPE.TOURNAMENT, 2, 0, 0, false)] // no tip in a tournament
    public void The_enemy_desperation_group_arrives_once_below_the_threshold_with_the_difficultys_extra_and_the_shield(
        CampaignData.DIFFICULTY difficulty, GAME_TYPE gameType, int swords, int spears, int giants, bool tip)
    {
        using var campaign = new ScopedCampaign(difficulty);
        using var b = new FrameFixture(l =>
        {
            l.gameType = gameType;
            l.desperationSpawnGroup.units = [Unit.Type.HACKLOR, Unit.Type.HACKLOR];
            l.hardAdditionalDesperationSpawnGroup.units = [Unit.Type.PIKEHOLT];
            l.insaneAdditionalDesperationSpawnGroup.units = [Unit.Type.GIANT];
        });
        b.Start();
        var statue = b.Enemy.statue!;
        // The threshold is bracketed: nothing may come at 31% of the statue's health, and the
        // group must come once it is at 29%.
        statue.health = 0.31f * statue.MaxHealth;
        b.Run(0.2f);
        Assert.False(b.Level.desperationSpawnGroup.hasSpawned);

        statue.health = 0.29f * statue.MaxHealth;
        b.Tick();
        // Drops the statue further below the threshold and runs more frames. A group sent again
        // would raise the counts, for example from 2 swords to 4.
        statue.health = 0.1f * statue.MaxHealth;
        b.Run(0.2f);

        Assert.True(b.Level.desperationSpawnGroup.hasSpawned);
        Assert.Equal(swords, b.Enemy.NumberOfUnitsOfType(Unit.Type.HACKLOR));
        Assert.Equal(spears, b.Enemy.NumberOfUnitsOfType(Unit.Type.PIKEHOLT));
        Assert.Equal(giants, b.Enemy.NumberOfUnitsOfType(Unit.Type.GIANT));
        Assert.True(statue.IsShieldActivated());
        Assert.Equal(tip, b.Shown != null);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_enemy_desperation_casts_the_statue_turret_once_when_the_level_asks_for_it(bool useLazer)
    {
        using var b = new FrameFixture(l =>
        {
            l.desperationSpawnGroup.units = [Unit.Type.HACKLOR];
            l.useLazerOnDesperation = useLazer;
        });
        b.Start();
        var statue = b.Enemy.statue!;
        statue.health = 0.1f * statue.MaxHealth;
        b.Run(0.2f);
        var turret = b.Enemy.GetSpell(Brimvale.Store.Item.STATUE_TURRET);
        // The type test is false for null too, so when the level does not ask for the turret it is
        // enough that no TurretPower is found.
        Assert.Equal(useLazer, turret is Brimvale.Game.Spells.TurretPower);
        b.Run(0.2f);
        Assert.Same(turret, b.Enemy.GetSpell(Brimvale.Store.Item.STATUE_TURRET)); // cast once, not every frame
    }

    /// <summary>
    /// An empty unit list switches the whole reaction off: at the same 29% health there is no
    /// shield, no message and no hasSpawned mark.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_friendly_desperation_group_comes_as_reinforcements_under_the_shield_when_it_has_units(bool hasUnits)
    {
        using var campaign = new ScopedCampaign();
        using var b = new FrameFixture(l => l.userDesperationSpawnGroup.units = hasUnits ? [Unit.Type.MINER] : []);
        b.Start();
        var statue = b.Friendly.statue!;
        statue.health = 0.29f * statue.MaxHealth;
        b.Run(0.2f);

        var miners = b.Friendly.units.Where(u => u.type == Unit.Type.MINER).ToArray();
        Assert.Equal(hasUnits ? 1 : 0, miners.Length);
        Assert.All(miners, m => Assert.True(m.isSpawnedAsReinforcement));
        Assert.Equal(hasUnits, b.Level.userDesperationSpawnGroup.hasSpawned);
        Assert.Equal(hasUnits, statue.IsShieldActivated());
        Assert.Equal(hasUnits ? UserDesperationMessage : null, b.Shown);
    }

    /// <summary>
    /// Covers two ways of lacking a statue: the enemy's reference is null, while the friendly
    /// reference is still set but its object is destroyed. HasStatue must be false for both, so a
    /// null check alone would not do.
    /// </summary>
    [Fact]
    public void An_army_without_a_statue_is_never_judged_or_reinforced_by_one()
    {
        using var campaign = new ScopedCampaign();
        using var b = new FrameFixture(l =>
        {
            l.levelType = LEVEL_TYPE.DEFENCE; // the enemy statue is taken away at set-up
            l.desperationSpawnGroup.units = [Unit.Type.HACKLOR];
            l.userDesperationSpawnGroup.units = [Unit.Type.HACKLOR];
        });
        b.Start();
        // A statue destroyed without leaving its army: the reference stays, the statue is gone.
        var gone = b.Friendly.statue!;
        // In a defence, zero health on a standing friendly statue means defeat and would also be
        // below the desperation threshold. No winner and no group therefore show that the
        // destroyed statue is not consulted.
        gone.health = 0f;
        GameObject.DestroyImmediate(gone.gameObject);

        b.Run(0.5f);

        Assert.Null(b.Enemy.statue);
        Assert.False(HasStatue(b.Enemy));
        Assert.False(HasStatue(b.Friendly));
        Assert.Null(b.Controller.WinningTeam);
        Assert.False(b.Level.desperationSpawnGroup.hasSpawned);
        Assert.False(b.Level.userDesperationSpawnGroup.hasSpawned);
        Assert.Equal(0, b.Friendly.NumberOfUnitsOfType(Unit.Type.HACKLOR) + b.Enemy.NumberOfUnitsOfType(Unit.Type.HACKLOR));
    }

    [Theory]
    [InlineData(LEVEL_TYPE.STANDARD, Outcome.Win, 1)] // to the enemy statue
    [InlineData(LEVEL_TYPE.STANDARD, Outcome.Lose, -1)] // to the friendly statue
    [InlineData(LEVEL_TYPE.ATTACK, Outcome.Lose, 1)] // the loser has no statue: to the winner's
    [InlineData(LEVEL_TYPE.SANDBOX, Outcome.Win, 0)] // neither has one: to the middle
    public void After_the_end_the_camera_eases_a_tenth_of_the_way_each_frame_to_the_fallen_side_within_the_field(LEVEL_TYPE type,
        Outcome outcome, int focus)
    {
        using var campaign = new ScopedCampaign();
        using var b = new FrameFixture(l => l.levelType = type);
        b.Start();
        var cam = Camera.Main!;
        float focusX = focus switch { 1 => b.Enemy.statue!.transform.Position.X, -1 => b.Friendly.statue!.transform.Position.X, _ => 0f };
        // The camera's centre must stay half a view width inside both edges. With edges at -20 and
        // 20, a half width of 8 and a statue at 18, the target is min(12, max(-12, 18)) = 12.
        float half = BattlefieldPresenter.GetWidthOfGameScreenInGameUnits(cam) / 2f;
        float target = MathF.Min(b.Controller.screenEdgeRight!.Transform.Position.X - half,
            MathF.Max(b.Controller.screenEdgeLeft!.Transform.Position.X + half, focusX));
        // The result is declared directly, so both statues keep their health and no leader has
        // died; only the horizontal move is in play and the zoom must not change.
        if (outcome == Outcome.Win) b.Controller.Win();
        else b.Controller.Lose();

        for (int i = 0; i < 3; i++)
        {
            float x = cam.transform.Position.X;
            b.Tick();
            // Each step covers a tenth of what is left, not of the whole way: from 0 towards 10
            // the camera goes to 1, 1.9 and 2.71. The position is therefore read afresh before
            // every tick.
            Assert.Equal(x + (target - x) * 0.1f, cam.transform.Position.X, 4);
        }
        Assert.Equal(GameScene.OrthographicSize, cam.OrthographicSize);
    }

    [Fact]
    public void When_the_losing_leader_died_the_camera_also_closes_in_on_where_it_fell()
    {
        using var campaign = new ScopedCampaign();
        using var b = new FrameFixture();
        b.Start();
        b.Enemy.VipUnitHasDied = true;
        b.Enemy.VipPositionAtDeath = new Vector3(3f, -3f, 0f);
        var cam = Camera.Main!;
        b.Tick(); // the win is found
        Assert.Same(b.Friendly, b.Controller.WinningTeam);

        // Measured after the frame that found the win, so that the next tick is compared with the
        // camera's position and size just before it.
        float size = cam.OrthographicSize, y = cam.transform.Position.Y, z = cam.transform.Position.Z;
        b.Tick();
        float k = Time.DeltaTime;
        // This easing is scaled by the frame time rather than by a fixed tenth. The size heads for
        // 2 and the height for one unit above the fall, here -3 + 1 = -2. With a size of 5 and a
        // frame of 0.02 s the size becomes 4.94.
        Assert.Equal(size + (2f - size) * k, cam.OrthographicSize, 4);
        Assert.Equal(y + (-3f + 1f - y) * k, cam.transform.Position.Y, 4);
        Assert.Equal(z, cam.transform.Position.Z);
    }

    /// <summary>
    /// Two records are kept apart: the CampaignData flag says that a tip was offered, the
    /// preference under the tip's key that it was shown. On hard or insane, or in a sandbox, the
    /// flag is still set but nothing appears. In a defence the attack tip is not even offered.
    /// </summary>
    [Theory]
    [InlineData(Tip.Defend, CampaignData.DIFFICULTY.NORMAL, LEVEL_TYPE.STANDARD, true, true)]
    [InlineData(Tip.Defend, CampaignData.DIFFICULTY.HARD, LEVEL_TYPE.STANDARD, true, false)] // offered, not shown
    [InlineData(Tip.Defend, CampaignData.DIFFICULTY.NORMAL, LEVEL_TYPE.SANDBOX, true, false)]
    [InlineData(Tip.Attack, CampaignData.DIFFICULTY.NORMAL, LEVEL_TYPE.STANDARD, true, true)]
    [InlineData(Tip.Attack, CampaignData.DIFFICULTY.INSANE, LEVEL_TYPE.STANDARD, true, false)]
    [InlineData(Tip.Attack, CampaignData.DIFFICULTY.NORMAL, LEVEL_TYPE.DEFENCE, false, false)] // never in a defence
    public void Stance_tips_are_offered_once_per_record_and_shown_once_per_install_on_normal_outside_sandboxes(Tip tip,
        CampaignData.DIFFICULTY difficulty, LEVEL_TYPE type, bool offered, bool shown)
    {
        using var campaign = new ScopedCampaign(difficulty);
        using var b = new FrameFixture(l => l.levelType = type);
        b.Start();
        string key = tip == Tip.Attack ? AttackTipKey : DefendTipKey;
        if (tip == Tip.Attack)
        {
            b.Friendly.Defend();
            // The attack tip needs a clear lead in numbers: 1.5 x 21 = 31.5 is just above the
            // enemy's 31. The stance is also made 61 s old, against 31 s for the defend tip.
            b.Friendly.militaryPopulation = 21;
            b.Enemy.militaryPopulation = 31; // 1.5 x 21 is still more
            b.Friendly.timeOfStanceChange = Time.Now - 61f;
        }
        else
        {
            b.Friendly.Garrison();
            b.Friendly.timeOfStanceChange = Time.Now - 31f;
        }

        b.Tick();

        Assert.Equal(offered, tip == Tip.Attack ? CampaignData.hasShownAttackTip : CampaignData.hasShownDefendTip);
        Assert.Equal(shown ? key : null, b.Shown);
        Assert.Equal(shown ? 1 : 0, Prefs.GetInt(key, 0));
        // Reads the record back, so the second check sees the stored flag and not the one left in
        // memory.
        CampaignData.Load();
        Assert.Equal(offered, tip == Tip.Attack ? CampaignData.hasShownAttackTip : CampaignData.hasShownDefendTip); // saved
    }

    [Fact]
    public void A_tip_shows_once_per_install_whatever_the_campaign_record_says()
    {
        using var campaign = new ScopedCampaign();
        using var b = new FrameFixture();
        Assert.True(InGameTips.ShowTipOnce(DefendTipKey));
        Assert.Equal(DefendTipKey, b.Shown);
        // Hidden by hand, so that a second showing would be noticed; the refusal must come from
        // the stored preference, as this test sets no campaign flag.
        b.Message.gameObject.SetActive(false);
        Assert.False(InGameTips.ShowTipOnce(DefendTipKey));
        Assert.Null(b.Shown);
    }

    /// <summary>
    /// Captions are format strings: {0} is the row's difficulty, {1} the current mission and {2}
    /// either nothing or " on " and the missions' own difficulty. For mission 3 on normal, "Beat
    /// mission {1}{2}!" becomes "Beat mission 3!". A tournament without an opponent has no caption.
    /// </summary>
    [Theory]
    [InlineData(GAME_TYPE.CAMPAIGN, CampaignData.DIFFICULTY.NORMAL, null, "Beat Test Level!")]
    [InlineData(GAME_TYPE.CAMPAIGN, CampaignData.DIFFICULTY.HARD, null, "Beat Test Level on {0}!")]
    [InlineData(GAME_TYPE.TOURNAMENT, CampaignData.DIFFICULTY.INSANE, "Grim", "Beat Grim on {0}!")]
    [InlineData(GAME_TYPE.TOURNAMENT, CampaignData.DIFFICULTY.HARD, null, "")]
    [InlineData(GAME_TYPE.MOORWAKE, CampaignData.DIFFICULTY.HARD, null, "Survived night 4!")]
    [InlineData(GAME_TYPE.SAGA, CampaignData.DIFFICULTY.NORMAL, null, "Beat mission {1}{2}!")]
    public void The_victory_caption_names_what_was_beaten_and_any_difficulty_above_normal(GAME_TYPE gameType,
        CampaignData.DIFFICULTY difficulty, string? opponent, string caption)
    {
        using var campaign = new ScopedCampaign(difficulty);
        using var rt = new Runtime(seed: 1);
        Prefs.SetInt("moorwake_currentDay", 4);
        var oldTournament = TournamentData.difficulty;
        // The tournament keeps its difficulty apart from the campaign's, so both are set and a
        // row's difficulty holds in either mode. The old value is put back at the end.
        TournamentData.difficulty = difficulty;
        try
        {
            Assert.Equal("", GetScreenShotOverlayVictoryText()); // no level
            var level = new GameObject("Level").AddComponent<FrameLevel>();
            level.gameType = gameType;
            level.title = "Test Level";
            if (opponent != null)
            {
                level.personality = new GameObject("Opponent").AddComponent<Personality>();
                level.personality.name = opponent;
            }
            Instance = level;

            var missions = MissionsController.Instance;
            string difficultyOfMission = missions.GetCurrentDifficulty() == CampaignData.DIFFICULTY.NORMAL
                ? "" : " on " + CampaignData.DifficultyToString(missions.GetCurrentDifficulty());
            string expected = string.Format(System.Globalization.CultureInfo.InvariantCulture, caption,
                CampaignData.DifficultyToString(difficulty), missions.GetCurrentLevel(), difficultyOfMission);
            Assert.Equal(expected, GetScreenShotOverlayVictoryText());
        }
        finally
        {
            // Runs even when an assertion fails; otherwise the static level and difficulty would
            // carry over into the next test.
            Instance = null;
            TournamentData.difficulty = oldTournament;
        }
    }
}
