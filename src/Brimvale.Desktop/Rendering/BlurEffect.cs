using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Brimvale.Desktop.Rendering;

/// <summary>
/// The full-screen blur behind menus. The world is drawn into an off-screen texture, shrunk to half size
/// and blurred there by a separable Gaussian pass pair per requested pass (each widens it), then stretched
/// back over the screen with bilinear filtering. Without shader support the shrink and stretch alone
/// still soften the picture.
/// </summary>
public sealed class BlurEffect : IDisposable
{
    private const string FragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec2 texelStep;
        out vec4 finalColor;
        void main()
        {
            // 9-tap Gaussian folded into 5 bilinear fetches
            vec4 c = texture(texture0, fragTexCoord) * 0.2270270270;
            c += texture(texture0, fragTexCoord + texelStep * 1.3846153846) * 0.3162162162;
            c += texture(texture0, fragTexCoord - texelStep * 1.3846153846) * 0.3162162162;
            c += texture(texture0, fragTexCoord + texelStep * 3.2307692308) * 0.0702702703;
            c += texture(texture0, fragTexCoord - texelStep * 3.2307692308) * 0.0702702703;
            finalColor = c * colDiffuse * fragColor;
        }
        """;

    /// <summary>More passes than this look no different and only cost time.</summary>
    public const int MaxPasses = 8;

    private RenderTexture2D _scene, _a, _b;
    private int _width, _height;
    private Shader _shader;
    private int _stepLocation = -1;
    private bool _shaderTried;

    public bool HasShader => _stepLocation >= 0;

    /// <summary>Starts drawing the world off screen at the window's size.</summary>
    public void BeginWorld(int width, int height, RColor clear)
    {
        EnsureTargets(Math.Max(width, 2), Math.Max(height, 2));
        Raylib.BeginTextureMode(_scene);
        GlFrame.ClearColour(clear);
    }

    /// <summary>Ends the off-screen world and draws it blurred by <paramref name="passes"/> passes over the whole window.</summary>
    public void EndWorldAndDraw(int passes)
    {
        Raylib.EndTextureMode();
        // the copies are textured; the painters may have left their flat shader current
        ShapeShader.UseDefault();
        EnsureShader();
        passes = Math.Clamp(passes, 1, MaxPasses);
        int hw = _a.Texture.Width, hh = _a.Texture.Height;

        Raylib.BeginTextureMode(_a);
        Copy(_scene, hw, hh);
        Raylib.EndTextureMode();

        if (HasShader)
        {
            for (int i = 0; i < passes; i++)
            {
                BlurInto(_a, _b, new Vector2(1f / hw, 0f), hw, hh);
                BlurInto(_b, _a, new Vector2(0f, 1f / hh), hw, hh);
            }
        }
        Copy(_a, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    private void BlurInto(RenderTexture2D from, RenderTexture2D to, Vector2 step, int w, int h)
    {
        Raylib.BeginTextureMode(to);
        Raylib.BeginShaderMode(_shader);
        Raylib.SetShaderValue(_shader, _stepLocation, step, ShaderUniformDataType.Vec2);
        Copy(from, w, h);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
    }

    // Render textures are stored upside down; a negative source height turns them the right way up.
    private static void Copy(RenderTexture2D from, int w, int h) =>
        Raylib.DrawTexturePro(from.Texture, new Rectangle(0, 0, from.Texture.Width, -from.Texture.Height),
            new Rectangle(0, 0, w, h), Vector2.Zero, 0f, RColor.White);

    private void EnsureTargets(int width, int height)
    {
        if (width == _width && height == _height) return;
        UnloadTargets();
        _width = width;
        _height = height;
        _scene = Raylib.LoadRenderTexture(width, height);
        _a = Raylib.LoadRenderTexture(width / 2, height / 2);
        _b = Raylib.LoadRenderTexture(width / 2, height / 2);
        foreach (var t in new[] { _scene.Texture, _a.Texture, _b.Texture })
        {
            Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(t, TextureWrap.Clamp);
        }
    }

    private void EnsureShader()
    {
        if (_shaderTried) return;
        _shaderTried = true;
        _shader = Raylib.LoadShaderFromMemory(null, FragmentShader);
        if (!Raylib.IsShaderValid(_shader) || _shader.Id == Rlgl.GetShaderIdDefault())
        {
            Console.Error.WriteLine("Blur shader unavailable; menus blur by scaling only");
            return;
        }
        _stepLocation = Raylib.GetShaderLocation(_shader, "texelStep");
    }

    private void UnloadTargets()
    {
        if (_width == 0) return;
        Raylib.UnloadRenderTexture(_scene);
        Raylib.UnloadRenderTexture(_a);
        Raylib.UnloadRenderTexture(_b);
        _width = _height = 0;
    }

    public void Dispose()
    {
        UnloadTargets();
        if (HasShader) Raylib.UnloadShader(_shader);
        _stepLocation = -1;
    }
}
