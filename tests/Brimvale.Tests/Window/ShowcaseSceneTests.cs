/*
 * Runs the showcase scene in a runtime without a window and checks its figures, clip button,
 * mirror toggle and speed slider. xUnit builds the class anew for each test, so each gets its own
 * runtime with the scene loaded, and disposes it afterwards. Tests act through Click, which sends
 * mouse input and ticks, or call the director directly, then read the state of the figures and
 * their animations. Nothing moves unless a test ticks the runtime.
 */
using System.Numerics;
using Brimvale.Desktop;
using Brimvale.Desktop.Scenes;
using Brimvale.Engine;
using Brimvale.Engine.Animation;
using Brimvale.Engine.UI;
using Brimvale.Game;

namespace Brimvale.Tests.Window;

// Headless: the showcase is only objects, so its figures and controls run without a window.
public sealed class ShowcaseSceneTests : IDisposable
{
    /// <summary>
    /// A fixed step keeps the results independent of the machine's speed.
    /// </summary>
    private const float Frame = 1f / 60f;
    private readonly Runtime _rt = new(seed: 1);
    private readonly ShowcaseDirector _director;

    public ShowcaseSceneTests()
    {
        // The scenes are registered first because LoadScene asks for one by name. The two ticks,
        // the first with no time passing, come before the director is looked up.
        DesktopScenes.RegisterAll(_rt.SceneManager);
        _rt.SceneManager.LoadScene(ShowcaseScene.SceneName);
        _rt.Tick(0f);
        _rt.Tick(Frame);
        _director = GameObject.Find("Showcase")!.GetComponent<ShowcaseDirector>()!;
    }

    public void Dispose() => _rt.Dispose();

    private IReadOnlyList<ShowcaseFigure> Figures => _director.Figures;
    /// <summary>
    /// Gives the clip playing on a track, or an empty name when the track has none, so a comparison
    /// fails plainly instead of throwing.
    /// </summary>
    private static string Clip(ShowcaseFigure f, int track = 0) =>
        f.GetComponent<SkeletonAnimation>()!.AnimationState.GetCurrent(track)?.AnimationName ?? "";
    private static string ClipLabel => GameObject.Find("Clip Button")!.GetComponentInChildren<Text>()!.Content;

    /// <summary>
    /// Clicks at a fraction of the control's width, 0 being the left edge and 1 the right, halfway
    /// up. Press and release each get a tick of their own, so the interface sees both.
    /// </summary>
    private void Click(string name, float across = 0.5f)
    {
        var r = GameObject.Find(name)!.GetComponent<RectTransform>()!.ScreenRect;
        var at = new Vector2(r.X + r.Width * across, r.Y + r.Height / 2f);
        _rt.Input.SetMouse(at, 0, true);
        _rt.Tick(Frame);
        _rt.Input.SetMouse(at, 0, false);
        _rt.Tick(Frame);
    }

    [Fact]
    public void Both_armies_stand_across_the_band_facing_each_other_sized_and_ordered_by_depth_each_figure_busy_with_its_own_act()
    {
        Assert.Equal(20, Figures.Count);
        foreach (var army in new[] { 1f, -1f })
        {
            var side = Figures.Where(f => f.Facing == army).ToList();
            Assert.Equal(10, side.Count);
            Assert.Single(side, f => f.Kind == ShowcaseKind.Giant);
            // every humanoid of an army shows a different act, and all of them are shown
            var acts = side.Where(f => f.Kind != ShowcaseKind.Giant).Select(f => f.Act!.Name).ToList();
            // Sorting both sides makes the order irrelevant while a repeated or missing act still
            // fails. Ten figures less one giant leave nine, one for each act.
            Assert.Equal(ShowcaseAct.All.Select(a => a.Name).Order(), acts.Order());
            // The army facing right stands on the left half, and the other way round, so they face
            // each other.
            Assert.All(side, f => Assert.True(army > 0 ? f.transform.Position.X < 0f : f.transform.Position.X > 0f));
        }
        foreach (var f in Figures)
        {
            var p = f.transform.Position;
            Assert.InRange(p.Y, BattlefieldPresenter.BattlefieldBottom, BattlefieldPresenter.BattlefieldTop);
            // Depth follows height on the band, so Z must equal Y.
            Assert.Equal(p.Y, p.Z);
            float s = BattlefieldPresenter.BattlefieldScale(p.Y);
            // Facing left is a negative X scale: at a scale of 0.8 such a figure has (-0.8, 0.8,
            // 1).
            Assert.Equal(new Vector3(f.Facing * s, s, 1f), f.transform.LocalScale);
            Assert.Equal(f.Kind == ShowcaseKind.Giant ? "Giant" : "Humanoid", f.GetComponent<SkeletonAnimation>()!.SkeletonData.Name);
        }
        Assert.Equal("Clip: Mixed", ClipLabel);
    }

    [Fact]
    public void The_clip_button_steps_every_figure_through_the_acts_and_back_to_mixed()
    {
        // Kept to show that going back to mixed returns each figure to the act it had, not to a
        // new choice.
        var mixed = Figures.Select(f => f.Act).ToList();
        foreach (var act in ShowcaseAct.All)
        {
            Click("Clip Button");
            Assert.Equal($"Clip: {act.Name}", ClipLabel);
            foreach (var f in Figures)
            {
                Assert.Same(act, f.Act);
                // An act can have several steps, which depend on the kind of figure, and the test
                // does not fix which one is playing, so any of their clips will do.
                Assert.Contains(Clip(f), act.StepsFor(f.Kind).Select(s => s.Clip));
            }
        }
        Click("Clip Button");
        Assert.Equal("Clip: Mixed", ClipLabel);
        Assert.Equal(mixed, Figures.Select(f => f.Act));
    }

    [Fact]
    public void A_figure_that_dies_gets_up_and_dies_again_and_arms_only_clips_play_over_the_body()
    {
        // These calls rely on the order of the acts; an act added before Death would need another
        // call here.
        _director.NextAct(); // Run
        _director.NextAct(); // Idle
        _director.NextAct(); // Attack
        _director.NextAct(); // Block
        var blocker = Figures.First(f => f.Kind == ShowcaseKind.Hacklor);
        // The body's clip plays on track 0 and the arms' clip over it on track 1.
        Assert.Equal(("Block-Stand", "Block"), (Clip(blocker), Clip(blocker, 1)));

        _director.NextAct(); // Hit
        _director.NextAct(); // Death
        _rt.Tick(Frame);
        var seen = new HashSet<string>();
        // 840 ticks make 14 seconds, time for the figure to die, stand up and die again in its
        // other way.
        for (int i = 0; i < 60 * 14; i++)
        {
            _rt.Tick(Frame);
            seen.Add(Clip(blocker));
        }
        // The three clips must all have been seen; others may be among them, and their order is
        // not checked.
        Assert.Superset(new HashSet<string> { "Death", "Stand", "Death-Forward" }, seen);
        // the arms track let go of the block when the act changed
        Assert.True(blocker.GetComponent<SkeletonAnimation>()!.AnimationState.GetCurrent(1) is null or { IsEmptyAnimation: true });
    }

    [Fact]
    public void The_toggle_turns_every_figure_round_and_back()
    {
        var before = Figures.Select(f => f.transform.LocalScale.X).ToList();
        Click("Mirror Toggle");
        Assert.True(GameObject.Find("Mirror Toggle")!.GetComponent<Toggle>()!.IsOn);
        // Turning round only flips the sign of the X scale, so the sizes must match exactly.
        Assert.Equal(before.Select(x => -x), Figures.Select(f => f.transform.LocalScale.X));
        Click("Mirror Toggle");
        Assert.Equal(before, Figures.Select(f => f.transform.LocalScale.X));
    }

    /// <summary>
    /// The slider runs from 0.25 to 2, a span of 1.75, so a press at 0.6 gives 0.25 + 0.6 × 1.75 =
    /// 1.3.
    /// </summary>
    [Theory]
    [InlineData(1f, 2f, "Speed 2.0×")]
    [InlineData(0f, 0.25f, "Speed 0.25×")]
    [InlineData(0.6f, 1.3f, "Speed 1.3×")]
    public void The_speed_slider_sets_how_fast_every_figure_moves_by_where_it_is_pressed(float across, float speed, string label)
    {
        Click("Speed Slider", across);
        // Speeds are compared to three decimals, as they are worked out from a screen position in
        // floats.
        Assert.All(Figures, f => Assert.Equal(speed, f.Speed, 3));
        Assert.All(Figures, f => Assert.Equal(speed, f.GetComponent<SkeletonAnimation>()!.TimeScale, 3));
        Assert.Equal(label, GameObject.Find("Speed Label")!.GetComponent<Text>()!.Content);
        var fill = GameObject.Find("Fill")!.GetComponent<Image>()!;
        // The bar shows the position back from the speed: (1.3 - 0.25) / 1.75 = 0.6.
        Assert.Equal((speed - 0.25f) / 1.75f, fill.FillAmount, 3);
    }
}
