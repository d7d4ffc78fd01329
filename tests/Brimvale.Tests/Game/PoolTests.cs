/*
 * Checks the pools that hand out units and effects, from the bottom up: ObjectPool on a bare
 * template, then AssetCache, which finds templates by unit type or effect name, then the Pools
 * component, which keeps one pool for each key. Tests of the upper layers usually build a small
 * cache with MakeCache and only then add Pools, because the pools are built from the cache's
 * templates. A member is free once it is itself switched off, and getting it switches it on again.
 * The second class plays a whole battle on the real content to see that effects come back in time
 * and the pools were made large enough.
 */
using System.Reflection;
using Brimvale.Engine;
using Brimvale.Game;
using Brimvale.Game.Entities;

namespace Brimvale.Tests.Game;

public sealed class PoolTests : IDisposable
{
    private readonly Runtime _rt = new(seed: 1);
    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// Templates are switched off, so they take no part in the scene themselves and their copies
    /// start off until a pool hands them out.
    /// </summary>
    private static GameObject Template(string name)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// The cost doubles as a mark: tests that register two templates of one type read it from a
    /// pooled unit to tell which template the unit was copied from.
    /// </summary>
    private static Unit UnitTemplate(string name, Unit.Type type, int cost)
    {
        var go = Template(name);
        var u = go.AddComponent<Unit>();
        u.type = type;
        u.templateType = type;
        u.cost = cost;
        return u;
    }

    /// <summary>
    /// The lists are private, so they are set by reflection. If a field is renamed, GetField
    /// returns null and the calling test fails here with a null reference, not with a failed
    /// assertion.
    /// </summary>
    private static void SetList<T>(AssetCache cache, string field, List<T> value) =>
        typeof(AssetCache).GetField(field, BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(cache, value);

    /// <summary>
    /// The holder is switched off while the component is added and its lists are filled, so the
    /// cache first wakes at the last SetActive with its templates in place. Woken earlier, it would
    /// register empty lists.
    /// </summary>
    private static AssetCache MakeCache(List<Unit> units, List<GameObject> effects)
    {
        var go = new GameObject("Cache");
        go.SetActive(false);
        var cache = go.AddComponent<AssetCache>();
        SetList(cache, "_unitTemplatesList", units);
        SetList(cache, "_effectTemplatesList", effects);
        go.SetActive(true);
        return cache;
    }

    [Fact]
    public void An_empty_pool_grows_on_each_get_and_reuses_a_member_switched_off()
    {
        var pool = new ObjectPool(Template("Spark"), 0);
        var a = pool.Get();
        var b = pool.Get();
        var c = pool.Get();
        Assert.Equal(3, new[] { a, b, c }.Distinct().Count());
        Assert.All(new[] { a, b, c }, m => Assert.True(m.ActiveInHierarchy));

        // Only `b` is free now, so the fourth Get returns it switched on, and the pool stays at
        // three members.
        b.SetActive(false);
        Assert.Same(b, pool.Get());
        Assert.True(b.ActiveSelf);
        Assert.Equal(3, pool.pool.Count);
    }

    /// <summary>
    /// The indices fit words of 64 bits: 3, 64 and 130 lie in words 0, 1 and 2, and one summary
    /// word over 64 such words covers 64 * 64 = 4096 members, which puts 4095 and 4096 on either
    /// side of its end.
    /// </summary>
    [Theory]
    [InlineData(new[] { 150 })]
    [InlineData(new[] { 130, 3, 64 })]      // across words of the free set: still the first in creation order
    [InlineData(new[] { 4095, 4096, 0 })]   // either side of the first summary word
    public void Members_switched_off_in_a_large_pool_are_handed_out_again_first_in_creation_order(int[] off)
    {
        var pool = new ObjectPool(Template("Spark"), 0);
        // Nothing is switched off in this loop, so every Get has to make a new member; 4100 of
        // them are enough for index 4096 to exist.
        for (int i = 0; i < 4100; i++) pool.Get();
        foreach (var i in off) pool.pool[i].SetActive(false);
        // Members were freed in the order listed but are expected back by index: 130, 3, 64 come
        // back as 3, 64, 130.
        foreach (var i in off.Order()) Assert.Same(pool.pool[i], pool.Get());
        Assert.Equal(4100, pool.pool.Count);
        // Every freed member is in use again, so this Get must grow the pool by one.
        pool.Get();
        Assert.Equal(4101, pool.pool.Count);
    }

    [Fact]
    public void Members_made_up_front_start_switched_off_and_are_served_first_in_order()
    {
        // Both members are free from the start, so two Gets use them up in order and the count
        // stays at 2.
        var pool = new ObjectPool(Template("Spark"), 2);
        Assert.All(pool.pool, m => Assert.False(m.ActiveSelf));
        Assert.Same(pool.pool[0], pool.Get());
        Assert.Same(pool.pool[1], pool.Get());
        Assert.Equal(2, pool.pool.Count);
    }

    // Counts the frames it is stepped, so a member left switched on by mistake shows.
    private sealed class FrameCounter : Component
    {
        public int Frames;
        protected internal override void StepFrame() => Frames++;
    }

    [Fact]
    public void Members_made_ahead_of_a_switched_on_template_are_off_do_no_frame_work_and_are_served_after_the_older_ones_in_order()
    {
        var template = new GameObject("Spark"); // switched on: a bare Grow would hand back a member switched on
        template.AddComponent<FrameCounter>();
        var pool = new ObjectPool(template, 1);
        // This takes the only member, so the three made next are the only free ones: 4 in all, 3
        // free.
        var handedOut = pool.Get();
        pool.GrowAhead(3);
        template.SetActive(false);

        Assert.Equal(4, pool.pool.Count);
        Assert.Equal(3, pool.FreeCount);
        Assert.All(pool.pool.Skip(1), m => Assert.False(m.ActiveSelf));
        // A member left on would be stepped by these frames and its counter would no longer be 0.
        _rt.Tick(1 / 60f);
        _rt.Tick(1 / 60f);
        Assert.All(pool.pool.Skip(1), m => Assert.Equal(0, m.GetComponent<FrameCounter>()!.Frames));

        // Member 0 is freed last yet served first, because the order follows creation and not the
        // time of release. The four Gets run from left to right, so the array records the order of
        // serving.
        handedOut.SetActive(false);
        Assert.Equal(new[] { pool.pool[0], pool.pool[1], pool.pool[2], pool.pool[3] }, new[] { pool.Get(), pool.Get(), pool.Get(), pool.Get() });
        Assert.Equal(0, pool.FreeCount);
        Assert.Equal(4, pool.pool.Count);
    }

    [Fact]
    public void The_battle_pools_are_made_ahead_a_few_a_frame_to_their_named_sizes_and_a_pool_in_use_keeps_one_free()
    {
        var cache = MakeCache([UnitTemplate("Sword", Unit.Type.HACKLOR, 100), UnitTemplate("Miner", Unit.Type.MINER, 150)],
            [Template("Dust"), Template("Smoke")]);
        // Sizes are keyed by unit type name or effect name and are set before Pools is added.
        // Miner and Smoke are left out on purpose, to show what happens to a pool without a size.
        typeof(AssetCache).GetField("_poolSizes", BindingFlags.Instance | BindingFlags.NonPublic)!
            .SetValue(cache, new Dictionary<string, int> { ["HACKLOR"] = 5, ["Dust"] = 40 });
        new GameObject("Pools").AddComponent<Pools>();
        var counts = () => Pools.PoolCounts();
        Assert.All(counts().Values, n => Assert.Equal(0, n)); // nothing made at load

        _rt.Tick(1 / 60f);
        Assert.Equal(Pools.UnitMembersPerFrame, counts()["HACKLOR"]);
        Assert.Equal(Pools.EffectMembersPerFrame, counts()["Dust"]);
        // With the frame above this makes 11 frames, so Dust reaches 40 only if at least 4 effect
        // members are made a frame (11 * 4 = 44, while 11 * 3 = 33). The counts then stop at the
        // named sizes.
        for (int i = 0; i < 10; i++) _rt.Tick(1 / 60f);
        Assert.Equal(5, counts()["HACKLOR"]);
        Assert.Equal(40, counts()["Dust"]);
        Assert.Equal(0, counts()["MINER"]); // not named and never asked of: stays empty
        Assert.Equal(0, counts()["Smoke"]);
        var made = Pools.EffectPools()["Dust"].pool;
        Assert.All(made, m => Assert.False(m.ActiveSelf));

        // asked of once, an unnamed pool grows at once and then keeps one member free ahead
        var smoke = Pools.GetEffect("Smoke")!;
        Assert.Equal(1, counts()["Smoke"]);
        _rt.Tick(1 / 60f);
        Assert.Equal(2, counts()["Smoke"]);
        Assert.True(smoke.ActiveSelf);
        Assert.False(Pools.EffectPools()["Smoke"].pool[1].ActiveSelf);
        // The first frame found one member in use and none free, and made the second. This one
        // finds a free member already there, so the count stays at 2.
        _rt.Tick(1 / 60f);
        Assert.Equal(2, counts()["Smoke"]);

        // the first ones made are handed out first
        Assert.Same(made[0], Pools.GetEffect("Dust"));
        Assert.Same(made[1], Pools.GetEffect("Dust"));
    }

    // The engine's registries are reserved for every member of the pools: each member counts its own renderers,
    // bodies and colliders once (counted into lists that kept the earlier members', the reserve grew with the
    // square of the members: millions of renderers in a large battle, and megabytes copied when it grew).
    [Fact]
    public void Members_made_ahead_or_on_demand_are_each_counted_once_for_the_engines_reserve()
    {
        // Each copy brings two renderers, one on the root and one on the child, and one body and
        // one collider, both on the child. A count that looked only at the root would miss three
        // of these four.
        var dust = Template("Dust");
        dust.AddComponent<Brimvale.Engine.Rendering.SpriteRenderer>();
        var child = new GameObject("Puff");
        child.Transform.SetParent(dust.Transform, keepWorld: false);
        child.AddComponent<Brimvale.Engine.Rendering.SpriteRenderer>();
        child.AddComponent<Rigidbody2D>();
        child.AddComponent<BoxCollider2D>();
        var cache = MakeCache([], [dust]);
        typeof(AssetCache).GetField("_poolSizes", BindingFlags.Instance | BindingFlags.NonPublic)!
            .SetValue(cache, new Dictionary<string, int> { ["Dust"] = 20 });
        var pools = new GameObject("Pools").AddComponent<Pools>();
        // Fills the pools to their named sizes at once, without waiting for frames.
        Pools.MakeAheadNow();

        Assert.Equal(20, Pools.PoolCounts()["Dust"]);
        // Reads a private running total from this Pools component, so the test depends on the
        // field's name and on its being an int.
        int Counted(string field) => (int)typeof(Pools).GetField(field, BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(pools)!;
        Assert.Equal(2 * 20, Counted("_aheadRenderers"));
        Assert.Equal(20, Counted("_aheadBodies"));
        Assert.Equal(20, Counted("_aheadColliders"));

        // one made because none was free counts too: the registries keep room for every member being on
        for (int i = 0; i < 21; i++) Assert.NotNull(Pools.GetEffect("Dust"));
        // The first 20 of the 21 Gets used the members made ahead and the last had to make one, so
        // the renderers go from 40 to 42 and the bodies and colliders from 20 to 21.
        Assert.Equal(21, Pools.PoolCounts()["Dust"]);
        Assert.Equal(2 * 21, Counted("_aheadRenderers"));
        Assert.Equal(21, Counted("_aheadBodies"));
        Assert.Equal(21, Counted("_aheadColliders"));
    }

    [Fact]
    public void A_member_whose_parent_is_switched_off_is_not_handed_out_again_until_it_is_itself_switched_off()
    {
        var pool = new ObjectPool(Template("Spark"), 0);
        var parent = new GameObject("Holder");
        var held = pool.Get();
        held.Transform.SetParent(parent.Transform);
        // The member is now inactive in the hierarchy while its own switch is still on. The pool
        // goes by the member's own switch, so both Gets below must make new members although
        // `held` is not active.
        parent.SetActive(false);
        Assert.False(held.ActiveInHierarchy);

        var next = pool.Get();
        Assert.NotSame(held, next);
        Assert.NotSame(held, pool.Get());

        // Now `held` is the only free member, since the two made above are still on.
        held.SetActive(false);
        Assert.Same(held, pool.Get());
    }

    [Fact]
    public void A_member_destroyed_from_outside_is_dropped_and_never_served()
    {
        var pool = new ObjectPool(Template("Spark"), 0);
        var a = pool.Get();
        // Switched off first, so the member is free and next in line when it is destroyed; the
        // next Get has to pass it over, drop it from the list and make another.
        a.SetActive(false);
        GameObject.DestroyImmediate(a);

        var b = pool.Get();
        Assert.NotSame(a, b);
        Assert.False(b.IsDestroyed);
        Assert.Equal(new[] { b }, pool.pool);
    }

    [Fact]
    public void Duplicate_keys_keep_the_later_template_in_both_cache_and_pools_and_every_pool_is_built()
    {
        var first = UnitTemplate("SwordA", Unit.Type.HACKLOR, 100);
        var second = UnitTemplate("SwordB", Unit.Type.HACKLOR, 200);
        var miner = UnitTemplate("Miner", Unit.Type.MINER, 150);
        var smokeA = Template("Smoke");
        var smokeB = Template("Smoke");
        var dust = Template("Dust");
        // Two templates share the key HACKLOR and two share Smoke, each pair placed before a
        // template with a key of its own. A duplicate that stopped the build would leave Miner and
        // Dust without pools.
        MakeCache([first, second, miner], [smokeA, smokeB, dust]);

        Assert.Same(second.gameObject, AssetCache.GetUnitTemplate(Unit.Type.HACKLOR));
        Assert.Same(smokeB, AssetCache.GetEffectTemplate("Smoke"));

        new GameObject("Pools").AddComponent<Pools>();
        Assert.Equal(200, Pools.GetUnit(Unit.Type.HACKLOR)!.GetComponent<Unit>()!.cost);
        // Entries after the duplicates were still given pools.
        Assert.Equal(150, Pools.GetUnit(Unit.Type.MINER)!.GetComponent<Unit>()!.cost);
        Assert.NotNull(Pools.GetEffect("Dust"));
        // The unit data must come from the same template as the pooled units, or the cost looked
        // up for a type would differ from the cost of the unit handed out.
        Assert.Equal(200, Unit.GetUnitData(Unit.Type.HACKLOR)!.cost);
    }

    [Fact]
    public void A_second_cache_destroys_itself_and_leaves_the_registry_unchanged()
    {
        var sword = UnitTemplate("Sword", Unit.Type.HACKLOR, 100);
        var live = MakeCache([sword], []);
        var late = MakeCache([UnitTemplate("Other", Unit.Type.HACKLOR, 999)], []);
        // A frame is run so that the second cache's removal has taken effect before IsDestroyed is
        // read.
        _rt.Tick(1 / 60f);

        Assert.True(late.IsDestroyed);
        Assert.False(live.IsDestroyed);
        Assert.Same(sword.gameObject, AssetCache.GetUnitTemplate(Unit.Type.HACKLOR));
    }

    [Fact]
    public void Without_pools_or_a_cache_the_lookups_give_none()
    {
        // Neither a cache nor pools exist in this runtime. The lookups answer null and neither
        // throw nor build a cache on demand, so their callers must be ready for null.
        Assert.Null(Pools.GetUnit(Unit.Type.HACKLOR));
        Assert.Null(Pools.GetEffect(EffectNames.Arrow));
        Assert.Null(Unit.CreateUnit(Unit.Type.HACKLOR));
        Assert.Null(AssetCache.GetUnitTemplate(Unit.Type.HACKLOR));
        Assert.Null(AssetCache.UnitTemplatesList());
        Assert.Null(Unit.GetUnitData(Unit.Type.HACKLOR));
    }

    [Fact]
    public void Unknown_keys_give_none_and_a_type_is_served_from_its_own_pool()
    {
        MakeCache([UnitTemplate("Sword", Unit.Type.HACKLOR, 100)], [Template("Dust")]);
        new GameObject("Pools").AddComponent<Pools>();

        Assert.Null(Pools.GetUnit(Unit.Type.GIANT));
        Assert.Null(Pools.GetEffect("NoSuchEffect"));
        // Neither unit is switched off between the two calls, so the second cannot be a reuse of
        // the first.
        var a = Unit.CreateUnit(Unit.Type.HACKLOR)!;
        var b = Unit.CreateUnit(Unit.Type.HACKLOR)!;
        Assert.NotSame(a, b);
        Assert.Equal(Unit.Type.HACKLOR, a.GetComponent<Unit>()!.type);
    }

    [Fact]
    public void The_battle_pools_build_from_the_content_cache_and_hand_out_every_type()
    {
        // No cache is made by hand here, so the templates come from the game's content.
        new GameObject("Pools").AddComponent<Pools>();
        // Runs over the enum itself, so a newly added unit type without a template fails here by
        // name.
        foreach (var t in Enum.GetValues<Unit.Type>())
        {
            var go = Pools.GetUnit(t);
            Assert.True(go != null, $"no pooled unit for {t}");
            Assert.Equal(t, go!.GetComponent<Unit>()!.type);
        }
        // The name is compared exactly, so a pooled copy must keep its template's name with
        // nothing added.
        foreach (var name in EffectNames.All)
            Assert.True(Pools.GetEffect(name) is { Name: var n } && n == name, $"no pooled effect \"{name}\"");
    }
}

/// <summary>
/// A whole battle of the computer against itself, headless, watching the effect pools: each effect goes
/// back to its pool by its template's timed switch-off, and no pool grows past the size it is made ahead to.
/// </summary>
[Collection(BattleStaticsCollection.Name)]
public sealed class PooledEffectBattleTests
{
    // Effects with no timed switch-off, and why: the fallen statue hangs from its collapse effect until the battle is left.
    private static readonly string[] Untimed = [EffectNames.StatueDeath];

    [Fact]
    public void Every_pooled_effect_template_but_the_statue_collapse_switches_itself_off_after_a_time_it_names()
    {
        using var rt = new Runtime(seed: 1);
        AssetCache.Setup();
        foreach (var name in EffectNames.All)
        {
            var t = AssetCache.GetEffectTemplate(name);
            Assert.True(t != null, $"no effect template \"{name}\"");
            var timer = t!.GetComponent<Brimvale.Game.Effects.SetInActiveAfterTime>();
            // The exemption comes after the null check, so an untimed effect must still have a
            // template.
            if (Untimed.Contains(name)) continue;
            // The pattern also fails when the component is missing, and both ends are excluded: a
            // wait of 0 or of 120 seconds is refused.
            Assert.True(timer is { secondsToWait: > 0f and < 120f }, $"effect \"{name}\" has no timed switch-off");
        }
    }

    [Fact]
    public void In_a_whole_battle_no_effect_outlives_its_template_and_no_effect_pool_grows_past_its_named_size()
    {
        using var b = new BattleSceneFixture(seed: 3);
        b.Tick();
        Pools.MakeAheadNow();
        // Taken after everything has been made ahead and before the key press starts the fight, so
        // these are the full sizes to compare with at the end.
        var sizes = Pools.PoolCounts().ToDictionary(kv => kv.Key, kv => kv.Value);
        float longest = 0f;
        string? longestName = null;
        b.PressKey(KeyCode.Return);
        var gc = b.Controller;
        while (gc.WinningTeam == null)
        {
            // Bounds the battle in game time, so that one nobody wins fails the test and does not
            // loop for ever.
            Assert.True(Time.Now < 600f, "no statue fell");
            b.Tick();
            foreach (var (name, pool) in Pools.EffectPools())
            {
                if (Untimed.Contains(name)) continue;
                foreach (var m in pool.pool)
                {
                    if (!m.ActiveSelf) continue;
                    var timer = m.GetComponent<Brimvale.Game.Effects.SetInActiveAfterTime>()!;
                    // Seconds past the end of the effect's life. Switched on at 10 with a wait of
                    // 2, an effect still on at 12.03 is 0.03 over, within the slack allowed below;
                    // during its life the value is negative and never beats the starting 0.
                    float on = Time.Now - timer.SwitchedOnAt - timer.secondsToWait;
                    if (on > longest) (longest, longestName) = (on, name);
                }
            }
        }
        // a frame's worth of slack: the switch-off runs in the frame after the time is up
        Assert.True(longest <= 0.05f, $"\"{longestName}\" stayed on {longest:F2} s past its life");
        // These counts take in the unit pools as well as the effect pools. Pools that stood at 0
        // before the fight have no size to keep to and may grow.
        foreach (var (name, count) in Pools.PoolCounts())
            if (sizes[name] > 0) Assert.True(count == sizes[name], $"pool \"{name}\" grew from {sizes[name]} to {count} in the fight");
        // Guards the loop above: if no sizes had been applied, every pool would be skipped and the
        // check would pass without testing anything.
        Assert.True(sizes[EffectNames.DirectionalBlood] > 0);
    }
}
