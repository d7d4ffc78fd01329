using System.Numerics;
using Brimvale.Engine;

namespace Brimvale.Game.Entities.Ai;

/// <summary>
/// The AI of every undead unit. Zombies keep no formation: they pick a target, pounce, summon, and otherwise
/// shamble straight at the enemy wall at their own depth; only in a defence level, while their army defends,
/// do they walk to their waypoints. Runners and Vurmak zombies go for archers and miners first.
/// </summary>
public sealed class ZombieAi : Ai
{
    /// <summary>The pounce starts when the led attack spot lies this far ahead of the zombie (within <see cref="PounceWindow"/>).</summary>
    public const float PounceDistance = 3f;

    /// <summary>Half the width of the band ahead in which a pounce starts.</summary>
    public const float PounceWindow = 0.5f;

    /// <summary>Most depth difference to the target for a pounce.</summary>
    public const float PounceDepth = 0.3f;

    /// <summary>Pounce power per unit of distance to the attack spot.</summary>
    public const float PouncePowerPerUnit = 40f;

    /// <summary>Reach of a crawling zombie, whatever its range multiplier.</summary>
    public const float CrawlReach = 1.5f;

    /// <summary>The zombie's body, taken on construction and at each start over.</summary>
    public Rigidbody2D? rigidbody2d;

    private readonly Zombie? _zombie;

    /// <param name="unit">The zombie to drive.</param>
    public ZombieAi(Unit unit) : base(unit)
    {
        rigidbody2d = unit.rigidbody2d;
        _zombie = unit as Zombie;
    }

    private ZombieAi(Unit unit, bool _) : base(unit, false) => _zombie = unit as Zombie;

    /// <summary>An AI for a zombie made ahead of its first life (no random draws), to be started by <see cref="Renew"/>.</summary>
    internal static new ZombieAi Ahead(Unit unit) => new(unit ?? throw new ArgumentNullException(nameof(unit)), false);

    internal override void Renew()
    {
        base.Renew();
        rigidbody2d = unit.rigidbody2d;
    }

    /// <summary>The summoning giant waits in the middle of the field.</summary>
    public override bool ShouldStandAsCasterInMiddleOfTheMap() => unit.type == Unit.Type.ZOMBIE_VURMAK_GIANT;

    /// <summary>
    /// Target, pounce, giant summon, then the first that applies: attack; run at a target in range; stand in the
    /// middle (the summoning giant); defend the waypoint in a defence level; shamble at the enemy wall.
    /// </summary>
    public override void Update()
    {
        // A frozen zombie still decides (its body is held by the freeze); a level's stand-still order holds.
        if (unit.IsAiDisabled) return;
        UpdateTarget();
        UpdatePounce();
        if (_zombie != null && _zombie.CanGiantVurmakSummon()) _zombie.GiantVurmakSummon();

        if (CanAttack(target, unit))
        {
            unit.Attack();
            unit.ReleaseAttack();
        }
        else if (InAgroRange(target, unit)) RunToTarget();
        else if (ShouldStandAsCasterInMiddleOfTheMap()) MoveToMiddleOfTheMap();
        else if (IsDefending() && !unit.doesAlwaysAttack && !unit.doesAlwaysAttackStatue) DefendModeForZombies();
        else
        {
            var enemy = unit.Team?.enemyTeam;
            if (enemy != null) RunToPosition(new Vector2(enemy.wall.Transform.Position.X, unit.transform.Position.Y), false, true, true);
        }
    }

    /// <summary>True: zombies walk straight at the enemy wall at their own depth.</summary>
    public override bool ShouldWalkStraightForwardAtSameYLevel() => true;

    /// <summary>Only in a defence level while the army defends.</summary>
    public override bool ShouldStandBehindAUnitInAnotherFormation() => IsDefending();

    /// <summary>Only in a defence level while the army defends.</summary>
    public override bool ShouldStandBehindAFollowUnit() => IsDefending();

    /// <summary>Zombies of the player's army, and those of always-attacking groups.</summary>
    public override bool AlwaysAttacks()
    {
        var gc = GameController.Instance;
        if (Exists.Alive(gc) && unit.Team != null && ReferenceEquals(unit.Team, gc!.FriendlyTeam)) return true;
        return unit.doesAlwaysAttack || unit.doesAlwaysAttackStatue;
    }

    /// <summary>
    /// Whether the target is worth chasing: within 5 ahead (a thrower's reach for a ranged zombie) or anywhere
    /// behind; a Vurmak ignores barricades.
    /// </summary>
    public override bool InAgroRange(Unit? t, Unit u)
    {
        if (t == null || u.Team == null) return false;
        if (u.type == Unit.Type.ZOMBIE_VURMAK && t.type == Unit.Type.BARRICADE) return false;
        if (NeedsToRunAway()) return false;
        float range = _zombie is { isRangedZombie: true } ? u.attackRange * 0.7f : AGRO_RANGE;
        int dir = u.Team.direction;
        return (u.transform.Position.X + range * dir) * dir > t.transform.Position.X * dir;
    }

    /// <summary>Zombies never retreat.</summary>
    public override bool NeedsToRunAway() => false;

    /// <summary>Where a zombie stands off its target: 1.05 × the multiplier while crawling, else 0.7 of its reach.</summary>
    public override float AttackFromRange() =>
        _zombie is { isInCrawlMode: true } ? 1.05f * unit.attackRangeMultiplier : unit.attackRange * 0.7f * unit.attackRangeMultiplier;

    /// <summary>
    /// Whether the zombie can strike now: not from behind its own wall; within its reach along x (1.5 flat while
    /// crawling; a quarter of the reach when the target moves away faster than 1, else 0.8); at the target's depth
    /// within 0.2 unless it is a summoner or the target a barricade. A Vurmak never strikes a barricade. No facing test.
    /// </summary>
    public override bool CanAttack(Unit? t, Unit u)
    {
        if (t == null || u.Team == null) return false;
        float range = _zombie is { isInCrawlMode: true } ? CrawlReach : u.attackRange * u.attackRangeMultiplier;
        int dir = u.Team.direction;
        var up = u.transform.Position;
        if (u.Team.wall.Transform.Position.X * dir > up.X * dir) return false;
        var tp = t.transform.Position;
        float tx = tp.X;
        if (t.type == Unit.Type.BARRICADE)
        {
            if (u.type == Unit.Type.ZOMBIE_VURMAK) return false;
            tx -= 0.8f * dir;
        }
        var body = t.rigidbody2d;
        bool away = body != null && Sign(body.Velocity.X) == Sign(tp.X - up.X) && MathF.Abs(body.Velocity.X) > 1f;
        range *= away ? 0.25f : 0.8f;
        if (!(MathF.Abs(tx - up.X) < range)) return false;
        return _zombie is { isSummoner: true } || MathF.Abs(tp.Y - up.Y) < 0.2f || t.type == Unit.Type.BARRICADE;
    }

    /// <summary>
    /// The base weighed distance, with the zombie's depth always its formation row, a statue weighing 15 along x,
    /// runners and Vurmak zombies weighing every target but archers and miners 20, and no backtracking penalty.
    /// </summary>
    private protected override void DistanceOriginOf(Unit u, out DistanceOrigin o)
    {
        bool hunter = u.templateType is Unit.Type.ZOMBIE_RUNNER or Unit.Type.ZOMBIE_VURMAK;
        o.X = u.transform.Position.X;
        o.Y = formationY;
        o.Weights = hunter ? WeightRule.Hunter : WeightRule.Plain;
        o.Backtracks = false;
        o.StatueSide = 0;
        o.Shortened = false;
        o.Shortening = 0f;
        if (u.type == Unit.Type.SORCELUS) ShortenForHandDriven(ref o, u, 0.4f);
        else if (u.type == Unit.Type.ARCHER) ShortenForHandDriven(ref o, u, 0.5f);
    }

    /// <summary>
    /// The pounce check: a walking zombie that can pounce leaps when its target's attack spot, led by 1.2 s of
    /// the target's x velocity, lies 2.5 to 3.5 ahead of it and the target is within 0.3 in depth; the power is
    /// 40 per unit of that distance.
    /// </summary>
    public void UpdatePounce()
    {
        var z = _zombie;
        var t = target;
        if (z == null || t == null || z.isInCrawlMode || !z.canPounce) return;
        float spot = GetTargetAttackSpot().X;
        if (t.rigidbody2d != null) spot += 1.2f * t.rigidbody2d.Velocity.X;
        var up = unit.transform.Position;
        if (MathF.Abs(spot - (up.X + unit.directionFacing * PounceDistance)) < PounceWindow
            && MathF.Abs(up.Y - t.transform.Position.Y) < PounceDepth)
        {
            z.pouncePower = MathF.Abs(spot - up.X) * PouncePowerPerUnit;
            z.PounceAttack();
        }
    }

    /// <summary>In a defence level while the army defends: to the waypoint, steering depth at once; nothing when there.</summary>
    public void DefendModeForZombies()
    {
        if (AtWaypoint(unit, waypoint)) return;
        MoveToWaypoint(avoidStatues: false);
    }

    private bool IsDefending()
    {
        var level = Level.Instance;
        return Exists.Alive(level) && level!.levelType == Level.LEVEL_TYPE.DEFENCE && unit.Team is { stance: Team.Stance.DEFEND };
    }
}
