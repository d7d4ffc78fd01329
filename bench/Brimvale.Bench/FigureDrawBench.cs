/*
 * Compares the cost of whole animated frames with the cost of drawing a frozen copy of them, and
 * prints the means and their ratio. The measuring runs as a callback inside an open window, since
 * loading and drawing need one. It builds the field, warms up the engine frames, then records the
 * current poses into one draw list that the direct and batched baselines share. The order matters:
 * the recording reads skeletons the runtime has already ticked. Each path sums its timestamps in
 * its own accumulator. The direct drawing and the primitive count walk the same list and must
 * treat each shape alike.
 */
using System.Diagnostics;
using System.Numerics;
using Brimvale.Desktop.Rendering;
using Brimvale.Engine;
using Brimvale.Engine.Animation;
using Brimvale.Engine.Rendering;
using Raylib_cs;
using EColor = Brimvale.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Brimvale.Bench;

/// <summary>
/// 200 stick figures in a window, uncapped. Each frame of the engine path ticks the runtime (every figure's
/// animation state advances and poses its skeleton) and paints the world through the desktop painter. The
/// direct path draws one recorded frame of the same primitives (the same lines, discs of the same segment
/// counts and triangles) with the drawing library's own shape calls; the replay path sends that recording
/// through the painter's batch, so the gap to it is what posing and building cost. Every path clears the
/// window and presents the frame; the paths alternate in rounds so drift in the machine's speed hits all
/// alike. The goal is an engine frame at most 1.3 times the direct one.
/// </summary>
internal static class FigureDrawBench
{
    private const int Figures = 200;
    private const int Columns = 20;
    private const int Width = 1280, Height = 720;
    private const int Warmup = 30;
    private const int Rounds = 5;
    private const int FramesPerRound = 60;
    private const float Frame = 1f / 60f;
    private const double Goal = 1.3;

    private static readonly string[] Skins = ["Hacklor", "Pikeholt", "Fletchan", "Miner", "Sorcelus"];
    private static readonly string[] Clips = ["Run", "Attack", "Idle", "Cheering", "Attack2", "Mine", "Cast", "Block-Stand"];
    private static readonly string[] GiantClips = ["Giant-Run", "Giant-Attack", "Giant-Stomp", "Giant-Stand"];
    private static readonly EColor[] Armies = [EColor.FromHex("#2f6fd6"), EColor.FromHex("#c8382c")];

    /// <summary>
    /// Returns the window helper's code: 0 when measured or skipped, 1 when no window opened. A
    /// missed goal shows in the printed text and leaves the code at 0.
    /// </summary>
    public static int Run() => BenchWindow.Run("figures", Width, Height, Measure);

    private static void Measure()
    {
        // The using declarations are disposed when this method returns, before BenchWindow closes
        // the window, so the fonts are released while the window still exists.
        using var fonts = FontLibrary.Load(ContentPaths.Root);
        var painter = new WorldPainter(new ShapeLibrary(), fonts);
        using var runtime = new Runtime(seed: 1);
        Screen.Width = Width;
        Screen.Height = Height;
        var camera = BuildField();
        var registry = RenderRegistry.Current;
        runtime.Tick(0f);

        // Four timestamps cut the frame into three adjoining parts with no gap: pose (the tick),
        // paint (from BeginDrawing to the painter's last call) and present (EndDrawing).
        void EngineFrame(ref Split split)
        {
            long t0 = Stopwatch.GetTimestamp();
            runtime.Tick(Frame);
            long t1 = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Draw2D.BeginFrame();
            GlFrame.ClearColour(camera.BackgroundColor.ToRaylib());
            painter.Paint(registry, WorldView.Of(camera));
            long t2 = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            long t3 = Stopwatch.GetTimestamp();
            split.Add(t1 - t0, t2 - t1, t3 - t2);
        }

        // Takes the warm-up timings of all paths and is never printed, so slow first frames stay
        // out of the means.
        var scratch = new Split();
        for (int i = 0; i < Warmup; i++) EngineFrame(ref scratch);

        // one frame's worth of the painter's primitives, as the painter would have drawn them now
        var recorded = Record(registry, WorldView.Of(camera));
        var background = camera.BackgroundColor.ToRaylib();
        // Makes the same begin and clear calls as the engine frame, so that fixed cost falls on
        // both sides of the ratio. The runtime is not ticked here, so the list keeps the poses of
        // the moment it was recorded while the engine path's figures move on.
        void Replay(ref Split split, Action<SkeletonDrawList> draw)
        {
            long t0 = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Draw2D.BeginFrame();
            GlFrame.ClearColour(background);
            draw(recorded);
            long t1 = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            long t2 = Stopwatch.GetTimestamp();
            // Nothing is posed, so the first part is 0 and the mean is drawing plus presenting.
            split.Add(0, t1 - t0, t2 - t1);
        }
        // The delegates are made once, before the timed rounds, and share one type, so the replay
        // paths differ in what they draw and not in how they are called.
        Action<SkeletonDrawList> direct = DrawDirect, batch = SkeletonPainter.Render, nothing = static _ => { };
        for (int i = 0; i < Warmup; i++)
        {
            Replay(ref scratch, direct);
            Replay(ref scratch, batch);
        }

        // Split is a mutable struct, so it is passed by ref; a copy would collect the times and
        // lose them.
        var engine = new Split();
        var shapes = new Split();
        var replay = new Split();
        var empty = new Split();
        long allocated = 0;
        for (int round = 0; round < Rounds; round++)
        {
            // The byte count is read around the engine frames alone and covers this thread only,
            // so the replays add nothing to the figure printed per engine frame.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < FramesPerRound; i++) EngineFrame(ref engine);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            for (int i = 0; i < FramesPerRound; i++) Replay(ref shapes, direct);
            for (int i = 0; i < FramesPerRound; i++) Replay(ref replay, batch);
            // A fifth of the frames, 12 a round against 60, is enough for the floor. Each
            // accumulator divides by its own frame count, so the means still compare.
            for (int i = 0; i < FramesPerRound / 5; i++) Replay(ref empty, nothing);
        }

        // Counted after the rounds, so the arrays Count creates cost no measured time.
        var (lines, discs, segments, triangles) = Count(recorded);
        Console.WriteLine($"figures: {Figures} figures in a {Width}x{Height} window, uncapped, {Rounds * FramesPerRound} frames per path; " +
                          $"{recorded.Count} primitives a frame ({lines} lines, {discs} discs of {segments} segments in all, {triangles} triangles)");
        Console.WriteLine($"  engine:  {engine.MeanMs,8:F3} ms/frame  (pose {engine.PoseMs:F3}, paint {engine.DrawMs:F3}, present {engine.PresentMs:F3}); " +
                          $"{(double)allocated / (Rounds * FramesPerRound):F1} B allocated/frame");
        Console.WriteLine($"  direct:  {shapes.MeanMs,8:F3} ms/frame  (the library's line, disc and triangle calls {shapes.DrawMs:F3}, present {shapes.PresentMs:F3})");
        Console.WriteLine($"  replay:  {replay.MeanMs,8:F3} ms/frame  (the recorded primitives in one batch, nothing posed or built {replay.DrawMs:F3}, present {replay.PresentMs:F3})");
        Console.WriteLine($"  empty:   {empty.MeanMs,8:F3} ms/frame  (clear and present only)");
        // Whole-frame means are compared because EndDrawing also flushes what raylib still has
        // queued, so some drawing cost can land in the present part. The goal is tested on the
        // unrounded ratio: 1.304 prints as 1.30 and is not met.
        double ratio = engine.MeanMs / shapes.MeanMs;
        Console.WriteLine($"  ratio engine/direct: {ratio:F2} (goal at most {Goal:F1}: {(ratio <= Goal ? "met" : "NOT met")}); " +
                          $"engine/replay: {engine.MeanMs / replay.MeanMs:F2} (posing and building over drawing alone)");
    }

    /// <summary>A grid of figures of both armies, each kind and clip in turn, at staggered phases and speeds.</summary>
    private static Camera BuildField()
    {
        var cameraObject = new GameObject("Main Camera");
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 5.4f;
        camera.BackgroundColor = EColor.FromHex("#78afdf");

        // Rounds up so a part-filled last row still gets its space: 200 figures give 219 / 20 = 10
        // rows, and 201 would give 11.
        int rows = (Figures + Columns - 1) / Columns;
        float dx = 18.4f / Columns, dy = 10f / rows;
        for (int i = 0; i < Figures; i++)
        {
            int column = i % Columns, row = i / Columns;
            // Every tenth figure is a giant, 20 in all. With 20 columns they stand in columns 9
            // and 19, one column for each army.
            bool giant = i % 10 == 9;
            float y = 4.2f - row * dy;
            var go = new GameObject($"Figure {i}");
            go.Transform.Position = new Vector3(-9.2f + (column + 0.5f) * dx, y, y);
            float scale = giant ? 0.42f : 0.62f;
            // The left half faces right and the right half is mirrored by a negative x scale. The
            // sign also picks the army colour below.
            float facing = column < Columns / 2 ? 1f : -1f;
            go.Transform.LocalScale = new Vector3(facing * scale, scale, 1f);

            var figure = go.AddComponent<SkeletonAnimation>();
            figure.SkeletonDataName = giant ? "Giant" : "Humanoid";
            if (!giant) figure.InitialSkinName = Skins[i % Skins.Length];
            figure.InitialAnimation = giant ? GiantClips[i / 10 % GiantClips.Length] : Clips[i % Clips.Length];
            // Speeds run from 0.8 to 1.2 in seven steps, so figures sharing a clip drift apart.
            figure.TimeScale = 0.8f + 0.4f * (i % 7) / 6f;
            figure.Initialize();
            var entry = figure.AnimationState.GetCurrent(0)!;
            // Evaluated left to right, the product is taken modulo 1 to give a fraction of the
            // clip: figure 3 gives 1.11, so it starts 11% in. Initialize has to come first, as the
            // entry on track 0 is taken to exist.
            entry.TrackTime = entry.AnimationEnd * (i * 0.37f % 1f);

            var renderer = go.AddComponent<SkeletonRenderer>();
            renderer.ArmyColor = Armies[facing > 0f ? 0 : 1];
            renderer.SortingLayer = SortingLayers.Stage;
        }
        return camera;
    }

    /// <summary>The painter's primitives for every figure, in draw order, built as the world painter builds them.</summary>
    private static SkeletonDrawList Record(RenderRegistry registry, in WorldView view)
    {
        var sorted = new List<Renderer>();
        registry.GetSorted(sorted);
        var list = new SkeletonDrawList();
        foreach (var r in sorted)
        {
            // A renderer of another kind, one without a figure or skeleton, or one out of view is
            // left out, so the baselines draw visible figures only.
            if (r is not SkeletonRenderer { Figure: { HasSkeleton: true } figure } s || !view.Sees(s.Bounds)) continue;
            var t = s.transform;
            // The world scale keeps its sign, which carries the mirroring of the right-hand army
            // into the screen mapping.
            var scale = t.LossyScale;
            var map = new SkeletonScreenMapping(view.ToScreen(t.Position), view.PixelsPerUnit, scale.X, scale.Y);
            var tint = figure.Color;
            SkeletonPainter.Build(figure.Skeleton, map, s.ArmyColor.ToRaylib(), new RColor(tint.R, tint.G, tint.B, tint.A), list);
        }
        return list;
    }

    // PERF: the baseline's frame; the drawing library's own shape calls, nothing of ours in between.
    private static void DrawDirect(SkeletonDrawList list)
    {
        foreach (ref readonly var p in list.Items)
        {
            // There is no default case, so a new kind of primitive would be skipped silently here
            // and in Count; add it to both.
            switch (p.Shape)
            {
                case SkeletonPrimitive.Kind.Line:
                    Raylib.DrawLineEx(p.A, p.B, p.Size, p.Colour);
                    // Size is the line's full width, and the disc takes a radius: a line of size 6
                    // gets ends of radius 3. An end without its flag stays flat.
                    if ((p.Caps & SkeletonPrimitive.Ends.Start) != 0) Disc(p.A, p.Size * 0.5f, p.Colour);
                    if ((p.Caps & SkeletonPrimitive.Ends.End) != 0) Disc(p.B, p.Size * 0.5f, p.Colour);
                    break;
                case SkeletonPrimitive.Kind.Bent:
                    Raylib.DrawLineEx(p.A, p.B, p.Size, p.Colour);
                    if ((p.Caps & SkeletonPrimitive.Ends.Start) != 0) Disc(p.A, p.Size * 0.5f, p.Colour);
                    // The joint and the far end are always round; only the start depends on its
                    // flag. Count's three or two discs rest on this.
                    Disc(p.B, p.Size * 0.5f, p.Colour);
                    Raylib.DrawLineEx(p.B, p.C, p.Size2, p.Colour);
                    Disc(p.C, p.Size2 * 0.5f, p.Colour);
                    break;
                case SkeletonPrimitive.Kind.Circle:
                    // For a circle Size is already the radius, so it is not halved.
                    Disc(p.A, p.Size, p.Colour);
                    break;
                case SkeletonPrimitive.Kind.Triangle:
                    Raylib.DrawTriangle(p.A, p.B, p.C, p.Colour);
                    break;
            }
        }
    }

    /// <summary>
    /// A sector of 360 degrees is used because it takes a segment count. The ring holds one point
    /// more than it has segments, hence the - 1.
    /// </summary>
    private static void Disc(Vector2 centre, float radius, RColor colour) =>
        Raylib.DrawCircleSector(centre, radius, 0f, 360f, SkeletonPainter.Ring(radius).Length - 1, colour);

    private static (int Lines, int Discs, int Segments, int Triangles) Count(SkeletonDrawList list)
    {
        int lines = 0, discs = 0, segments = 0, triangles = 0;
        foreach (ref readonly var p in list.Items)
        {
            switch (p.Shape)
            {
                case SkeletonPrimitive.Kind.Line:
                    lines++;
                    // the plain-geometry path draws a rounded end as a disc
                    foreach (var end in new[] { SkeletonPrimitive.Ends.Start, SkeletonPrimitive.Ends.End })
                    {
                        if ((p.Caps & end) == 0) continue;
                        discs++;
                        segments += SkeletonPainter.Ring(p.Size * 0.5f).Length - 1;
                    }
                    break;
                case SkeletonPrimitive.Kind.Bent:
                    // two lines to the plain-geometry path, the second round at its end only
                    lines += 2;
                    discs += (p.Caps & SkeletonPrimitive.Ends.Start) != 0 ? 3 : 2;
                    // The start and the joint share the first width, the far end has the second.
                    // With rings of 12 and 8 segments, a flagged start gives 2 x 12 + 8 = 32, an
                    // unflagged one 20.
                    segments += (SkeletonPainter.Ring(p.Size * 0.5f).Length - 1) * ((p.Caps & SkeletonPrimitive.Ends.Start) != 0 ? 2 : 1)
                                + SkeletonPainter.Ring(p.Size2 * 0.5f).Length - 1;
                    break;
                case SkeletonPrimitive.Kind.Circle:
                    discs++;
                    segments += SkeletonPainter.Ring(p.Size).Length - 1;
                    break;
                case SkeletonPrimitive.Kind.Triangle: triangles++; break;
            }
        }
        return (lines, discs, segments, triangles);
    }

    /// <summary>Summed timestamps of the parts of a frame.</summary>
    private struct Split
    {
        private long _pose, _draw, _present;
        private int _frames;

        public void Add(long pose, long draw, long present)
        {
            _pose += pose;
            _draw += draw;
            _present += present;
            _frames++;
        }

        /// <summary>
        /// Mean milliseconds per frame, 0 before the first frame. At 10,000,000 ticks a second,
        /// 6,000,000 ticks over 300 frames are 600 ms, or 2 ms a frame.
        /// </summary>
        private readonly double Ms(long ticks) => _frames == 0 ? 0 : ticks * 1000.0 / Stopwatch.Frequency / _frames;
        public readonly double PoseMs => Ms(_pose);
        public readonly double DrawMs => Ms(_draw);
        public readonly double PresentMs => Ms(_present);
        public readonly double MeanMs => Ms(_pose + _draw + _present);
    }
}
