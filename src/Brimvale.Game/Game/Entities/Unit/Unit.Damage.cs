using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.Animation;
using Brimvale.Engine.Rendering;
using Brimvale.Store;

namespace Brimvale.Game.Entities;

// The damage pipeline, hit reactions and death. Every loss of health goes through Damage.
public partial class Unit
{
    private const float BlockedDamageFactor = 0.3f;
    private const float BackHitDamageFactor = 2f;
    private const float HitReactionLockout = 0.3f;

    // Looked for once per object (copies start unset): the picture whose bounds place numbers and effects.
    [NonSerialized] private Renderer? _boundsRenderer;
    [NonSerialized] private bool _boundsRendererSought;

    /// <summary>
    /// The damage pipeline. Packs the hit into a <see cref="DamageParameters"/> of its own and applies it in a
    /// fixed order: sounds, the back-hit test, the modifiers, the floating number, blood or stone chips,
    /// reflection, the hit reaction, the attacker's skin effects on this unit, the loss of health, life
    /// steal, death, and the attacker's bookkeeping. Does nothing to a dead unit.
    /// </summary>
    /// <param name="direction">Which way the blow travels along x: +1, -1, or 0 for effects with no side.</param>
    /// <param name="inflictor">The unit that dealt it; none for burn, poison, reflection and some spells.</param>
    /// <param name="arrowHitLocation">Where a projectile struck; none for melee.</param>
    public virtual void Damage(float amount, float direction, Unit? inflictor, bool isHeadShot, bool isBlockable,
        DAMAGE_TYPE damageType, bool isCrit, Vector3? arrowHitLocation, bool canApplyDamageToBack)
    {
        // PERF: a blow lands every few steps in a melee; the parameters of a hit live only as long as this
        // call, so each depth of nested hits (a reflected blow) has one of its own to reuse
        var stack = _hitParameters ??= new List<DamageParameters>(4);
        if (_hitDepth == stack.Count) stack.Add(new DamageParameters());
        var p = stack[_hitDepth];
        p.isCrit = isCrit;
        p.isBlockable = isBlockable;
        p.isHeadshot = isHeadShot;
        p.canApplyDamageToBack = canApplyDamageToBack;
        p.arrowHitLocation = arrowHitLocation;
        p.direction = direction;
        p.damageType = damageType;
        _hitDepth++;
        try
        {
            Damage(amount, Exists.Alive(inflictor) ? inflictor : null, p);
        }
        finally
        {
            _hitDepth--;
        }
    }

    [ThreadStatic] private static List<DamageParameters>? _hitParameters;
    [ThreadStatic] private static int _hitDepth;

    private void Damage(float amount, Unit? inflictor, DamageParameters p)
    {
        if (health <= 0f) return;

        if (p.damageType != DAMAGE_TYPE.FIRE) PlayDamageSounds(inflictor);
        bool back = IsBackHit(inflictor, p);
        float a = ModifiedDamage(amount, inflictor, p, back);
        float share = a / MaxHealth;

        ShowDamageNumber(a, share, inflictor, p);
        if (type is Type.STATUE or Type.BARRICADE)
        {
            if (inflictor != null) EmitStoneChips(inflictor, p);
        }
        else
        {
            SplashBlood(a, share, inflictor, p);
        }

        if (currentSkin is { hasDamageReflect: true } && inflictor != null && inflictor.CanReceiveReflectDamage())
        {
            // Reflected damage carries no inflictor, so it can never be reflected back again.
            inflictor.Damage(MathF.Ceiling(a * SKIN_DAMAGE_REFLECT), p.direction, null, false, false, DAMAGE_TYPE.FIRE, false, null, true);
        }

        // The back-hit result is what selects the "front" reaction sets: a blow on the back throws the body forward.
        ApplyHitAnimation(share, back, p.isHeadshot);

        var inflictorSkin = inflictor?.currentSkin;
        if (inflictorSkin != null)
        {
            if (inflictorSkin.hasUserControlledBurn && inflictor!.Team != null && ReferenceEquals(inflictor.Team.UnitSelected, inflictor))
                Burn(BURN_AMOUNT_PER_SECOND);
            if (inflictorSkin.hasSlowWhenDamageEnemy) Slow(SLOW_TIME_PERIOD);
            if (inflictorSkin.hasUserControlledFreeze && ReferenceEquals(UserInterface.instance?.unitSelected, inflictor)) Freeze();
        }

        float now = Now;
        health -= a;
        lastHealthChange = now;
        if (Team != null)
        {
            Team.lastTeamDamagedTime = now;
            if (!doesAlwaysAttack) Team.lastTeamAgroedTime = now;
        }

        if (inflictor != null && inflictor.GetCurrentSkin().hasLifeSteal && inflictor.health < inflictor.MaxHealth)
            inflictor.lifeStealed += (int)(a * LIFESTEAL_RATIO);

        if (health <= 0f)
        {
            if (inflictor != null && ReferenceEquals(UserInterface.instance?.unitSelected, inflictor)) UnlockFirstKill(inflictor);
            bool isSpearHeadShot = p.isHeadshot && inflictor != null && IsSpearKind(inflictor.type);
            Kill(p.isHeadshot, (int)p.direction, isSpearHeadShot, inflictor);
        }

        // The killing blow counts for the attacker as well.
        if (inflictor != null)
        {
            inflictor.DamagedATarget();
            ChargeGalvanic(inflictor, p);
        }
    }

    /// <summary>
    /// Plays a hit reaction on track 3 over the body, faded by <see cref="hitAnimationAlpha"/> and queued
    /// to fade out at its end. A reaction does not restart within 0.3 s of the previous one.
    /// </summary>
    public virtual void ApplyHitAnimation(float damagePercentOfHealth, bool isFront, bool isHead)
    {
        if (!CanApplyHitAnimation()) return;
        var name = SelectHitAnimation(damagePercentOfHealth, isFront, isHead);
        if (string.IsNullOrEmpty(name) || !HasAnimatedFigure()) return;
        var previous = CurrentHitAnimation();
        if (previous is { IsActive: true } && previous.TrackTime <= HitReactionLockout) return;
        var state = skeletonAnimation!.AnimationState;
        if (skeletonAnimation.SkeletonData.FindAnimation(name) == null) return;

        state.SetEmptyAnimation(3, 0f);
        var entry = PlayAnimation(name, false, 1f, 3, false, true);
        currentHitAnimation = entry;
        if (entry == null) return;
        _hitAnimationSerial = entry.Serial;
        entry.MixDuration = 0.05f;
        entry.Alpha = HitReactionAlpha(entry.TrackTime);
        state.AddEmptyAnimation(3, 0.1f, 0f);
    }

    // The entry of the hit reaction may have been handed out again for a later animation once it ended.
    [NonSerialized] private int _hitAnimationSerial;

    /// <summary>The hit reaction's entry while it is still the one that was played; none once it ended and was handed out again.</summary>
    private TrackEntry? CurrentHitAnimation() =>
        currentHitAnimation is { } e && e.Serial == _hitAnimationSerial ? e : null;

    /// <summary>
    /// The reaction for a hit: by head or body, front or back, and big (more than half the health) or
    /// small; a random one of that set, none when the set is empty.
    /// </summary>
    public virtual string? SelectHitAnimation(float damagePercentOfHealth, bool isFront, bool isHead)
    {
        bool big = damagePercentOfHealth > 0.5f;
        string[] set = isHead
            ? isFront ? big ? hitFrontHeadBig : hitFrontHeadSmall : big ? hitBackHeadBig : hitBackHeadSmall
            : isFront ? big ? hitFrontMidBig : hitFrontMidSmall : big ? hitBackMidBig : hitBackMidSmall;
        return PickAnimationFromArray(set);
    }

    /// <summary>
    /// The hit reaction's frame step, run by the frame step: fades the current reaction, and empties
    /// track 3 once it is over or the unit is dead.
    /// </summary>
    public void UpdateHitAnimation()
    {
        if (currentHitAnimation == null) return;
        var entry = CurrentHitAnimation();
        if (entry == null || entry.IsComplete || !entry.IsActive || IsDead())
        {
            if (HasAnimatedFigure()) skeletonAnimation!.AnimationState.SetEmptyAnimation(3, 0f);
            currentHitAnimation = null;
            return;
        }
        entry.Alpha = HitReactionAlpha(entry.TrackTime);
    }

    /// <summary>
    /// Death: out of the army, switched off with no health, collider or health bar, slow and freeze
    /// ended, the death sound and a death animation (a head-shot one when it applies, forward when the
    /// unit faces the way the killing blow travels), the weapon trail taken off half a second later, and
    /// the body then removed or risen as undead. A VIP's death marks its army's loss.
    /// </summary>
    /// <param name="dir">Direction of the killing blow along x.</param>
    public virtual void Kill(bool isHeadShot, int dir, bool isSpearHeadShot, Unit? inflictor)
    {
        timeSlowStops = float.NegativeInfinity;
        hasBeenSlowed = false;

        Team?.RemoveUnit(this);

        SetStar(false);
        Enabled = false;
        health = 0f;
        if (Exists.Alive(healthBar)) healthBar!.gameObject.SetActive(false);
        if (Exists.Alive(collider2d)) collider2d!.Enabled = false;
        // PERF: a fallen unit's touches are not acted on (a projectile passes over a dead unit), so its colliders
        // stay in its body but out of the trigger sweep until the unit is next switched on
        var bodyColliders = allBodyColliders;
        for (int i = 0; i < bodyColliders.Length; i++) bodyColliders[i].LeaveOutOfTouches();
        if (Exists.Alive(boxCollider2d)) boxCollider2d!.LeaveOutOfTouches();

        bool hasFigure = HasAnimatedFigure();
        if (hasFigure)
        {
            skeletonAnimation!.AnimationState.ClearTrack(1);
            skeletonAnimation.TimeScale = 1f;
        }
        hasBeenFrozen = false;
        if (Exists.Alive(rigidbody2d)) rigidbody2d!.LinearDrag = staticDrag;

        var sound = (isHeadShot || isSpearHeadShot) && !string.IsNullOrEmpty(headShotDeathSound) ? headShotDeathSound : deathSound;
        SoundManager.PlayRandomSound(sound, transform.Position, 1.5f, true, 50, SoundManager.MIXER_GROUP.DUCK1);

        if (hasFigure)
        {
            PlayDeathAnimation(isHeadShot, dir, isSpearHeadShot);
            // PERF: a body lies on the field for a while after its fall has played; its figure then holds still
            // out of the frame walk until something reaches for it
            skeletonAnimation!.RestOnceStill();
        }

        Invoke(nameof(RemoveTheSwoosh), 0.5f);

        RemoveOrRiseAfterDeath(inflictor);

        if (ShouldTeamLoseIfThisUnitDies && Team != null)
        {
            Team.VipUnitHasDied = true;
            Team.VipPositionAtDeath = transform.Position;
        }
    }

    /// <summary>Heals the life stolen since the last frame, without curing; run by the frame step.</summary>
    public void ApplyLifeSteal()
    {
        if (lifeStealed <= 0) return;
        int stolen = lifeStealed;
        lifeStealed = 0;
        Heal(stolen, false);
    }

    /// <summary>Takes the weapon trail off its slot; run by name half a second after death.</summary>
    public void RemoveTheSwoosh()
    {
        if (swooshSlot != null) swooshSlot.Attachment = null;
    }

    /// <summary>A uniformly random name of <paramref name="array"/>; none for a missing or empty array.</summary>
    public static string? PickAnimationFromArray(string[]? array)
    {
        if (array == null || array.Length == 0) return null;
        return array[Random.Range(0, array.Length)];
    }

    private void PlayDamageSounds(Unit? inflictor)
    {
        float now = Now;
        var at = transform.Position;
        if (now - lastTimePainSound > 2f)
        {
            SoundManager.PlayRandomSound(painSound, at, 1.5f, true, 200, SoundManager.MIXER_GROUP.DUCK2);
            lastTimePainSound = now;
        }
        if (type is Type.STATUE or Type.BARRICADE) impactSound = "ImpactStone";
        else SoundManager.PlayRandomSound("ImpactFlesh", at, 0.3f, true, 255, SoundManager.MIXER_GROUP.DUCK2);
        if (inflictor != null)
        {
            var strike = inflictor.type is Type.PIKEHOLT or Type.PIKEHOLT_GOLD or Type.PIKEHOLT_ELITE
                         && inflictor.BodyTrackEntry()?.AnimationName == "Pikeholt-Block-Attack2"
                ? "StrikeShield"
                : inflictor.strikeSound;
            SoundManager.PlayRandomSound(strike, at, 0.3f, true, 254, SoundManager.MIXER_GROUP.DUCK2);
        }
        SoundManager.PlayRandomSound(impactSound, at, 0.4f, true, 253, SoundManager.MIXER_GROUP.DUCK2);
    }

    // The blow lands on the back when it travels the way the unit faces; statues have no back and a head
    // shot is never a back hit.
    private bool IsBackHit(Unit? inflictor, DamageParameters p) =>
        p.canApplyDamageToBack && inflictor != null && directionFacing == p.direction && type != Type.STATUE && !p.isHeadshot;

    private float ModifiedDamage(float amount, Unit? inflictor, DamageParameters p, bool back)
    {
        float a = amount;
        if (Team != null && !IsEnemyArmy(Team) && Exists.Alive(Level.Instance))
            a *= Level.Instance!.difficultyModifiers.damage;
        if (inflictor != null) a *= inflictor.damageMultiplier;
        if (CanBlockAttack()) a *= BlockedDamageFactor;
        if (back)
        {
            p.isCrit = true;
            a *= BackHitDamageFactor;
            if (ReferenceEquals(UserInterface.instance?.unitSelected, inflictor))
                AchievementsData.Unlock(AchievementsData.AchievementType.DAMAGE_FROM_BEHIND);
        }
        if (type != Type.BARRICADE && inflictor?.Team != null && ReferenceEquals(inflictor.Team.UnitSelected, inflictor))
            a *= inflictor.userControlledDamageMultiplier;
        lastDamagedTime = Now;
        lastInflictor = inflictor;
        if (inflictor != null && p.damageType == DAMAGE_TYPE.NORMAL && isZombie && inflictor.GetCurrentSkin().hasBonusToZombie)
        {
            p.damageType = DAMAGE_TYPE.CRIT;
            a *= BONUS_TO_ZOMBIE_RATIO;
        }
        return a;
    }

    private void ShowDamageNumber(float a, float share, Unit? inflictor, DamageParameters p)
    {
        var tick = Pools.GetEffect(EffectNames.HealthTick)?.GetComponent<HealthTick>();
        if (tick == null) return;
        var bounds = BoundsForEffects();
        Vector3 at;
        if (type == Type.BARRICADE && inflictor != null)
        {
            var ip = inflictor.transform.Position;
            at = new Vector3(bounds.Center.X, ip.Y, ip.Z - 0.2f);
        }
        else
        {
            at = bounds.Center + new Vector3(0f, bounds.Extents.Y / 1.8f, 0f);
        }
        var look = p.damageType switch
        {
            DAMAGE_TYPE.FIRE => HealthTick.DisplayType.FIRE,
            DAMAGE_TYPE.POISON => HealthTick.DisplayType.POISON,
            DAMAGE_TYPE.CRIT => HealthTick.DisplayType.CRIT,
            _ => HealthTick.DisplayType.NORMAL,
        };
        tick.init((int)p.direction, at, (int)a, look, p.isCrit, share);
    }

    private void SplashBlood(float a, float share, Unit? inflictor, DamageParameters p)
    {
        var splat = Pools.GetEffect(EffectNames.DirectionalBlood);
        if (splat == null) return;
        var at = transform.Position;
        splat.Transform.Position = at;
        var colour = p.damageType == DAMAGE_TYPE.POISON ? poisonDamageColor
            : Team != null && IsEnemyArmy(Team) ? enemyBloodColor
            : bloodColor;
        float hitHeight = p.arrowHitLocation is { } hit ? hit.Y - at.Y : 0f;
        bool big = p.isCrit || health - a < 0f || share > 0.5f;
        SetUpDirectionalBlood(splat, big, colour, hitHeight, (int)p.direction);
        float side = inflictor != null
            ? -FacingSign(inflictor.transform.Position.X - at.X)
            : -(Team?.direction ?? 1);
        splat.Transform.LocalScale = new Vector3(side, 1f, 1f);
    }

    private void PlayDeathAnimation(bool isHeadShot, int dir, bool isSpearHeadShot)
    {
        // The figure is drawn mirrored exactly when it faces -1.
        bool front = (directionFacing < 0f) == (dir != 1);
        if (isHeadShot && isSpearHeadShot && headShotSpearDeathAnimations.Length > 0)
        {
            var name = front ? headShotSpearFrontDeathAnimation : RandomAnimation(headShotSpearDeathAnimations);
            var e = PlayAnimation(name, false, 1f, 0, false, true);
            if (e != null) e.MixDuration = 0f;
        }
        else if (isHeadShot && headShotDeathAnimations.Length > 0)
        {
            var name = front ? headShotFrontDeathAnimation : RandomAnimation(headShotDeathAnimations);
            var e = PlayAnimation(name, false, 1f, 0, false, true);
            if (e != null) e.MixDuration = 0f;
        }
        else
        {
            var name = PickAnimationFromArray(deathAnimations);
            if (name != null) PlayAnimation(name, false, 1f, 0, false, true);
        }
    }

    // The sword's achievement asks for the killer's own sword upgrade.
    private static void UnlockFirstKill(Unit killer)
    {
        switch (killer.type)
        {
            case Type.HACKLOR:
                if (killer.UpgradeLevel(CampaignData.U_HACKLOR_SWORD) > 0)
                    AchievementsData.Unlock(AchievementsData.AchievementType.FIRST_KILL_AS_HACKLOR);
                break;
            case Type.ARCHER:
                AchievementsData.Unlock(AchievementsData.AchievementType.FIRST_KILL_AS_ARCHER);
                break;
            case Type.PIKEHOLT:
                AchievementsData.Unlock(AchievementsData.AchievementType.FIRST_KILL_AS_PIKEHOLT);
                break;
            case Type.SORCELUS:
                AchievementsData.Unlock(AchievementsData.AchievementType.FIRST_KILL_AS_SORCELUS);
                break;
            case Type.GIANT:
                AchievementsData.Unlock(AchievementsData.AchievementType.FIRST_KILL_AS_GIANT);
                break;
        }
    }

    // The spear-and-shield kind and its specialisations, whose head shots pierce with the spear.
    private static bool IsSpearKind(Type t) => t is Type.PIKEHOLT or Type.PIKEHOLT_GOLD or Type.PIKEHOLT_ELITE or Type.PIKEHOLT_TARVEND;

    private float HitReactionAlpha(float trackTime)
    {
        float rest = 1f - Math.Clamp(trackTime, 0f, 1f);
        float r2 = rest * rest;
        return hitAnimationAlpha * 0.9f * r2 * r2 * rest;
    }

    /// <summary>
    /// The bounds of the unit's picture, which place floating numbers and heal effects: the statue's or
    /// barricade's picture, or the figure's renderer; without one, a box of the unit's height standing on
    /// its position. (Not just any renderer of the unit: the health bar is one, and it floats above the head.)
    /// </summary>
    protected Bounds BoundsForEffects()
    {
        if (!_boundsRendererSought || (_boundsRenderer != null && _boundsRenderer.IsDestroyed))
        {
            _boundsRenderer = FindBoundsRenderer();
            // A unit not yet readied has no figure link; look again once it has.
            _boundsRendererSought = _boundsRenderer != null || skeletonAnimation != null;
        }
        if (_boundsRenderer != null) return _boundsRenderer.Bounds;
        float half = MathF.Max(GetHeight(), 0f) * 0.5f;
        return new Bounds(transform.Position + new Vector3(0f, half, 0f), new Vector3(0.25f, half, 0f));
    }

    private Renderer? FindBoundsRenderer()
    {
        switch (this)
        {
            case Statue { renderer: not null } s: return s.renderer;
            case Barricade { renderer: not null } b: return b.renderer;
        }
        return Exists.Alive(skeletonAnimation) ? skeletonAnimation!.gameObject.GetComponentInChildren<Renderer>(includeInactive: true) : null;
    }

    /// <summary>Bursts stone chips from the battle's stone-chip emitter for a hit on a statue or barricade; without an emitter nothing.</summary>
    partial void EmitStoneChips(Unit inflictor, DamageParameters p);

    /// <summary>Gives the blood splat its size, colour, hit height and direction; without the splat's own component the splat only shows.</summary>
    partial void SetUpDirectionalBlood(GameObject splat, bool big, Color colour, float hitHeight, int direction);

    /// <summary>Adds or releases the inflictor's galvanic charge when its skin carries it; without the charge component nothing.</summary>
    partial void ChargeGalvanic(Unit inflictor, DamageParameters p);
}
