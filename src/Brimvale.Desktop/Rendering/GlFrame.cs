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
/// <item><see cref="CopyPicture"/> copies a render texture's pixels onto the current target as they are, where
/// drawing it as a texture would sample and shade every one.</item>
/// </list>
/// Without the GL library's entry points the clear falls back to the library's own, the flush does nothing and
/// the copy says it cannot (the caller draws the picture instead).
/// </summary>
public static unsafe class GlFrame
{
    private const uint ColourBufferBit = 0x4000;

    private static delegate* unmanaged<uint, void> _glClear;
    private static delegate* unmanaged<void> _glFlush;
    private static delegate* unmanaged<void> _glFinish;
    private static delegate* unmanaged<uint, uint, void> _glBindFramebuffer;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> _glBlitFramebuffer;
    private static delegate* unmanaged<uint, int*, void> _glGetIntegerv;
    private static delegate* unmanaged<uint, uint, void> _glBindTexture;
    private static delegate* unmanaged<uint, int, int, int, int, int, int, int, void> _glCopyTexSubImage2D;
    private static bool _tried;

    private const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;
    private const uint ReadFramebufferBinding = 0x8CAA, DrawFramebufferBinding = 0x8CA6;
    private const uint Nearest = 0x2600;

    /// <summary>
    /// Copies the colour of the framebuffer <paramref name="framebuffer"/> (a render texture's), <paramref name="width"/> x
    /// <paramref name="height"/> pixels from its corner, pixel for pixel onto the current target at the same place,
    /// replacing what is there; false (and nothing done) when the GL library offers no framebuffer copy.
    /// </summary>
    // PERF: a software renderer copies like pixels row by row, where drawing the picture as a texture samples
    // and shades every pixel of the screen
    public static bool CopyPicture(uint framebuffer, int width, int height)
    {
        if (!_tried) Load();
        if (_glBindFramebuffer == null || _glBlitFramebuffer == null || _glGetIntegerv == null || framebuffer == 0) return false;
        StrokeBatch.Flush();
        Rlgl.DrawRenderBatchActive();
        int read, draw;
        _glGetIntegerv(ReadFramebufferBinding, &read);
        _glGetIntegerv(DrawFramebufferBinding, &draw);
        _glBindFramebuffer(ReadFramebuffer, framebuffer);
        _glBlitFramebuffer(0, 0, width, height, 0, 0, width, height, ColourBufferBit, Nearest);
        _glBindFramebuffer(ReadFramebuffer, (uint)read);
        _glBindFramebuffer(DrawFramebuffer, (uint)draw);
        return true;
    }

    /// <summary>Whether <see cref="CopyToTexture"/> can copy.</summary>
    public static bool CanCopyToTexture
    {
        get
        {
            if (!_tried) Load();
            return _glBindFramebuffer != null && _glGetIntegerv != null && _glBindTexture != null && _glCopyTexSubImage2D != null;
        }
    }

    /// <summary>
    /// Copies the part <paramref name="x"/>, <paramref name="y"/>, <paramref name="width"/> x <paramref name="height"/>
    /// (rows bottom-up) of the framebuffer <paramref name="framebuffer"/>'s colour into the same place of the plain
    /// texture <paramref name="texture"/>; false (nothing done) when the GL library cannot.
    /// </summary>
    public static bool CopyToTexture(uint framebuffer, uint texture, int x, int y, int width, int height)
    {
        if (!CanCopyToTexture || framebuffer == 0 || texture == 0) return false;
        StrokeBatch.Flush();
        Rlgl.DrawRenderBatchActive();
        int read;
        _glGetIntegerv(ReadFramebufferBinding, &read);
        _glBindFramebuffer(ReadFramebuffer, framebuffer);
        _glBindTexture(Texture2D, texture);
        _glCopyTexSubImage2D(Texture2D, 0, x, y, x, y, width, height);
        _glBindTexture(Texture2D, 0);
        _glBindFramebuffer(ReadFramebuffer, (uint)read);
        return true;
    }

    private const uint Texture2D = 0x0DE1;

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

    // glClear, glFlush and glFinish are GL 1.1, exported by every platform's GL library; framebuffer copies are
    // GL 3.0, exported where the renderer has them.
    private static void Load()
    {
        _tried = true;
        _glClear = (delegate* unmanaged<uint, void>)SystemGl.Export("glClear");
        _glFlush = (delegate* unmanaged<void>)SystemGl.Export("glFlush");
        _glFinish = (delegate* unmanaged<void>)SystemGl.Export("glFinish");
        _glBindFramebuffer = (delegate* unmanaged<uint, uint, void>)SystemGl.Export("glBindFramebuffer");
        _glBlitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)SystemGl.Export("glBlitFramebuffer");
        _glGetIntegerv = (delegate* unmanaged<uint, int*, void>)SystemGl.Export("glGetIntegerv");
        _glBindTexture = (delegate* unmanaged<uint, uint, void>)SystemGl.Export("glBindTexture");
        _glCopyTexSubImage2D = (delegate* unmanaged<uint, int, int, int, int, int, int, int, void>)SystemGl.Export("glCopyTexSubImage2D");
    }
}
