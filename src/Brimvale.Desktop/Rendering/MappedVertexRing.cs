namespace Brimvale.Desktop.Rendering;

/// <summary>
/// A vertex buffer kept mapped for writing for as long as it lives, used as a ring: vertices are copied
/// straight into its memory and a draw call names where they lie. Each frame's start sets a fence behind
/// everything handed to the renderer before it. A place in the ring is written again only once the first
/// fence set after its last writing has been passed, so the renderer never reads vertices that changed
/// under it.
/// <para>
/// PERF: uploading through a GL call hands the renderer a copy of the vertices with the call itself. Where
/// the driver runs GL calls on a thread of its own, a call that large cannot be queued: the drawing thread
/// waits there for the driver's thread to catch up, once for every run of figures. Written into the mapped
/// buffer, vertices never pass through the queue. A wait for a fence is a wait for the driver's thread too,
/// so waits are made at a frame's start, while it has least left to do: a frame that might not fit in what
/// is left of the ring starts it over there, and whatever that frame may write over is waited for there.
/// </para>
/// Use on the drawing thread only.
/// </summary>
internal sealed class MappedVertexRing : IDisposable
{
    private readonly IVertexStorage _storage;
    private readonly int _stride;

    // A fence and the place in the ring reached when it was set: the pass (times the ring was started over) and vertex.
    private readonly record struct Fence(long Pass, int At, nint Sync);

    // fences in the order set
    private readonly Fence[] _fences = new Fence[16];
    private int _firstFence, _fenceCount;
    private long _pass;
    // the renderer is known to be done with everything written before this place
    private long _freePass = -1;
    private int _freeAt;
    // vertices written since the frame began, and the most any frame has written
    private int _frameVertices, _largestFrame;
    private bool _disposed;

    /// <summary>A ring of <paramref name="capacity"/> vertices of <paramref name="stride"/> bytes in <paramref name="storage"/>'s memory.</summary>
    public MappedVertexRing(IVertexStorage storage, int capacity, int stride)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(stride, 1);
        _storage = storage;
        Capacity = capacity;
        _stride = stride;
    }

    /// <summary>Vertices the ring holds.</summary>
    public int Capacity { get; }

    /// <summary>Where the next run goes.</summary>
    public int Cursor { get; private set; }

    /// <summary>
    /// Copies <paramref name="vertices"/> (raw vertex bytes, a whole number of vertices) into the ring and gives
    /// the vertex they start at; false, and nothing written, when the run is larger than the ring.
    /// </summary>
    public bool Write(ReadOnlySpan<byte> vertices, out int first)
    {
        int count = vertices.Length / _stride;
        if (count * _stride != vertices.Length || !Reserve(count, out first, out var into))
        {
            first = 0;
            return false;
        }
        vertices.CopyTo(into);
        return true;
    }

    /// <summary>
    /// Takes the room for a run of <paramref name="count"/> vertices in the ring and gives its memory, to be written
    /// before the run is drawn, and the vertex it starts at; false, and nothing taken, when the run is larger than the ring.
    /// </summary>
    public bool Reserve(int count, out int first, out Span<byte> into)
    {
        first = 0;
        into = default;
        if (_disposed || count < 0 || count > Capacity) return false;
        if (Cursor + count > Capacity) StartOver();
        // a frame larger than planned for may come to vertices the renderer still reads: it waits here
        WaitUntilFree(Cursor + count);
        first = Cursor;
        into = _storage.Memory.Slice(Cursor * _stride, count * _stride);
        Cursor += count;
        _frameVertices += count;
        return true;
    }

    /// <summary>Sets a fence behind everything handed over so far and readies the ring for the frame; call once a frame, at its start.</summary>
    public void MarkFrame()
    {
        if (_disposed) return;
        _largestFrame = Math.Max(_largestFrame, _frameVertices);
        _frameVertices = 0;
        // the oldest fence makes way once the list is full: a later one guards all it did
        if (_fenceCount == _fences.Length) DropFirst();
        nint sync = _storage.SetFence();
        if (sync != 0)
        {
            _fences[(_firstFence + _fenceCount) % _fences.Length] = new Fence(_pass, Cursor, sync);
            _fenceCount++;
        }
        int planned = Math.Min(Capacity, _largestFrame + _largestFrame / 2);
        if (Cursor + planned > Capacity) StartOver();
        WaitUntilFree(Cursor + planned);
    }

    private void StartOver()
    {
        Cursor = 0;
        _pass++;
    }

    // Whether the renderer is known to be done with the last pass's vertices before `end`.
    private bool IsFree(int end) => _pass == 0 || _freePass >= _pass || (_freePass == _pass - 1 && _freeAt >= end);

    // Waits, fence by fence in the order they were set, until the last pass's vertices before `end` are free.
    private void WaitUntilFree(int end)
    {
        while (!IsFree(end))
        {
            if (_fenceCount == 0)
            {
                // no fence stands behind those vertices yet (one frame went round the ring): one is set and passed now
                nint sync = _storage.SetFence();
                if (sync != 0)
                {
                    _storage.Wait(sync);
                    _storage.DeleteFence(sync);
                }
                _freePass = _pass;
                _freeAt = Cursor;
                return;
            }
            var f = _fences[_firstFence];
            _storage.Wait(f.Sync);
            _freePass = f.Pass;
            _freeAt = f.At;
            DropFirst();
        }
    }

    private void DropFirst()
    {
        _storage.DeleteFence(_fences[_firstFence].Sync);
        _fences[_firstFence] = default;
        _firstFence = (_firstFence + 1) % _fences.Length;
        _fenceCount--;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        while (_fenceCount > 0) DropFirst();
        _storage.Dispose();
    }
}

/// <summary>The memory and fences under a <see cref="MappedVertexRing"/>: a mapped GL buffer (<see cref="GlVertexStorage"/>), or a stand-in.</summary>
internal interface IVertexStorage : IDisposable
{
    /// <summary>The buffer's memory, written by the drawing thread and read by the renderer.</summary>
    Span<byte> Memory { get; }

    /// <summary>A fence behind everything handed to the renderer so far; 0 when none could be set.</summary>
    nint SetFence();

    /// <summary>Returns once the renderer has passed <paramref name="fence"/>.</summary>
    void Wait(nint fence);

    void DeleteFence(nint fence);
}
