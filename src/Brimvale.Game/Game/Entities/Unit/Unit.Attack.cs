using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.Animation;
using System.Runtime.CompilerServices;

namespace Brimvale.Game.Entities;

// Attacking, the one blow per attack, and raising the guard on the upper-body track.
public partial class Unit
{
    private const float BlockedBlowMix = 0.4f;

    /// <summary>
    /// Whether an attack may start now: not while one is well under way or while stunned, and not in a
    /// garrisoned stance unless the unit is a giant, is being reaped or is under the player's control.
    /// </summary>
    public virtual bool CanAttack()
    {
        bool isControlled = IsUnderPlayerControl();
        if (!isControlled && !StanceAllowsAttacking() && formationGroup != Ai.Formation.Group.GIANTS && !IsBeingReaped())
            return false;
        if (IsAttacking(true)) return false;
        return !IsStunned();
    }

    /// <summary>
    /// The speed of the attack animation: <see cref="USER_CONTROLLED_ATTACK_SPEED"/> for the player's unit
    /// wearing the speed-and-attack-speed skin, otherwise the template, level and spell factors together.
    /// </summary>
    public float DetermineAttackSpeed()
    {
        if (ReferenceEquals(UserInterface.instance?.unitSelected, this) && GetCurrentSkin().hasUserControlledSpeedAndAttackSpeed)
            return USER_CONTROLLED_ATTACK_SPEED;
        return attackSpeedModifier * runOverrideModifier * customAttackSpeedModifier;
    }

    /// <summary>
    /// Starts an attack animation on track 0 when <see cref="CanAttack"/> allows, arming the next hit event
    /// to strike. Units behind the front of their formation use their second-line attacks; a guarded unit
    /// with attacks for that uses them and drops its guard. The AI's unit turns toward its target.
    /// </summary>
    public virtual void Attack()
    {
        if (!CanAttack()) return;
        hasHit = false;
        float speed = DetermineAttackSpeed();
        bool isControlled = IsUnderPlayerControl();
        string? animation = PickAnimationFromArray(attackAnimations);
        if (!doesAlwaysAttack && ai is { isAtFrontOfFormation: false } && attackAnimationsSecondLine.Length > 0 && !isControlled)
        {
            animation = PickAnimationFromArray(attackAnimationsSecondLine);
        }
        else if (attackWhileBlockingAnimations.Length > 0 && (IsBlocking() || IsAttackingWhileBlocking()))
        {
            animation = PickAnimationFromArray(attackWhileBlockingAnimations);
            if (HasAnimatedFigure()) skeletonAnimation!.AnimationState.ClearTrack(1);
        }
        // A template without attack animations has nothing to play; an empty name would clear the body track.
        if (animation != null) PlayAnimation(animation, false, speed, 0, false, true);

        var target = ai?.target;
        if (Exists.Alive(target) && !isControlled)
            directionFacing = FacingSign(target!.transform.Position.X - transform.Position.X);
    }

    /// <summary>Strikes once per attack: the first hit event after <see cref="Attack"/> deals <see cref="attackDamage"/>; later ones nothing.</summary>
    public virtual void Hit()
    {
        if (hasHit) return;
        HitWithDamage(attackDamage);
        hasHit = true;
    }

    /// <summary>
    /// Damages the enemy this unit's blow reaches (<see cref="FindTargetHit"/>), pushes it away, stuns it
    /// when the unit's blows stun, and splashes its neighbours for the player's unit with the splash skin.
    /// Returns the struck unit, or none when the blow reached nobody.
    /// </summary>
    public virtual Unit? HitWithDamage(float damage)
    {
        var struck = FindTargetHit();
        if (struck == null) return null;

        struck.Damage(damage, directionFacing, this, false, true, DAMAGE_TYPE.NORMAL, false, null, true);
        // The question is put to the attacker: kinds whose blows must not shove (zombies) answer for themselves.
        if (Exists.Alive(struck.rigidbody2d) && CanBePushed())
        {
            float away = FacingSign(struck.transform.Position.X - transform.Position.X);
            struck.rigidbody2d!.AddForce(new Vector2(attackPushPower * 10f * away, 0f));
        }
        if (hitAppliesStun) struck.Stun(2f, false);
        if (ReferenceEquals(UserInterface.instance?.unitSelected, this) && GetCurrentSkin().hasUserControlledSplash)
            SplashDamage(struck.transform.Position, damage * USER_CONTROLLED_SPLASH_MODIFIER, struck);
        return struck;
    }

    /// <summary>
    /// Damages up to <see cref="USER_CONTROLLED_SPLASH_HIT_LIMIT"/> others around <paramref name="position"/>:
    /// enemies within <see cref="USER_CONTROLLED_SPLASH_RANGE"/> of it, then barricades within 2 of this unit,
    /// never <paramref name="targetHit"/> (already struck by the blow itself).
    /// </summary>
    public virtual void SplashDamage(Vector3 position, float amount, Unit? targetHit)
    {
        var list = targetsToHitWithSplash;
        try
        {
            var enemy = Team?.enemyTeam;
            if (enemy != null)
            {
                var centre = new Vector2(position.X, position.Y);
                for (int i = 0; i < enemy.units.Count; i++)
                {
                    var u = enemy.units[i];
                    if (ReferenceEquals(u, targetHit) || !Exists.Alive(u)) continue;
                    var p = u.transform.Position;
                    if (Vector2.Distance(new Vector2(p.X, p.Y), centre) < USER_CONTROLLED_SPLASH_RANGE) list.Add(u);
                }
            }
            var barricades = BattleBarricades();
            if (barricades != null)
            {
                float x = transform.Position.X;
                for (int i = 0; i < barricades.Count; i++)
                {
                    var b = barricades[i];
                    // The struck barricade already took the blow; a splash on it would hit it twice.
                    if (ReferenceEquals(b, targetHit) || !Exists.Alive(b) || b.IsDead()) continue;
                    if (MathF.Abs(b.transform.Position.X - x) < 2f) list.Add(b);
                }
            }

            float direction = Team?.direction ?? directionFacing;
            int n = Math.Min(list.Count, (int)USER_CONTROLLED_SPLASH_HIT_LIMIT);
            for (int i = 0; i < n; i++)
                list[i].Damage(amount, direction, this, false, true, DAMAGE_TYPE.NORMAL, false, null, true);
        }
        finally
        {
            list.Clear();
        }
    }

    /// <summary>
    /// Raises the guard: layers the current body pose (or the arms-only run) on track 1 so the block pose
    /// can take over from it, switches the body to its guarded run or stand, and keeps the unit counted as
    /// blocking for <see cref="BLOCK_COOLDOWN"/>. A standing unit turns to its target (or forward). Nothing
    /// while stunned or reaped, or for a unit without block animations.
    /// </summary>
    public void Block()
    {
        if (IsStunned() || IsBeingReaped() || blockAnimations.Length == 0) return;

        if (!IsInBlockAnimation() && !IsAttacking(false) && HasAnimatedFigure())
        {
            var figure = skeletonAnimation!;
            var state = figure.AnimationState;
            var body = state.GetCurrent(0);
            if (body != null && state.GetCurrent(1) == null)
            {
                if (body.AnimationName.Contains("Stand", StringComparison.Ordinal))
                    SoundManager.PlayRandomSound(blockSound, transform.Position, 0.3f, true, 255, SoundManager.MIXER_GROUP.DUCK3);
                var layer = IsRunning() && basicRunWithOnlyArms != null ? basicRunWithOnlyArms : body.Animation;
                var upper = state.SetAnimation(1, layer, false);
                upper.TrackTime = body.AnimationTime;
                state.Apply(figure.Skeleton);
                figure.Skeleton.UpdateWorldTransform();
            }
            if (IsRunning() && runWhileBlockingAnimations.Length > 0)
                PlayAnimation(RandomAnimation(runWhileBlockingAnimations), true, GetRunModifier(), 0, false, false);
            else if (standWhileBlockingAnimations.Length > 0)
                PlayAnimation(RandomAnimation(standWhileBlockingAnimations), false, 1f, 0, false, false);
        }

        blockTime = Now;

        if (BodySpeedForGuard() < 0.5f && !IsUnderPlayerControl())
        {
            var target = ai?.target;
            int facing = Exists.Alive(target)
                ? (int)FacingSign(target!.transform.Position.X - transform.Position.X)
                : Team?.direction ?? (int)directionFacing;
            FaceDirection(facing);
        }
    }

    /// <summary>Whether the unit counts as blocking: not while attacking, and within <see cref="BLOCK_COOLDOWN"/> of its last block order.</summary>
    // PERF: asked many times a frame; the tests have no side effects, so the clock goes first and a unit that
    // has not blocked lately (most of them) reads no track.
    public bool IsBlocking() => Now - blockTime < BLOCK_COOLDOWN && !IsAttacking(false);

    /// <summary>Whether a block pose plays on track 1; such a unit takes 30 % of a blow.</summary>
    public virtual bool CanBlockAttack()
    {
        if (!HasAnimatedFigure()) return false;
        var upper = skeletonAnimation!.AnimationState.GetCurrent(1);
        return upper != null && _blockOn1.Lists(blockAnimations, upper.Animation);
    }

    /// <summary>
    /// The guard's frame step, run by the frame step: while blocking (and not stunned) the block pose for
    /// the unit's formation column is held on track 1; otherwise the guard is faded out.
    /// </summary>
    public void BlockUpdate()
    {
        if (!HasAnimatedFigure()) return;
        if (IsBlocking() && !IsStunned()) InBlockStep();
        else NotBlockingStep();
    }

    /// <summary>Whether a block pose plays on track 1 and the body has not yet played past 90 % of its length.</summary>
    public bool IsInBlockAnimation()
    {
        if (!HasAnimatedFigure()) return false;
        var state = skeletonAnimation!.AnimationState;
        var upper = state.GetCurrent(1);
        if (upper == null || !_blockOn1.Lists(blockAnimations, upper.Animation)) return false;
        float bodyTime = state.GetCurrent(0)?.AnimationTime ?? 0f;
        return bodyTime < 0.9f * upper.AnimationEnd;
    }

    /// <summary>
    /// Whether an attack animation plays on track 0 and is not yet near its end: before 85 % of it with
    /// <paramref name="checkIfCloseToFinishing"/>, before 99.9 % without.
    /// </summary>
    public virtual bool IsAttacking(bool checkIfCloseToFinishing)
    {
        var body = BodyTrackEntry();
        if (body == null || !PlaysAttackClip(body)) return false;
        float f = checkIfCloseToFinishing ? 0.85f : 0.999f;
        return body.AnimationTime < f * body.AnimationEnd;
    }

    /// <summary>Whether an attack-while-blocking animation plays on track 0 and has not ended.</summary>
    public virtual bool IsAttackingWhileBlocking()
    {
        var body = BodyTrackEntry();
        return body != null && _on0.Lists(BodyClipList.AttackWhileBlocking, attackWhileBlockingAnimations, body.Animation) && body.AnimationTime < body.AnimationEnd;
    }

    /// <summary>Whether the attack is in its middle part (40 % to 80 %), while the unit may not turn.</summary>
    public virtual bool IsAtEndOfAttackAnimationAndSoCanNotChangeDirections()
    {
        var body = BodyTrackEntry();
        if (body == null || !PlaysAttackClip(body)) return false;
        float t = body.AnimationTime, end = body.AnimationEnd;
        return 0.4f * end < t && t < 0.8f * end;
    }

    /// <summary>
    /// The unit's answer to its skeleton's events, on every track: "Hit", "hit" and "Cast" strike,
    /// "Mine" digs, and "Sound" plays the sound its text names. A unit that blocks hears only track 0,
    /// since its guard layers body animations (and their events) on track 1. A dead unit strikes and digs
    /// no more: a body without death animations keeps playing the attack it died in.
    /// </summary>
    private void HandleAnimationEvent(AnimationEvent e)
    {
        if (blockAnimations.Length > 0 && e.Entry.TrackIndex != 0) return;
        switch (e.Name)
        {
            case "Hit":
            case "hit":
            case "Cast":
                if (!IsDead()) Hit();
                break;
            case "Mine":
                if (!IsDead()) Mine();
                break;
            case "Sound":
                PlayEventSound(e.String, e.Float);
                break;
        }
    }

    // PERF: an event text with line breaks is cleaned once per text (the rigs' texts, a bounded number), not per event.
    [ThreadStatic] private static Brimvale.Engine.UI.DerivedTexts? _soundNamesWithoutBreaks;

    private static string SoundNameWithoutBreaks(string text) =>
        (_soundNamesWithoutBreaks ??= new Brimvale.Engine.UI.DerivedTexts(static t => t.Replace("\n", "").Replace("\r", ""))).Get(text);

    private void PlayEventSound(string? text, float value)
    {
        if (text == null) return;
        // Art tools leave line breaks at the end of event texts.
        string name = text.AsSpan().IndexOfAny('\n', '\r') >= 0 ? SoundNameWithoutBreaks(text) : text;
        float volume = value == 0f ? 1f : value;
        var at = transform.Position;
        if (name is "Step" or "FootstepGrass")
        {
            if (type == Type.GIANT)
                SoundManager.PlayRandomSound("FootstepGiant", at, volume, true, 255, SoundManager.MIXER_GROUP.DUCK3);
            else if (type is Type.GIANT_BOSS or Type.GIANT_LEADER)
                SoundManager.PlayRandomSound("FootstepBossGiant", at, volume, true, 255, SoundManager.MIXER_GROUP.DUCK2);
            return;
        }
        if (name.Contains("Swoosh", StringComparison.Ordinal)) volume *= 0.75f;
        SoundManager.PlayRandomSound(name, at, volume, true, 80, SoundManager.MIXER_GROUP.DEFAULT);
    }

    /// <summary>
    /// The unit this unit's blow reaches: the AI's target at once when it is in reach, in front and at a
    /// close enough depth; otherwise the nearest enemy in that window; barricades count too (in front and
    /// in reach of their near side, at any depth). None when nothing is in reach.
    /// </summary>
    private Unit? FindTargetHit()
    {
        var currentAi = ai;
        float reach = (currentAi is { colInFormation: 1 } ? attackRangeSecondLine : attackRange) * attackRangeMultiplier * scaleModifier;
        var target = currentAi?.target;
        var at = transform.Position;
        float depthLimit = ReferenceEquals(UserInterface.instance?.unitSelected, this) ? 0.5f : 3f;
        Unit? best = null;
        float bestDistance = float.MaxValue;

        // PERF: index loops over the enemy list and the barricades; nothing is allocated per blow.
        var enemy = Team?.enemyTeam;
        if (enemy != null)
        {
            for (int i = 0; i < enemy.units.Count; i++)
            {
                var u = enemy.units[i];
                if (!Exists.Alive(u)) continue;
                var p = u.transform.Position;
                float dx = MathF.Abs(p.X - at.X);
                if (!(reach * 1.5f > dx)) continue;
                if (FacingSign(p.X - at.X) != directionFacing) continue;
                if (!(MathF.Abs(p.Y - at.Y) < depthLimit)) continue;
                if (ReferenceEquals(u, target)) return u;
                if (best == null || dx < bestDistance)
                {
                    best = u;
                    bestDistance = dx;
                }
            }
        }

        var barricades = BattleBarricades();
        if (barricades != null)
        {
            for (int i = 0; i < barricades.Count; i++)
            {
                var b = barricades[i];
                // A broken barricade waiting to be cleared away can take no blow.
                if (!Exists.Alive(b) || b.IsDead()) continue;
                float bx = b.transform.Position.X;
                float d = MathF.Abs(at.X - bx);
                if (!(d - 0.4f * BARRICADE_WIDTH < reach)) continue;
                if (FacingSign(bx - at.X) != directionFacing) continue;
                if (ReferenceEquals(b, target)) return b;
                if (best == null || d < bestDistance)
                {
                    best = b;
                    bestDistance = d;
                }
            }
        }
        return best;
    }

    private void InBlockStep()
    {
        var state = skeletonAnimation!.AnimationState;
        if (IsAttacking(false))
        {
            state.SetEmptyAnimation(1, BlockedBlowMix);
            return;
        }
        if (blockAnimations.Length == 0)
        {
            PlayAnimation(neutralAnimationAfterBlocking, false, 1f, 1, false, false);
            return;
        }
        int index = ReferenceEquals(UserInterface.instance?.unitSelected, this)
            ? 0
            : Math.Clamp(ai?.colInFormation ?? 0, 0, blockAnimations.Length - 1);
        if (state.GetCurrent(1) != null) PlayAnimation(blockAnimations[index], true, 1f, 1, false, false);
        else PlayAnimation(neutralAnimationAfterBlocking, false, 1f, 1, false, false);
    }

    private void NotBlockingStep()
    {
        var state = skeletonAnimation!.AnimationState;
        // PERF: with the upper-body track empty (most units that do not block) there is no block pose to fade
        // and nothing to clear, so whether the unit attacks (a question without side effects) is not asked
        var upper = state.GetCurrent(1);
        if (upper == null) return;
        bool attacking = IsAttacking(false);
        if (IsInBlockAnimation() && !attacking)
        {
            state.SetEmptyAnimation(1, BlockedBlowMix);
            return;
        }
        if (!upper.IsEmptyAnimation && neutralAnimationAfterBlocking.Length > 0
            && upper.TrackTime > 0.98f && upper.AnimationName == neutralAnimationAfterBlocking)
        {
            state.SetEmptyAnimation(1, BlockedBlowMix);
            return;
        }
        if (attacking) state.ClearTrack(1);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    protected TrackEntry? BodyTrackEntry() => HasAnimatedFigure() ? skeletonAnimation!.AnimationState.GetCurrent(0) : null;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    protected bool HasAnimatedFigure() => skeletonAnimation != null && skeletonAnimation.HasSkeleton;

    private float BodySpeedForGuard() => Exists.Alive(rigidbody2d) ? rigidbody2d!.Velocity.Length() : 0f;

    private static List<Barricade>? BattleBarricades()
    {
        var gc = GameController.Instance;
        return Exists.Alive(gc) ? gc!.Barricades?.barricades : null;
    }

    protected static bool ListsAnimation(string[]? names, string name)
    {
        if (names == null) return false;
        for (int i = 0; i < names.Length; i++)
            if (string.Equals(names[i], name, StringComparison.Ordinal)) return true;
        return false;
    }

    // sign(0) is +1 throughout the battle rules.
    private static float FacingSign(float v) => v >= 0f ? 1f : -1f;
}
