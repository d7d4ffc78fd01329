using Brimvale.Engine;
using Brimvale.Game.Entities;

namespace Brimvale.Game;

/// <summary>
/// The battle scene's object pools: one per unit type and one per effect name, built from the
/// <see cref="AssetCache"/> when the scene is made. Units and effects are taken by type or name and go
/// back by being switched off; the pooled objects belong to the scene and go with it.
/// </summary>
/// <remarks>
/// Pools start empty and are made ahead a few members a frame, in the background: first up to the sizes
/// the asset cache names (<see cref="AssetCache.PoolSize"/>), then one more whenever a pool runs low
/// (fewer than one in <see cref="LowWaterDivisor"/> of its members free). A fight then seldom
/// instantiates, and a scene that lives a few frames (a menu's battle, a test) makes only a few.
/// A request that finds no free member still grows its pool at once.
/// </remarks>
public class Pools : Component
{
    /// <summary>
    /// Size a pool is made with when the asset cache names no size for it (0: it starts empty). The named
    /// sizes are made ahead in the background, not when the battle loads.
    /// </summary>
    public int initialPoolSize;

    /// <summary>Unit members made ahead per frame at most (each costs about as much as 8 effect members).</summary>
    public const int UnitMembersPerFrame = 2;

    /// <summary>Effect members made ahead per frame at most.</summary>
    public const int EffectMembersPerFrame = 16;

    /// <summary>A pool in use with fewer than its members / this free is made one larger ahead (always keeping one free).</summary>
    public const int LowWaterDivisor = 16;

    private Dictionary<Unit.Type, ObjectPool> _unitsPool = new();
    private Dictionary<string, ObjectPool> _effectsPool = new(StringComparer.Ordinal);

    // Every pool with the size it is made ahead to, units first, each in the cache's order: the order the
    // members are made in, so a battle plays out the same each time.
    private (ObjectPool Pool, int Target)[] _units = [];
    private (ObjectPool Pool, int Target)[] _effects = [];

    // Thread-local so that worlds on different threads (tests) each have their own; the game has one.
    [ThreadStatic] private static Pools? _instance;

    private bool _isSetup;

    /// <summary>The battle's pools; none when no battle scene is loaded.</summary>
    internal static Pools? Instance => Exists.Alive(_instance) ? _instance : null;

    protected override void OnCreated()
    {
        _instance = this;
        AssetCache.Setup();
        Setup();
    }

    protected override void OnDisposed()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    /// <summary>
    /// The next free unit object of the type, switched on; none outside a battle and, logged, for a type
    /// with no template.
    /// </summary>
    public static GameObject? GetUnit(Unit.Type unitType)
    {
        var p = Instance;
        if (p == null) return null;
        p.Setup();
        if (p._unitsPool.TryGetValue(unitType, out var pool)) return p.Take(pool);
        Log.Error($"Pools: no unit template for {unitType}");
        return null;
    }

    /// <summary>
    /// The next free effect object of that name, switched on; none outside a battle and, logged, for a
    /// name with no template.
    /// </summary>
    public static GameObject? GetEffect(string effect)
    {
        var p = Instance;
        if (p == null) return null;
        p.Setup();
        if (p._effectsPool.TryGetValue(effect, out var pool)) return p.Take(pool);
        Log.Error($"Pools: no effect template named \"{effect}\"");
        return null;
    }

    // A member made because none was free counts for the engine's reserve as one made ahead does, so the
    // registries keep room for every member of every pool being on at once.
    private GameObject? Take(ObjectPool pool)
    {
        int members = pool.pool.Count;
        var go = pool.Get();
        if (pool.pool.Count > members && _onBeforeAhead != null)
        {
            Tally(pool.pool[^1]);
            ReserveForMembersMade();
        }
        return go;
    }

    private int SizeOf(string key) => AssetCache.PoolSize(key) is > 0 and var n ? n : initialPoolSize;

    // PERF: each frame; a few bit counts per pool once every pool is at its size, and not even those while no
    // member has been handed out since a frame in which no pool wanted one: only a member handed out can make
    // a pool want one (see ObjectPool.Takes).
    protected override void StepFrame()
    {
        if (!_isSetup) return;
        int takes = ObjectPool.Takes;
        if (takes == _quietAtTakes) return;
        int made = GrowAhead(_units, UnitMembersPerFrame, PrepareUnit) + GrowAhead(_effects, EffectMembersPerFrame, null);
        if (made > 0) ReserveForMembersMade();
        else _quietAtTakes = takes;
    }

    // ObjectPool.Takes when the last frame's look found no pool wanting a member (-1: never)
    private int _quietAtTakes = -1;

    // A unit made ahead also does its once-only work that needs no battle, so its first life makes nothing.
    private static readonly Action<GameObject> PrepareUnit = static go => go.GetComponent<Unit>()?.PrepareAhead();

    /// <summary>
    /// Makes up to <paramref name="budget"/> members ahead: one per pool that wants one, pass by pass, so every
    /// pool gains. Returns how many were made.
    /// </summary>
    private int GrowAhead((ObjectPool Pool, int Target)[] pools, int budget, Action<GameObject>? prepare)
    {
        int total = 0;
        while (budget > 0)
        {
            int made = 0;
            foreach (var (pool, target) in pools)
            {
                if (budget == 0) break;
                if (!WantsMember(pool, target)) continue;
                pool.GrowAhead(1, prepare);
                Tally(pool.pool[^1]);
                budget--;
                made++;
            }
            if (made == 0) break;
            total += made;
        }
        return total;
    }

    // What the members made ahead will register when they are all switched on at once: renderers, bodies,
    // colliders and delayed calls (an effect's timed switch-off; a unit's removal, rising and the like).
    private int _aheadRenderers, _aheadBodies, _aheadColliders, _aheadDelayed;
    private readonly List<Brimvale.Engine.Rendering.Renderer> _renderersBuffer = new();
    private readonly List<Rigidbody2D> _bodiesBuffer = new();
    private readonly List<Collider2D> _collidersBuffer = new();

    /// <summary>Delayed calls a unit may have pending at once (its removal, rising, a blow's swoosh, a kind's own).</summary>
    private const int DelayedPerUnit = 8;

    private void Tally(GameObject member)
    {
        // the look-ups add to what the lists hold: each member is counted from empty lists
        _renderersBuffer.Clear();
        _bodiesBuffer.Clear();
        _collidersBuffer.Clear();
        member.GetComponentsInChildren(_renderersBuffer, includeInactive: true);
        member.GetComponentsInChildren(_bodiesBuffer, includeInactive: true);
        member.GetComponentsInChildren(_collidersBuffer, includeInactive: true);
        _aheadRenderers += _renderersBuffer.Count;
        _aheadBodies += _bodiesBuffer.Count;
        _aheadColliders += _collidersBuffer.Count;
        _aheadDelayed += member.GetComponent<Unit>() != null ? DelayedPerUnit
            : member.GetComponent<Effects.SetInActiveAfterTime>() != null || member.GetComponent<Effects.SetInActiveAfterTimeOnDemand>() != null ? 1 : 0;
    }

    // What was on when members were first made ahead (the scene, the first units), taken once: the reserve is
    // that plus everything made ahead, a fixed total, so that it does not creep up as members are handed out.
    private (int Renderers, int Bodies, int Colliders, int Delayed)? _onBeforeAhead;

    // Makes the engine's registries big enough for every member made ahead to be on at once besides what was
    // on before, so that handing them out in a fight grows no list.
    private void ReserveForMembersMade()
    {
        var renderers = Brimvale.Engine.Rendering.RenderRegistry.Current;
        var physics = PhysicsWorld.Current;
        var scheduler = Runtime.Require().Scheduler;
        // doubled, for slack: the scene's own objects come and go too
        _onBeforeAhead ??= (2 * renderers.Count, 2 * physics.RigidbodyCount, 2 * physics.ColliderCount, 2 * scheduler.PendingDelayedCount);
        var on = _onBeforeAhead.Value;
        renderers.EnsureCapacity(on.Renderers + _aheadRenderers);
        physics.EnsureCapacity(on.Bodies + _aheadBodies, on.Colliders + _aheadColliders);
        scheduler.EnsureDelayedCapacity(on.Delayed + _aheadDelayed + 64);
    }

    private static bool WantsMember(ObjectPool pool, int target)
    {
        // PERF: a pool found wanting nothing wants nothing until a member is handed out from it: members made
        // ahead and given back add as many free as members, and the free share cannot fall below the mark
        if (pool.QuietAtGets == pool.Gets) return false;
        int count = pool.Count;
        if (count < target) return true;
        // a pool nobody has asked of stays as it is
        bool wants = count > 0 && pool.FreeCount < Math.Max(1, count / LowWaterDivisor);
        if (!wants) pool.QuietAtGets = pool.Gets;
        return wants;
    }

    /// <summary>
    /// Makes every pool up to the size it is made ahead to, at once, as the background would over the
    /// first frames; for benches and tests that measure a battle after its pools are made.
    /// </summary>
    public static void MakeAheadNow()
    {
        var p = Instance;
        if (p == null) return;
        p.Setup();
        while (true)
        {
            int before = p.TotalMembers();
            p.GrowAhead(p._units, int.MaxValue, PrepareUnit);
            p.GrowAhead(p._effects, int.MaxValue, null);
            if (p.TotalMembers() == before) break;
        }
        p.ReserveForMembersMade();
    }

    private int TotalMembers()
    {
        int n = 0;
        foreach (var (pool, _) in _units) n += pool.pool.Count;
        foreach (var (pool, _) in _effects) n += pool.pool.Count;
        return n;
    }

    /// <summary>The effect pools by name, for looking at their members.</summary>
    internal static IReadOnlyDictionary<string, ObjectPool> EffectPools() =>
        Instance?._effectsPool ?? (IReadOnlyDictionary<string, ObjectPool>)new Dictionary<string, ObjectPool>();

    /// <summary>Members of each pool, by effect name or unit type name; for checking that a battle stayed within them.</summary>
    public static IReadOnlyDictionary<string, int> PoolCounts()
    {
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        var p = Instance;
        if (p == null) return counts;
        foreach (var (type, pool) in p._unitsPool) counts[type.ToString()] = pool.pool.Count;
        foreach (var (name, pool) in p._effectsPool) counts[name] = pool.pool.Count;
        return counts;
    }

    // Builds every map before marking the pools built, so a failure leaves them unbuilt (and retried)
    // rather than half-built. Duplicate keys were reported by the cache; the pools serve the template
    // the cache kept.
    private void Setup()
    {
        if (_isSetup) return;
        var unitTemplates = AssetCache.UnitTemplatesList();
        var effectTemplates = AssetCache.EffectTemplatesList();
        if (unitTemplates == null || effectTemplates == null)
        {
            Log.Error("Pools: no asset cache to build from");
            return;
        }
        initialPoolSize = 0;

        var units = new Dictionary<Unit.Type, ObjectPool>();
        var unitTargets = new List<(ObjectPool, int)>();
        foreach (var template in unitTemplates)
        {
            if (template == null) continue;
            var key = template.templateType;
            if (!ReferenceEquals(AssetCache.GetUnitTemplate(key), template.gameObject) || units.ContainsKey(key)) continue;
            var pool = new ObjectPool(template.gameObject, 0);
            units[key] = pool;
            unitTargets.Add((pool, SizeOf(key.ToString())));
        }

        var effects = new Dictionary<string, ObjectPool>(StringComparer.Ordinal);
        var effectTargets = new List<(ObjectPool, int)>();
        foreach (var template in effectTemplates)
        {
            if (template == null) continue;
            if (!ReferenceEquals(AssetCache.GetEffectTemplate(template.Name), template) || effects.ContainsKey(template.Name)) continue;
            var pool = new ObjectPool(template, 0);
            effects[template.Name] = pool;
            effectTargets.Add((pool, SizeOf(template.Name)));
        }

        _unitsPool = units;
        _effectsPool = effects;
        _units = [.. unitTargets];
        _effects = [.. effectTargets];
        _isSetup = true;
    }
}
