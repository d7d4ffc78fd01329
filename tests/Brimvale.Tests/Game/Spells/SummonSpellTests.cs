/*
 * Checks the spells that add something lasting to the battle: units for the casting army, or a new
 * gold mine. The summon tests compare the army before and after a cast, or read the spell's own
 * list of spawned units. The mine tests follow RaiseGold from the position it picks, through the
 * rise of the mine, to the mine at rest, and probe its spacing rule on its own. Spells act while
 * the battle runs, so each cast is followed by a short run before its results are read.
 */
using System.Numerics;
using Brimvale.Engine;
using Brimvale.Game;
using Brimvale.Game.Entities;
using Brimvale.Game.Spells;
using Brimvale.Store;

namespace Brimvale.Tests.Game.Spells;

/// <summary>The summon spells: which units each brings into the army, and where the raised mine comes up.</summary>
[Collection(BattleStaticsCollection.Name)]
public sealed class SummonSpellTests : IDisposable
{
    private readonly CombatFixture _f = new();

    public SummonSpellTests() => _f.Run(1f);

    public void Dispose() => _f.Dispose();

    private Team Army(bool friendly) => friendly ? _f.Friendly : _f.Enemy;

    /// <summary>
    /// Each row gives the item, whether the skin bonuses are on, and the units expected. A kind
    /// that appears twice is the usual unit plus one from the bonus; the ancient giant and the
    /// vurmak stay single even with the bonuses on.
    /// </summary>
    public static TheoryData<Item, bool, Unit.Type[]> Summons => new()
    {
        { Item.SPAWN_MENDRA, false, [Unit.Type.MENDRA] },
        { Item.SPAWN_MENDRA, true, [Unit.Type.MENDRA, Unit.Type.MENDRA] },
        { Item.SUMMON_GOLDEN_FLETCHAN, true, [Unit.Type.ARCHER_GOLDEN, Unit.Type.ARCHER_GOLDEN] },
        { Item.GOLDEN_PIKEHOLT, false, [Unit.Type.PIKEHOLT_GOLD] },
        { Item.GOLDEN_PIKEHOLT, true, [Unit.Type.PIKEHOLT_GOLD, Unit.Type.PIKEHOLT_GOLD] },
        { Item.THE_ANCIENT_GIANT, true, [Unit.Type.GIANT_LEADER] },
        { Item.SUMMON_DEAD_THROWER, false, [Unit.Type.ZOMBIE_THROWER] },
        { Item.SUMMON_DEAD_THROWER, true, [Unit.Type.ZOMBIE_THROWER, Unit.Type.ZOMBIE_THROWER] }, // one extra, not two
        { Item.SUMMON_POUNCER, true, [Unit.Type.ZOMBIE_RUNNER, Unit.Type.ZOMBIE_RUNNER] },
        { Item.SUMMON_STONE_GIANT, true, [Unit.Type.ZOMBIE_STONE_GIANT, Unit.Type.ZOMBIE_STONE_GIANT] },
        { Item.SUMMON_VURMAK, true, [Unit.Type.ZOMBIE_VURMAK] }, // the dead-units bonus does not reach it
        {
            Item.THE_ELITE, false,
            [
                Unit.Type.PIKEHOLT_ELITE, Unit.Type.PIKEHOLT_ELITE, Unit.Type.PIKEHOLT_ELITE, Unit.Type.PIKEHOLT_ELITE,
                Unit.Type.ARCHER_ELITE, Unit.Type.ARCHER_ELITE, Unit.Type.ARCHER_ELITE, Unit.Type.ARCHER_ELITE,
            ]
        },
    };

    [Theory]
    [MemberData(nameof(Summons))]
    public void Each_summon_brings_its_units_into_the_army_and_its_population(Item item, bool skinBonus, Unit.Type[] expected)
    {
        var team = _f.Friendly;
        // The statue skin with every bonus: only the bonus that fits the summoned kind brings a second unit.
        if (skinBonus) team.statueSkin = new StatueSkin { hasGoldenUnitsBonus = true, hasMendraUnitsBonus = true, hasDeadUnitsBonus = true };
        // The army is not empty before the cast, so the units are remembered and only the
        // difference is held against the row.
        var before = team.units.ToHashSet();
        int population = team.Population;

        Assert.NotNull(Spell.CastFromTemplate(AssetCache.GetSpellTemplate(item)!, team));
        _f.Run(0.05f);

        var added = team.units.Where(u => !before.Contains(u)).ToList();
        // Both sides are sorted, so this compares kinds and numbers but not the order of arrival;
        // the test of the elite checks that.
        Assert.Equal(expected.OrderBy(t => t), added.Select(u => u.type).OrderBy(t => t));
        Assert.Equal(population + added.Sum(u => u.population), team.Population);
    }

    [Fact]
    public void The_elite_come_four_spears_first_and_a_spawn_may_give_units_the_player_cannot_take()
    {
        var elite = Casting.Cast<SummonElite>(_f.Friendly, Item.THE_ELITE);
        _f.Run(0.05f);
        // The spawned list keeps the order of arrival, so the spears must fill its first four
        // places and the archers the last four.
        Assert.Equal(Enumerable.Repeat(Unit.Type.PIKEHOLT_ELITE, 4).Concat(Enumerable.Repeat(Unit.Type.ARCHER_ELITE, 4)),
            elite.spawned.Select(u => u.type));

        // Made by hand to set isSelectable, which must reach the spawned unit. Both fields are
        // filled in before Init and the first frame, in which the unit is made.
        var spawn = new GameObject("Spawn").AddComponent<SpawnUnit>();
        spawn.item = Item.SPAWN_MENDRA;
        spawn.isSelectable = false;
        spawn.Init(_f.Enemy);
        _f.Run(0.05f);
        var healer = Assert.Single(spawn.spawned);
        Assert.False(healer.isSelectable);
        Assert.Contains(healer, _f.Enemy.units);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_raised_mine_comes_up_on_the_casters_own_side_of_its_wall_and_rises_out_of_the_ground(bool friendly)
    {
        var team = Army(friendly);
        int mines = _f.Controller.Mines.mines.Count;
        var spell = Casting.Cast<RaiseGold>(team, Item.RAISE_GOLD);
        _f.Run(0.05f);
        float wall = team.wall.Transform.Position.X;
        // Multiplying by the direction turns the offset into a distance ahead of the wall for
        // either army: 5 to the left of a wall whose army faces left gives -5 x -1 = 5. A place
        // behind the wall would come out negative and fail the range.
        float ahead = (spell.Position.X - wall) * team.direction;
        Assert.InRange(ahead, spell.minDistanceFromBase, spell.maxDistanceFromBase);
        float top = BattlefieldPresenter.BattlefieldTop, bottom = BattlefieldPresenter.BattlefieldBottom;
        // InRange needs its lower bound first, so the edges are put in order here whichever of
        // them has the larger y.
        Assert.InRange(spell.Position.Y, MathF.Min(top, bottom), MathF.Max(top, bottom));

        _f.Run(0.1f);
        var mine = Assert.IsType<Mine>(spell.raisedMine);
        Assert.Equal(mines + 1, _f.Controller.Mines.mines.Count);
        var rise = mine.GetComponent<MineRiseAnimation>();
        Assert.NotNull(rise);
        // Caught early in the rise, when the gold is still below full size; without this check, a
        // mine that appeared at full size could pass.
        Assert.True(mine.goldToScale!.Transform.LocalScale.X < 1f);
        _f.Run(2.2f);
        // The animation takes itself off the mine when it ends, and must leave the gold at full
        // scale and at its resting height.
        Assert.Null(mine.GetComponent<MineRiseAnimation>());
        Assert.Equal(1f, mine.goldToScale.Transform.LocalScale.X, 3);
        Assert.Equal(0.35f, mine.goldToScale.Transform.LocalPosition.Y, 3);
    }

    // a mine at (0, y0), candidate offset: whether the candidate is free
    [Theory]
    [InlineData(0.39f, 0f, false)]
    [InlineData(0.41f, 0f, true)]
    [InlineData(0f, 0.7f, false)] // 0.35 after halving the depth, still below 0.4
    [InlineData(0f, 0.9f, true)]  // 0.45
    public void A_candidate_must_keep_its_distance_from_every_mine_with_depth_counting_half(float dx, float dy, bool free)
    {
        // The spell is cast only to have an instance to ask. No time runs afterwards, so the
        // candidate is judged against the mines already on the field.
        var spell = Casting.Cast<RaiseGold>(_f.Friendly, Item.RAISE_GOLD);
        var mine = _f.Controller.Mines.mines.First(m => Exists.Alive(m));
        var p = mine.transform.Position;
        Assert.Equal(free, spell.IsFree(new Vector3(p.X + dx, p.Y + dy, 0f)));
    }
}
