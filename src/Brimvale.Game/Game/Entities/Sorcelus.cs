using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.Animation;
using Brimvale.Game.Entities.Ai;
using Brimvale.Game.Modes;
using Brimvale.Store;
using Skin = Brimvale.Store.Skin;

namespace Brimvale.Game.Entities;

/// <summary>
/// The mage. It has no plain blow: its attack is an area stun cast from its staff every
/// <see cref="STUN_COOLDOWN"/> seconds, which pushes back, stuns and damages up to three enemies in front of
/// it, and it summons <see cref="Minion"/>s up to a limit that grows with the summon upgrade (friendly army)
/// or the campaign difficulty (enemy army). Its AI is <see cref="SorcelusAi"/>.
/// </summary>
public sealed class Sorcelus : Unit
{
    /// <summary>Least minion limit.</summary>
    public static int MIN_SPAWNED_MINIONS = 2;
    /// <summary>Seconds between two summons (four fifths of it under direct control).</summary>
    public static int SUMMON_COOLDOWN = 5;
    /// <summary>Seconds between two stun casts.</summary>
    public static int STUN_COOLDOWN = 6;

    /// <summary>Most units one stun holds.</summary>
    public const int MaxStunned = 3;

    /// <summary>The bone of the staff, which the staff effects follow.</summary>
    public const string StaffBone = "pickaxe1";

    /// <summary>Name of the stun-cast animation.</summary>
    public string stunAnimation = "";
    /// <summary>Name of the summon animation.</summary>
    public string summonAnimation = "";
    /// <summary>Seconds the stun holds its victims.</summary>
    public float stunDuration = 3f;
    /// <summary>Damage of the stun before upgrades.</summary>
    public float stunDamage = 10f;
    /// <summary>Game time of the last stun cast; kept across lives.</summary>
    public float lastStunCast;
    /// <summary>Game time of the last summon cast; kept across lives.</summary>
    public float lastSummonCast;
    /// <summary>The minions this mage summoned that still live.</summary>
    [NonSerialized] public List<Unit> minions = new(8);
    /// <summary>Working list of the minion clean-up.</summary>
    [NonSerialized] public List<Unit> minionsToRemove = new(8);
    /// <summary>Stun damage gain per "sorcelus_stun" level.</summary>
    public float stunUpgradePercentagePerLevel = 0.2f;
    /// <summary>Extra minions per "sorcelus_summon" level.</summary>
    public int extraMinionPerUpgradeLevel = 1;
    /// <summary>Running-drag cut per "sorcelus_stun" level.</summary>
    public float sorcelusSpeedPercentagePerLevel = 0.02f;
    /// <summary>The minion limit, set at each life.</summary>
    public int maxMinions = 1;
    /// <summary>Template copies, taken at the first <see cref="Init"/> and restored by every later one.</summary>
    public float originalMaxHealth, originalRunningDrag, originalStunDuration;
    /// <summary>Victims gathered by one stun.</summary>
    [NonSerialized] public List<Unit> unitsToDamage = new(16);
    /// <summary>Running-drag factor under direct control.</summary>
    public float userControlledDragMultiplier = 0.8f;
    /// <summary>Summon-cooldown factor under direct control.</summary>
    public float userControlledCooldownMultiplier = 0.8f;

    /// <summary>
    /// Readies the mage for a life: template values restored (recorded on the first life), the base set-up,
    /// twice the health for the tournament mage avatar, its AI, then the minion limit and the upgrades.
    /// </summary>
    public override void Init(Team team)
    {
        ArgumentNullException.ThrowIfNull(team);
        if (!hasInited)
        {
            originalRunningDrag = runningDrag;
            originalStunDuration = stunDuration;
            originalMaxHealth = maxHealth;
        }
        else
        {
            runningDrag = originalRunningDrag;
            stunDuration = originalStunDuration;
            maxHealth = originalMaxHealth;
        }
        health = MaxHealth;
        base.Init(team);

        bool friendly = IsFriendlyArmy(team);
        if (friendly && IsMageAvatar())
        {
            maxHealth *= 2f;
            health = MaxHealth;
        }
        ai = KindAi(static u => new SorcelusAi(u));

        // Minions of a previous life fight on for whichever army they joined; they do not count against this one.
        minions.Clear();
        if (friendly)
        {
            maxMinions = MIN_SPAWNED_MINIONS + extraMinionPerUpgradeLevel * UpgradeLevel(CampaignData.U_SORCELUS_SUMMON);
            stunDuration = originalStunDuration;
            runningDrag = originalRunningDrag * (1f - sorcelusSpeedPercentagePerLevel * UpgradeLevel(CampaignData.U_SORCELUS_STUN));
        }
        else maxMinions = EnemyMinionLimit(CampaignData.difficulty);
    }

    /// <summary>The kind's AI, made ahead with the unit.</summary>
    protected override SorcelusAi KindAiAhead() => SorcelusAi.Ahead(this);

    /// <summary>The enemy mage's minion limit: 2 plus the difficulty (normal 0, hard 1, insane 2).</summary>
    public static int EnemyMinionLimit(CampaignData.DIFFICULTY difficulty) => 2 + (int)difficulty;

    private static bool IsMageAvatar() =>
        CampaignData.IsInTournamentMode() && TournamentData.GetAvatarType() == TournamentData.AvatarType.SORCELUS;

    /// <summary>Whether its army drives this mage by hand (the player's controlled unit, for the friendly army).</summary>
    public bool IsHandDriven() =>
        (Team != null && ReferenceEquals(Team.UnitSelected, this)) || IsUnderPlayerControl();

    /// <summary>
    /// The stun cast: when the mage may attack and the stun cooldown has passed, the stun animation, whose
    /// hit event stuns, and the staff glow 0.35 s later; a mage its army does not drive turns to its target.
    /// </summary>
    public override void Attack()
    {
        // PERF: both tests have no side effects, so the cooldown (most asks) is read before the attack test
        if (!(Now - lastStunCast > STUN_COOLDOWN) || !CanAttack()) return;
        CastStun();
        var target = ai?.target;
        if (!IsHandDriven() && Exists.Alive(target))
            directionFacing = target!.transform.Position.X - transform.Position.X >= 0f ? 1f : -1f;
    }

    private void CastStun()
    {
        if (!CanAttack() || !(Now - lastStunCast > STUN_COOLDOWN)) return;
        if (!string.IsNullOrEmpty(stunAnimation)) PlayAnimation(stunAnimation, false, 1f, 0, false, true);
        lastStunCast = Now;
        Invoke(nameof(CreateStunOnWandCastingEffect), 0.35f);
    }

    /// <summary>The summon cooldown in seconds: four fifths of <see cref="SUMMON_COOLDOWN"/> while hand-driven.</summary>
    public float SummonCooldownSeconds() => (IsHandDriven() ? userControlledCooldownMultiplier : 1f) * SUMMON_COOLDOWN;

    /// <summary>
    /// The summon cast: when the summon cooldown has passed and <see cref="CanSummon"/> holds, the summon
    /// animation, whose hit event brings the minion, and the staff glow 0.7 s later.
    /// </summary>
    public void CastSummon()
    {
        if (!(Now - lastSummonCast > SummonCooldownSeconds()) || !CanSummon()) return;
        Invoke(nameof(CreateSummonOnWandCastingEffect), 0.7f);
        if (!string.IsNullOrEmpty(summonAnimation)) PlayAnimation(summonAnimation, false, 1f, 0, false, true);
        lastSummonCast = Now;
    }

    /// <summary>Whether the mage may summon: not behind its own wall, below its minion limit and not casting.</summary>
    public bool CanSummon() => !IsBehindWall() && !IsAtMaxMinions() && !IsAttacking(false);

    /// <summary>Whether the mage has as many live minions as its limit.</summary>
    public bool IsAtMaxMinions() => minions.Count >= maxMinions;

    /// <summary>The stun button's fill, 0 to 1.</summary>
    public float StunCooldown() => Math.Clamp((Now - lastStunCast) / STUN_COOLDOWN, 0f, 1f);

    /// <summary>The summon button's fill, 0 to 1.</summary>
    public float SummonCooldown() => Math.Clamp((Now - lastSummonCast) / SummonCooldownSeconds(), 0f, 1f);

    /// <summary>Not while dead, casting, stunned or reaped; otherwise whenever the mage stands in front of its wall, whatever the stance.</summary>
    public override bool CanAttack()
    {
        if (IsDead() || IsAttacking(false) || IsStunned() || IsBeingReaped()) return false;
        return !IsBehindWall();
    }

    /// <summary>The hit event: the stun during the stun animation, the minion during the summon animation.</summary>
    public override void Hit()
    {
        string? current = skeletonAnimation != null && skeletonAnimation.HasSkeleton
            ? skeletonAnimation.AnimationState.GetCurrent(0)?.AnimationName
            : null;
        if (current == null) return;
        if (current == stunAnimation) StunOpponents();
        else if (current == summonAnimation)
        {
            SpawnMinion();
            if (IsFriendlyArmy(Team) && IsMageAvatar() && !IsAtMaxMinions()) SpawnMinion();
        }
    }

    /// <summary>
    /// The area stun: the stun effect four units ahead at the middle of the field; up to
    /// <see cref="MaxStunned"/> enemies within reach in front (the first in their army's list) pushed back,
    /// stunned with a fall and damaged; every barricade within reach in front damaged too.
    /// </summary>
    public void StunOpponents()
    {
        unitsToDamage.Clear();
        float m = (BattlefieldPresenter.BattlefieldBottom + BattlefieldPresenter.BattlefieldTop) / 2f;
        var at = transform.Position;
        var point = new Vector3(at.X + 4f * directionFacing, m, m);
        var effect = Pools.GetEffect(EffectNames.SorcelusStun);
        if (effect == null) return;
        effect.Transform.Position = point;
        effect.Transform.LocalScale = new Vector3(directionFacing, 1f, 1f);
        var scorch = Pools.GetEffect(EffectNames.ExplosionGroundScorch);
        if (scorch != null) scorch.Transform.Position = point + new Vector3(0f, 0f, 3f);

        var enemy = Team?.enemyTeam;
        if (enemy != null)
        {
            int found = 0;
            var list = enemy.units;
            for (int i = 0; i < list.Count; i++)
            {
                var u = list[i];
                if (!Exists.Alive(u) || u.IsDead()) continue;
                var p = u.transform.Position;
                if (!(Vector3.Distance(p, at) < attackRange) || Side(p.X - at.X) != directionFacing) continue;
                if (++found > MaxStunned) break;
                var body = u.rigidbody2d;
                if (!u.IsFalling() && Exists.Alive(body))
                    body!.AddForce(new Vector2((2f + Random.Value * 2.5f) * 80f * Side(p.X - at.X), 0f));
                u.Stun(stunDuration, true);
                unitsToDamage.Add(u);
            }
        }
        var gc = GameController.Instance;
        var barricades = Exists.Alive(gc) ? gc!.Barricades?.barricades : null;
        if (barricades != null)
        {
            for (int i = 0; i < barricades.Count; i++)
            {
                var b = barricades[i];
                if (!Exists.Alive(b) || b.IsDead()) continue;
                var p = b.transform.Position;
                if (Vector3.Distance(p, at) < attackRange && Side(p.X - at.X) == directionFacing) unitsToDamage.Add(b);
            }
        }

        float d = StunDamage();
        for (int i = 0; i < unitsToDamage.Count; i++)
        {
            var u = unitsToDamage[i];
            float dir = Exists.Alive(u.rigidbody2d) ? Side(u.rigidbody2d!.transform.Position.X - at.X)
                : u.Team != null ? Side(u.Team.direction) : Side(Team?.direction ?? 1);
            u.Damage(d, dir, this, false, true, DAMAGE_TYPE.NORMAL, false, null, true);
        }
        unitsToDamage.Clear();
    }

    /// <summary>
    /// One stun's damage: <see cref="stunDamage"/>, raised by the "sorcelus_stun" level for the friendly army
    /// only, times the controlled-unit factor while hand-driven.
    /// </summary>
    public float StunDamage()
    {
        int level = IsFriendlyArmy(Team) ? UpgradeLevel(CampaignData.U_SORCELUS_STUN) : 0;
        float d = stunDamage * (1f + stunUpgradePercentagePerLevel * level);
        if (IsHandDriven()) d *= userControlledDamageMultiplier;
        return d;
    }

    // One minion, one unit ahead of the mage, with the summon circle and the scorch under it; all at once (a
    // routine that only ran up to a yield would cost a routine object for each minion).
    private void SpawnMinion()
    {
        var team = Team;
        if (team != null)
        {
            var at = transform.Position;
            var p = at + new Vector3(directionFacing, 0f, 0f);
            var circle = Pools.GetEffect(EffectNames.SpawnMinion);
            float figureZ = skeletonAnimation != null ? skeletonAnimation.transform.Position.Z : at.Z;
            if (circle != null) circle.Transform.Position = new Vector3(p.X, p.Y, figureZ - 1f);
            var minion = team.BuildUnit(Type.MINION, true, null, null);
            if (minion != null)
            {
                minion.SetPosition(p);
                minions.Add(minion);
                SoundManager.PlayRandomSound("SpawnMinion", at, 0.5f, true, 200, SoundManager.MIXER_GROUP.DUCK2);
                var scorch = Pools.GetEffect(EffectNames.SummonGroundScorch);
                if (scorch != null) scorch.Transform.Position = minion.transform.Position;
            }
        }
    }

    /// <summary>After the base frame step, minions that are gone or dead leave the list, freeing room under the limit.</summary>
    protected override void StepFrame()
    {
        base.StepFrame();
        if (minions.Count == 0) return;
        for (int i = 0; i < minions.Count; i++)
        {
            var u = minions[i];
            if (!Exists.Alive(u) || u.IsDead() || !ReferenceEquals(u.Team, Team)) minionsToRemove.Add(u);
        }
        for (int i = 0; i < minionsToRemove.Count; i++) minions.Remove(minionsToRemove[i]);
        minionsToRemove.Clear();
    }

    /// <summary>The stun glow on the staff, following it; nothing for a mage dead by now. Called by name.</summary>
    public void CreateStunOnWandCastingEffect() => AttachToStaff(EffectNames.SorcelusStunStaffFollow, true);

    /// <summary>The summon glow on the staff, following it; nothing for a mage dead by now. Called by name.</summary>
    public void CreateSummonOnWandCastingEffect() => AttachToStaff(EffectNames.SpawnMinionStaffFollow, true);

    /// <summary>The cast flash left where the staff is now (no code path calls it; the assets may).</summary>
    public void CreateStunEffectForCast() => AttachToStaff(EffectNames.SorcelusStunStaffCast, false);

    private void AttachToStaff(string effectName, bool keepFollowing)
    {
        if (IsDead()) return;
        var effect = Pools.GetEffect(effectName);
        if (effect == null) return;
        var follower = effect.GetComponent<BoneFollower>();
        if (follower == null)
        {
            effect.Transform.Position = transform.Position + new Vector3(0.5f * directionFacing, 1.4f, -0.1f);
            return;
        }
        follower.Enabled = true;
        follower.Bone = null;
        follower.BoneName = StaffBone;
        follower.SkeletonAnimation = skeletonAnimation;
        follower.Initialize();
        follower.MoveToBone();
        if (!keepFollowing)
        {
            follower.Enabled = false;
            effect.Transform.Rotation = 0f;
        }
    }

    /// <summary>
    /// The mage's damping: the base rule, except that a fall leaves the animation speed alone and the running
    /// drag is lowered to <see cref="userControlledDragMultiplier"/> of itself while hand-driven.
    /// </summary>
    public override void UpdateDrag()
    {
        var body = rigidbody2d;
        if (body == null) return;
        float drag = BaseDrag(out bool running);
        if (running && IsHandDriven()) drag *= userControlledDragMultiplier;
        if (IsSlowed()) drag *= SLOWED_DRAG_FACTOR;
        body.LinearDrag = drag;
    }

    /// <summary>False: a skin's damage reflection never strikes a mage.</summary>
    public override bool CanReceiveReflectDamage() => false;

    /// <summary>An attack animation before 80 % of its end, or the stun or summon animation before 90 %.</summary>
    public override bool IsAttacking(bool checkIfCloseToFinishedAttacking)
    {
        // PERF: the body track is read once for the three tests, and each name's answer about the clip is kept.
        var body = BodyTrackEntry();
        return PlaysBelow(body, attackAnimations, 0.8f, BodyClipList.Attack) || PlaysNamedBelow(body, stunAnimation, 0.9f, StunOn0)
               || PlaysNamedBelow(body, summonAnimation, 0.9f, SummonOn0);
    }

    private const BodyClipList StunOn0 = BodyClipList.Kind1, SummonOn0 = BodyClipList.Kind2;

    /// <summary>The stun's damage before upgrades.</summary>
    public override float DamagePerAttack() => stunDamage;

    /// <summary>The template damage spread over the stun cooldown.</summary>
    public override float DamagePerSecond() => attackDamage / STUN_COOLDOWN;

    /// <summary>3: a stun holds up to three units.</summary>
    public override int AOECount() => MaxStunned;

    /// <summary>Dresses "helm" by the "sorcelus_summon" level and "weapon" by the "sorcelus_stun" level.</summary>
    public override void SetSlotsFromCampaignData(SkeletonAnimation? skeletonRenderer, bool shouldUseCampaignUpgradeLevel) =>
        DressUpgradeSlots(skeletonRenderer, BaseSkin.SkinableUnit.SORCELUS, shouldUseCampaignUpgradeLevel, Slots);

    /// <summary>Dresses the same slots on an interface figure for <paramref name="skin"/> at <paramref name="level"/>.</summary>
    public override void SetSlotsForSkinSelect(UiSkeleton? skeletonGraphic, Skin skin, int level) =>
        DressUpgradeSlotsForSkinSelect(skeletonGraphic, BaseSkin.SkinableUnit.SORCELUS, skin, level, Slots);

    private static readonly UpgradeSlot[] Slots =
    [
        new(SLOT_HELMET, CampaignData.U_SORCELUS_SUMMON),
        new(SLOT_WEAPON, CampaignData.U_SORCELUS_STUN),
    ];

    private static float Side(float v) => v >= 0f ? 1f : -1f;
}
