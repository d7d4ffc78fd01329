using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.Animation;
using Skin = Brimvale.Store.Skin;

namespace Brimvale.Game.Entities;

// The virtual operations in their fixed order: kinds, statues and barricades override them by slot, so
// new ones go at the end. Operations whose base work is not built yet say so on their first line.
public partial class Unit
{
    // ShouldUseSimpleColliderMode: Unit.Movement.cs

    /// <summary>Whether a zombie's conversion is pulling the unit away.</summary>
    // PERF: asked in every physics step and run order of every unit; the flag alone answers it for every kind,
    // so the question is not virtual and is inlined
    public bool IsBeingReaped() => isBeingReaped;

    /// <summary>Starts or ends being pulled away by a zombie's conversion.</summary>
    public virtual void IsBeingReaped(bool value) => isBeingReaped = value;

    /// <summary>Run by the animation event "Mine"; nothing in the base, miners dig.</summary>
    public virtual void Mine() { }

    // Init: Unit.LifeCycle.cs

    // SetToSetupPose: Unit.LifeCycle.cs

    // CreateHealthBar: Unit.LifeCycle.cs

    // SetHealthBarPosition: Unit.LifeCycle.cs

    // SetSlots: Unit.LifeCycle.cs

    // SetCustomSlots: Unit.LifeCycle.cs

    // SetSlot (battlefield figure): Unit.LifeCycle.cs

    // SetSlot (interface figure): Unit.LifeCycle.cs

    // MustRunAtFullTimeScale: Unit.Status.cs

    // StepPhysics: Unit.Movement.cs

    /// <summary>Pushes neighbours apart; nothing in the base. Run by the physics step for a kind that sets <see cref="pushesApart"/>.</summary>
    public virtual void PushApart() { }

    // Poison: Unit.Status.cs

    // FaceDirection: Unit.Movement.cs

    // UpdateHealthBar: Unit.LifeCycle.cs

    /// <summary>The run animation speed in play.</summary>
    /// <remarks>It must not play anything: the run step checks what plays before asking.</remarks>
    public virtual float GetRunModifier() => runModifier * runOverrideModifier;

    // StepFrame: Unit.Movement.cs

    // UpdateDrag: Unit.Movement.cs

    // Run: Unit.Movement.cs

    // CanAttack: Unit.Attack.cs

    /// <summary>Whether the army's stance lets the unit attack: any stance but garrison.</summary>
    public virtual bool StanceAllowsAttacking() => Team == null || Team.stance != Team.Stance.GARRISON;

    // Attack: Unit.Attack.cs

    /// <summary>Lets a held attack go; true in the base.</summary>
    public virtual bool ReleaseAttack() => true;

    // CanBlockAttack: Unit.Attack.cs

    // Hit: Unit.Attack.cs

    // HitWithDamage: Unit.Attack.cs

    // SplashDamage: Unit.Attack.cs

    /// <summary>Asked of the attacker before its blow pushes; true in the base.</summary>
    public virtual bool CanBePushed() => true;

    /// <summary>Whether reflected damage may strike this unit; true in the base.</summary>
    public virtual bool CanReceiveReflectDamage() => true;

    /// <summary>Records that this unit's blow just hurt someone.</summary>
    public virtual void DamagedATarget() => lastTimeDamagedATarget = Now;

    // Damage: Unit.Damage.cs

    /// <summary>Whether a hit reaction may play; true in the base.</summary>
    public virtual bool CanApplyHitAnimation() => true;

    // ApplyHitAnimation: Unit.Damage.cs

    // SelectHitAnimation: Unit.Damage.cs

    // Freeze: Unit.Status.cs

    /// <summary>Whether the unit can be frozen: any unit but a boss.</summary>
    public virtual bool CanBeFrozen() => !isBoss;

    // Slow: Unit.Status.cs

    /// <summary>The figure's speed while slowed.</summary>
    public virtual float GetSlowTimeScale() => SLOW_TIMESCALE;

    // Burn: Unit.Status.cs

    // Kill: Unit.Damage.cs

    // IsAtEndOfAttackAnimationAndSoCanNotChangeDirections: Unit.Attack.cs

    // IsAttacking: Unit.Attack.cs

    // IsAttackingWhileBlocking: Unit.Attack.cs

    // CanRun: Unit.Movement.cs

    /// <summary>Lets a kind refresh its control panel; false in the base.</summary>
    public virtual bool UpdatePlayerInterface() => false;

    // Stun: Unit.Status.cs

    /// <summary>Dresses the kind's upgrade slots; nothing in the base.</summary>
    public virtual void SetSlotsFromCampaignData(SkeletonAnimation? skeletonRenderer, bool shouldUseCampaignUpgradeLevel) { }

    /// <summary>Dresses an interface figure for the skin screens; nothing in the base.</summary>
    public virtual void SetSlotsForSkinSelect(UiSkeleton? skeletonGraphic, Skin skin, int level) { }

    /// <summary>Whether the unit is too heavy to be pushed about; false in the base.</summary>
    public virtual bool IsMassive() => false;

    /// <summary>Whether the unit cheers at a win: not a kind that never cheers, and it has cheering animations.</summary>
    public virtual bool CanCheer() => !NeverCheers(type) && cheeringAnimations is { Length: > 0 };

    /// <summary>Damage of one attack.</summary>
    public virtual float DamagePerAttack() => attackDamage;

    /// <summary>
    /// Damage per second: <see cref="attackDamage"/> over the length of the first attack animation;
    /// 0 without attack animations, without a figure, or when that animation is missing or has no length.
    /// </summary>
    public virtual float DamagePerSecond()
    {
        if (attackAnimations is not { Length: > 0 }) return 0f;
        // Templates have no skeleton link yet (it is taken at the first Init), so look it up.
        var figure = skeletonAnimation ?? gameObject.GetComponentInChildren<SkeletonAnimation>(includeInactive: true);
        if (figure == null || !figure.HasSkeleton) return 0f;
        var clip = figure.SkeletonData.FindAnimation(attackAnimations[0]);
        if (clip == null || clip.Duration <= 0f) return 0f;
        return attackDamage / clip.Duration;
    }

    /// <summary>How many units one attack can strike at once; 0 in the base.</summary>
    public virtual int AOECount() => 0;
}
