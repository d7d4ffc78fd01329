using System.Runtime.InteropServices;

namespace Brimvale.Desktop.Rendering;

/// <summary>
/// Entry points of the system's GL library, for the calls the drawing library does not pass on. An entry point
/// says nothing of the context: what it may be called for is the caller's to check. Loaded once, on first use.
/// </summary>
internal static class SystemGl
{
    private static nint _library;
    private static bool _tried;

    /// <summary>The entry point <paramref name="name"/>; 0 where the GL library or that entry point is missing.</summary>
    public static nint Export(string name)
    {
        if (!_tried)
        {
            _tried = true;
            string library = OperatingSystem.IsWindows() ? "opengl32.dll"
                : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
                : "libGL.so.1";
            try
            {
                if (!NativeLibrary.TryLoad(library, out _library)) _library = 0;
            }
            catch (DllNotFoundException)
            {
                _library = 0;
            }
        }
        return _library != 0 && NativeLibrary.TryGetExport(_library, name, out var export) ? export : 0;
    }
}
