using Brimvale.Engine;
using Brimvale.Game.Entities;

namespace Brimvale.Game;

/// <summary>
/// The battle scene's object pools: one per unit type and one per effect name, built from the
/// <see cref="AssetCache"/> when the scene is made. Units and effects are taken by type or name and go
/// back by being switched off; the pooled objects belong to the scene and go with it.
/// </summary>
public class Pools : Component
{
    /// <summary>
    /// Size a pool is made with when the asset cache names no size for it (0: it starts empty). The named
    /// sizes (<see cref="AssetCache.PoolSize"/>) are made when the battle loads, so that a fight seldom
    /// instantiates; a pool still grows when a battle needs more.
    /// </summary>
    public int initialPoolSize;

    private Dictionary<Unit.Type, ObjectPool> _unitsPool = new();
    private Dictionary<string, ObjectPool> _effectsPool = new(StringComparer.Ordinal);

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
        if (p._unitsPool.TryGetValue(unitType, out var pool)) return pool.Get();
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
        if (p._effectsPool.TryGetValue(effect, out var pool)) return pool.Get();
        Log.Error($"Pools: no effect template named \"{effect}\"");
        return null;
    }

    private int SizeOf(string key) => AssetCache.PoolSize(key) is > 0 and var n ? n : initialPoolSize;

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
        foreach (var template in unitTemplates)
        {
            if (template == null) continue;
            var key = template.templateType;
            if (!ReferenceEquals(AssetCache.GetUnitTemplate(key), template.gameObject)) continue;
            units[key] = new ObjectPool(template.gameObject, SizeOf(key.ToString()));
        }

        var effects = new Dictionary<string, ObjectPool>(StringComparer.Ordinal);
        foreach (var template in effectTemplates)
        {
            if (template == null) continue;
            if (!ReferenceEquals(AssetCache.GetEffectTemplate(template.Name), template)) continue;
            effects[template.Name] = new ObjectPool(template, SizeOf(template.Name));
        }

        _unitsPool = units;
        _effectsPool = effects;
        _isSetup = true;
    }
}
