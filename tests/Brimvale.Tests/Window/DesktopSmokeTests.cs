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

        AssertShowsTheField(png, png.Width / 2);

        // the window is on screen, figures are drawn with the shape shaders, and a software renderer is not made to
        // multisample every pixel
        Assert.Contains("Window shown,", run.Output);
        Assert.DoesNotContain("Shape shaders unavailable", run.Errors);
        if (run.Output.Contains("renderer \"llvmpipe", StringComparison.OrdinalIgnoreCase))
            Assert.Contains("multisampling off", run.Output);
    }

    [WindowFact]
    public void The_build_buttons_show_their_unit_icons_once_the_battle_has_started()
    {
        var shot = Path.Combine(_dir, "hud.png");
        // the tap puts the start scroll away; the figures drawn before the display must not leave it half drawn
        var run = DesktopProcess.Run(TimeSpan.FromSeconds(90), "--tap", "640,420@10", "--screenshot", shot, "--frames", "40", "--seed", "1");

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Errors}");
        var png = PngImage.Read(shot);
        // the pale pickaxe and sword over the first two buttons' coloured discs, at 1280x720
        foreach (var (x, y) in new[] { (300, 620), (436, 620) })
        {
            int pale = 0;
            for (int py = y - 40; py < y + 40; py++)
                for (int px = x - 40; px < x + 40; px++)
                    if (IsPale(png.Rgb(px, py))) pale++;
            Assert.True(pale > 150, $"only {pale} icon pixels on the button at {x},{y}");
        }
    }

    [WindowFact]
    public void The_spells_card_opens_the_bar_with_each_shown_spells_picture_drawn()
    {
        var shot = Path.Combine(_dir, "spells.png");
        // start, then open the bar; the gold rush, haste and rage cards show (greyed) even when none is held
        var run = DesktopProcess.Run(TimeSpan.FromSeconds(90), "--tap", "640,420@10", "--tap", "75,641@20", "--screenshot", shot,
            "--frames", "50", "--seed", "1");

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Errors}");
        var png = PngImage.Read(shot);
        foreach (var (x, y) in new[] { (78, 472), (188, 472), (298, 472) })
        {
            int pale = 0;
            for (int py = y - 25; py < y + 25; py++)
                for (int px = x - 25; px < x + 25; px++)
                    if (IsPale(png.Rgb(px, py)) || IsNear(png.Rgb(px, py), 0x9aa0ab, 24)) pale++;
            Assert.True(pale > 80, $"only {pale} picture pixels on the spell card at {x},{y}");
        }
    }

    [WindowFact]
    public void The_showcase_shows_both_armies_over_the_field_under_its_controls()
    {
        var shot = Path.Combine(_dir, "showcase.png");
        var run = DesktopProcess.Run(TimeSpan.FromSeconds(90), "--scene", "Showcase", "--screenshot", shot, "--frames", "30", "--seed", "1");

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Errors}");
        var png = PngImage.Read(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        // the title sits at the top middle, so look for sky beside it
        AssertShowsTheField(png, 40);

        // figures in both army colours stand in the band, the left army on the left
        int blueLeft = 0, redRight = 0;
        for (int y = png.Height / 2; y < png.Height - 40; y += 2)
            for (int x = 0; x < png.Width; x += 2)
            {
                int rgb = png.Rgb(x, y);
                if (x < png.Width / 2 && IsArmy(rgb, 0x2f6fd6)) blueLeft++;
                if (x >= png.Width / 2 && IsArmy(rgb, 0xc8382c)) redRight++;
            }
        Assert.True(blueLeft > 400 && redRight > 400, $"army pixels: {blueLeft} blue on the left, {redRight} red on the right");
    }

    [WindowFact]
    public void After_a_pan_the_backdrop_copied_from_its_picture_is_the_one_drawn_where_the_camera_came_to_rest()
    {
        // The camera pans right for frames 8 to 20 and is at rest from frame 23. That frame still draws the scenery
        // that moved; the picture is made of it anew after it has held still, and by frame 45 the whole backdrop is
        // copied from the picture (through its plain twin). A copy of a picture made
        // before the pan, or turned or coloured wrongly, differs from the scenery drawn at frame 23 in most of the field.
        var atRest = Path.Combine(_dir, "at-rest.png");
        var pictured = Path.Combine(_dir, "pictured.png");
        foreach (var (shot, frames) in new[] { (atRest, "23"), (pictured, "45") })
        {
            var run = DesktopProcess.Run(TimeSpan.FromSeconds(90), "--tap", "640,420@3", "--key", "RightArrow@8-20",
                "--screenshot", shot, "--frames", frames, "--seed", "1");
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Errors}");
        }
        var a = PngImage.Read(atRest);
        var b = PngImage.Read(pictured);
        int differing = 0, most = 0;
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
            {
                int p = a.Rgb(x, y), q = b.Rgb(x, y);
                if (p == q) continue;
                differing++;
                for (int shift = 0; shift <= 16; shift += 8)
                    most = Math.Max(most, Math.Abs(((p >> shift) & 0xFF) - ((q >> shift) & 0xFF)));
            }
        // drawn into the picture or straight onto the window, a smoothed edge may round a level apart here and there
        Assert.True(differing <= 50 && most <= 2, $"{differing} pixels differ, by up to {most}");
    }

    [WindowFact]
    public void An_unknown_scene_is_refused_with_its_name()
    {
        var run = DesktopProcess.Run(TimeSpan.FromSeconds(60), "--scene", "NoSuchScene", "--frames", "1");
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("NoSuchScene", run.Errors);
    }

    // A picture, not a cleared window: many colours over a grid, sky above and ground below.
    private static void AssertShowsTheField(PngImage png, int skyX)
    {
        var colours = new HashSet<int>();
        for (int gy = 0; gy < 12; gy++)
            for (int gx = 0; gx < 16; gx++)
                colours.Add(png.Rgb(gx * png.Width / 16 + png.Width / 32, gy * png.Height / 12 + png.Height / 24));
        Assert.True(colours.Count >= 24, $"only {colours.Count} distinct colours in 192 samples");
        Assert.True(IsBlueish(png.Rgb(skyX, 8)), $"top is not sky: {png.Rgb(skyX, 8):X6}");
        Assert.True(IsGreenish(png.Rgb(png.Width / 2, png.Height - 8)), $"bottom is not ground: {png.Rgb(png.Width / 2, png.Height - 8):X6}");
    }

    private static bool IsArmy(int rgb, int army)
    {
        int dr = ((rgb >> 16) & 0xFF) - ((army >> 16) & 0xFF), dg = ((rgb >> 8) & 0xFF) - ((army >> 8) & 0xFF), db = (rgb & 0xFF) - (army & 0xFF);
        return dr * dr + dg * dg + db * db < 30 * 30;
    }

    private static bool IsPale(int rgb) => ((rgb >> 16) & 0xFF) > 225 && ((rgb >> 8) & 0xFF) > 225 && (rgb & 0xFF) > 225;

    private static bool IsNear(int rgb, int to, int within) =>
        Math.Abs(((rgb >> 16) & 0xFF) - ((to >> 16) & 0xFF)) <= within && Math.Abs(((rgb >> 8) & 0xFF) - ((to >> 8) & 0xFF)) <= within
        && Math.Abs((rgb & 0xFF) - (to & 0xFF)) <= within;

    private static bool IsBlueish(int rgb) => (rgb & 0xFF) > ((rgb >> 16) & 0xFF) + 40;
    private static bool IsGreenish(int rgb) => ((rgb >> 8) & 0xFF) > ((rgb >> 16) & 0xFF) && ((rgb >> 8) & 0xFF) > (rgb & 0xFF);
}
