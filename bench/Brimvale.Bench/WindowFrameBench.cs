using System.Numerics;
using System.Diagnostics;
using Brimvale.Desktop;
using Brimvale.Desktop.Rendering;
using Brimvale.Engine;
using Brimvale.Engine.Rendering;
using Raylib_cs;

namespace Brimvale.Bench;

/// <summary>
/// The battle of <see cref="BattleStepBench"/> (50 units a side on the test level) played in a real
/// 1280x720 window, uncapped: the march is ticked undrawn until the armies meet, then each frame is one
/// 1/60 s tick and the frame drawn as the game draws it (world, figures, interface) with the camera on the
/// melee, timed from the start of its drawing to the end of its present (the next frame's tick made in
/// between, while the renderer finishes, as the game's frame loop makes it), and the figures on screen counted. The same battle
/// is measured again while the player drags the field to and fro, and a larger one (200 a side) whose melee
/// puts at least 200 fighting figures on screen on average, against a goal of 8 ms a frame. Beside it, the same
/// battle (same seed) ticked headless for as many frames with no drawing, so the cost of drawing shows
/// against the 16.7 ms a frame has at 60 frames a second. The window is opened as the game opens it
/// (<see cref="GameWindow"/>: multisampled only on hardware graphics). Needs a display; without one it says so and is skipped.
/// </summary>
internal static class WindowFrameBench
{
    private const int Width = 1280, Height = 720;
    private const int WarmupFrames = 60;
    private const int MeasuredFrames = 300;
    private const float Frame = 1f / 60f;
    private const double BudgetMs = 1000.0 / 60.0;
    // Enough units a side that the melee fills the view with at least CrowdGoalFigures figures.
    private const int CrowdPerSide = 200;
    // The fronts are this close (world units) when the armies have met.
    private const float MeetGap = 2f;
    private const int CrowdGoalFigures = 200;
    private const double CrowdGoalMs = 8.0;

    public static int Run() => BenchWindow.Run("window", Width, Height, () =>
    {
        // The runtime compiles code quickly first and recompiles what runs hot, with what it learnt, over the
        // first seconds; a game plays on long after that. So one battle is played and drawn unreported, and the
        // same battle measured afresh, as the headless battle benches do.
        MeasureWindow(pan: false, BattleStepBench.UnitsPerSide);
        var still = MeasureWindow(pan: false, BattleStepBench.UnitsPerSide);
        var panning = MeasureWindow(pan: true, BattleStepBench.UnitsPerSide);
        var headless = MeasureHeadless();
        Console.WriteLine(
            $"window, {Width}x{Height}, renderer \"{GameWindow.Renderer}\", multisampling {(GameWindow.Multisampled ? "4x" : "off")}, GL driver thread {(GameWindow.DriverThread ? "on" : "off")}, " +
            $"shape shaders {(ShapeShader.Ready ? "on" : "unavailable")}; {MeasuredFrames} frames of 1/60 s after {WarmupFrames} warm-up, in a second battle");
        Console.WriteLine($"window, {BattleStepBench.UnitsPerSide} a side, {Report("camera on the melee", still)}; headless tick of the same battle mean {headless:F2} ms");
        Console.WriteLine($"window, {BattleStepBench.UnitsPerSide} a side, {Report($"camera dragged to and fro (over {panning.CameraSweep:F1} world units)", panning)}");
        ReportCrowd(MeasureWindow(pan: false, CrowdPerSide));
    });

    /// <summary>
    /// The crowded melee alone: one battle played unreported, so the measured ones run hot code, then measured
    /// afresh BRIMVALE_BENCH_RUNS times (5), each reported, then their least and middle means.
    /// </summary>
    public static int RunCrowd() => BenchWindow.Run("crowd", Width, Height, () =>
    {
        int runs = int.TryParse(Environment.GetEnvironmentVariable("BRIMVALE_BENCH_RUNS"), out int n) && n > 0 ? n : 5;
        MeasureWindow(pan: false, CrowdPerSide);
        var means = new List<double>(runs);
        var figures = new List<double>(runs);
        for (int i = 0; i < runs; i++)
        {
            var crowd = MeasureWindow(pan: false, CrowdPerSide);
            ReportCrowd(crowd);
            means.Add(crowd.Frames.Average());
            figures.Add(crowd.OnScreenMean);
        }
        means.Sort();
        Console.WriteLine($"crowd, {runs} runs of {CrowdPerSide} a side, {figures.Min():F0} to {figures.Max():F0} fighting figures on screen on average: " +
                          $"frame mean least {means[0]:F2} ms, middle {means[runs / 2]:F2} ms, most {means[^1]:F2} ms; " +
                          $"goal at most {CrowdGoalMs:F0} ms a frame for {CrowdGoalFigures} fighting figures: " +
                          $"{Verdict(means[runs / 2] <= CrowdGoalMs && figures.Min() >= CrowdGoalFigures)} (by the middle run)");
    });

    private static void ReportCrowd(Result crowd)
    {
        Console.WriteLine($"window, {CrowdPerSide} a side, {Report("camera on the melee", crowd)}; " +
                          $"goal at most {CrowdGoalMs:F0} ms a frame for {CrowdGoalFigures} fighting figures on screen: " +
                          $"{Verdict(crowd.Frames.Average() <= CrowdGoalMs && crowd.OnScreenMean >= CrowdGoalFigures)}");
    }

    private static string Report(string what, Result r)
    {
        r.Frames.Sort();
        double mean = r.Frames.Average();
        double p95 = r.Frames[(int)Math.Ceiling(r.Frames.Count * 0.95) - 1];
        return $"{what}, {r.OnScreenMean:F0} figures on screen on average (fewest {r.OnScreenMin}): frame (tick+draw+present) mean {mean:F2} ms, p95 {p95:F2} ms, worst {r.Frames[^1]:F2} ms " +
               $"(within it, means: drawing calls and hand-over {r.DrawMean:F2} ms, the next frame's tick {r.TickMean:F2} ms while the renderer works, present {r.PresentMean:F2} ms, " +
               $"which waits for the renderer to finish what is left of the frame{FinishReport(r)}; processor time of all threads, the renderer's workers included, {r.CpuMean:F1} ms a frame, " +
               $"of the drawing thread alone {r.ThreadCpuMean:F1} ms); worst frame {r.Worst}; {r.GcFrames} frames held a collection; " +
               $"drawing and presenting allocated {r.DrawBytesMean:F0} bytes a frame on average (most in a frame {r.DrawBytesMax}); " +
               $"budget {BudgetMs:F1} ms: mean {(mean <= BudgetMs ? "within" : "over")}, p95 {(p95 <= BudgetMs ? "within" : "over")}";
    }

    // With BRIMVALE_BENCH_FINISH set, each frame waits for the renderer to finish it right after the hand-over and
    // before the next tick, and the wait is reported: how long the renderer goes on after the drawing thread is done,
    // which the tick normally fills. Those frames are longer by the wait, so they say nothing of the goal.
    private static readonly bool FinishAfterHandOver = Environment.GetEnvironmentVariable("BRIMVALE_BENCH_FINISH") is { Length: > 0 };

    // frames that waited for the renderer are longer by the wait: no verdict on the goal is drawn from them
    private static string Verdict(bool met) => WaitsForRenderer ? "not judged, the frames waited for the renderer" : met ? "met" : "not met";

    private static bool WaitsForRenderer => FinishAfterHandOver && GlFrame.CanFinish;

    private static string FinishReport(Result r) => double.IsNaN(r.FinishMean) ? "" :
        $"; the renderer finished the frame {r.FinishMean:F2} ms after the hand-over (waited for, as BRIMVALE_BENCH_FINISH asks: these frames are longer by that wait)";

    /// <summary>
    /// Milliseconds of every measured frame; the mean milliseconds of the tick, the drawing calls and the present within them; how far the camera went;
    /// the processor time a frame of all threads and of the drawing thread alone; the worst frame's parts, with the collections and method compilations
    /// within it (so a hitch of this program's own shows apart from the machine's noise); the frames that held a collection; the bytes the drawing thread allocated drawing and presenting a frame, mean and most;
    /// the mean wait for the renderer to finish a frame after its hand-over, when that was waited for (NaN otherwise).
    /// </summary>
    private readonly record struct Result(List<double> Frames, double TickMean, double DrawMean, double PresentMean, float CameraSweep,
        double OnScreenMean, int OnScreenMin, double CpuMean, double ThreadCpuMean, string Worst, int GcFrames,
        double DrawBytesMean, long DrawBytesMax, double FinishMean);

    // The calling thread's own processor time, in ms (Linux; 0 elsewhere).
    private static double ThreadCpuMs()
    {
        if (!OperatingSystem.IsLinux()) return 0;
        return clock_gettime(3, out var t) == 0 ? t.Seconds * 1000.0 + t.Nanoseconds / 1e6 : 0;
    }

    private struct Timespec { public long Seconds, Nanoseconds; }

    [System.Runtime.InteropServices.DllImport("libc")]
    private static extern int clock_gettime(int clock, out Timespec t);

    /// <summary>
    /// The battle played and drawn; with <paramref name="pan"/> the player drags the battlefield to and fro the
    /// whole time (pointer held, sweeping across the middle of the screen), so the camera and the scenery move
    /// in every frame.
    /// </summary>
    private static Result MeasureWindow(bool pan, int unitsPerSide)
    {
        using var fonts = FontLibrary.Load(ContentPaths.Root);
        var shapes = new ShapeLibrary();
        using var world = new WorldPainter(shapes, fonts);
        using var ui = new UiPainter(fonts, shapes);
        using var blur = new BlurEffect();
        SetScreen();
        var (runtime, controller) = BattleStepBench.BuildBattle(unitsPerSide);
        // drawn in a window, as the game's
        runtime.IsShown = true;
        try
        {
            var frames = new List<double>(MeasuredFrames);
            long onScreen = 0;
            int onScreenMin = int.MaxValue;
            // the march is not what is measured: the frames start where the armies meet
            UntilArmiesMeet(runtime, controller);
            // a drag starts from the melee too
            FollowMelee(controller, 1f);
            double tickTotal = 0, drawTotal = 0, presentTotal = 0, finishTotal = 0;
            bool finish = WaitsForRenderer;
            long drawBytesTotal = 0, drawBytesMax = 0;
            TimeSpan cpuStart = TimeSpan.Zero;
            double threadCpuStart = 0, worstMs = 0;
            string worst = "none";
            int gcFrames = 0;
            float cameraMin = float.MaxValue, cameraMax = float.MinValue;
            // As the game's frame loop runs (FrameLoop): a frame is drawn, handed to the renderer, and the next
            // frame's tick made while the renderer finishes it; then it is presented. The first tick comes first.
            Tick(runtime, controller, pan, 0);
            for (int i = 0; i < WarmupFrames + MeasuredFrames; i++)
            {
                int gcBefore = GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2);
                int gen2Before = GC.CollectionCount(2);
                long jitBefore = System.Runtime.JitInfo.GetCompiledMethodCount();
                long t0 = Stopwatch.GetTimestamp();
                long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
                Raylib.BeginDrawing();
                DrawFrame(runtime, world, ui, blur);
                long drawnBytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
                bool lastFrame = i == WarmupFrames + MeasuredFrames - 1;
                // the screenshot waits for the renderer and writes a file: no part of the frame's time
                long shotStart = Stopwatch.GetTimestamp();
                if (lastFrame) SaveShot(pan, unitsPerSide);
                t0 += Stopwatch.GetTimestamp() - shotStart;
                long presentBytes = GC.GetAllocatedBytesForCurrentThread();
                GlFrame.Flush();
                Raylib.PollInputEvents();
                drawnBytes += GC.GetAllocatedBytesForCurrentThread() - presentBytes;
                long handedOver = Stopwatch.GetTimestamp();
                if (finish) GlFrame.Finish();
                long t1 = Stopwatch.GetTimestamp();
                if (!lastFrame) Tick(runtime, controller, pan, i + 1);
                long ticked = Stopwatch.GetTimestamp();
                presentBytes = GC.GetAllocatedBytesForCurrentThread();
                Raylib.EndDrawing();
                long t2 = Stopwatch.GetTimestamp();
                drawnBytes += GC.GetAllocatedBytesForCurrentThread() - presentBytes;
                if (i == WarmupFrames - 1)
                {
                    cpuStart = Process.GetCurrentProcess().TotalProcessorTime;
                    threadCpuStart = ThreadCpuMs();
                }
                if (i < WarmupFrames) continue;
                int gcs = GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2) - gcBefore;
                if (gcs > 0) gcFrames++;
                double ms = Stopwatch.GetElapsedTime(t0, t2).TotalMilliseconds;
                double tickMs = Stopwatch.GetElapsedTime(t1, ticked).TotalMilliseconds;
                double drawMs = Stopwatch.GetElapsedTime(t0, handedOver).TotalMilliseconds;
                double presentMs = Stopwatch.GetElapsedTime(ticked, t2).TotalMilliseconds;
                if (ms > worstMs)
                {
                    worstMs = ms;
                    worst = $"{ms:F1} ms at frame {i - WarmupFrames} (tick {tickMs:F1}, drawing {drawMs:F1}, " +
                            $"present {presentMs:F1}; collections {gcs} (gen 2: {GC.CollectionCount(2) - gen2Before}), methods compiled {System.Runtime.JitInfo.GetCompiledMethodCount() - jitBefore})";
                }
                int seen = OnScreen(controller);
                onScreen += seen;
                onScreenMin = Math.Min(onScreenMin, seen);
                float cameraX = Camera.Main?.transform.Position.X ?? 0f;
                cameraMin = MathF.Min(cameraMin, cameraX);
                cameraMax = MathF.Max(cameraMax, cameraX);
                frames.Add(ms);
                tickTotal += tickMs;
                drawTotal += drawMs;
                presentTotal += presentMs;
                finishTotal += Stopwatch.GetElapsedTime(handedOver, t1).TotalMilliseconds;
                drawBytesTotal += drawnBytes;
                drawBytesMax = Math.Max(drawBytesMax, drawnBytes);
            }
            if (pan) runtime.Input.SetMouse(new Vector2(Width / 2f, Height * 0.45f), 0, false);
            return new Result(frames, tickTotal / MeasuredFrames, drawTotal / MeasuredFrames, presentTotal / MeasuredFrames,
                cameraMax - cameraMin, (double)onScreen / MeasuredFrames, onScreenMin,
                (Process.GetCurrentProcess().TotalProcessorTime - cpuStart).TotalMilliseconds / MeasuredFrames,
                (ThreadCpuMs() - threadCpuStart) / MeasuredFrames, worst, gcFrames,
                (double)drawBytesTotal / MeasuredFrames, drawBytesMax, finish ? finishTotal / MeasuredFrames : double.NaN);
        }
        finally
        {
            Release(runtime);
        }
    }

    /// <summary>One frame's tick as the game makes it; <paramref name="frame"/> counts from the first measured tick.</summary>
    private static void Tick(Runtime runtime, Brimvale.Game.GameController controller, bool pan, int frame)
    {
        // about 8 px a frame at its fastest, a brisk drag
        if (pan) runtime.Input.SetMouse(new Vector2(Width / 2f + 150f * MathF.Sin(frame * 0.05f), Height * 0.45f), 0, true);
        runtime.Tick(Frame);
        // as a player watching the fight keeps it in view (a drag does its own panning)
        if (!pan) FollowMelee(controller);
    }

    // With BRIMVALE_BENCH_SCREENSHOT set to a file name, each measured battle's last frame is saved beside it
    // (the name gets the army size and "-pan" for the dragged run), so the picture can be compared across changes.
    private static void SaveShot(bool pan, int unitsPerSide)
    {
        if (Environment.GetEnvironmentVariable("BRIMVALE_BENCH_SCREENSHOT") is not { Length: > 0 } file) return;
        var path = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(file)) ?? ".",
            $"{Path.GetFileNameWithoutExtension(file)}-{unitsPerSide}{(pan ? "-pan" : "")}.png");
        ScreenCapture.Save(path);
    }

    /// <summary>
    /// Puts the camera on the melee: the median x of both armies' units (statues aside), gliding there as
    /// the game's own camera moves glide.
    /// </summary>
    private static void FollowMelee(Brimvale.Game.GameController gc, float lerp = 0.2f)
    {
        if (gc.GameCamera is not { } camera) return;
        Xs.Clear();
        foreach (var team in new[] { gc.FriendlyTeam, gc.EnemyTeam })
            foreach (var u in team.units)
                if (u.type != Brimvale.Game.Entities.Unit.Type.STATUE) Xs.Add(u.transform.Position.X);
        if (Xs.Count == 0) return;
        Xs.Sort();
        camera.SetCameraPosition(Xs[Xs.Count / 2], lerp);
    }

    private static readonly List<float> Xs = new(512);

    /// <summary>Ticks the battle, drawing nothing, until the two armies' foremost units have met (at most a minute).</summary>
    private static void UntilArmiesMeet(Runtime runtime, Brimvale.Game.GameController gc)
    {
        for (int i = 0; i < 3600; i++)
        {
            float friendlyFront = float.NegativeInfinity, enemyFront = float.PositiveInfinity;
            foreach (var u in gc.FriendlyTeam.units)
                if (u.type != Brimvale.Game.Entities.Unit.Type.STATUE) friendlyFront = MathF.Max(friendlyFront, u.transform.Position.X);
            foreach (var u in gc.EnemyTeam.units)
                if (u.type != Brimvale.Game.Entities.Unit.Type.STATUE) enemyFront = MathF.Min(enemyFront, u.transform.Position.X);
            if (friendlyFront >= enemyFront - MeetGap) return;
            runtime.Tick(Frame);
        }
    }

    /// <summary>Units (statues aside) whose position lies inside the view's width.</summary>
    private static int OnScreen(Brimvale.Game.GameController gc)
    {
        if (gc.GameCamera is not { } camera) return 0;
        int n = 0;
        foreach (var team in new[] { gc.FriendlyTeam, gc.EnemyTeam })
            foreach (var u in team.units)
                if (u.type != Brimvale.Game.Entities.Unit.Type.STATUE && camera.IsOnScreen(u.transform.Position)) n++;
        return n;
    }

    /// <summary>Mean milliseconds of a 1/60 s tick of the same battle with nothing drawn.</summary>
    private static double MeasureHeadless()
    {
        SetScreen();
        var (runtime, controller) = BattleStepBench.BuildBattle();
        // ticked as the window's battle, bars and all
        runtime.IsShown = true;
        try
        {
            UntilArmiesMeet(runtime, controller);
            for (int i = 0; i < WarmupFrames; i++) runtime.Tick(Frame);
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < MeasuredFrames; i++) runtime.Tick(Frame);
            return Stopwatch.GetElapsedTime(start).TotalMilliseconds / MeasuredFrames;
        }
        finally
        {
            Release(runtime);
        }
    }

    // Both runs see the window's size, so the camera frames the battle alike and they stay the same battle.
    private static void SetScreen()
    {
        Screen.Width = Width;
        Screen.Height = Height;
    }

    // As the game host draws a frame: the world (blurred when the camera asks), then the interface on top.
    private static void DrawFrame(Runtime runtime, WorldPainter world, UiPainter ui, BlurEffect blur)
    {
        var camera = Camera.Main;
        var background = camera?.BackgroundColor.ToRaylib() ?? Raylib_cs.Color.Black;
        var view = WorldView.Of(camera);
        var registry = RenderRegistry.Current;
        int passes = camera?.BlurPasses ?? 0;
        Draw2D.BeginFrame();
        if (passes > 0)
        {
            blur.BeginWorld(Screen.Width, Screen.Height, background);
            world.BackdropClear = null;
            world.Paint(registry, view);
            blur.EndWorldAndDraw(passes);
        }
        else
        {
            // the painter clears the window, or covers it with the backdrop's picture
            world.BackdropClear = background;
            world.Paint(registry, view);
        }
        ui.Draw(runtime);
    }

    private static void Release(Runtime runtime)
    {
        Brimvale.Game.UserInterface.instance = null;
        Brimvale.Game.GameController.LevelTemplateToLoad = null;
        Brimvale.Game.GameController.PersonalityToLoad = null;
        runtime.Dispose();
    }
}
