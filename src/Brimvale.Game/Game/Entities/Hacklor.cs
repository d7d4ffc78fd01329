using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.Animation;
using Brimvale.Game.Entities.Ai;
using Brimvale.Game.Spells;
using Brimvale.Store;
using Skin = Brimvale.Store.Skin;

namespace Brimvale.Game.Entities;

/// <summary>
/// The sword infantry. Besides the ordinary blow it has a jump attack on a cooldown that lunges the unit
/// forward and cannot be frozen; it carries two campaign upgrades (health and run drag, sword damage) and
/// shows and uses its army's rage spell. Its AI is <see cref="HacklorAi"/>.
/// </summary>
public sealed class Hacklor : Unit
{
    /// <summary>Seconds between two jump attacks of a unit the player does not control.</summary>
    public static readonly float JUMP_ATTACK_COOLDOWN = 10f;

    /// <summary>Seconds between two jump attacks of the player's controlled unit.</summary>
    public static readonly float JUMP_ATTACK_COOLDOWN_UC = 5f;

    /// <summary>Share of the jump animation during which the unit counts as jumping.</summary>
    public const float JumpAttackFraction = 0.8f;

    private static readonly UpgradeSlot[] Slots =
    [
        new(SLOT_HELMET, CampaignData.U_HACKLOR_SPEED),
        new(SLOT_WEAPON, CampaignData.U_HACKLOR_SWORD),
    ];

    /// <summary>Damage of a blow landed during the jump attack.</summary>
    public float jumpAttackDamage = 30f;
    /// <summary>Animations of the jump attack; one is picked at random.</summary>
    public string[] jumpAttackAnimations = [];
    /// <summary>False from the start of a jump attack until its first hit event.</summary>
    public bool hasJumpAttackHit;
    /// <summary>Share of the template damage added per "hacklor_sword" level.</summary>
    public float hacklorDamagePercentagePerLevel = 0.3f;
    /// <summary>Share of the template running drag taken off per "hacklor_speed" level.</summary>
    public float hacklorSpeedPercentagePerLevel = 0.04f;
    /// <summary>Share of the template health added per "hacklor_speed" level.</summary>
    public float hacklorHealthPercentagePerLevel = 0.2f;
    /// <summary>Template copies, taken at the first <see cref="Init"/> and restored by every later one.</summary>
    public float originalRunningDrag, originalAttackDamage, originalJumpAttackDamage, originalMaxHealth;
    /// <summary>Game time of the last jump attack; kept across lives, so a reused unit waits out its cooldown.</summary>
    public float lastJumpAttack;
    /// <summary>Shown while the army's rage spell is active.</summary>
    public GameObject? rageParticleEffect;
    /// <summary>Taken off the running drag while the army's rage spell is active.</summary>
    public float rageRunningDragDecrease = 0.5f;

    /// <summary>
    /// Readies the unit for a life in <paramref name="team"/>: template values restored (or recorded on the
    /// first life), full health, the base set-up, the campaign upgrades for the friendly army, then its AI.
    /// </summary>
    public override void Init(Team team)
    {
        ArgumentNullException.ThrowIfNull(team);
        if (!hasInited)
        {
            originalRunningDrag = runningDrag;
            originalAttackDamage = attackDamage;
            originalJumpAttackDamage = jumpAttackDamage;
            originalMaxHealth = maxHealth;
        }
        else
        {
            runningDrag = originalRunningDrag;
            attackDamage = originalAttackDamage;
            jumpAttackDamage = originalJumpAttackDamage;
            maxHealth = originalMaxHealth;
        }
        health = MaxHealth;

        base.Init(team);

        if (IsFriendlyArmy(team))
        {
            int speed = UpgradeLevel(CampaignData.U_HACKLOR_SPEED);
            int sword = UpgradeLevel(CampaignData.U_HACKLOR_SWORD);
            maxHealth = UpgradedStat(originalMaxHealth, hacklorHealthPercentagePerLevel, speed);
            health = MaxHealth;
            runningDrag = UpgradedStat(originalRunningDrag, -hacklorSpeedPercentagePerLevel, speed);
            attackDamage = UpgradedStatFloored(originalAttackDamage, hacklorDamagePercentagePerLevel, sword);
            jumpAttackDamage = UpgradedStatFloored(originalJumpAttackDamage, hacklorDamagePercentagePerLevel, sword);
        }

        ai = KindAi(static u => new HacklorAi(u));
    }

    /// <summary>The kind's AI, made ahead with the unit.</summary>
    protected override HacklorAi KindAiAhead() => HacklorAi.Ahead(this);

    /// <summary>
    /// Starts a jump attack when the unit may attack and its cooldown has passed
    /// (<see cref="JUMP_ATTACK_COOLDOWN_UC"/> for the player's controlled unit, else
    /// <see cref="JUMP_ATTACK_COOLDOWN"/>): one of <see cref="jumpAttackAnimations"/> on track 0, its blow armed.
    /// </summary>
    public void JumpAttack()
    {
        if (!CanAttack()) return;
        bool controlled = ReferenceEquals(UserInterface.instance?.unitSelected, this);
        float cooldown = controlled ? JUMP_ATTACK_COOLDOWN_UC : JUMP_ATTACK_COOLDOWN;
        if (!(Now - lastJumpAttack > cooldown)) return;
        if (controlled) AchievementsData.Unlock(AchievementsData.AchievementType.SWORD_JUMP);

        hasJumpAttackHit = false;
        // An empty name would clear the body track: a template without jump animations only spends its cooldown.
        if (jumpAttackAnimations.Length > 0) PlayAnimation(RandomAnimation(jumpAttackAnimations), false, 1f, 0, false, false);
        lastJumpAttack = Now;
        hasHit = false;
    }

    /// <summary>Whether track 0 plays a jump attack and is not yet <see cref="JumpAttackFraction"/> through it.</summary>
    public bool IsInJumpAttack() => IsPlayingOneOfBelow(jumpAttackAnimations, JumpAttackFraction, JumpAttackOn0);

    private const BodyClipList JumpAttackOn0 = BodyClipList.Kind1;

    /// <summary>The rage effect follows the army's spell; during a jump the unit is pushed forward; then the base step.</summary>
    // PERF: every sword unit, every physics step; reads the track and adds one force, nothing allocated.
    protected override void StepPhysics()
    {
        ShowSpellEffect(rageParticleEffect, Item.HACKLOR_RAGE);
        var body = rigidbody2d;
        if (body != null && IsInJumpAttack())
        {
            if (!hasJumpAttackHit) body.LinearDrag = runningDrag;
            body.AddForce(new Vector2(runPower * (directionFacing >= 0f ? 1f : -1f), 0f));
        }
        base.StepPhysics();
    }

    /// <summary>
    /// Strikes once per attack: <see cref="jumpAttackDamage"/> during a jump attack, else
    /// <see cref="Unit.attackDamage"/>, raised by the rage spell only for the friendly army.
    /// </summary>
    public override void Hit()
    {
        if (hasHit) return;
        hasJumpAttackHit = true;
        float factor = 1f;
        if (IsFriendlyArmy(Team) && Team!.GetSpell(Item.HACKLOR_RAGE) is HacklorRage rage) factor = rage.hacklorDamageIncrease;
        HitWithDamage(factor * (IsInJumpAttack() ? jumpAttackDamage : attackDamage));
        hasHit = true;
    }

    /// <summary>The base attack; under the army's rage spell (either army) the swing runs at the spell's attack speed.</summary>
    public override void Attack()
    {
        if (!CanAttack()) return;
        base.Attack();
        if (Team?.GetSpell(Item.HACKLOR_RAGE) is not HacklorRage rage || skeletonAnimation == null || !skeletonAnimation.HasSkeleton) return;
        var entry = skeletonAnimation.AnimationState.GetCurrent(0);
        if (entry != null) entry.TimeScale = rage.hacklorAttackSpeedIncrease;
    }

    /// <summary>Never during a jump attack; otherwise the base answer.</summary>
    public override bool CanBeFrozen() => !IsInJumpAttack() && base.CanBeFrozen();

    /// <summary>False without a figure or a body animation; true during a jump attack; otherwise the base answer.</summary>
    public override bool IsAtEndOfAttackAnimationAndSoCanNotChangeDirections()
    {
        // PERF: the jump test asks about the body track already read (IsInJumpAttack reads it again)
        var body = BodyTrackEntry();
        if (body == null) return false;
        return PlaysBelow(body, jumpAttackAnimations, JumpAttackFraction, JumpAttackOn0)
               || base.IsAtEndOfAttackAnimationAndSoCanNotChangeDirections();
    }

    /// <summary>
    /// Whether an attack, second-line or attack-while-blocking animation is before 80 % of its end, or a
    /// jump attack is under way; the argument does not change the answer for this kind.
    /// </summary>
    public override bool IsAttacking(bool checkIfCloseToFinishedAttacking)
    {
        var body = BodyTrackEntry();
        return IsPlayingBaseAttackBelow(body, JumpAttackFraction) || PlaysBelow(body, jumpAttackAnimations, JumpAttackFraction, JumpAttackOn0);
    }

    /// <summary>
    /// The base drag rule, except that a fall leaves the animation speed alone and the running drag is
    /// lowered by <see cref="rageRunningDragDecrease"/> under the army's rage spell.
    /// </summary>
    public override void UpdateDrag()
    {
        var body = rigidbody2d;
        if (body == null) return;
        float drag;
        float sinceRun = Now - lastRunCommand;
        if (IsFalling())
        {
            float t = skeletonAnimation != null && skeletonAnimation.HasSkeleton
                ? skeletonAnimation.AnimationState.GetCurrent(0)?.AnimationTime ?? 0f
                : 0f;
            drag = t < 0.8f ? 0f : 4f;
        }
        else if (IsStunned()) drag = runningDrag;
        else if (sinceRun >= 0.1f) drag = sinceRun > 1f ? staticDrag : stoppingDrag;
        else if (blockingDrag != 0f && IsBlocking()) drag = blockingDrag;
        else drag = IsOwnSpellActive(Item.HACKLOR_RAGE) ? runningDrag - rageRunningDragDecrease : runningDrag;
        if (IsSlowed()) drag *= SLOWED_DRAG_FACTOR;
        body.LinearDrag = drag;
    }

    /// <summary>The base death, then the rage effect switched off.</summary>
    public override void Kill(bool isHeadShot, int dir, bool isSpearHeadShot, Unit? inflictor)
    {
        base.Kill(isHeadShot, dir, isSpearHeadShot, inflictor);
        HideEffect(rageParticleEffect);
    }

    /// <summary>Dresses "helm" by the level of "hacklor_speed", then "weapon" by that of "hacklor_sword".</summary>
    public override void SetSlotsFromCampaignData(SkeletonAnimation? skeletonRenderer, bool shouldUseCampaignUpgradeLevel) =>
        DressUpgradeSlots(skeletonRenderer, BaseSkin.SkinableUnit.HACKLOR, shouldUseCampaignUpgradeLevel, Slots);

    /// <summary>Dresses the same slots on an interface figure for <paramref name="skin"/> at <paramref name="level"/>.</summary>
    public override void SetSlotsForSkinSelect(UiSkeleton? skeletonGraphic, Skin skin, int level) =>
        DressUpgradeSlotsForSkinSelect(skeletonGraphic, BaseSkin.SkinableUnit.HACKLOR, skin, level, Slots);
}
