using System.Numerics;
using System.Runtime.InteropServices;
using Brimvale.Engine.Rendering;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Brimvale.Desktop.Rendering;

/// <summary>
/// Draws costly sprites (a statue, a wall, a hill: many triangles each) from a picture of their own while
/// they keep their look. A sprite is drawn directly at first, counting its triangles; one of at least
/// <see cref="MinTriangles"/> that has kept its shape, size, turn and colours for <see cref="SettleFrames"/>
/// frames is drawn once into a small picture, which is then copied in its place, wherever it has moved to on
/// screen: a camera pan moves scenery without changing how it looks. Copied to a place a fraction of a pixel
/// off the one it was drawn at, the picture is smoothed across pixels; once the sprite holds still again it is
/// drawn afresh at its exact place. Pictures not used for a while are freed. A shape many sprites show alike
/// (<see cref="ShapeLibrary.IsShared"/>) gets no picture of each sprite's own but one of each look, shared by all
/// (<see cref="SharedPictures"/>). Copies in a row are drawn in one blend mode, which <see cref="EndCopies"/> ends.
/// Needs an open window; call from the drawing thread.
/// </summary>
internal sealed class SpritePictures : IDisposable
{
    /// <summary>Triangles below which a sprite is cheaper to draw than to copy.</summary>
    public const int MinTriangles = 48;

    /// <summary>Frames a sprite must keep its look before it gets a picture.</summary>
    public const int SettleFrames = 2;

    /// <summary>
    /// Pictures drawn in one frame at most. Each is drawn in a target of its own, which hands the renderer what
    /// the frame holds so far; when the camera comes to rest, every pictured sprite on screen would be drawn
    /// afresh in the same frame (dozens: a hitch of tens of milliseconds). The others wait for later frames and
    /// meanwhile are drawn directly, which shows them as a fresh picture would.
    /// </summary>
    public const int MaxRendersPerFrame = 3;

    // Pictures larger than this are not kept: the copy would cost as much as the drawing.
    private const int MaxSide = 1024;
    private const int MaxPictures = 48;
    // all pictures together, in pixels: 32 MB of texture memory
    private const long MaxPixels = 8L * 1024 * 1024;
    private const int ForgetAfterFrames = 180;
    // pixels of clear border round a picture, so smoothing at its edge has nothing to bleed in
    private const int Margin = 2;

    // PERF: the records live in the table's own entries, so a sprite seen for the first time (a melee makes new
    // ones every few frames) allocates nothing while the table holds them all; a 180-a-side melee keeps about
    // 850 sprites within the forgetting time
    private readonly Dictionary<SpriteRenderer, Record> _records = new(2048, ReferenceEqualityComparer.Instance);
    private readonly List<SpriteRenderer> _stale = new(256);
    private readonly SharedPictures _shared = new();
    private int _frame, _pictures, _renders;
    private bool _copying;
    private long _pixels;

    /// <summary>
    /// Whether new pictures may be drawn this frame. Drawing one switches the render target, which the drawing
    /// library cannot nest: while the world is itself drawn into a target (under the blur) only the pictures
    /// already made are used.
    /// </summary>
    public bool CanMake { get; set; } = true;

    /// <summary>Starts a frame: pictures of sprites not drawn for a while are freed.</summary>
    public void BeginFrame()
    {
        _frame++;
        _renders = 0;
        if (_frame % 60 != 0) return;
        foreach (var (sprite, r) in _records)
            if (_frame - r.LastUsed > ForgetAfterFrames) _stale.Add(sprite);
        foreach (var sprite in _stale)
        {
            Free(ref CollectionsMarshal.GetValueRefOrNullRef(_records, sprite));
            _records.Remove(sprite);
        }
        _stale.Clear();
    }

    /// <summary>Draws <paramref name="s"/> with <paramref name="canvas"/>, from its picture when it has one that still shows it.</summary>
    // PERF: every sprite each frame; allocates only when a sprite is first seen
    public void Draw(SpriteRenderer s, in ShapeCanvas canvas, RColor main, RColor secondary, ShapeLibrary shapes)
    {
        // no entry is added or removed while the reference is held
        ref var r = ref CollectionsMarshal.GetValueRefOrAddDefault(_records, s, out _);
        r.LastUsed = _frame;
        var look = new DrawnLook(s.Shape, canvas, main, secondary);
        bool same = r.Look.SameLook(look);
        r.Steady = same ? r.Steady + 1 : 0;
        bool still = same && r.Look.Canvas.SamePlace(canvas);
        r.Still = still ? r.Still + 1 : 0;
        r.Look = look;
        bool canRender = CanMake && _renders < MaxRendersPerFrame;
        var shape = s.Shape;
        if (!ReferenceEquals(r.ShapeSeen, shape))
        {
            r.ShapeSeen = shape;
            // a shape left empty in a template draws the placeholder, never shared
            r.Shared = shape is not null && shapes.IsShared(shape);
        }
        if (r.Shared)
        {
            DrawShared(ref r, shapes, canRender);
            return;
        }

        if (r.HasPicture && !r.Picture.SameLook(look)) Free(ref r);
        bool direct = false;
        if (canRender && !r.HasPicture && r.Triangles >= MinTriangles && r.Steady >= SettleFrames && _pictures < MaxPictures)
            Render(ref r, shapes);
        else if (CanMake && r.HasPicture && r.Still >= SettleFrames && !r.Picture.Canvas.SamePlace(canvas))
        {
            // holding still off the place it was drawn at: drawn afresh, sharp; until its turn comes, drawn directly
            if (canRender) Render(ref r, shapes);
            else direct = true;
        }
        if (r.HasPicture && !direct)
        {
            Copy(in r, canvas.Origin);
            return;
        }
        EndCopies();
        long before = Draw2D.Count;
        shapes.Draw(s.Shape, canvas, main, secondary);
        r.Triangles = (int)Math.Min(int.MaxValue, Draw2D.Count - before);
    }

    // A shape many sprites show alike: the shared picture of its look when there is one, or one is made now for a
    // look the sprite has kept (not one it shows for a frame while it grows or fades); else drawn directly.
    private void DrawShared(ref Record r, ShapeLibrary shapes, bool canRender)
    {
        if (r.HasPicture) Free(ref r);
        int picture = _shared.Find(r.Look);
        if (picture < 0 && canRender && r.Steady >= SettleFrames) picture = Render(ref r, shapes, shared: true);
        if (picture >= 0)
        {
            BeginCopies();
            _shared.Copy(picture, r.Look.Canvas.Origin);
            return;
        }
        EndCopies();
        shapes.Draw(r.Look.Shape, r.Look.Canvas, r.Look.Main, r.Look.Secondary);
    }

    /// <summary>
    /// Ends a run of copies: blending goes back to plain and the flat shader is current again. The painter calls
    /// it before drawing anything but a sprite, and once done; copies in a row share one blend mode, as each
    /// change of it hands the frame so far to the renderer.
    /// </summary>
    public void EndCopies()
    {
        if (!_copying) return;
        _copying = false;
        PremultipliedPicture.EndCopy();
        ShapeShader.UseFlat();
    }

    private void BeginCopies()
    {
        if (_copying) return;
        PremultipliedPicture.BeginCopy();
        _copying = true;
    }

    public void Dispose()
    {
        foreach (var sprite in _records.Keys) Free(ref CollectionsMarshal.GetValueRefOrNullRef(_records, sprite));
        _records.Clear();
        _shared.Dispose();
    }

    // Draws the sprite's own picture, or with shared set its look's in the shared sheet (returning that picture).
    private int Render(ref Record r, ShapeLibrary shapes, bool shared = false)
    {
        EndCopies();
        _renders++;
        // drawn in a target of its own, through the library: nothing may join the stroke batch meanwhile
        bool intoStrokes = Draw2D.IntoStrokes;
        Draw2D.IntoStrokes = false;
        try
        {
            if (shared) return _shared.Make(r.Look, shapes);
            RenderPicture(ref r, shapes);
            return -1;
        }
        finally
        {
            Draw2D.IntoStrokes = intoStrokes;
        }
    }

    private void RenderPicture(ref Record r, ShapeLibrary shapes)
    {
        var c = r.Look.Canvas;
        var (min, max) = c.ScreenBounds();
        var corner = new Vector2(MathF.Floor(min.X) - Margin, MathF.Floor(min.Y) - Margin);
        int w = (int)MathF.Ceiling(max.X - corner.X) + Margin, h = (int)MathF.Ceiling(max.Y - corner.Y) + Margin;
        long pixels = (long)w * h - (r.HasPicture ? (long)r.Target.Width * r.Target.Height : 0L);
        if (!(w > 0 && h > 0 && w <= MaxSide && h <= MaxSide) || _pixels + pixels > MaxPixels)
        {
            r.Triangles = 0; // no picture at this size or with the memory left; looked at again once drawn
            return;
        }
        if (r.HasPicture) Free(ref r);
        var target = PictureTarget.Load(w, h);
        if (!target.IsLoaded)
        {
            r.Triangles = 0;
            return;
        }
        PremultipliedPicture.BeginDraw(target.Target);
        ShapeShader.UseFlat();
        var local = new ShapeCanvas(c.Origin - corner, c.AxisX, c.AxisY, c.WorldSize);
        shapes.Draw(r.Look.Shape, local, r.Look.Main, r.Look.Secondary);
        PremultipliedPicture.EndDraw();
        target.Publish();
        r.Target = target;
        r.Corner = corner;
        r.Picture = r.Look;
        _pictures++;
        _pixels += (long)w * h;
        ShapeShader.UseFlat();
    }

    private void Copy(in Record r, Vector2 origin)
    {
        var at = r.Corner + (origin - r.Picture.Canvas.Origin);
        int w = r.Target.Width, h = r.Target.Height;
        BeginCopies();
        // the picture's rows run bottom-up
        Raylib.DrawTexturePro(r.Target.Texture, new Rectangle(0, 0, w, -h), new Rectangle(at.X, at.Y, w, h), Vector2.Zero, 0f, RColor.White);
    }

    private void Free(ref Record r)
    {
        if (!r.HasPicture) return;
        _pixels -= (long)r.Target.Width * r.Target.Height;
        r.Target.Unload();
        _pictures--;
    }

    private struct Record
    {
        public DrawnLook Look;
        public DrawnLook Picture;
        // the shape last seen, and whether it is one many sprites share (looked up once a shape)
        public string? ShapeSeen;
        public bool Shared;
        public PictureTarget Target;
        public Vector2 Corner;
        // whether the sprite has a picture: its target is loaded from when it is made until it is freed
        public readonly bool HasPicture => Target.IsLoaded;
        public int Triangles, Steady, Still, LastUsed;
    }
}
