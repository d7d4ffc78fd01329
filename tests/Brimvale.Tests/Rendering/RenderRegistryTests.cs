/*
 * Checks the order in which the render registry hands out renderers that are switched on, how
 * sorting layers are named, and which camera counts as the main one. A test makes sprites through
 * Sprite, changes them, and reads the resulting names back through Order. Objects and registry are
 * reached through static members, so the tests depend on the runtime in _rt, which xUnit makes
 * anew for each test and Dispose ends.
 */
using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.Rendering;

namespace Brimvale.Tests.Rendering;

public sealed class RenderRegistryTests : IDisposable
{
    private readonly Runtime _rt = new(seed: 1);
    /// <summary>
    /// Reused by each GetSorted call, which replaces its contents; the allocation test relies on it
    /// having grown to full size beforehand.
    /// </summary>
    private readonly List<Renderer> _sorted = new();
    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// Layer and order are set after the component is added, so a sprite's place cannot be settled
    /// at registration alone.
    /// </summary>
    private static SpriteRenderer Sprite(string name, int layer = 0, float z = 0f, int order = 0)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(0f, 0f, z);
        var s = go.AddComponent<SpriteRenderer>();
        s.SortingLayer = layer;
        s.SortingOrder = order;
        return s;
    }

    private string[] Order()
    {
        RenderRegistry.Current.GetSorted(_sorted);
        return _sorted.Select(r => r.name).ToArray();
    }

    [Fact]
    public void Draw_order_is_layer_then_far_to_near_then_sorting_order_then_registration()
    {
        Sprite("stage near", SortingLayers.Stage, z: -4f);
        Sprite("stage far", SortingLayers.Stage, z: -2f);
        // At z -50 this would be the nearest of all, so only its layer can put it first.
        Sprite("background", SortingLayers.Background, z: -50f);
        Sprite("same depth, order 2", SortingLayers.Stage, z: -3f, order: 2);
        Sprite("same depth, order 1, first", SortingLayers.Stage, z: -3f, order: 1);
        Sprite("same depth, order 1, second", SortingLayers.Stage, z: -3f, order: 1);
        // a higher sorting order does not lift a farther object over a nearer one
        Sprite("far with high order", SortingLayers.Stage, z: 5f, order: 99);

        Assert.Equal(
        [
            "background", "far with high order", "stage far", "same depth, order 1, first", "same depth, order 1, second",
            "same depth, order 2", "stage near",
        ], Order());
    }

    [Fact]
    public void Only_renderers_switched_on_are_drawn_and_one_switched_on_again_goes_after_its_equals()
    {
        // All four share layer, depth and order, which leaves registration to decide between them.
        var a = Sprite("a");
        var b = Sprite("b");
        var c = Sprite("c");
        var hidden = Sprite("hidden object");
        hidden.gameObject.SetActive(false);
        c.Enabled = false;
        Assert.Equal(["a", "b"], Order());

        // Off and on again counts as a new registration: a moves behind b, and c, switched on
        // last, follows a.
        a.Enabled = false;
        a.Enabled = true;
        c.Enabled = true;
        Assert.Equal(["b", "a", "c"], Order());

        GameObject.Destroy(b.gameObject);
        // Destroy is given a tick before the result is read; the camera test uses DestroyImmediate
        // and needs none.
        _rt.Tick(0f);
        Assert.Equal(["a", "c"], Order());
        // The hidden sprite still exists but is not counted.
        Assert.Equal(2, RenderRegistry.Current.Count);
    }

    [Fact]
    public void Sorting_matches_the_rule_through_any_sequence_of_switching_on_and_off_and_moving()
    {
        // The fixed seed repeats the same sequence on each run, so a failure can be reproduced.
        var rng = new System.Random(7);
        // 60 sprites share 3 × 5 × 3 = 45 combinations of layer, depth and order, so some must tie
        // and fall back on their stamps.
        var all = Enumerable.Range(0, 60)
            .Select(i => Sprite($"s{i}", layer: rng.Next(3), z: rng.Next(5) - 2, order: rng.Next(3)))
            .ToList();
        // the model: names in the order they were last switched on
        var stamps = all.Select((s, i) => (s, i)).ToDictionary(p => p.s, p => (long)p.i);
        // Starts above the initial stamps 0 to 59, so a sprite switched on again sorts after its
        // equals.
        long next = all.Count;
        for (int step = 0; step < 400; step++)
        {
            var s = all[rng.Next(all.Count)];
            if (rng.Next(3) == 0)
            {
                // a few moves in depth (nearly sorted next frame), now and then a whole shuffle
                int moves = step % 100 == 50 ? all.Count : 1;
                // Picks may repeat and may hit sprites that are off, whose new depth must count
                // once they are switched on.
                for (int m = 0; m < moves; m++)
                    all[rng.Next(all.Count)].transform.Position = new Vector3(0f, 0f, rng.Next(9) - 4);
            }
            else
            {
                bool on = !s.Enabled;
                s.Enabled = on;
                if (on) stamps[s] = next++;
            }
            // Comparing only every tenth step lets several changes pile up between two sorts.
            if (step % 10 != 0) continue;
            // Stamps are unique, so the model leaves no ties and exactly one order is right.
            var expected = all.Where(x => x.Enabled)
                .OrderBy(x => x.SortingLayer).ThenByDescending(x => x.transform.Position.Z)
                .ThenBy(x => x.SortingOrder).ThenBy(x => stamps[x])
                .Select(x => x.name).ToArray();
            Assert.Equal(expected, Order());
        }
    }

    [Fact]
    public void Sorting_allocates_nothing_once_warm()
    {
        for (int i = 0; i < 2000; i++) Sprite($"s{i}", layer: i % 3, z: -(i % 17) * 0.25f, order: i % 5);
        var registry = RenderRegistry.Current;
        // The first call grows the list and whatever else sorting keeps, so only the later calls
        // are measured.
        registry.GetSorted(_sorted);
        // Counts this thread alone, so tests running in parallel do not disturb the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) registry.GetSorted(_sorted);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(2000, _sorted.Count);
    }

    [Theory]
    [InlineData("Background", SortingLayers.Background)]
    [InlineData("Default", SortingLayers.Default)]
    [InlineData("Stage", SortingLayers.Stage)]
    [InlineData("Foreground", SortingLayers.Foreground)]
    [InlineData("Shop", SortingLayers.Shop)]
    public void Sorting_layers_are_named_back_to_front(string name, int layer)
    {
        var s = Sprite("s");
        s.SortingLayerName = name;
        Assert.Equal(layer, s.SortingLayer);
        Assert.Equal(name, s.SortingLayerName);
        // Sorting goes by ascending layer number, so these constants must keep rising from back to
        // front.
        Assert.True(SortingLayers.Background < SortingLayers.Default && SortingLayers.Default < SortingLayers.Stage
            && SortingLayers.Stage < SortingLayers.Foreground && SortingLayers.Foreground < SortingLayers.Shop);
    }

    [Fact]
    public void An_unknown_sorting_layer_name_is_refused_and_leaves_the_layer_as_it_was()
    {
        var s = Sprite("s", layer: SortingLayers.Stage);
        var e = Assert.Throws<ArgumentException>(() => s.SortingLayerName = "Stagee");
        Assert.Contains("Stagee", e.Message);
        Assert.Equal(SortingLayers.Stage, s.SortingLayer);
    }

    [Fact]
    public void Main_camera_is_the_first_switched_on_and_passes_on_when_it_goes()
    {
        Assert.Null(Camera.Main);
        var first = new GameObject("first").AddComponent<Camera>();
        var second = new GameObject("second").AddComponent<Camera>();
        Assert.Same(first, Camera.Main);
        first.Enabled = false;
        Assert.Same(second, Camera.Main);
        // Switching first on again does not take the role back: it now queues behind second, and
        // gets its turn when second is destroyed.
        first.Enabled = true;
        Assert.Same(second, Camera.Main);
        GameObject.DestroyImmediate(second.gameObject);
        Assert.Same(first, Camera.Main);
    }
}
