using System.Runtime.InteropServices;
using Raylib_cs;

namespace Brimvale.Desktop.Rendering;

/// <summary>
/// Opens the game's window. Multisampling (4x) is asked for only where the graphics are drawn by hardware:
/// a software renderer (as on a virtual screen or a machine without a graphics driver) pays for every sample
/// on the processor, and for resolving them at every present, while the figures, the sharpest edges on
/// screen, smooth their own edges in their shader (<see cref="ShapeShader"/>). The window is first opened
/// hidden and without multisampling; on hardware it is opened again with it.
/// The drawing library only ever adds to the flags it is given before a window opens, and keeps them from
/// one window to the next, so the first window asks for neither multisampling nor anything the second must
/// not have, and the hidden state is lifted on the open window itself.
/// </summary>
public static class GameWindow
{
    private const int GlRenderer = 0x1F01;
    private const int GlSampleBuffers = 0x80A8;

    // Renderer names of the software rasterisers in common use.
    private static readonly string[] SoftwareRenderers =
        ["llvmpipe", "softpipe", "swiftshader", "software rasterizer", "gdi generic", "microsoft basic render"];

    /// <summary>The graphics renderer's name as the driver gives it; empty when it could not be read.</summary>
    public static string Renderer { get; private set; } = "";

    /// <summary>Whether the open window draws with multisampling, as its framebuffer reports it.</summary>
    public static bool Multisampled { get; private set; }

    /// <summary>
    /// Opens a window of <paramref name="width"/> × <paramref name="height"/> with <paramref name="flags"/>
    /// (multisampling is chosen here, so a multisampling flag in them is ignored); false when no window could be opened.
    /// The window is shown unless <paramref name="flags"/> ask for it hidden.
    /// </summary>
    public static bool Open(int width, int height, string title, ConfigFlags flags)
    {
        flags &= ~ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags | ConfigFlags.HiddenWindow);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady()) return false;
        Renderer = ReadRenderer();
        if (!IsSoftware(Renderer))
        {
            Raylib.CloseWindow();
            Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
            Raylib.InitWindow(width, height, title);
            if (!Raylib.IsWindowReady()) return false;
        }
        Multisampled = ReadInteger(GlSampleBuffers) > 0;
        if ((flags & ConfigFlags.HiddenWindow) == 0) Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        return true;
    }

    /// <summary>True for the name of a renderer that draws on the processor.</summary>
    public static bool IsSoftware(string renderer)
    {
        foreach (var name in SoftwareRenderers)
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    // The drawing library does not pass the renderer's name or the framebuffer's samples on, so they are asked
    // of the system's GL library, whose context the window has just made current on this thread.
    private static string ReadRenderer()
    {
        var getString = Gl("glGetString");
        if (getString == 0) return "";
        unsafe
        {
            var text = ((delegate* unmanaged<int, byte*>)getString)(GlRenderer);
            return text == null ? "" : Marshal.PtrToStringUTF8((IntPtr)text) ?? "";
        }
    }

    private static int ReadInteger(int name)
    {
        var getInteger = Gl("glGetIntegerv");
        if (getInteger == 0) return 0;
        int value = 0;
        unsafe
        {
            ((delegate* unmanaged<int, int*, void>)getInteger)(name, &value);
        }
        return value;
    }

    private static nint Gl(string name)
    {
        string library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        try
        {
            if (!NativeLibrary.TryLoad(library, out var handle)) return 0;
            return NativeLibrary.TryGetExport(handle, name, out var export) ? export : 0;
        }
        catch (DllNotFoundException)
        {
            return 0;
        }
    }
}
