using System.Runtime.InteropServices;

namespace Brimvale.Desktop.Rendering;

/// <summary>
/// A GL vertex buffer with storage of a fixed size, mapped for writing once and kept so (buffer storage,
/// GL 4.4), with the GL library's fences. <see cref="TryCreate"/> gives none where the context has no
/// buffer storage or the GL library no fences; the caller then uploads its vertices as before.
/// Made, used and freed on the drawing thread, with its context current.
/// </summary>
internal sealed unsafe class GlVertexStorage : IVertexStorage
{
    private const uint ArrayBuffer = 0x8892;
    private const uint MapWrite = 0x0002, MapPersistent = 0x0040, MapCoherent = 0x0080;
    private const uint SyncGpuCommandsComplete = 0x9117, SyncFlushCommands = 0x0001;
    private const uint TimeoutExpired = 0x911B, WaitFailed = 0x911D;
    private const uint NumExtensions = 0x821D, Extensions = 0x1F03, MajorVersion = 0x821B, MinorVersion = 0x821C;
    // a fence not passed in this long is given up on: the frame may show a flaw, but nothing hangs
    private const ulong WaitNanoseconds = 1_000_000_000UL;

    private static bool _loaded, _usable;
    private static delegate* unmanaged<int, uint*, void> _genBuffers;
    private static delegate* unmanaged<int, uint*, void> _deleteBuffers;
    private static delegate* unmanaged<uint, uint, void> _bindBuffer;
    private static delegate* unmanaged<uint, nint, void*, uint, void> _bufferStorage;
    private static delegate* unmanaged<uint, nint, nint, uint, void*> _mapBufferRange;
    private static delegate* unmanaged<uint, uint, nint> _fenceSync;
    private static delegate* unmanaged<nint, uint, ulong, uint> _clientWaitSync;
    private static delegate* unmanaged<nint, void> _deleteSync;

    private uint _buffer;
    private byte* _memory;
    private readonly int _bytes;

    private GlVertexStorage(uint buffer, byte* memory, int bytes)
    {
        _buffer = buffer;
        _memory = memory;
        _bytes = bytes;
    }

    public Span<byte> Memory => _memory == null ? Span<byte>.Empty : new Span<byte>(_memory, _bytes);

    /// <summary>
    /// A mapped buffer of <paramref name="bytes"/> bytes, left bound as the array buffer (for vertex attributes to be
    /// pointed at it); none where the current context cannot keep a buffer mapped.
    /// </summary>
    public static GlVertexStorage? TryCreate(int bytes)
    {
        if (bytes <= 0) return null;
        if (!_loaded) Load();
        if (!_usable) return null;
        uint buffer;
        _genBuffers(1, &buffer);
        if (buffer == 0) return null;
        _bindBuffer(ArrayBuffer, buffer);
        const uint flags = MapWrite | MapPersistent | MapCoherent;
        _bufferStorage(ArrayBuffer, bytes, null, flags);
        var memory = (byte*)_mapBufferRange(ArrayBuffer, 0, bytes, flags);
        if (memory == null)
        {
            _bindBuffer(ArrayBuffer, 0);
            _deleteBuffers(1, &buffer);
            return null;
        }
        return new GlVertexStorage(buffer, memory, bytes);
    }

    public nint SetFence() => _fenceSync(SyncGpuCommandsComplete, 0);

    public void Wait(nint fence)
    {
        uint result = _clientWaitSync(fence, SyncFlushCommands, WaitNanoseconds);
        if (result is not (TimeoutExpired or WaitFailed) || _warned) return;
        // once: a driver whose fences fail would fail every frame
        _warned = true;
        Brimvale.Engine.Log.Warning(result == TimeoutExpired
            ? "The renderer did not pass a vertex buffer's fence within a second; frames are drawn regardless"
            : "The renderer could not wait for a vertex buffer's fence; frames are drawn regardless");
    }

    private static bool _warned;

    public void DeleteFence(nint fence)
    {
        if (fence != 0) _deleteSync(fence);
    }

    public void Dispose()
    {
        if (_buffer == 0) return;
        uint buffer = _buffer;
        // deleting a buffer unmaps it; the renderer keeps what it still reads until it is done
        _deleteBuffers(1, &buffer);
        _buffer = 0;
        _memory = null;
    }

    private static void Load()
    {
        _loaded = true;
        nint gen = SystemGl.Export("glGenBuffers"), del = SystemGl.Export("glDeleteBuffers"), bind = SystemGl.Export("glBindBuffer"),
            storage = SystemGl.Export("glBufferStorage"), map = SystemGl.Export("glMapBufferRange"), fence = SystemGl.Export("glFenceSync"),
            wait = SystemGl.Export("glClientWaitSync"), delSync = SystemGl.Export("glDeleteSync"), getInteger = SystemGl.Export("glGetIntegerv"),
            getStringi = SystemGl.Export("glGetStringi");
        if (gen == 0 || del == 0 || bind == 0 || storage == 0 || map == 0 || fence == 0 || wait == 0 || delSync == 0 || getInteger == 0)
            return;
        // an exported entry point says nothing of the context; its version or its extensions do
        if (!HasBufferStorage((delegate* unmanaged<uint, int*, void>)getInteger, (delegate* unmanaged<uint, uint, byte*>)getStringi))
            return;
        _genBuffers = (delegate* unmanaged<int, uint*, void>)gen;
        _deleteBuffers = (delegate* unmanaged<int, uint*, void>)del;
        _bindBuffer = (delegate* unmanaged<uint, uint, void>)bind;
        _bufferStorage = (delegate* unmanaged<uint, nint, void*, uint, void>)storage;
        _mapBufferRange = (delegate* unmanaged<uint, nint, nint, uint, void*>)map;
        _fenceSync = (delegate* unmanaged<uint, uint, nint>)fence;
        _clientWaitSync = (delegate* unmanaged<nint, uint, ulong, uint>)wait;
        _deleteSync = (delegate* unmanaged<nint, void>)delSync;
        _usable = true;
    }

    private static bool HasBufferStorage(delegate* unmanaged<uint, int*, void> getInteger, delegate* unmanaged<uint, uint, byte*> getStringi)
    {
        int major = 0, minor = 0;
        getInteger(MajorVersion, &major);
        getInteger(MinorVersion, &minor);
        if (major > 4 || (major == 4 && minor >= 4)) return true;
        if (getStringi == null) return false;
        int n = 0;
        getInteger(NumExtensions, &n);
        for (uint i = 0; i < (uint)n; i++)
        {
            var name = getStringi(Extensions, i);
            if (name != null && Marshal.PtrToStringUTF8((nint)name) == "GL_ARB_buffer_storage") return true;
        }
        return false;
    }
}
