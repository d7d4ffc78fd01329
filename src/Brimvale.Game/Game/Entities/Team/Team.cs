using System.Numerics;
using System.Runtime.InteropServices;
using Brimvale.Engine;
using Brimvale.Engine.Rendering;
using Brimvale.Engine.UI;
using Brimvale.Game.Entities.Ai;
using Brimvale.Game.Spells;
using Brimvale.Store;

namespace Brimvale.Game.Entities;

/// <summary>
/// One army of a battle: its direction, units (the statue included), gold, population, build queue and
/// stance. A plain object made twice by the battle controller at the start of a battle and driven once per
/// physics step (<see cref="Update"/>). Units enter only through <see cref="BuildUnit"/> and leave only
/// through <see cref="RemoveUnit"/>; gold is written only through <see cref="Gold"/>, so that
/// <see cref="GoldChanged"/> always fires.
/// </summary>
public partial class Team
{
    // The stances (Stance, OnStanceChanged) and the army's step are in Team.Stances.cs.

    /// <summary>Running serial number of built units, shared by both armies and never reset.</summary>
    // Thread-local like the battle's other statics, so that headless battles on parallel threads never share it.
    [ThreadStatic] public static int UnitId;

    /// <summary>The army's end of the field: the spawn and garrison points derive from its x.</summary>
    public GameObject castle;

    /// <summary>The army's wall in front of its statue.</summary>
    public GameObject wall;

    /// <summary>The archers on the wall, manned by the garrison; none when the level gives the army none.</summary>
    public CastleArchers? castleArchers;

    /// <summary>Every unit of the army alive on the field, the statue included, sorted by type after each build.</summary>
    public List<Unit> units = new();

    /// <summary>The formation groups, one (possibly empty) per group value.</summary>
    public Dictionary<Formation.Group, Formation> formations = new();

    private int population;

    /// <summary>Population of the units on the field other than miners and healers.</summary>
    public int militaryPopulation;

    /// <summary>+1 for the friendly army, -1 for the enemy; forward is x increasing times the direction.</summary>
    public int direction;

    /// <summary>The other army; set by the battle controller.</summary>
    public Team enemyTeam = null!;

    private int gold;

    /// <summary>The army's statue; none once the level has removed it.</summary>
    public Statue? statue;

    /// <summary>The statue skin in use.</summary>
    public StatueSkin? statueSkin;

    /// <summary>Game time of the last stance change.</summary>
    public float timeOfStanceChange;

    /// <summary>Game time the army last launched a projectile.</summary>
    public float lastProjectileLaunchTime;

    /// <summary>Game time a unit of the army last took damage.</summary>
    public float lastTeamDamagedTime = float.MinValue;

    /// <summary>Game time a unit of the army that does not always attack last took damage.</summary>
    public float lastTeamAgroedTime = float.MinValue;

    private readonly Dictionary<Unit.Type, float> _unitCostModifiers = new();

    /// <summary>Purchases waiting to be built, head first.</summary>
    public List<UnitBuildQueue> buildQueue = new();

    /// <summary>Queued purchases per kind; always equals the count of that kind in <see cref="buildQueue"/>.</summary>
    public Dictionary<Unit.Type, int> numberOfUnitsInBuildQueues = new();

    public Stance stance = Stance.DEFEND;

    /// <summary>This side's level description.</summary>
    public Level.TeamVariables teamVariables;

    /// <summary>The unit furthest forward, renewed each step while the battle has no winner.</summary>
    public Unit? mostForwardUnit;

    /// <summary>Per formation row, the latest non-giant unit laid out in it.</summary>
    public Unit?[] rowLeaders = new Unit?[Formation.UNITS_PER_COLUMN];

    /// <summary>The canvas on which gold dropped off at the wall is shown; switched off when the army is made.</summary>
    public Canvas? dropOffGoldCanvas;

    /// <summary>Game time of the last formation layout.</summary>
    public float lastFormationUpdate;

    /// <summary>Seconds after which the army lays itself out again.</summary>
    public float nextFormationUpdateDelay = 1f;

    /// <summary>The goal x of the last layout in the defend or attack stance.</summary>
    public float lastAttackX;

    /// <summary>Mean x of the military units with health; see <see cref="AverageMilitaryPositionX"/>.</summary>
    public float averageMilitaryPositionX;

    /// <summary>Units that have left the army.</summary>
    public int unitsLost;

    private Unit? unitSelected;

    /// <summary>Raised with the new value on every write of <see cref="Gold"/>, even when unchanged.</summary>
    public event Action<int> GoldChanged = delegate { };

    /// <summary>Raised with the new value on every write of <see cref="Population"/>.</summary>
    public event Action<int> PopulationChanged = delegate { };

    /// <summary>Set when a unit whose death loses the battle has died.</summary>
    public bool VipUnitHasDied { get; set; }

    /// <summary>Where that unit died.</summary>
    public Vector3 VipPositionAtDeath { get; set; }

    /// <summary>The army's active spells by item: at most one per item, entered by <see cref="Spell.Init"/>, left when the spell ends.</summary>
    public Dictionary<Item, Spell> spells = new();

    /// <summary>Speed factor of the build-queue countdown.</summary>
    public float BuildTimeModifier { get; set; } = 1f;

    /// <summary>The army's arrows in flight.</summary>
    public int NumActiveArrows { get; set; }

    /// <summary>The commander AI leaves this army alone while set.</summary>
    public bool IsAiDisabled { get; set; }

    /// <summary>
    /// Makes an army at <paramref name="castle"/> facing <paramref name="direction"/>, with the level's side
    /// description. Its gold starts at <see cref="GameConstants.StartingGold"/>; its statue, when given, is
    /// readied for it and heads its units. The level's per-kind price factors are taken here (0 is ignored;
    /// a later record of the same kind wins).
    /// </summary>
    public Team(GameObject castle, GameObject wall, int direction, Statue? statue, Level.TeamVariables teamVariables,
        StatueSkin? statueSkin)
    {
        ArgumentNullException.ThrowIfNull(castle);
        ArgumentNullException.ThrowIfNull(wall);
        ArgumentNullException.ThrowIfNull(teamVariables);

        this.direction = direction;
        this.castle = castle;
        this.wall = wall;
        Gold = GameConstants.StartingGold;

        this.statue = statue;
        this.statueSkin = statueSkin;
        if (statue != null)
        {
            statue.Init(this);
            units.Add(statue);
        }

        this.teamVariables = teamVariables;
        // the enemy statue wears the player's sash only where its level asks for one
        if (direction == -1 && statue != null && !string.IsNullOrEmpty(teamVariables.sash))
            statue.GetComponentInChildren<StatueSashView>(includeInactive: true)?.SetupSkinSash();
        buildQueue = new List<UnitBuildQueue>();
        unitsLost = 0;
        VipUnitHasDied = false;

        foreach (Unit.Type k in Enum.GetValues<Unit.Type>()) numberOfUnitsInBuildQueues[k] = 0;
        foreach (Formation.Group g in Enum.GetValues<Formation.Group>()) formations[g] = new Formation();
        ReserveForArmy();

        // No statue sash is set up here: the wall does not carry one yet.
        if (teamVariables.hasCastleArchers) castleArchers = new CastleArchers(this);

        dropOffGoldCanvas = wall.GetComponentInChildren<Canvas>(includeInactive: true);
        if (dropOffGoldCanvas != null) dropOffGoldCanvas.gameObject.SetActive(false);

        foreach (var r in wall.GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            RenderLayer.SetRenderLayer(r.gameObject, r.gameObject, 0f);
            r.SortingLayer = SortingLayers.Stage;
        }

        foreach (var o in teamVariables.customUnits)
            if (o != null && o.costModifier != 0f) _unitCostModifiers[o.unit] = o.costModifier;
    }

    /// <summary>Gold in hand. Every write raises <see cref="GoldChanged"/>, even when the value is unchanged.</summary>
    public int Gold
    {
        get => gold;
        set
        {
            gold = value;
            GoldChanged(value);
        }
    }

    // PERF: the army list and every formation group have room, from the start, for twice the battle's population
    // cap (reinforcements, minions and the statue come on top of what the cap allows), and the build queue for
    // the cap (each purchase takes population), so buying and building units grows no list during the fight.
    private void ReserveForArmy()
    {
        int cap = PopulationCap;
        units.EnsureCapacity(2 * cap);
        foreach (var f in formations.Values) f.units.EnsureCapacity(2 * cap);
        buildQueue.EnsureCapacity(cap);
    }

    /// <summary>Population in use (units on the field and queued purchases). Every write raises <see cref="PopulationChanged"/>.</summary>
    public int Population
    {
        get => population;
        set
        {
            population = value;
            PopulationChanged(value);
        }
    }

    public int GetPopulation() => population;

    public float AverageMilitaryPositionX => averageMilitaryPositionX;

    /// <summary>
    /// The unit this army drives by hand (a tournament opponent's), or none. Setting it takes the selection
    /// star off the previous unit, when it still exists, and puts it on the new one.
    /// </summary>
    public Unit? UnitSelected
    {
        get => unitSelected;
        set
        {
            if (Exists.Alive(unitSelected)) unitSelected!.SetStar(false);
            unitSelected = value;
            if (Exists.Alive(value)) value!.SetStar(true);
        }
    }

    /// <summary>Sets the other army.</summary>
    public void SetEnemy(Team team) => enemyTeam = team;

    /// <summary>The level's price factor for the kind, 1 when it has none.</summary>
    public float CostModifierForUnit(Unit.Type type) => _unitCostModifiers.TryGetValue(type, out var m) ? m : 1f;

    /// <summary>False for miners and healers, true for every other kind.</summary>
    public static bool ShouldCountAsMilitaryPopulation(Unit.Type type) => type is not (Unit.Type.MINER or Unit.Type.MENDRA);

    /// <summary>Units of that kind whose health is above 0.</summary>
    public int NumberOfUnitsOfType(Unit.Type type)
    {
        int n = 0;
        foreach (var u in units)
            if (u.type == type && !(u.health <= 0f)) n++;
        return n;
    }

    /// <summary>Whether a unit of that kind has health above 0; the same as a count above 0, stopping at the first.</summary>
    public bool HasUnitOfType(Unit.Type type)
    {
        var list = units;
        for (int i = 0; i < list.Count; i++)
        {
            var u = list[i];
            if (u.type == type && !(u.health <= 0f)) return true;
        }
        return false;
    }

    /// <summary>Queued purchases of that kind; 0 when none.</summary>
    public int NumberOfUnitsInBuildQueue(Unit.Type type) =>
        numberOfUnitsInBuildQueues.TryGetValue(type, out var n) ? n : 0;

    /// <summary>The active spell of that item, or none.</summary>
    public Spell? GetSpell(Item item) => spells.TryGetValue(item, out var s) ? s : null;

    /// <summary>Whether a spell of that item is active for this army.</summary>
    public bool IsSpellActive(Item item) => spells.ContainsKey(item);

    /// <summary>The army's leader has died, or its statue exists and has no health left.</summary>
    public bool HasLost() => VipUnitHasDied || (Exists.Alive(statue) && statue!.health <= 0f);

    /// <summary>Where the end-of-battle camera looks for this army, along x.</summary>
    public float GameEndCameraFocusPosition() => GameEndCameraFocus3DPosition().X;

    /// <summary>
    /// Where the end-of-battle camera looks for this army: where its leader died when that lost the battle;
    /// else its statue; else the origin.
    /// </summary>
    public Vector3 GameEndCameraFocus3DPosition()
    {
        if (VipUnitHasDied) return VipPositionAtDeath;
        if (Exists.Alive(statue)) return statue!.transform.Position;
        return Vector3.Zero;
    }

    /// <summary>
    /// Takes the statue out of the army and destroys its object at once; the army has no statue afterwards.
    /// Used by levels whose rules have no statue on that side.
    /// </summary>
    public void RemoveStatue()
    {
        if (statue == null) return;
        units.Remove(statue);
        if (Exists.Alive(statue)) GameObject.DestroyImmediate(statue.gameObject);
        statue = null;
    }

    private void SortUnitsByType()
    {
        // Insertion keeps equal types in arrival order, which a stable sort of a nearly sorted list wants anyway.
        // PERF: over a span of the list, whose element type is checked once rather than on every store.
        var list = CollectionsMarshal.AsSpan(units);
        for (int i = 1; i < list.Length; i++)
        {
            var u = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].type > u.type)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = u;
        }
    }
}
