/*
 * Checks how a CanvasGroup changes alpha, touch blocking and interaction for everything beneath
 * it. Most tests build the same scene with Overlay, change one property of its group, and then tap
 * or ask Events what lies under a point. Drawn alpha is read by walking the UI tree with
 * AlphaProbe. The last test builds its own tree and checks that a button's answer keeps up with a
 * long chain of changes.
 */
using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.UI;

namespace Brimvale.Tests.UI;

public sealed class CanvasGroupTests : UiFixture
{
    /// <summary>
    /// Lies inside all three boxes of Overlay, while (150, 150) lies inside the overlay box alone.
    /// </summary>
    private static readonly Vector2 Point = new(50, 50);

    /// <summary>
    /// Builds a button, then a larger box with a group over it, then a second button as that box's
    /// child. The group therefore governs "front" and the overlay box but not "behind", and the
    /// click list shows which button got a tap.
    /// </summary>
    private (Button Behind, CanvasGroup Group, List<string> Clicks) Overlay()
    {
        var clicks = new List<string>();
        var behind = Box("behind", 0, 0, 100, 100).gameObject.AddComponent<Button>();
        behind.OnClick.AddListener(() => clicks.Add("behind"));
        var overlay = Box("overlay", 0, 0, 200, 200);
        var group = overlay.gameObject.AddComponent<CanvasGroup>();
        var front = Box("front", 0, 0, 100, 100, overlay.transform).gameObject.AddComponent<Button>();
        front.OnClick.AddListener(() => clicks.Add("front"));
        return (behind, group, clicks);
    }

    [Fact]
    public void A_faded_out_group_that_blocks_input_still_takes_the_touch()
    {
        var (_, group, clicks) = Overlay();
        // Alpha changes what is seen, not what is hit: the child still gets the click and the bare
        // overlay still counts as interface.
        group.Alpha = 0f;
        Tap(Point);
        Assert.Equal(["front"], clicks);
        Assert.True(Events.IsPointerOverUI(new Vector2(150, 150)));
    }

    [Fact]
    public void A_group_that_does_not_block_input_lets_touches_reach_what_lies_behind_and_the_battlefield()
    {
        var (_, group, clicks) = Overlay();
        // The flag reaches down to "front" too, so the tap falls through both boxes.
        group.BlocksRaycasts = false;
        Tap(Point);
        Assert.Equal(["behind"], clicks);
        Assert.False(Events.IsPointerOverUI(new Vector2(150, 150)));
    }

    [Fact]
    public void A_non_interactable_group_blocks_touches_without_clicking_and_a_group_ignoring_its_parents_restores_it()
    {
        var (_, group, clicks) = Overlay();
        group.Interactable = false;
        Tap(Point);
        // Not even "behind" clicks, because the group still takes the touch.
        Assert.Empty(clicks);

        var front = group.transform.GetChild(0).GameObject;
        // The new group is interactable by default and cuts off the parent's refusal, so "front"
        // answers again.
        front.AddComponent<CanvasGroup>().IgnoreParentGroups = true;
        Tap(Point);
        Assert.Equal(["front"], clicks);
    }

    [Fact]
    public void Alphas_of_nested_groups_multiply_and_a_disabled_group_counts_for_nothing()
    {
        var (_, group, _) = Overlay();
        group.Alpha = 0.5f;
        var inner = group.transform.GetChild(0).GameObject.AddComponent<CanvasGroup>();
        inner.Alpha = 0.5f;
        // 0.5 from the outer group times 0.5 from the inner one. Switching the inner one off
        // leaves 0.5, and "behind" stands outside both at 1.
        Assert.Equal(0.25f, AlphaOf("front"), 3);

        inner.Enabled = false;
        Assert.Equal(0.5f, AlphaOf("front"), 3);
        Assert.Equal(1f, AlphaOf("behind"), 3);
    }

    /// <summary>
    /// NaN is the special case: Math.Clamp, for one, returns it unchanged, so it needs handling of
    /// its own to end at 0.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Alpha_stays_within_zero_and_one(float set, float expected)
    {
        var group = Canvas.gameObject.AddComponent<CanvasGroup>();
        group.Alpha = set;
        Assert.Equal(expected, group.Alpha);
    }

    /// <summary>
    /// Gives the alpha the tree walk reports for the named object, or NaN when no node has that
    /// name, which makes the comparisons above fail. The probe goes in by ref because it is a
    /// struct: a copy would keep the result to itself.
    /// </summary>
    private float AlphaOf(string name)
    {
        var probe = new AlphaProbe(name);
        UiTree.Walk(Canvas, ref probe);
        return probe.Alpha;
    }

    private struct AlphaProbe(string name) : IUiVisitor
    {
        public float Alpha { get; private set; } = float.NaN;

        public bool Visit(in UiNode node)
        {
            // With several nodes of that name, the last one visited decides.
            if (node.GameObject.Name == name) Alpha = node.Alpha;
            return true;
        }
    }
    [Fact]
    public void A_controls_interactable_answer_follows_every_change_to_the_groups_over_it()
    {
        // The button sits in inner, which sits in outer; other is a separate box beside outer
        // whose group refuses interaction from the start.
        var outer = Box("outer", 0, 0, 200, 200);
        var inner = Box("inner", 0, 0, 200, 200, outer.transform);
        var other = Box("other", 0, 0, 200, 200);
        var button = Box("button", 0, 0, 100, 100, inner.transform).gameObject.AddComponent<Button>();
        var group = outer.gameObject.AddComponent<CanvasGroup>();
        var otherGroup = other.gameObject.AddComponent<CanvasGroup>();
        otherGroup.Interactable = false;
        // Filled by the fourth step and used by the three after it, so the steps can't be
        // reordered or run alone.
        CanvasGroup? added = null;

        // each step changes one thing the answer depends on; the answer is read (and kept) between steps
        var steps = new (string What, Action Change, bool Expected)[]
        {
            ("group turned off interaction", () => group.Interactable = false, false),
            ("group switched off", () => group.Enabled = false, true),
            ("group switched on", () => group.Enabled = true, false),
            ("group ignoring its parents added below", () => added = inner.gameObject.AddComponent<CanvasGroup>(), false),
            ("flag given through its setter", () => added!.IgnoreParentGroups = true, true),
            ("that flag cleared", () => added!.IgnoreParentGroups = false, false),
            ("added group destroyed", () => { GameObject.Destroy(added!); Tick(); }, false),
            ("control moved out from under the group", () => button.transform.SetParent(Canvas.transform), true),
            ("control moved under a non-interactable group", () => button.transform.SetParent(other.transform), false),
            ("control put back in its box under the group", () => button.transform.SetParent(inner.transform), false),
            ("the box moved out from under the group", () => inner.transform.SetParent(Canvas.transform), true),
            ("an object holding no control moved under the group", () => other.transform.SetParent(outer.transform), true),
            ("the box moved back under the group", () => inner.transform.SetParent(outer.transform), false),
            ("that group's object destroyed", () => { button.transform.SetParent(Canvas.transform); GameObject.DestroyImmediate(other.gameObject); }, true),
        };
        // Asked once before any change, so that there is already an earlier answer that the first
        // step has to replace.
        Assert.True(button.IsInteractable());
        // Each step works on the state left by the one before. The first group stays
        // non-interactable throughout, so whether it counts depends on its Enabled flag and on who
        // is beneath it. The destroyed component needs a Tick inside its step, while
        // DestroyImmediate needs none.
        foreach (var (what, change, expected) in steps)
        {
            change();
            Assert.True(button.IsInteractable() == expected, what);
            // The button's own flag stays true here, so its answer must equal the one worked out
            // for its object from the groups.
            Assert.Equal(CanvasGroup.AllowsInteraction(button.gameObject), button.IsInteractable());
        }
    }
}
