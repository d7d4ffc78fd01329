using System.Numerics;
using Brimvale.Engine.Rendering;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Brimvale.Desktop.Rendering;

/// <summary>
/// Keeps the backdrop (the run of sprites the world draws first: sky, hills, fields, scenery, up to the
/// first thing of another kind) as a picture of the screen, and draws that picture instead of the sprites
/// while they have not changed on screen. The sprites cover the screen several times over; the picture
/// covers it once. A sprite that moves, turns, changes colour or shape, appears or goes makes the picture
/// stale from that sprite on: the picture then keeps only the sprites before it that held still
/// (<see cref="StillPrefix"/>), so while the camera pans, the sky and what hangs on the camera with it still
/// come from a picture and only the moving scenery is drawn. Anything still for <see cref="SettleFrames"/>
/// frames is drawn into the picture again. A new clear colour or window size starts it over.
/// The picture is drawn into as a render target and put on the window from its plain twin (<see cref="PictureTarget"/>).
/// Needs an open window; call from the drawing thread.
/// </summary>
internal sealed class BackdropCache : IDisposable
{
    /// <summary>Frames sprites must hold still before they are drawn into the picture.</summary>
    public const int SettleFrames = 2;

    // Below this many sprites a picture costs more than it saves.
    private const int MinSprites = 8;

    // Room for a big battlefield's backdrop from the start (a 180-a-side melee's view shows more than 128 of
    // its sprites), so the frames of a battle allocate nothing growing it.
    private const int StartRoom = 512;

    // this frame's backdrop and the last frame's; the picture, when in use, shows the first entries of the last frame's
    private Entry[] _entries = new Entry[StartRoom], _building = new Entry[StartRoom];
    // for each entry, the index in the sorted list just after its sprite
    private int[] _ends = new int[StartRoom], _buildingEnds = new int[StartRoom];
    private int _count;
    private RColor _clear;
    private PictureTarget _picture;
    // the shader that writes the twin's pixels as they are; loaded on first use
    private Shader _copy;
    private bool _copyTried;
    private int _width, _height;
    private readonly StillPrefix _still = new(SettleFrames, MinSprites);

    /// <summary>True when the last frame drew the backdrop, or its first part, from the picture.</summary>
    public bool LastFromPicture { get; private set; }

    /// <summary>
    /// Draws the first part of the backdrop at the start of <paramref name="sorted"/> from the picture when it
    /// can and returns how many renderers that covered (the caller draws the rest); 0 when the caller is to
    /// draw them all. The picture includes the clear to <paramref name="clear"/>, so it replaces the screen's clear.
    /// </summary>
    // PERF: runs every frame; compares the backdrop with the last frame's without allocating
    public int Draw(List<Renderer> sorted, in WorldView view, ShapeLibrary shapes, RColor clear)
    {
        LastFromPicture = false;
        bool sameScreen = Tone.Same(clear, _clear) && view.ScreenWidth == _width && view.ScreenHeight == _height;
        _width = view.ScreenWidth;
        _height = view.ScreenHeight;
        _clear = clear;
        int end = 0, n = 0, matching = 0;
        while (end < sorted.Count && sorted[end] is SpriteRenderer s)
        {
            end++;
            if (!view.Sees(s.Bounds) || (s.Color.A == 0 && s.SecondaryColor.A == 0)) continue;
            var e = new Entry(s, WorldPainter.CanvasFor(s, view), s.Color.ToRaylib(), s.SecondaryColor.ToRaylib());
            if (sameScreen && matching == n && n < _count && _entries[n].Matches(e))
            {
                // the entry as pictured stays, so sprites that creep by less than the tolerance cannot drift off the picture
                e = _entries[n];
                matching++;
            }
            if (n == _building.Length)
            {
                Array.Resize(ref _building, n * 2);
                Array.Resize(ref _buildingEnds, n * 2);
            }
            _building[n] = e;
            _buildingEnds[n++] = end;
        }
        // stale references would keep destroyed sprites alive
        Array.Clear(_entries, 0, _count);
        (_entries, _building) = (_building, _entries);
        (_ends, _buildingEnds) = (_buildingEnds, _ends);
        _count = n;
        if (view.ScreenWidth < 1 || view.ScreenHeight < 1)
        {
            _still.Reset();
            return 0;
        }
        var (pictured, render) = _still.Step(matching);
        if (pictured == 0) return 0;
        if (render && !Render(pictured, view.ScreenWidth, view.ScreenHeight, shapes))
        {
            _still.Reset();
            return 0;
        }
        Blit();
        LastFromPicture = true;
        return _ends[pictured - 1];
    }

    // Draws the first count entries into the picture; false when no picture could be made.
    private bool Render(int count, int width, int height, ShapeLibrary shapes)
    {
        if (width != _picture.Width || height != _picture.Height || !_picture.IsLoaded)
        {
            Unload();
            _picture = PictureTarget.Load(width, height);
            if (!_picture.IsLoaded) return false;
            // copied pixel for pixel, each pixel its own texel (as a render texture is sampled unless told otherwise)
            Raylib.SetTextureFilter(_picture.Target.Texture, TextureFilter.Point);
            if (HasTwin) Raylib.SetTextureFilter(_picture.Texture, TextureFilter.Point);
        }
        Raylib.BeginTextureMode(_picture.Target);
        GlFrame.ClearColour(_clear);
        ShapeShader.UseFlat();
        for (int i = 0; i < count; i++)
        {
            ref readonly var e = ref _entries[i];
            shapes.Draw(e.Sprite!.Shape, e.Canvas, e.Main, e.Secondary);
        }
        ShapeShader.UseDefault();
        Raylib.EndTextureMode();
        _picture.Publish();
        return true;
    }

    // Whether the picture is drawn from a plain twin rather than its target.
    private bool HasTwin => _picture.Texture.Id != _picture.Target.Texture.Id;

    // The picture is the whole screen, clear included: copied over it without blending.
    private void Blit()
    {
        ShapeShader.UseDefault();
        if (Raylib.GetRenderWidth() == _width && Raylib.GetRenderHeight() == _height)
        {
            // PERF: the twin drawn as one screen-filling quad, each pixel its own texel, written as it is. A software
            // renderer makes a framebuffer copy onto the window a textured quad of its own, which took its workers
            // 1.9 ms at each frame's start (7.8 ms of processor time); this quad takes them about 0.45 ms (5 ms).
            if (HasTwin && CopyShader() is { } copy)
            {
                DrawPicture(copy);
                return;
            }
            // PERF: copied pixel for pixel where the window's pixels are the picture's (no scaling for a dense
            // display), rather than drawn as a texture
            if (GlFrame.CopyPicture(_picture.Target.Id, _width, _height)) return;
        }
        DrawPicture(null);
    }

    // The picture drawn over the whole screen without blending, through the shader given, if any.
    private void DrawPicture(Shader? shader)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        if (shader is { } s) Raylib.BeginShaderMode(s);
        // render textures are stored upside down; a negative source height turns them the right way up
        Raylib.DrawTextureRec(_picture.Texture, new Rectangle(0, 0, _width, -_height), Vector2.Zero, RColor.White);
        if (shader != null) Raylib.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    // Writes the texture's colour as it is: no tint.
    private const string CopyFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord);
        }
        """;

    // The shader that copies the twin, loaded on first use; none where it cannot be.
    private Shader? CopyShader()
    {
        if (!_copyTried)
        {
            _copyTried = true;
            var shader = Raylib.LoadShaderFromMemory(null, CopyFragment);
            if (Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault()) _copy = shader;
            else if (Raylib.IsShaderValid(shader)) Raylib.UnloadShader(shader);
        }
        return _copy.Id != 0 ? _copy : null;
    }

    private void Unload() => _picture.Unload();

    public void Dispose()
    {
        Unload();
        if (_copy.Id != 0) Raylib.UnloadShader(_copy);
        _copy = default;
        _copyTried = false;
        _still.Reset();
    }

    /// <summary>One sprite as it was drawn: where on screen, in what colours, as which shape.</summary>
    private readonly struct Entry(SpriteRenderer sprite, ShapeCanvas canvas, RColor main, RColor secondary)
    {
        public readonly SpriteRenderer? Sprite = sprite;
        public readonly ShapeCanvas Canvas = canvas;
        public readonly RColor Main = main;
        public readonly RColor Secondary = secondary;
        private readonly string _shape = sprite.Shape;

        public bool Matches(in Entry o) =>
            ReferenceEquals(Sprite, o.Sprite) && string.Equals(_shape, o._shape, StringComparison.Ordinal)
            && Canvas.SamePlace(o.Canvas) && Canvas.SameFrame(o.Canvas) && Tone.Same(Main, o.Main) && Tone.Same(Secondary, o.Secondary);
    }
}
