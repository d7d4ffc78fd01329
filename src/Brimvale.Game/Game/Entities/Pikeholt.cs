using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.Animation;
using Brimvale.Game.Entities.Ai;
using Brimvale.Game.Modes;
using Brimvale.Game.Projectiles;
using Brimvale.Game.Spells;
using Brimvale.Store;
using Skin = Brimvale.Store.Skin;

namespace Brimvale.Game.Entities;

/// <summary>
/// The spear-and-shield kind. Its shield blocks a share of blockable hits outright; it can head-butt to stun
/// the unit in front of it, and throw its spear once as a projectile, fighting on with a sword until it
/// regains the spear behind its own wall (or, for the golden type and the spear tournament avatar, after
/// <see cref="SpearRegainSeconds"/>). It shows and uses its army's madness spell. Its AI is
/// <see cref="PikeholtAi"/>.
/// </summary>
public sealed class Pikeholt : Unit
{
    /// <summary>Seconds from the throw's hit event to the sword coming out.</summary>
    public const float PullOutSwordDelay = 0.36666667f;

    /// <summary>Seconds after a throw at which the golden type (and the spear avatar) has its spear back.</summary>
    public const float SpearRegainSeconds = 10f;

    /// <summary>Seconds a head-butt stuns the unit it strikes.</summary>
    public const float HeadButtStunSeconds = 2f;

    /// <summary>Reach factor while the sword is out.</summary>
    public const float SwordRangeMultiplier = 0.85f;

    /// <summary>Degrees above the facing at which the spear leaves the hand.</summary>
    public const float ThrowAngle = 5f;

    /// <summary>Damage factor of the friendly army's spear units under madness when the spell gives none.</summary>
    public const float DefaultMadnessDamageIncrease = 1.2f;

    /// <summary>Attack time scale under madness when the spell gives none.</summary>
    public const float DefaultMadnessAttackSpeedIncrease = 1.5f;

    private static readonly UpgradeSlot[] Slots =
    [
        new(SLOT_WEAPON, CampaignData.U_PIKEHOLT_SPEAR),
        new(SLOT_HELMET, CampaignData.U_PIKEHOLT_HELMET),
        new(SLOT_ARROW, CampaignData.U_PIKEHOLT_SHIELD),
    ];

    public float shieldUpgradePercentagePerLevel = 0.2f;
    public float helmetUpgradePercentagePerLevel = 0.2f;
    public float spearDamageUpgradePercentagePerLevel = 0.2f;
    public float blockChanceUpgradePercentargePerLevel = 0.1f;
    /// <summary>Template copies, taken at the first <see cref="Init"/> and restored by every later one.</summary>
    public float originalAttackDamage, originalMaxHealth, originalPikeholtBlockChance;
    /// <summary>Name of the sword attachment of the "weapon" slot.</summary>
    public string sword = "sword";
    /// <summary>The throw animation.</summary>
    public string spearThrowAnimation = "Pikeholt-Throw";
    /// <summary>Chance, 0 to 1, that a blockable hit is blocked.</summary>
    public float pikeholtBlockChance = 0.3f;
    /// <summary>Shown while the army's madness spell is active.</summary>
    public GameObject? madnessEffect;
    /// <summary>Damage of the thrown spear.</summary>
    public float spearDamage = 200f;
    /// <summary>The spear attachment taken off the "weapon" slot at the throw.</summary>
    [NonSerialized] public Attachment? spearToReattach;
    /// <summary>The sword attachment, looked up at <see cref="Init"/>.</summary>
    [NonSerialized] public Attachment? swordToAttach;
    /// <summary>The spear is away.</summary>
    [NonSerialized] public bool hasThrownSpear;
    /// <summary>Game time of the throw.</summary>
    [NonSerialized] public float timeSpearThrown;
    public string[] hitAnimationsBlock = ["Hit-Pikeholt-Block-1", "Hit-Pikeholt-Block-2"];
    public string[] headButtAnimations = ["Pikeholt-Attack3"];
    // The throw as a one-name list, for the attack test (made once, not per call).
    [NonSerialized] private string[]? _throwAnimations;

    /// <summary>
    /// Readies the unit for a life: template values restored (or recorded), the base set-up, for the
    /// friendly army's <see cref="Unit.Type.PIKEHOLT"/> the spear, shield and helmet upgrades, the sword looked
    /// up, the spear in hand, then its AI.
    /// </summary>
    public override void Init(Team team)
    {
        ArgumentNullException.ThrowIfNull(team);
        if (!hasInited)
        {
            originalAttackDamage = attackDamage;
            originalMaxHealth = maxHealth;
            originalPikeholtBlockChance = pikeholtBlockChance;
        }
        else
        {
            attackDamage = originalAttackDamage;
            maxHealth = originalMaxHealth;
            pikeholtBlockChance = originalPikeholtBlockChance;
        }
        health = MaxHealth;
        // A spear still away from the last life is put back before the figure is dressed again.
        if (hasThrownSpear && spearToReattach != null) SetWeapon(spearToReattach);
        CancelInvoke(nameof(PullOutSword));

        base.Init(team);

        if (IsFriendlyArmy(team) && type == Type.PIKEHOLT)
        {
            int spear = UpgradeLevel(CampaignData.U_PIKEHOLT_SPEAR);
            int shield = UpgradeLevel(CampaignData.U_PIKEHOLT_SHIELD);
            int helmet = UpgradeLevel(CampaignData.U_PIKEHOLT_HELMET);
            attackDamage = UpgradedStatFloored(originalAttackDamage, spearDamageUpgradePercentagePerLevel, spear);
            maxHealth = originalMaxHealth + originalMaxHealth * shieldUpgradePercentagePerLevel * shield
                        + originalMaxHealth * helmetUpgradePercentagePerLevel * helmet;
            pikeholtBlockChance = originalPikeholtBlockChance + blockChanceUpgradePercentargePerLevel * shield;
        }
        health = MaxHealth;
        var skeleton = HasAnimatedFigure() ? skeletonAnimation!.Skeleton : null;
        swordToAttach = skeleton?.GetAttachment(SLOT_WEAPON, sword);
        hasThrownSpear = false;
        spearToReattach = null;
        attackRangeMultiplier = 1f;
        ai = KindAi(static u => new PikeholtAi(u));
    }

    /// <summary>The kind's AI, made ahead with the unit.</summary>
    protected override PikeholtAi KindAiAhead() => PikeholtAi.Ahead(this);

    /// <summary>Starts the throw when the unit may attack and still holds its spear; whether it started.</summary>
    public bool ThrowSpear()
    {
        if (!CanAttack() || hasThrownSpear) return false;
        hasHit = false;
        if (ReferenceEquals(UserInterface.instance?.unitSelected, this)) AchievementsData.Unlock(AchievementsData.AchievementType.THROW_A_SPEAR);
        PlayAnimation(spearThrowAnimation, false, 1f, 0, false, false);
        return true;
    }

    /// <summary>Starts a head-butt when the unit may attack: one of <see cref="headButtAnimations"/>, its blow armed.</summary>
    public void HeadButt()
    {
        if (!CanAttack() || headButtAnimations.Length == 0) return;
        hasHit = false;
        PlayAnimation(RandomAnimation(headButtAnimations), false, DetermineAttackSpeed(), 0, false, true);
    }

    /// <summary>Whether track 0 plays the throw and is not yet 95 % through it.</summary>
    public bool IsThrowingSpear() => IsPlayingOneOf(spearThrowAnimation);

    /// <summary>Whether track 0 plays a head-butt and is not yet 95 % through it.</summary>
    public bool IsInHeadButtAnimation() => IsPlayingOneOfBelow(headButtAnimations, 0.95f, HeadButtOn0);

    private const BodyClipList ThrowOn0 = BodyClipList.Kind1, HeadButtOn0 = BodyClipList.Kind2;

    private bool IsPlayingOneOf(string name)
    {
        if (!HasAnimatedFigure()) return false;
        var e = skeletonAnimation!.AnimationState.GetCurrent(0);
        return e != null && e.AnimationName == name && e.AnimationTime < 0.95f * e.AnimationEnd;
    }

    /// <summary>
    /// The blow of the current attack, once: a head-butt strikes and stuns, a throw launches the spear, any
    /// other attack strikes; madness raises the damage for the friendly army.
    /// </summary>
    public override void Hit()
    {
        if (hasHit) return;
        if (IsInHeadButtAnimation())
        {
            var struck = HitWithDamage(MadnessDamageFactor() * attackDamage);
            struck?.Stun(HeadButtStunSeconds, false);
        }
        else if (IsThrowingSpear()) LaunchSpear();
        else HitWithDamage(MadnessDamageFactor() * attackDamage);
        hasHit = true;
    }

    private float MadnessDamageFactor()
    {
        if (!IsFriendlyArmy(Team) || Team == null || !Team.IsSpellActive(Item.PIKEHOLT_MADNESS)) return 1f;
        return Team.GetSpell(Item.PIKEHOLT_MADNESS) is PikeholtMadness m ? m.pikeholtDamageIncrease : DefaultMadnessDamageIncrease;
    }

    /// <summary>The spear from the pool, launched from the hand 5° above the facing; the sword comes out shortly after.</summary>
    private void LaunchSpear()
    {
        var go = Pools.GetEffect(EffectNames.Spear);
        var spear = go?.GetComponent<Arrow>();
        if (spear == null)
        {
            go?.SetActive(false);
            return;
        }
        float d = spearDamage;
        if (Team != null && ReferenceEquals(Team.UnitSelected, this)) d *= userControlledDamageMultiplier;
        spear.damage = d;
        spear.team = Team;
        spear.launchY = transform.Position.Y;
        go!.Transform.Position = HandPosition();
        float facing = directionFacing >= 0f ? 1f : -1f;
        float a = ThrowAngle * Mathf.Deg2Rad;
        spear.Init(new Vector2(facing * MathF.Cos(a), MathF.Sin(a)), 1f, this);
        if (Team != null) Team.lastProjectileLaunchTime = Now;
        go.GetComponent<SpearUpgradePicker>()?.SetSpear(1);

        var slot = WeaponSlot();
        spearToReattach = slot?.Attachment;
        if (slot != null) slot.Attachment = null;
        hasThrownSpear = true;
        timeSpearThrown = Now;
        attackRangeMultiplier = SwordRangeMultiplier;
        Invoke(nameof(PullOutSword), PullOutSwordDelay);
    }

    /// <summary>The sword comes out when the weapon hand is still empty.</summary>
    public void PullOutSword()
    {
        var slot = WeaponSlot();
        if (slot != null && slot.Attachment == null && swordToAttach != null) slot.Attachment = swordToAttach;
    }

    /// <summary>The spear back in hand, at full reach.</summary>
    public void RegainSpear()
    {
        if (spearToReattach != null) SetWeapon(spearToReattach);
        hasThrownSpear = false;
        attackRangeMultiplier = 1f;
    }

    private void SetWeapon(Attachment attachment)
    {
        var slot = WeaponSlot();
        if (slot != null) slot.Attachment = attachment;
    }

    private Slot? WeaponSlot() => HasAnimatedFigure() ? skeletonAnimation!.Skeleton.FindSlot(SLOT_WEAPON) : null;

    private Vector3 HandPosition()
    {
        var at = transform.Position;
        var bone = HasAnimatedFigure() ? skeletonAnimation!.Skeleton.FindBone(Archer.BowHandBone) : null;
        if (bone == null) return at + new Vector3(0f, 1.2f, 0f);
        float s = skeletonAnimation!.transform.LocalScale.X;
        float side = transform.LocalScale.X >= 0f ? 1f : -1f;
        return new Vector3(bone.WorldX * s * side + at.X, bone.WorldY * s + at.Y, at.Z);
    }

    /// <summary>
    /// The shield: a blockable hit is blocked outright with the chance <see cref="pikeholtBlockChance"/> (a
    /// fresh draw for every hit), showing the block mark and its sound; any other hit goes to the damage
    /// pipeline, where it may always count as a hit in the back.
    /// </summary>
    public override void Damage(float amount, float direction, Unit? inflictor, bool isHeadShot, bool isBlockable,
        DAMAGE_TYPE damageType, bool isCrit, Vector3? arrowHitLocation, bool canApplyDamageToBack)
    {
        float r = Engine.Random.Value;
        if (r < pikeholtBlockChance && isBlockable && !IsDead())
        {
            ShowBlock();
            return;
        }
        base.Damage(amount, direction, inflictor, isHeadShot, isBlockable, damageType, isCrit, arrowHitLocation, true);
    }

    private void ShowBlock()
    {
        var tick = Pools.GetEffect(EffectNames.BlockTick);
        if (tick != null)
        {
            var centre = UnitCenter();
            tick.Transform.Position = new Vector3(centre.X, centre.Y, centre.Z - 0.2f);
        }
        SoundManager.PlayRandomSound("ImpactShield", transform.Position, 0.4f, false, 253, SoundManager.MIXER_GROUP.DUCK3);
    }

    /// <summary>Behind the shield a hit plays one of the block reactions; otherwise the base choice.</summary>
    public override string? SelectHitAnimation(float damagePercentOfHealth, bool isFront, bool isHead)
    {
        if ((IsBlocking() || IsInBlockAnimation()) && hitAnimationsBlock.Length > 0) return PickAnimationFromArray(hitAnimationsBlock);
        return base.SelectHitAnimation(damagePercentOfHealth, isFront, isHead);
    }

    /// <summary>The base attack; under the army's madness (either army) the thrust runs at the spell's attack speed.</summary>
    public override void Attack()
    {
        if (!CanAttack()) return;
        base.Attack();
        if (Team == null || !Team.IsSpellActive(Item.PIKEHOLT_MADNESS) || !HasAnimatedFigure()) return;
        var entry = skeletonAnimation!.AnimationState.GetCurrent(0);
        if (entry != null)
            entry.TimeScale = Team.GetSpell(Item.PIKEHOLT_MADNESS) is PikeholtMadness m ? m.pikeholtAttackSpeedIncrease : DefaultMadnessAttackSpeedIncrease;
    }

    /// <summary>Whether the throw, an attack, a head-butt, a second-line attack or an attack while blocking is under way.</summary>
    public override bool IsAttacking(bool checkIfCloseToFinishedAttacking)
    {
        float f = checkIfCloseToFinishedAttacking ? 0.85f : 0.95f;
        if (_throwAnimations == null || _throwAnimations[0] != spearThrowAnimation) _throwAnimations = [spearThrowAnimation];
        // every list is timed alike, so the clip's membership in any of them is asked first, then the time once
        var body = BodyTrackEntry();
        if (body == null) return false;
        var clip = body.Animation;
        return (_on0.Lists(ThrowOn0, _throwAnimations, clip) || _on0.Lists(HeadButtOn0, headButtAnimations, clip) || PlaysAttackClip(body))
               && body.AnimationTime < f * body.AnimationEnd;
    }

    /// <summary>
    /// The madness effect follows the army's spell; behind its own wall the unit takes its spear back once
    /// its sword is out; the golden type and the spear avatar have it back 10 s after the throw; then the base step.
    /// </summary>
    protected override void StepPhysics()
    {
        ShowSpellEffect(madnessEffect, Item.PIKEHOLT_MADNESS);
        // PERF: a unit that holds its spear (most steps) has only the base step left on either side of its wall,
        // so its position and the wall's are not read
        if (!hasThrownSpear)
        {
            base.StepPhysics();
            return;
        }
        var team = Team;
        if (team != null && transform.Position.X * team.direction < OwnWallX(team) * team.direction)
        {
            var slot = WeaponSlot();
            if (slot != null && swordToAttach != null && ReferenceEquals(slot.Attachment, swordToAttach))
            {
                RegainSpear();
                base.StepPhysics();
                return;
            }
        }
        if (RegainsSpearInTime() && Now - timeSpearThrown > SpearRegainSeconds) RegainSpear();
        base.StepPhysics();
    }

    private static float OwnWallX(Team team) => Exists.Alive(team.wall) ? team.wall.Transform.Position.X : float.NegativeInfinity * team.direction;

    private bool RegainsSpearInTime()
    {
        if (templateType == Type.PIKEHOLT_GOLD) return true;
        return IsFriendlyArmy(Team) && CampaignData.IsInTournamentMode() && TournamentData.GetAvatarType() == TournamentData.AvatarType.PIKEHOLT;
    }

    /// <summary>The base death, then the madness effect switched off.</summary>
    public override void Kill(bool isHeadShot, int dir, bool isSpearHeadShot, Unit? inflictor)
    {
        base.Kill(isHeadShot, dir, isSpearHeadShot, inflictor);
        HideEffect(madnessEffect);
    }

    /// <summary>Only the <see cref="Unit.Type.PIKEHOLT"/> template dresses: "weapon", "helm" and "Arrow1" by their keys.</summary>
    public override void SetSlotsFromCampaignData(SkeletonAnimation? skeletonRenderer, bool shouldUseCampaignUpgradeLevel)
    {
        if (templateType != Type.PIKEHOLT) return;
        DressUpgradeSlots(skeletonRenderer, BaseSkin.SkinableUnit.PIKEHOLT, shouldUseCampaignUpgradeLevel, Slots);
    }

    /// <summary>Dresses the same slots on an interface figure for <paramref name="skin"/> at <paramref name="level"/>.</summary>
    public override void SetSlotsForSkinSelect(UiSkeleton? skeletonGraphic, Skin skin, int level) =>
        DressUpgradeSlotsForSkinSelect(skeletonGraphic, BaseSkin.SkinableUnit.PIKEHOLT, skin, level, Slots);
}
