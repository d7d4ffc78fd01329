using Raylib_cs;

namespace Brimvale.Desktop.Rendering;

/// <summary>Saves what has been drawn this frame as a PNG. Raylib's own screenshot call keeps only the file name, so this reads the pixels itself.</summary>
public static class ScreenCapture
{
    /// <summary>Call before the frame ends (before EndDrawing); false when the file could not be written.</summary>
    public static bool Save(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // everything batched so far must reach the frame buffer before it is read back
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            return Raylib.ExportImage(image, full);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
