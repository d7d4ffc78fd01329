using System.Numerics;
using Brimvale.Engine;

namespace Brimvale.Game.Entities.Ai;

// The movement half of the unit AI: running to a point (power, depth, facing, wall and statue avoidance),
// holding the formation slot behind the unit ahead, the waypoint, the expert opponent's steering, the
// defence retreat and the guard under threat.
public partial class Ai
{
    // Within this of the statue's depth a unit running past it steers round.
    private const float StatueRunClearance = 0.7f;

    // A formation slot is kept this far off the statue's depth while within StatueSlotReach of it in x.
    private const float StatueSlotClearance = 0.34f;
    private const float StatueSlotReach = 3f;

    // A unit at least this far from its slot is still catching up.
    private const float CatchUpDistance = 4f;

    // Seconds after an enemy projectile during which a defending army counts as under threat.
    private const float ProjectileThreatSeconds = 5f;
    private const float ThreatDistance = 13f;

    /// <summary>
    /// Whether the unit should hold its slot behind the last unit in formation of the group ahead: not in
    /// garrison, that unit is there, is not under the player's control and has itself made it to its
    /// formation, and this unit need not retreat.
    /// </summary>
    public virtual bool ShouldStandBehindAUnitInAnotherFormation()
    {
        var team = unit.Team;
        var leader = unitToStayBehind;
        if (team == null || team.stance == Team.Stance.GARRISON || !IsLeaderPresent(leader)) return false;
        if (leader!.IsUnderPlayerControl()) return false;
        return leader.ai is { hasMadeItToFormationAfterSpawn: true } && !NeedsToRunAway();
    }

    /// <summary>
    /// Whether the unit should hold its slot behind the unit ahead in its row: as
    /// <see cref="ShouldStandBehindAUnitInAnotherFormation"/>, and that unit is not being reaped either.
    /// </summary>
    public virtual bool ShouldStandBehindAFollowUnit()
    {
        var team = unit.Team;
        var leader = unitToFollowInFormation;
        if (team == null || team.stance == Team.Stance.GARRISON || !IsLeaderPresent(leader)) return false;
        if (leader!.IsUnderPlayerControl() || leader.IsBeingReaped()) return false;
        return leader.ai is { hasMadeItToFormationAfterSpawn: true } && !NeedsToRunAway();
    }

    /// <summary>Raises the guard when the unit stands (not running), is under threat, need not retreat and last attacked over the cooldown ago (real time).</summary>
    public virtual void UpdateBlock()
    {
        // The threat test first: it is plain arithmetic, while the running test reads the figure's animation.
        if (!IsUnderThreat() || unit.IsRunning() || NeedsToRunAway()) return;
        if (unit.UnscaledNow - timeLastWasAttacking > cooldownAfterAttackForBlock) unit.Block();
    }

    /// <summary>
    /// Whether the unit should fall back: in garrison (giants aside) always; in defend once it chased more
    /// than 4 past its waypoint, until it is back within 1 of it. Never for always-attacking units, the unit
    /// under the player's control or (in defend) its army's hand-driven unit.
    /// </summary>
    public virtual bool NeedsToRunAway()
    {
        // PERF: asked several times a step per unit; the attack stance, which never retreats, is ruled out before
        // the virtual always-attacks test and the player's selection are read.
        var team = unit.Team;
        if (team == null) return false;
        var stance = team.stance;
        if (stance == Team.Stance.ATTACK || AlwaysAttacks()) return false;
        bool garrisoned = stance == Team.Stance.GARRISON && unit.formationGroup != Formation.Group.GIANTS;
        if (!garrisoned && stance != Team.Stance.DEFEND) return false;
        if (unit.IsUnderPlayerControl()) return false;
        if (garrisoned) return true;
        if (ReferenceEquals(team.UnitSelected, unit)) return false;
        int dir = team.direction;
        float limit = waypoint.X + (neededToRunAway ? 1f : 4f) * dir;
        neededToRunAway = unit.transform.Position.X * dir > limit * dir;
        return neededToRunAway;
    }

    /// <summary>
    /// Moves the unit toward <paramref name="position"/>: full run power along x until the last unit of
    /// distance, then proportionally less; depth power proportional to the depth still to go, steered only
    /// within 7 in x unless <paramref name="adjustYEarly"/>, and round the own statue when
    /// <paramref name="avoidStatue"/>. The unit turns to run only when the point is 0.3 or more away; nearer,
    /// with <paramref name="autoFaceCorrectDirection"/>, it faces its target (or forward), rate-limited.
    /// </summary>
    // PERF: every moving unit, every physics step.
    public virtual void RunToPosition(Vector2 position, bool adjustYEarly, bool avoidStatue, bool autoFaceCorrectDirection)
    {
        var p = AdjustXSoWeDontRunToBehindWall(position);
        var up = unit.transform.Position;
        float yPower = DetermineYComponentWhenRunningToTarget(unit, p, adjustYEarly, avoidStatue);
        float dx = p.X - up.X;
        if (MathF.Abs(dx) >= 1f) dx = Sign(dx);
        bool shouldFace = MathF.Abs(p.X - up.X) >= 0.3f;
        unit.Run(dx * unit.runPower, yPower, shouldFace);
        if (!shouldFace && autoFaceCorrectDirection) SetNaturalFacingDirection();
    }

    /// <summary>
    /// The depth power of a run to <paramref name="p"/>: toward the point's depth when
    /// <paramref name="adjustYEarly"/> or near enough in x, else holding the unit's own depth; round the own
    /// statue when <paramref name="avoidStatue"/>; proportional to the depth still to go.
    /// </summary>
    protected float DetermineYComponentWhenRunningToTarget(Unit u, Vector2 p, bool adjustYEarly, bool avoidStatue)
    {
        float uy = u.transform.Position.Y;
        float goalY = adjustYEarly || IsCloseEnoughToAdjustYTowardsTarget(u, p) ? p.Y : uy;
        if (avoidStatue) goalY = DetermineGoalYToAvoidStatue(p, goalY);
        return (goalY - uy) * u.runPower;
    }

    /// <summary>Outside garrison, a point behind the own wall boundary is moved onto it; in garrison units may run behind the wall.</summary>
    public virtual Vector2 AdjustXSoWeDontRunToBehindWall(Vector2 position)
    {
        var team = unit.Team;
        if (team == null || team.stance == Team.Stance.GARRISON || !Exists.Alive(team.wall)) return position;
        float boundary = unit.WallBoundary();
        if (position.X * team.direction < boundary * team.direction) position.X = boundary;
        return position;
    }

    /// <summary>Whether the unit is near enough in x (under 7) to steer toward the point's depth.</summary>
    public virtual bool IsCloseEnoughToAdjustYTowardsTarget(Unit u, Vector2 point) => MathF.Abs(point.X - u.transform.Position.X) < 7f;

    /// <summary>Whether the unit counts as standing in its formation: not always attacking, and it got there once or its army is small.</summary>
    public bool IsInTheFormation()
    {
        if (AlwaysAttacks()) return false;
        return hasMadeItToFormationAfterSpawn || (unit.Team != null && unit.Team.militaryPopulation < 10);
    }

    /// <summary>The gap behind the group ahead: one row gap, two behind the generals.</summary>
    public float GapBetweenFormationGroups() =>
        unitToStayBehind != null && unitToStayBehind.formationGroup == Formation.Group.GENERALS ? Formation.ROW_GAP * 2f : Formation.ROW_GAP;

    /// <summary>
    /// Holds the slot <paramref name="gap"/> behind <paramref name="toStayBehind"/>. Returns true while the
    /// unit is still catching up (4 or more from the slot in x). Otherwise it runs to the slot unless its
    /// leader is stunned, or it stands within 0.7 while its leader fights and it re-followed under 5 s ago,
    /// in which case it stays and faces its target (or forward).
    /// </summary>
    public bool RunToFormationPosition(Unit toStayBehind, float gap)
    {
        ArgumentNullException.ThrowIfNull(toStayBehind);
        var slot = DetermineFormationTargetPosition(toStayBehind, gap);
        float away = MathF.Abs(slot.X - unit.transform.Position.X);
        var p = new Vector2(slot.X, slot.Y);
        float now = unit.Now;
        if (away >= CatchUpDistance)
        {
            RunToPosition(p, false, true, true);
            lastFollowUpdate = now;
            return true;
        }
        if (!toStayBehind.IsStunned() && (away > 0.7f || !toStayBehind.IsBeingDamaged() || now - lastFollowUpdate > 5f))
        {
            RunToPosition(p, false, true, true);
            lastFollowUpdate = now;
            return false;
        }
        var team = unit.Team;
        if (team == null) return false;
        if (unit.type == Unit.Type.MENDRA || target == null) FaceDirection(team.direction);
        else FaceDirection(Sign(target.transform.Position.X - unit.transform.Position.X));
        return false;
    }

    /// <summary>
    /// The slot <paramref name="gap"/> behind <paramref name="leader"/> in this unit's row: the leader's x,
    /// led by half its x velocity, less the depth skew at the leader's depth, plus the skew at the row's
    /// depth; the leader's z; kept off the own statue's depth.
    /// </summary>
    public Vector3 DetermineFormationTargetPosition(Unit leader, float gap)
    {
        var team = unit.Team!;
        int dir = team.direction;
        // A unit not yet laid out has no column; treat it as a full one rather than divide by 0.
        float y = Team.GetYPositionFromRow(rowInFormation, unitsInColumn > 0 ? unitsInColumn : Formation.UNITS_PER_COLUMN);
        var lp = leader.transform.Position;
        float vx = leader.rigidbody2d != null ? leader.rigidbody2d.Velocity.X : 0f;
        float x0 = lp.X - dir * gap + 0.5f * vx - team.GetXOffsetFromY(lp.X, lp.Y, unit);
        float x = x0 + team.GetXOffsetFromY(x0, y, unit);
        return AdjustPositionOffStatue(new Vector3(x, y, lp.Z));
    }

    /// <summary>A slot within 0.34 of the own statue's depth and 3 of its x goes to 0.34 off that depth, on its own side (the far side when level).</summary>
    public Vector3 AdjustPositionOffStatue(Vector3 slot)
    {
        var statue = unit.Team?.statue;
        if (!Exists.Alive(statue)) return slot;
        var sp = statue!.transform.Position;
        if (MathF.Abs(slot.Y - sp.Y) < StatueSlotClearance && MathF.Abs(slot.X - sp.X) < StatueSlotReach)
            slot.Y = sp.Y + Sign(slot.Y - sp.Y) * StatueSlotClearance;
        return slot;
    }

    /// <summary>Stores the waypoint and clears <see cref="reachedWaypoint"/>.</summary>
    public void SetWaypoint(Vector2 point)
    {
        waypoint = point;
        reachedWaypoint = false;
    }

    /// <summary>Stores the waypoint (<paramref name="x"/> along the field, <paramref name="y"/> depth).</summary>
    public void SetWaypoint(float x, float y) => SetWaypoint(new Vector2(x, y));

    /// <summary>Whether the unit stands within 0.1 of <paramref name="point"/>.</summary>
    public static bool AtWaypoint(Unit u, Vector2 point)
    {
        var p = u.transform.Position;
        return Vector2.Distance(new Vector2(p.X, p.Y), point) < 0.1f;
    }

    /// <summary>
    /// Runs to the waypoint, steering depth at once, around statues when <paramref name="avoidStatues"/>. A unit
    /// steered by an expert opponent, in a battle without barricades, heads for the enemy statue instead, at a
    /// depth redrawn every 0 to 7 s.
    /// </summary>
    public void MoveToWaypoint(bool avoidStatues = true)
    {
        var gc = unit.Battle.Controller;
        var enemy = unit.Team?.enemyTeam;
        if (IsBeingUserControlledByPro() && Exists.Alive(gc) && gc!.Barricades != null && gc.Barricades.barricades.Count == 0
            && enemy != null && Exists.Alive(enemy.statue))
        {
            if (unit.Now > personalityNextYControlShift)
            {
                const float top = BattlefieldPresenter.BattlefieldTop, bottom = BattlefieldPresenter.BattlefieldBottom;
                personalityControlledY = top + (bottom - top) * Random.Value;
                personalityNextYControlShift = unit.Now + Random.Value * 7f;
            }
            RunToPosition(new Vector2(enemy.statue!.transform.Position.X, personalityControlledY), true, avoidStatues, true);
            return;
        }
        RunToPosition(waypoint, true, avoidStatues, true);
    }

    /// <summary>Faces forward and stands 30 in front of the enemy wall near mid depth, off by this unit's own offset.</summary>
    public void MoveToMiddleOfTheMap()
    {
        var team = unit.Team;
        var enemy = team?.enemyTeam;
        if (team == null || enemy == null) return;
        FaceDirection(team.direction);
        const float top = BattlefieldPresenter.BattlefieldTop, bottom = BattlefieldPresenter.BattlefieldBottom;
        float x = enemy.wall.Transform.Position.X + enemy.direction * 30f + moveToMiddleRandomOffset.X;
        float y = (top + bottom) * 0.5f + moveToMiddleRandomOffset.Y;
        RunToPosition(new Vector2(x, y), false, true, true);
    }

    /// <summary>Runs at the enemy statue's x (or, without one, the enemy's average military x) at the unit's own depth.</summary>
    public void RunTowardsEnemyPosition()
    {
        var enemy = unit.Team?.enemyTeam;
        if (enemy == null) return;
        float x = Exists.Alive(enemy.statue) ? enemy.statue!.transform.Position.X : enemy.AverageMilitaryPositionX;
        RunToPosition(new Vector2(x, unit.transform.Position.Y), false, true, true);
    }

    /// <summary>Turns the unit, at most once per <see cref="DIRECTION_CHANGE_FREQUENCY"/> seconds and only when its facing differs.</summary>
    public void FaceDirection(int direction)
    {
        if (!(unit.Now - lastDirectionChangeTime > DIRECTION_CHANGE_FREQUENCY)) return;
        if ((int)MathF.Round(unit.directionFacing) == direction) return;
        unit.FaceDirection(direction);
        lastDirectionChangeTime = unit.Now;
    }

    /// <summary>
    /// Whether an enemy is near enough to guard against: a defending army is under threat for 5 s after the
    /// enemy launched a projectile; otherwise when the enemy's most forward unit stands within
    /// 13 + <see cref="safetyOffset"/> in x.
    /// </summary>
    public bool IsUnderThreat()
    {
        var team = unit.Team;
        var enemy = team?.enemyTeam;
        if (team == null || enemy == null) return false;
        if (team.stance == Team.Stance.DEFEND && unit.Now - enemy.lastProjectileLaunchTime < ProjectileThreatSeconds) return true;
        var front = enemy.mostForwardUnit;
        if (front == null) return false;
        return MathF.Abs(front.transform.Position.X - unit.transform.Position.X) < ThreatDistance + safetyOffset;
    }

    // Faces the target when there is one, else the army's way.
    private void SetNaturalFacingDirection()
    {
        if (target != null) FaceDirection(Sign(target.transform.Position.X - unit.transform.Position.X));
        else if (unit.Team != null) FaceDirection(unit.Team.direction);
    }

    // A unit running past its own statue (from one side of it to the other, not to within 1.5 of it)
    // keeps 0.7 off its depth.
    private float DetermineGoalYToAvoidStatue(Vector2 p, float goalY)
    {
        var statue = unit.Team?.statue;
        if (!Exists.Alive(statue)) return goalY;
        var sp = statue!.transform.Position;
        if (MathF.Abs(p.X - sp.X) < 1.5f) return goalY;
        if (Sign(unit.transform.Position.X - sp.X) == Sign(p.X - sp.X)) return goalY;
        if (MathF.Abs(sp.Y - goalY) < StatueRunClearance) goalY = sp.Y + Sign(goalY - sp.Y) * StatueRunClearance;
        return goalY;
    }

    // A slot leader still in play: not gone, and still in this unit's army (a pooled body may have
    // been given to the other army since the layout).
    private bool IsLeaderPresent(Unit? leader) => leader != null && !leader.IsDestroyed && leader.Team == unit.Team;
}
