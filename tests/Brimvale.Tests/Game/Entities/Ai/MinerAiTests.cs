/*
 * Places miners and mines at chosen x positions on a MinerBed, steps one miner's AI by hand and
 * reads back its mine, its reserved spots and its run direction. UpdateMineTarget exercises the
 * choice alone, while Update also turns that choice into running or swinging. Mines, stance and
 * damage have to be in place before the step that should react to them. The last test steps no AI
 * itself: it lets the bed's fight run and judges both armies by how their gold changes.
 */
using System.Numerics;
using Brimvale.Engine;
using Brimvale.Game;
using Brimvale.Game.Entities;
using Brimvale.Game.Entities.Ai;

namespace Brimvale.Tests.Game.Entities.Ai;

/// <summary>The miner's AI: which mine it takes, when it runs home, walks to its spot, swings or fights.</summary>
[Collection(BattleStaticsCollection.Name)]
public sealed class MinerAiTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no miner, mine or
    /// reservation carries over from one case to the next.
    /// </summary>
    private readonly MinerBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Clears IsAiDisabled so that the miner acts on its own decisions; attackers made straight
    /// from _bed.Miner don't get this.
    /// </summary>
    private Miner Driven(Team team, float x, float? y = null)
    {
        var m = _bed.Miner(team, x, y);
        m.IsAiDisabled = false;
        return m;
    }

    /// <summary>
    /// With the first mine 10 away the limit is 10 * 1.2 = 12: 11.5 takes over and 12.5 does not.
    /// The last row measures distance without regard to side, as a mine 11.9 behind the miner still
    /// wins.
    /// </summary>
    [Theory]
    [InlineData(10f, 11.5f, 1)]
    [InlineData(10f, 12.5f, 0)]
    [InlineData(10f, 9f, 1)]
    [InlineData(10f, -11.9f, 1)]
    public void A_later_mine_up_to_20_percent_farther_than_the_best_so_far_replaces_it(float first, float second, int chosen)
    {
        var miner = Driven(_bed.Friendly, 0f);
        var mines = new[] { _bed.Mine(first), _bed.Mine(second) };
        var ai = MinerBed.AiOf(miner);
        ai.UpdateMineTarget();
        Assert.Same(mines[chosen], ai.currentMine);
        // Choosing a mine also reserves a spot there, and the mine passed over must hold no
        // reservation.
        Assert.True(mines[chosen].MinerAlreadyHasSpot(miner));
        Assert.False(mines[1 - chosen].MinerAlreadyHasSpot(miner));
    }

    [Fact]
    public void A_miner_skips_full_and_empty_mines_and_keeps_the_mine_it_can_work()
    {
        var mineA = _bed.Mine(4f);
        var mineB = _bed.Mine(8f);
        // Both holders stand 1 away from mine A and fill it. The third miner, at 0, then has A at
        // 4 and B at 8, far outside the 20 percent margin, so only A being full can send it to B.
        var holders = new[] { Driven(_bed.Friendly, 3f), Driven(_bed.Friendly, 5f) };
        foreach (var h in holders) MinerBed.AiOf(h).UpdateMineTarget();
        Assert.All(holders, h => Assert.Same(mineA, MinerBed.AiOf(h).currentMine));

        var third = Driven(_bed.Friendly, 0f);
        var ai = MinerBed.AiOf(third);
        ai.UpdateMineTarget();
        Assert.Same(mineB, ai.currentMine);

        // Standing at the full mine B it keeps it, even with a nearer mine coming free.
        third.SetPosition(new Vector3(7f, MinerBed.MidY, 0f));
        var near = _bed.Mine(6.5f);
        ai.UpdateMineTarget();
        Assert.Same(mineB, ai.currentMine);

        // An emptied mine is dropped for the nearest one with gold.
        mineB.ExtractGold(mineB.gold);
        ai.UpdateMineTarget();
        Assert.Same(near, ai.currentMine);
    }

    [Fact]
    public void A_mine_behind_a_standing_barricade_is_never_chosen()
    {
        var miner = Driven(_bed.Friendly, 0f);
        var blocked = _bed.Mine(10f);
        // At 14 this mine is beyond the 12 that distance alone would allow against the one at 10,
        // so it can win only because the barricade at 5 rules the other out.
        var behind = _bed.Mine(-14f);
        var barricade = _bed.Fight.Barricade(5f);
        var ai = MinerBed.AiOf(miner);
        Assert.True(ai.IsBarricadeBlocking(blocked));
        Assert.False(ai.IsBarricadeBlocking(behind));
        ai.UpdateMineTarget();
        Assert.Same(behind, ai.currentMine);

        // For the enemy army "between" runs the other way.
        var enemyMiner = Driven(_bed.Enemy, 12f);
        Assert.True(MinerBed.AiOf(enemyMiner).IsBarricadeBlocking(_bed.Mine(2f)));
        Assert.False(MinerBed.AiOf(enemyMiner).IsBarricadeBlocking(blocked));

        // Zero health is enough to stop the blocking; the barricade object itself stays in place.
        barricade.health = 0f;
        Assert.False(ai.IsBarricadeBlocking(blocked));
    }

    [Theory]
    [InlineData(Team.Stance.DEFEND, false)]
    [InlineData(Team.Stance.GARRISON, false)]
    [InlineData(Team.Stance.DEFEND, true)]
    public void A_full_bag_runs_home_whatever_the_stance_or_an_attacker_until_it_is_emptied(Team.Stance stance, bool underAttack)
    {
        var team = _bed.Friendly;
        // Only the GARRISON row gives an order; the DEFEND rows run under the stance the team
        // starts with.
        if (stance == Team.Stance.GARRISON) team.Garrison();
        var miner = Driven(team, 0f);
        _bed.Mine(2f);
        if (underAttack)
        {
            var attacker = _bed.Miner(_bed.Enemy, 1f);
            miner.Damage(1f, -1f, attacker, false, false, Unit.DAMAGE_TYPE.NORMAL, false, null, false);
        }
        miner.goldInBag = miner.bagSize;
        var ai = MinerBed.AiOf(miner);

        ai.Update();
        Assert.Equal(-team.direction, miner.intendedRunDirection);
        // The time stamp shows that the run was ordered in this very step and is not a leftover
        // direction.
        Assert.Equal(Time.Now, miner.lastRunCommand);
        Assert.True(ai.IsReturningToBaseWithGold);

        // A part-filled bag on the way home keeps going.
        miner.goldInBag = 10;
        // Pointing the miner back at the mine first means the next check passes only if the step
        // orders the run home again. The return starts at a full bag, holds at 10 and ends at 0.
        miner.intendedRunDirection = team.direction;
        ai.Update();
        Assert.Equal(-team.direction, miner.intendedRunDirection);

        miner.goldInBag = 0;
        ai.Update();
        Assert.False(ai.IsReturningToBaseWithGold);
    }

    [Fact]
    public void A_miner_that_takes_another_mine_leaves_its_spot_at_the_old_one_in_the_same_step()
    {
        var miner = Driven(_bed.Friendly, 0f);
        var old = _bed.Mine(10f);
        var nearer = _bed.Mine(3f);
        var ai = MinerBed.AiOf(miner);
        // The far mine is assigned by hand, choice and reservation both, because the AI would pick
        // the one at 3 over the one at 10.
        ai.currentMine = old;
        Assert.True(old.ReserveSpotForMiner(miner));

        ai.Update();

        Assert.Same(nearer, ai.currentMine);
        Assert.True(nearer.MinerAlreadyHasSpot(miner));
        Assert.False(old.MinerAlreadyHasSpot(miner));

        // Walking on to the mine it holds, its choice and its spots stay as they are.
        miner.SetPosition(new Vector3(1f, MinerBed.MidY, 0f));
        ai.Update();
        Assert.Same(nearer, ai.currentMine);
        Assert.True(nearer.MinerAlreadyHasSpot(miner));
        Assert.False(old.MinerAlreadyHasSpot(miner));
    }

    [Fact]
    public void With_a_mine_the_miner_walks_to_its_spot_and_swings_there()
    {
        var miner = Driven(_bed.Friendly, 0f);
        var mine = _bed.Mine(4f);
        var ai = MinerBed.AiOf(miner);
        ai.Update();
        Assert.Same(mine, ai.currentMine);
        Assert.Equal(1, miner.intendedRunDirection);
        Assert.False(miner.IsMining());

        // The spot is read after the first step, once the miner has its mine; moving the miner
        // there replaces the walk, so the next step can swing.
        miner.SetPosition(mine.GetMiningSpotForMiner(miner) with { Z = 0f });
        ai.Update();
        Assert.True(miner.IsMining());
        Assert.Same(mine, miner.targetMine);
    }

    [Fact]
    public void A_garrisoned_miner_does_not_mine_and_fights_back_against_miners_only()
    {
        var team = _bed.Friendly;
        team.Garrison();
        var miner = Driven(team, 0f);
        var mine = _bed.Mine(1f);
        var ai = MinerBed.AiOf(miner);
        ai.Update();
        Assert.False(miner.IsMining());
        Assert.True(ai.NeedsToRunAway());

        // The sword hits first to show that an attacker of another kind leaves the urge to run in
        // place; the miner's later hit then turns both answers round.
        var sword = _bed.Fight.Build(_bed.Enemy, Unit.Type.HACKLOR, 1f, -1f);
        miner.Damage(1f, -1f, sword, false, false, Unit.DAMAGE_TYPE.NORMAL, false, null, false);
        Assert.False(ai.IsBeingAttackedByAnotherMiner());
        Assert.True(ai.NeedsToRunAway());

        var enemyMiner = _bed.Miner(_bed.Enemy, 1f);
        miner.Damage(1f, -1f, enemyMiner, false, false, Unit.DAMAGE_TYPE.NORMAL, false, null, false);
        Assert.True(ai.IsBeingAttackedByAnotherMiner());
        Assert.False(ai.NeedsToRunAway());
    }

    [Fact]
    public void Left_to_their_ai_the_miners_of_both_armies_work_their_mines_and_bring_full_bags_home()
    {
        var armies = new[] { _bed.Friendly, _bed.Enemy };
        var dropOffs = new Dictionary<Team, List<int>>();
        foreach (var team in armies)
        {
            // Positions are measured from the army's own wall along its direction, which gives
            // both sides the same mirrored layout.
            float wall = team.wall.Transform.Position.X;
            _bed.Mine(wall + 8f * team.direction);
            Driven(team, wall + 3f * team.direction);
            var deltas = dropOffs[team] = new List<int>();
            // Declared inside the loop, so each army's handler keeps its own running total. The
            // event passes the new total, and the difference from the last one is the single
            // change.
            int last = team.Gold;
            team.GoldChanged += g =>
            {
                deltas.Add(g - last);
                last = g;
            };
        }

        _bed.Fight.Run(40f);

        foreach (var team in armies)
            Assert.True(dropOffs[team].Count(d => d == 100) >= 2, $"army {team.direction}: gold changes {string.Join(",", dropOffs[team])}");
    }
}
