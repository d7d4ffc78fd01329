using System.Runtime.InteropServices;
using Raylib_cs;

namespace Brimvale.Desktop.Rendering;

/// <summary>
/// Opens the game's window. Multisampling (4x) is asked for only where the graphics are drawn by hardware:
/// a software renderer (as on a virtual screen or a machine without a graphics driver) pays for every sample
/// on the processor, about a quarter of its frame, while the figures, the sharpest edges on screen, smooth
/// their own edges in their shader (<see cref="ShapeShader"/>). The window is first opened hidden with
/// multisampling; on a software renderer it is opened again without.
/// </summary>
public static class GameWindow
{
    private const int GlRenderer = 0x1F01;

    // Renderer names of the software rasterisers in common use.
    private static readonly string[] SoftwareRenderers =
        ["llvmpipe", "softpipe", "swiftshader", "software rasterizer", "gdi generic", "microsoft basic render"];

    /// <summary>The graphics renderer's name as the driver gives it; empty when it could not be read.</summary>
    public static string Renderer { get; private set; } = "";

    /// <summary>Whether the open window draws with multisampling.</summary>
    public static bool Multisampled { get; private set; }

    /// <summary>
    /// Opens a window of <paramref name="width"/> × <paramref name="height"/> with <paramref name="flags"/>
    /// (multisampling is chosen here); false when no window could be opened.
    /// </summary>
    public static bool Open(int width, int height, string title, ConfigFlags flags)
    {
        Raylib.SetConfigFlags(flags | ConfigFlags.Msaa4xHint | ConfigFlags.HiddenWindow);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady()) return false;
        Renderer = ReadRenderer();
        if (!IsSoftware(Renderer))
        {
            Multisampled = true;
            if ((flags & ConfigFlags.HiddenWindow) == 0) Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
            return true;
        }
        Raylib.CloseWindow();
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, title);
        Multisampled = false;
        return Raylib.IsWindowReady();
    }

    /// <summary>True for the name of a renderer that draws on the processor.</summary>
    public static bool IsSoftware(string renderer)
    {
        foreach (var name in SoftwareRenderers)
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    // The drawing library does not pass the renderer's name on, so it is asked of the system's GL library,
    // whose context the window has just made current on this thread.
    private static unsafe string ReadRenderer()
    {
        string library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        try
        {
            if (!NativeLibrary.TryLoad(library, out var handle)) return "";
            if (!NativeLibrary.TryGetExport(handle, "glGetString", out var export)) return "";
            var getString = (delegate* unmanaged<int, byte*>)export;
            var text = getString(GlRenderer);
            return text == null ? "" : Marshal.PtrToStringUTF8((IntPtr)text) ?? "";
        }
        catch (DllNotFoundException)
        {
            return "";
        }
    }
}
