/*
 * Checks when components get their callbacks and what switching, moving and destroying objects
 * does to them. A Recorder component logs each callback by name; the tests drive a private Runtime
 * with Tick and compare the log. Switching and reparenting take effect at once, while Destroy
 * waits for the end of the frame and physics depends on accumulated game time.
 */
using System.Collections;
using Brimvale.Engine;

namespace Brimvale.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test starts with its own
    /// runtime and Dispose ends it.
    /// </summary>
    private readonly Runtime _rt = new(seed: 1);
    public void Dispose() => _rt.Dispose();

    internal sealed class Recorder : Component
    {
        public readonly List<string> Calls = new();
        protected internal override void OnCreated() => Calls.Add("created");
        protected internal override void OnSwitchedOn() => Calls.Add("on");
        protected internal override void OnFirstStep() => Calls.Add("first");
        protected internal override void StepPhysics() => Calls.Add("physics");
        protected internal override void StepFrame() => Calls.Add("frame");
        protected internal override void StepLate() => Calls.Add("late");
        protected internal override void OnSwitchedOff() => Calls.Add("off");
        protected internal override void OnDisposed() => Calls.Add("disposed");
    }

    [Fact]
    public void Callbacks_run_in_the_engine_order_from_creation_to_disposal()
    {
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        // One frame of 0.02 seconds is exactly one physics step, so "physics" appears once.
        _rt.Tick(0.02f);
        GameObject.Destroy(go);
        // No game time passes, so this frame adds "frame" and "late" but no physics, and the
        // first-step callback is not repeated.
        _rt.Tick(0.0f);

        // destruction waits for the end of the frame, so the second frame still steps
        Assert.Equal(["created", "on", "first", "physics", "frame", "late", "frame", "late", "off", "disposed"], r.Calls);
        Assert.True(go.IsDestroyed);
        // The component dies with its object, though its log can still be read as an ordinary C#
        // object.
        Assert.False(Exists.Alive(r));
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_but_immediate_destroy_does_not()
    {
        var a = new GameObject("a").AddComponent<Recorder>();
        var b = new GameObject("b").AddComponent<Recorder>();
        GameObject.Destroy(a.gameObject);
        GameObject.DestroyImmediate(b.gameObject);
        Assert.False(a.gameObject.IsDestroyed);
        Assert.True(b.gameObject.IsDestroyed);
        _rt.Tick(0.01f);
        Assert.True(a.gameObject.IsDestroyed);
        Assert.Contains("frame", a.Calls); // still stepped in the frame it was destroyed
    }

    [Fact]
    public void Switching_an_object_off_stops_its_steps_and_its_children_follow()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform);
        var r = child.AddComponent<Recorder>();
        _rt.Tick(0.02f);
        parent.SetActive(false);
        // Switching off has already logged "off"; clearing afterwards means that anything found
        // below came from the tick.
        r.Calls.Clear();
        _rt.Tick(0.02f);
        Assert.False(child.ActiveInHierarchy);
        Assert.Empty(r.Calls);
        parent.SetActive(true);
        // Switching back on reports at once, without a tick, and does not repeat the creation or
        // first-step callbacks.
        Assert.Equal(["on"], r.Calls);
    }

    [Fact]
    public void Every_object_below_a_switch_or_a_move_ends_active_exactly_when_it_and_all_above_it_are_on()
    {
        // root > mid (off) > leaf > tip, and a loose object that is moved in and out of the tree
        var root = new GameObject("root");
        var mid = new GameObject("mid");
        var leaf = new GameObject("leaf");
        var tip = new GameObject("tip");
        var loose = new GameObject("loose");
        var looseChild = new GameObject("looseChild");
        mid.Transform.SetParent(root.Transform);
        leaf.Transform.SetParent(mid.Transform);
        tip.Transform.SetParent(leaf.Transform);
        looseChild.Transform.SetParent(loose.Transform);
        GameObject[] all = [root, mid, leaf, tip, loose, looseChild];
        var recorders = all.Select(g => g.AddComponent<Recorder>()).ToArray();
        // The tree starts half off: leaf and tip keep their own switches on but are inactive
        // through mid.
        mid.SetActive(false);

        // The steps build on each other. For example, loose is moved under tip while all are on,
        // goes off with mid, comes back on when detached, and goes off again when put under mid,
        // which is still off.
        Action[] steps =
        [
            () => root.SetActive(false),
            () => leaf.SetActive(false), // under a switched-off object: nothing below may change
            () => root.SetActive(true),
            () => mid.SetActive(true),
            () => leaf.SetActive(true),
            () => loose.Transform.SetParent(tip.Transform),
            () => mid.SetActive(false),
            () => loose.Transform.SetParent(null),
            () => loose.Transform.SetParent(mid.Transform),
            () => mid.SetActive(true),
            () => root.SetActive(false),
            () => looseChild.SetActive(false),
            () => root.SetActive(true),
            () => looseChild.SetActive(true),
        ];
        // No tick runs in this loop, so the switch callbacks must come straight from SetActive and
        // SetParent.
        for (int s = 0; s < steps.Length; s++)
        {
            steps[s]();
            for (int i = 0; i < all.Length; i++)
            {
                bool expected = true;
                // The expectation is worked out afresh from each object's own switch up to the
                // root of its current tree, independently of the engine's ActiveInHierarchy.
                for (var t = all[i].Transform; t != null; t = t.Parent) expected &= t.GameObject.ActiveSelf;
                Assert.True(expected == all[i].ActiveInHierarchy, $"step {s}: {all[i].Name}");
                Assert.True(expected == recorders[i].IsActiveAndEnabled, $"step {s}: {all[i].Name}'s component");
                // switch-on and switch-off callbacks alternate, ending with the state the object is in
                var edges = recorders[i].Calls.Where(c => c is "on" or "off").ToList();
                // Two equal neighbours would mean a callback was repeated without a real change,
                // such as a second "on" when an active object moves under an active parent.
                for (int e = 1; e < edges.Count; e++) Assert.NotEqual(edges[e - 1], edges[e]);
                // A component with no switch callbacks at all counts as off.
                Assert.Equal(expected ? "on" : "off", edges.LastOrDefault() ?? "off");
            }
        }
    }

    [Fact]
    public void Time_scale_zero_stops_physics_steps_but_not_frame_steps()
    {
        var r = new GameObject("a").AddComponent<Recorder>();
        _rt.Clock.TimeScale = 0f;
        for (int i = 0; i < 10; i++) _rt.Tick(0.02f);
        Assert.DoesNotContain("physics", r.Calls);
        Assert.Equal(10, r.Calls.Count(c => c == "frame"));
        Assert.Equal(0f, _rt.Clock.FrameTime);
        // Ten frames of 0.02 seconds: unscaled time runs on to 0.2 while game time stands still.
        Assert.Equal(0.2f, _rt.Clock.UnscaledTime, 4);
    }

    /// <summary>
    /// The fixed step is 0.02 game seconds: 0.1 at scale 1 gives 5 steps, and at scale 2 it is 0.2
    /// game seconds and gives 10.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.1f, 5)]
    [InlineData(2f, 0.1f, 10)]
    [InlineData(0.5f, 0.1f, 2)] // 0.05 game seconds: two whole steps, the rest carried over
    public void Physics_steps_follow_game_time_in_fixed_steps(float scale, float realSeconds, int expectedSteps)
    {
        var r = new GameObject("a").AddComponent<Recorder>();
        _rt.Clock.TimeScale = scale;
        _rt.Tick(realSeconds);
        Assert.Equal(expectedSteps, r.Calls.Count(c => c == "physics"));
    }

    [Fact]
    public void A_very_slow_frame_is_cut_so_physics_does_not_spiral()
    {
        var r = new GameObject("a").AddComponent<Recorder>();
        _rt.Tick(5f);
        // Uncut, 5 seconds would need 250 steps. At most 13 are allowed, about a quarter of a
        // second, and at least one so that the game still moves.
        Assert.InRange(r.Calls.Count(c => c == "physics"), 1, 13);
    }

    /// <summary>
    /// Marker sits only on leaf and Child only on root, so each search has a single possible match.
    /// </summary>
    private sealed class Child : Component;
    private sealed class Marker : Component;

    [Fact]
    public void Component_search_looks_at_self_then_children_and_parents_with_inactive_when_asked()
    {
        var root = new GameObject("root");
        var mid = new GameObject("mid");
        var leaf = new GameObject("leaf");
        mid.Transform.SetParent(root.Transform);
        leaf.Transform.SetParent(mid.Transform);
        var leafMarker = leaf.AddComponent<Marker>();
        var rootChild = root.AddComponent<Child>();
        mid.SetActive(false);

        // The leaf's own switch is on, but mid above it is off, and that alone hides the marker
        // from the default search.
        Assert.Null(root.GetComponentInChildren<Marker>());
        Assert.Same(leafMarker, root.GetComponentInChildren<Marker>(includeInactive: true));
        // The upward search has to pass through mid, which is switched off.
        Assert.Same(rootChild, leaf.GetComponentInParent<Child>(includeInactive: true));
        Assert.Same(rootChild, root.GetComponentInChildren<Child>()); // self counts
        mid.SetActive(true);
        Assert.Same(leafMarker, _rt.FindObjectOfType<Marker>());
        leaf.Tag = "Pick";
        Assert.Same(leaf, GameObject.FindWithTag("Pick"));
    }
}
