using System.Runtime.InteropServices;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Brimvale.Desktop.Rendering;

/// <summary>
/// Calls the drawing library does not offer, made on the system's GL library for the context current
/// on this (the drawing) thread:
/// <list type="bullet">
/// <item><see cref="ClearColour"/> clears the current target's colour alone. The library's clear also clears depth,
/// which nothing here uses (all drawing is flat, depth testing off); on the window that depth shares its
/// pixels with stencil, so a software renderer clears it pixel by pixel, keeping the stencil bits, at about
/// the cost of the colour clear itself.</item>
/// <item><see cref="Flush"/> hands what has been drawn so far to the renderer without waiting for it. A
/// software renderer rasterises a frame only once it is handed over, in worker threads; handing over the
/// finished part of a frame lets them rasterise it while this thread builds the rest, instead of all of it
/// after the last call.</item>
/// <item><see cref="Finish"/> waits until everything handed over has been rasterised (for measuring only).</item>
/// </list>
/// Without the GL library's entry points the clear falls back to the library's own and the flush does nothing.
/// </summary>
public static unsafe class GlFrame
{
    private const uint ColourBufferBit = 0x4000;

    private static delegate* unmanaged<uint, void> _glClear;
    private static delegate* unmanaged<void> _glFlush;
    private static delegate* unmanaged<void> _glFinish;
    private static bool _tried;

    /// <summary>Fills the current target (window or render texture) with <paramref name="colour"/>.</summary>
    // PERF: once a frame per target; no allocation
    public static void ClearColour(RColor colour)
    {
        if (!_tried) Load();
        if (_glClear == null)
        {
            StrokeBatch.Flush();
            Raylib.ClearBackground(colour);
            return;
        }
        // whatever is batched belongs under the clear; it must reach the target first
        StrokeBatch.Flush();
        Rlgl.DrawRenderBatchActive();
        Rlgl.ClearColor(colour.R, colour.G, colour.B, colour.A);
        _glClear(ColourBufferBit);
    }

    /// <summary>Sends the batched drawing on to be rasterised now, without waiting for it.</summary>
    // PERF: a few times a frame; no allocation
    public static void Flush()
    {
        if (!_tried) Load();
        StrokeBatch.Flush();
        Rlgl.DrawRenderBatchActive();
        if (_glFlush != null) _glFlush();
    }

    /// <summary>Whether <see cref="Finish"/> can wait for the renderer (the GL library offers glFinish).</summary>
    public static bool CanFinish
    {
        get
        {
            if (!_tried) Load();
            return _glFinish != null;
        }
    }

    /// <summary>Sends the batched drawing on and waits until it has been rasterised; for measurements, never in the game.</summary>
    public static void Finish()
    {
        if (!_tried) Load();
        StrokeBatch.Flush();
        Rlgl.DrawRenderBatchActive();
        if (_glFinish != null) _glFinish();
    }

    // glClear, glFlush and glFinish are GL 1.1, exported by every platform's GL library.
    private static void Load()
    {
        _tried = true;
        string library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        try
        {
            if (!NativeLibrary.TryLoad(library, out var handle)) return;
            if (NativeLibrary.TryGetExport(handle, "glClear", out var clear)) _glClear = (delegate* unmanaged<uint, void>)clear;
            if (NativeLibrary.TryGetExport(handle, "glFlush", out var flush)) _glFlush = (delegate* unmanaged<void>)flush;
            if (NativeLibrary.TryGetExport(handle, "glFinish", out var finish)) _glFinish = (delegate* unmanaged<void>)finish;
        }
        catch (DllNotFoundException)
        {
            _glClear = null;
            _glFlush = null;
            _glFinish = null;
        }
    }
}
