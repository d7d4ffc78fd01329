using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.Physics;

namespace Brimvale.Game.Entities;

// Stun, fall and knock-down, freeze, slow, burn, poison, and healing. Each effect is a few fields of the
// unit with a timer that the physics step advances.
public partial class Unit
{
    private const float SnowFlakeHeight = 1f;
    private const float FreezeHoldTimeScale = 0.1f;
    private const float FreezeEaseRate = 4f;
    private const string PoisonTipKey = "tip_poison";

    /// <summary>
    /// Stuns the unit for <paramref name="t"/> seconds (a fifth of that with the stun-reduction skin).
    /// A running stun is never changed. The unit falls when asked, or is knocked down by a stun of a
    /// second or more, unless it is dead, a boss, or has no fall animations.
    /// </summary>
    public virtual void Stun(float t, bool shouldFall)
    {
        if (IsStunned() || canNotBeStunned) return;
        if (GetCurrentSkin().hasStunReduction) t *= SKIN_STUN_REDUCTION;
        timeStunnedTill = Now + t;
        if (Exists.Alive(rigidbody2d)) rigidbody2d!.LinearDrag = runningDrag;
        if (IsDead() || isBoss || fallAnimations.Length == 0) return;

        if (shouldFall)
        {
            if (!HasAnimatedFigure()) return;
            skeletonAnimation!.AnimationState.ClearTrack(1);
            PlayAnimation(RandomAnimation(fallAnimations), false, 1f, 0, false, true);
        }
        else if (t >= 1f && knockdownAnimations.Length > 0 && HasAnimatedFigure())
        {
            skeletonAnimation!.AnimationState.ClearTrack(1);
            var e = PlayAnimation(RandomAnimation(knockdownAnimations), false, 1f, 0, false, true);
            if (e != null) e.MixDuration = 0.05f;
        }
    }

    /// <summary>Whether a fall animation plays on track 0 and has not reached 90 % of its length.</summary>
    public bool IsFalling()
    {
        var body = BodyTrackEntry();
        if (body == null) return false;
        var clip = body.Animation;
        if (!_on0.Lists(BodyClipList.Fall, fallAnimations, clip) && !_on0.Lists(BodyClipList.FallLong, fallLongAnimations, clip)) return false;
        return body.AnimationTime < 0.9f * body.AnimationEnd;
    }

    /// <summary>Whether the figure must play at full speed whatever slows it: while dead or falling.</summary>
    public virtual bool MustRunAtFullTimeScale() => IsDead() || IsFalling();

    /// <summary>
    /// Freezes the unit for <see cref="FREEZE_TIME_PERIOD"/>: its animation slows to a halt and its body is
    /// then held still. A freeze during a freeze starts it again. Bosses are never frozen.
    /// </summary>
    public virtual void Freeze()
    {
        if (!CanBeFrozen()) return;
        freezeStartTime = Now;
        hasBeenFrozen = true;
        freezeTimeScale = 1f;
    }

    /// <summary>
    /// Slows the unit's animation to <see cref="GetSlowTimeScale"/> (and its movement, through drag) until
    /// <paramref name="timeToSlowFor"/> seconds from now; a new slow replaces the end time.
    /// </summary>
    public virtual void Slow(float timeToSlowFor)
    {
        hasBeenSlowed = true;
        timeSlowStops = Now + timeToSlowFor;
        var flake = Pools.GetEffect(EffectNames.SnowFlake);
        if (flake != null) flake.Transform.Position = transform.Position + new Vector3(0f, SnowFlakeHeight, 0f);
    }

    /// <summary>
    /// Sets the unit burning for <see cref="BURN_PERIOD"/> at <paramref name="burnAmount"/> per second,
    /// taken in a tick every 4 s; a new burn restarts the period and replaces the strength.
    /// </summary>
    public virtual void Burn(float burnAmount)
    {
        currentBurnDamagePerSecond = burnAmount;
        burnStartTime = Now;
    }

    /// <summary>
    /// Poisons the unit: <paramref name="amount"/> damage every <see cref="poisonTimePeriod"/> until a curing
    /// heal or the next life; a new poison replaces the strength. Skins that resist poison ignore it.
    /// </summary>
    public virtual void Poison(int amount)
    {
        if (GetCurrentSkin().isResistantToPoison) return;
        InGameTips.ShowTipOnce(PoisonTipKey);
        poisonPerPeriod = amount;
    }

    /// <summary>
    /// Heals <paramref name="amount"/> up to <see cref="MaxHealth"/>, showing the heal effect and a green
    /// number with the full amount, and keeps the health bar shown; <paramref name="canCure"/> also ends
    /// poison. Nothing for an amount of 0, or for a dead unit (a body is never brought back by a heal).
    /// </summary>
    public void Heal(int amount, bool canCure)
    {
        if (amount == 0 || IsDead()) return;
        health = MathF.Min(health + amount, MaxHealth);

        var bounds = BoundsForEffects();
        var raised = bounds.Center + new Vector3(0f, bounds.Extents.Y, 0f);
        var glow = Pools.GetEffect(EffectNames.Heal);
        if (glow != null) glow.Transform.Position = raised - new Vector3(0f, 0f, 0.01f);

        var tickObject = Pools.GetEffect(EffectNames.HealthTick);
        var tick = tickObject?.GetComponent<HealthTick>();
        if (tick != null)
        {
            int d = IsGarrisoned() && Team != null ? Team.direction : -(int)directionFacing;
            tick.init(d, raised - new Vector3(0f, 0f, 0.2f), amount, HealthTick.DisplayType.HEALING, false, 0.25f);
            KeepOnScreen(tickObject!.Transform);
        }

        lastHealthChange = Now;
        if (canCure) poisonPerPeriod = 0;
    }

    /// <summary>
    /// The burn, slow and freeze timers of one physics step, in that order, so a frozen unit's animation
    /// speed is the freeze's. Run early in the physics step, before the frozen unit's step stops.
    /// </summary>
    public void UpdateStatusTimers()
    {
        UpdateBurn();
        UpdateSlow();
        UpdateFreeze();
    }

    /// <summary>
    /// The healing and poison of one physics step: the regeneration of an army's hand-driven unit, the
    /// garrison heal of the friendly army, and poison ticks. Not run while frozen.
    /// </summary>
    // PERF: every unit, every physics step; the tests have no side effects, so maximum health (a skin and
    // level look-up) is read last, only for a unit the rest already qualifies.
    public void UpdateHealingAndPoison()
    {
        float now = Now;
        if (Team != null && ReferenceEquals(Team.UnitSelected, this) && now - lastHealthRegenTime > healthRegenTimePeriod
            && health < MaxHealth)
        {
            Heal((int)(healthRegenPerSecondWhenUserControlled * healthRegenTimePeriod), true);
            lastHealthRegenTime = now;
            lastHealthChange = now;
        }

        if (Team != null && !IsEnemyArmy(Team) && now - lastGarrisonHealthTime > garrisonTimePeriod && IsGarrisoned()
            && health < MaxHealth)
        {
            Heal((int)(garrisonTimePeriod * garrisonHealRatePerSecond), true);
            lastGarrisonHealthTime = now;
        }

        if (poisonPerPeriod > 0 && now - lastPoisonTime > poisonTimePeriod)
        {
            Damage(poisonPerPeriod, 0f, null, false, false, DAMAGE_TYPE.POISON, false, null, true);
            lastPoisonTime = now;
        }
    }

    /// <summary>
    /// Clears every status effect for a new life: stun, freeze, slow, burn and poison end, stolen life
    /// and the hit reaction are dropped, and the figure plays at full speed again. Called by
    /// <see cref="Init"/>, so a unit that left the field burning, slowed or frozen starts its next life clean.
    /// </summary>
    public void ResetStatusEffects()
    {
        timeStunnedTill = 0f;
        hasBeenFrozen = false;
        freezeStartTime = float.NegativeInfinity;
        freezeTimeScale = 0f;
        hasBeenSlowed = false;
        timeSlowStops = float.NegativeInfinity;
        burnStartTime = float.NegativeInfinity;
        burnLastBurn = float.NegativeInfinity;
        currentBurnDamagePerSecond = BURN_AMOUNT_PER_SECOND;
        poisonPerPeriod = 0;
        lifeStealed = 0;
        currentHitAnimation = null;
        if (skeletonAnimation != null) skeletonAnimation.TimeScale = 1f;
    }

    private void UpdateBurn()
    {
        if (Team == null) return;
        float now = Now;
        if (now - burnStartTime < BURN_PERIOD && now - burnLastBurn > 1f / BURN_TIMES_PER_SECOND)
        {
            Damage(currentBurnDamagePerSecond / BURN_TIMES_PER_SECOND, -Team.direction, null, false, false,
                DAMAGE_TYPE.FIRE, false, null, true);
            burnLastBurn = now;
        }
    }

    private void UpdateSlow()
    {
        if (!hasBeenSlowed) return;
        if (Now > timeSlowStops)
        {
            if (skeletonAnimation != null) skeletonAnimation.TimeScale = 1f;
            hasBeenSlowed = false;
        }
        else if (!IsFalling() && skeletonAnimation != null)
        {
            skeletonAnimation.TimeScale = GetSlowTimeScale();
        }
    }

    private void UpdateFreeze()
    {
        if (!hasBeenFrozen) return;
        var figure = skeletonAnimation;
        if (Now - freezeStartTime > FREEZE_TIME_PERIOD)
        {
            if (figure != null) figure.TimeScale = 1f;
            hasBeenFrozen = false;
            return;
        }
        if (IsFalling() || figure == null) return;
        if (figure.TimeScale < FreezeHoldTimeScale)
        {
            if (Exists.Alive(rigidbody2d)) rigidbody2d!.Velocity = Vector2.Zero;
            figure.TimeScale = FREEZE_TIMESCALE;
        }
        else
        {
            freezeTimeScale = Mathf.Lerp(freezeTimeScale, FREEZE_TIMESCALE, FreezeEaseRate * Time.DeltaTime);
            figure.TimeScale = freezeTimeScale;
        }
    }

    // Heal numbers near a screen edge are kept inside the edges' colliders.
    private static void KeepOnScreen(Transform number)
    {
        var gc = GameController.Instance;
        if (!Exists.Alive(gc)) return;
        var left = EdgeBox(gc!.screenEdgeLeft);
        var right = EdgeBox(gc.screenEdgeRight);
        if (left == null || right == null) return;
        var p = number.Position;
        float x = MathF.Min(MathF.Max(p.X, left.Bounds.Max.X + 0.4f), right.Bounds.Min.X);
        number.Position = new Vector3(x, p.Y, p.Z);
    }

    private static BoxCollider2D? EdgeBox(GameObject? edge) => Exists.Alive(edge) ? edge!.GetComponent<BoxCollider2D>() : null;
}
