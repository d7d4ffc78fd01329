using System.Numerics;

namespace Brimvale.Engine.Rendering;

/// <summary>
/// An orthographic view of the world. The camera's object position is the centre of the view; x runs right
/// and y up in the world, while screen positions are pixels from the top-left corner (as
/// <see cref="Input.MousePosition"/> reports them). The view fills the window <see cref="Screen.Width"/> ×
/// <see cref="Screen.Height"/>.
/// </summary>
public sealed class Camera : Component
{
    // Keeps the pixel scale finite when a template or level sets a size of 0.
    private const float MinOrthographicSize = 1e-4f;

    /// <summary>Half the view height in world units.</summary>
    public float OrthographicSize = 5f;

    /// <summary>The colour the frame is cleared with before the world is drawn.</summary>
    public Color BackgroundColor = new(30, 36, 48);

    /// <summary>Passes of the full-screen blur applied to the world behind menus; 0 draws it sharp.</summary>
    public int BlurPasses;

    private RenderRegistry? _registry;

    /// <summary>The first camera switched on among those that are on now; none when there is none.</summary>
    public static Camera? Main => Runtime.Current?.FindService<RenderRegistry>()?.MainCamera;

    /// <summary>Width over height of the window.</summary>
    public static float Aspect => Screen.Height > 0 ? (float)Screen.Width / Screen.Height : 1f;

    /// <summary>Height of the view in world units.</summary>
    public float ViewHeight => 2f * MathF.Max(OrthographicSize, MinOrthographicSize);

    /// <summary>Width of the view in world units.</summary>
    public float ViewWidth => ViewHeight * Aspect;

    /// <summary>Screen pixels per world unit.</summary>
    public float PixelsPerUnit => Screen.Height / ViewHeight;

    /// <summary>The world rectangle the view shows.</summary>
    public Rect ViewRect
    {
        get
        {
            var c = transform.Position;
            float w = ViewWidth, h = ViewHeight;
            return new Rect(c.X - w / 2f, c.Y - h / 2f, w, h);
        }
    }

    /// <summary>Pixel position (from the top-left corner) of a world point; z is ignored.</summary>
    public Vector2 WorldToScreen(Vector3 world)
    {
        var c = transform.Position;
        float ppu = PixelsPerUnit;
        return new Vector2(
            (world.X - c.X) * ppu + Screen.Width / 2f,
            Screen.Height / 2f - (world.Y - c.Y) * ppu);
    }

    /// <summary>World point under a pixel position (from the top-left corner), on the plane z = 0.</summary>
    public Vector3 ScreenToWorld(Vector2 screen)
    {
        var c = transform.Position;
        float ppu = PixelsPerUnit;
        return new Vector3(
            c.X + (screen.X - Screen.Width / 2f) / ppu,
            c.Y + (Screen.Height / 2f - screen.Y) / ppu,
            0f);
    }

    protected internal override void OnSwitchedOn()
    {
        _registry ??= RenderRegistry.Of(Owner!);
        _registry.AddCamera(this);
    }

    protected internal override void OnSwitchedOff() => _registry?.RemoveCamera(this);
}
