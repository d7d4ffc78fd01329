using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.Animation;
using Brimvale.Game.Entities.Ai;
using Brimvale.Game.Modes;
using Brimvale.Game.Projectiles;
using Brimvale.Store;
using Skin = Brimvale.Store.Skin;

namespace Brimvale.Game.Entities;

/// <summary>
/// The bow kind: the field archers the army builds and the castle archers on an army's wall
/// (<see cref="isCastleArcher"/>). Its bow lives on track 1 over the body's run and stand on track 0. A shot
/// has three phases: the draw (an attack animation frozen and posed by the draw power), the release (the
/// animation runs on from <see cref="ReleaseTrackTime"/> and its hit event launches the arrow) and the hold
/// (the looping <see cref="HoldAnimation"/>). The aim angle turns the arm bone <see cref="AimBone"/>. Its AI
/// and the player's aiming control drive it through <see cref="Aim"/>, <see cref="DrawBow"/> or
/// <see cref="DrawBowGradually"/> and <see cref="ReleaseAttack"/>.
/// </summary>
public sealed class Archer : Unit
{
    public const string HoldAnimation = "Fletchan-Hold";
    public const string RunAnimation = "Fletchan-Run";
    public const string WalkAnimation = "Fletchan-Walk";
    public const string WalkBackwardsAnimation = "Fletchan-Walk2";

    /// <summary>The bow hand, where arrows appear.</summary>
    public const string BowHandBone = "minerarm4";

    /// <summary>The bone that carries both arms and is turned by the aim.</summary>
    public const string AimBone = "bone3";

    /// <summary>Seconds into an attack animation that a full draw reaches.</summary>
    public const float FullDrawTime = 0.46f;

    /// <summary>Track time at which a release starts its attack animation.</summary>
    public const float ReleaseTrackTime = 0.575f;

    /// <summary>Track time at which a cancelled draw lets its animation finish.</summary>
    public const float CancelTrackTime = 0.98f;

    /// <summary>The weakest draw that still shoots; below it a release cancels.</summary>
    public const float MinimumReleasePower = 0.3f;

    /// <summary>The aim is settled within this many degrees of its target.</summary>
    public const float AimedTolerance = 3f;

    /// <summary>Damage factor of the player's archer when the tournament avatar is the archer.</summary>
    public const float TournamentAvatarDamageFactor = 1.4f;

    private static readonly UpgradeSlot[] Slots = [new(SLOT_QUIVER, CampaignData.U_FLETCHAN_ARROW)];

    /// <summary>Aim angle in degrees, positive upward, as shown on the arm.</summary>
    public float _currentAim;
    /// <summary>The angle the aim moves toward.</summary>
    public float _targetAim;
    /// <summary>The current draw was released (or cancelled).</summary>
    public bool hasReleased = true;
    /// <summary>The arrow of the current release has been launched.</summary>
    public bool _hasShot = true;
    /// <summary>Draw power, 0 to 1.</summary>
    public float _drawPower;
    /// <summary>Game time of the last release.</summary>
    public float _timeReleased;
    /// <summary>Bound of each part of the run force while drawing.</summary>
    public float walkPower = 64f;
    /// <summary>A wall archer; cleared by every <see cref="Init"/> and set by the castle archers.</summary>
    [NonSerialized] public bool isCastleArcher;
    /// <summary>A wall archer that is manned.</summary>
    [NonSerialized] public bool isCastleArcherActivated;
    /// <summary>Arrow damage of a castle archer.</summary>
    public int castleArcherAttackDamage = 30;
    /// <summary>Share of the castle archer's damage added per "castle_archer" level.</summary>
    public float castleArcherUpgradePercentagePerLevel = 0.3f;
    /// <summary>Share of the field archer's damage added per "fletchan_arrow" level.</summary>
    public float archerDamageUpgradePercentagePerLevel = 0.3f;
    /// <summary>Shooting range of a field archer.</summary>
    public float range = 15f;
    /// <summary>Facing taken at release, so the arrow flies that way even if the archer turns before it leaves.</summary>
    public float _directionToShootArrow = 1f;
    /// <summary>Shooting range of a castle archer.</summary>
    public float castleArcherRange = 20f;
    /// <summary>Quiver attachments of a castle archer by "castle_archer" level.</summary>
    public string[] castleArcherQuiverUpgrades = [];
    /// <summary>Helmet attachments of a castle archer by "castle_archer" level.</summary>
    public string[] castleArcherHelmentUpgrades = [];
    /// <summary>Shots by the AI since the archer last damaged a target.</summary>
    [NonSerialized] public int NumArrowsLaunchedWithoutDamagingATarget;
    /// <summary>Game time of the last push away from another archer.</summary>
    public float _lastPushAwayTime = float.NegativeInfinity;

    // The attack animation chosen when the draw began: the draw pose holds to it until the release.
    [NonSerialized] private AnimationClip? _drawClip;
    [NonSerialized] private Bone? _aimBone;
    [NonSerialized] private Bone? _handBone;
    [NonSerialized] private float? _releaseHeight;

    /// <summary>The base set-up, then a fresh bow (idle, not drawn, aim level, no misses) and the archer's AI; never a wall archer.</summary>
    public override void Init(Team team)
    {
        base.Init(team);
        hasReleased = true;
        _hasShot = true;
        _drawPower = 0f;
        _currentAim = 0f;
        _targetAim = 0f;
        _drawClip = null;
        NumArrowsLaunchedWithoutDamagingATarget = 0;
        _lastPushAwayTime = float.NegativeInfinity;
        if (HasAnimatedFigure()) skeletonAnimation!.AnimationState.ClearTrack(1);
        ai = KindAi(static u => new ArcherAi(u));
        isCastleArcher = false;
        isCastleArcherActivated = false;
    }

    /// <summary>The kind's AI, made ahead with the unit.</summary>
    protected override ArcherAi KindAiAhead() => ArcherAi.Ahead(this);

    // ---- aiming and drawing ----

    /// <summary>Sets the angle (degrees, positive upward) the aim eases toward.</summary>
    public void Aim(float angle) => _targetAim = angle;

    /// <summary>Whether the aim has come within <see cref="AimedTolerance"/> degrees of its target.</summary>
    public bool IsAimed() => MathF.Abs(_targetAim - _currentAim) < AimedTolerance;

    /// <summary>Starts a draw: the draw sound, one attack animation frozen on track 1 at draw power 0.</summary>
    public override void Attack()
    {
        if (IsAttacking(false) || IsStunned() || IsDead()) return;
        if (!HasAnimatedFigure() || attackAnimations.Length == 0) return;
        SoundManager.PlayRandomSound("DrawBow", transform.Position, 1f, true, 200, SoundManager.MIXER_GROUP.DUCK2);
        hasReleased = false;
        _hasShot = false;
        _releaseHeight = ArrowSpawnPosition().Y - transform.Position.Y;
        var entry = PlayAnimation(RandomAnimation(attackAnimations), false, 1f, 1, false, true);
        _drawClip = entry?.Animation;
        _drawPower = 0f;
        if (entry != null) entry.TimeScale = 0f;
    }

    /// <summary>Raises the draw power a fifth of the way to <paramref name="power"/>; starts a draw when none is under way.</summary>
    public void DrawBow(float power) => RaiseDraw(power, 0.2f, 0.2f);

    /// <summary>As <see cref="DrawBow"/>, but slowly (0.06) while the draw is under half.</summary>
    public void DrawBowGradually(float power) => RaiseDraw(power, 0.06f, 0.2f);

    private void RaiseDraw(float power, float below, float above)
    {
        if (!IsAttacking(false))
        {
            Attack();
            return;
        }
        if (hasReleased) return;
        _drawPower = Mathf.Lerp(_drawPower, power, _drawPower < 0.5f ? below : above);
    }

    /// <summary>
    /// Shoots: false when already released, and, cancelling the draw, when the draw power is under
    /// <see cref="MinimumReleasePower"/>. Otherwise the attack animation plays on from
    /// <see cref="ReleaseTrackTime"/> (its hit event launches the arrow) with the hold pose queued after it.
    /// </summary>
    public override bool ReleaseAttack()
    {
        if (hasReleased) return false;
        if (_drawPower < MinimumReleasePower)
        {
            UnDrawBow();
            return false;
        }
        SoundManager.PlayRandomSound("ShootBow", transform.Position, 1f, true, 200, SoundManager.MIXER_GROUP.DUCK2);
        if (HasAnimatedFigure())
        {
            skeletonAnimation!.AnimationState.ClearTrack(1);
            bool fast = IsPlayersUnit() && GetCurrentSkin().hasUserControlledSpeedAndAttackSpeed;
            var entry = PlayAnimation(_drawClip?.Name ?? RandomAnimation(attackAnimations), false, fast ? USER_CONTROLLED_ATTACK_SPEED : 1f, 1, false, true);
            if (entry != null) entry.TrackTime = ReleaseTrackTime;
            PlayAnimation(HoldAnimation, true, 1f, 1, true, true);
        }
        _timeReleased = Now;
        hasReleased = true;
        _directionToShootArrow = directionFacing;
        return true;
    }

    /// <summary>Cancels a draw without an arrow: the animation finishes from its end and the hold pose follows.</summary>
    // PERF: asked by the AI every step; both tests have no side effects, so an archer with nothing drawn (most
    // steps) answers from its own fields without reading its figure's tracks.
    public void UnDrawBow()
    {
        if ((hasReleased && _hasShot) || !IsAttacking(false)) return;
        if (HasAnimatedFigure() && attackAnimations.Length > 0)
        {
            var entry = PlayAnimation(RandomAnimation(attackAnimations), false, 1f, 1, false, true);
            if (entry != null) entry.TrackTime = CancelTrackTime;
            PlayAnimation(HoldAnimation, true, 1f, 1, true, true);
        }
        hasReleased = true;
        _hasShot = true;
        _drawPower = 0f;
    }

    /// <summary>Whether track 1 plays one of the attack animations, at any point of it; the argument is not used.</summary>
    public override bool IsAttacking(bool checkIfCloseToFinishedAttacking)
    {
        if (!HasAnimatedFigure()) return false;
        var e = skeletonAnimation!.AnimationState.GetCurrent(1);
        return e != null && _attackOn1.Lists(attackAnimations, e.Animation);
    }

    [NonSerialized] private ClipNameMatch _attackOn1;
    [NonSerialized] private ClipNamedMatch _holdOn1;

    public bool IsBowDrawn() => _drawPower > 0.99f;
    public bool IsDrawingBowBack() => !hasReleased && IsAttacking(false);
    public bool IsAiming() => !hasReleased && IsAttacking(false);
    public bool IsReloading() => hasReleased && IsAttacking(false);
    public float CurrentDrawPower() => _drawPower;

    /// <summary>The release animation's hit event: launches the arrow once per release.</summary>
    public override void Hit()
    {
        if (!hasReleased || _hasShot) return;
        _hasShot = true;
        LaunchArrow();
    }

    // ---- the arrow ----

    /// <summary>
    /// The height at which the next arrow will leave the hand, for aiming: the unit's y plus the hand's
    /// height above the feet as it was when the draw began (or the last launch). The hand barely moves
    /// during a draw, and reading it afresh would pose the figure on every AI step.
    /// </summary>
    public float AimReleaseY() => transform.Position.Y + (_releaseHeight ??= ArrowSpawnPosition().Y - transform.Position.Y);

    /// <summary>Where arrows appear: at the bow hand, in world space.</summary>
    public Vector3 ArrowSpawnPosition()
    {
        var at = transform.Position;
        var hand = HandBone();
        if (hand == null) return at + new Vector3(0f, 1.1f * transform.LocalScale.Y, 0f);
        float s = skeletonAnimation!.transform.LocalScale.X;
        float side = transform.LocalScale.X >= 0f ? 1f : -1f;
        // PERF: only the hand's chain of a put-off pose is posed
        var w = hand.ChainWorldPosition;
        return new Vector3(w.X * s * side + at.X, at.Y + w.Y * s + 0.05f * transform.LocalScale.Y, at.Z);
    }

    /// <summary>The launch velocity of an arrow released now (for the predicted path).</summary>
    public Vector3 ArrowLaunchVector()
    {
        var v = AimDirection(directionFacing, _currentAim) * (_drawPower * 15f);
        return new Vector3(v, 0f);
    }

    /// <summary>The unit vector of an aim of <paramref name="degrees"/> (positive upward) facing <paramref name="facing"/>.</summary>
    public static Vector2 AimDirection(float facing, float degrees)
    {
        float a = degrees * 0.017453292f;
        return Vector2.Normalize(new Vector2(facing * MathF.Cos(a), MathF.Sin(a)));
    }

    /// <summary>
    /// Damage of one arrow: the castle archer's or the field archer's base damage, floored; for the friendly
    /// army the campaign upgrade on top (and the tournament archer avatar's factor for the player's own
    /// archer); to the nearest whole number, halves to even.
    /// </summary>
    public float ArrowDamage()
    {
        float baseDamage = isCastleArcher ? castleArcherAttackDamage : attackDamage;
        float d = MathF.Floor(baseDamage);
        if (type == Type.ARCHER && IsFriendlyArmy(Team))
        {
            float pct = isCastleArcher ? castleArcherUpgradePercentagePerLevel : archerDamageUpgradePercentagePerLevel;
            int level = UpgradeLevel(isCastleArcher ? CampaignData.U_CASTLE_ARCHER : CampaignData.U_FLETCHAN_ARROW);
            d += MathF.Floor(baseDamage * pct * level);
            if (IsPlayersUnit() && CampaignData.IsInTournamentMode() && TournamentData.GetAvatarType() == TournamentData.AvatarType.FLETCHAN)
                d *= TournamentAvatarDamageFactor;
        }
        return MathF.Round(d, MidpointRounding.ToEven);
    }

    // The arrow of a release, from the pool, placed at the hand and flying along the aim taken at release.
    private void LaunchArrow()
    {
        var t = ai?.target;
        if (Exists.Alive(t)) t!.ProjectileJustShotAtMe();
        var go = Pools.GetEffect(EffectNames.Arrow);
        var arrow = go?.GetComponent<Arrow>();
        if (arrow == null)
        {
            go?.SetActive(false);
            return;
        }
        arrow.damage = ArrowDamage();
        arrow.team = Team;
        arrow.launchY = transform.Position.Y;
        if (IsPlayersUnit()) NumArrowsLaunchedWithoutDamagingATarget = 0;
        else NumArrowsLaunchedWithoutDamagingATarget++;
        if (isCastleArcher) SetOnFire(arrow);
        var spawn = ArrowSpawnPosition();
        _releaseHeight = spawn.Y - transform.Position.Y;
        go!.Transform.Position = spawn;
        arrow.Init(AimDirection(_directionToShootArrow, _currentAim), _drawPower, this);
        // the player's archer tells its panel, whose camera button may follow the arrow
        if (ReferenceEquals(UserInterface.instance?.unitSelected, this) && Brimvale.UserInterface.Hud.Instance?.archerControls is { } panel)
            panel.arrow = go;
        if (Team != null) Team.lastProjectileLaunchTime = Now;
    }

    /// <summary>Sets an arrow burning: a pooled flame rides on it until it lands.</summary>
    public static void SetOnFire(Arrow arrow)
    {
        var flame = Pools.GetEffect(EffectNames.ArrowFlame);
        if (flame == null) return;
        arrow.hasEffect = true;
        flame.Transform.SetParent(arrow.transform, keepWorld: false);
        flame.Transform.LocalPosition = Vector3.Zero;
        flame.Transform.LocalScale = Vector3.One;
        flame.Transform.LocalRotation = 0f;
        arrow.ArrowEffect = flame;
    }

    // ---- steps ----

    /// <summary>While drawing, each part of the run force is bounded by <see cref="walkPower"/>; then the base run.</summary>
    public override void Run(float x, float y, bool shouldFaceDirection)
    {
        if (IsDrawingBowBack())
        {
            x = Math.Clamp(x, -walkPower, walkPower);
            y = Math.Clamp(y, -walkPower, walkPower);
        }
        base.Run(x, y, shouldFaceDirection);
    }

    /// <summary>The bow does not stop the legs: only a stun does.</summary>
    public override bool CanRun() => !IsStunned();

    /// <summary>While drawing the archer walks (backwards when it faces away from where it goes); otherwise it runs.</summary>
    protected override string ChooseRunAnimation()
    {
        if (!IsDrawingBowBack()) return base.ChooseRunAnimation();
        float vx = rigidbody2d != null ? rigidbody2d.Velocity.X : 0f;
        float sign = vx >= 0f ? 1f : -1f;
        return directionFacing != sign ? WalkBackwardsAnimation : WalkAnimation;
    }

    /// <summary>
    /// No guard in the frame step: the bow lives on the upper-body track the guard would clear. Drawing
    /// archers push one another apart in the physics step.
    /// </summary>
    public Archer()
    {
        guardsInFrameStep = false;
        pushesApart = true;
    }

    /// <summary>The bow is put down while the archer is dead, stunned or taken over by the battle's end.</summary>
    protected override void PutDownUpperBody()
    {
        if (HasAnimatedFigure()) skeletonAnimation!.AnimationState.ClearTrack(1);
    }

    private bool IsInEndOfBattleAnimation()
    {
        var level = Battle.Level;
        return Exists.Alive(level) && level!.MayTakeOverUnits() && (level.ShouldRunHome(this) || level.ShouldUnitCheer(this) || level.ShouldUnitStandStill(this));
    }

    /// <summary>After every frame step: the hold pose when idle, the draw pose while drawing, then the aim on the arm.</summary>
    // PERF: every archer, every frame; poses its figure (it is needed for the arm anyway), nothing allocated.
    protected override void StepLate()
    {
        if (!HasAnimatedFigure() || IsDead() || Team == null || TimeScaleNow == 0f) return;
        if (IsInEndOfBattleAnimation()) return;
        // PERF: the upper-body track is read once for the attack test, the hold and the aim; the hold is asked
        // for only when it is not already playing at full speed (the one case PlayAnimation leaves as it is).
        var state = skeletonAnimation!.AnimationState;
        var e = state.GetCurrent(1);
        if (e == null || !_attackOn1.Lists(attackAnimations, e.Animation))
        {
            if (e == null || !_holdOn1.Names(HoldAnimation, e.Animation) || e.TimeScale != 1f)
            {
                PlayAnimation(HoldAnimation, true, 1f, 1, false, false);
                e = state.GetCurrent(1);
            }
        }
        else if (!hasReleased) ApplyDrawPose();
        AimStep(state, e);
    }

    private void ApplyDrawPose()
    {
        var clip = _drawClip;
        if (clip == null) return;
        clip.Apply(skeletonAnimation!.Skeleton, _drawPower * FullDrawTime);
    }

    // The aim on the arm; e is what the upper-body track of state plays now.
    private void AimStep(AnimationState state, TrackEntry? e)
    {
        if (IsStunned())
        {
            state.ClearTrack(1);
            return;
        }
        bool holding = e != null && _holdOn1.Names(HoldAnimation, e.Animation);
        if (!hasReleased || holding) _currentAim = Mathf.Lerp(_currentAim, _targetAim, isCastleArcher ? 0.2f : 0.1f);
        if (e != null) e.TimeScale = holding ? 1f : hasReleased ? customAttackSpeedModifier * attackSpeedModifier : 0f;
        if (Now - _timeReleased > 0.5f) _currentAim = Mathf.Lerp(_currentAim, _targetAim, 0.05f);
        var bone = AimBoneOf();
        if (bone == null) return;
        bone.Rotation = _currentAim - 4f;
        // a bone was found, so the figure and its skeleton are there
        skeletonAnimation!.Skeleton.UpdateWorldTransform();
    }

    /// <summary>
    /// Keeps drawing archers from standing in one another: one random archer of the army that also draws,
    /// closer than 0.25, pushes this one away.
    /// </summary>
    public override void PushApart()
    {
        var team = Team;
        var body = rigidbody2d;
        if (team == null || body == null || team.units.Count == 0) return;
        // PERF: the draw comes from the unit's own generator, the one Random reads through the thread's runtime
        var other = team.units[Rng.Range(0, team.units.Count)];
        // PERF: the tests have no side effects, so an archer that is not drawing itself (most steps) looks no
        // further than its own tracks, and the other's type is read before its health, garrison and tracks.
        if (!IsAttacking(false)) return;
        if (other == null || ReferenceEquals(other, this) || other.type != Type.ARCHER || other.IsDead() || other.IsGarrisoned()) return;
        if (other is not Archer o || !o.IsAttacking(false)) return;
        var a = transform.Position;
        var b = other.transform.Position;
        var diff = new Vector2(a.X - b.X, a.Y - b.Y);
        if (!(diff.Length() < 0.25f)) return;
        var away = diff == Vector2.Zero ? new Vector2(directionFacing, 0f) : Vector2.Normalize(diff);
        body.AddForce(away * pushAwayFactor);
        _lastPushAwayTime = Now;
    }

    /// <summary>Less than a second since the last push away from another archer.</summary>
    public bool IsBeingPushedApart() => Now - _lastPushAwayTime < 1f;

    /// <summary>Damaging a target resets the misses in a row, then the base bookkeeping.</summary>
    public override void DamagedATarget()
    {
        NumArrowsLaunchedWithoutDamagingATarget = 0;
        base.DamagedATarget();
    }

    /// <summary>A wall archer takes no reflected damage.</summary>
    public override bool CanReceiveReflectDamage() => !isCastleArcher;

    /// <summary>
    /// A castle archer (with <paramref name="shouldUseCampaignUpgradeLevel"/>) wears its own helmet and quiver
    /// for the "castle_archer" level, whatever its skin; a field archer dresses "Quiver1" by "fletchan_arrow".
    /// </summary>
    public override void SetSlotsFromCampaignData(SkeletonAnimation? skeletonRenderer, bool shouldUseCampaignUpgradeLevel)
    {
        if (isCastleArcher)
        {
            if (!shouldUseCampaignUpgradeLevel) return;
            int level = UpgradeLevel(CampaignData.U_CASTLE_ARCHER);
            // The lists hold one entry per level; a level past the last entry wears the last one.
            var helmet = AtLevel(castleArcherHelmentUpgrades, level);
            var quiver = AtLevel(castleArcherQuiverUpgrades, level);
            if (!string.IsNullOrEmpty(helmet)) SetSlot(skeletonRenderer, SLOT_HELMET, helmet);
            if (!string.IsNullOrEmpty(quiver)) SetSlot(skeletonRenderer, SLOT_QUIVER, quiver);
            return;
        }
        DressUpgradeSlots(skeletonRenderer, BaseSkin.SkinableUnit.ARCHER, shouldUseCampaignUpgradeLevel, Slots);
    }

    /// <summary>The entry for <paramref name="level"/>, clamped into the list; none for an empty list.</summary>
    public static string? AtLevel(string[]? list, int level)
    {
        if (list == null || list.Length == 0) return null;
        return list[Math.Clamp(level, 0, list.Length - 1)];
    }

    /// <summary>Dresses "Quiver1" on an interface figure for <paramref name="skin"/> at <paramref name="level"/>.</summary>
    public override void SetSlotsForSkinSelect(UiSkeleton? skeletonGraphic, Skin skin, int level) =>
        DressUpgradeSlotsForSkinSelect(skeletonGraphic, BaseSkin.SkinableUnit.ARCHER, skin, level, Slots);

    private bool IsPlayersUnit() => ReferenceEquals(UserInterface.instance?.unitSelected, this);

    private Bone? AimBoneOf() => _aimBone ??= skeletonAnimation?.Skeleton.FindBone(AimBone);

    private Bone? HandBone() => HasAnimatedFigure() ? _handBone ??= skeletonAnimation!.Skeleton.FindBone(BowHandBone) : null;
}
