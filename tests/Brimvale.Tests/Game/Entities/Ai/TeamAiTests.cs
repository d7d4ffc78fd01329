/*
 * Tests the enemy commander's decisions on armies set up by hand. A CommanderFixture supplies the
 * level, both teams and the commander, and because time stands still, ages are made by setting
 * time stamps back from Time.Now. The purchase tests arrange kinds, targets, army and gold, call
 * BuildUnitsUpdate and read the build queue. The stance tests describe the battlefield in a Field
 * record, which Arrange turns into a fixture, and then ask ShouldGarrison, ShouldAttack or
 * ShouldDefend, or let StanceUpdate choose among them. Cases sit close on both sides of a limit,
 * so a moved threshold makes one of them fail.
 */
using Brimvale.Engine;
using Brimvale.Game;
using Brimvale.Game.Entities;
using Brimvale.Game.Entities.Ai;

namespace Brimvale.Tests.Game.Entities.Ai;

/// <summary>
/// The commander's buy order, its three build passes and its stance thresholds, asked of the enemy's
/// commander on armies arranged by hand with time stopped.
/// </summary>
[Collection(BattleStaticsCollection.Name)]
public sealed class TeamAiTests
{
    /// <summary>
    /// Short names keep the case tables readable. Only the kinds G, S, P, H, A and M have a place
    /// in the buy order; HEALER has none and therefore sorts to the front.
    /// </summary>
    private const Unit.Type G = Unit.Type.GIANT, S = Unit.Type.SORCELUS, P = Unit.Type.PIKEHOLT, H = Unit.Type.HACKLOR,
        A = Unit.Type.ARCHER, M = Unit.Type.MINER, HEALER = Unit.Type.MENDRA;

    // ---- buy order ----

    [Fact]
    public void The_commander_sorts_its_armys_kinds_by_the_buy_order_with_kinds_outside_it_first()
    {
        using var f = new CommanderFixture(l => l.enemyTeam.unitTypes = [M, H, A, HEALER, P, S, G]);
        Assert.Equal([HEALER, G, S, P, H, A, M], f.Enemy.teamVariables.unitTypes);
    }

    // ---- build step ----

    public sealed record Purchase(
        string Name,
        Unit.Type[] Kinds,
        (Unit.Type Kind, int Count)[] Targets,
        (Unit.Type Kind, int Count)[] Army,
        int Gold,
        Unit.Type[] Expected)
    {
        /// <summary>
        /// Makes a test runner list the case by its sentence instead of by the record's full
        /// contents.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// Listed with the miner first, against the buy order, so an expected purchase such as G before
    /// the rest can come only from the commander's own sorting.
    /// </summary>
    private static readonly Unit.Type[] AllKinds = [M, H, A, P, S, G];
    private static readonly (Unit.Type, int)[] NoTargets = [];
    /// <summary>
    /// A target of 0 is not the same as no target. With NoTargets the defaults of pass 2 apply;
    /// here every listed kind counts as met and its default is set aside, which takes the step
    /// through to free build.
    /// </summary>
    private static readonly (Unit.Type, int)[] AllZero = [(M, 0), (H, 0), (A, 0), (P, 0), (S, 0), (G, 0)];

    /// <summary>
    /// Rows differ in few values so that they explain each other. With 200 gold, PIKEHOLT is out of
    /// reach and HACKLOR is not: a sole target for PIKEHOLT buys nothing, yet adding a HACKLOR
    /// target buys HACKLOR. Free build depends on healers: five exceed their default target and
    /// open it to military kinds, four do not, even with an explicit target of 0. With 300 gold
    /// instead of 5000 the same row loses its ARCHER and keeps HACKLOR and the miner.
    /// </summary>
    public static TheoryData<Purchase> Purchases => new()
    {
        new("an unaffordable explicit target holds back the cheaper default targets",
            AllKinds, [(P, 2)], [], 200, []),
        new("pass 1 buys one unit of the first kind below its explicit target, in buy order",
            AllKinds, [(H, 3), (A, 3)], [], 5000, [H]),
        new("pass 1 buys a cheaper kind below its target past an unaffordable one",
            AllKinds, [(P, 2), (H, 2)], [], 200, [H]),
        new("pass 1 passes over a kind that has reached its target",
            AllKinds, [(H, 1), (M, 3)], [(H, 1)], 5000, [M]),
        new("with the explicit targets met pass 2 buys toward the default targets, in buy order",
            AllKinds, [(H, 1)], [(H, 1)], 5000, [G]),
        new("pass 2 buys the affordable sword infantry while dearer kinds below their defaults wait",
            AllKinds, NoTargets, [], 200, [H]),
        new("an explicit target of 0 is met and keeps the kind's default out of pass 2",
            [M, H], [(H, 0), (M, 0)], [(M, 3)], 5000, [M]),
        new("all targets met: free build queues a miner and no military kind without healers",
            AllKinds, AllZero, [(M, 3)], 5000, [M]),
        new("all targets met with nine miners: free build queues nothing",
            AllKinds, AllZero, [(M, 9)], 5000, []),
        new("more healers than their default target: free build queues every affordable kind at once",
            [H, A, M], [(H, 0), (A, 0), (M, 0), (HEALER, 0)], [(HEALER, 5)], 5000, [H, A, M]),
        new("free build leaves to the queue what the army cannot pay for",
            [H, A, M], [(H, 0), (A, 0), (M, 0), (HEALER, 0)], [(HEALER, 5)], 300, [H, M]),
        new("healers at their default target: free build still adds no military kind",
            [H, M], [(H, 0), (M, 0), (HEALER, 0)], [(HEALER, 4), (M, 9)], 5000, []),
    };

    [Theory]
    [MemberData(nameof(Purchases))]
    public void The_build_step_buys_by_its_three_passes(Purchase c)
    {
        // Kinds and targets go in through the callback because they belong to the level the
        // fixture is built from; army and gold are set on the finished team afterwards.
        using var f = new CommanderFixture(l =>
        {
            l.enemyTeam.unitTypes = c.Kinds;
            l.enemyTeam.buildTargets = c.Targets.Select(t => new Level.AiBuildTarget { unitType = t.Kind, numberOfUnit = t.Count }).ToArray();
        });
        foreach (var (kind, count) in c.Army) f.Give(f.Enemy, kind, count);
        f.Enemy.Gold = c.Gold;
        // More than two seconds have to lie behind the last decision, or the step would return
        // without buying and every row with an empty expectation would pass for the wrong reason.
        f.Ai._lastBuildUpdate = Time.Now - 2.5f;

        f.Ai.BuildUnitsUpdate();

        // Compares the whole queue in order, so an extra purchase fails as much as a missing one.
        // The time stamp must move to now in all rows, including those that buy nothing.
        Assert.Equal(c.Expected, f.Enemy.buildQueue.Select(q => q.type));
        Assert.Equal(Time.Now, f.Ai._lastBuildUpdate);
    }

    [Theory]
    [InlineData("only 1 s since the last decision", 1f, false, true)]
    [InlineData("exactly 2 s since the last decision", 2f, false, true)]
    [InlineData("a purchase still waits in the queue", 3f, true, true)]
    [InlineData("the level forbids building", 3f, false, false)]
    public void The_build_step_waits(string why, float sinceLast, bool queued, bool allowBuild)
    {
        using var f = new CommanderFixture(l => l.allowBuild = allowBuild);
        // Plenty of gold, so that a lack of it cannot be what keeps the queue from growing.
        f.Enemy.Gold = 5000;
        if (queued) Assert.True(f.Enemy.QueueUnit(M));
        // Kept in a variable because a step that waits must leave the stamp as it was. If waiting
        // moved it to now, frequent calls would push the next decision ahead of them without end.
        // The row at exactly 2 s waits too, while 2.5 s in the purchase test is enough.
        float last = Time.Now - sinceLast;
        f.Ai._lastBuildUpdate = last;

        f.Ai.BuildUnitsUpdate();

        Assert.True(f.Enemy.buildQueue.Count == (queued ? 1 : 0), why);
        Assert.Equal(last, f.Ai._lastBuildUpdate);
    }

    [Fact]
    public void A_step_that_finds_only_unmet_targets_still_counts_as_a_decision()
    {
        using var f = new CommanderFixture(l => l.enemyTeam.buildTargets = [new Level.AiBuildTarget { unitType = G, numberOfUnit = 1 }]);
        f.Enemy.Gold = 100;
        f.Ai._lastBuildUpdate = Time.Now - 3f;
        f.Ai.BuildUnitsUpdate();
        Assert.Empty(f.Enemy.buildQueue);
        // The stamp moves although nothing was affordable. With time stopped, the second call
        // therefore sees 0 s since the last decision and waits, whatever the gold.
        Assert.Equal(Time.Now, f.Ai._lastBuildUpdate);

        // gold arrives at once, but the next decision is two seconds away
        f.Enemy.Gold = 5000;
        f.Ai.BuildUnitsUpdate();
        Assert.Empty(f.Enemy.buildQueue);
    }

    [Theory]
    [InlineData(false, Level.LEVEL_TYPE.DEFENCE)]
    [InlineData(true, Level.LEVEL_TYPE.STANDARD)]
    public void A_switched_off_army_or_a_defence_level_leaves_the_commander_idle(bool aiDisabled, Level.LEVEL_TYPE type)
    {
        using var f = new CommanderFixture(l => l.levelType = type);
        f.Enemy.IsAiDisabled = aiDisabled;
        f.Enemy.Gold = 5000;
        f.Enemy.stance = Team.Stance.ATTACK;
        f.Ai._lastBuildUpdate = Time.Now - 3f;

        // Goes through Update, which would otherwise run the build and stance steps. Gold, an old
        // stamp and an attack stance without an army give both something to do, so an unchanged
        // team shows that neither acted. The two rows switch one condition each, so either must be
        // enough.
        f.Ai.Update();

        Assert.Empty(f.Enemy.buildQueue);
        Assert.Equal(Team.Stance.ATTACK, f.Enemy.stance); // a weak army would otherwise fall back
    }

    // ---- stance thresholds ----

    /// <summary>How the field looks to the enemy's commander; every distance is from its own wall.</summary>
    public sealed record Field
    {
        public string Name { get; init; } = "";
        public Team.Stance Stance { get; init; } = Team.Stance.DEFEND;
        /// <summary>
        /// Long past the garrison wait, which lies between 11 and 13 s in the cases, so the default
        /// never blocks a new garrison.
        /// </summary>
        public float SinceGarrison { get; init; } = 100f;
        public int Own { get; init; } = 10;
        public int Theirs { get; init; } = 10;
        public int AttackTarget { get; init; } = 10;
        /// <summary>
        /// Between the two distance limits: too far to count as close, which ends between 15 and
        /// 17, but inside the range under fire, which ends between 29 and 31. Setting UnderFire
        /// alone therefore changes how the enemy's position counts.
        /// </summary>
        public float TheirAverage { get; init; } = 25f;
        public float TheirFront { get; init; } = 20f;
        public bool UnderFire { get; init; }
        public float StatueHealth { get; init; } = 900f;
        public Unit.Type? Special { get; init; }
        public int Barricades { get; init; }
        public bool DesperationSpawned { get; init; }
        public Level.LEVEL_TYPE LevelType { get; init; } = Level.LEVEL_TYPE.STANDARD;
        public Level.GOLD_DISTRIBUTION_TYPE Gold { get; init; } = Level.GOLD_DISTRIBUTION_TYPE.STANDARD;
        public bool AllowAttack { get; init; } = true;

        public override string ToString() => Name;
    }

    /// <summary>
    /// The starting point of the case tables: ten against ten, target reached, enemy at a distance,
    /// statue healthy. A row copies it using a with expression and names what differs, so the
    /// unnamed values hold no reason for its result.
    /// </summary>
    private static readonly Field Calm = new();

    /// <summary>
    /// Builds the battlefield in an order that matters: units, barricades and the player's front
    /// are placed first, and the population counts are written over afterwards, so Own and Theirs
    /// hold whatever was placed. The caller owns the returned fixture and must dispose it.
    /// </summary>
    private static CommanderFixture Arrange(Field s)
    {
        var f = new CommanderFixture(l =>
        {
            l.levelType = s.LevelType;
            l.goldDistrubtionType = s.Gold;
            l.allowAttack = s.AllowAttack;
            l.enemyTeam.aiAttackMilitaryPopulationTarget = s.AttackTarget;
            if (s.DesperationSpawned) l.desperationSpawnGroup.units = [H];
        }, warmUp: true);
        var ai = f.Ai;
        var own = f.Enemy;
        var theirs = f.Friendly;
        if (s.Special is { } special) f.Give(own, special, 1);
        for (int i = 0; i < s.Barricades; i++) f.PlaceBarricade();
        f.PlacePlayerFront(s.TheirFront);
        f.Level.desperationSpawnGroup.hasSpawned = s.DesperationSpawned;

        own.stance = s.Stance;
        ai._lastGarrisonTime = Time.Now - s.SinceGarrison;
        own.militaryPopulation = s.Own;
        theirs.militaryPopulation = s.Theirs;
        // Direction turns a distance from the wall into a position on the field: with a direction
        // of -1, an average of 25 lies at the wall's X minus 25. The same case table would thus
        // work for a team facing either way.
        theirs.averageMilitaryPositionX = own.wall.Transform.Position.X + s.TheirAverage * own.direction;
        own.statue!.health = s.StatueHealth;
        // Under fire means a shot and a hit one second ago. float.MinValue puts both so far back
        // that they never count as recent. Both stamps are set together, one on each team.
        float shot = s.UnderFire ? Time.Now - 1f : float.MinValue;
        theirs.lastProjectileLaunchTime = shot;
        own.lastTeamDamagedTime = shot;
        return f;
    }

    /// <summary>
    /// Garrisoning has separate grounds. With no defenders it takes an enemy front within about 16
    /// and ignores the wait since the last garrison, as the row at 5 s shows. With defenders it
    /// takes a close and stronger enemy: 7 against 10 gives 0.7 and garrisons, 8 against 10 does
    /// not. Under fire the reach grows to about 30 while 15 against 20, 0.75, is already enough to
    /// stay out. A giant, a barricade, a spawned desperation group or a statue below 400 rules it
    /// out.
    /// </summary>
    public static TheoryData<Field, bool> GarrisonCases => new()
    {
        { Calm with { Name = "calm field" }, false },
        { Calm with { Name = "no defenders, enemy front 15 away", Own = 0, TheirFront = 15f }, true },
        { Calm with { Name = "no defenders, enemy front 17 away", Own = 0, TheirFront = 17f }, false },
        { Calm with { Name = "no defenders, enemy has no military", Own = 0, Theirs = 0, TheirFront = 15f }, false },
        { Calm with { Name = "no defenders and enemy close, but a giant", Own = 0, TheirFront = 10f, Special = Unit.Type.GIANT }, false },
        { Calm with { Name = "no defenders and enemy close, but a barricade", Own = 0, TheirFront = 10f, Barricades = 1 }, false },
        { Calm with { Name = "no defenders and enemy close, but desperation spawned", Own = 0, TheirFront = 10f, DesperationSpawned = true }, false },
        { Calm with { Name = "no defenders and enemy close, statue at 399", Own = 0, TheirFront = 10f, StatueHealth = 399f }, false },
        { Calm with { Name = "no defenders and enemy close, statue at 400", Own = 0, TheirFront = 10f, StatueHealth = 400f }, true },
        { Calm with { Name = "enemy close, balance 0.7", Own = 7, TheirAverage = 15f }, true },
        { Calm with { Name = "enemy close, balance 0.8", Own = 8, TheirAverage = 15f }, false },
        { Calm with { Name = "enemy 17 away, balance 0.5", Own = 5, TheirAverage = 17f }, false },
        { Calm with { Name = "under fire at 29, balance 0.7", Own = 7, TheirAverage = 29f, UnderFire = true }, true },
        { Calm with { Name = "under fire at 29, balance 0.75", Own = 15, Theirs = 20, TheirAverage = 29f, UnderFire = true }, false },
        { Calm with { Name = "under fire at 31, balance 0.5", Own = 5, TheirAverage = 31f, UnderFire = true }, false },
        { Calm with { Name = "enemy close and weak, 11 s after the last garrison", Own = 5, TheirAverage = 10f, SinceGarrison = 11f }, false },
        { Calm with { Name = "garrisoned 11 s ago, calm", Stance = Team.Stance.GARRISON, SinceGarrison = 11f }, true },
        { Calm with { Name = "garrisoned 13 s ago, calm", Stance = Team.Stance.GARRISON, SinceGarrison = 13f }, false },
        { Calm with { Name = "garrisoned 11 s ago, then a giant", Stance = Team.Stance.GARRISON, SinceGarrison = 11f, Special = Unit.Type.GIANT }, false },
        { Calm with { Name = "garrisoned 11 s ago, statue below 400", Stance = Team.Stance.GARRISON, SinceGarrison = 11f, StatueHealth = 300f }, false },
        { Calm with { Name = "no defenders, enemy close, 5 s after the last garrison", Own = 0, TheirFront = 10f, SinceGarrison = 5f }, true },
    };

    [Theory]
    [MemberData(nameof(GarrisonCases))]
    public void The_commander_garrisons_at_its_thresholds(Field s, bool expected)
    {
        using var f = Arrange(s);
        Assert.Equal(expected, f.Ai.ShouldGarrison());
    }

    /// <summary>
    /// Normally both the population target and the balance must be met: 9 against 10 attacks at a
    /// target of 9, but 9 against 4 does not at a target of 10. Being under fire lifts the target,
    /// so 6 against 8, 0.75, attacks while 0.7 does not. Gold rush, no gold or a boss giant lift
    /// both conditions, and two standing barricades lift the balance in their own gold mode.
    /// </summary>
    public static TheoryData<Field, bool> AttackCases => new()
    {
        { Calm with { Name = "at the target, balance 0.9", Own = 9, Theirs = 10, AttackTarget = 9 }, true },
        { Calm with { Name = "at the target, balance 0.8", Own = 8, Theirs = 10, AttackTarget = 8 }, false },
        { Calm with { Name = "one short of the target, balance 2", Own = 9, Theirs = 4, AttackTarget = 10 }, false },
        { Calm with { Name = "at the target, the enemy has no military", Own = 10, Theirs = 0 }, true },
        { Calm with { Name = "at the target but the level forbids it", AllowAttack = false }, false },
        { Calm with { Name = "at the target in an attack level", LevelType = Level.LEVEL_TYPE.ATTACK }, false },
        { Calm with { Name = "gold rush, weak", Own = 1, Gold = Level.GOLD_DISTRIBUTION_TYPE.GOLD_RUSH }, true },
        { Calm with { Name = "no gold, weak", Own = 1, Gold = Level.GOLD_DISTRIBUTION_TYPE.NONE }, true },
        { Calm with { Name = "a boss giant, weak", Own = 1, Special = Unit.Type.GIANT_BOSS }, true },
        { Calm with { Name = "base barricades, two standing, at the target, weak", Own = 10, Theirs = 30, Barricades = 2, Gold = Level.GOLD_DISTRIBUTION_TYPE.BASE_BARRICADES }, true },
        { Calm with { Name = "base barricades, one standing, at the target, weak", Own = 10, Theirs = 30, Barricades = 1, Gold = Level.GOLD_DISTRIBUTION_TYPE.BASE_BARRICADES }, false },
        { Calm with { Name = "under fire below the target, balance 0.75", Own = 6, Theirs = 8, UnderFire = true }, true },
        { Calm with { Name = "under fire below the target, balance 0.7", Own = 7, Theirs = 10, UnderFire = true }, false },
        { Calm with { Name = "under fire from far away still counts", Own = 6, Theirs = 8, TheirAverage = 40f, UnderFire = true }, true },
    };

    [Theory]
    [MemberData(nameof(AttackCases))]
    public void The_commander_attacks_at_its_thresholds(Field s, bool expected)
    {
        using var f = Arrange(s);
        Assert.Equal(expected, f.Ai.ShouldAttack());
    }

    /// <summary>
    /// Either shortage is enough to fall back: 5 of a target of 10 lies below 0.6 although the
    /// balance is 1, and 15 against 20 fails on balance although the target is exceeded. Under fire
    /// the balance may sink further, so 7 against 20, 0.35, still holds and 5 against 20 does not.
    /// Gold rush normally prevents falling back, but not in an attack level.
    /// </summary>
    public static TheoryData<Field, bool> DefendCases => new()
    {
        { Calm with { Name = "at the target, balance 1" }, false },
        { Calm with { Name = "below 0.6 of the target, balance 1", Own = 5, Theirs = 5 }, true },
        { Calm with { Name = "exactly 0.6 of the target, balance 1", Own = 6, Theirs = 6 }, false },
        { Calm with { Name = "at the target, balance 0.75", Own = 15, Theirs = 20, AttackTarget = 10 }, true },
        { Calm with { Name = "under fire, balance 0.35", Own = 7, Theirs = 20, UnderFire = true }, false },
        { Calm with { Name = "under fire, balance 0.25", Own = 5, Theirs = 20, UnderFire = true }, true },
        { Calm with { Name = "gold rush, weak", Own = 1, Gold = Level.GOLD_DISTRIBUTION_TYPE.GOLD_RUSH }, false },
        { Calm with { Name = "no gold, weak", Own = 1, Gold = Level.GOLD_DISTRIBUTION_TYPE.NONE }, false },
        { Calm with { Name = "attack level with gold rush, weak", Own = 1, LevelType = Level.LEVEL_TYPE.ATTACK, Gold = Level.GOLD_DISTRIBUTION_TYPE.GOLD_RUSH }, true },
        { Calm with { Name = "base barricades, two standing, short of troops", Own = 5, Barricades = 2, Gold = Level.GOLD_DISTRIBUTION_TYPE.BASE_BARRICADES }, false },
        { Calm with { Name = "base barricades, one standing, short of troops", Own = 5, Barricades = 1, Gold = Level.GOLD_DISTRIBUTION_TYPE.BASE_BARRICADES }, true },
        { Calm with { Name = "a boss giant, weak", Own = 1, Special = Unit.Type.GIANT_BOSS }, false },
    };

    [Theory]
    [MemberData(nameof(DefendCases))]
    public void The_commander_falls_back_at_its_thresholds(Field s, bool expected)
    {
        using var f = Arrange(s);
        Assert.Equal(expected, f.Ai.ShouldDefend());
    }

    [Theory]
    [InlineData(0, 5, 0f)]
    [InlineData(5, 0, 1f)]
    [InlineData(3, 4, 0.75f)]
    [InlineData(8, 4, 2f)]
    public void The_balance_of_powers_is_own_over_enemy_military_and_1_against_none(int own, int theirs, float balance)
    {
        // An enemy without military gives 1 instead of a division by zero, so it reads as even
        // strength, not as overwhelming. The expected fractions are exact in binary, which allows
        // a comparison without tolerance.
        using var f = new CommanderFixture();
        f.Enemy.militaryPopulation = own;
        f.Friendly.militaryPopulation = theirs;
        Assert.Equal(balance, f.Ai.BalanceOfPowers());
    }

    /// <summary>
    /// What is asked depends on the stance the step starts from. After 13 s in garrison a force of
    /// 20 against 10 comes out to defend, not straight to attack, since one step makes one change;
    /// after 5 s it stays inside however strong it is. The garrison check also comes ahead of
    /// falling back, so an outmatched attacker with the enemy at its wall garrisons directly.
    /// </summary>
    public static TheoryData<Field, Team.Stance> StanceSteps => new()
    {
        { Calm with { Name = "defending at the target attacks", Own = 10, Theirs = 5 }, Team.Stance.ATTACK },
        { Calm with { Name = "defending short of the target holds", Own = 5, Theirs = 5 }, Team.Stance.DEFEND },
        { Calm with { Name = "attacking when outmatched falls back", Stance = Team.Stance.ATTACK, Own = 5, Theirs = 10 }, Team.Stance.DEFEND },
        { Calm with { Name = "attacking and strong keeps attacking", Stance = Team.Stance.ATTACK }, Team.Stance.ATTACK },
        { Calm with { Name = "defending and outmatched at the wall garrisons", Own = 5, TheirAverage = 10f }, Team.Stance.GARRISON },
        { Calm with { Name = "attacking and outmatched at the wall garrisons", Stance = Team.Stance.ATTACK, Own = 5, TheirAverage = 10f }, Team.Stance.GARRISON },
        { Calm with { Name = "garrisoned 13 s and calm comes out to defend", Stance = Team.Stance.GARRISON, SinceGarrison = 13f, Own = 20 }, Team.Stance.DEFEND },
        { Calm with { Name = "garrisoned 5 s holds the garrison though strong", Stance = Team.Stance.GARRISON, SinceGarrison = 5f, Own = 20 }, Team.Stance.GARRISON },
        { Calm with { Name = "an attack level never attacks", LevelType = Level.LEVEL_TYPE.ATTACK, Own = 20 }, Team.Stance.DEFEND },
        { Calm with { Name = "an attack level still falls back", LevelType = Level.LEVEL_TYPE.ATTACK, Stance = Team.Stance.ATTACK, Own = 2 }, Team.Stance.DEFEND },
        { Calm with { Name = "a boss giant army never falls back", Stance = Team.Stance.ATTACK, Own = 1, Theirs = 30, Special = Unit.Type.GIANT_BOSS }, Team.Stance.ATTACK },
    };

    [Theory]
    [MemberData(nameof(StanceSteps))]
    public void The_stance_step_switches_by_the_current_stance(Field s, Team.Stance expected)
    {
        using var f = Arrange(s);
        float before = f.Ai._lastGarrisonTime;

        f.Ai.StanceUpdate();

        Assert.Equal(expected, f.Enemy.stance);
        // Entering the garrison stamps the time, but staying in it must not. A stamp renewed at
        // every step would keep the wait of about 12 s from ever running out, and the army would
        // not come out again.
        bool newGarrison = s.Stance != Team.Stance.GARRISON && expected == Team.Stance.GARRISON;
        Assert.Equal(newGarrison ? Time.Now : before, f.Ai._lastGarrisonTime);
    }
}
