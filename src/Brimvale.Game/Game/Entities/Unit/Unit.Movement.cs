using System.Numerics;
using System.Runtime.CompilerServices;
using Brimvale.Engine;
using Brimvale.Engine.Animation;

namespace Brimvale.Game.Entities;

// Moving on the strip: run orders add a capped force to the body, drag chosen each frame stops it, and the
// two steps keep the unit within the field's depth, out of its own base, short of the enemy wall and off
// the barricades.
public partial class Unit
{
    /// <summary>How far short of the enemy wall a unit must stop, on the field side.</summary>
    public const float ENEMY_WALL_STOP_DISTANCE = 1.2f;

    /// <summary>Seconds of unscaled time after a projectile was aimed at a unit during which it keeps its body colliders.</summary>
    public const float PROJECTILE_ALERT_SECONDS = 3f;

    /// <summary>Drag factor while slowed.</summary>
    public const float SLOWED_DRAG_FACTOR = 1.6f;

    // Set once the frame step has switched the main collider off; cleared when a life switches it on.
    [NonSerialized] private bool _mainColliderOff;

    // Set once the skeleton's body colliders have been collected; they are collected at most once per object.
    [NonSerialized] private bool _bodyCollidersCollected;

    /// <summary>
    /// The per-physics-step routine: status timers, the reaping pull, the own base, the enemy wall, the
    /// barricades, healing and poison, then the push-apart hook. Kinds extend it and call the base.
    /// </summary>
    // PERF: every unit, every physics step; index loops and cached links only, nothing allocated.
    protected override void StepPhysics()
    {
        var team = Team;
        if (team == null) return;
        UpdateStatusTimers();
        // PERF: a figure already at full speed is left as it is, so the tracks are not read to say so again
        // (the test has no side effects; most figures play at full speed)
        var figure = skeletonAnimation;
        if (figure != null && figure.TimeScale != 1f && MustRunAtFullTimeScale()) figure.TimeScale = 1f;
        if (hasBeenFrozen) return;

        if (IsBeingReaped())
        {
            var gc = Battle.Controller;
            if (!Exists.Alive(gc) || gc!.WinningTeam == null) BaseRun(team.direction * 1000f, 0f, true);
        }

        var ui = Battle.Selection;
        if (!Exists.Alive(ui)) return;

        PushOutOfOwnBase(ui!);
        StopAtEnemyWall(team);
        StopAtBarricades();
        UpdateHealingAndPoison();
        if (pushesApart) PushApart();
    }

    /// <summary>
    /// The per-frame routine: hit reaction, collider mode, then (unless the battle's end takes the unit over,
    /// it is dead, or there is no selection input) health bar (while the runtime is shown), guard, facing, depth scale and draw order,
    /// body animation, the field's depth bounds with drag, and the life stolen since the last frame. While the
    /// game is paused only the bounds and drag are kept; while frozen only the health bar (or, in a runtime not shown, the
    /// height) and the drag.
    /// </summary>
    // PERF: every unit, every frame; no searches and no allocation unless an animation changes.
    protected override void StepFrame()
    {
        UpdateHitAnimation();
        SetToSimpleColliderMode(ShouldUseSimpleColliderMode());
        if (!Exists.Alive(Battle.Selection)) return;
        if (TakenOverByBattleEnd() || IsDead())
        {
            PutDownUpperBody();
            return;
        }
        if (IsStunned()) PutDownUpperBody();
        if (TimeScaleNow == 0f)
        {
            PhysicsDragAndBounds();
            return;
        }
        if (InShownRuntime) UpdateHealthBar();
        // PERF: nobody sees the bars of a battle that no window shows. The bar step's one effect on the battle,
        // the unit's height, is kept as the step keeps it while the bar is hidden (the selection is there: see above).
        else if (healthBar != null) RenewHeightWhileHidden();
        if (hasBeenFrozen)
        {
            UpdateDrag();
            return;
        }
        if (guardsInFrameStep) BlockUpdate();
        UpdateFacing();
        UpdateBattleFieldScale();
        SetFigureRenderDepth();
        if (CanRun()) RunStandAndIdleUpdate();
        StandIfTrackEmpty();
        PhysicsDragAndBounds();
        ApplyLifeSteal();
    }

    /// <summary>
    /// Whether the frame step runs the guard (<see cref="BlockUpdate"/>): a kind whose upper-body track holds
    /// something the guard would clear (the archer's bow) clears it in its constructor.
    /// </summary>
    // PERF: a flag read by every unit's frame step, instead of a virtual call to a hook
    [NonSerialized] private protected bool guardsInFrameStep = true;

    /// <summary>
    /// Whether the physics step runs <see cref="PushApart"/>: set in the constructor of a kind that fills it,
    /// so the other units' physics steps make no virtual call to a hook that does nothing.
    /// </summary>
    [NonSerialized] private protected bool pushesApart;

    /// <summary>
    /// Called by the frame step while the unit is dead, stunned or taken over by the battle's end: a kind that
    /// holds something on its upper-body track (the archer's bow) puts it down here. Nothing for the base.
    /// </summary>
    protected virtual void PutDownUpperBody() { }

    /// <summary>A run order: ignored while the unit is being reaped, else <see cref="BaseRun"/>.</summary>
    public virtual void Run(float x, float y, bool shouldFaceDirection)
    {
        if (IsBeingReaped()) return;
        BaseRun(x, y, shouldFaceDirection);
    }

    /// <summary>
    /// The run order itself: when the unit can run and the order is not (0, 0), a force of (x, y / 1.5) with
    /// both parts capped at the run power (raised for the controlled unit by its skin, or by the template's
    /// speed boost) is added to the body; no push deeper than the field's edges. With
    /// <paramref name="shouldFaceDirection"/> the unit means to face the way of x (forward for 0).
    /// </summary>
    public void BaseRun(float x, float y, bool shouldFaceDirection)
    {
        if (!CanRun() || (x == 0f && y == 0f)) return;
        float depth = y;
        if (y > 0f && BodyPosition().Y > BattlefieldPresenter.BattlefieldTop - 0.05f) depth = 0f;
        else if (y < 0f && transform.Position.Y < BattlefieldPresenter.BattlefieldBottom + 0.05f) depth = 0f;

        float p = runPower;
        bool controlled = IsUnderPlayerControl();
        if (controlled && GetCurrentSkin().hasUserControlledExtraSpeed) p *= USER_CONTROLLED_EXTRA_SPEED;
        else if (controlled && GetCurrentSkin().hasUserControlledSpeedAndAttackSpeed) p *= USER_CONTROLLED_SPEED;
        else if (hasUserControlSpeedBoost) p *= DEFAULT_USER_CONTROLLED_SPEED;

        x = Math.Clamp(x, -p, p);
        depth = Math.Clamp(depth, -p, p);
        if (shouldFaceDirection) intendedRunDirection = SignOf(x);
        var body = rigidbody2d;
        if (body != null) body.AddForce(new Vector2(x, depth / 1.5f));
        lastRunCommand = Now;
    }

    /// <summary>Sets the body's linear drag by the unit's situation: falling, stunned, at rest, blocking or running; more while slowed.</summary>
    public virtual void UpdateDrag()
    {
        var body = rigidbody2d;
        if (body == null) return;
        float drag;
        float sinceRun = Now - lastRunCommand;
        if (IsFalling())
        {
            SetFigureTimeScale(1f);
            // A falling body slides freely at first and is then held where it lands.
            drag = (Track0()?.AnimationTime ?? 0f) < 0.8f ? 0f : 4f;
        }
        else if (IsStunned()) drag = runningDrag;
        else if (sinceRun >= 0.1f) drag = sinceRun > 1f ? staticDrag : stoppingDrag;
        else if (blockingDrag != 0f && IsBlocking()) drag = blockingDrag;
        else drag = runningDrag;
        if (IsSlowed()) drag *= SLOWED_DRAG_FACTOR;
        body.LinearDrag = drag;
    }

    /// <summary>Whether the unit may run now: not while stunned, frozen or dead; otherwise unless it is attacking.</summary>
    public virtual bool CanRun()
    {
        if (IsStunned() || hasBeenFrozen || IsDead()) return false;
        if (FigureState()?.GetCurrent(0) == null) return true;
        return !IsAttacking(false);
    }

    /// <summary>Turns the unit to face <paramref name="direction"/> (+1 or -1) and to mean to run that way; not while stunned or deep in an attack.</summary>
    public virtual void FaceDirection(int direction)
    {
        if (IsAtEndOfAttackAnimationAndSoCanNotChangeDirections() || IsStunned()) return;
        directionFacing = direction;
        intendedRunDirection = direction;
    }

    /// <summary>
    /// Whether the unit is hit-tested by its single box rather than its body colliders: always for a statue;
    /// never once an arrow is stuck in it; otherwise while no projectile was aimed at it for
    /// <see cref="PROJECTILE_ALERT_SECONDS"/>, it has its normal size and it is not at the front of its formation.
    /// </summary>
    public bool ShouldUseSimpleColliderMode()
    {
        if (type == Type.STATUE) return true;
        if (arrowWasStuckIn) return false;
        return UnscaledNow - lastProjectileShotAtMe >= PROJECTILE_ALERT_SECONDS
               && scaleModifier == 1f
               && ai is not { isAtFrontOfFormation: true };
    }

    /// <summary>
    /// Switches between the box (<paramref name="simple"/>) and the skeleton's body colliders; nothing when the
    /// mode is unchanged. The body colliders and their bone followers are collected on the first switch, and
    /// the followers switched off: the colliders keep their rest pose until an arrow sticks.
    /// </summary>
    public void SetToSimpleColliderMode(bool simple)
    {
        if (simple == isInSimpleColliderMode) return;
        isInSimpleColliderMode = simple;
        CollectBodyColliders();
        if (skeletonAnimation != null)
        {
            var colliders = allBodyColliders;
            for (int i = 0; i < colliders.Length; i++) colliders[i].Enabled = !simple;
        }
        if (boxCollider2d != null) boxCollider2d.Enabled = simple;
    }

    /// <summary>Notes that a projectile was just aimed at the unit, so it keeps its body colliders for a while.</summary>
    public void ProjectileJustShotAtMe() => lastProjectileShotAtMe = UnscaledNow;

    /// <summary>Notes that an arrow is stuck in the unit: it keeps its body colliders, and they follow the bones so the arrow moves with them.</summary>
    public void SetArrowWasStuckIn()
    {
        arrowWasStuckIn = true;
        CollectBodyColliders();
        var followers = allBoneFollowers;
        for (int i = 0; i < followers.Length; i++) followers[i].Enabled = true;
    }

    /// <summary>
    /// The end-of-battle step, asked of the level each frame: a stunned unit only keeps its bounds and drag;
    /// otherwise the unit runs home, cheers or stands still as the level says. Returns whether it took over
    /// the frame. Kinds that replace the frame step call it.
    /// </summary>
    public bool EndOfGameAnimationUpdate()
    {
        var level = Battle.Level;
        if (!Exists.Alive(level)) return false;
        if (IsStunned())
        {
            PhysicsDragAndBounds();
            return false;
        }
        // PERF: in the fight itself (no army has won) the level answers the three checks below with one read
        if (!level!.MayTakeOverUnits()) return false;
        // PERF: the figure's tracks are read only once the battle's end takes the unit over
        var body = rigidbody2d;
        if (level.ShouldRunHome(this))
        {
            var state = FigureState();
            int dir = Team?.direction ?? 1;
            if (body != null)
            {
                body.LinearDrag = runningDrag;
                body.AddForce(new Vector2(-(runPower * dir), 0f));
            }
            if (state != null)
            {
                skeletonAnimation!.Skeleton.FlipX = dir == 1;
                var home = runAnimations.Length > 0 ? runAnimations[0] : "";
                if (home.Length > 0 && state.GetCurrent(0)?.AnimationName != home)
                {
                    state.ClearTrack(1);
                    var e = PlayAnimation(home, true, 1f, 0, false, false);
                    if (e != null) e.TrackTime = Random.Range(0f, 1f);
                }
            }
            return true;
        }
        if (level.ShouldUnitCheer(this))
        {
            var state = FigureState();
            if (state != null && cheeringAnimations.Length > 0)
            {
                var current = state.GetCurrent(0);
                if (current == null || !Contains(cheeringAnimations, current.AnimationName))
                {
                    var e = PlayAnimation(RandomAnimation(cheeringAnimations), true, 1f, 0, false, false);
                    if (e != null)
                    {
                        e.MixDuration = 0.4f;
                        e.TrackTime = Random.Range(0f, 1f);
                    }
                }
            }
            if (body != null) body.LinearDrag = staticDrag;
            return true;
        }
        if (level.ShouldUnitStandStill(this))
        {
            if (standAnimations.Length > 0) PlayAnimation(standAnimations[0], true, 1f, 0, false, false);
            if (body != null) body.LinearDrag = staticDrag;
            return true;
        }
        return false;
    }

    // EndOfGameAnimationUpdate for the frame step: in the fight itself (the level cannot take units over) a unit
    // that is not stunned is answered without the call, which would find the same.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool TakenOverByBattleEnd()
    {
        var level = Battle.Level;
        if (!Exists.Alive(level)) return false;
        if (!IsStunned() && !level!.MayTakeOverUnits()) return false;
        return EndOfGameAnimationUpdate();
    }

    /// <summary>
    /// Keeps the body within the field's depth band (a body beyond an edge is put on it and its speed turned
    /// along x), switches the main collider off (it only serves between <see cref="Init"/> and the first
    /// frame) and sets the drag.
    /// </summary>
    protected void PhysicsDragAndBounds()
    {
        var body = rigidbody2d;
        var at = BodyPosition();
        if (at.Y > BattlefieldPresenter.BattlefieldTop + 0.0001f) PutOnDepthEdge(body, at.X, BattlefieldPresenter.BattlefieldTop);
        else if (transform.Position.Y < BattlefieldPresenter.BattlefieldBottom - 0.0001f) PutOnDepthEdge(body, at.X, BattlefieldPresenter.BattlefieldBottom);
        // PERF: the main collider is looked at only until this step has switched it off once this life
        if (!_mainColliderOff && collider2d != null)
        {
            collider2d.Enabled = false;
            _mainColliderOff = true;
        }
        UpdateDrag();
    }

    /// <summary>Faces the way the unit runs when it moves on a recent order, and mirrors the figure when it faces -x.</summary>
    protected void UpdateFacing()
    {
        // PERF: the tests have no side effects, so the cheap ones go first and the tracks are read last; a unit
        // that already faces the way it means to run (most of them) would change nothing, so it is not asked
        if (BitConverter.SingleToInt32Bits(directionFacing) != BitConverter.SingleToInt32Bits(intendedRunDirection)
            && Now - lastRunCommand < 0.5f && BodySpeed() > 0.2f && !IsAttacking(false)) directionFacing = intendedRunDirection;
        if (FigureState() != null) skeletonAnimation!.Skeleton.FlipX = directionFacing == -1f;
    }

    // Behind its own wall a unit is sent forward unless it is resting there garrisoned; the controlled unit always is.
    private void PushOutOfOwnBase(UserInterface ui)
    {
        bool controlled = ReferenceEquals(ui.unitSelected, this);
        if ((isGarrisoned && !controlled) || !IsBehindWall()) return;
        float vx = rigidbody2d != null ? rigidbody2d.Velocity.X : 0f;
        if (SignOf(vx) != Team!.direction || controlled) Run(runPower * Team.direction, 0f, true);
    }

    private void StopAtEnemyWall(Team team)
    {
        var enemy = team.enemyTeam;
        if (enemy == null || !Exists.Alive(enemy.wall)) return;
        float limit = enemy.wall.Transform.Position.X + enemy.direction * ENEMY_WALL_STOP_DISTANCE;
        float x = transform.Position.X;
        if (team.direction * x > team.direction * limit) HoldAtX(limit);
    }

    private void StopAtBarricades()
    {
        var gc = Battle.Controller;
        if (!Exists.Alive(gc) || gc!.Barricades == null) return;
        var barricades = gc.Barricades.barricades;
        float w = BARRICADE_WIDTH;
        for (int i = 0; i < barricades.Count; i++)
        {
            var b = barricades[i];
            if (!Exists.Alive(b)) continue;
            float bx = b.transform.Position.X;
            float x = transform.Position.X;
            if (bx - w < x && x < bx + w) HoldAtX(x < bx ? bx - w : bx + w);
        }
    }

    // Puts the unit at x (y and z kept) and stops it.
    private void HoldAtX(float x)
    {
        var body = rigidbody2d;
        if (body != null)
        {
            body.Position = new Vector2(x, body.Position.Y);
            body.Velocity = Vector2.Zero;
            return;
        }
        var p = transform.Position;
        transform.Position = new Vector3(x, p.Y, p.Z);
    }

    private void PutOnDepthEdge(Rigidbody2D? body, float x, float edgeY)
    {
        if (body == null)
        {
            var p = transform.Position;
            transform.Position = new Vector3(x, edgeY, p.Z);
            return;
        }
        var v = body.Velocity;
        body.Position = new Vector2(x, edgeY);
        body.Velocity = new Vector2(v.Length() * SignOf(v.X), 0f);
    }

    private void CollectBodyColliders()
    {
        if (_bodyCollidersCollected) return;
        _bodyCollidersCollected = true;
        if (skeletonAnimation == null) return;
        if (_gatheredBodyColliders == null) GatherBodyColliders();
        var gathered = _gatheredBodyColliders!;
        allBodyColliders = gathered.Value.Colliders;
        allBoneFollowers = gathered.Value.Followers;
        foreach (var f in allBoneFollowers) f.Enabled = false;
    }

    // The figure's body colliders and the bone followers on them, found once per object (ahead of need for a
    // pooled unit, which changes nothing else: the followers are switched off when first collected, as before).
    [NonSerialized] private (Collider2D[] Colliders, BoneFollower[] Followers)? _gatheredBodyColliders;

    private void GatherBodyColliders()
    {
        var figure = skeletonAnimation;
        if (figure == null) return;
        var colliders = new List<Collider2D>();
        figure.gameObject.GetComponentsInChildren(colliders, includeInactive: true);
        var followers = new List<BoneFollower>();
        foreach (var c in colliders)
        {
            var follower = c.gameObject.GetComponent<BoneFollower>();
            if (follower == null || followers.Contains(follower)) continue;
            followers.Add(follower);
        }
        _gatheredBodyColliders = (colliders.ToArray(), followers.ToArray());
        // arrows stick in the body's parts as their children: room for them once, not as they come
        foreach (var c in colliders) c.transform.EnsureChildCapacity(c.transform.ChildCount + StuckArrowRoom);
        if (boxCollider2d != null) boxCollider2d.transform.EnsureChildCapacity(boxCollider2d.transform.ChildCount + StuckArrowRoom);
    }

    // Arrows one body part has room for ahead (more still fit; the list then grows).
    private const int StuckArrowRoom = 8;

    /// <summary>Puts the figure's world z on its own y (the draw order rule), writing it only when it differs.</summary>
    // PERF: every unit, every frame; the figure's transform is read from the component, not through its object
    protected void SetFigureRenderDepth()
    {
        var figure = (Component?)skeletonRenderer ?? skeletonAnimation;
        if (figure == null) return;
        var t = figure.transform;
        // PERF: a figure right under the unit's own unturned top transform (every fighter's) is placed without the
        // transforms' walks up and down the tree (RenderLayer.SetRenderLayer to the bit)
        if (!IsUnderUnturnedTop(t))
        {
            RenderLayer.SetRenderLayer(t, null, 0f);
            return;
        }
        var top = t.Parent!;
        var p = WorldUnderUnturnedTop(top, t.LocalPosition);
        float z = p.Y + 0f;
        if (p.Z != z) t.LocalPosition = LocalUnderUnturnedTop(top, new Vector3(p.X, p.Y, z));
    }

    // A transform right under a top transform (one without a parent) that is not turned, as the unit's figure and
    // bar are: its world point and the local point a world point is written as, worked out with the very operations
    // the transforms use, in their order, so that they give Transform.Position and what its setter writes to the bit.

    /// <summary>Whether <paramref name="t"/> hangs right under a top transform whose turn is 0.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static bool IsUnderUnturnedTop(Transform t) => t.Parent is { } top && top.Parent == null && top.LocalRotation == 0f;

    /// <summary>The world point of <paramref name="local"/> under the unturned top transform <paramref name="top"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static Vector3 WorldUnderUnturnedTop(Transform top, Vector3 local)
    {
        var s = top.LocalScale;
        var o = top.LocalPosition;
        return new Vector3(local.X * s.X + o.X, local.Y * s.Y + o.Y, local.Z * s.Z + o.Z);
    }

    /// <summary>The local point under the unturned top transform <paramref name="top"/> that lies at <paramref name="world"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static Vector3 LocalUnderUnturnedTop(Transform top, Vector3 world)
    {
        var s = top.LocalScale;
        var d = world - top.LocalPosition;
        return new Vector3(s.X == 0 ? 0 : d.X / s.X, s.Y == 0 ? 0 : d.Y / s.Y, s.Z == 0 ? 0 : d.Z / s.Z);
    }

    private void SetFigureTimeScale(float scale)
    {
        if (skeletonAnimation != null) skeletonAnimation.TimeScale = scale;
    }

    /// <summary>Whether this is the unit under the player's direct control (the battle's selection).</summary>
    internal bool IsUnderPlayerControl() => ReferenceEquals(Battle.Selection?.unitSelected, this);

    private Vector2 BodyPosition()
    {
        if (rigidbody2d != null) return rigidbody2d.Position;
        var p = transform.Position;
        return new Vector2(p.X, p.Y);
    }

    private float BodySpeed() => rigidbody2d != null ? rigidbody2d.Velocity.Length() : 0f;

    // sign(0) is +1 in every movement rule.
    private static int SignOf(float v) => v >= 0f ? 1 : -1;
}
