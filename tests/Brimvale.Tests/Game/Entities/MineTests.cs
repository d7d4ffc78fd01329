/*
 * Checks where mines are placed and how miners share and empty them. The layout tests place a
 * RecordingLevel with a gold distribution, tick the battle once and compare the mine list, in
 * creation order, with positions worked out here from castle or statue, army direction and depth.
 * The spot and gold tests use a MinerBed, where Holding sets up a miner that works a mine and has
 * a spot there. Mines keep their holders in order, and that order decides the side on which a
 * miner stands. The class shares an xUnit collection with other battle tests, so they do not run
 * in parallel.
 */
using System.Numerics;
using Brimvale.Game;
using Brimvale.Game.Entities;

namespace Brimvale.Tests.Game.Entities;

/// <summary>The mines' layouts per gold distribution, their two mining spots, and taking gold out.</summary>
[Collection(BattleStaticsCollection.Name)]
public sealed class MineTests
{
    private const float Top = BattlefieldPresenter.BattlefieldTop, Bottom = BattlefieldPresenter.BattlefieldBottom;

    /// <summary>
    /// Turns a fraction into a depth: 0 is the top edge of the battlefield and 1 the bottom. Shift
    /// reverses this to get the fraction back from y.
    /// </summary>
    private static float Depth(float f) => Top + (Bottom - Top) * f;

    // Forward shift of a laid-out mine at depth y for an army of direction d: 2 × (1 − f) × d.
    private static float Shift(float y, int d) => 2f * (1f - (y - Top) / (Bottom - Top)) * d;

    /// <summary>One army's mines: x = castle + along × direction + plain, at depth y; in creation order.</summary>
    public static TheoryData<Level.GOLD_DISTRIBUTION_TYPE, (float Along, float Y, float Plain)[]> Layouts => new()
    {
        { Level.GOLD_DISTRIBUTION_TYPE.STANDARD, [(10.5f, Depth(0.8f), 0f), (10.5f, Depth(0.2f), 0.25f), (14f, Depth(0.49f), 0f), (17.5f, Depth(0.8f), 0f)] },
        { Level.GOLD_DISTRIBUTION_TYPE.STANDARD_PLUS, [(10.5f, Depth(0.8f), 0f), (10.5f, Depth(0.2f), 0.25f), (14f, Depth(0.49f), 0f), (17.5f, Depth(0.8f), 0f),
            (21f, Depth(0.7f), 0f), (18f, Depth(0.25f), 0f)] },
        { Level.GOLD_DISTRIBUTION_TYPE.BASE_BARRICADES, [(10.5f, Depth(0.5f) + 0.1f, 0f), (21f, Depth(0.2f), 0f), (19f, Depth(0.49f), 0f), (22.5f, Depth(0.8f), 0f)] },
        { Level.GOLD_DISTRIBUTION_TYPE.LIMITED, [(12f, Depth(0.6f), 0f), (22.5f, Depth(0.4f), 0f)] },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Each_army_gets_the_layout_of_its_gold_distribution_in_front_of_its_castle_shifted_forward_by_depth(
        Level.GOLD_DISTRIBUTION_TYPE type, (float Along, float Y, float Plain)[] layout)
    {
        // The callback sets the distribution while the level is being placed, before the tick that
        // comes ahead of reading the mines.
        using var b = new BattleSceneFixture(() => BattleSceneFixture.PlaceLevel<RecordingLevel>(l => l.goldDistrubtionType = type));
        b.Tick();
        var mines = b.Controller.Mines.mines;
        Assert.Equal(2 * layout.Length, mines.Count);
        var armies = new[] { b.Controller.FriendlyTeam, b.Controller.EnemyTeam };
        for (int a = 0; a < 2; a++)
        {
            var team = armies[a];
            float c = team.castle.Transform.Position.X;
            for (int i = 0; i < layout.Length; i++)
            {
                var (along, y, plain) = layout[i];
                // The friendly army's mines come first in the list and the enemy's follow as one
                // block, so with four rows the enemy's third mine is at index 4 + 2 = 6.
                var p = mines[a * layout.Length + i].transform.Position;
                // Along and the shift turn with the army's direction, but plain does not. The
                // second STANDARD row, at depth 0.2, stands at 10.5 + 0.25 + 1.6 = 12.35 from the
                // castle for direction 1, and at -10.5 + 0.25 - 1.6 = -11.85 for direction -1.
                Assert.Equal(c + along * team.direction + plain + Shift(y, team.direction), p.X, 3);
                Assert.Equal(y, p.Y, 3);
            }
        }
    }

    /// <summary>
    /// A defence level has the rows of one army only, 4 for STANDARD and 2 for LIMITED, while the
    /// gold rush field is a single set of 16 rather than one set per army.
    /// </summary>
    [Theory]
    [InlineData(Level.GOLD_DISTRIBUTION_TYPE.NONE, Level.LEVEL_TYPE.STANDARD, 0)]
    [InlineData(Level.GOLD_DISTRIBUTION_TYPE.STANDARD, Level.LEVEL_TYPE.DEFENCE, 4)]
    [InlineData(Level.GOLD_DISTRIBUTION_TYPE.LIMITED, Level.LEVEL_TYPE.DEFENCE, 2)]
    [InlineData(Level.GOLD_DISTRIBUTION_TYPE.GOLD_RUSH, Level.LEVEL_TYPE.STANDARD, 16)]
    [InlineData(Level.GOLD_DISTRIBUTION_TYPE.NONE, Level.LEVEL_TYPE.DEFENCE, 0)]
    public void No_distribution_means_no_mines_and_a_defence_level_lays_out_the_friendly_army_only(
        Level.GOLD_DISTRIBUTION_TYPE type, Level.LEVEL_TYPE levelType, int count)
    {
        using var b = new BattleSceneFixture(() => BattleSceneFixture.PlaceLevel<RecordingLevel>(l =>
        {
            l.goldDistrubtionType = type;
            l.levelType = levelType;
        }));
        b.Tick();
        var mines = b.Controller.Mines.mines;
        Assert.Equal(count, mines.Count);
        // The friendly castle is on the left: every mine of a defence level stands in front of it.
        if (levelType == Level.LEVEL_TYPE.DEFENCE && count > 0)
        {
            float c = b.Controller.FriendlyTeam.castle.Transform.Position.X;
            // With the shift included, the defence rows tested here run from 10.5 + 0.4 = 10.9 to
            // 22.5 + 1.2 = 23.7 in front of the castle, so the range holds them with a little
            // room.
            Assert.All(mines, m => Assert.InRange(m.transform.Position.X - c, 10f, 25f));
        }
    }

    [Fact]
    public void The_gold_rush_field_is_sixteen_mirrored_mines_each_shifted_by_the_army_on_whose_half_it_stands()
    {
        using var b = new BattleSceneFixture(() => BattleSceneFixture.PlaceLevel<RecordingLevel>(l => l.goldDistrubtionType = Level.GOLD_DISTRIBUTION_TYPE.GOLD_RUSH));
        b.Tick();
        var gc = b.Controller;
        // The field is laid out around the midpoint between the two statues, not from the castles
        // as in the other layouts.
        float m = (gc.FriendlyTeam.statue!.transform.Position.X + gc.EnemyTeam.statue!.transform.Position.X) / 2f;
        (float Dx, float F)[] field =
        [
            (-10.5f, 0.2f), (-10.5f, 0.8f), (10.5f, 0.2f), (10.5f, 0.8f), (-1.5f, 0.5f), (1.5f, 0.5f), (-1.5f, 0.2f), (1.5f, 0.8f),
            (-3.5f, 0.8f), (3.5f, 0.2f), (-3.5f, 0.2f), (3.5f, 0.8f), (-5.5f, 0.4f), (5.5f, 0.7f), (-4.8f, 0.7f), (4.8f, 0.4f),
        ];
        var mines = gc.Mines.mines;
        Assert.Equal(field.Length, mines.Count);
        for (int i = 0; i < field.Length; i++)
        {
            var (dx, f) = field[i];
            // The sign of dx tells whose half the mine is on, and that army's direction decides
            // which way depth shifts it.
            int d = dx < 0f ? gc.FriendlyTeam.direction : gc.EnemyTeam.direction;
            // The shift draws both halves toward the middle: at depth 0.2 a dx of -10.5 ends at
            // -10.5 + 1.6 = -8.9, and 10.5 ends at 8.9.
            Assert.Equal(m + dx + Shift(Depth(f), d), mines[i].transform.Position.X, 3);
            Assert.Equal(Depth(f), mines[i].transform.Position.Y, 3);
        }
    }

    [Theory]
    [InlineData(0.2f, 1.6f)]
    [InlineData(0.8f, 0.4f)]
    [InlineData(1f, 0f)]
    public void A_mine_higher_up_the_band_stands_further_forward_for_its_army(float f, float forward)
    {
        // The shift is 2 * (1 - f) in the army's direction: 1.6 at 0.2, 0.4 at 0.8 and nothing at
        // the bottom edge.
        Assert.Equal(forward, Mines.DepthShift(Depth(f), 1), 3);
        Assert.Equal(-forward, Mines.DepthShift(Depth(f), -1), 3);
    }

    [Fact]
    public void A_mine_has_no_spots_before_its_first_step()
    {
        using var bed = new MinerBed();
        var miner = bed.Miner(bed.Friendly, 0f);
        // Created directly and not yet stepped, so the mine must refuse a miner even though nobody
        // holds a spot. Settle then runs the step that opens the spots.
        var mine = bed.Fight.Controller.Mines.CreateMine(new Vector3(2f, MinerBed.MidY, 0f))!;
        Assert.False(mine.HasSpaceForMiner(miner));
        Assert.False(mine.ReserveSpotForMiner(miner));
        bed.Settle();
        Assert.True(mine.HasSpaceForMiner(miner));
    }

    [Theory]
    [InlineData("dies")]
    [InlineData("turns to another mine")]
    [InlineData("is reused for a new life")]
    public void A_third_miner_is_refused_until_a_holder_goes_stale(string how)
    {
        using var bed = new MinerBed();
        var mine = bed.Mine(4f);
        var other = bed.Mine(-6f);
        var a = Holding(bed, mine, 0f);
        var b = Holding(bed, mine, 1f);
        var c = bed.Miner(bed.Friendly, 2f);

        Assert.False(mine.HasSpaceForMiner(c));
        Assert.False(mine.ReserveSpotForMiner(c));
        // HasSpaceForMiner and ReserveSpotForMiner differ for a holder: the first says yes because
        // its own spot counts, the second says no because nothing new is reserved.
        Assert.True(mine.HasSpaceForMiner(a)); // a holder always has its own spot
        Assert.False(mine.ReserveSpotForMiner(a)); // and cannot take a second one

        // None of the three ways gives the spot back through RelinquishSpotForMiner, so the mine
        // itself has to notice that b no longer counts as a holder.
        switch (how)
        {
            case "dies": b.health = 0f; break;
            case "turns to another mine": MinerBed.AiOf(b).currentMine = other; break;
            default: b.Init(bed.Friendly); break; // a fresh AI that works no mine yet
        }
        Assert.True(mine.HasSpaceForMiner(c));
        Assert.True(mine.ReserveSpotForMiner(c));
        // The stale b is gone from the list, a keeps the first place and c takes the second.
        Assert.Equal([a, c], mine.miners!);
    }

    [Fact]
    public void Relinquishing_frees_the_spot_and_the_next_holder_moves_up_to_the_near_side()
    {
        using var bed = new MinerBed();
        var mine = bed.Mine(4f);
        var a = Holding(bed, mine, 0f);
        var b = Holding(bed, mine, 1f);
        // The second holder stands one unit beyond the mine, 4 + 1 = 5. Once a leaves, b is first
        // in the list and its spot becomes 4 - 1 = 3.
        Assert.Equal(5f, mine.GetMiningSpotForMiner(b).X, 3);
        mine.RelinquishSpotForMiner(a);
        Assert.False(mine.MinerAlreadyHasSpot(a));
        Assert.Equal(3f, mine.GetMiningSpotForMiner(b).X, 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_first_holder_stands_on_its_own_castles_side_and_every_other_miner_beyond(bool friendly)
    {
        using var bed = new MinerBed();
        var team = friendly ? bed.Friendly : bed.Enemy;
        var mine = bed.Mine(4f);
        var first = Holding(bed, mine, 0f, team);
        var second = Holding(bed, mine, 1f, team);
        // This miner never reserves a spot, yet it still gets a position: the far one, the same as
        // the second holder's.
        var unlisted = bed.Miner(team, 2f);
        int d = team.direction;
        var at = mine.transform.Position;

        // The castle lies behind the army, so its side is minus the direction: for a mine at 4
        // that is 3 for direction 1 and 5 for direction -1.
        Assert.Equal(at + new Vector3(-d, 0f, 0f), mine.GetMiningSpotForMiner(first));
        Assert.Equal(at + new Vector3(d, 0f, 0f), mine.GetMiningSpotForMiner(second));
        Assert.Equal(at + new Vector3(d, 0f, 0f), mine.GetMiningSpotForMiner(unlisted));
    }

    [Theory]
    [InlineData(2500, 50, 50, 2450, true)]
    [InlineData(30, 50, 30, 0, false)]
    [InlineData(30, -5, 0, 30, true)]
    public void Extracting_gold_takes_at_most_what_is_left_and_an_empty_mine_switches_off(int gold, int asked, int taken, int left, bool stillOn)
    {
        using var bed = new MinerBed();
        var mine = bed.Mine(4f);
        mine.SetGold(gold);
        // The amount taken is held between 0 and the gold left: 50 asked of 30 yields 30 and
        // switches the mine off, while -5 yields 0 and adds nothing to the mine.
        Assert.Equal(taken, mine.ExtractGold(asked));
        Assert.Equal(left, mine.gold);
        Assert.Equal(left > 0, mine.HasGold());
        Assert.Equal(stillOn, mine.gameObject.ActiveSelf);
        Assert.Contains(mine, bed.Fight.Controller.Mines.mines); // an emptied mine stays listed
    }

    [Fact]
    public void The_gold_pile_shrinks_with_the_gold_left()
    {
        using var bed = new MinerBed();
        var mine = bed.Mine(4f);
        // Read before any gold is taken, since the pile's scale changes with each extraction and
        // this is the reference for the full size.
        float full = mine.goldToScale!.Transform.LocalScale.X;
        // Integer division may drop a remainder, so the share left is compared with 0.75 to three
        // decimals only.
        mine.ExtractGold(mine.gold / 4);
        Assert.Equal(0.75f, mine.GoalScale(), 3);
        Assert.Equal(0.75f * full, mine.goldToScale.Transform.LocalScale.X, 3);
    }

    // A miner of the army at x whose AI works the mine and who holds a spot there.
    private static Miner Holding(MinerBed bed, Mine mine, float x, Team? team = null)
    {
        // A null team means the friendly army. currentMine is set before reserving, because a
        // holder whose AI works another mine or none counts as stale and would lose its spot to
        // the next miner. The assertion makes a test stop here if the mine is already full.
        var m = bed.Miner(team ?? bed.Friendly, x);
        MinerBed.AiOf(m).currentMine = mine;
        Assert.True(mine.ReserveSpotForMiner(m));
        return m;
    }
}
