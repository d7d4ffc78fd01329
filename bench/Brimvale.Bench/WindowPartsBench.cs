using System.Diagnostics;
using Brimvale.Desktop.Rendering;
using Brimvale.Engine;
using Brimvale.Engine.Rendering;
using Raylib_cs;

namespace Brimvale.Bench;

/// <summary>
/// Where the window's frame goes: the battle of <see cref="WindowFrameBench"/> drawn with the graphics
/// finished (glFinish) after each part, so each part's time includes its rasterising: the tick, the world
/// (with the window's clear), the interface and the present. A software renderer draws in worker threads behind the
/// caller; finishing each part stops that overlap, so the parts add up to more than a normal frame, but
/// they show which part costs what. Needs a display; without one it says so and is skipped.
/// </summary>
internal static class WindowPartsBench
{
    private const int Width = 1280, Height = 720;
    private const int WarmupFrames = 60;
    private const int MeasuredFrames = 240;
    private const float Frame = 1f / 60f;

    // the world part includes the clear (or the backdrop's picture standing in for it)
    private enum Part { Tick, World, Interface, Present, Count }

    public static int Run() => BenchWindow.Run("windowparts", Width, Height, () =>
    {
        if (!GlFrame.CanFinish)
        {
            Console.Error.WriteLine("windowparts: no glFinish to separate the parts with");
            return;
        }
        // a first battle unreported, so the measured one runs recompiled hot code (see WindowFrameBench)
        Measure(report: false);
        Measure(report: true);
    });

    private static void Measure(bool report)
    {
        using var fonts = FontLibrary.Load(ContentPaths.Root);
        var shapes = new ShapeLibrary();
        using var world = new WorldPainter(shapes, fonts);
        using var ui = new UiPainter(fonts, shapes);
        Screen.Width = Width;
        Screen.Height = Height;
        var (runtime, _) = BattleStepBench.BuildBattle();
        runtime.IsShown = true;
        var totals = new double[(int)Part.Count];
        var stamps = new long[(int)Part.Count + 1];
        int fromPicture = 0;
        double worldBuilt = 0;
        try
        {
            for (int i = 0; i < WarmupFrames + MeasuredFrames; i++)
            {
                stamps[0] = Stopwatch.GetTimestamp();
                runtime.Tick(Frame);
                stamps[1] = Stopwatch.GetTimestamp();

                var camera = Camera.Main;
                var background = camera?.BackgroundColor.ToRaylib() ?? Raylib_cs.Color.Black;
                Raylib.BeginDrawing();
                Draw2D.BeginFrame();
                world.BackdropClear = background;
                world.Paint(RenderRegistry.Current, WorldView.Of(camera));
                long built = Stopwatch.GetTimestamp();
                Finish();
                stamps[2] = Stopwatch.GetTimestamp();

                ui.Draw(runtime);
                Finish();
                stamps[3] = Stopwatch.GetTimestamp();

                Raylib.EndDrawing();
                stamps[4] = Stopwatch.GetTimestamp();
                if (i < WarmupFrames) continue;
                if (world.LastBackdropFromPicture) fromPicture++;
                worldBuilt += Stopwatch.GetElapsedTime(stamps[1], built).TotalMilliseconds;
                for (int p = 0; p < (int)Part.Count; p++)
                    totals[p] += Stopwatch.GetElapsedTime(stamps[p], stamps[p + 1]).TotalMilliseconds;
            }
        }
        finally
        {
            Brimvale.Game.UserInterface.instance = null;
            Brimvale.Game.GameController.LevelTemplateToLoad = null;
            Brimvale.Game.GameController.PersonalityToLoad = null;
            runtime.Dispose();
        }
        if (!report) return;
        double sum = totals.Sum() / MeasuredFrames;
        Console.WriteLine(
            $"windowparts, {Width}x{Height}, {MeasuredFrames} frames, each part finished before the next: " +
            $"tick {totals[(int)Part.Tick] / MeasuredFrames:F2} ms, " +
            $"world with its clear {totals[(int)Part.World] / MeasuredFrames:F2} ms ({worldBuilt / MeasuredFrames:F2} ms of it building, before the wait; backdrop from its picture in {fromPicture} frames), " +
            $"interface {totals[(int)Part.Interface] / MeasuredFrames:F2} ms, present {totals[(int)Part.Present] / MeasuredFrames:F2} ms; " +
            $"sum {sum:F2} ms; renderer \"{GameWindow.Renderer}\"");
    }

    // Everything batched so far drawn and rasterised.
    private static void Finish() => GlFrame.Finish();
}
