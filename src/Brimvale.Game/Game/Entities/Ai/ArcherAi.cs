using System.Numerics;
using Brimvale.Engine;
using Brimvale.Game.Projectiles;

namespace Brimvale.Game.Entities.Ai;

/// <summary>
/// The AI of every archer, on the field and on the wall. Instead of the plain decision order it runs an
/// aim-draw-release loop: it aims with the flatter ballistic angle at a point of the target's body drawn
/// from a one-sided spread that widens with distance, leads a moving target, draws while the target is
/// within reach and at about its depth, and releases once the bow is full and the aim has settled. It
/// widens its depth tolerance after misses and while being pushed apart, keeps castle archers on the wall
/// and stands a few units off its target.
/// </summary>
public sealed class ArcherAi : Ai
{
    /// <summary>The launch speed the AI aims with: the arrow's speed at a full draw.</summary>
    public const float LaunchSpeed = 15f;

    /// <summary>Nearer than this in x the archer does not shoot.</summary>
    public const float TooCloseToShoot = 0.8f;

    /// <summary>How far from its target a field archer takes its stand.</summary>
    public const float StandOffDistance = 3f;

    /// <summary>The last update aimed at a target.</summary>
    public bool isAiming;

    /// <summary>Game time of the last update that did not aim.</summary>
    public float lastNotAimingTime;

    /// <summary>The height on the target's body, as a share of its height, that the next shot aims at.</summary>
    public float currentShotBodyRandomness;

    private readonly Archer? _archer;

    /// <param name="unit">The archer to drive.</param>
    public ArcherAi(Unit unit) : base(unit)
    {
        currentShotBodyRandomness = 0.5f;
        _archer = unit as Archer;
        GenerateNextShotRandomness();
    }

    private ArcherAi(Unit unit, bool _) : base(unit, false) => _archer = unit as Archer;

    /// <summary>An AI for an archer made ahead of its first life (no random draws), to be started by <see cref="Renew"/>.</summary>
    internal static new ArcherAi Ahead(Unit unit) => new(unit ?? throw new ArgumentNullException(nameof(unit)), false);

    internal override void Renew()
    {
        base.Renew();
        isAiming = false;
        lastNotAimingTime = 0f;
        currentShotBodyRandomness = 0.5f;
        GenerateNextShotRandomness();
    }

    private bool IsCastleArcher => _archer is { isCastleArcher: true };

    /// <summary>The castle archer's range, or the field archer's.</summary>
    public float GetRange(bool includeOffset)
    {
        if (_archer == null) return 15f;
        return _archer.isCastleArcher ? _archer.castleArcherRange : _archer.range;
    }

    // ---- the ballistic angle and the spread ----

    /// <summary>
    /// The flatter launch angle, in degrees, at which a projectile at speed <paramref name="v"/> under
    /// <see cref="Arrow.FlightGravity"/> comes down <paramref name="distance"/> further along x. With a target
    /// and a source, it aims at the point <paramref name="currentShotRandomness"/> of the way up the target's
    /// body, from the source's arrow spawn height. The archer aims at minus this value (positive up).
    /// <paramref name="isAbleToHitTarget"/> is false (and the angle 0) when that point is out of reach.
    /// </summary>
    public static float AimAngle(float distance, ref bool isAbleToHitTarget, float v, Unit? target, Unit? source, float currentShotRandomness)
    {
        isAbleToHitTarget = true;
        float h = 0f;
        if (target != null && source != null)
        {
            float releaseY = source is Archer a ? a.AimReleaseY() : source.transform.Position.Y;
            h = -2f * (target.transform.Position.Y + target.GetHeight() * currentShotRandomness - releaseY);
        }
        return AimAngle(distance, h, v, ref isAbleToHitTarget);
    }

    /// <summary>
    /// The same angle for a height term <paramref name="h"/> = −2 × (aimed height − release height).
    /// </summary>
    public static float AimAngle(float distance, float h, float v, ref bool isAbleToHitTarget)
    {
        isAbleToHitTarget = true;
        float x = distance;
        if (x == 0f) return 0f;
        float g = Arrow.FlightGravity;
        float v2 = v * v;
        float c = v2 * v2 - g * (h * v2 + g * x * x);
        if (c < 0f)
        {
            isAbleToHitTarget = false;
            return 0f;
        }
        return MathF.Atan2(g * x, v2 - MathF.Sqrt(c)) * -57.29578f - 90f;
    }

    /// <summary>A standard normal number (the polar method), from the battle's generator.</summary>
    public static float NextGaussian()
    {
        float u, w, s;
        do
        {
            u = 2f * Engine.Random.Value - 1f;
            w = 2f * Engine.Random.Value - 1f;
            s = u * u + w * w;
        } while (s >= 1f || s == 0f);
        return u * MathF.Sqrt(-2f * MathF.Log(s) / s);
    }

    public static float NextGaussian(float mean, float sd) => mean + sd * NextGaussian();

    public static float NextGaussian(float mean, float sd, float min, float max)
    {
        float x;
        do x = NextGaussian(mean, sd);
        while (x < min || x > max);
        return x;
    }

    /// <summary>
    /// Draws the height of the next shot: 0.95 of the body minus a one-sided normal spread, 0.4 of the body
    /// with no target, else 0.4 × c⁵ with c the target's share of the range (0.5 for a target taller than 4),
    /// so near shots go for the top of the body and far ones spread down it; kept within 0.05 to 0.95.
    /// </summary>
    public void GenerateNextShotRandomness()
    {
        float sigma = 0.4f;
        var t = target;
        if (t != null)
        {
            if (t.GetHeight() > 4f) sigma = 0.5f;
            else
            {
                float c = MathF.Min(1f, MathF.Abs(t.transform.Position.X - unit.transform.Position.X) / GetRange(false));
                sigma = 0.4f * c * c * c * c * c;
            }
        }
        if (sigma == 0f)
        {
            currentShotBodyRandomness = 0.95f;
            return;
        }
        float b;
        do b = 0.95f + sigma * NextGaussian();
        while (b < 0.05f || b > 0.95f);
        currentShotBodyRandomness = b;
    }

    // ---- one step ----

    /// <summary>Aim, renew the target, then shoot, take a stand, advance, hold the waypoint or walk to it.</summary>
    // PERF: every archer, every physics step; no allocation.
    public override void Update()
    {
        if (unit.IsAiDisabled || unit.hasBeenFrozen) return;
        var archer = _archer;
        if (archer == null)
        {
            base.Update();
            return;
        }

        bool drew = false;
        var t = target;
        if (t != null && ShouldAim(t, unit))
        {
            isAiming = true;
            var up = unit.transform.Position;
            var tp = t.transform.Position;
            float vx = t.rigidbody2d != null ? t.rigidbody2d.Velocity.X : 0f;
            float lead = MathF.Abs(tp.X - up.X) / LaunchSpeed * vx;
            bool reachable = false;
            float angle = AimAngle(MathF.Abs(lead + tp.X - up.X), ref reachable, LaunchSpeed, t, unit, currentShotBodyRandomness);
            archer.Aim(-angle);
            unit.directionFacing = Sign(tp.X - up.X);
            if (reachable && (MathF.Abs(tp.Y - up.Y) < 1f || t.type == Unit.Type.BARRICADE))
            {
                archer.DrawBowGradually(1f);
                drew = true;
            }
            else archer.UnDrawBow();
        }
        else
        {
            isAiming = false;
            lastNotAimingTime = unit.Now;
            archer.Aim(0f);
            archer.UnDrawBow();
        }

        UpdateTarget();
        t = target;

        if (CanAttack(t, unit))
        {
            bool kite = ShouldKite();
            // The bow's state (the attack test reads the figure's animation) is asked only when it can matter.
            if (drew && !kite && archer.IsAttacking(false) && archer.IsBowDrawn() && archer.IsAimed())
            {
                if (archer.ReleaseAttack()) GenerateNextShotRandomness();
                hasMadeItToFormationAfterSpawn = true;
                return;
            }
            if (!kite) return;
            RunToPosition(GetTargetAttackSpot(), false, true, true);
            return;
        }

        if (InAgroRange(t, unit) && (!archer.isCastleArcher || archer.isCastleArcherActivated))
        {
            var spot = GetTargetAttackSpot();
            if (archer.isCastleArcher)
            {
                RunToTargetCastleArcher(unit, spot, false);
                if (unit.Team != null) unit.directionFacing = unit.Team.direction;
            }
            else RunToPosition(spot, false, true, false);
            if (MathF.Abs(spot.X - unit.transform.Position.X) < 0.5f) FaceTarget();
            hasMadeItToFormationAfterSpawn = true;
            return;
        }

        if (unit.doesAlwaysAttack)
        {
            var enemy = unit.Team?.enemyTeam;
            if (enemy != null)
            {
                if (unit.Team != null) unit.directionFacing = unit.Team.direction;
                float x = Exists.Alive(enemy.statue) ? enemy.statue!.transform.Position.X : enemy.wall.Transform.Position.X;
                RunToPosition(new Vector2(x, unit.transform.Position.Y), false, true, true);
            }
            return;
        }

        if (AtWaypoint(unit, waypoint))
        {
            if (target != null) FaceTarget();
            else if (unit.Team != null) unit.directionFacing = unit.Team.direction;
            hasMadeItToFormationAfterSpawn = true;
            return;
        }
        RunToPosition(waypoint, true, true, true);
    }

    private void FaceTarget()
    {
        var t = target;
        if (t == null) return;
        unit.directionFacing = t.transform.Position.X - unit.transform.Position.X < 0f ? -1f : 1f;
    }

    /// <summary>
    /// Whether to aim at <paramref name="t"/>: not from behind the own wall (field archers) nor from an
    /// unmanned wall; an aim once begun is held for 2 s; not in garrison (field archers) or while retreating;
    /// within range + 1 in x and 1.5 in depth (any depth for a barricade).
    /// </summary>
    public bool ShouldAim(Unit? t, Unit u)
    {
        if (t == null || _archer == null) return false;
        bool castle = _archer.isCastleArcher;
        if (!castle && u.IsBehindWall()) return false;
        if (castle && !_archer.isCastleArcherActivated) return false;
        if (isAiming && unit.Now - lastNotAimingTime < 2f) return true;
        if (!castle && (IsGarrisoned(u) || NeedsToRunAway())) return false;
        var up = u.transform.Position;
        var tp = t.transform.Position;
        if (MathF.Abs(tp.X - up.X) >= GetRange(false) + 1f) return false;
        return MathF.Abs(tp.Y - up.Y) < 1.5f || t.type == Unit.Type.BARRICADE;
    }

    /// <summary>
    /// Whether to shoot now: a target not behind its wall; not in garrison (field archers that do not always
    /// attack), nor unmanned, retreating, off the wall archer's spot or behind the own wall; at least
    /// <see cref="TooCloseToShoot"/> away in x; within the depth tolerance (see <see cref="DepthTolerance"/>)
    /// plus 0.1; within range (+0.35 while pushed apart) in x.
    /// </summary>
    public override bool CanAttack(Unit? t, Unit u)
    {
        var a = _archer;
        if (a == null) return base.CanAttack(t, u);
        if (t == null || t.IsBehindWall()) return false;
        bool castle = a.isCastleArcher;
        if (!castle && !u.doesAlwaysAttack && !u.doesAlwaysAttackStatue && IsGarrisoned(u)) return false;
        if (castle && !a.isCastleArcherActivated) return false;
        if (!castle && NeedsToRunAway()) return false;
        if (castle && MathF.Abs(u.transform.Position.X - waypoint.X) > 0.2f) return false;
        if (!castle && u.IsBehindWall()) return false;
        var up = u.transform.Position;
        var tp = t.transform.Position;
        if (MathF.Abs(up.X - tp.X) < TooCloseToShoot) return false;
        // PERF: the range first: the depth tolerance loads the target's body.
        float push = a.IsBeingPushedApart() ? 0.35f : 0f;
        if (!(MathF.Abs(tp.X - up.X) < GetRange(false) + push)) return false;
        return MathF.Abs(tp.Y - up.Y) < DepthTolerance(t) + 0.1f;
    }

    /// <summary>
    /// The depth tolerance of a shot at <paramref name="t"/>: 0.5 when it moves in depth faster than 1, 0.35
    /// more while the archer is being pushed apart, 0.1 per miss in a row, 0.5 more for a barricade.
    /// </summary>
    public float DepthTolerance(Unit t)
    {
        var a = _archer!;
        float tol = t.rigidbody2d != null && MathF.Abs(t.rigidbody2d.Velocity.Y) > 1f ? 0.5f : 0f;
        if (a.IsBeingPushedApart()) tol += 0.35f;
        tol += 0.1f * a.NumArrowsLaunchedWithoutDamagingATarget;
        if (t.type == Unit.Type.BARRICADE) tol += 0.5f;
        return tol;
    }

    /// <summary>Whether a target is worth closing in on: within range in x, unless a field archer is garrisoned or retreating.</summary>
    public override bool InAgroRange(Unit? t, Unit u)
    {
        if (t == null) return false;
        if (!IsCastleArcher && (IsGarrisoned(u) || NeedsToRunAway())) return false;
        return MathF.Abs(t.transform.Position.X - u.transform.Position.X) < GetRange(false);
    }

    /// <summary>
    /// Whether to keep away from the target: only for an archer a tournament expert drives by hand, not near
    /// its own wall; when the target is within 4, or while reloading with it within 0.9 of the range.
    /// </summary>
    public bool ShouldKite()
    {
        if (!IsBeingUserControlledByPro() || target == null || _archer == null) return false;
        var team = unit.Team;
        float ux = unit.transform.Position.X;
        if (team != null && Exists.Alive(team.wall) && MathF.Abs(team.wall.Transform.Position.X - ux) < 3f) return false;
        float dx = MathF.Abs(target.transform.Position.X - ux);
        if (dx < 4f) return true;
        return _archer.IsReloading() && dx < 0.9f * _archer.range;
    }

    /// <summary>
    /// Where to stand: a wall archer at its waypoint's x; a field archer <see cref="StandOffDistance"/> off the
    /// target on its own side, or where it stands when it is already in range, clear of the target and in
    /// front of its own wall; never behind the own wall; at the target's depth.
    /// </summary>
    public override Vector2 GetTargetAttackSpot()
    {
        var t = target!;
        var up = unit.transform.Position;
        var tp = t.transform.Position;
        if (IsCastleArcher) return new Vector2(waypoint.X, tp.Y);
        float s = Sign(up.X - tp.X);
        float range = GetRange(false);
        float x;
        if (ShouldKite()) x = tp.X + s * 0.9f * range;
        else
        {
            x = tp.X + StandOffDistance * s;
            var team = unit.Team;
            float dx = MathF.Abs(up.X - tp.X);
            if (team != null && Exists.Alive(team.wall) && dx < range && dx > 0.9f
                && team.wall.Transform.Position.X * team.direction < up.X * team.direction)
                x = up.X;
        }
        if (unit.IsXBehindWall(x) && unit.Team != null) x = unit.Team.wall.Transform.Position.X + unit.Team.direction * 0.90000004f;
        return new Vector2(x, tp.Y);
    }

    /// <summary>A wall archer keeps its position; others use the base rule.</summary>
    public override Vector2 AdjustXSoWeDontRunToBehindWall(Vector2 position) =>
        IsCastleArcher ? position : base.AdjustXSoWeDontRunToBehindWall(position);

    /// <summary>An archer steers toward the target's depth from 8 away in x.</summary>
    public override bool IsCloseEnoughToAdjustYTowardsTarget(Unit u, Vector2 point) => MathF.Abs(point.X - u.transform.Position.X) < 8f;

    /// <summary>x distance and ten times the depth gap (from the formation row while in formation), as one length.</summary>
    private protected override void DistanceOriginOf(Unit u, out DistanceOrigin o)
    {
        var up = u.transform.Position;
        float y0 = up.Y;
        if (u.ai != null && u.ai.IsInTheFormation() && u.Team != null)
            y0 = Team.GetYPositionFromRow(rowInFormation, unitsInColumn > 0 ? unitsInColumn : Formation.UNITS_PER_COLUMN);
        o.X = up.X;
        o.Y = y0;
        o.Weights = WeightRule.Flat;
        o.Backtracks = false;
        o.StatueSide = 0;
        o.Shortened = false;
        o.Shortening = 0f;
        // The computer army's hand-driven archer sees its targets nearer, as the plain AI has it.
        ShortenForHandDriven(ref o, u, 0.5f);
    }

    /// <summary>Moves a wall archer along its wall without turning it: depth only near the spot (or when asked).</summary>
    public void RunToTargetCastleArcher(Unit u, Vector2 spot, bool adjustYEarly)
    {
        var up = u.transform.Position;
        float dx = spot.X - up.X;
        float y = adjustYEarly || MathF.Abs(dx) < 7f ? (spot.Y - up.Y) * u.runPower : 0f;
        float x = MathF.Abs(dx) > 0.5f ? u.runPower * Sign(dx) : u.runPower * dx;
        u.Run(x, y, false);
    }

    private static bool IsGarrisoned(Unit u) => u.Team != null && u.Team.stance == Team.Stance.GARRISON;
}
