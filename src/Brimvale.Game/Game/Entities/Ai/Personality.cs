using System.Reflection;
using Brimvale.Engine;
using Brimvale.Game.Spells;
using Brimvale.Store;
using Brimvale.UserInterface;

namespace Brimvale.Game.Entities.Ai;

/// <summary>
/// A named computer opponent, authored as an opponent template (content/Opponents). When its battle starts the
/// level makes it and calls <see cref="Init"/>, which rewrites the enemy side of the level record with the
/// opponent's statue, gold, units, groups and build targets. Each frame it speaks its taunts, casts its
/// abilities for the computer army and now and then drives one computer unit by hand (through
/// <see cref="Team.UnitSelected"/>), beside the army's commander. Every battle works on its own copies of the
/// authored lists and ability records, so the template is the same for the next battle.
/// </summary>
public class Personality : Component
{
    /// <summary>Opponent identities, as the tournament stores them.</summary>
    public enum Type
    {
        FILLER = 0, PLAYER = 1, GRANDMA = 2, CHEERLEADER = 3, FOOTBALLER = 4, CLIMBER = 5, BIKER = 6, GOTH = 7, BRO = 8,
        SKATER = 9, NERD = 10, GAMER = 11, BORVANT = 12, PRO = 13, CAVEMAN = 14, HIPPIE = 15, FARMER = 16, DOCTOR = 17,
        VAMPIRE = 18, SNOWBOARDER = 19, PUNK = 20, CHEF = 21, METALFAN = 22, RICHTEEN = 23, UBERGRANDMA = 24, HACKER = 25,
        FILLER1 = 26, FILLER2 = 27, FILLER3 = 28, FILLER4 = 29, FILLER5 = 30, FILLER6 = 31, FILLER7 = 32, FILLER8 = 33,
        FILLER9 = 34, FILLER10 = 35, FILLER11 = 36, FILLER12 = 37, FILLER13 = 38, FILLER14 = 39, FILLER15 = 40,
        FILLER16 = 41, FILLER17 = 42, FILLER18 = 43,
    }

    /// <summary>Strength, for the tournament draw.</summary>
    public enum Tier { BOTTOM = 0, MID = 1, TOP = 2, ULTRATOP = 3 }

    /// <summary>How well the opponent drives a unit by hand.</summary>
    public enum UserControlSkill { LIMITED = 0, USES_IT_BUT_NOT_WELL = 1, PRO = 2 }

    /// <summary>One special ability: a spell the opponent casts for its army, with its timing.</summary>
    public class SpecialAbilityConfig
    {
        public Item spell;
        public float timeToWaitBetweenCasts;
        public float lastCastTime;
        public bool onlyCastOnInsane;
        /// <summary>0 or less: no limit.</summary>
        public int maxTimesCanCast;
        public int currentTimesCast;
        /// <summary>Seconds after <see cref="Init"/> in the template; the game time it means once a battle made its copy.</summary>
        public float timeToWaitBeforeFirstCasting;

        /// <summary>A record of its own with the same values.</summary>
        public SpecialAbilityConfig Copy() => (SpecialAbilityConfig)MemberwiseClone();
    }

    /// <summary>Seconds of the takeover period by skill.</summary>
    public const float LimitedPeriod = 60f, AveragePeriod = 30f, ProPeriod = 10f;

    public Type type;
    public Tier tier;
    public bool onlyOnInsane;
    public bool notOnInsane;
    public float rating;
    /// <summary>The opponent's display name.</summary>
    public new string name = "";
    public string description = "";
    public UserControlSkill userControlSkill = UserControlSkill.USES_IT_BUT_NOT_WELL;
    public float unitBuildQueueSpeedModifier = 1f;
    public float unitBuildQueueSpeedModifierHard = 1f;
    public float unitBuildQueueSpeedModifierInsane = 1f;

    /// <summary>The opponent's statue skin; none when it fights with its own statue.</summary>
    public StatueSkin? statueSkin;

    /// <summary>The opponent's own statue template, used when it has no statue skin; none keeps the level's.</summary>
    public GameObject? statue;

    public int statueHealth;
    public int startingGold;
    public int aiAttackMilitaryPopulationTarget;
    public List<Unit.Type> unitsAvailable =
        [Unit.Type.MINER, Unit.Type.HACKLOR, Unit.Type.ARCHER, Unit.Type.PIKEHOLT, Unit.Type.SORCELUS, Unit.Type.GIANT];
    public List<Unit.Type> startingUnits = new();
    public List<Level.UnitOverrides> customUnits = new();
    public List<Level.AiBuildTarget> buildTargets = new();
    public List<Level.SpawnGroup> spawnGroups = new();
    public Level.SpawnGroup desperationSpawnGroup = new();
    public Level.SpawnGroup hardAdditionalDesperationSpawnGroup = new();
    public Level.SpawnGroup insaneAdditionalDesperationSpawnGroup = new();

    /// <summary>Lines said at the start, on casting, when ahead, when behind; <see cref="aiWon"/> and <see cref="aiLost"/> by the end screens.</summary>
    public List<string> startOfBattle = new();
    public List<string> whenUsingGlobalSpells = new();
    public List<string> aiHasAdvantage = new();
    public List<string> aiHasJustLostAFairBitOfStatueHealth = new();
    public List<string> aiWon = new();
    public List<string> aiLost = new();

    public bool hasSaidStartOfBattle;
    public bool hasSaidAiWinning;
    public bool hasSaidAiLosing;
    public float timeBetweenUnitSelections = 20f;
    public float timeOfNextUserControlAction = 5f;
    public bool wasInPassiveMode = true;
    [NonSerialized] public List<Unit> listOfEligableUnits = new();
    public List<SpecialAbilityConfig> specialAbilities = new();
    public bool hasStatueTurretDesperation;

    /// <summary>This battle's copies of the ability records (the authored list is left alone).</summary>
    [NonSerialized] private List<SpecialAbilityConfig> _abilities = new();

    /// <summary>This battle's copies of the ability records, with their cast counts and times.</summary>
    public IReadOnlyList<SpecialAbilityConfig> Abilities => _abilities;

    [NonSerialized] private Level? _level;
    [NonSerialized] private bool _armyReady;

    /// <summary>
    /// Rewrites the enemy side of <paramref name="level"/> with this opponent (statue health and gold added,
    /// its attack target, starting units and spawn groups appended, its kinds, custom units and build
    /// targets in place of the level's, its units added to the desperation groups, the turret flag), readies
    /// this battle's ability records and the takeover period, and takes its statue skin. Everything handed to
    /// the level is a copy. What belongs to the computer army (castle archers, build speed, statue skin) is
    /// applied as soon as that army exists.
    /// </summary>
    public void Init(Level level)
    {
        ArgumentNullException.ThrowIfNull(level);
        Log.Info("Init the personality");
        _level = level;
        var e = level.enemyTeam;
        e.statueHealth += statueHealth;
        e.startingGold += startingGold;
        e.aiAttackMilitaryPopulationTarget = aiAttackMilitaryPopulationTarget;
        e.startingUnits = [.. e.startingUnits, .. startingUnits];
        e.customUnits = customUnits.Select(CloneRecord).ToArray();
        e.buildTargets = buildTargets.Select(b => new Level.AiBuildTarget { unitType = b.unitType, numberOfUnit = b.numberOfUnit }).ToArray();
        e.unitTypes = unitsAvailable.ToArray();
        e.spawnGroups = [.. e.spawnGroups, .. spawnGroups.Select(CopyGroup)];
        AppendUnits(level.desperationSpawnGroup, desperationSpawnGroup);
        AppendUnits(level.hardAdditionalDesperationSpawnGroup, hardAdditionalDesperationSpawnGroup);
        AppendUnits(level.insaneAdditionalDesperationSpawnGroup, insaneAdditionalDesperationSpawnGroup);
        level.useLazerOnDesperation = hasStatueTurretDesperation;

        float now = Time.Now;
        _abilities = new List<SpecialAbilityConfig>(specialAbilities.Count);
        foreach (var authored in specialAbilities)
        {
            if (authored == null) continue;
            var a = authored.Copy();
            a.currentTimesCast = 0;
            a.lastCastTime = now - (AssetCache.GetSpellTemplate(a.spell)?.Cooldown ?? 0f);
            a.timeToWaitBeforeFirstCasting += now;
            _abilities.Add(a);
        }

        hasSaidStartOfBattle = hasSaidAiWinning = hasSaidAiLosing = false;
        timeBetweenUnitSelections = userControlSkill switch
        {
            UserControlSkill.LIMITED => LimitedPeriod,
            UserControlSkill.PRO => ProPeriod,
            _ => AveragePeriod,
        };
        if (statueSkin is { statueTemplate: not null }) e.statue = statueSkin.statueTemplate;
        else if (statue != null) e.statue = statue;
        _armyReady = false;
        ApplyToArmy();
    }

    /// <summary>The build-time factor of the difficulty: normal, hard or insane; 1 for any other.</summary>
    public float BuildTimeModifierFor(CampaignData.DIFFICULTY difficulty) => difficulty switch
    {
        CampaignData.DIFFICULTY.NORMAL => unitBuildQueueSpeedModifier,
        CampaignData.DIFFICULTY.HARD => unitBuildQueueSpeedModifierHard,
        CampaignData.DIFFICULTY.INSANE => unitBuildQueueSpeedModifierInsane,
        _ => 1f,
    };

    // The computer army's share of Init, once that army exists: its build speed and its statue skin. (The
    // castle archers take the level's overrides when they are made.)
    private void ApplyToArmy()
    {
        if (_armyReady) return;
        var gc = GameController.Instance;
        var army = Exists.Alive(gc) ? gc!.EnemyTeam : null;
        if (army == null) return;
        army.BuildTimeModifier = BuildTimeModifierFor(CampaignData.difficulty);
        if (statueSkin != null) army.statueSkin = statueSkin;
        _armyReady = true;
    }

    /// <summary>Taunts, abilities and the hand-driven unit; nothing while paused, without a battle or once it is decided.</summary>
    protected override void StepFrame()
    {
        var gc = GameController.Instance;
        if (Time.TimeScale == 0f || !Exists.Alive(gc) || gc!.WinningTeam != null || gc.EnemyTeam == null || gc.FriendlyTeam == null) return;
        ApplyToArmy();
        UpdateUserControl(gc);

        var hud = gc.Hud;
        if (!hasSaidStartOfBattle && (!Exists.Alive(hud) || hud!.tutorialMessage == null || !hud.tutorialMessage.ActiveSelf))
        {
            hasSaidStartOfBattle = true;
            Say(startOfBattle);
        }
        var player = gc.FriendlyTeam.statue;
        if (!hasSaidAiWinning && Exists.Alive(player) && player!.health < 0.4f * player.MaxHealth)
        {
            hasSaidAiWinning = true;
            Say(aiHasAdvantage);
        }
        var own = gc.EnemyTeam.statue;
        if (!hasSaidAiLosing && Exists.Alive(own) && own!.health < 0.5f * own.MaxHealth)
        {
            hasSaidAiLosing = true;
            Say(aiHasJustLostAFairBitOfStatueHealth);
        }

        foreach (var a in _abilities)
        {
            if (!AiShouldCast(a, gc.EnemyTeam)) continue;
            var template = AssetCache.GetSpellTemplate(a.spell);
            if (template == null || Spell.CastFromTemplate(template, gc.EnemyTeam) == null) continue;
            a.lastCastTime = Time.Now;
            a.currentTimesCast++;
            Say(whenUsingGlobalSpells);
        }
    }

    /// <summary>
    /// Whether the ability may be cast for <paramref name="army"/> now: allowed on this difficulty, under its
    /// cast limit, past its first-cast time and its wait since the last cast, its spell not already active,
    /// and the spell's own test passes.
    /// </summary>
    public static bool AiShouldCast(SpecialAbilityConfig ability, Team army)
    {
        ArgumentNullException.ThrowIfNull(ability);
        ArgumentNullException.ThrowIfNull(army);
        if (ability.onlyCastOnInsane && CampaignData.difficulty != CampaignData.DIFFICULTY.INSANE) return false;
        if (ability.maxTimesCanCast > 0 && ability.currentTimesCast >= ability.maxTimesCanCast) return false;
        float now = Time.Now;
        if (now < ability.timeToWaitBeforeFirstCasting) return false;
        if (!(now - ability.lastCastTime > ability.timeToWaitBetweenCasts)) return false;
        if (army.IsSpellActive(ability.spell)) return false;
        var template = AssetCache.GetSpellTemplate(ability.spell);
        return template != null && template.TakesEffect && template.AiShouldCast(army);
    }

    /// <summary>
    /// Shows one line of <paramref name="sayings"/>, picked at random, in the battle display's opponent message
    /// (restarting its display). Nothing for a missing or empty list or without a display; a failure is logged
    /// and the battle goes on.
    /// </summary>
    public void Say(List<string>? sayings)
    {
        if (sayings == null || sayings.Count == 0) return;
        try
        {
            var hud = GameController.Instance?.Hud;
            if (!Exists.Alive(hud)) return;
            var message = PersonalityMessage.For(hud!);
            if (message == null) return;
            message.Show(name, sayings[Engine.Random.Range(0, sayings.Count)] ?? "");
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Log.Warning("Personality saying messed up: " + ex.Message);
        }
    }

    /// <summary>
    /// The hand-driven unit: let go when dead, or when hurt below its skirmish share while the army does not
    /// attack; otherwise, at the next action time, pick a unit near the army's front (a miner while the field
    /// has barricades, never for a limited opponent) and set the next time half a period to one and a half ahead.
    /// </summary>
    public void UpdateUserControl(GameController gc)
    {
        var army = gc.EnemyTeam;
        var selected = army.UnitSelected;
        if (selected != null && (!Exists.Alive(selected) || selected.IsDead()
                                 || (army.stance != Team.Stance.ATTACK && selected.health < selected.healthPercentageToSkirmishUntil * selected.MaxHealth)))
            army.UnitSelected = null;

        bool barricades = gc.Barricades != null && gc.Barricades.barricades.Count > 0;
        if (Exists.Alive(army.mostForwardUnit) && Exists.Alive(gc.FriendlyTeam.mostForwardUnit))
        {
            if (barricades != wasInPassiveMode)
            {
                timeOfNextUserControlAction = MathF.Min(timeOfNextUserControlAction,
                    Time.Now + timeBetweenUnitSelections * 0.5f * Engine.Random.Value);
                wasInPassiveMode = barricades;
            }
        }
        if (army.units.Count == 0 || Time.Now < timeOfNextUserControlAction) return;

        if (wasInPassiveMode)
        {
            if (userControlSkill == UserControlSkill.LIMITED) return;
            Pick(army, u => u.type == Unit.Type.MINER);
        }
        else
        {
            if (barricades) return;
            var front = army.mostForwardUnit;
            if (!Exists.Alive(front)) return;
            float fx = front!.transform.Position.X;
            Pick(army, u => u.type is not (Unit.Type.MINER or Unit.Type.STATUE) && MathF.Abs(u.transform.Position.X - fx) <= 7f);
        }
        timeOfNextUserControlAction = Time.Now + timeBetweenUnitSelections * Engine.Random.Value + timeBetweenUnitSelections * 0.5f;
    }

    private void Pick(Team army, Func<Unit, bool> eligible)
    {
        listOfEligableUnits.Clear();
        foreach (var u in army.units)
            if (Exists.Alive(u) && !u.IsDead() && eligible(u)) listOfEligableUnits.Add(u);
        if (listOfEligableUnits.Count > 0) army.UnitSelected = listOfEligableUnits[Engine.Random.Range(0, listOfEligableUnits.Count)];
        listOfEligableUnits.Clear();
    }

    // ---- icons ----

    /// <summary>The enumerator's name with its first letter upper-case and the rest lower-case ("Grandma").</summary>
    public static string GetIconName(Type type)
    {
        var n = type.ToString();
        return n.Length == 0 ? n : char.ToUpperInvariant(n[0]) + n[1..].ToLowerInvariant();
    }

    public static string GetIconPath(Type type) => "Tournament/Profiles/" + GetIconName(type);
    public static string GetTransparentIconPath(Type type) => "Tournament/ProfileTransparent/" + GetIconName(type);
    public static string GetFullIconPath(Type type) => "Tournament/Characters/" + GetIconName(type) + "Full";

    // ---- copies ----

    private static void AppendUnits(Level.SpawnGroup levelGroup, Level.SpawnGroup? own)
    {
        if (own == null || own.units.Length == 0) return;
        levelGroup.units = [.. levelGroup.units, .. own.units];
    }

    private static Level.SpawnGroup CopyGroup(Level.SpawnGroup g)
    {
        var c = CloneRecord(g);
        c.units = (Unit.Type[])g.units.Clone();
        c.spawnGroupOverrides = g.spawnGroupOverrides.Select(CloneRecord).ToArray();
        c.hasSpawned = false;
        c.hasGivenWarning = false;
        return c;
    }

    private static readonly MethodInfo ShallowCopy = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    // A record of its own with the same field values (the records hold plain values and text).
    private static T CloneRecord<T>(T record) where T : class => (T)ShallowCopy.Invoke(record, null)!;
}
