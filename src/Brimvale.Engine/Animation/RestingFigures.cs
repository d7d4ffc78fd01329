namespace Brimvale.Engine.Animation;

/// <summary>
/// A runtime's figures at rest out of the frame walk (<see cref="SkeletonComponent.RestOnceStill"/>), and the
/// frame walks' deltas they are owed: a figure woken adds them one walk at a time, as its frame steps would
/// have, so its track times come out bit for bit as if it had kept stepping.
/// </summary>
// PERF: made with the runtime's first battlefield figure; a frame then costs one write and one comparison here.
internal sealed class RestingFigures
{
    /// <summary>Walks whose deltas are kept: a figure resting longer is caught up before its first owed delta is written over.</summary>
    internal const int Kept = 4096;

    private readonly float[] _deltas = new float[Kept];
    private readonly List<SkeletonComponent> _sleepers = new(64);
    private readonly StepList _frameWalk;
    private long _walks;
    // no sleeper last stepped before this walk (a bound: it may lie below the truth until a catch-up looks)
    private long _oldest = long.MaxValue;

    public RestingFigures(StepList frameWalk) => _frameWalk = frameWalk;

    /// <summary>Frame walks begun since this was made; the one under way counts.</summary>
    public long Walks => _walks;

    /// <summary>The runtime is about to walk the frame steps, each advancing by <paramref name="delta"/>.</summary>
    public void BeginWalk(float delta)
    {
        long walk = _walks + 1;
        // the slot this walk's delta takes held walk - Kept: whoever still owes that one catches up first
        if (_oldest < walk - Kept) CatchUpOldest(walk - 1);
        _deltas[walk & (Kept - 1)] = delta;
        _walks = walk;
    }

    public float DeltaOf(long walk) => _deltas[walk & (Kept - 1)];

    /// <summary>
    /// The last walk whose frame step the component at frame slot <paramref name="frameSlot"/> would have had by
    /// now: the one under way once it has passed that slot, else the one before. Outside a walk the walk's
    /// place stands past every slot, so the last walk begun counts as passed.
    /// </summary>
    public long LastPassed(int frameSlot) => frameSlot < _frameWalk.Stepping ? _walks : _walks - 1;

    public void Add(SkeletonComponent figure)
    {
        figure.BedSlot = _sleepers.Count;
        _sleepers.Add(figure);
        if (figure.RestedAfter < _oldest) _oldest = figure.RestedAfter;
    }

    public void Remove(SkeletonComponent figure)
    {
        int i = figure.BedSlot;
        if (i < 0) return;
        figure.BedSlot = -1;
        int last = _sleepers.Count - 1;
        if (i != last)
        {
            var moved = _sleepers[last];
            _sleepers[i] = moved;
            moved.BedSlot = i;
        }
        _sleepers.RemoveAt(last);
    }

    // Every sleeper owed a walk that is about to be forgotten adds what it owes up to `upTo` and stays at rest.
    private void CatchUpOldest(long upTo)
    {
        long oldest = long.MaxValue;
        for (int i = _sleepers.Count - 1; i >= 0; i--)
        {
            var figure = _sleepers[i];
            if (figure.IsDestroyed)
            {
                Remove(figure);
                continue;
            }
            if (figure.RestedAfter < upTo + 1 - Kept) figure.CatchUp(this, upTo);
            if (figure.RestedAfter < oldest) oldest = figure.RestedAfter;
        }
        _oldest = oldest;
    }
}
