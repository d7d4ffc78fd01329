using System.Numerics;
using Brimvale.Engine.Rendering;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Brimvale.Desktop.Rendering;

/// <summary>
/// Keeps the backdrop (the run of sprites the world draws first: sky, hills, fields, scenery, up to the
/// first thing of another kind) as a picture of the screen, and draws that picture instead of the sprites
/// while none of them has changed on screen. The sprites cover the screen several times over; the picture
/// covers it once. A sprite that moves, turns, changes colour or shape, appears or goes, a camera that pans
/// or a window that resizes makes the picture stale; while that goes on the sprites are drawn as usual, and
/// once they have held still for <see cref="SettleFrames"/> frames the picture is made again.
/// Needs an open window; call from the drawing thread.
/// </summary>
internal sealed class BackdropCache : IDisposable
{
    /// <summary>Frames the backdrop must hold still before it is drawn into a picture.</summary>
    public const int SettleFrames = 2;

    // Below this many sprites a picture costs more than it saves.
    private const int MinSprites = 8;

    // this frame's backdrop and the last frame's; the picture, when valid, shows the last frame's
    private Entry[] _entries = new Entry[128], _building = new Entry[128];
    private int _count;
    private RColor _clear;
    private RenderTexture2D _target;
    private int _width, _height;
    private bool _valid;
    private int _stillFrames;

    /// <summary>True when the last frame drew the backdrop from the picture.</summary>
    public bool LastFromPicture { get; private set; }

    /// <summary>
    /// Draws the backdrop at the start of <paramref name="sorted"/> from the picture when it can and returns
    /// how many renderers that covered (the caller draws the rest); 0 when the caller is to draw them all.
    /// The picture includes the clear to <paramref name="clear"/>, so it replaces the screen's clear.
    /// </summary>
    // PERF: runs every frame; compares the backdrop with the last frame's without allocating
    public int Draw(List<Renderer> sorted, in WorldView view, ShapeLibrary shapes, RColor clear)
    {
        LastFromPicture = false;
        int end = 0, n = 0;
        bool same = clear.Equals(_clear) && view.ScreenWidth == _width && view.ScreenHeight == _height;
        _width = view.ScreenWidth;
        _height = view.ScreenHeight;
        while (end < sorted.Count && sorted[end] is SpriteRenderer s)
        {
            end++;
            if (!view.Sees(s.Bounds) || (s.Color.A == 0 && s.SecondaryColor.A == 0)) continue;
            var e = new Entry(s, WorldPainter.CanvasFor(s, view), s.Color.ToRaylib(), s.SecondaryColor.ToRaylib());
            if (same && (n >= _count || !_entries[n].Matches(e))) same = false;
            if (n == _building.Length) Array.Resize(ref _building, n * 2);
            _building[n++] = e;
        }
        if (n != _count) same = false;
        // stale references would keep destroyed sprites alive
        Array.Clear(_entries, 0, _count);
        (_entries, _building) = (_building, _entries);
        _count = n;
        _clear = clear;
        if (n < MinSprites || view.ScreenWidth < 1 || view.ScreenHeight < 1)
        {
            _valid = false;
            _stillFrames = 0;
            return 0;
        }
        if (same) _stillFrames++;
        else
        {
            _stillFrames = 0;
            _valid = false;
        }
        if (!_valid)
        {
            if (_stillFrames < SettleFrames) return 0;
            Render(view.ScreenWidth, view.ScreenHeight, shapes);
        }
        Blit();
        LastFromPicture = true;
        return end;
    }

    private void Render(int width, int height, ShapeLibrary shapes)
    {
        if (width != _target.Texture.Width || height != _target.Texture.Height || _target.Id == 0)
        {
            Unload();
            _target = Raylib.LoadRenderTexture(width, height);
        }
        Raylib.BeginTextureMode(_target);
        GlFrame.ClearColour(_clear);
        ShapeShader.UseFlat();
        for (int i = 0; i < _count; i++)
        {
            ref readonly var e = ref _entries[i];
            shapes.Draw(e.Sprite!.Shape, e.Canvas, e.Main, e.Secondary);
        }
        ShapeShader.UseDefault();
        Raylib.EndTextureMode();
        _valid = true;
    }

    // The picture is the whole screen, clear included: copied over it without blending.
    private void Blit()
    {
        ShapeShader.UseDefault();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // render textures are stored upside down; a negative source height turns them the right way up
        Raylib.DrawTextureRec(_target.Texture, new Rectangle(0, 0, _width, -_height), Vector2.Zero, RColor.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private void Unload()
    {
        _valid = false;
        if (_target.Id == 0) return;
        Raylib.UnloadRenderTexture(_target);
        _target = default;
    }

    public void Dispose() => Unload();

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
            && Canvas.Origin == o.Canvas.Origin && Canvas.AxisX == o.Canvas.AxisX && Canvas.AxisY == o.Canvas.AxisY
            && Canvas.WorldSize == o.Canvas.WorldSize && Main.Equals(o.Main) && Secondary.Equals(o.Secondary);
    }
}
