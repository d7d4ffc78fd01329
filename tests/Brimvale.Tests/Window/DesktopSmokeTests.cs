namespace Brimvale.Tests.Window;

public sealed class DesktopSmokeTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("brimvale-shot-").FullName;
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [WindowFact]
    public void The_battlefield_opens_in_a_window_and_its_screenshot_shows_the_scene()
    {
        var shot = Path.Combine(_dir, "nested", "battlefield.png");
        var run = DesktopProcess.Run(TimeSpan.FromSeconds(90), "--screenshot", shot, "--frames", "30", "--seed", "1");

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Errors}");
        Assert.True(File.Exists(shot), $"no screenshot at {shot}\n{run.Output}");
        var png = PngImage.Read(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));

        // a picture, not a cleared window: many colours over a grid, sky above and ground below
        var colours = new HashSet<int>();
        for (int gy = 0; gy < 12; gy++)
            for (int gx = 0; gx < 16; gx++)
                colours.Add(png.Rgb(gx * png.Width / 16 + png.Width / 32, gy * png.Height / 12 + png.Height / 24));
        Assert.True(colours.Count >= 24, $"only {colours.Count} distinct colours in 192 samples");
        Assert.True(IsBlueish(png.Rgb(png.Width / 2, 8)), $"top is not sky: {png.Rgb(png.Width / 2, 8):X6}");
        Assert.True(IsGreenish(png.Rgb(png.Width / 2, png.Height - 8)), $"bottom is not ground: {png.Rgb(png.Width / 2, png.Height - 8):X6}");
    }

    [WindowFact]
    public void An_unknown_scene_is_refused_with_its_name()
    {
        var run = DesktopProcess.Run(TimeSpan.FromSeconds(60), "--scene", "NoSuchScene", "--frames", "1");
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("NoSuchScene", run.Errors);
    }

    private static bool IsBlueish(int rgb) => (rgb & 0xFF) > ((rgb >> 16) & 0xFF) + 40;
    private static bool IsGreenish(int rgb) => ((rgb >> 8) & 0xFF) > ((rgb >> 16) & 0xFF) && ((rgb >> 8) & 0xFF) > (rgb & 0xFF);
}
