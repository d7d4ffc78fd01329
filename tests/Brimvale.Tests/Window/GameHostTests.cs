using Brimvale.Desktop;

namespace Brimvale.Tests.Window;

public sealed class GameHostTests
{
    // A runtime not shown leaves the bars, damage numbers and bursts alone: the window's must be shown.
    [Fact]
    public void The_window_s_runtime_is_shown_so_its_battles_show_their_bars_and_numbers()
    {
        using var runtime = GameHost.NewRuntime(seed: 5);
        Assert.True(runtime.IsShown);
    }
}
