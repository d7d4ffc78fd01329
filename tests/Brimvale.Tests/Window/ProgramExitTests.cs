/*
 * Starts the program as a separate process in situations where it must refuse to run, then reads
 * its exit code and error output. One test holds the data folder's lock itself while the program
 * starts; the other passes positions that are not finite.
 */
using Brimvale.Engine.Storage;
using Brimvale.Tests.Storage;

namespace Brimvale.Tests.Window;

/// <summary>The program's exits that need no window: refused options and a data folder already in use.</summary>
public sealed class ProgramExitTests
{
    [Fact]
    public void A_second_game_on_the_same_data_folder_is_refused_with_exit_code_2()
    {
        using var folder = new TempFolder();
        // Declared after the folder, the lock is disposed first, so it is let go before the folder
        // is cleaned up.
        using var running = DataFolderLock.TryAcquire(folder.Path, out _, out _);
        Assert.NotNull(running);

        var run = DesktopProcess.RunIn(folder.Path, TimeSpan.FromSeconds(60), "--frames", "1");

        Assert.Equal(2, run.ExitCode);
        Assert.Contains("already running", run.Errors);
        Assert.Contains(folder.Path, run.Errors);
    }

    [Theory]
    [InlineData("--tap", "NaN,NaN@5")]
    [InlineData("--drag", "1,2-Infinity,3@5")]
    public void A_position_that_is_no_number_ends_with_the_usage_and_exit_code_2(string option, string value)
    {
        var run = DesktopProcess.Run(TimeSpan.FromSeconds(60), option, value, "--frames", "1");

        Assert.Equal(2, run.ExitCode);
        Assert.Contains("Usage:", run.Errors);
        // An unhandled exception would name its type in the error output, so this tells a proper
        // refusal from a crash.
        Assert.DoesNotContain("Exception", run.Errors);
    }
}
