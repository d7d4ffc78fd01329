/*
 * Checks the command line in two stages. HostOptions.Parse turns arguments into options, or
 * returns null with a message, and GameHost.CheckChoices then refuses a level or scene name that
 * parsed well but matches nothing. These tests call both directly, except the last, which starts
 * the program as a process to see the refusal arrive as an exit code and error text.
 */
using Brimvale.Desktop;

namespace Brimvale.Tests.Window;

public sealed class HostOptionsTests
{
    [Fact]
    public void No_arguments_open_the_battlefield_in_a_1280_by_720_window_until_closed()
    {
        var o = HostOptions.Parse([], out var error)!;
        Assert.Null(error);
        Assert.Equal(("Game", 1280, 720), (o.Scene, o.Width, o.Height));
        Assert.Null(o.Frames);
        Assert.Null(o.ScreenshotPath);
        Assert.Null(o.Seed);
    }

    [Fact]
    public void Every_option_is_read_and_a_screenshot_alone_runs_a_default_number_of_frames()
    {
        var o = HostOptions.Parse(["--scene", "Menu", "--seed", "-5", "--windowed", "800x600", "--screenshot", "/tmp/a.png"], out _)!;
        // A value may begin with a dash where it is a number, as the seed -5 does, while
        // "--screenshot --frames" below is refused.
        Assert.Equal(("Menu", -5, 800, 600, "/tmp/a.png"), (o.Scene, o.Seed, o.Width, o.Height, o.ScreenshotPath));
        // No --frames was given, so the default fills in for the screenshot; on the next line an
        // explicit 7 wins over it, and the file ending is accepted in capitals.
        Assert.Equal(HostOptions.DefaultScreenshotFrames, o.Frames);
        Assert.Equal(7, HostOptions.Parse(["--frames", "7", "--screenshot", "b.PNG"], out _)!.Frames);
    }

    /// <summary>
    /// Each case breaks one rule: a count of at least one, whole numbers, a full and sensible
    /// window size, a .png ending, a known option, finite positions. 1e39 is written as an ordinary
    /// number but lies beyond the largest float, about 3.4e38.
    /// </summary>
    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "many")]
    [InlineData("--seed", "1.5")]
    [InlineData("--windowed", "1280")]
    [InlineData("--windowed", "10x10")]
    [InlineData("--windowed", "-1280x720")]
    [InlineData("--screenshot", "shot.jpg")]
    [InlineData("--screenshot", "--frames")]
    [InlineData("--scene", "")]
    [InlineData("--fullscreen", "yes")]
    [InlineData("--tap", "NaN,NaN@5")]
    [InlineData("--tap", "Infinity,10@5")]
    [InlineData("--tap", "10,-Infinity@5")]
    [InlineData("--tap", "1e39,10@5")]
    [InlineData("--drag", "NaN,1-2,3@5")]
    [InlineData("--drag", "1,2-Infinity,3@5")]
    [InlineData("--drag", "1,2-3,NaN@5")]
    public void A_bad_argument_is_refused_with_a_message(string option, string value)
    {
        Assert.Null(HostOptions.Parse([option, value], out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Theory]
    [InlineData("Level2", "Level2")]
    [InlineData("Levels/Level2", "Level2")]
    [InlineData("Levels\\Level2.json", "Level2")]
    [InlineData("Tests/TestLevel", "Tests/TestLevel")]
    public void A_level_is_named_with_or_without_its_folder_and_both_forms_can_be_played(string typed, string level)
    {
        var o = HostOptions.Parse(["--level", typed], out _)!;
        // A leading "Levels" folder, with either slash, and a ".json" ending are dropped, but a
        // folder below it, such as "Tests", stays part of the name.
        Assert.Equal(level, o.Level);
        Assert.Null(GameHost.CheckChoices(o));
    }

    [Theory]
    [InlineData("--level", "Level99", "No level named \"Level99\"")]
    [InlineData("--level", "Scenery/Background", "No level named")] // a file under Levels that is not a level
    [InlineData("--level", "../Units/Hacklor", "No level named")]
    [InlineData("--scene", "Menus", "No scene named \"Menus\"")]
    public void An_unknown_level_or_scene_is_refused_with_the_list_of_those_there_are(string option, string value, string refusal)
    {
        // Parsing must succeed here, since the name is only looked up by CheckChoices.
        var why = GameHost.CheckChoices(HostOptions.Parse([option, value], out _)!);
        Assert.NotNull(why);
        Assert.StartsWith(refusal, why);
        if (option == "--level")
        {
            Assert.Contains("the levels are: Level1, Level2, Level3, ", why);
            Assert.EndsWith("Tests/TestLevel", why);
            // The search starts at the list because the message quotes the typed name first, and
            // in one case that name itself contains "Scenery".
            Assert.DoesNotContain("Scenery", why[why.IndexOf("the levels are", StringComparison.Ordinal)..]);
        }
        else Assert.Contains("Game", why);
    }

    [Fact]
    public void An_unknown_level_ends_the_program_with_exit_code_2_before_any_window_opens()
    {
        // Asking for one frame keeps the run short should the level ever be accepted.
        var run = DesktopProcess.Run(TimeSpan.FromSeconds(60), "--level", "Levels/NoSuchLevel", "--frames", "1");
        Assert.Equal(2, run.ExitCode);
        Assert.Contains("No level named \"NoSuchLevel\"", run.Errors);
        Assert.Contains("Level1, Level2, Level3", run.Errors);
    }
}
