using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.Animation;
using Brimvale.Engine.Rendering;
using Brimvale.Game.Effects;
using Brimvale.Game.Entities.Ai;
using Brimvale.Game.Levels;
using Brimvale.Game.Projectiles;
using Brimvale.Store;

namespace Brimvale.Game.Entities;

/// <summary>
/// The one kind behind every undead fighter. A zombie's variant is its template's <see cref="Unit.Type"/>
/// with its flags: risers climb out of the ground, crawlers crawl from the start, most drop to a crawl on
/// their first fatal body blow instead of dying, and the flags switch on the pounce, the thrown guts, the
/// summoning of risers, the summoning giant's growing crowd, the conversion channel, the knock-up slam and
/// the earthquake. Zombies take no equipment and ignore their army's stance. Its AI is <see cref="ZombieAi"/>.
/// </summary>
public sealed class Zombie : Unit
{
    /// <summary>Stamp of an ability that has never been used: its cooldown has long passed at the start of a battle.</summary>
    public const float LongAgo = -1e6f;

    /// <summary>Seconds after starting to crawl during which every hit is ignored.</summary>
    public const float CrawlImmunitySeconds = 1.5f;

    /// <summary>Seconds a pounce victim and a risen zombie's victim are stunned.</summary>
    public const float KnockStunSeconds = 1.5f;

    /// <summary>Launch speed the thrower aims its guts with.</summary>
    public const float ThrowSpeed = 12f;

    /// <summary>Seconds a zombie stays unseen after spawning, so its first drawn pose is its own.</summary>
    public const float HiddenSeconds = 0.1f;

    // ---- crawling ----
    public bool isInCrawlMode;
    public string transitionToCrawlModeAnimation = "Zombie-Deathinto-Crawl";
    public string[] crawlWalkAnimations = ["Zombie-Crawl"];
    public string[] crawlAttackAnimations = ["Zombie-Crawler-Attack1", "Zombie-Crawler-Attack2"];
    public string[] crawlStandAnimations = ["Zombie-Stand"];
    public string[] crawlDeathAnimations = ["Zombie-Crawl-Death"];
    public string[] normalWalkAnimations = ["Zombie-Walk"];
    public string[] normalAttackAnimations = ["Zombie-Crawler-Attack1", "Zombie-Crawler-Attack2"];
    public string[] normalStandAnimations = ["Zombie-Crawl"];
    public string[] normalDeathAnimations = ["Zombie-Deathinto-Crawl"];
    public string giantVurmakSummonAnimation = "";
    /// <summary>When the zombie last started crawling; long ago until it first does.</summary>
    public float timeStartedCrawling = LongAgo;

    // ---- pounce ----
    public bool canPounce = true;
    public float pounceAttackDamage = 20f;
    public string[] pounceAttackAnimations = ["Zombie-Pounce"];
    public bool hasPounceHit;
    public float lastPounceAttack = LongAgo;
    public float POUNCE_ATTACK_COOLDOWN = 10f;
    /// <summary>Forward force per physics step during a pounce; the AI sets it from the distance.</summary>
    public float pouncePower = 5f;

    // ---- rising and walking ----
    public bool isRiser = true;
    public bool isAlwaysCrawler;
    public string riseAnimation = "Zombie-Rise-Up";
    public float crawlPower = 20f;
    public float baseWalkPower = 60f;
    public float walkPowerVariation = 5f;
    public float runScalingFactor = 1f;
    public float crawlScalingFactor;

    // ---- throwing, summoning, converting ----
    public bool isRangedZombie;
    public string zombieThrowAnimation = "Zombie-Attack2";
    public bool hasShot;
    public bool isSummoner;
    public bool isGiantVurmakSummoner;
    public float lastSummonTime = LongAgo;
    public float summonCooldown = 5f;
    public float summonMinCooldown = 2f;
    public int numberOfSummons;
    public int numSummonsTillMinCooldown = 20;
    public bool isAbleToCrawl = true;
    /// <summary>Template value; no chance limits the drop to a crawl (every zombie able to crawl drops on its first fatal body hit).</summary>
    public float crawlChance;
    public bool isAbleToConvert;
    public int waveNumber;
    [NonSerialized] public ConversionChannel? currentConversionChannel;
    public float convertCooldown = 10f;
    public float lastConvertEndTime = LongAgo;

    /// <summary>When the shared walking noise may next sound; 0 until the first zombie's step schedules it.</summary>
    [ThreadStatic] public static float nextZombieWalkingNoiseTime;

    public bool isImmuneToHeadShots;

    // ---- giant blows ----
    public bool hasGiantKnockUpAttack;
    [NonSerialized] public List<Unit> targetsToHit = new();
    [NonSerialized] public List<Unit> targetsHit = new();
    public int numberOfUnitsHitAtOnce = 3;
    public string knockUpAttackAnimation = "";
    public float knockUpAttackCooldown = 9f;
    public float _lastKnockUpAttack = LongAgo;
    public bool hasEarthQuakeAbility;
    public string earthQuakeAnimation = "";
    public float earthQuakeCooldown = 20f;
    public float _lastEarthQuake = LongAgo;
    public string[] crawlHitAnimations = ["Zombie-Crawl-Hit-1"];

    /// <summary>
    /// Readies the zombie for a life: the base set-up, the walking sets, no slow or freeze, the summon
    /// cooldown started, a walk power drawn around <see cref="baseWalkPower"/> (the summoning giant keeps its
    /// template's), its AI, hidden for its first moment, then the rise (risers) or the crawl (crawlers).
    /// </summary>
    public override void Init(Team team)
    {
        ArgumentNullException.ThrowIfNull(team);
        base.Init(team);

        isZombie = true;
        isInCrawlMode = false;
        hasPounceHit = false;
        hasShot = false;
        timeStartedCrawling = LongAgo;
        runAnimations = normalWalkAnimations;
        attackAnimations = normalAttackAnimations;
        standAnimations = normalStandAnimations;
        deathAnimations = normalDeathAnimations;

        if (skeletonAnimation != null) skeletonAnimation.TimeScale = 1f;
        hasBeenSlowed = false;
        hasBeenFrozen = false;
        freezeStartTime = float.NegativeInfinity;
        timeSlowStops = float.NegativeInfinity;

        lastSummonTime = Time.Now;
        if (templateType != Type.ZOMBIE_VURMAK_GIANT)
            runPower = baseWalkPower - walkPowerVariation + Random.Value * 2f * walkPowerVariation;

        ai = KindAi(static u => new ZombieAi(u));

        SetRendererEnabled(false);
        Invoke(nameof(EnableRenderer), HiddenSeconds);

        Rise();
        waveNumber = 0;
        if (isAlwaysCrawler) SwitchToCrawl();
        numberOfSummons = 0;
    }

    /// <summary>The kind's AI, made ahead with the unit.</summary>
    protected override ZombieAi KindAiAhead() => ZombieAi.Ahead(this);

    /// <summary>Switches the figure's drawing on; run by name a moment after spawning.</summary>
    public void EnableRenderer() => SetRendererEnabled(true);

    private void SetRendererEnabled(bool on)
    {
        var r = skeletonAnimation?.GetComponent<SkeletonRenderer>();
        if (r != null) r.Enabled = on;
    }

    // The rise from the ground: played at once with no mix, and the figure advanced by one frame so the
    // first drawn pose is the start of the rise, not the stand it left.
    private void Rise()
    {
        if (!isRiser || !HasAnimatedFigure()) return;
        skeletonAnimation!.AnimationState.ClearTracks();
        var e = PlayAnimation(riseAnimation, false, 1f, 0, false, true);
        if (e != null) e.MixDuration = 0f;
        skeletonAnimation.Update(Time.DeltaTime);
    }

    /// <summary>
    /// Drops to a crawl: the crawl sets take over, a slower crawl power is drawn, any hit reaction is dropped,
    /// the transition plays, and the next <see cref="CrawlImmunitySeconds"/> are immune. A held channel ends first.
    /// </summary>
    public void SwitchToCrawl()
    {
        FinishConversion();
        isInCrawlMode = true;
        runAnimations = crawlWalkAnimations;
        attackAnimations = crawlAttackAnimations;
        standAnimations = crawlStandAnimations;
        deathAnimations = crawlDeathAnimations;
        runPower = crawlPower - 0.25f * walkPowerVariation * (1f + 2f * Random.Value);
        if (HasAnimatedFigure())
        {
            skeletonAnimation!.AnimationState.ClearTrack(3);
            currentHitAnimation = null;
            if (!string.IsNullOrEmpty(transitionToCrawlModeAnimation))
                PlayAnimation(transitionToCrawlModeAnimation, false, 1f, 0, false, true);
        }
        timeStartedCrawling = Time.Now;
    }

    // ---- state tests ----

    /// <summary>Whether track 0 plays the rise below 0.97 of its end.</summary>
    public bool IsRising() => IsPlayingBelow(riseAnimation, 0.97f);

    /// <summary>Whether track 0 plays a pounce below 0.6 of its end.</summary>
    public bool IsInPounceAttack() => IsPlayingOneOfBelow(pounceAttackAnimations, 0.6f, PounceAttackOn0);

    private const BodyClipList CrawlAttackOn0 = BodyClipList.Kind1, PounceAttackOn0 = BodyClipList.Kind2;

    /// <summary>Whether track 0 plays the giant summon below 0.9 of its end.</summary>
    public bool IsInGiantSummonAnimation() => IsPlayingBelow(giantVurmakSummonAnimation, 0.9f);

    /// <summary>Whether a conversion channel is held.</summary>
    public bool IsChannelingConversion() => currentConversionChannel != null;

    /// <summary>A converter whose conversion cooldown has passed since the end of its last conversion.</summary>
    public bool CanConvert() => isAbleToConvert && Time.Now - lastConvertEndTime > convertCooldown;

    /// <summary>A knock-up slammer whose slam cooldown has passed.</summary>
    public bool CanDoKnockUpAttack() => hasGiantKnockUpAttack && Time.Now - _lastKnockUpAttack > knockUpAttackCooldown;

    /// <summary>An earthquake zombie whose earthquake cooldown has passed.</summary>
    public bool CanDoEarthQuakeAttack() => hasEarthQuakeAbility && Time.Now - _lastEarthQuake > earthQuakeCooldown;

    /// <summary>The summon cooldown now: 5 s falling evenly to 2 s over the first 20 summons (template values).</summary>
    public float CurrentSummonCooldown() =>
        summonCooldown + Math.Clamp(numSummonsTillMinCooldown > 0 ? numberOfSummons / (float)numSummonsTillMinCooldown : 1f, 0f, 1f)
        * (summonMinCooldown - summonCooldown);

    /// <summary>
    /// True while any attack-like animation runs: a plain attack below 0.8; a crawl attack, the giant summon,
    /// the drop to a crawl, the rise, the knock-up or the earthquake below 0.98; or a pounce. The argument is ignored.
    /// </summary>
    public override bool IsAttacking(bool checkIfCloseToFinishing) =>
        IsPlayingOneOfBelow(attackAnimations, 0.8f, BodyClipList.Attack)
        || IsPlayingOneOfBelow(crawlAttackAnimations, 0.98f, CrawlAttackOn0)
        || IsPlayingBelow(giantVurmakSummonAnimation, 0.98f)
        || IsPlayingBelow(transitionToCrawlModeAnimation, 0.98f)
        || IsPlayingBelow(riseAnimation, 0.98f)
        || IsPlayingBelow(knockUpAttackAnimation, 0.98f)
        || IsPlayingBelow(earthQuakeAnimation, 0.98f)
        || IsPlayingBelow(zombieThrowAnimation, 0.8f)
        || IsInPounceAttack();

    /// <summary>True during a pounce; otherwise the base rule; false without a figure or a body animation.</summary>
    public override bool IsAtEndOfAttackAnimationAndSoCanNotChangeDirections()
    {
        if (!HasAnimatedFigure() || skeletonAnimation!.AnimationState.GetCurrent(0) == null) return false;
        if (IsInPounceAttack()) return true;
        return base.IsAtEndOfAttackAnimationAndSoCanNotChangeDirections();
    }

    // ---- may attack ----

    /// <summary>
    /// A summoner waits out its summon cooldown and then may always attack; nobody attacks while holding a
    /// channel; a converter attacks only to convert (cooldown passed and a target to convert); others by the base rule.
    /// </summary>
    public override bool CanAttack()
    {
        float c = CurrentSummonCooldown();
        if (isSummoner && !(Time.Now - lastSummonTime >= c)) return false;
        if (currentConversionChannel != null) return false;
        if (isSummoner) return true;
        if (!isAbleToConvert) return base.CanAttack();
        bool cooled = Time.Now - lastConvertEndTime > convertCooldown;
        bool hasTarget = HasConversionTarget();
        if (Log.Enabled) Log.Info("Conversion target? " + cooled + " " + hasTarget + " " + ai?.target);
        return cooled && hasTarget;
    }

    /// <summary>Zombies attack whatever their army's stance.</summary>
    public override bool StanceAllowsAttacking() => true;

    /// <summary>
    /// The attack choice: the earthquake when due (which also restarts the knock-up cooldown), else the
    /// knock-up slam when due, else a plain blow from the current set, or for a walking thrower the throw.
    /// The AI's zombie turns toward its target.
    /// </summary>
    public override void Attack()
    {
        if (!CanAttack()) return;
        float now = Time.Now;
        if (CanDoEarthQuakeAttack())
        {
            PlayNamed(earthQuakeAnimation, 1f);
            _lastEarthQuake = now;
            _lastKnockUpAttack = now;
        }
        else if (CanDoKnockUpAttack())
        {
            PlayNamed(knockUpAttackAnimation, 1f);
            _lastKnockUpAttack = now;
        }
        else if (!isRangedZombie || isInCrawlMode)
        {
            hasHit = false;
            if (attackAnimations.Length > 0) PlayAnimation(RandomAnimation(attackAnimations), false, attackSpeedModifier, 0, false, true);
        }
        else
        {
            PlayNamed(zombieThrowAnimation, 1f);
            hasShot = false;
        }

        var target = ai?.target;
        if (!ReferenceEquals(UserInterface.instance?.unitSelected, this) && Exists.Alive(target))
            directionFacing = target!.transform.Position.X - transform.Position.X >= 0f ? 1f : -1f;
    }

    /// <summary>
    /// The hit event of the current animation: the giant summon's crowd of risers, the earthquake, the
    /// knock-up slam, a melee blow (the pounce's with its own damage and a stun), or a walking thrower's
    /// release (a conversion, a summoned riser or thrown guts).
    /// </summary>
    public override void Hit()
    {
        if (IsInGiantSummonAnimation())
        {
            waveNumber++;
            int n = Math.Clamp(waveNumber / 3 + 4, 4, 10);
            for (int i = 0; i < n; i++) SpawnRiser();
            return;
        }
        if (IsPlayingBelow(earthQuakeAnimation, 1.01f))
        {
            var p = transform.Position;
            GroundStrikes.CastEarthQuake(this, targetsToHit, targetsHit, attackDamage, new Vector3(p.X, p.Y, p.Y), numberOfUnitsHitAtOnce);
            return;
        }
        if (IsPlayingBelow(knockUpAttackAnimation, 1.01f))
        {
            GiantHitWithDamage(attackDamage * damageMultiplier);
            return;
        }
        if (!isRangedZombie || isInCrawlMode)
        {
            hasPounceHit = true;
            if (!IsInPounceAttack())
            {
                HitWithDamage(attackDamage);
                return;
            }
            var struck = HitWithDamage(pounceAttackDamage);
            struck?.Stun(KnockStunSeconds, true);
            return;
        }
        if (hasShot) return;
        hasShot = true;
        if (CanConvert() && HasConversionTarget()) Convert();
        else if (isSummoner) SpawnRiser();
        else SpawnArrow();
    }

    /// <summary>
    /// Starts a pounce when the zombie may attack and its pounce cooldown has passed: a pounce animation,
    /// during whose first 60 % the physics step drives the zombie forward by <see cref="pouncePower"/>.
    /// </summary>
    public void PounceAttack()
    {
        if (!CanAttack() || !(Time.Now - lastPounceAttack > POUNCE_ATTACK_COOLDOWN)) return;
        hasPounceHit = false;
        if (pounceAttackAnimations.Length > 0) PlayAnimation(RandomAnimation(pounceAttackAnimations), false, 1f, 0, false, true);
        lastPounceAttack = Time.Now;
    }

    /// <summary>
    /// A freshly risen zombie's knock-back: the first enemy unit in its army's list within 1 (planar) takes
    /// the riser's damage and is stunned with a fall; at most one unit is struck.
    /// </summary>
    public void KnockBackAroundRise()
    {
        var enemy = Team?.enemyTeam;
        if (enemy == null) return;
        var at = transform.Position;
        var list = enemy.units;
        for (int i = 0; i < list.Count; i++)
        {
            var u = list[i];
            if (!Exists.Alive(u) || u.IsDead()) continue;
            var p = u.transform.Position;
            if (!(Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(at.X, at.Y)) < 1f)) continue;
            u.Damage(attackDamage, p.X - at.X >= 0f ? 1f : -1f, this, false, true, DAMAGE_TYPE.NORMAL, false, null, true);
            u.Stun(KnockStunSeconds, true);
            return;
        }
    }

    /// <summary>Raises one rising zombie for this zombie's army around it; a summoner counts it and restarts its cooldown.</summary>
    public void SpawnRiser()
    {
        var level = Level.Instance;
        if (Exists.Alive(level) && Team != null) level!.RiserSpawn(Team, false, this);
        if (!isSummoner) return;
        numberOfSummons++;
        lastSummonTime = Time.Now;
    }

    /// <summary>Whether the summoning giant may raise its crowd now: not attacking and its summon cooldown passed.</summary>
    public bool CanGiantVurmakSummon() =>
        isGiantVurmakSummoner && !IsAttacking(false) && Time.Now - lastSummonTime > summonCooldown;

    /// <summary>Plays the giant summon, whose hit event raises the crowd, and restarts the summon cooldown.</summary>
    public void GiantVurmakSummon()
    {
        PlayNamed(giantVurmakSummonAnimation, 1f);
        lastSummonTime = Time.Now;
    }

    /// <summary>
    /// Whether the AI's target may be converted: it exists, is no statue, and stands on the field side of its
    /// own army's wall.
    /// </summary>
    public bool HasConversionTarget()
    {
        var t = ai?.target;
        if (!Exists.Alive(t) || t!.IsDead() || t.type == Type.STATUE) return false;
        var team = t.Team;
        if (team == null) return true;
        return t.transform.Position.X * team.direction >= team.wall.Transform.Position.X * team.direction;
    }

    /// <summary>Sends a conversion channel at the AI's target and holds it; the cooldown counts again from its end.</summary>
    public void Convert()
    {
        if (!HasConversionTarget()) return;
        var channel = Pools.GetEffect(EffectNames.ConversionChannel)?.GetComponent<ConversionChannel>();
        if (channel == null) return;
        channel.ChannelStart(this, ai!.target!);
        currentConversionChannel = channel;
        lastConvertEndTime = Time.Now;
    }

    private void FinishConversion()
    {
        var c = currentConversionChannel;
        if (c == null) return;
        if (c.IsChanneling()) c.ChannelFinish();
        currentConversionChannel = null;
        lastConvertEndTime = Time.Now;
    }

    /// <summary>
    /// The thrower's release: pooled guts launched from the front hand at the low-arc angle for speed 12 to the
    /// target (flat when out of reach), or 45° down without a target, both a little short at random.
    /// </summary>
    public void SpawnArrow()
    {
        var go = Pools.GetEffect(EffectNames.Guts);
        var guts = go?.GetComponent<Arrow>();
        if (guts == null)
        {
            go?.SetActive(false);
            return;
        }
        guts.damage = attackDamage;
        guts.team = Team;
        guts.launchY = transform.Position.Y;
        go!.Transform.Position = HandPosition();

        float e = ThrowElevation(ai?.target);
        float a = e * (0.9f + 0.05f * Random.Value) * Mathf.Deg2Rad;
        guts.Init(new Vector2(directionFacing * MathF.Cos(a), MathF.Sin(a)), 1f, this);
        if (Team != null) Team.lastProjectileLaunchTime = Time.Now;
    }

    /// <summary>
    /// The throw's elevation in degrees, up positive: the low arc for speed 12 over the horizontal distance to
    /// <paramref name="target"/> (0 when out of reach or at no distance), or -45 without a target.
    /// </summary>
    public float ThrowElevation(Unit? target)
    {
        if (!Exists.Alive(target)) return -45f;
        bool reachable = true;
        float d = MathF.Abs(target!.transform.Position.X - transform.Position.X);
        float aim = ArcherAi.AimAngle(d, ref reachable, ThrowSpeed, null, null, 0.5f);
        // The archer's aim comes with the opposite sign (down is positive in the bow's frame).
        return -aim;
    }

    /// <summary>The front hand, where thrown guts appear: the "minerarm4" bone, scaled and mirrored as the figure is.</summary>
    public Vector3 HandPosition()
    {
        var at = transform.Position;
        var bone = skeletonAnimation != null && skeletonAnimation.HasSkeleton ? skeletonAnimation.Skeleton.FindBone("minerarm4") : null;
        if (bone == null) return new Vector3(at.X + 0.3f * directionFacing, at.Y + 1.2f, at.Z);
        float s = skeletonAnimation!.transform.LocalScale.X;
        float sign = transform.LocalScale.X >= 0f ? 1f : -1f;
        return new Vector3(at.X + bone.WorldX * s * sign, at.Y + bone.WorldY * s, at.Z);
    }

    /// <summary>
    /// The knock-up slam: the giant's slam measured from one attack range ahead, with its thump and ground
    /// effect, striking up to <see cref="numberOfUnitsHitAtOnce"/> enemies in front within range of the zombie.
    /// </summary>
    public void GiantHitWithDamage(float damage)
    {
        var at = transform.Position;
        var p = at + new Vector3(directionFacing * attackRange, 0f, 0f);
        SoundManager.PlayRandomSound("GiantThump", p, 0.6f, true, 100, SoundManager.MIXER_GROUP.DUCK1);
        var slam = Pools.GetEffect(EffectNames.GroundSlam);
        if (slam != null)
        {
            slam.Transform.LocalScale = Vector3.One;
            var point = new Vector2(p.X, p.Y);
            switch (CurrentBodyAnimation())
            {
                case "Giant-Attack": point.X += 1.8f * directionFacing; break;
                case "Giant-Attack2": point.X += 2.2f * directionFacing; break;
                case "Giant-Stomp":
                    point.X += 0.7f * directionFacing;
                    slam.Transform.LocalScale = new Vector3(0.2f, 0.2f, 0.2f);
                    break;
            }
            slam.Transform.Position = new Vector3(point.X, point.Y, point.Y);
        }
        targetsToHit.Clear();
        targetsHit.Clear();
        GroundStrikes.FindTargetsToHit(this, targetsToHit, targetsHit, at, damage, attackRange, numberOfUnitsHitAtOnce, true, 1f);
    }

    // ---- damage and death ----

    /// <summary>
    /// Ignores every hit for a moment after dropping to a crawl, and a rising zombie ignores a hit larger than
    /// its health; a crawling or head-shot-immune zombie takes head shots as body hits; never critical, no
    /// hit point, back damage allowed. A Vurmak killed by the player's controlled unit unlocks its achievement.
    /// </summary>
    public override void Damage(float amount, float direction, Unit? inflictor, bool isHeadShot, bool isBlockable,
        DAMAGE_TYPE damageType, bool isCrit, Vector3? arrowHitLocation, bool canApplyDamageToBack)
    {
        if (Time.Now - timeStartedCrawling < CrawlImmunitySeconds) return;
        if (IsRising() && health < amount) return;
        if (isInCrawlMode || isImmuneToHeadShots) isHeadShot = false;
        base.Damage(amount, direction, inflictor, isHeadShot, isBlockable, damageType, false, null, true);
        if (IsDead() && type == Type.ZOMBIE_VURMAK && inflictor != null
            && ReferenceEquals(UserInterface.instance?.unitSelected, inflictor) && !IsFriendlyArmy(Team))
            AchievementsData.Unlock(AchievementsData.AchievementType.MOORWAKE_KILL_VURMAK_WITH_USER);
    }

    /// <summary>
    /// A held channel ends first. A crawling zombie, one killed by a head shot, or one that cannot crawl dies
    /// (an enemy zombie counts as a kill); any other gets its health back and drops to a crawl.
    /// </summary>
    public override void Kill(bool isHeadShot, int dir, bool isSpearHeadShot, Unit? inflictor)
    {
        FinishConversion();
        // The draw is made whatever happens next, so a battle's random sequence does not hang on the outcome.
        _ = Random.Value;
        if (isInCrawlMode || isHeadShot || isSpearHeadShot || !isAbleToCrawl)
        {
            if (!IsFriendlyArmy(Team))
            {
                MoorwakeData.ZombiesKilled += 1;
                MoorwakeData.TotalZombiesKilled += 1;
            }
            base.Kill(isHeadShot, dir, isSpearHeadShot, inflictor);
            return;
        }
        health = MaxHealth;
        SwitchToCrawl();
    }

    /// <summary>While crawling a crawl hit reaction, else the base choice.</summary>
    public override string? SelectHitAnimation(float damagePercentOfHealth, bool isFront, bool isHead) =>
        isInCrawlMode ? PickAnimationFromArray(crawlHitAnimations) : base.SelectHitAnimation(damagePercentOfHealth, isFront, isHead);

    /// <summary>Leaders, tank leaders and the giants keep acting through stuns; nothing stuns a rising zombie.</summary>
    public override void Stun(float t, bool shouldFall)
    {
        if (type is Type.ZOMBIE_LEADER or Type.ZOMBIE_TANK_LEADER or Type.ZOMBIE_VURMAK_GIANT or Type.ZOMBIE_STONE_GIANT) return;
        if (IsRising()) return;
        base.Stun(t, shouldFall);
    }

    /// <summary>The summoning giant is never frozen.</summary>
    public override void Freeze()
    {
        if (type == Type.ZOMBIE_VURMAK_GIANT) return;
        base.Freeze();
    }

    /// <summary>The summoning giant is never slowed.</summary>
    public override void Slow(float timeToSlowFor)
    {
        if (type == Type.ZOMBIE_VURMAK_GIANT) return;
        base.Slow(timeToSlowFor);
    }

    /// <summary>A rising zombie cannot be pushed.</summary>
    public override bool CanBePushed() => !IsRising();

    /// <summary>The base answer, or true during a pounce.</summary>
    public override bool MustRunAtFullTimeScale() => base.MustRunAtFullTimeScale() || IsInPounceAttack();

    /// <summary>Massive when made from the summoning giant's template.</summary>
    public override bool IsMassive() => templateType == Type.ZOMBIE_VURMAK_GIANT;

    /// <summary>Zombies never cheer.</summary>
    public override bool CanCheer() => false;

    /// <summary>The walk animation's speed: the base rule for the summoning giant, else its walk power scaled.</summary>
    public override float GetRunModifier()
    {
        if (type == Type.ZOMBIE_VURMAK_GIANT) return base.GetRunModifier();
        float f = isInCrawlMode && crawlScalingFactor != 0f ? crawlScalingFactor : runScalingFactor;
        return runOverrideModifier * runPower * f;
    }

    /// <summary>Zombies take no equipment: nothing is set from the skin catalogue.</summary>
    public override void SetToSetupPose() { }

    /// <summary>Zombies take no equipment.</summary>
    public override void SetSlots(SkeletonAnimation? skeletonRenderer) { }

    /// <summary>Zombies take no equipment.</summary>
    public override void SetSlotsFromCampaignData(SkeletonAnimation? skeletonRenderer, bool shouldUseCampaignUpgradeLevel) { }

    /// <summary>The pounce's forward drive, the shared walking noise, then the base physics step.</summary>
    protected override void StepPhysics()
    {
        if (IsInPounceAttack() && Exists.Alive(rigidbody2d))
        {
            if (!hasPounceHit) rigidbody2d!.LinearDrag = runningDrag;
            rigidbody2d!.AddForce(new Vector2((directionFacing >= 0f ? 1f : -1f) * pouncePower, 0f));
        }
        float now = Time.Now;
        if (now > nextZombieWalkingNoiseTime)
        {
            if (nextZombieWalkingNoiseTime != 0f)
                SoundManager.PlayRandomSound("MoorwakeWalking", transform.Position, 1f, true, 60, SoundManager.MIXER_GROUP.DUCK2);
            nextZombieWalkingNoiseTime = now + Random.Value * 20f;
        }
        base.StepPhysics();
    }

    /// <summary>Lets a channel that has stopped go, opens the giant summoner's weak spot only while it summons, then the base frame step.</summary>
    protected override void StepFrame()
    {
        if (currentConversionChannel != null && !currentConversionChannel.IsChanneling())
        {
            currentConversionChannel = null;
            lastConvertEndTime = Time.Now;
        }
        if (isGiantVurmakSummoner && critCollider2d != null)
        {
            bool open = IsInGiantSummonAnimation();
            if (critCollider2d.Enabled != open) critCollider2d.Enabled = open;
        }
        base.StepFrame();
    }

    private void PlayNamed(string animation, float speed)
    {
        if (string.IsNullOrEmpty(animation)) return;
        PlayAnimation(animation, false, speed, 0, false, true);
    }

    private bool IsPlayingBelow(string animation, float fraction)
    {
        if (string.IsNullOrEmpty(animation) || !HasAnimatedFigure()) return false;
        var e = skeletonAnimation!.AnimationState.GetCurrent(0);
        return e != null && string.Equals(e.AnimationName, animation, StringComparison.Ordinal) && e.AnimationTime < fraction * e.AnimationEnd;
    }

    private string? CurrentBodyAnimation() =>
        HasAnimatedFigure() ? skeletonAnimation!.AnimationState.GetCurrent(0)?.AnimationName : null;
}
