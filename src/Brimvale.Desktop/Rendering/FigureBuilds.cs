using System.Runtime.ExceptionServices;
using Brimvale.Engine.Animation;
using Brimvale.Engine.Rendering;
using RColor = Raylib_cs.Color;

namespace Brimvale.Desktop.Rendering;

/// <summary>
/// Works out a frame's figures on helper threads ahead of the drawing walk: each skeleton's put-off pose, its
/// drawing steps (<see cref="SkeletonPainter.Build(Skeleton, in SkeletonScreenMapping, RColor, RColor, SkeletonDrawList)"/>),
/// their screen box and the stroke shader's triangles for them (<see cref="StrokeGeometry"/>). The walk, reaching
/// a figure, takes what was made (<see cref="Take"/>) and only copies it into the batch: the same steps and
/// triangles, in the same order, as building it there.
/// <para>
/// Use: <see cref="Add"/> the walk's figures in the order it will reach them, <see cref="Start"/>, <see cref="Take"/>
/// them in that order, then <see cref="End"/>. Posing writes nothing but the figure's own skeleton, so between
/// Start and End nothing else may read or change the skeletons handed in; the world walk reads only transforms
/// and renderers' own fields. The drawing thread takes part: a figure not yet built when it is taken is built
/// by whichever thread gets to it first, and with no helpers (one or two processors) the drawing thread builds
/// them all, in the walk's order, as before.
/// </para>
/// Call every method but the helpers' own from one thread. Allocates nothing once its slots have grown to a
/// frame's figures.
/// </summary>
internal sealed class FigureBuilds : IDisposable
{
    internal sealed class Slot
    {
        public SkeletonRenderer? Renderer;
        public Skeleton? Skeleton;
        public SkeletonScreenMapping Map;
        public RColor Army, Tint;
        public readonly SkeletonDrawList List = new();
        public StrokeVertex[] Vertices = new StrokeVertex[3 * 64];
        // what the triangles become once cut to the view; swapped with them when a cut was needed
        public StrokeVertex[] Cut = new StrokeVertex[3 * 64];
        public int VertexCount;
        // the box the triangles were cut to; none when they were not cut
        public StrokeClip.Box? CutTo;
        public ScreenBox Extent;
        public Exception? Failure;
        // the serial of the frame this slot was last built for
        public long Built;

        public ReadOnlySpan<StrokeVertex> Triangles => Vertices.AsSpan(0, VertexCount);
    }

    private Slot[] _slots = [];
    private int _count, _taken;
    private bool _strokes, _live, _clip;
    private StrokeClip.Box _view;
    // Figures are claimed by one counter that only ever grows: this frame's are numbers _base to _end - 1, so a
    // helper still looking at the last frame's counter can claim nothing of this one by mistake.
    private long _next, _base, _end, _serial;
    private readonly SemaphoreSlim _wake = new(0);
    private readonly Thread[] _helpers;
    private volatile bool _closed;

    /// <param name="helpers">Threads besides the drawing thread; none builds everything on the drawing thread.</param>
    public FigureBuilds(int helpers)
    {
        _helpers = new Thread[Math.Max(helpers, 0)];
        for (int i = 0; i < _helpers.Length; i++)
        {
            _helpers[i] = new Thread(HelperLoop) { IsBackground = true, Name = $"figure builds {i + 1}" };
            _helpers[i].Start();
        }
    }

    /// <summary>Helpers for this machine: a few, leaving most processors to the renderer's own workers.</summary>
    public static int HelpersFor(int processors) => Math.Clamp(processors / 4, 0, 3);

    public int Helpers => _helpers.Length;

    /// <summary>Queues <paramref name="renderer"/>'s figure, its skeleton already made (read on this thread), for the next <see cref="Start"/>.</summary>
    public void Add(SkeletonRenderer renderer, Skeleton skeleton, in SkeletonScreenMapping map, RColor army, RColor tint)
    {
        if (_count == _slots.Length) Grow();
        var s = _slots[_count++];
        s.Renderer = renderer;
        s.Skeleton = skeleton;
        s.Map = map;
        s.Army = army;
        s.Tint = tint;
    }

    /// <summary>Figures queued for the coming frame.</summary>
    public int Count => _count;

    /// <summary>
    /// Sets the helpers to build what was queued; <paramref name="strokes"/> also makes the stroke shader's triangles,
    /// and <paramref name="cutTo"/> cuts them to that box as the batch would (<see cref="StrokeClip"/>).
    /// </summary>
    public void Start(bool strokes, StrokeClip.Box? cutTo = null)
    {
        // the batch may still draw the last build's triangles from the slots (a walk that failed before its flush)
        StrokeBatch.KeepBorrowed();
        _taken = 0;
        if (_count == 0) return;
        _live = true;
        _strokes = strokes;
        _clip = cutTo.HasValue;
        _view = cutTo.GetValueOrDefault();
        _serial++;
        _base = Volatile.Read(ref _next);
        // everything above is seen by whoever reads the new end
        Volatile.Write(ref _end, _base + _count);
        int wake = Math.Min(_helpers.Length, _count - 1);
        if (wake > 0) _wake.Release(wake);
    }

    /// <summary>
    /// The next queued figure, built: <paramref name="renderer"/>'s, or none when the walk reached a figure that was
    /// not queued next (the caller then builds it itself, once every queued figure is built, so that no helper can be
    /// posing the same skeleton meanwhile). Rethrows what building it threw.
    /// </summary>
    public Slot? Take(SkeletonRenderer renderer)
    {
        if (_taken >= _count || !ReferenceEquals(_slots[_taken].Renderer, renderer))
        {
            WaitAll();
            return null;
        }
        var s = _slots[_taken++];
        WaitFor(s);
        if (s.Failure is { } failure)
        {
            End();
            ExceptionDispatchInfo.Throw(failure);
        }
        return s;
    }

    /// <summary>Waits until every queued figure is built, so no helper touches a skeleton after it; clears the queue.</summary>
    public void End()
    {
        WaitAll();
        _live = false;
        for (int i = 0; i < _count; i++)
        {
            var s = _slots[i];
            s.Renderer = null;
            s.Skeleton = null;
            s.Failure = null;
        }
        _count = _taken = 0;
    }

    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        if (_helpers.Length > 0) _wake.Release(_helpers.Length);
    }

    private void WaitAll()
    {
        if (!_live) return;
        for (int i = 0; i < _count; i++) WaitFor(_slots[i]);
    }

    private void WaitFor(Slot s)
    {
        if (Volatile.Read(ref s.Built) == _serial) return;
        var spin = new SpinWait();
        while (Volatile.Read(ref s.Built) != _serial)
        {
            // build the next unclaimed figure rather than wait idle; spin (never sleep a whole tick) when none is left
            if (!TryBuildNext()) spin.SpinOnce(sleep1Threshold: -1);
        }
    }

    private void HelperLoop()
    {
        while (true)
        {
            _wake.Wait();
            if (_closed) return;
            while (TryBuildNext()) { }
        }
    }

    private bool TryBuildNext()
    {
        long end = Volatile.Read(ref _end);
        long i = Volatile.Read(ref _next);
        while (i < end)
        {
            long seen = Interlocked.CompareExchange(ref _next, i + 1, i);
            if (seen == i)
            {
                Build(_slots[(int)(i - _base)], _serial);
                return true;
            }
            i = seen;
        }
        return false;
    }

    private void Build(Slot s, long serial)
    {
        try
        {
            s.List.Clear();
            SkeletonPainter.Build(s.Skeleton!, s.Map, s.Army, s.Tint, s.List);
            s.Extent = s.List.Extent();
            s.VertexCount = 0;
            s.CutTo = null;
            if (_strokes)
            {
                var items = s.List.Items;
                int room = StrokeGeometry.MostVertices(items.Length);
                if (s.Vertices.Length < room) s.Vertices = new StrokeVertex[Math.Max(room, s.Vertices.Length * 2)];
                var into = s.Vertices.AsSpan();
                int n = StrokeGeometry.AppendAll(items, into);
                if (_clip && StrokeClip.FirstOutside(into[..n], _view) is var outside and >= 0)
                {
                    n = StrokeClip.Cut(into[..n], _view, ref s.Cut, outside);
                    (s.Vertices, s.Cut) = (s.Cut, s.Vertices);
                }
                s.VertexCount = n;
                s.CutTo = _clip ? _view : null;
            }
        }
        catch (Exception e)
        {
            s.Failure = e;
        }
        Volatile.Write(ref s.Built, serial);
    }

    private void Grow()
    {
        var slots = new Slot[Math.Max(16, _slots.Length * 2)];
        Array.Copy(_slots, slots, _slots.Length);
        for (int i = _slots.Length; i < slots.Length; i++) slots[i] = new Slot();
        _slots = slots;
    }
}
