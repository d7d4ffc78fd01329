/*
 * Checks the game's content in two ways: a theory run once for each path listed under "Units", and
 * a single test of the cache built from registered templates. The static path list feeds the
 * theory, which loads one template, tests its numbers, compares its animation and skin names with
 * the rig of its figure, and then instantiates a copy. Both tests gather faults in a list of
 * strings and assert once at the end, so a single run reports them together. xUnit builds a fresh
 * instance for each case, so each gets its own runtime with seed 1, disposed afterwards.
 */
using Brimvale.Engine;
using Brimvale.Engine.Animation;
using Brimvale.Game;
using Brimvale.Game.Entities;

namespace Brimvale.Tests.Game;

/// <summary>Every unit template and the asset cache registry load, hold sound values, and agree with each other.</summary>
public sealed class ContentTests : IDisposable
{
    private readonly Runtime _rt = new(seed: 1);
    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// Static because xUnit reads member data without an instance of the class, so nothing here can
    /// lean on _rt. A template added under "Units" becomes a new case with no change to this code.
    /// </summary>
    public static TheoryData<string> UnitTemplatePaths()
    {
        var data = new TheoryData<string>();
        foreach (var p in Resources.List("Units")) data.Add(p);
        return data;
    }

    [Theory]
    [MemberData(nameof(UnitTemplatePaths))]
    public void Unit_template_loads_with_sound_values(string path)
    {
        GameObject? template;
        // A content error is rethrown as a test failure that carries the path, since the message
        // alone need not say which template broke.
        try { template = Resources.Load<GameObject>(path); }
        catch (ContentException e) { throw new Xunit.Sdk.XunitException($"{path}: {e.Message}"); }
        Assert.True(template != null, $"{path}: not found");

        var units = template!.GetComponents<Unit>();
        Assert.True(units.Length == 1, $"{path}: has {units.Length} unit components, wants exactly one");
        var u = units[0];
        var problems = new List<string>();
        if (u.cost < 0) problems.Add("cost below 0");
        if (u.buildTime < 0) problems.Add("buildTime below 0");
        if (u.population < 0) problems.Add("population below 0");
        if (u.maxHealth <= 0f) problems.Add("maxHealth not above 0");
        // Compared exactly, without tolerance: a template must start at full health, so 99.5
        // against 100 is reported.
        if (u.health != u.maxHealth) problems.Add($"health {u.health} differs from maxHealth {u.maxHealth}");
        if (u.attackDamage < 0f) problems.Add("attackDamage below 0");
        if (u.attackRange <= 0f || u.attackRangeSecondLine <= 0f) problems.Add("an attack range not above 0");
        if (u.height <= 0f) problems.Add("height not above 0");
        if (u.runModifier <= 0f) problems.Add("runModifier not above 0");
        if (!Enum.IsDefined(u.formationGroup)) problems.Add($"formationGroup {(int)u.formationGroup} undefined");
        // Templates under Units/Base/ are excused from the type match, the attack animations and
        // the need for a figure, but not from the number checks above. The comparison is ordinal,
        // so the case of the path matters.
        bool isBase = path.StartsWith("Units/Base/", StringComparison.Ordinal);
        if (!isBase)
        {
            if (u.templateType != u.type) problems.Add($"templateType {u.templateType} differs from type {u.type}");
            if (u.IsMilitaryUnit() && u.type is not (Unit.Type.BARRICADE) && u.attackAnimations.Length == 0)
                problems.Add("a fighting unit without attack animations");
        }
        // Inactive children are searched too, so a figure that is switched off in the template
        // still has its names checked.
        var figure = template.GetComponentInChildren<SkeletonAnimation>(includeInactive: true);
        if (figure != null)
        {
            if (!ReferenceEquals(u.skeletonAnimation, figure)) problems.Add("skeletonAnimation does not name the figure");
            SkeletonData? rig = null;
            // Reading the rig can throw on bad content. The message joins the other problems and
            // rig stays null, which skips the name checks instead of ending the test early.
            try { rig = figure.SkeletonData; }
            catch (ContentException e) { problems.Add(e.Message); }
            if (rig != null)
            {
                foreach (var (field, name) in AnimationNames(u))
                    if (rig.FindAnimation(name) == null) problems.Add($"{field} names \"{name}\", which rig \"{rig.Name}\" lacks");
                // An empty skin name counts as "none set" and is skipped; a name that is filled in
                // must exist in the rig.
                foreach (var skin in new[] { u.skin, u.enemySkin })
                    if (skin.Length > 0 && rig.FindSkin(skin) == null) problems.Add($"skin \"{skin}\" is not in rig \"{rig.Name}\"");
            }
        }
        else if (!isBase && u.type is not (Unit.Type.STATUE or Unit.Type.BARRICADE)) problems.Add("no figure");
        Assert.True(problems.Count == 0, $"{path}: {string.Join("; ", problems)}");

        // A copy must come alive without failing, as the pools will make one.
        var copy = GameObject.Instantiate(template);
        Assert.Equal(u.type, copy.GetComponent<Unit>()!.type);
    }

    /// <summary>
    /// Pairs each animation name with the field that holds it, so a failure can say which field to
    /// mend. Single-name fields are wrapped in one-element arrays to share the loop, and blank
    /// names are dropped: a field holding "run" and "" yields one pair. The table is kept by hand,
    /// so an animation field added to Unit goes unchecked until it is listed here, and a null array
    /// would throw in the loop.
    /// </summary>
    private static IEnumerable<(string Field, string Name)> AnimationNames(Unit u)
    {
        var sets = new (string, string[])[]
        {
            (nameof(u.runAnimations), u.runAnimations), (nameof(u.runWhileBlockingAnimations), u.runWhileBlockingAnimations),
            (nameof(u.standAnimations), u.standAnimations), (nameof(u.transitionToStandAnimations), u.transitionToStandAnimations),
            (nameof(u.standWhileBlockingAnimations), u.standWhileBlockingAnimations), (nameof(u.attackAnimations), u.attackAnimations),
            (nameof(u.attackAnimationsSecondLine), u.attackAnimationsSecondLine),
            (nameof(u.attackWhileBlockingAnimations), u.attackWhileBlockingAnimations), (nameof(u.deathAnimations), u.deathAnimations),
            (nameof(u.cheeringAnimations), u.cheeringAnimations), (nameof(u.headShotDeathAnimations), u.headShotDeathAnimations),
            (nameof(u.headShotSpearDeathAnimations), u.headShotSpearDeathAnimations), (nameof(u.blockAnimations), u.blockAnimations),
            (nameof(u.idleAnimations), u.idleAnimations), (nameof(u.fallAnimations), u.fallAnimations),
            (nameof(u.fallLongAnimations), u.fallLongAnimations), (nameof(u.knockdownAnimations), u.knockdownAnimations),
            (nameof(u.hitFrontHeadSmall), u.hitFrontHeadSmall), (nameof(u.hitFrontHeadBig), u.hitFrontHeadBig),
            (nameof(u.hitBackHeadSmall), u.hitBackHeadSmall), (nameof(u.hitBackHeadBig), u.hitBackHeadBig),
            (nameof(u.hitFrontMidSmall), u.hitFrontMidSmall), (nameof(u.hitFrontMidBig), u.hitFrontMidBig),
            (nameof(u.hitBackMidSmall), u.hitBackMidSmall), (nameof(u.hitBackMidBig), u.hitBackMidBig),
            (nameof(u.headShotFrontDeathAnimation), [u.headShotFrontDeathAnimation]),
            (nameof(u.headShotSpearFrontDeathAnimation), [u.headShotSpearFrontDeathAnimation]),
            (nameof(u.unitSelectedAnimation), [u.unitSelectedAnimation]),
            (nameof(u.neutralAnimationAfterBlocking), [u.neutralAnimationAfterBlocking]),
        };
        foreach (var (field, names) in sets)
            foreach (var n in names)
                if (!string.IsNullOrEmpty(n)) yield return (field, n);
    }

    [Fact]
    public void Asset_cache_registers_one_template_per_type_and_every_effect_name()
    {
        // The registries are read only after set-up; the null check that follows guards the loops
        // below, which use both lists without further tests.
        AssetCache.Setup();
        var units = AssetCache.UnitTemplatesList();
        var effects = AssetCache.EffectTemplatesList();
        Assert.True(units != null && effects != null, "AssetCache: no live cache after set-up");

        var problems = new List<string>();
        for (int i = 0; i < units!.Count; i++)
            if (units[i] == null) problems.Add($"unit entry {i} is empty");
        // Empty entries were reported by index just above and are filtered out here, because
        // grouping reads templateType from each one. Two templates sharing a type give one line
        // with the count and both object names.
        foreach (var g in units.Where(u => u != null).GroupBy(u => u.templateType).Where(g => g.Count() > 1))
            problems.Add($"{g.Key} registered {g.Count()} times ({string.Join(", ", g.Select(u => u.gameObject.Name))})");
        // Walks the whole enum, so a new Unit.Type value fails here until a template for it is
        // registered.
        foreach (var t in Enum.GetValues<Unit.Type>())
            if (AssetCache.GetUnitTemplate(t) == null) problems.Add($"no template for {t}");

        for (int i = 0; i < effects!.Count; i++)
            if (effects[i] == null) problems.Add($"effect entry {i} is empty");
        var names = effects.Where(e => e != null).Select(e => e.Name).ToList();
        // Duplicates need their own check because Except below works on sets and would hide them.
        // With templates a, a, b and wanted names a, c, the three lines report a twice, c missing
        // and b unasked for.
        foreach (var dup in names.GroupBy(n => n).Where(g => g.Count() > 1)) problems.Add($"effect \"{dup.Key}\" registered {dup.Count()} times");
        foreach (var n in EffectNames.All.Except(names)) problems.Add($"no effect template named \"{n}\"");
        foreach (var n in names.Except(EffectNames.All)) problems.Add($"effect \"{n}\" is not a name the battle asks for");

        Assert.True(problems.Count == 0, $"AssetCache: {string.Join("; ", problems)}");
    }
}
