using System.Collections;
using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.Animation;
using Brimvale.Game.Effects;
using Brimvale.Game.Entities.Ai;
using Brimvale.Game.Modes;
using Brimvale.Store;
using Skin = Brimvale.Store.Skin;

namespace Brimvale.Game.Entities;

/// <summary>
/// The big, slow melee fighter, serving three types: <c>GIANT</c> (built and upgraded by the player),
/// <c>GIANT_LEADER</c> (brought in by the summon-giant spell) and <c>GIANT_BOSS</c> (<see cref="GiantBoss"/>).
/// A giant is massive and cannot be frozen, slowed or stunned; its slam strikes up to
/// <see cref="numberOfUnitsHitAtOnce"/> enemies in front of it, and its ground stun casts an earthquake: a
/// crack that runs seven units ahead and strikes, pushes and stuns enemies at five points one after another.
/// Its AI is <see cref="GiantAi"/>.
/// </summary>
public class Giant : Unit
{
    /// <summary>Seconds between two ground stuns.</summary>
    public static int STUN_COOLDOWN = 20;

    /// <summary>Length of the earthquake crack ahead of the slam point.</summary>
    public const float CrackLength = 7f;

    /// <summary>Seconds the crack takes to open.</summary>
    public const float CrackDuration = 0.8f;

    /// <summary>Seconds after the hit event at which the last impact point strikes.</summary>
    public const float CrackStrikeSpan = 0.7f;

    /// <summary>Number of impact points along the crack.</summary>
    public const int CrackPoints = 5;

    /// <summary>Seconds a struck unit is stunned.</summary>
    public const float StruckStunSeconds = 2f;

    /// <summary>Name of the ground-stun animation.</summary>
    public string stunAnimation = "";
    /// <summary>Game time of the last ground stun.</summary>
    public float lastStunCast;
    /// <summary>Candidates gathered by one search.</summary>
    [NonSerialized] public List<Unit> targetsToHit = new(32);
    /// <summary>Units already struck by the current slam or earthquake.</summary>
    [NonSerialized] public List<Unit> targetsHit = new(32);
    /// <summary>Figure-scale gain per "giant_health" level.</summary>
    public float scaleIncreasePerLevel = 0.1f;
    /// <summary>Health gain per "giant_health" level, as a share of the template health.</summary>
    public float healthIncreasePerLevel = 0.2f;
    /// <summary>The template's maximum health, kept across lives.</summary>
    public float originalMaxHealth = 1f;
    /// <summary>Most units struck by one slam; an earthquake point strikes twice as many.</summary>
    public int numberOfUnitsHitAtOnce = 3;
    /// <summary>Incoming hits modulo 3, for the tournament avatar's block; never reset.</summary>
    public int hitNumber;
    /// <summary>Whether the giant has the ground stun without a skin that unlocks it.</summary>
    public bool canAiCastStun;

    /// <summary>
    /// Readies the giant for a life: template health restored (recorded on the first life), the ground stun
    /// ready at once, the base set-up, then for a friendly <c>GIANT</c> the "giant_health" upgrade and the
    /// statue-skin bonus, and its AI.
    /// </summary>
    public override void Init(Team team)
    {
        ArgumentNullException.ThrowIfNull(team);
        if (!hasInited) originalMaxHealth = maxHealth;
        else maxHealth = originalMaxHealth;
        health = MaxHealth;
        lastStunCast = -STUN_COOLDOWN;
        // An enemy life is never dressed by the campaign: the size of a friendly life must not carry over.
        figureScale = 1f;

        base.Init(team);

        if (type == Type.GIANT && IsFriendlyArmy(team))
        {
            int level = UpgradeLevel(CampaignData.U_GIANT_HEALTH);
            float extra = originalMaxHealth * healthIncreasePerLevel * level;
            if (team.statueSkin is { hasGiantBonus: true }) extra += originalMaxHealth * 0.2f;
            maxHealth = originalMaxHealth + extra;
            health = MaxHealth;
        }

        ai = KindAi(static u => new GiantAi(u));
    }

    /// <summary>The kind's AI, made ahead with the unit.</summary>
    protected override GiantAi KindAiAhead() => GiantAi.Ahead(this);

    /// <summary>Size of the slam reach by type: 1.9 for the boss, 1.7 for the leader, else 1.</summary>
    public float SizeFactor() => type switch
    {
        Type.GIANT_BOSS => 1.9f,
        Type.GIANT_LEADER => 1.7f,
        _ => 1f,
    };

    /// <summary>
    /// The slam (or, during the stun animation, the earthquake), run on the hit event: the thump and the
    /// ground-slam effect ahead of the giant by the swing, then up to <see cref="numberOfUnitsHitAtOnce"/>
    /// enemies in front within <see cref="Unit.attackRange"/> of the giant struck. Returns no unit.
    /// </summary>
    public override Unit? HitWithDamage(float damage)
    {
        if (Team?.statueSkin is { hasGiantBonus: true }) damage *= 1.2f;
        float f = SizeFactor();
        var at = transform.Position;
        SoundManager.PlayRandomSound("GiantThump", at, 0.6f, true, 100, SoundManager.MIXER_GROUP.DUCK1);

        var slam = Pools.GetEffect(EffectNames.GroundSlam);
        slam?.Transform.LocalScale = Vector3.One;
        var point = new Vector2(at.X, at.Y);
        string? current = CurrentBodyAnimation();
        switch (current)
        {
            case "Giant-Attack":
                point.X += 1.8f * f * directionFacing;
                break;
            case "Giant-Attack2":
                point.X += 2.2f * f * directionFacing;
                break;
            case "Giant-Stomp":
                point.X += 0.7f * directionFacing;
                slam?.Transform.LocalScale = new Vector3(0.2f, 0.2f, 0.2f);
                break;
        }
        var start = new Vector3(point.X, point.Y, point.Y);
        if (slam != null) slam.Transform.Position = start;

        targetsToHit.Clear();
        targetsHit.Clear();

        if (!string.IsNullOrEmpty(stunAnimation) && current == stunAnimation) CastEarthQuake(damage, start);
        else FindTargetsToHit(at, damage, attackRange, numberOfUnitsHitAtOnce, true, 1f);
        return null;
    }

    /// <summary>
    /// Strikes up to <paramref name="numCanHit"/> of the enemy units within <paramref name="range"/> (planar) of
    /// <paramref name="position"/> and the barricades within twice that, in list order, skipping units already
    /// struck by this slam or earthquake; with <paramref name="isOnlyInFront"/> only those on the giant's facing side.
    /// </summary>
    public void FindTargetsToHit(Vector3 position, float damage, float range, int numCanHit, bool isOnlyInFront,
        float attackPushPowerModifier) =>
        GroundStrikes.FindTargetsToHit(this, targetsToHit, targetsHit, position, damage, range, numCanHit, isOnlyInFront, attackPushPowerModifier);

    /// <summary>
    /// Starts the ground stun: only when more than <see cref="STUN_COOLDOWN"/> seconds passed since the last,
    /// the giant may attack and has the stun. Plays <see cref="stunAnimation"/>, whose hit event casts the earthquake.
    /// </summary>
    public void CastStun()
    {
        if (!(Now - lastStunCast > STUN_COOLDOWN) || !CanAttack() || !CanCastStun()) return;
        hasHit = false;
        if (!string.IsNullOrEmpty(stunAnimation)) PlayAnimation(stunAnimation, false, 1f, 0, false, true);
        var at = transform.Position;
        SoundManager.PlayRandomSound("giant-activates-earthquake", at, 1.5f, true, 0, SoundManager.MIXER_GROUP.DEFAULT);
        SoundManager.PlayRandomSound("giant-wind-up-earthquake", at, 1.5f, true, 128, SoundManager.MIXER_GROUP.DEFAULT);
        lastStunCast = Now;
    }

    /// <summary>Whether this giant has the ground stun: by its template, or through a skin that unlocks it.</summary>
    public bool CanCastStun() => canAiCastStun || (currentSkin is { doesUnlockExtraSpell: true });

    /// <summary>The stun button's fill: how far the cooldown has run, 0 to 1.</summary>
    public float StunCooldown() => Math.Clamp((Now - lastStunCast) / STUN_COOLDOWN, 0f, 1f);

    // The crack from start to seven units ahead, and five impact points along it, each later and pushing harder.
    private void CastEarthQuake(float damage, Vector3 start) =>
        GroundStrikes.CastEarthQuake(this, targetsToHit, targetsHit, damage, start, numberOfUnitsHitAtOnce);

    /// <summary>
    /// The tournament giant avatar's block: every third damage event on a friendly giant does nothing but
    /// show the block mark; every other goes to the base pipeline, without a hit point.
    /// </summary>
    public override void Damage(float amount, float direction, Unit? inflictor, bool isHeadShot, bool isBlockable,
        DAMAGE_TYPE damageType, bool isCrit, Vector3? arrowHitLocation, bool canApplyDamageToBack)
    {
        hitNumber = (hitNumber + 1) % 3;
        if (hitNumber == 0 && CampaignData.IsInTournamentMode() && TournamentData.GetAvatarType() == TournamentData.AvatarType.GIANT
            && IsFriendlyArmy(Team))
        {
            var tick = Pools.GetEffect(EffectNames.BlockTick);
            if (tick != null)
            {
                var canvas = GameController.Instance?.screenSpaceCanvas;
                if (Exists.Alive(canvas)) tick.Transform.SetParent(canvas!.Transform, false);
                var c = BoundsForEffects().Center;
                tick.Transform.Position = new Vector3(c.X, c.Y, c.Z - 0.2f);
            }
            SoundManager.PlayRandomSound("ImpactShield", transform.Position, 0.4f, true, 253, SoundManager.MIXER_GROUP.DUCK3);
            return;
        }
        base.Damage(amount, direction, inflictor, isHeadShot, isBlockable, damageType, isCrit, null, true);
    }

    /// <summary>Giants are never frozen.</summary>
    public override void Freeze() { }

    /// <summary>Giants are never slowed.</summary>
    public override void Slow(float time) { }

    /// <summary>0.75: a giant's slowed animation is less slow than others' (0.5).</summary>
    public override float GetSlowTimeScale() => 0.75f;

    /// <summary>Giants are never stunned, whatever their level overrides say.</summary>
    public override void Stun(float t, bool shouldFall) { }

    /// <summary>True: projectiles' bonus damage is reduced against a giant.</summary>
    public override bool IsMassive() => true;

    /// <summary>False: giants do not cheer when their army wins.</summary>
    public override bool CanCheer() => false;

    /// <summary>The most units one slam strikes.</summary>
    public override int AOECount() => numberOfUnitsHitAtOnce;

    /// <summary>An attack animation before 80 % of its end, or the stun animation before 90 %; the argument is ignored.</summary>
    public override bool IsAttacking(bool checkIfCloseToFinishedAttacking)
    {
        // PERF: the body track is read once for both tests, and the stun's answer about the clip is kept.
        var body = BodyTrackEntry();
        return PlaysBelow(body, attackAnimations, 0.8f, BodyClipList.Attack) || PlaysNamedBelow(body, stunAnimation, 0.9f, StunOn0);
    }

    private const BodyClipList StunOn0 = BodyClipList.Kind1;

    /// <summary>From the start of an attack to 80 % of it, so a giant cannot turn during almost its whole swing.</summary>
    public override bool IsAtEndOfAttackAnimationAndSoCanNotChangeDirections()
    {
        if (skeletonAnimation == null || !skeletonAnimation.HasSkeleton) return false;
        var body = skeletonAnimation.AnimationState.GetCurrent(0);
        if (body == null) return false;
        if (!IsPlayingBaseAttackBelow(body, 0.8f)) return false;
        return body.AnimationTime > 0f;
    }

    /// <summary>
    /// The figure's size by the "giant_health" level (1 for the enemy's levels), 0.2 more with the statue
    /// bonus, and the helmet and weapon of the skin's attachments.
    /// </summary>
    public override void SetSlotsFromCampaignData(SkeletonAnimation? skeletonRenderer, bool shouldUseCampaignUpgradeLevel)
    {
        float s = shouldUseCampaignUpgradeLevel ? 1f + scaleIncreasePerLevel * UpgradeLevel(CampaignData.U_GIANT_HEALTH) : 1f;
        if (Team?.statueSkin is { hasGiantBonus: true }) s += 0.2f;
        // The frame step sizes the figure by this factor; the figure's own scale is left alone here, since the
        // first life records it as the template's.
        figureScale = s;
        if (hasInited && healthBar != null) SetHealthBarPosition(true);

        var shop = SkinShopController.Instance;
        var skin = GetCurrentSkin();
        if (ReferenceEquals(skin, shop.None)) return;
        int level = shouldUseCampaignUpgradeLevel ? UpgradeLevel(CampaignData.U_GIANT_HEALTH) : GetEnemyTeamUpgradeLevel();
        var helm = shop.GetAttachment(BaseSkin.SkinableUnit.GIANT, skin.name, SLOT_HELMET, level);
        if (!string.IsNullOrEmpty(helm)) SetSlot(skeletonRenderer, SlotGiantHelmet, helm!);
        var weapon = shop.GetAttachment(BaseSkin.SkinableUnit.GIANT, skin.name, SLOT_WEAPON, level);
        if (!string.IsNullOrEmpty(weapon)) SetSlot(skeletonRenderer, SLOT_WEAPON, weapon!);
    }

    /// <summary>The level's helmet and weapon for the giant, from its hard or insane record on those difficulties.</summary>
    public override void SetCustomSlots(SkeletonAnimation? skeletonRenderer, Level.UnitOverrides overrides)
    {
        ArgumentNullException.ThrowIfNull(overrides);
        var r = CampaignData.difficulty switch
        {
            CampaignData.DIFFICULTY.INSANE => overrides.skinInsaneOverrides,
            CampaignData.DIFFICULTY.HARD => overrides.skinHardOverrides,
            _ => null,
        };
        SetSlot(skeletonRenderer, SlotGiantHelmet, Pick(r?.slot_giant_helm, overrides.slot_giant_helm));
        SetSlot(skeletonRenderer, SLOT_WEAPON, Pick(r?.slot_weapon, overrides.slot_weapon));

        static string Pick(string? preferred, string fallback) => string.IsNullOrEmpty(preferred) ? fallback : preferred;
    }

    /// <summary>The skin shop's preview: the skin's helmet on "giant-helm" (else the unit's own helmet), and its weapon.</summary>
    public override void SetSlotsForSkinSelect(UiSkeleton? skeletonGraphic, Skin skin, int level)
    {
        var shop = SkinShopController.Instance;
        var helm = shop.GetAttachment(BaseSkin.SkinableUnit.GIANT, skin.name, SLOT_HELMET, level);
        if (!string.IsNullOrEmpty(helm)) SetSlot(skeletonGraphic, SlotGiantHelmet, helm!);
        else SetSlot(skeletonGraphic, SLOT_HELMET, slot_helm);
        var weapon = shop.GetAttachment(BaseSkin.SkinableUnit.GIANT, skin.name, SLOT_WEAPON, level);
        SetSlot(skeletonGraphic, SLOT_WEAPON, string.IsNullOrEmpty(weapon) ? slot_weapon : weapon!);
    }

    /// <summary>Unlike the base bar, a giant's bar stays up for as long as it is hurt.</summary>
    public override void UpdateHealthBar()
    {
        if (Battle.Selection == null || healthBar == null) return;
        UpdateBarStatus(Now);
        float max = MaxHealth;
        float ratio = max > 0f ? health / max : 0f;
        // PERF: as the base bar, a bar this unit saw switched off is not looked at again until it shows it
        bool shown = !_barKnownOff && healthBar.gameObject.ActiveSelf;
        if (!shown)
        {
            if (health < max)
            {
                healthBar.gameObject.SetActive(true);
                healthBar.SetBarAmount(ratio, 1f);
                shown = true;
            }
        }
        else if (health >= max)
        {
            healthBar.gameObject.SetActive(false);
            shown = false;
        }
        // PERF: as the base bar, a hidden bar is not placed (it is placed afresh the frame it shows); the
        // height is kept current all the same.
        if (!shown)
        {
            _barKnownOff = true;
            RenewHeightWhileHidden();
            return;
        }
        _barKnownOff = false;
        healthBar.SetBarAmount(ratio, 0.1f);
        SetHealthBarPosition(false);
    }

    /// <summary>The slot of the giant's own helmet.</summary>
    public const string SlotGiantHelmet = "giant-helm";

    private string? CurrentBodyAnimation()
    {
        if (skeletonAnimation == null || !skeletonAnimation.HasSkeleton) return null;
        return skeletonAnimation.AnimationState.GetCurrent(0)?.AnimationName;
    }
}
