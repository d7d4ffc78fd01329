using Brimvale.Desktop;

namespace Brimvale.Tests.Window;

public sealed class FrameLoopTests
{
    // Writes down what the loop asks for, in order; stops (as a closing window would) after a given number of ticks.
    private sealed class Recorder(int stopAfterTicks = int.MaxValue) : IFrameHost
    {
        public readonly List<string> Steps = new();
        private int _ticks;

        public bool Stopping => _ticks >= stopAfterTicks;
        public void FeedWindow(int tick) => Steps.Add($"feed {tick}");
        public void Tick(int tick)
        {
            Assert.Equal(_ticks, tick);
            _ticks++;
            Steps.Add($"tick {tick}");
        }
        public void Draw(bool last) => Steps.Add(last ? $"draw last after {_ticks}" : $"draw after {_ticks}");
        public void HandOver() => Steps.Add("poll");
        public void Present() => Steps.Add("present");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    public void A_counted_run_draws_the_nth_frame_after_exactly_n_ticks_and_ticks_no_more(int frames)
    {
        var host = new Recorder();
        FrameLoop.Run(host, frames);

        var draws = host.Steps.Where(s => s.StartsWith("draw")).ToList();
        Assert.Equal(Enumerable.Range(1, frames).Select(n => n == frames ? $"draw last after {n}" : $"draw after {n}"), draws);
        Assert.Equal(frames, host.Steps.Count(s => s.StartsWith("tick")));
        // the last frame is shown, and nothing follows it
        Assert.Equal(["draw last after " + frames, "present"], host.Steps.TakeLast(2));
    }

    [Theory]
    [InlineData(null, 4)]
    [InlineData(6, int.MaxValue)]
    public void Whatever_the_window_takes_in_reaches_the_runtime_before_the_next_tick(int? frames, int stopAfter)
    {
        var host = new Recorder(stopAfter);
        FrameLoop.Run(host, frames);

        // The hand-over and the present each take in the window's events: each is fed before any later tick, and
        // each tick is fed right before it is made.
        bool unfed = false;
        string? previous = null;
        foreach (var step in host.Steps)
        {
            if (step is "poll" or "present") unfed = true;
            else if (step.StartsWith("feed")) unfed = false;
            else if (step.StartsWith("tick"))
            {
                Assert.False(unfed, $"a tick came before the events taken in were fed: {string.Join(", ", host.Steps)}");
                Assert.StartsWith("feed", previous);
            }
            previous = step;
        }
        // the tick made while the renderer finishes a frame follows that frame's hand-over, before its present
        int overlapped = host.Steps.FindIndex(s => s == "poll");
        Assert.Equal(["poll", "feed 1", "tick 1", "present"], host.Steps.Skip(overlapped).Take(4));
    }

    [Fact]
    public void A_window_closed_during_a_frame_ends_the_loop_once_that_frame_is_shown()
    {
        var host = new Recorder(stopAfterTicks: 3);
        FrameLoop.Run(host, frames: null);

        Assert.Equal(3, host.Steps.Count(s => s.StartsWith("tick")));
        Assert.Equal("present", host.Steps[^1]);
        // no frame is drawn after the stop was seen
        Assert.Equal("draw after 2", host.Steps.Last(s => s.StartsWith("draw")));
    }
}
