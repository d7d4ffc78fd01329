using System.Numerics;
using Brimvale.Engine;

namespace Brimvale.Game.Entities.Ai;

/// <summary>
/// The per-unit AI: one object per life of a unit, made anew by each <see cref="Unit.Init"/> and stepped by
/// the unit's army once per physics step. This is the plain AI every unit starts with: it picks the nearest
/// enemy by a weighted distance, attacks it when in reach, runs at it when it comes into aggression range
/// and the unit leads its formation row, and otherwise walks to the waypoint its army's layout gave it.
/// Kinds replace it with their own AIs.
/// </summary>
public class Ai
{
    /// <summary>How far ahead a target may stand to be chased.</summary>
    public static readonly float AGRO_RANGE;

    /// <summary>Distance within which units count as fighting.</summary>
    public static readonly float FIGHTING_RANGE;

    /// <summary>Seconds between two facing changes made through <see cref="FaceDirection"/>.</summary>
    public const float DIRECTION_CHANGE_FREQUENCY = 0.5f;

    static Ai()
    {
        AGRO_RANGE = 5f;
        FIGHTING_RANGE = 12f;
    }

    /// <summary>The unit this AI drives; never none.</summary>
    public readonly Unit unit;

    /// <summary>The unit this AI attacks; none for none.</summary>
    public Unit? target;

    /// <summary>Where the unit goes when nothing else applies (x along the field, y depth).</summary>
    public Vector2 waypoint;

    /// <summary>True on construction; cleared by <see cref="SetWaypoint(Vector2)"/>.</summary>
    public bool reachedWaypoint = true;

    /// <summary>The unit one column ahead in the same row of the same group; written by the army's layout.</summary>
    public Unit? unitToFollowInFormation;

    public int rowInFormation;

    /// <summary>Column over the whole army; 0 is the front, 1 the second line.</summary>
    public int colInFormation;

    public int unitsInColumn;

    /// <summary>The last unit in formation of the nearest group laid out before this unit's group.</summary>
    public Unit? unitToStayBehind;

    /// <summary>The depth of the unit's formation row.</summary>
    public float formationY;

    /// <summary>No unit laid out before this one holds the same row (giants aside): the front of its row.</summary>
    public bool isAtFrontOfFormation;

    /// <summary>Seconds of real time after an attack before the unit may block.</summary>
    public float cooldownAfterAttackForBlock = 1f;

    /// <summary>Real time at which the unit was last seen attacking.</summary>
    public float timeLastWasAttacking;

    /// <summary>Set once the unit has attacked, chased or reached its place after being built; never cleared.</summary>
    public bool hasMadeItToFormationAfterSpawn;

    /// <summary>The last result of the retreat test in the defend stance.</summary>
    public bool neededToRunAway;

    /// <summary>Game time of the last facing change made through <see cref="FaceDirection"/>.</summary>
    public float lastDirectionChangeTime;

    /// <param name="unit">The unit to drive.</param>
    public Ai(Unit unit)
    {
        ArgumentNullException.ThrowIfNull(unit);
        this.unit = unit;
    }

    /// <summary>
    /// One decision: nothing while frozen or switched off; otherwise renew the target, then attack it,
    /// chase it, advance on the enemy (always-attacking units), or go to the waypoint and face forward.
    /// </summary>
    public virtual void Update()
    {
        if (unit.hasBeenFrozen || unit.IsAiDisabled) return;
        UpdateTarget();
        if (unit.IsAttacking(false)) timeLastWasAttacking = Time.UnscaledTime;

        if (CanAttack(target, unit))
        {
            Attack();
            hasMadeItToFormationAfterSpawn = true;
        }
        else if (ShouldRunToTarget())
        {
            RunToTarget();
            hasMadeItToFormationAfterSpawn = true;
        }
        else if (AlwaysAttacks())
        {
            RunTowardsEnemyPosition();
        }
        else if (!AtWaypoint(unit, waypoint))
        {
            MoveToWaypoint();
        }
        else
        {
            if (unit.Team != null) FaceDirection(unit.Team.direction);
            hasMadeItToFormationAfterSpawn = true;
        }
    }

    /// <summary>Starts the unit's attack and lets it go at once; false (not catching up).</summary>
    public virtual bool Attack()
    {
        unit.Attack();
        unit.ReleaseAttack();
        return false;
    }

    /// <summary>Whether the unit ignores formation and stance (its spawn group's flags).</summary>
    public virtual bool AlwaysAttacks() => unit.doesAlwaysAttack || unit.doesAlwaysAttackStatue;

    /// <summary>
    /// Whether <paramref name="t"/> is worth chasing: there is one, the unit need not retreat, and it stands
    /// less than <see cref="AGRO_RANGE"/> ahead of <paramref name="u"/> or anywhere behind it.
    /// </summary>
    public virtual bool InAgroRange(Unit? t, Unit u)
    {
        if (t == null || u.Team == null || NeedsToRunAway()) return false;
        int dir = u.Team.direction;
        return (u.transform.Position.X + AGRO_RANGE * dir) * dir > t.transform.Position.X * dir;
    }

    /// <summary>
    /// Whether the unit should fall back: in garrison (giants aside) always; in defend once it chased more
    /// than 4 past its waypoint, until it is back within 1 of it. Never for always-attacking units or the
    /// unit under the player's control.
    /// </summary>
    public virtual bool NeedsToRunAway()
    {
        var team = unit.Team;
        if (team == null || AlwaysAttacks() || ReferenceEquals(UserInterface.instance?.unitSelected, unit)) return false;
        if (team.stance == Team.Stance.GARRISON && unit.formationGroup != Formation.Group.GIANTS) return true;
        if (team.stance != Team.Stance.DEFEND || ReferenceEquals(team.UnitSelected, unit)) return false;
        int dir = team.direction;
        float limit = waypoint.X + (neededToRunAway ? 1f : 4f) * dir;
        neededToRunAway = unit.transform.Position.X * dir > limit * dir;
        return neededToRunAway;
    }

    /// <summary>
    /// Renews the target: drops one that is behind its wall, dead, garrisoned or no longer an enemy (a
    /// barricade stays valid), then weighs three random enemy units against it; an attacking unit also
    /// takes a barricade that stands nearer on the same side.
    /// </summary>
    public virtual void UpdateTarget()
    {
        var team = unit.Team;
        var enemy = team?.enemyTeam;
        if (target != null && (target.IsDestroyed || target.IsBehindWall() || target.IsDead() || target.IsGarrisoned()
                               || (target.Team != enemy && target.type != Unit.Type.BARRICADE)))
            target = null;

        float current = target != null ? AiDistance(target, unit) : float.MaxValue;
        float k = target == null || InAgroRange(target, unit) ? 1.2f : 1f;

        if (enemy != null && enemy.units.Count > 0)
        {
            for (int i = 0; i < 3; i++)
            {
                var c = enemy.units[Random.Range(0, enemy.units.Count)];
                if (c == null || c.IsDestroyed || c.IsDead() || c.IsGarrisoned()) continue;
                float d = AiDistance(c, unit);
                if (current > k * d && !c.IsBehindWall())
                {
                    target = c;
                    current = d;
                }
            }
        }

        var gc = GameController.Instance;
        if (team == null || !(team.stance == Team.Stance.ATTACK || AlwaysAttacks()) || !Exists.Alive(gc) || gc!.Barricades == null) return;
        float ux = unit.transform.Position.X;
        foreach (var b in gc.Barricades.barricades)
        {
            if (!Exists.Alive(b)) continue;
            if (target == null)
            {
                target = b;
                continue;
            }
            float bd = b.transform.Position.X - ux, td = target.transform.Position.X - ux;
            if (MathF.Abs(bd) < MathF.Abs(td) && Sign(bd) == Sign(td)) target = b;
        }
    }

    /// <summary>A weighted distance used only to compare targets: statues weigh 15 along x, workers 3, fighters 1; depth weighs 10.</summary>
    public virtual float AiDistance(Unit t, Unit u)
    {
        float uy = u.ai != null && u.ai.IsInTheFormation() ? u.ai.formationY : u.transform.Position.Y;
        float w = t.type == Unit.Type.STATUE ? 15f : t.IsMilitaryUnit() ? 1f : 3f;
        var tp = t.transform.Position;
        float dx = (tp.X - u.transform.Position.X) * w;
        float dy = (tp.Y - uy) * 10f;
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    /// <summary>
    /// Whether the unit can strike <paramref name="t"/> now: it faces it, stands within reach along x
    /// (a shorter reach when the target moves away fast) and nearly at its depth (any depth for a barricade).
    /// </summary>
    public virtual bool CanAttack(Unit? t, Unit u)
    {
        if (t == null || u.IsBeingReaped() || NeedsToRunAway()) return false;
        float range = colInFormation == 1 ? u.attackRangeSecondLine : u.attackRange * u.attackRangeMultiplier;
        if (t.IsBehindWall()) return false;
        var tp = t.transform.Position;
        var up = u.transform.Position;
        float tx = tp.X;
        if (t.type == Unit.Type.BARRICADE && u.Team != null) tx -= 0.8f * u.Team.direction;
        if (!u.IsFacing(tp)) return false;
        float f = IsMovingAwayFast(t, up.X) ? 0.5f : 0.8f;
        if (!(MathF.Abs(tx - up.X) < range * f)) return false;
        return MathF.Abs(tp.Y - up.Y) < 0.2f || t.type == Unit.Type.BARRICADE;
    }

    /// <summary>Where to stand to strike the target: its predicted position, one attack distance off on the unit's side, never behind the own wall.</summary>
    public virtual Vector2 GetTargetAttackSpot()
    {
        var t = target!;
        var up = unit.transform.Position;
        var p = t.transform.Position;
        if (IsMovingAwayFast(t, up.X, minSpeed: 0f) && t.rigidbody2d != null) p.X += 0.8f * t.rigidbody2d.Velocity.X;
        if (t.type == Unit.Type.BARRICADE) p.Y = up.Y;
        float side = Sign(up.X - p.X);
        float x = p.X + side * AttackFromRange();
        if (MathF.Abs(up.X - t.transform.Position.X) < MathF.Abs(x - t.transform.Position.X)) x = up.X;
        if (unit.IsXBehindWall(x) && unit.Team != null) x = unit.Team.wall.Transform.Position.X + unit.Team.direction * 0.90000004f;
        return new Vector2(x, p.Y);
    }

    /// <summary>The distance from the target at which the unit takes its stand.</summary>
    public virtual float AttackFromRange() => unit.attackRange * 0.7f * unit.attackRangeMultiplier;

    /// <summary>
    /// Moves the unit toward <paramref name="position"/> with run power capped along x and proportional in
    /// depth; depth is steered only near the point unless <paramref name="adjustYEarly"/>.
    /// </summary>
    public virtual void RunToPosition(Vector2 position, bool adjustYEarly, bool avoidStatue, bool autoFaceCorrectDirection)
    {
        var p = AdjustXSoWeDontRunToBehindWall(position);
        var up = unit.transform.Position;
        float goalY = adjustYEarly || MathF.Abs(p.X - up.X) < 7f ? p.Y : up.Y;
        float yPower = (goalY - up.Y) * unit.runPower;
        float dx = p.X - up.X;
        if (MathF.Abs(dx) >= 1f) dx = Sign(dx);
        bool shouldFace = MathF.Abs(p.X - up.X) >= 0.3f;
        unit.Run(dx * unit.runPower, yPower, shouldFace);
        if (!shouldFace && autoFaceCorrectDirection)
        {
            if (target != null) FaceDirection(Sign(target.transform.Position.X - up.X));
            else if (unit.Team != null) FaceDirection(unit.Team.direction);
        }
    }

    /// <summary>Outside garrison, a point behind the own wall boundary is moved onto it.</summary>
    public virtual Vector2 AdjustXSoWeDontRunToBehindWall(Vector2 position)
    {
        var team = unit.Team;
        if (team == null || team.stance == Team.Stance.GARRISON || !Exists.Alive(team.wall)) return position;
        float boundary = unit.WallBoundary();
        if (position.X * team.direction < boundary * team.direction) position.X = boundary;
        return position;
    }

    /// <summary>Whether the unit counts as standing in its formation: not always attacking, and it got there once or its army is small.</summary>
    public bool IsInTheFormation()
    {
        if (AlwaysAttacks()) return false;
        return hasMadeItToFormationAfterSpawn || (unit.Team != null && unit.Team.militaryPopulation < 10);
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

    /// <summary>Runs to the waypoint, steering depth at once.</summary>
    public void MoveToWaypoint() => RunToPosition(waypoint, true, true, true);

    /// <summary>Turns the unit, at most once per <see cref="DIRECTION_CHANGE_FREQUENCY"/> seconds.</summary>
    public void FaceDirection(int direction)
    {
        if (!(Time.Now - lastDirectionChangeTime > DIRECTION_CHANGE_FREQUENCY)) return;
        if ((int)MathF.Round(unit.directionFacing) == direction) return;
        unit.FaceDirection(direction);
        lastDirectionChangeTime = Time.Now;
    }

    private bool ShouldRunToTarget()
    {
        var t = target;
        if (t == null || NeedsToRunAway() || !InAgroRange(t, unit)) return false;
        return AlwaysAttacks() || isAtFrontOfFormation || t.type == Unit.Type.STATUE
               || (t.type == Unit.Type.GIANT && colInFormation == 1)
               || MathF.Abs(t.transform.Position.X - unit.transform.Position.X) < 2.5f;
    }

    private void RunToTarget()
    {
        var spot = GetTargetAttackSpot();
        RunToPosition(spot, false, true, false);
        float ux = unit.transform.Position.X;
        if (MathF.Abs(spot.X - ux) < 0.1f && target != null) unit.FaceDirection(Sign(target.transform.Position.X - ux));
    }

    private void RunTowardsEnemyPosition()
    {
        var enemy = unit.Team?.enemyTeam;
        if (enemy == null) return;
        float x = Exists.Alive(enemy.statue) ? enemy.statue!.transform.Position.X : enemy.averageMilitaryPositionX;
        RunToPosition(new Vector2(x, unit.transform.Position.Y), false, true, true);
    }

    // Moving away from the unit at x faster than minSpeed along x.
    private static bool IsMovingAwayFast(Unit t, float fromX, float minSpeed = 1f)
    {
        var body = t.rigidbody2d;
        if (body == null) return false;
        float vx = body.Velocity.X;
        return Sign(vx) == Sign(t.transform.Position.X - fromX) && MathF.Abs(vx) > minSpeed;
    }

    private static int Sign(float v) => v >= 0f ? 1 : -1;
}
