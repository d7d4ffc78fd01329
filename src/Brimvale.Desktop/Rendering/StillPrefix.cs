namespace Brimvale.Desktop.Rendering;

/// <summary>
/// Decides, frame by frame, how many leading entries of a drawing list to keep as a picture: the longest run
/// from the start that has held still for <c>settleFrames</c> frames. While the camera pans, the scenery fixed
/// to the camera (sky, sun, far hills) stays put and is kept, while what moves is drawn as usual; once
/// everything holds still, the picture grows to all of it. Pure bookkeeping: the caller compares the entries
/// and draws.
/// </summary>
internal sealed class StillPrefix(int settleFrames, int minimum)
{
    private int _candidate, _frames;

    /// <summary>Leading entries the current picture shows; 0 when there is none to use.</summary>
    public int Pictured { get; private set; }

    /// <summary>
    /// One frame: <paramref name="matching"/> leading entries are as they were in the last frame. Returns how
    /// many leading entries to draw from the picture (0: draw them all) and whether the picture must be made
    /// for them first.
    /// </summary>
    public (int Count, bool Render) Step(int matching)
    {
        // a picture showing anything that has since changed is of no use
        if (Pictured > matching) Pictured = 0;
        if (matching != _candidate)
        {
            _candidate = matching;
            _frames = 0;
        }
        else
        {
            _frames++;
        }
        bool settled = _frames >= settleFrames && _candidate >= minimum;
        if (settled && _candidate > Pictured)
        {
            Pictured = _candidate;
            return (Pictured, true);
        }
        return (Pictured, false);
    }

    /// <summary>Forgets the picture and what has held still (the picture was lost, or the screen changed).</summary>
    public void Reset()
    {
        Pictured = _candidate = _frames = 0;
    }
}
