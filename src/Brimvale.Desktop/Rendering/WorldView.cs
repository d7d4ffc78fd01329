using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.Rendering;

namespace Brimvale.Desktop.Rendering;

/// <summary>The main camera's mapping from world to screen pixels for one frame, copied once so drawing reads no objects.</summary>
public readonly struct WorldView
{
    private const float DefaultOrthographicSize = 5f;

    public WorldView(Vector2 centre, float pixelsPerUnit, int screenWidth, int screenHeight)
    {
        Centre = centre;
        PixelsPerUnit = pixelsPerUnit;
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
        float w = screenWidth / pixelsPerUnit, h = screenHeight / pixelsPerUnit;
        Visible = new Rect(centre.X - w / 2f, centre.Y - h / 2f, w, h);
    }

    /// <summary>The view of <paramref name="camera"/>, or of a default camera at the origin when there is none.</summary>
    public static WorldView Of(Camera? camera)
    {
        if (camera == null)
            return new WorldView(Vector2.Zero, Screen.Height / (2f * DefaultOrthographicSize), Screen.Width, Screen.Height);
        var p = camera.transform.Position;
        return new WorldView(new Vector2(p.X, p.Y), camera.PixelsPerUnit, Screen.Width, Screen.Height);
    }

    public Vector2 Centre { get; }
    public float PixelsPerUnit { get; }
    public int ScreenWidth { get; }
    public int ScreenHeight { get; }

    /// <summary>The world rectangle on screen.</summary>
    public Rect Visible { get; }

    public Vector2 ToScreen(Vector2 world) => new(
        (world.X - Centre.X) * PixelsPerUnit + ScreenWidth / 2f,
        ScreenHeight / 2f - (world.Y - Centre.Y) * PixelsPerUnit);

    public Vector2 ToScreen(Vector3 world) => ToScreen(new Vector2(world.X, world.Y));

    /// <summary>A world direction as a screen direction (y flips).</summary>
    public Vector2 ToScreenDirection(Vector2 world) => new(world.X * PixelsPerUnit, -world.Y * PixelsPerUnit);

    /// <summary>Whether a world box touches the screen.</summary>
    public bool Sees(Bounds b)
    {
        var min = b.Min;
        var max = b.Max;
        return max.X >= Visible.XMin && min.X <= Visible.XMax && max.Y >= Visible.YMin && min.Y <= Visible.YMax;
    }
}
