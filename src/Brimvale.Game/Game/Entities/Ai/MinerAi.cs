using System.Numerics;
using Brimvale.Engine;

namespace Brimvale.Game.Entities.Ai;

/// <summary>
/// The miner's AI: it keeps a mine to work (the nearest with a free spot, not behind a barricade), walks
/// to its spot there and swings; with a full bag it runs straight home, where the miner drops its gold
/// off. Garrisoned, without a mine, or struck by an enemy miner it behaves as a fighter: it attacks, closes
/// in or walks to its waypoint.
/// </summary>
public sealed class MinerAi : Ai
{
    /// <summary>Within this 2D distance of its spot the miner swings rather than walks.</summary>
    public const float SpotTolerance = 0.1f;

    /// <summary>A later mine this much farther than the best so far still replaces it.</summary>
    public const float MineChoiceSlack = 1.2f;

    /// <summary>The mine this miner works; none for none. Read by the mines' stale-holder test.</summary>
    public Mine? currentMine;

    /// <summary>True on construction; switched by scripted tutorials.</summary>
    public bool isAbleToMine = true;

    private bool _isReturningToBaseWithGold;

    private readonly Miner _miner;

    /// <param name="miner">The miner to drive.</param>
    public MinerAi(Miner miner) : base(miner) => _miner = miner;

    private MinerAi(Miner miner, bool _) : base(miner, false) => _miner = miner;

    /// <summary>An AI for a miner made ahead of its first life (no random draws), to be started by <see cref="Renew"/>.</summary>
    internal static MinerAi Ahead(Miner miner) => new(miner ?? throw new ArgumentNullException(nameof(miner)), false);

    internal override void Renew()
    {
        base.Renew();
        currentMine = null;
        isAbleToMine = true;
        _isReturningToBaseWithGold = false;
    }

    /// <summary>Whether the miner is on its way home with gold (it keeps going until the bag is empty).</summary>
    public bool IsReturningToBaseWithGold => _isReturningToBaseWithGold;

    /// <summary>
    /// One decision: renew the mine; a full bag (or a trip home under way) runs home; a miner with a mine,
    /// outside garrison and not struck by a miner, walks to its spot or swings; otherwise it fights. Nothing
    /// while frozen or switched off.
    /// </summary>
    // PERF: every miner, every physics step; walks the mine and barricade lists, allocates nothing. A mine kept in
    // reach is not tested twice.
    public override void Update()
    {
        if (unit.hasBeenFrozen || unit.IsAiDisabled) return;
        var team = unit.Team;
        if (team == null) return;

        var mineBefore = currentMine;
        bool keptMine = RenewMineTarget();

        if (_miner.IsBagFull() || _isReturningToBaseWithGold)
        {
            unit.Run(unit.runPower * -team.direction, 0f, true);
            _isReturningToBaseWithGold = _miner.goldInBag > 0;
            return;
        }

        if (!unit.IsBeingReaped() && currentMine != null && team.stance != Team.Stance.GARRISON && !IsBeingAttackedByAnotherMiner())
        {
            // A mine kept in reach above would be kept again: nothing since has changed what that test reads. A
            // renewal that left the mine as it was would come out the same again: the mines' holders and spots it
            // read are as it left them (its stale-holder sweeps find nothing more to drop) and it would pick the same
            // mine, one the miner holds a spot at, so it would change nothing. Only a change of mine is renewed again:
            // the sweeps then drop the miner from the mine it left.
            if (!keptMine && !ReferenceEquals(currentMine, mineBefore)) RenewMineTarget();
            var mine = currentMine;
            if (mine == null) return;
            var spot = mine.GetMiningSpotForMiner(_miner);
            var p = unit.transform.Position;
            if (Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(spot.X, spot.Y)) >= SpotTolerance)
                RunToPosition(new Vector2(spot.X, spot.Y), false, true, true);
            else
                _miner.MineGold(mine);
            return;
        }

        UpdateTarget();
        if (CanAttack(target, unit))
        {
            unit.Attack();
        }
        else if (InAgroRange(target, unit))
        {
            RunToPosition(GetTargetAttackSpot(), false, true, true);
        }
        else if (!reachedWaypoint)
        {
            RunToPosition(waypoint, false, true, true);
            if (AtWaypoint(unit, waypoint)) reachedWaypoint = true;
        }
    }

    /// <summary>
    /// Renews <see cref="currentMine"/>: an empty mine is dropped; a mine in reach is kept; otherwise the
    /// battle's mines with gold are weighed in list order by 2D distance, a mine counting when it is the
    /// first or nearer than <see cref="MineChoiceSlack"/> times the best so far, has space for this miner and
    /// is not behind a barricade. A spot is reserved at the chosen mine unless the miner holds one there.
    /// </summary>
    public void UpdateMineTarget() => RenewMineTarget();

    // UpdateMineTarget; true when it kept a mine in reach (and so looked at no other).
    private bool RenewMineTarget()
    {
        if (currentMine != null && (!Exists.Alive(currentMine) || !currentMine.HasGold())) currentMine = null;
        if (currentMine != null && _miner.CanMine(currentMine)) return true;

        var gc = unit.Battle.Controller;
        if (!Exists.Alive(gc) || gc!.Mines == null) return false;
        var mines = gc.Mines.mines;
        var p = unit.transform.Position;
        var from = new Vector2(p.X, p.Y);
        Mine? best = null;
        float bestDistance = 0f;
        for (int i = 0; i < mines.Count; i++)
        {
            var mine = mines[i];
            if (!Exists.Alive(mine) || !mine.HasGold()) continue;
            var mp = mine.transform.Position;
            float squared = Vector2.DistanceSquared(from, new Vector2(mp.X, mp.Y));
            float d;
            if (best != null)
            {
                // A mine whose squared distance is not below the limit's square (exact in double) is not nearer
                // than the limit, the root keeping the order; only the others need the root.
                float limit = MineChoiceSlack * bestDistance;
                if (!(squared < (double)limit * limit)) continue;
                d = MathF.Sqrt(squared);
                if (!(d < limit)) continue;
            }
            else d = MathF.Sqrt(squared);
            if (!mine.HasSpaceForMiner(_miner) || IsBarricadeBlocking(mine)) continue;
            best = mine;
            bestDistance = d;
        }

        if (best != null && !best.MinerAlreadyHasSpot(_miner) && best.ReserveSpotForMiner(_miner)) currentMine = best;
        return false;
    }

    /// <summary>Whether a standing barricade of the battle lies between the miner and <paramref name="mine"/> along x.</summary>
    public bool IsBarricadeBlocking(Mine mine)
    {
        ArgumentNullException.ThrowIfNull(mine);
        var gc = unit.Battle.Controller;
        var team = unit.Team;
        if (team == null || !Exists.Alive(gc) || gc!.Barricades == null) return false;
        int dir = team.direction;
        float mx = mine.transform.Position.X * dir;
        float ux = unit.transform.Position.X * dir;
        var barricades = gc.Barricades.barricades;
        for (int i = 0; i < barricades.Count; i++)
        {
            var b = barricades[i];
            if (!Exists.Alive(b) || b.IsDead()) continue;
            float bx = b.transform.Position.X * dir;
            if (bx < mx && bx > ux) return true;
        }
        return false;
    }

    /// <summary>Whether the unit that last damaged the miner (within 5 s) is a miner.</summary>
    public bool IsBeingAttackedByAnotherMiner()
    {
        var attacker = unit.LastAttacker();
        return attacker != null && !attacker.IsDestroyed && attacker.type == Unit.Type.MINER;
    }

    /// <summary>Never while struck by a miner (a garrisoned miner fights back against miners only); else the base test.</summary>
    public override bool NeedsToRunAway() => !IsBeingAttackedByAnotherMiner() && base.NeedsToRunAway();

    /// <summary>
    /// Runs toward <paramref name="position"/>: depth as the base run; full power along x until the last half
    /// unit, then proportionally less. No wall adjustment and no natural facing.
    /// </summary>
    public override void RunToPosition(Vector2 position, bool adjustYEarly, bool avoidStatue, bool autoFaceCorrectDirection)
    {
        float yPower = DetermineYComponentWhenRunningToTarget(unit, position, adjustYEarly, avoidStatue);
        float dx = position.X - unit.transform.Position.X;
        float xPower = MathF.Abs(dx) > 0.5f ? Sign(dx) * unit.runPower : dx * unit.runPower;
        unit.Run(xPower, yPower, true);
    }
}
