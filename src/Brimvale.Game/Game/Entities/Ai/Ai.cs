using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Brimvale.Engine;

namespace Brimvale.Game.Entities.Ai;

/// <summary>
/// The per-unit AI: a plain one for each life of a unit, started anew by each <see cref="Unit.Init"/> and
/// stepped by the unit's army once per physics step (<see cref="Update"/>). It picks a target by a weighted
/// distance, attacks it when in reach, runs at it when it should, and otherwise holds its slot in the army's
/// formation or walks to the waypoint the army's layout gave it; in defence it falls back when it chased too
/// far, and under threat it raises its guard. Kinds replace it with subclasses that override the virtual
/// operations. The movement half (running, slots, waypoint, retreat, guard) is in Ai.Movement.cs.
/// </summary>
/// <remarks>
/// Times are game time, except <see cref="timeLastWasAttacking"/> and the guard's cooldown, which are real
/// time. Everything here runs for every unit on every physics step: no allocation, no searches.
/// </remarks>
public partial class Ai
{
    /// <summary>How far ahead a target may stand to be chased.</summary>
    public static readonly float AGRO_RANGE;

    /// <summary>Distance within which units count as fighting.</summary>
    public static readonly float FIGHTING_RANGE;

    /// <summary>Seconds between two facing changes made through <see cref="FaceDirection"/>.</summary>
    public const float DIRECTION_CHANGE_FREQUENCY = 0.5f;

    // Target weights along x: a statue counts 15 times its distance, so a unit comparably near always wins.
    private const float StatueWeight = 15f;
    private const float WorkerWeight = 3f;
    // What runners and Vurmak zombies weigh every target but archers and miners (and statues) by.
    private const float HunterWeight = 20f;
    private const float DepthWeight = 10f;

    // Added (squared) to targets behind a statue-chasing attacker, so it never turns back for them.
    private const float BacktrackingPenalty = 200000f;

    static Ai()
    {
        AGRO_RANGE = 5f;
        FIGHTING_RANGE = 12f;
    }

    /// <summary>The unit this AI drives; never none.</summary>
    public readonly Unit unit;

    /// <summary>The unit this AI attacks (an enemy unit, the enemy statue or a barricade); none for none.</summary>
    public Unit? target;

    /// <summary>Where the unit goes when nothing else applies (x along the field, y depth).</summary>
    public Vector2 waypoint;

    /// <summary>True on construction; cleared by <see cref="SetWaypoint(Vector2)"/>.</summary>
    public bool reachedWaypoint = true;

    /// <summary>This unit's own offset (x and y each in -1..1) from the middle of the map, for casters standing there.</summary>
    public Vector3 moveToMiddleRandomOffset;

    /// <summary>The unit one column ahead in the same row of the same group; written by the army's layout.</summary>
    public Unit? unitToFollowInFormation;

    /// <summary>Row within the unit's formation column; 0 is the top.</summary>
    public int rowInFormation;

    /// <summary>Column over the whole army; 0 is the front, 1 the second line.</summary>
    public int colInFormation;

    /// <summary>Units in the unit's column (4, or fewer in a group's last column).</summary>
    public int unitsInColumn;

    /// <summary>The last unit in formation of the nearest group laid out before this unit's group; none in the first group.</summary>
    public Unit? unitToStayBehind;

    /// <summary>The depth of the unit's formation row.</summary>
    public float formationY;

    /// <summary>No unit laid out before this one holds the same row (giants aside): the front of its row.</summary>
    public bool isAtFrontOfFormation;

    /// <summary>Seconds of real time after an attack before the unit may block.</summary>
    public float cooldownAfterAttackForBlock = 1f;

    /// <summary>Real time at which the unit was last seen attacking.</summary>
    public float timeLastWasAttacking;

    /// <summary>Drawn in 0..3 on construction; widens the distance at which an enemy counts as a threat.</summary>
    public float safetyOffset;

    /// <summary>Set once the unit has attacked, chased, held its slot or reached its waypoint after being built; never cleared.</summary>
    public bool hasMadeItToFormationAfterSpawn;

    /// <summary>The last result of the retreat test in the defend stance.</summary>
    public bool neededToRunAway;

    /// <summary>Game time of the last facing change made through <see cref="FaceDirection"/>.</summary>
    public float lastDirectionChangeTime;

    /// <summary>Game time of the last run to the formation slot.</summary>
    public float lastFollowUpdate;

    /// <summary>The depth chosen for a unit steered by an expert opponent.</summary>
    public float personalityControlledY;

    /// <summary>Game time at which that depth is drawn again.</summary>
    public float personalityNextYControlShift;

    // The unit's block animations last asked about and whether there were any (see GuardWaitsAfterAttacking).
    private string[]? _blockAnimationsSeen;
    private bool _hasBlockAnimations;

    // The enemy list's length the target renewal last drew its picks in, and the multiplier that takes a draw's
    // remainder by it (see PickIn).
    private uint _pickCount;
    private ulong _pickMultiplier;

    /// <param name="unit">The unit to drive.</param>
    public Ai(Unit unit)
    {
        ArgumentNullException.ThrowIfNull(unit);
        this.unit = unit;
        moveToMiddleRandomOffset = new Vector3(Random.Range(-1f, 1f), Random.Range(-1f, 1f), 0f);
        safetyOffset = Random.Range(0f, 3f);
    }

    /// <summary>Made ahead of need (no random draws yet): <see cref="Renew"/> starts it as the constructor would.</summary>
    private protected Ai(Unit unit, bool _) => this.unit = unit;

    /// <summary>A plain AI for <paramref name="unit"/> made ahead of its first life, to be started by <see cref="Renew"/>.</summary>
    internal static Ai Ahead(Unit unit)
    {
        ArgumentNullException.ThrowIfNull(unit);
        return new Ai(unit, false);
    }

    /// <summary>
    /// Starts the AI over as a new one for its unit: every field as the constructor leaves it, with the same
    /// random draws in the same order, so a unit can keep one AI object of each class across its lives. A kind
    /// whose AI has fields of its own starts them over too, after these, as its constructor runs after this one's.
    /// </summary>
    internal virtual void Renew()
    {
        target = null;
        waypoint = default;
        reachedWaypoint = true;
        moveToMiddleRandomOffset = new Vector3(Random.Range(-1f, 1f), Random.Range(-1f, 1f), 0f);
        unitToFollowInFormation = null;
        rowInFormation = 0;
        colInFormation = 0;
        unitsInColumn = 0;
        unitToStayBehind = null;
        formationY = 0f;
        isAtFrontOfFormation = false;
        cooldownAfterAttackForBlock = 1f;
        timeLastWasAttacking = 0f;
        safetyOffset = Random.Range(0f, 3f);
        hasMadeItToFormationAfterSpawn = false;
        neededToRunAway = false;
        lastDirectionChangeTime = 0f;
        lastFollowUpdate = 0f;
        personalityControlledY = 0f;
        personalityNextYControlShift = 0f;
        _blockAnimationsSeen = null;
        _hasBlockAnimations = false;
        _pickCount = 0;
        _pickMultiplier = 0;
    }

    // ---- virtual operations, in their fixed order ----

    /// <summary>
    /// Whether the guard waits out <see cref="cooldownAfterAttackForBlock"/> after the unit's last attack, so
    /// that the step must note when the unit attacks: only the plain guard (<see cref="UpdateBlock"/>) reads
    /// that time, and it can raise no guard for a unit without block animations (template data).
    /// </summary>
    // PERF: the kinds' attack tests read the figure's animation; a mage, giant or healer is not asked at all. An
    // array's length never changes, so the answer is kept with the array it was read from and read again only when
    // the unit holds another one: the array itself is not loaded every step.
    private protected virtual bool GuardWaitsAfterAttacking()
    {
        var blocks = unit.blockAnimations;
        if (blocks is null || !ReferenceEquals(blocks, _blockAnimationsSeen))
        {
            _hasBlockAnimations = blocks!.Length > 0;
            _blockAnimationsSeen = blocks;
        }
        return _hasBlockAnimations;
    }

    /// <summary>Whether the unit is a caster that waits in the middle of the map; false for the plain AI.</summary>
    public virtual bool ShouldStandAsCasterInMiddleOfTheMap() => false;

    /// <summary>
    /// One decision; the first branch that applies acts. Nothing while frozen or switched off; otherwise
    /// renew the target, then: attack it; run at it; stand in the middle (casters); advance on the enemy
    /// (always-attacking units); hold the slot behind the unit ahead in the row, or behind the group ahead;
    /// walk straight forward (kinds that do); walk to the waypoint; or, standing on it, face forward.
    /// A step that ends with the unit in place (not still catching up) marks it as having made it to its
    /// formation and lets it raise its guard.
    /// </summary>
    // PERF: every unit, every physics step.
    public virtual void Update()
    {
        if (unit.hasBeenFrozen || unit.IsAiDisabled) return;
        UpdateTarget();
        if (GuardWaitsAfterAttacking() && unit.IsAttacking(false)) timeLastWasAttacking = unit.UnscaledNow;

        bool catchingUp;
        if (CanAttack(target, unit))
        {
            catchingUp = Attack();
        }
        else if (ShouldRunToTarget())
        {
            RunToTarget();
            InPlace();
            return;
        }
        else if (ShouldStandAsCasterInMiddleOfTheMap())
        {
            MoveToMiddleOfTheMap();
            return;
        }
        else if (AlwaysAttacks())
        {
            RunTowardsEnemyPosition();
            return;
        }
        else if (ShouldStandBehindAFollowUnit())
        {
            catchingUp = RunToFormationPosition(unitToFollowInFormation!, Formation.ROW_GAP);
        }
        else if (ShouldStandBehindAUnitInAnotherFormation())
        {
            catchingUp = RunToFormationPosition(unitToStayBehind!, GapBetweenFormationGroups());
        }
        else if (ShouldWalkStraightForwardAtSameYLevel())
        {
            var enemy = unit.Team?.enemyTeam;
            if (enemy != null)
                RunToPosition(new Vector2(enemy.wall.Transform.Position.X, unit.transform.Position.Y), false, true, true);
            return;
        }
        else if (!AtWaypoint(unit, waypoint))
        {
            MoveToWaypoint();
            return;
        }
        else
        {
            if (unit.Team != null) FaceDirection(unit.Team.direction);
            InPlace();
            return;
        }

        if (!catchingUp) InPlace();
    }

    /// <summary>Whether the unit walks straight at the enemy wall at its own depth; false for the plain AI.</summary>
    public virtual bool ShouldWalkStraightForwardAtSameYLevel() => false;

    /// <summary>Starts the unit's attack and lets it go at once; false (not catching up).</summary>
    public virtual bool Attack()
    {
        unit.Attack();
        unit.ReleaseAttack();
        return false;
    }

    // ShouldStandBehindAUnitInAnotherFormation, ShouldStandBehindAFollowUnit: Ai.Movement.cs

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

    // UpdateBlock, NeedsToRunAway: Ai.Movement.cs

    /// <summary>
    /// Renews the target: drops one that is gone, behind its wall, dead, garrisoned or no longer an enemy (a
    /// barricade stays valid), then weighs three random enemy units against it. A candidate replaces the
    /// target only when the target is more than 1.2 times as far (when the target is in agro range; any
    /// nearer one replaces a target out of range). An attacking unit also takes a barricade that stands
    /// nearer on the same side as its target.
    /// </summary>
    // PERF: three random picks and the barricade list; no searches over the armies. The distances come from one
    // origin: nothing asked between them (agro range, the candidates' state, the random picks) changes the unit's side.
    // No garrison test is asked: a garrisoned unit stands behind its wall itself, so behind its wall's boundary too,
    // and the behind-wall tests of the target and of a candidate that would replace it already turn it down; the
    // flag's line is not loaded.
    // The distances are compared squared first: a candidate whose square is not below the target's is not nearer
    // (the root keeps the order, and k is at least 1), so its root and the target's are taken only when it is.
    // PERF: a candidate is first weighed from its position alone, by the least its square can be (see
    // LeastSquaredDistanceAt): nearly every candidate is turned down by that, and its type and health, on another
    // line of the object than its destroyed flag and transform, are read only for the few that pass.
    public virtual void UpdateTarget()
    {
        var team = unit.Team;
        var enemy = team?.enemyTeam;

        // The enemy list is not changed by anything this renewal asks, so it is read through one span, and the
        // three picks are drawn at once: nothing asked before or between them draws a random number.
        // PERF: the picked units are asked for as soon as they are known, so that their loads overlap the target's
        // tests and the origin: the object's start, which holds the destroyed flag and the transform.
        // PERF: each pick is the generator's Range(0, length), its remainder taken by a multiplication (see PickIn):
        // the divisions held up the picked units' loads.
        var list = enemy != null ? CollectionsMarshal.AsSpan(enemy.units) : default;
        int pick0 = 0, pick1 = 0, pick2 = 0;
        if (list.Length > 0)
        {
            var rng = unit.Rng;
            uint count = (uint)list.Length;
            if (count != _pickCount)
            {
                _pickCount = count;
                _pickMultiplier = PickMultiplier(count);
            }
            ulong m = _pickMultiplier;
            rng.NextUInt3(out uint d0, out uint d1, out uint d2);
            pick0 = (int)PickIn(d0, count, m);
            pick1 = (int)PickIn(d1, count, m);
            pick2 = (int)PickIn(d2, count, m);
            Ask(list[pick0]);
            Ask(list[pick1]);
            Ask(list[pick2]);
        }

        var t = target;
        if (t != null && (t.IsDestroyed || t.IsBehindWall() || t.IsDead()
                          || (t.Team != enemy && t.type != Unit.Type.BARRICADE)))
            target = null;

        // The unit's side of the weighed distance is taken once, when the first distance is asked for.
        DistanceOrigin origin = default;
        bool hasOrigin = target != null;
        if (hasOrigin) DistanceOriginOf(unit, out origin);
        // current is the target's distance once its root is taken (rooted); until then only its square is known.
        float currentSquared = target != null ? SquaredDistanceFrom(origin, target) : float.PositiveInfinity;
        float current = float.MaxValue;
        bool rooted = target == null;
        float k = target == null || InAgroRange(target, unit) ? 1.2f : 1f;

        if (list.Length > 0)
        {
            for (int i = 0; i < 3; i++)
            {
                var c = list[i == 0 ? pick0 : i == 1 ? pick1 : pick2];
                if (c == null || c.IsDestroyed) continue;
                if (!hasOrigin)
                {
                    DistanceOriginOf(unit, out origin);
                    hasOrigin = true;
                }
                var cp = c.transform.Position;
                // Not below the target's square at the least, so not below it in full either.
                if (!(LeastSquaredDistanceAt(origin, cp) < currentSquared)) continue;
                float squared = SquaredDistanceAt(origin, c.type, cp);
                // The death test only for a candidate nearer than the target, which most are not; the test and the
                // distance are pure, so their order does not change which candidate wins.
                if (!(squared < currentSquared) || c.IsDead()) continue;
                if (!rooted)
                {
                    current = MathF.Sqrt(currentSquared);
                    rooted = true;
                }
                float d = MathF.Sqrt(squared);
                if (current > k * d && !c.IsBehindWall())
                {
                    target = c;
                    current = d;
                    currentSquared = squared;
                }
            }
        }

        var gc = unit.Battle.Controller;
        if (team == null || !(team.stance == Team.Stance.ATTACK || AlwaysAttacks()) || !Exists.Alive(gc) || gc!.Barricades == null) return;
        float ux = unit.transform.Position.X;
        var barricades = gc.Barricades.barricades;
        for (int i = 0; i < barricades.Count; i++)
        {
            var b = barricades[i];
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

    /// <summary>
    /// The multiplier of <see cref="PickIn"/> for <paramref name="count"/> (at least 1): 2⁶⁴ / count, rounded up,
    /// kept in 64 bits, so a count of 1 gives 0 (every draw's remainder by 1 is 0). The arithmetic wraps on purpose.
    /// </summary>
    internal static ulong PickMultiplier(uint count) => unchecked(ulong.MaxValue / count + 1);

    /// <summary>
    /// <paramref name="draw"/> % <paramref name="count"/>, as <see cref="RandomGenerator.Range(int, int)"/> takes it,
    /// by two multiplications instead of a division: the low 64 bits of draw × <paramref name="multiplier"/> are the
    /// fractional part of draw / count in 64 bits, and that fraction times count (the upper 64 bits of the product)
    /// is the remainder; with 64 bits of fraction this is exact for any 32-bit draw and count.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static uint PickIn(uint draw, uint count, ulong multiplier) => unchecked((uint)Math.BigMul(multiplier * draw, count, out _));

    // Asks for the line of a target candidate that every candidate's tests read (see UpdateTarget); none for none.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Ask(Unit? c)
    {
        if (c is null) return;
        CacheHint.Fetch(c);
    }

    /// <summary>
    /// Where to stand to strike the target: its position, led by 0.8 s of its velocity when it moves away;
    /// one attack distance off on the unit's side (or where the unit stands, when that is nearer); never
    /// behind the unit's own wall. A barricade is struck at the unit's own depth.
    /// </summary>
    public virtual Vector2 GetTargetAttackSpot()
    {
        var t = target!;
        var up = unit.transform.Position;
        var tp = t.transform.Position;
        var p = tp;
        var body = t.rigidbody2d;
        if (body != null && Sign(body.Velocity.X) == Sign(tp.X - up.X)) p.X += 0.8f * body.Velocity.X;
        if (t.type == Unit.Type.BARRICADE) p.Y = up.Y;
        float side = Sign(up.X - p.X);
        float x = p.X + side * AttackFromRange();
        if (MathF.Abs(up.X - tp.X) < MathF.Abs(x - tp.X)) x = up.X;
        if (unit.IsXBehindWall(x) && unit.Team != null) x = unit.Team.wall.Transform.Position.X + unit.Team.direction * 0.90000004f;
        return new Vector2(x, p.Y);
    }

    /// <summary>The distance from the target at which the unit takes its stand.</summary>
    public virtual float AttackFromRange() => unit.attackRange * 0.7f * unit.attackRangeMultiplier;

    // RunToPosition, AdjustXSoWeDontRunToBehindWall, IsCloseEnoughToAdjustYTowardsTarget: Ai.Movement.cs

    /// <summary>
    /// Whether the unit can strike <paramref name="t"/> now: it faces it, stands within reach along x (half
    /// rather than 0.8 of the reach when the target moves away faster than 1) and nearly at its depth (any
    /// depth for a barricade, whose x is taken 0.8 nearer). A unit steered by an expert opponent strikes only
    /// from its attack spot. Never while the unit is being reaped or must retreat, nor at a target behind its wall.
    /// </summary>
    public virtual bool CanAttack(Unit? t, Unit u)
    {
        if (t == null || u.IsBeingReaped() || NeedsToRunAway()) return false;
        float range = colInFormation == 1 ? u.attackRangeSecondLine : u.attackRange * u.attackRangeMultiplier;
        if (t.IsBehindWall()) return false;
        var up = u.transform.Position;
        if (IsBeingUserControlledByPro() && target != null)
        {
            var spot = GetTargetAttackSpot();
            return MathF.Abs(spot.X - up.X) < 0.15f * range && MathF.Abs(spot.Y - up.Y) < 0.1f;
        }
        var tp = t.transform.Position;
        float tx = tp.X;
        if (t.type == Unit.Type.BARRICADE && u.Team != null) tx -= 0.8f * u.Team.direction;
        if (!u.IsFacing(tp)) return false;
        // PERF: the target's body is loaded only for a target within the wider reach and at the depth: one beyond
        // 0.8 of the reach is beyond half of it too, so it is out of reach whether it moves away or not.
        float dx = MathF.Abs(tx - up.X);
        if (!(dx < range * 0.8f)) return false;
        if (!(MathF.Abs(tp.Y - up.Y) < 0.2f || t.type == Unit.Type.BARRICADE)) return false;
        return !IsMovingAwayFast(t, up.X) || dx < range * 0.5f;
    }

    /// <summary>
    /// A weighted distance used only to compare targets: along x a statue weighs 15, a worker 3 and a fighter
    /// 1; depth weighs 10 and is taken from the unit's formation row while it stands in formation. A unit
    /// that always attacks the statue, in an attacking army, adds a prohibitive penalty for non-statue
    /// targets behind it. The computer army's hand-driven mage and archer see distances shortened. Kinds
    /// change the rule through <see cref="DistanceOriginOf"/>.
    /// </summary>
    public float AiDistance(Unit t, Unit u)
    {
        DistanceOriginOf(u, out var o);
        return DistanceFrom(o, t);
    }

    /// <summary>
    /// The unit's side of <see cref="AiDistance"/>: everything but the target's own type and position, so that a
    /// target renewal weighs all its candidates from one origin.
    /// </summary>
    private protected struct DistanceOrigin
    {
        /// <summary>The unit's x.</summary>
        public float X;

        /// <summary>The depth the depth gap is measured from.</summary>
        public float Y;

        /// <summary>How the target's type weighs its x gap.</summary>
        public WeightRule Weights;

        /// <summary>Whether non-statue targets on the other side of the enemy statue (see <see cref="StatueSide"/>) get the backtracking penalty.</summary>
        public bool Backtracks;

        /// <summary>The side of the unit the enemy statue stands on, as <see cref="Sign"/> gives it.</summary>
        public int StatueSide;

        /// <summary>Whether the squared distance is multiplied by <see cref="Shortening"/>.</summary>
        public bool Shortened;

        /// <summary>The factor of the squared distance when <see cref="Shortened"/>.</summary>
        public float Shortening;
    }

    /// <summary>The weights of a target's x gap by its type.</summary>
    private protected enum WeightRule
    {
        /// <summary>A statue 15, a worker 3, a fighter 1.</summary>
        Plain,

        /// <summary>1 for every target.</summary>
        Flat,

        /// <summary>A statue 15, archers 1, miners 3, any other target 20.</summary>
        Hunter,
    }

    /// <summary>The unit's side of <see cref="AiDistance"/> by the plain rule; kinds with rules of their own override it.</summary>
    // PERF: asked once per target renewal, not once per candidate; it reads nothing a renewal changes. It writes the
    // caller's origin field by field: a whole origin built here and copied out would be read back in wide loads
    // from narrow stores, which the processor cannot forward.
    private protected virtual void DistanceOriginOf(Unit u, out DistanceOrigin o)
    {
        var uAi = u.ai;
        // The position's parts as single values: kept across the formation test's call, a whole position would be
        // read back the same way.
        var up = u.transform.Position;
        float ux = up.X, uy = up.Y;
        o.X = ux;
        o.Y = uAi != null && uAi.IsInTheFormation() ? uAi.formationY : uy;
        o.Weights = WeightRule.Plain;
        o.Backtracks = false;
        o.StatueSide = 0;
        o.Shortened = false;
        o.Shortening = 0f;
        var team = u.Team;
        if (u.doesAlwaysAttackStatue && team != null && team.stance == Team.Stance.ATTACK)
        {
            var enemy = team.enemyTeam;
            if (enemy != null && Exists.Alive(enemy.statue))
            {
                o.Backtracks = true;
                o.StatueSide = Sign(enemy.statue!.transform.Position.X - ux);
            }
        }
        if (u.type == Unit.Type.SORCELUS) ShortenForHandDriven(ref o, u, 0.4f);
        else if (u.type == Unit.Type.ARCHER) ShortenForHandDriven(ref o, u, 0.5f);
    }

    /// <summary>When <paramref name="u"/> is the computer army's hand-driven unit, its squared distances are multiplied by <paramref name="factor"/>.</summary>
    private protected static void ShortenForHandDriven(ref DistanceOrigin o, Unit u, float factor)
    {
        var team = u.Team;
        if (team == null || !ReferenceEquals(team.UnitSelected, u)) return;
        var gc = GameController.Instance;
        if (Exists.Alive(gc) && ReferenceEquals(gc!.EnemyTeam, team))
        {
            o.Shortened = true;
            o.Shortening = factor;
        }
    }

    /// <summary>The weighted distance of <paramref name="t"/> from <paramref name="o"/>.</summary>
    private protected static float DistanceFrom(in DistanceOrigin o, Unit t) => MathF.Sqrt(SquaredDistanceFrom(o, t));

    /// <summary>The square of <see cref="DistanceFrom"/>: the same value before its root is taken.</summary>
    private protected static float SquaredDistanceFrom(in DistanceOrigin o, Unit t) => SquaredDistanceAt(o, t.type, t.transform.Position);

    /// <summary>The square of the weighted distance from <paramref name="o"/> of a target of <paramref name="type"/> standing at <paramref name="tp"/>.</summary>
    // PERF: inlined into the target renewal's candidate loop, where it is asked up to four times per unit and step.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private protected static float SquaredDistanceAt(in DistanceOrigin o, Unit.Type type, Vector3 tp)
    {
        float w = o.Weights switch
        {
            WeightRule.Flat => 1f,
            WeightRule.Hunter when type != Unit.Type.STATUE && type is not (Unit.Type.ARCHER or Unit.Type.MINER) => HunterWeight,
            _ => type == Unit.Type.STATUE ? StatueWeight : Unit.IsMilitaryType(type) ? 1f : WorkerWeight,
        };
        float penalty = 0f;
        if (o.Backtracks && type != Unit.Type.STATUE && Sign(tp.X - o.X) != o.StatueSide) penalty = BacktrackingPenalty;
        float dx = (tp.X - o.X) * w;
        float dy = (tp.Y - o.Y) * DepthWeight;
        float s = penalty + dx * dx + dy * dy;
        if (o.Shortened) s *= o.Shortening;
        return s;
    }

    /// <summary>
    /// The least <see cref="SquaredDistanceAt"/> can be for a target at <paramref name="tp"/>, whatever its type: the
    /// same sum with the x gap weighed 1 and no penalty. Every weight is at least 1 and the penalty at least 0, and
    /// each rounding keeps the order of exact values, so the full square is never below this one.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private protected static float LeastSquaredDistanceAt(in DistanceOrigin o, Vector3 tp)
    {
        float dx = tp.X - o.X;
        float dy = (tp.Y - o.Y) * DepthWeight;
        float s = dx * dx + dy * dy;
        if (o.Shortened) s *= o.Shortening;
        return s;
    }

    // ---- other operations ----

    /// <summary>
    /// Whether the unit is its army's hand-driven unit in a tournament whose opponent has the expert
    /// user-control skill.
    /// </summary>
    public bool IsBeingUserControlledByPro()
    {
        var team = unit.Team;
        if (team == null || !ReferenceEquals(team.UnitSelected, unit)) return false;
        var level = Level.Instance;
        if (!Exists.Alive(level) || level!.GetGameType() != Level.GAME_TYPE.TOURNAMENT || !Exists.Alive(level.personality)) return false;
        return level.personality!.userControlSkill == Personality.UserControlSkill.PRO;
    }

    // The step ended with the unit where it should be (at its target, its slot or its waypoint): from now on
    // it counts as formed up, and it may raise its guard.
    private void InPlace()
    {
        hasMadeItToFormationAfterSpawn = true;
        UpdateBlock();
    }

    private bool ShouldRunToTarget()
    {
        var t = target;
        if (t == null || NeedsToRunAway() || !InAgroRange(t, unit)) return false;
        return AlwaysAttacks() || isAtFrontOfFormation || t.type == Unit.Type.STATUE
               || (t.type == Unit.Type.GIANT && colInFormation == 1)
               || MathF.Abs(t.transform.Position.X - unit.transform.Position.X) < 2.5f;
    }

    /// <summary>Runs to the target's attack spot and, there, turns to the target at once.</summary>
    protected void RunToTarget()
    {
        var spot = GetTargetAttackSpot();
        RunToPosition(spot, false, true, false);
        float ux = unit.transform.Position.X;
        // At the spot the unit turns to its target at once, without the facing limit.
        if (MathF.Abs(spot.X - ux) < 0.1f && target != null) unit.FaceDirection(Sign(target.transform.Position.X - ux));
    }

    // Moving away from the unit at x faster than 1 along x.
    private static bool IsMovingAwayFast(Unit t, float fromX)
    {
        var body = t.rigidbody2d;
        if (body == null) return false;
        float vx = body.Velocity.X;
        return Sign(vx) == Sign(t.transform.Position.X - fromX) && MathF.Abs(vx) > 1f;
    }

    /// <summary>The sign of <paramref name="v"/> as a whole direction; 0 counts as +1.</summary>
    protected static int Sign(float v) => v >= 0f ? 1 : -1;
}
