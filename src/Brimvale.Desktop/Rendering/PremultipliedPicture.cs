using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Brimvale.Desktop.Rendering;

/// <summary>
/// Drawing into a kept picture that is later copied over the screen: colours are kept premultiplied and
/// coverage summed, so copying the picture (<see cref="BeginCopy"/>) blends exactly as drawing the same things
/// straight onto the screen would. Call from the drawing thread.
/// </summary>
internal static class PremultipliedPicture
{
    private const int SrcAlpha = 0x0302, OneMinusSrcAlpha = 0x0303, One = 1, FuncAdd = 0x8006;

    /// <summary>Starts drawing into <paramref name="target"/>, cleared to nothing unless <paramref name="clear"/> is false (drawing over what it holds).</summary>
    public static void BeginDraw(RenderTexture2D target, bool clear = true)
    {
        // whatever is queued belongs on the screen before the target changes
        ShapeShader.UseDefault();
        Raylib.BeginTextureMode(target);
        if (clear) GlFrame.ClearColour(new RColor(0, 0, 0, 0));
        Rlgl.SetBlendFactorsSeparate(SrcAlpha, OneMinusSrcAlpha, One, OneMinusSrcAlpha, FuncAdd, FuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>Ends drawing into the picture; drawing goes to the screen again.</summary>
    public static void EndDraw()
    {
        ShapeShader.UseDefault();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
    }

    /// <summary>Starts copying pictures over the screen; end with <see cref="EndCopy"/>.</summary>
    public static void BeginCopy()
    {
        ShapeShader.UseDefault();
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
    }

    public static void EndCopy() => Raylib.EndBlendMode();
}
