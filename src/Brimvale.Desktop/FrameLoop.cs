namespace Brimvale.Desktop;

/// <summary>What a window does in a frame, in the pieces <see cref="FrameLoop"/> puts in order.</summary>
internal interface IFrameHost
{
    /// <summary>Whether the window is closing or the game has asked to quit.</summary>
    bool Stopping { get; }

    /// <summary>Copies what the window has taken in (its size, pointer and keys) into the runtime, for the tick numbered <paramref name="tick"/> (from 0).</summary>
    void FeedWindow(int tick);

    /// <summary>Feeds any scripted input of the tick numbered <paramref name="tick"/>, then advances the world by one frame.</summary>
    void Tick(int tick);

    /// <summary>Begins the frame and draws the world as it stands; <paramref name="last"/> for the last frame of a run of counted frames.</summary>
    void Draw(bool last);

    /// <summary>Sends the drawn frame on to be rasterised without waiting for it, then takes in the window's events.</summary>
    void HandOver();

    /// <summary>Shows the frame, waits out the frame rate's time, and takes in the window's events.</summary>
    void Present();
}

/// <summary>
/// The order of a frame's work. A frame is drawn, handed over to the renderer, and while the renderer
/// finishes it the next frame's tick is made, with the input taken in just before it; then the frame is shown.
/// A software renderer rasterises in worker threads behind the drawing thread and the present waits for
/// them, so the tick fills that wait instead of following it. Input is as fresh at each tick as when it
/// followed the present: the window's events are taken in right before the tick, and whatever came in
/// while presenting is fed too, before the next.
/// </summary>
internal static class FrameLoop
{
    /// <summary>
    /// Runs until the host stops, or, with <paramref name="frames"/>, until that many frames have been drawn:
    /// the n-th drawn after exactly n ticks, and no tick made after the last.
    /// </summary>
    public static void Run(IFrameHost host, int? frames)
    {
        int ticks = 0;
        // whether the world to draw next was ticked already, while the last frame was presented
        bool ahead = false;
        while (!host.Stopping)
        {
            host.FeedWindow(ticks);
            if (!ahead)
            {
                host.Tick(ticks);
                ticks++;
            }
            ahead = false;
            bool last = frames is { } n && ticks >= n;
            host.Draw(last);
            if (!last)
            {
                host.HandOver();
                if (!host.Stopping)
                {
                    host.FeedWindow(ticks);
                    host.Tick(ticks);
                    ticks++;
                    ahead = true;
                }
            }
            host.Present();
            if (last) return;
        }
    }
}
