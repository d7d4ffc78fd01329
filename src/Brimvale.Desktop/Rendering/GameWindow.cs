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
/// <para>
/// A software renderer also gets the system GL library's driver thread (<see cref="DriverThreadSetting"/>), where
/// the library has one: GL calls are queued for that thread, which does the renderer's share of each draw
/// (transforming and setting up every triangle) beside the drawing thread instead of on it. The setting is
/// made before the first window opens, as the library reads it when it makes a context, and taken back before
/// the window is opened again for hardware, which keeps its driver's own choice. A setting the player has
/// made in the environment is left as it is.
/// </para>
/// </summary>
public static partial class GameWindow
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

    /// <summary>The environment setting the system GL library reads to run GL calls on a driver thread of its own.</summary>
    public const string DriverThreadSetting = "mesa_glthread";

    /// <summary>Whether the open window's GL calls were asked to run on the GL library's driver thread (by the game or the player).</summary>
    public static bool DriverThread { get; private set; }

    /// <summary>
    /// Asks for the driver thread (<paramref name="on"/>), or takes that back; true when the setting was changed. Only
    /// where the player has not set it, and only on systems whose GL library reads it from the process's environment.
    /// </summary>
    private static bool SetDriverThread(bool on)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return false;
        try
        {
            if (on)
            {
                // the runtime's own copy of the environment is the one the player started the game with
                if (Environment.GetEnvironmentVariable(DriverThreadSetting) is not null) return false;
                return NativeEnvironment.setenv(DriverThreadSetting, "true", 0) == 0;
            }
            return NativeEnvironment.unsetenv(DriverThreadSetting) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    // The C library's environment, which native libraries read; the runtime's Environment keeps a copy of its own.
    private static partial class NativeEnvironment
    {
        [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
        internal static partial int setenv(string name, string value, int overwrite);

        [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
        internal static partial int unsetenv(string name);
    }

    /// <summary>
    /// Opens a window of <paramref name="width"/> × <paramref name="height"/> with <paramref name="flags"/>
    /// (multisampling is chosen here, so a multisampling flag in them is ignored); false when no window could be opened.
    /// The window is shown unless <paramref name="flags"/> ask for it hidden.
    /// </summary>
    public static bool Open(int width, int height, string title, ConfigFlags flags)
    {
        flags &= ~ConfigFlags.Msaa4xHint;
        bool asked = SetDriverThread(on: true);
        Raylib.SetConfigFlags(flags | ConfigFlags.HiddenWindow);
        Raylib.InitWindow(width, height, title);
        Renderer = Raylib.IsWindowReady() ? ReadRenderer() : "";
        // no window, or hardware: the game's own asking is taken back
        if (asked && (!Raylib.IsWindowReady() || !IsSoftware(Renderer)))
        {
            SetDriverThread(on: false);
            asked = false;
        }
        // the runtime's copy of the environment holds the player's own setting
        DriverThread = asked || Environment.GetEnvironmentVariable(DriverThreadSetting) is "true" or "1";
        if (!Raylib.IsWindowReady()) return false;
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

    private static nint Gl(string name) => SystemGl.Export(name);
}
