using Raylib_cs;

namespace Brimvale.Desktop.Rendering;

/// <summary>
/// A kept picture: drawn into as a render target, and drawn from a twin texture of the same size that never is
/// one. A software renderer makes the drawing thread wait until everything handed over so far is rasterised
/// whenever a draw samples a texture that is a framebuffer's attachment (about a millisecond in a melee, for the
/// interface's picture alone), but samples a plain texture at once. So once drawn into, the picture is copied
/// into its twin (<see cref="Publish()"/>), and copies of it take their pixels from there (<see cref="Texture"/>).
/// Without the GL library's copy there is no twin and the target itself is drawn from. Needs an open window;
/// call from the drawing thread.
/// </summary>
internal struct PictureTarget
{
    private RenderTexture2D _target;
    private Texture2D _twin;

    /// <summary>Whether there is a picture (<see cref="Load"/> succeeded and it has not been unloaded).</summary>
    public readonly bool IsLoaded => _target.Id != 0;

    /// <summary>The render target to draw the picture into.</summary>
    public readonly RenderTexture2D Target => _target;

    public readonly int Width => _target.Texture.Width;
    public readonly int Height => _target.Texture.Height;

    /// <summary>What to draw the picture from: its twin, or the target when there is none. Rows run bottom-up.</summary>
    public readonly Texture2D Texture => _twin.Id != 0 ? _twin : _target.Texture;

    /// <summary>A picture of that size, both textures smoothed across pixels; none (not <see cref="IsLoaded"/>) when no render target can be made.</summary>
    public static unsafe PictureTarget Load(int width, int height)
    {
        var target = Raylib.LoadRenderTexture(width, height);
        if (target.Id == 0 || target.Texture.Id == 0)
        {
            if (target.Id != 0) Raylib.UnloadRenderTexture(target);
            return default;
        }
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        var picture = new PictureTarget { _target = target };
        if (GlFrame.CanCopyToTexture)
        {
            var format = target.Texture.Format;
            uint id = Rlgl.LoadTexture(null, width, height, format, 1);
            if (id != 0)
            {
                picture._twin = new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = format };
                Raylib.SetTextureFilter(picture._twin, TextureFilter.Bilinear);
            }
        }
        return picture;
    }

    /// <summary>Copies the whole picture as drawn into its twin; call once drawing into it is done.</summary>
    public void Publish() => Publish(0, 0, Width, Height);

    /// <summary>Copies the part <paramref name="x"/>, <paramref name="y"/>, <paramref name="width"/> x <paramref name="height"/> (in the target's rows, bottom-up) into the twin.</summary>
    public void Publish(int x, int y, int width, int height)
    {
        if (_twin.Id == 0 || GlFrame.CopyToTexture(_target.Id, _twin.Id, x, y, width, height)) return;
        // the copy cannot be made after all: the target is drawn from, as it holds everything drawn so far
        Raylib.UnloadTexture(_twin);
        _twin = default;
    }

    /// <summary>Frees both textures; the picture is no longer loaded.</summary>
    public void Unload()
    {
        if (_twin.Id != 0) Raylib.UnloadTexture(_twin);
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _twin = default;
        _target = default;
    }
}
