using Brimvale.Engine;
using Brimvale.Engine.Animation;
using Brimvale.Game.Entities;
using Brimvale.Game.Spells;
using Brimvale.Store;

namespace Brimvale.Game;

/// <summary>
/// The registry of object templates, made once per run from the resource "AssetCache" and kept across
/// scene loads: every unit type to its unit template, every effect name to its effect template, every
/// spell item to its spell template and every weapon or armour picture's name to the picture. The
/// battle's <see cref="Pools"/> are built from it, so a battle never loads a template by path.
/// </summary>
/// <remarks>
/// A key given twice in the lists is bad content: it is logged, and the later entry replaces the
/// earlier one both here and in the pools, so what is priced and what is built always agree.
/// </remarks>
public class AssetCache : Component
{
    /// <summary>Resource path of the cache's template.</summary>
    public const string ResourcePath = "AssetCache";

    // Thread-local so that worlds on different threads (tests) each have their own; the game has one.
    [ThreadStatic] private static AssetCache? _instance;

    // The template reader writes these, so they cannot be readonly.
#pragma warning disable IDE0044
    /// <summary>One template per unit type, filed under its <see cref="Unit.templateType"/>.</summary>
    [SerializeField] private List<Unit> _unitTemplatesList = new();

    /// <summary>One template per effect; the object's name is its effect name.</summary>
    [SerializeField] private List<GameObject> _effectTemplatesList = new();

    /// <summary>One spell template per item kind but the loot box; the first entry of an item is the one used.</summary>
    [SerializeField] private List<Spell> _spells = new();

    /// <summary>
    /// How many members each pool is made ahead to over a battle's first frames, by effect name or unit
    /// type name ("HACKLOR"): the most of them a hard battle has on at once (dead bodies lying included),
    /// so that pools do not grow in a fight. A pool not named is made only as it is asked of.
    /// </summary>
    [SerializeField] private Dictionary<string, int> _poolSizes = new(StringComparer.Ordinal);

    /// <summary>
    /// The rigs whose weapon and armour pictures are registered: every attachment of the gear slots of a
    /// rig's default skin, under its own name. A later rig's picture of the same name replaces an earlier one.
    /// </summary>
    [SerializeField] private List<string> _weaponsAndArmorList = new();
#pragma warning restore IDE0044

    /// <summary>The slots that hold weapons and armour rather than body parts.</summary>
    public static readonly string[] GearSlots =
        [Unit.SLOT_HELMET, Unit.SLOT_WEAPON, Unit.SLOT_ARROW, Unit.SLOT_QUIVER, Unit.SLOT_BAG, Giant.SlotGiantHelmet];

    private Dictionary<string, Attachment> _weaponsAndArmor = new(StringComparer.Ordinal);

    private Dictionary<Unit.Type, Unit> _unitTemplates = new();
    private Dictionary<string, GameObject> _effectTemplates = new(StringComparer.Ordinal);

    /// <summary>The live cache, or none before the first <see cref="Setup"/> of the run.</summary>
    internal static AssetCache? Instance => Exists.Alive(_instance) ? _instance : null;

    /// <summary>
    /// Makes the cache from its resource unless one is live. Fails with a <see cref="ContentException"/>
    /// when the resource is missing or bad.
    /// </summary>
    public static void Setup()
    {
        if (Instance != null) return;
        Log.Info("Setup asset cache");
        var template = Resources.Load<GameObject>(ResourcePath)
                       ?? throw new ContentException($"{ResourcePath}: the asset cache resource is missing");
        GameObject.Instantiate(template);
    }

    protected override void OnCreated()
    {
        if (Instance != null)
        {
            Log.Info("Instance already exists so destroy");
            GameObject.Destroy(gameObject);
            return;
        }
        _instance = this;
        GameObject.DontDestroyOnLoad(gameObject);
        Init();
    }

    protected override void OnDisposed()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    /// <summary>The live cache's unit template list, or none when no cache is live.</summary>
    public static IReadOnlyList<Unit>? UnitTemplatesList() => Instance?._unitTemplatesList;

    /// <summary>The live cache's effect template list, or none when no cache is live.</summary>
    public static IReadOnlyList<GameObject>? EffectTemplatesList() => Instance?._effectTemplatesList;

    /// <summary>The template object registered for the type; none when it has none or no cache is live.</summary>
    public static GameObject? GetUnitTemplate(Unit.Type unitType) =>
        Instance is { } c && c._unitTemplates.TryGetValue(unitType, out var u) ? u.gameObject : null;

    /// <summary>The size the pool of that effect or unit type name is made ahead to; 0 when the cache names none or no cache is live.</summary>
    public static int PoolSize(string key) =>
        Instance is { } c && c._poolSizes.TryGetValue(key, out var n) && n > 0 ? n : 0;

    /// <summary>The template object registered under the effect name; none when it has none or no cache is live.</summary>
    public static GameObject? GetEffectTemplate(string effect) =>
        Instance is { } c && c._effectTemplates.TryGetValue(effect, out var e) ? e : null;

    /// <summary>
    /// The first spell template whose <see cref="Spell.item"/> is <paramref name="item"/>; none when the item
    /// has none or no cache is live.
    /// </summary>
    public static Spell? GetSpellTemplate(Item item)
    {
        var c = Instance;
        if (c == null) return null;
        foreach (var s in c._spells)
            if (s != null && s.item == item) return s;
        return null;
    }

    /// <summary>
    /// Hands out <paramref name="template"/> for its item from now on, ahead of the registry's own (tests stand
    /// a spell without its effect in with it); nothing when no cache is live.
    /// </summary>
    internal static void PutSpellTemplateFirst(Spell template) => Instance?._spells.Insert(0, template);

    /// <summary>The template at "Units/" + <paramref name="unit"/>, read by path without the registry; none when missing.</summary>
    /// <summary>The weapon or armour picture registered under <paramref name="n"/>, or none.</summary>
    public static Attachment? GetWeaponAndArmorSprite(string n) =>
        Instance is { } cache && n != null && cache._weaponsAndArmor.TryGetValue(n, out var a) ? a : null;

    public static GameObject? GetUnitTemplateForArmory(string unit) => Resources.Load<GameObject>("Units/" + unit);

    private void Init()
    {
        InitWeaponsAndArmorSprites();
        var units = new Dictionary<Unit.Type, Unit>();
        Log.Info("Load units");
        for (int i = 0; i < _unitTemplatesList.Count; i++)
        {
            var template = _unitTemplatesList[i];
            if (template == null)
            {
                Log.Error($"Asset cache: unit template entry {i} is empty");
                continue;
            }
            if (units.TryGetValue(template.templateType, out var earlier))
                Log.Error($"Asset cache: two unit templates for {template.templateType}: \"{template.gameObject.Name}\" replaces \"{earlier.gameObject.Name}\"");
            units[template.templateType] = template;
        }
        Log.Info("Finished units");

        var effects = new Dictionary<string, GameObject>(StringComparer.Ordinal);
        Log.Info("Load effects");
        for (int i = 0; i < _effectTemplatesList.Count; i++)
        {
            var template = _effectTemplatesList[i];
            if (template == null)
            {
                Log.Error($"Asset cache: effect template entry {i} is empty");
                continue;
            }
            if (effects.ContainsKey(template.Name))
                Log.Error($"Asset cache: two effect templates named \"{template.Name}\": the later one replaces the earlier");
            effects[template.Name] = template;
        }
        Log.Info("Done effects");

        Log.Info("Load spells");
        var spells = new HashSet<Item>();
        for (int i = 0; i < _spells.Count; i++)
        {
            var template = _spells[i];
            if (template == null)
            {
                Log.Error($"Asset cache: spell template entry {i} is empty");
                continue;
            }
            if (!spells.Add(template.item))
                Log.Error($"Asset cache: two spell templates for {template.item}: \"{template.gameObject.Name}\" is never used");
            else if (!template.TakesEffect)
                Log.Info($"Asset cache: the {template.item} spell has no effect yet and will not be cast");
        }
        foreach (var item in Enum.GetValues<Item>())
            if (item != Item.BASIC_LOOT_BOX && !spells.Contains(item)) Log.Error($"Asset cache: no spell template for {item}");
        Log.Info("Done spells");

        _unitTemplates = units;
        _effectTemplates = effects;
        Log.Info("Finished asset cache init");
    }

    private void InitWeaponsAndArmorSprites()
    {
        Log.Info("Init weapons and armor sprites");
        var sprites = new Dictionary<string, Attachment>(StringComparer.Ordinal);
        foreach (var rigName in _weaponsAndArmorList)
        {
            SkeletonData rig;
            // A missing or bad rig costs its pictures only; the battle reports the rig itself when it loads a unit.
            try { rig = SkeletonLibrary.Get(rigName); }
            catch (Exception e) when (e is ContentException or ArgumentException)
            {
                Log.Error($"Asset cache: weapon and armour rig \"{rigName}\": {e.Message}");
                continue;
            }
            foreach (var slotName in GearSlots)
            {
                int index = rig.FindSlotIndex(slotName);
                if (index < 0) continue;
                foreach (var (key, attachment) in rig.DefaultSkin.Attachments)
                    if (key.Slot == index) sprites[attachment.Name] = attachment;
            }
        }
        _weaponsAndArmor = sprites;
        Log.Info("Finished weapons and armor sprites");
    }
}
