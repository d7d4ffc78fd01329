namespace Brimvale.Engine;

/// <summary>The window size in pixels, set by the host (1280x720 headless).</summary>
public static class Screen
{
    public static int Width { get; set; } = 1280;
    public static int Height { get; set; } = 720;
    public static float Dpi { get; set; } = 96f;
}
