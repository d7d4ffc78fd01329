using Brimvale.Desktop.Rendering;
using Raylib_cs;

namespace Brimvale.Bench;

/// <summary>
/// The window the window benchmarks measure in: opened as the game opens it (<see cref="GameWindow"/>), less
/// the frame cap and resizing, so every frame comes as fast as it can at one size. Without a display the
/// benchmark says so and is skipped.
/// </summary>
internal static class BenchWindow
{
    /// <summary>
    /// Opens a <paramref name="width"/> x <paramref name="height"/> window, runs <paramref name="measure"/> in it and
    /// closes it again; 0 when measured or skipped, 1 when no window could be opened.
    /// </summary>
    public static int Run(string mode, int width, int height, Action measure)
    {
        if (OperatingSystem.IsLinux()
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.WriteLine($"{mode}: skipped, no display to open a window on (DISPLAY is not set); " +
                              $"run it under a virtual X screen, e.g. Xvfb :99 & DISPLAY=:99 dotnet run -c Release --project bench/Brimvale.Bench -- {mode}");
            return 0;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!GameWindow.Open(width, height, $"Brimvale {mode} bench", 0))
        {
            Console.Error.WriteLine($"{mode}: could not open a window");
            return 1;
        }
        Raylib.SetTargetFPS(0);
        try
        {
            measure();
        }
        finally
        {
            ShapeShader.Unload();
            Raylib.CloseWindow();
        }
        return 0;
    }
}
