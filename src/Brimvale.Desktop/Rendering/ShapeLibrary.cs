using Brimvale.Engine;
using RColor = Raylib_cs.Color;

namespace Brimvale.Desktop.Rendering;

/// <summary>
/// The procedural shapes a <see cref="Brimvale.Engine.Rendering.SpriteRenderer"/> can name. Comes with the
/// basic and scenery shapes; more can be registered. An unknown name draws a magenta placeholder box
/// (reported once per name), so a typo shows on screen instead of stopping the game.
/// </summary>
public sealed class ShapeLibrary
{
    private static readonly RColor Placeholder = new(255, 0, 200, 255);
    private readonly Dictionary<string, ShapeDrawer> _shapes = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private readonly HashSet<string> _shared = new(StringComparer.Ordinal);

    public ShapeLibrary()
    {
        BasicShapes.RegisterAll(this);
        SceneryShapes.RegisterAll(this);
        StructureShapes.RegisterAll(this);
        ProjectileShapes.RegisterAll(this);
        EffectShapes.RegisterAll(this);
    }

    /// <summary>Adds or replaces the drawer of a shape name.</summary>
    public void Register(string name, ShapeDrawer drawer)
    {
        _shapes[name] = drawer;
        _shared.Remove(name);
    }

    /// <summary>
    /// Adds or replaces the drawer of a shape that many sprites show alike at once, at one size and in one
    /// colour: the world painter keeps a picture of each such look and copies it for all of them
    /// (<see cref="SharedPictures"/>), so the shape must draw the same wherever its box lies, and draw everything it
    /// paints through <see cref="Draw2D"/>: a copy takes only the part round the corners drawn there.
    /// </summary>
    public void RegisterShared(string name, ShapeDrawer drawer)
    {
        _shapes[name] = drawer;
        _shared.Add(name);
    }

    /// <summary>Whether <paramref name="name"/> was registered with <see cref="RegisterShared"/>.</summary>
    public bool IsShared(string name) => _shared.Contains(name);

    public bool Knows(string name) => _shapes.ContainsKey(name);

    public IEnumerable<string> Names => _shapes.Keys;

    public void Draw(string name, in ShapeCanvas canvas, RColor main, RColor secondary)
    {
        if (_shapes.TryGetValue(name, out var drawer))
        {
            drawer(canvas, main, secondary);
            return;
        }
        if (_reported.Add(name)) Log.Warning($"Unknown sprite shape \"{name}\"; drawing a placeholder");
        canvas.Rect(0f, 0f, 1f, 1f, Placeholder);
    }
}
