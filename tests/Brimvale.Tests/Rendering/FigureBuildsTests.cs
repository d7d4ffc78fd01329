/*
 * Checks that figures built by FigureBuilds match those posed and painted directly. Crowd makes
 * pairs: a figure that the runtime's Tick moves on, and a twin skeleton the test moves by hand
 * with the same settings. Each frame queues the figures with Add, calls Start once, collects them
 * with Take in the order they were queued, and finishes with End before the next frame queues
 * again. The twin goes straight through SkeletonPainter, and for triangles through StrokeGeometry
 * and StrokeClip, to give the expected bytes. Two further tests cover a figure missing from the
 * queue and one whose build throws.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Brimvale.Desktop.Rendering;
using Brimvale.Engine;
using Brimvale.Engine.Animation;
using Brimvale.Engine.Rendering;
using Brimvale.Tests.Animation;
using RColor = Raylib_cs.Color;

namespace Brimvale.Tests.Rendering;

/// <summary>
/// Figures built ahead of the world walk on helper threads, their put-off poses carried out there, must come
/// out exactly as figures posed at once and built on the drawing thread: the same steps, the same screen box
/// and the same stroke triangles, bit for bit, whatever the helpers' timing.
/// </summary>
public sealed class FigureBuildsTests
{
    private const float Frame = 1f / 60f;
    private static readonly RColor Army = new(52, 110, 214, 255);
    // the crowd stands from x 0 to 1410 and y up to 400: some figures wholly inside, some across an edge, some beyond
    private static readonly StrokeClip.Box View = new(300f, 900f, 250f, 720f);

    /// <summary>
    /// Figure and Twin share their skeleton data but not their state, so any skin, animation or
    /// time step given to one must be given to the other, or the comparison fails for a reason
    /// unrelated to the builds.
    /// </summary>
    private sealed class Pair
    {
        public required SkeletonAnimation Figure;
        public required SkeletonRenderer Renderer;
        public required Skeleton Twin;
        public required AnimationState TwinState;
        public required SkeletonScreenMapping Map;
        public required RColor Tint;
    }

    /// <summary>
    /// Varies every figure by its index so that a result handed to the wrong one shows up. Figure
    /// 47 of 48 stands at (1410, 353) with green 247; from index 56 the byte cast of 200 + i would
    /// wrap.
    /// </summary>
    private static List<Pair> Crowd(SkeletonData data, int count)
    {
        var crowd = new List<Pair>();
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject($"Figure {i}");
            var figure = go.AddComponent<SkeletonAnimation>();
            figure.SkeletonData = data;
            var pair = new Pair
            {
                Figure = figure,
                Renderer = go.AddComponent<SkeletonRenderer>(),
                Twin = new Skeleton(data),
                TwinState = new AnimationState(new AnimationStateData(data)),
                Map = new SkeletonScreenMapping(new Vector2(30f * i, 400f - i), 40f + i, i % 3 == 0 ? -1f : 1f, 0.8f + 0.01f * i),
                Tint = new RColor((byte)255, (byte)(200 + i), (byte)255, (byte)(255 - i)),
            };
            // Indexes 1, 5, 9 and so on wear gold; being odd, they all play Swing.
            if (i % 4 == 1) pair.Figure.Skeleton.SetSkin("gold");
            if (i % 4 == 1) pair.Twin.SetSkin("gold");
            // The second track's Alpha runs from 0 for the first figure to 47/48 for the last.
            // Without the float cast, integer division would make it 0 for all.
            foreach (var state in new[] { figure.AnimationState, pair.TwinState })
            {
                state.SetAnimation(0, i % 2 == 0 ? "Walk" : "Swing", true);
                state.SetAnimation(1, "Raise", true).Alpha = i / (float)count;
            }
            crowd.Add(pair);
        }
        return crowd;
    }

    /// <summary>
    /// Compares raw bytes, not values: equal NaN bits pass, while 0 and -0 differ. Lengths are
    /// checked first so that a missing item is reported as a count.
    /// </summary>
    private static void AssertSameBytes<T>(ReadOnlySpan<T> expected, ReadOnlySpan<T> actual, string what) where T : unmanaged
    {
        Assert.Equal(expected.Length, actual.Length);
        Assert.True(MemoryMarshal.AsBytes(expected).SequenceEqual(MemoryMarshal.AsBytes(actual)), what);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void Figures_built_ahead_match_figures_posed_at_once_and_built_on_the_drawing_thread(int helpers)
    {
        using var rt = new Runtime(seed: 1);
        var crowd = Crowd(AnimationFixture.Data(), 48);
        using var builds = new FigureBuilds(helpers);
        var expected = new SkeletonDrawList();
        var triangles = new StrokeVertex[4096];

        for (int frame = 1; frame <= 30; frame++)
        {
            rt.Tick(Frame);
            foreach (var p in crowd)
            {
                p.TwinState.Update(Frame);
                p.TwinState.Apply(p.Twin);
                p.Twin.UpdateWorldTransform();
                builds.Add(p.Renderer, p.Figure.Skeleton, p.Map, Army, p.Tint);
            }
            // The pose must still be pending here, otherwise the helpers would have no posing to
            // do and the test would not cover it.
            Assert.True(crowd[0].Figure.Skeleton.PosePending);
            // every third frame without the stroke triangles, as without the stroke shader; every other with them
            // cut to a view that crosses the crowd
            bool strokes = frame % 3 != 0;
            // Frame 6 has a view but no strokes, so zero triangles are expected; frame 2 has both,
            // frame 1 strokes only.
            bool cut = frame % 2 == 0;
            builds.Start(strokes, cut ? View : null);
            foreach (var p in crowd)
            {
                var built = builds.Take(p.Renderer);
                Assert.NotNull(built);
                expected.Clear();
                SkeletonPainter.Build(p.Twin, p.Map, Army, p.Tint, expected);
                string at = $"frame {frame}, {p.Figure.gameObject.Name}";
                AssertSameBytes(expected.Items, built.List.Items, $"{at}: steps");
                Assert.Equal(expected.Extent(), built.Extent);
                // Counts the vertices so far: each Append writes after the last and returns how
                // many it added.
                int n = 0;
                if (strokes)
                    foreach (ref readonly var s in expected.Items) n += StrokeGeometry.Append(s, triangles.AsSpan(n));
                var want = triangles;
                if (strokes && cut)
                {
                    // Starts one vertex long, so any larger result makes Cut replace the array
                    // through the ref.
                    want = new StrokeVertex[1];
                    n = StrokeClip.Cut(triangles.AsSpan(0, n), View, ref want);
                }
                AssertSameBytes<StrokeVertex>(want.AsSpan(0, n), built.Triangles, $"{at}: triangles");
            }
            builds.End();
        }
    }

    [Fact]
    public void A_figure_the_walk_did_not_queue_next_is_left_to_the_walk_and_the_queue_goes_on()
    {
        using var rt = new Runtime(seed: 1);
        var crowd = Crowd(AnimationFixture.Data(), 3);
        using var builds = new FigureBuilds(2);
        rt.Tick(Frame);
        builds.Add(crowd[0].Renderer, crowd[0].Figure.Skeleton, crowd[0].Map, Army, crowd[0].Tint);
        builds.Add(crowd[2].Renderer, crowd[2].Figure.Skeleton, crowd[2].Map, Army, crowd[2].Tint);
        builds.Start(strokes: true);

        Assert.NotNull(builds.Take(crowd[0].Renderer));
        Assert.Null(builds.Take(crowd[1].Renderer));
        Assert.NotEmpty(builds.Take(crowd[2].Renderer)!.List.Items.ToArray());
        // A second Take of the same figure gives null because the first used up its place.
        Assert.Null(builds.Take(crowd[2].Renderer));
        builds.End();
        Assert.Equal(0, builds.Count);
    }

    [Fact]
    public void A_figure_that_fails_to_build_fails_the_walk_when_taken_and_the_next_frame_builds_as_usual()
    {
        using var rt = new Runtime(seed: 1);
        var crowd = Crowd(AnimationFixture.Data(), 4);
        using var builds = new FigureBuilds(2);
        rt.Tick(Frame);
        // The null skeleton makes only figure 1 throw, with others queued on both sides of it.
        for (int i = 0; i < crowd.Count; i++)
            builds.Add(crowd[i].Renderer, i == 1 ? null! : crowd[i].Figure.Skeleton, crowd[i].Map, Army, crowd[i].Tint);
        builds.Start(strokes: true);
        Assert.NotNull(builds.Take(crowd[0].Renderer));
        // Assert.Throws wants the exact type, so the failure must arrive unwrapped, not inside an
        // AggregateException.
        Assert.Throws<NullReferenceException>(() => builds.Take(crowd[1].Renderer));
        // what was queued was all built before the failure came out, and the queue emptied
        Assert.Equal(0, builds.Count);
        // Figure 3 was queued after the failing one, so its finished pose shows the rest were
        // still carried out.
        Assert.False(crowd[3].Figure.Skeleton.PosePending);

        rt.Tick(Frame);
        foreach (var p in crowd) builds.Add(p.Renderer, p.Figure.Skeleton, p.Map, Army, p.Tint);
        builds.Start(strokes: false);
        foreach (var p in crowd) Assert.NotEmpty(builds.Take(p.Renderer)!.List.Items.ToArray());
        builds.End();
    }
}
