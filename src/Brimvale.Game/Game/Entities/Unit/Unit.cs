using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.Animation;
using Skin = Brimvale.Store.Skin;

namespace Brimvale.Game.Entities;

/// <summary>
/// The base component of everything that stands on the battlefield and can be hit: fighters, workers,
/// the statues and the barricades. A unit lives on an object made from the unit template of its type
/// and is pooled: one object serves many lives, in either army. The stats below are the defaults a new
/// component has before its template's values apply. Kinds specialise it by overriding the virtual
/// operations, whose order is part of the contract.
/// </summary>
/// <remarks>
/// Fields marked [NonSerialized] are the state of one life (links to the army, AI, skeleton parts);
/// every other field is template data and is copied when a template is instantiated.
/// </remarks>
public partial class Unit : Component
{
    // PERF: the runtime lays a class's fields out references first, then four-byte values, then single bytes, each
    // kind in the order written here. The frame and physics steps read a fixed few of the many fields, so those are
    // written first among the references and the flags and last among the four-byte values: the three runs then
    // meet the flags and the clip answers below them, and a step touches a few neighbouring lines of the object.
    // Fields of struct types come after the single bytes, in the order of the files: the one such template field
    // every frame step reads (originalScale) is therefore declared in Unit.Animation.cs, first among them.

    // Read by the steps: references and flags.
    /// <summary>The figure: skeleton, animation state with numbered tracks, overall time scale.</summary>
    public SkeletonAnimation? skeletonAnimation;
    /// <summary>The drawn figure (our figures draw themselves, so this is the same component once found).</summary>
    public SkeletonAnimation? skeletonRenderer;
    /// <summary>The unit's rigid body.</summary>
    public Rigidbody2D? rigidbody2d;
    /// <summary>The unit's main collider.</summary>
    public Collider2D? collider2d;
    /// <summary>The box spanning the body: health bar placement and the simple collider mode.</summary>
    public BoxCollider2D? boxCollider2d;
    /// <summary>The unit's AI, made anew by each <see cref="Init"/>.</summary>
    [NonSerialized] public Ai.Ai? ai;
    /// <summary>The army the unit fights for; none for barricades and between lives.</summary>
    [NonSerialized] public Team? Team;
    /// <summary>Made once by <see cref="CreateHealthBar"/>.</summary>
    public HealthBar? healthBar;
    /// <summary>The hit reaction playing on track 3.</summary>
    [NonSerialized] public TrackEntry? currentHitAnimation;
    /// <summary>The skin the unit wears this life.</summary>
    [NonSerialized] public Skin? currentSkin;
    public string[] runAnimations = [];
    public string[] standAnimations = [];
    public string[] attackAnimations = [];
    public string[] attackAnimationsSecondLine = [];
    public string[] attackWhileBlockingAnimations = [];
    public string[] fallAnimations = [];
    public string[] fallLongAnimations = [];
    public string[] runWhileBlockingAnimations = [];
    public string[] transitionToStandAnimations = [];
    public string[] standWhileBlockingAnimations = [];
    public string[] idleAnimations = [];
    public string[] blockAnimations = [];
    public string unitSelectedAnimation = "Control-Unit1";
    /// <summary>Empty for none.</summary>
    public string neutralAnimationAfterBlocking = "";
    public bool hasBeenFrozen;
    public bool hasBeenSlowed;
    public bool arrowWasStuckIn;
    /// <summary>Garrison flag; see <see cref="IsGarrisoned"/>.</summary>
    public bool isGarrisoned;
    /// <summary>Read and written through <see cref="IsBeingReaped()"/>.</summary>
    public bool isBeingReaped;
    public bool isInSimpleColliderMode;
    /// <summary>The one-time part of <see cref="Init"/> has run; never goes back to false.</summary>
    public bool hasInited;
    /// <summary>Read and written through <see cref="IsAiDisabled"/>.</summary>
    public bool isAiDisabled;
    /// <summary>Run at <see cref="DEFAULT_USER_CONTROLLED_SPEED"/> while controlled.</summary>
    public bool hasUserControlSpeedBoost;
    /// <summary>The current attack has already struck.</summary>
    public bool hasHit = true;

    // The rest of the unit's data.
    /// <summary>Filled and cleared within one splash.</summary>
    [NonSerialized] public List<Unit> targetsToHitWithSplash = new();
    /// <summary>Run factor of the controlled unit with the speed-and-attack-speed skin bonus.</summary>
    public float USER_CONTROLLED_SPEED = 1.3f;
    /// <summary>Run factor of a unit whose template sets <see cref="hasUserControlSpeedBoost"/>.</summary>
    public float DEFAULT_USER_CONTROLLED_SPEED = 1.15f;
    /// <summary>Run factor of the controlled unit with the extra-speed skin bonus.</summary>
    public float USER_CONTROLLED_EXTRA_SPEED = 1.3f;
    /// <summary>Max-health factor with the extra-health skin bonus.</summary>
    public float SKIN_HEALTH_EXTRA = 1.2f;
    /// <summary>Strength of the current burn.</summary>
    public float currentBurnDamagePerSecond = 8f;
    /// <summary>Set by the zombie kind; the target of the bonus-to-zombie skin bonus.</summary>
    public bool isZombie;
    /// <summary>Kinds use their special abilities only while set.</summary>
    public bool isAbleToUseAbilities = true;
    /// <summary>Price in gold before modifiers.</summary>
    public int cost;
    /// <summary>Seconds in the build queue.</summary>
    public int buildTime;
    /// <summary>Population slots taken.</summary>
    public int population = 1;
    /// <summary>The formation group the unit joins.</summary>
    public Ai.Formation.Group formationGroup = Ai.Formation.Group.GIANTS;
    /// <summary>Damage factor while the unit is its army's controlled unit.</summary>
    public float userControlledDamageMultiplier = 2f;
    /// <summary>Template attack animation speed.</summary>
    public float attackSpeedModifier = 1f;
    /// <summary>Level or spell override of attack speed; reset to 1 on each build.</summary>
    public float customAttackSpeedModifier = 1f;
    /// <summary>The critical zone, read by projectiles.</summary>
    public Collider2D? critCollider2d;
    /// <summary>The head-shot zone, read by projectiles; it also gives the height.</summary>
    public Collider2D? headShotCollider2d;
    /// <summary>Melee reach.</summary>
    public float attackRange = 1.5f;
    /// <summary>Reach from the second formation column.</summary>
    public float attackRangeSecondLine = 1.5f;
    /// <summary>The unit that dealt that damage.</summary>
    [NonSerialized] public Unit? lastInflictor;
    public Color bloodColor = new(255, 0, 0, 255);
    public Color enemyBloodColor = new(0, 0, 0, 255);
    public Color poisonDamageColor = new(0, 0, 0, 255);
    /// <summary>A boss is never frozen and does not fall when stunned.</summary>
    public bool isBoss;
    /// <summary>Skeleton skin applied on build for the enemy army.</summary>
    public string enemySkin = "";
    /// <summary>Skeleton skin applied on build for the friendly army.</summary>
    public string skin = "";
    /// <summary>The health bar's scale once made; (1, 1, 1) until then.</summary>
    public Vector3 originalHealthBarScale = Vector3.One;
    /// <summary>Push on a struck unit.</summary>
    public float attackPushPower = 5000f;
    /// <summary>Damage of one blow.</summary>
    public float attackDamage = 50f;
    public string[] deathAnimations = [];
    public string[] cheeringAnimations = ["Cheering"];
    public string[] headShotDeathAnimations = ["Death-Headshot"];
    public string headShotFrontDeathAnimation = "Death-Headshot-Forward";
    public string[] headShotSpearDeathAnimations = ["Death-Headshot-Pikeholt-Spear", "Death-Headshot-Spear"];
    public string headShotSpearFrontDeathAnimation = "Death-Headshot-Forward-Spear";
    public string[] knockdownAnimations = [];
    public float hitAnimationAlpha = 1f;
    public string[] hitFrontHeadSmall = [];
    public string[] hitFrontHeadBig = [];
    public string[] hitBackHeadSmall = [];
    public string[] hitBackHeadBig = [];
    public string[] hitFrontMidSmall = [];
    public string[] hitFrontMidBig = [];
    public string[] hitBackMidSmall = [];
    public string[] hitBackMidBig = [];
    /// <summary>Taken from the spawn group: the unit ignores formation and stance.</summary>
    public bool doesAlwaysAttack;
    /// <summary>Taken from the spawn group: the unit makes for the enemy statue.</summary>
    public bool doesAlwaysAttackStatue;
    /// <summary>Set for units of reinforcement groups.</summary>
    public bool isSpawnedAsReinforcement;
    /// <summary>Serial number given by the army at each build; -1 before the first.</summary>
    public int id = -1;
    /// <summary>The type under which the player's skin is looked up and the asset cache files the template.</summary>
    public Type templateType;
    /// <summary>The skeleton slot "root" that shows the selection star.</summary>
    [NonSerialized] public Slot? starSlot;
    public string slot_helm = "";
    public string slot_weapon = "";
    public string slot_arrow1 = "";
    public string slot_bag = "";
    public string slot_quiver = "";
    public bool hasSetBoxColliderScale;
    /// <summary>Each blow stuns the struck unit for 2 s.</summary>
    public bool hitAppliesStun;
    /// <summary>Bone from which an undead rises out of this unit.</summary>
    public string boneToSpawnDeadFrom = "bone";
    /// <summary>The type that rises from this unit with the undead skin bonus.</summary>
    public Type deadToSpawn = Type.ZOMBIE;
    public float deadHealthModifier = 0.5f;
    public float deadDamageMultiplier = 0.5f;
    public float deadScaleModifier = 1f;
    /// <summary>Stuns are ignored.</summary>
    public bool canNotBeStunned;
    public float healthBarHeadOffset = 0.08f;
    public float healthBarScalingRatio = 1f;
    /// <summary>Extra damage of this unit's projectile head shots.</summary>
    public float headShotBonusDamage = 30f;
    /// <summary>Level damage factor of this unit's blows.</summary>
    public float damageMultiplier = 1f;
    public string spawnSound = "Spawn";
    public string deathSound = "Death";
    /// <summary>Empty for none.</summary>
    public string headShotDeathSound = "";
    public string painSound = "Pain";
    /// <summary>Becomes "ImpactStone" on the first hit of a statue or barricade.</summary>
    public string impactSound = "ImpactGeneric";
    public string strikeSound = "StrikeGeneric";
    public string blockSound = "BlockGeneric";
    /// <summary>The arms-only run built from the first run animation.</summary>
    [NonSerialized] public AnimationClip? basicRunWithOnlyArms;
    public float garrisonHealRatePerSecond = 4f;
    /// <summary>Extra damage this unit takes from critical projectile hits.</summary>
    public int critBonusDamageInflictedToSelf;
    /// <summary>Health share an opponent personality compares with the unit it drives by hand.</summary>
    public float healthPercentageToSkirmishUntil = 0.8f;
    /// <summary>Factor on both reaches.</summary>
    public float attackRangeMultiplier = 1f;
    /// <summary>The skeleton slot "Swoosh" (weapon trail).</summary>
    [NonSerialized] public Slot? swooshSlot;
    /// <summary>The skeleton's body colliders.</summary>
    [NonSerialized] public Collider2D[] allBodyColliders = [];
    /// <summary>The bone followers among the body colliders.</summary>
    [NonSerialized] public BoneFollower[] allBoneFollowers = [];
    [SerializeField] private bool shouldTeamLoseIfThisUnitDies;
    /// <summary>The player may take direct control of the unit.</summary>
    public bool isSelectable = true;
    /// <summary>Upgrade level forced by the level for dressing; -1 means none.</summary>
    public int skinLevelOverride = -1;
    /// <summary>Animation speed during the freeze, falling toward 0.</summary>
    public float freezeTimeScale;
    public float lastTimePainSound;
    /// <summary>The unit rose from a dead unit.</summary>
    public bool isSpawnedFromUndeadSkin;

    // Read by the steps: four-byte values.
    /// <summary>Uniform scale factor of the unit (level overrides).</summary>
    public float scaleModifier = 1f;
    /// <summary>What the unit is.</summary>
    public Type type;
    /// <summary>Current health; 0 or less means dead.</summary>
    public float health = 100f;
    /// <summary>Template maximum health; see <see cref="MaxHealth"/> for the value in play.</summary>
    public float maxHealth = 100f;
    /// <summary>Level health factor.</summary>
    public float healthMutliplier = 1f;
    /// <summary>The unit's height; recomputed from the body box whenever the health bar is placed.</summary>
    public float height;
    /// <summary>The way the unit faces along x, +1 or -1.</summary>
    public float directionFacing = 1f;
    /// <summary>The sign of the last run order that asked to face its way.</summary>
    public float intendedRunDirection = 1f;
    /// <summary>Last time the unit was told to run.</summary>
    public float lastRunCommand;
    /// <summary>The unit is stunned while the clock is before this.</summary>
    public float timeStunnedTill;
    /// <summary>Last block order. Starts long ago, so a unit made before the clock passes 0.5 s is not blocking.</summary>
    public float blockTime = float.NegativeInfinity;
    /// <summary>Factor of this life on the figure's size (the giant's upgrade); 1 for most kinds.</summary>
    [NonSerialized] public float figureScale = 1f;
    /// <summary>Last time a projectile was aimed at the unit, in unscaled seconds.</summary>
    public float lastProjectileShotAtMe = float.NegativeInfinity;
    /// <summary>Start of the current burn.</summary>
    public float burnStartTime = float.NegativeInfinity;
    /// <summary>Time of the last burn tick.</summary>
    public float burnLastBurn = float.NegativeInfinity;
    /// <summary>End of the slow.</summary>
    public float timeSlowStops = float.NegativeInfinity;
    /// <summary>Start of the freeze.</summary>
    public float freezeStartTime = float.NegativeInfinity;
    /// <summary>Last change of health; keeps the health bar shown.</summary>
    public float lastHealthChange;
    public float healthBarShowTimeAfterChange = 5f;
    /// <summary>Life stolen since the last frame, healed on the next frame.</summary>
    public int lifeStealed;
    /// <summary>Poison damage per period; 0 means not poisoned.</summary>
    public int poisonPerPeriod;
    public float poisonTimePeriod = 2f;
    public float lastPoisonTime;
    /// <summary>Last garrison heal.</summary>
    public float lastGarrisonHealthTime;
    public float garrisonTimePeriod = 2f;
    /// <summary>Last time the unit took damage.</summary>
    public float lastDamagedTime;
    /// <summary>Last time this unit's blow hurt someone.</summary>
    public float lastTimeDamagedATarget;
    /// <summary>When the unit last went from running to standing.</summary>
    public float timeTransitionedToStanding;
    /// <summary>Drag while coming to a stop.</summary>
    public float stoppingDrag;
    /// <summary>Drag while running.</summary>
    public float runningDrag;
    /// <summary>Drag while blocking.</summary>
    public float blockingDrag;
    /// <summary>Drag while standing.</summary>
    public float staticDrag = 10f;
    /// <summary>Largest force per physics step when running.</summary>
    public float runPower = 50f;
    /// <summary>Run animation speed.</summary>
    public float runModifier = 1.7f;
    /// <summary>Level override of run and attack speed; reset to 1 on each build.</summary>
    public float runOverrideModifier = 1f;
    /// <summary>Chance per frame of an idle animation.</summary>
    public float idleAnimationChance = 0.0001f;
    public float timeAfterStandingThatCanIdle = 5f;
    /// <summary>Gap before the next idle animation.</summary>
    public float nextIdleAnimationGapTime;
    /// <summary>When the last idle animation started.</summary>
    public float lastIdleAnimationPlayTime;
    public float idleAnimationGapTime = 8f;
    /// <summary>Strength with which kinds push neighbours apart.</summary>
    public float pushAwayFactor = 1f;
    /// <summary>Half-width of a barricade for blocking and hitting.</summary>
    public float BARRICADE_WIDTH = 1.25f;

    /// <summary>A VIP: the army loses when this unit dies.</summary>
    public bool ShouldTeamLoseIfThisUnitDies
    {
        get => shouldTeamLoseIfThisUnitDies;
        set => shouldTeamLoseIfThisUnitDies = value;
    }

    /// <summary>The army skips this unit's AI while set.</summary>
    public bool IsAiDisabled
    {
        get => isAiDisabled;
        set => isAiDisabled = value;
    }

    /// <summary>The stand animation names.</summary>
    public string[] StandAnimations => standAnimations;

    /// <summary>The death animation names.</summary>
    public string[] DeathAnimations
    {
        get => deathAnimations;
        set => deathAnimations = value ?? [];
    }
}
