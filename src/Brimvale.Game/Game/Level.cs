using Brimvale.Engine;
using Brimvale.Engine.Audio;
using Brimvale.Game.Entities;
using Brimvale.Game.Entities.Ai;
using Brimvale.Store;
using Brimvale.UserInterface;

namespace Brimvale.Game;

/// <summary>
/// The description of one battle and the referee of its rules. It sits on a level template object; the
/// battle works on an instantiated copy, so every flag starts fresh in each battle. Exactly one level is
/// current during a battle: <see cref="Instance"/>. Level kinds override the virtual operations and, as a
/// rule, call the base.
/// </summary>
public partial class Level : Component
{
    /// <summary>The rules a level selects.</summary>
    public enum LEVEL_TYPE
    {
        STANDARD = 0,
        DEFENCE = 1,
        ATTACK = 2,
        ARENA = 3,
        LAST_MAN_STANDING = 4,
        SANDBOX = 5,
    }

    /// <summary>The game mode a level belongs to.</summary>
    public enum GAME_TYPE
    {
        CAMPAIGN = 0,
        TOURNAMENT = 1,
        MOORWAKE = 2,
        SAGA = 3,
    }

    /// <summary>How gold is laid out and earned; read by the mines, the defend line and the commander AI.</summary>
    public enum GOLD_DISTRIBUTION_TYPE
    {
        STANDARD = 0,
        NONE = 1,
        GOLD_RUSH = 2,
        LIMITED = 3,
        BASE_BARRICADES = 4,
        STANDARD_PLUS = 5,
    }

    /// <summary>The current level; none before the first load. One per thread, as the battle controller's statics.</summary>
    public static Level? Instance
    {
        get => BattleStatics.OfThread.Level;
        set => BattleStatics.OfThread.Level = value;
    }

    public static int MINER_BUILD_TARGET;
    public static int HACKLOR_BUILD_TARGET;
    public static int FLETCHAN_BUILD_TARGET;
    public static int PIKEHOLT_BUILD_TARGET;
    public static int GIANT_BUILD_TARGET;
    public static int SORCELUS_BUILD_TARGET;
    public static int MENDRA_BUILD_TARGET;

    static Level()
    {
        MINER_BUILD_TARGET = 5;
        HACKLOR_BUILD_TARGET = 3;
        FLETCHAN_BUILD_TARGET = 3;
        PIKEHOLT_BUILD_TARGET = 3;
        GIANT_BUILD_TARGET = 3;
        SORCELUS_BUILD_TARGET = 3;
        MENDRA_BUILD_TARGET = 5;
    }

    /// <summary>Localisation term of the level's title.</summary>
    public string title = "";
    public LEVEL_TYPE levelType;
    public GOLD_DISTRIBUTION_TYPE goldDistrubtionType;

    /// <summary>Replaced at level load by the campaign record's modifiers for the current difficulty and mode.</summary>
    public CampaignData.DifficultyModifiers difficultyModifiers = new();

    /// <summary>After each spawn-group pass: whether an enemy group of the current difficulty is still waiting.</summary>
    [SerializeField] protected bool hasMoreSpawnGroupsToSpawn = true;

    public string description = "";
    public string toWin = "";
    public string tip = "";
    public string winMessage = "";

    /// <summary>Extra population room, copied into the battle controller at level load.</summary>
    public int additionalMaxPopulation;

    public TeamVariables friendlyTeam = new();
    public TeamVariables enemyTeam = new();

    /// <summary>The enemy's commander; made at level load.</summary>
    [NonSerialized] public TeamAi? enemyAi;

    /// <summary>A commander for the friendly army; none unless a level kind makes one.</summary>
    [NonSerialized] public TeamAi? friendlyAi;

    public AudioClip? backgroundMusic;
    public GameObject? backgroundTemplate;
    public GameObject? middlegroundTemplate;
    public GameObject? foregroundTemplate;
    public bool isDebugLevel;
    public bool hasInstantBuild;
    public bool hasReallyImmediateNoWaitBuildTime;

    /// <summary>Seconds counted by the frame step while spawn groups are not paused.</summary>
    [SerializeField] protected float spawnGroupTimer;

    [SerializeField] protected bool pauseSpawnGroups;

    /// <summary>True while a scripted tutorial drives the battle.</summary>
    [SerializeField] protected bool isInRailsTutorial;

    /// <summary>Extra distance from the castle at which the armies place new units.</summary>
    public float spawnXOffset;

    /// <summary>The opponent of a tournament level; none elsewhere.</summary>
    public Personality? personality;

    public float castleHealthPercentageToSpawnDesperationSpawnGroup = 0.3f;
    public SpawnGroup desperationSpawnGroup = new();
    public SpawnGroup hardAdditionalDesperationSpawnGroup = new();
    public SpawnGroup insaneAdditionalDesperationSpawnGroup = new();
    public SpawnGroup userDesperationSpawnGroup = new();
    public bool useLazerOnDesperation;

    private Bounds foregroundBounds;
    private Bounds middlegroundBounds;
    private Rect middlegroundMovingArea;

    [NonSerialized] public GameObject? backgroundObject;
    [NonSerialized] public GameObject? middlegroundObject;
    [NonSerialized] public GameObject? foregroundObject;

    /// <summary>Name of the picture shown on build button 1 instead of its usual one; none keeps it.</summary>
    public string? earlySwordSprite;

    public bool hasBarricades;
    public bool hasBarricadesInFrontOfBases;
    public float barricadeInFrontOfBasesOffsetFromStatue = 6f;
    public LootBoxData.LootBoxItem[] rewards = [];

    private bool _hasStartedAttacking;

    // ---- virtual operations, in their fixed order ----

    /// <summary>The objective line by level type (callers localise it); empty for the types without one.</summary>
    public virtual string Objective() => levelType switch
    {
        LEVEL_TYPE.STANDARD => "Destroy The Enemy Statue",
        LEVEL_TYPE.ATTACK => "Destroy The Enemy Statue Before Sunset",
        LEVEL_TYPE.DEFENCE => "Survive until Sunset",
        _ => "",
    };

    public virtual GAME_TYPE GetGameType() => GAME_TYPE.CAMPAIGN;

    /// <summary>True only in a defence level, for an enemy unit, once the friendly army has won.</summary>
    // PERF: asked by every unit every frame; the level type comes first, the controller after.
    public virtual bool ShouldRunHome(Unit unit)
    {
        if (levelType != LEVEL_TYPE.DEFENCE) return false;
        var gc = Battle.Controller;
        if (!Exists.Alive(gc)) return false;
        return unit.Team != null && unit.Team == gc!.EnemyTeam && gc.WinningTeam != null && gc.WinningTeam == gc.FriendlyTeam;
    }

    /// <summary>
    /// Whether the unit cheers at the end: in the endless nights only when the friendly army won; otherwise
    /// when it can cheer and belongs to the winning army.
    /// </summary>
    public virtual bool ShouldUnitCheer(Unit unit)
    {
        var gc = Battle.Controller;
        var winner = Exists.Alive(gc) ? gc!.WinningTeam : null;
        if (winner == null) return false;
        if (CampaignData.IsInMoorwakeMode() && winner != gc!.FriendlyTeam) return false;
        return unit.CanCheer() && unit.Team == winner;
    }

    public virtual bool ShouldUnitStandStill(Unit unit) => false;

    /// <summary>
    /// False when none of <see cref="ShouldRunHome"/>, <see cref="ShouldUnitCheer"/> and
    /// <see cref="ShouldUnitStandStill"/> can hold for any unit now: this level keeps the three as they are here
    /// and no army has won. True means they must be asked one by one.
    /// </summary>
    // PERF: every unit and every archer asks the three each frame; in the fight itself one read answers them all
    public bool MayTakeOverUnits()
    {
        if (!_endChecksAsHere) return true;
        var gc = Battle.Controller;
        return Exists.Alive(gc) && gc!.WinningTeam != null;
    }

    /// <summary>The battle's objects as the statics give them: the holder of the thread this level was made on (see <see cref="BattleStatics"/>).</summary>
    internal BattleStatics Battle { get; } = BattleStatics.OfThread;

    // Whether this level's kind leaves the three end-of-battle checks as this class has them.
    private readonly bool _endChecksAsHere;

    public Level()
    {
        var kind = GetType();
        _endChecksAsHere = !Overrides(kind, nameof(ShouldRunHome)) && !Overrides(kind, nameof(ShouldUnitCheer))
                                                                    && !Overrides(kind, nameof(ShouldUnitStandStill));

        static bool Overrides(System.Type kind, string name) =>
            kind.GetMethod(name, [typeof(Unit)])!.DeclaringType != typeof(Level);
    }

    /// <summary>Builds a unit counting population, then sets its health and damage multipliers to 1.</summary>
    protected virtual Unit? SpawnUnit(Team team, Unit.Type type)
    {
        var unit = team.BuildUnit(type, true, null, null);
        if (unit == null) return null;
        unit.healthMutliplier = 1f;
        unit.damageMultiplier = 1f;
        return unit;
    }

    /// <summary>Added to the friendly statue's distance from its screen edge.</summary>
    protected virtual float FriendlyStatueOffset() => 0f;

    /// <summary>Instantiates the three scenery layers that are set and measures them.</summary>
    public virtual void LoadBackground() => LoadBackgroundLayers();

    /// <summary>Destroys the objects tagged "Background", "Middleground" and "Foreground" at once.</summary>
    public virtual void DestroyBackground()
    {
        foreach (var tag in new[] { "Background", "Middleground", "Foreground" })
            foreach (var go in GameObject.FindGameObjectsWithTag(tag)) GameObject.DestroyImmediate(go);
    }

    /// <summary>
    /// Run after both armies, the mines and the barricades exist: the enemy commander, both starting golds,
    /// statues removed by level type, the enemy army set to attack.
    /// </summary>
    public virtual void LoadAi()
    {
        var gc = GameController.Instance!;
        enemyAi = new TeamAi(gc.EnemyTeam);
        gc.FriendlyTeam.Gold = friendlyTeam.startingGold;
        gc.EnemyTeam.Gold = enemyTeam.startingGold;
        if (levelType is LEVEL_TYPE.DEFENCE or LEVEL_TYPE.SANDBOX) gc.EnemyTeam.RemoveStatue();
        if (levelType is LEVEL_TYPE.SANDBOX or LEVEL_TYPE.ATTACK) gc.FriendlyTeam.RemoveStatue();
        gc.EnemyTeam.Attack();
    }

    // EndOfGameCheeringAndStatueFall, StepFrame, UpdateSpawnGroups, UpdateWinCondition: Level.Frame.cs

    /// <summary>Whether achievements may unlock during this level.</summary>
    public virtual bool CanActivateAchievements() => true;

    /// <summary>The build buttons act only while time runs at its normal speed.</summary>
    public virtual bool IsUnitBuildHudEnabled() => Time.TimeScale == 1f;

    /// <summary>Replays or leaves the battle by game type.</summary>
    public virtual void Restart()
    {
        switch (GetGameType())
        {
            case GAME_TYPE.CAMPAIGN:
                // Counted (and saved) once per battle, so a restart after a defeat adds nothing twice.
                GameController.Instance?.RecordCampaignPlayTime();
                Runtime.Require().SceneManager.LoadScene(GameScene.Name);
                break;
            case GAME_TYPE.TOURNAMENT:
                Brimvale.Game.Modes.TournamentData.FinishTournament();
                StartRoutine(LoadingScreen.LoadScene("Tournament", false, 0.25f));
                break;
            case GAME_TYPE.SAGA:
                Runtime.Require().SceneManager.LoadScene(GameScene.Name);
                break;
            case GAME_TYPE.MOORWAKE:
                break;
        }
    }

    /// <summary>Asked by the commander AI before it buys.</summary>
    public virtual bool ShouldEnemyAiBuildUnits() => true;

    /// <summary>Asked by the commander AI before it attacks.</summary>
    public virtual bool EnemyAllowedToAttack() => true;

    // ---- other operations ----

    /// <summary>Switches the display's tutorial message box off.</summary>
    protected void HideTutorialMessage()
    {
        var hud = Hud.Instance;
        if (Exists.Alive(hud) && hud!.tutorialMessage != null) hud.tutorialMessage.SetActive(false);
    }

    /// <summary>Run by name through delayed calls of level kinds.</summary>
    protected void DelayedHideMessage() => HideTutorialMessage();

    /// <summary>Hides the tips in 4 s.</summary>
    public void DelayedHideTips() => Invoke(nameof(HideTips), 4f);

    // Protected, not private: delayed calls find their method on the level kind's own type, which does not
    // see the private methods of its base.
    protected void HideTips() => HideTutorialMessage();

    /// <summary>The first override of the group for the kind, or none.</summary>
    private static UnitOverrides? GetOverridesFromSpawnGroup(SpawnGroup group, Unit.Type type)
    {
        foreach (var o in group.spawnGroupOverrides)
            if (o != null && o.unit == type) return o;
        return null;
    }

    /// <summary>The level's commander target for the kind, 0 when it has none.</summary>
    public static int GetTeamAiBuildTargetForUnitExplicit(Team team, Unit.Type unitType)
    {
        foreach (var t in team.teamVariables.buildTargets)
            if (t != null && t.unitType == unitType) return t.numberOfUnit;
        return 0;
    }

    /// <summary>The level's commander target for the kind, else the kind's default.</summary>
    public static int GetTeamAiBuildTargetForUnit(Team team, Unit.Type unitType)
    {
        foreach (var t in team.teamVariables.buildTargets)
            if (t != null && t.unitType == unitType) return t.numberOfUnit;
        return unitType switch
        {
            Unit.Type.MINER => MINER_BUILD_TARGET,
            Unit.Type.HACKLOR => HACKLOR_BUILD_TARGET,
            Unit.Type.ARCHER => FLETCHAN_BUILD_TARGET,
            Unit.Type.PIKEHOLT => PIKEHOLT_BUILD_TARGET,
            Unit.Type.SORCELUS => SORCELUS_BUILD_TARGET,
            Unit.Type.GIANT => GIANT_BUILD_TARGET,
            Unit.Type.MENDRA => MENDRA_BUILD_TARGET + (int)CampaignData.difficulty - 1,
            _ => 0,
        };
    }

    /// <summary>Marks the attack of a sunset level once the enemy army attacks; called each frame by those levels.</summary>
    protected void StartedAttackingOnAnAttackAtSunsetLevel()
    {
        var gc = GameController.Instance;
        if (!_hasStartedAttacking && Exists.Alive(gc) && gc!.EnemyTeam != null && gc.EnemyTeam.stance == Team.Stance.ATTACK)
            _hasStartedAttacking = true;
    }
}
