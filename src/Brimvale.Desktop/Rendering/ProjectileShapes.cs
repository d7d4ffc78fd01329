using System.Numerics;
using Brimvale.Engine.Rendering;
using RColor = Raylib_cs.Color;

namespace Brimvale.Desktop.Rendering;

/// <summary>
/// Projectiles, drawn pointing right along their box (the object's rotation turns them): the arrow and the
/// spear in flight, and each as it looks stuck in a body or the ground, the head buried and the shaft
/// standing out. The main colour is the shaft, the secondary the fletching or the binding.
/// </summary>
internal static class ProjectileShapes
{
    private static readonly RColor Steel = new(190, 196, 204, 255);
    private static readonly RColor SteelDark = new(112, 118, 128, 255);

    public static void RegisterAll(ShapeLibrary library)
    {
        library.Register(SpriteShapes.Arrow, Arrow);
        library.Register(SpriteShapes.ArrowStuck, ArrowStuck);
        library.Register(SpriteShapes.Spear, Spear);
        library.Register(SpriteShapes.SpearStuck, SpearStuck);
    }

    /// <summary>Shaft, steel head at the right end and two vanes at the left.</summary>
    private static void Arrow(in ShapeCanvas c, RColor shaft, RColor fletch)
    {
        var g = c.Grid(40f, 6f);
        g.Rect(3f, 2.45f, 34.5f, 3.55f, shaft);
        g.Rect(3f, 2.45f, 34.5f, 2.85f, Tone.Shade(shaft, 0.7f));
        g.Tri(new Vector2(33.5f, 0.9f), new Vector2(40f, 3f), new Vector2(33.5f, 5.1f), Steel);
        g.Tri(new Vector2(33.5f, 0.9f), new Vector2(40f, 3f), new Vector2(34.5f, 3f), SteelDark);
        Vanes(g, Tone.IsClear(fletch) ? new RColor(236, 232, 220, 255) : fletch);
    }

    /// <summary>The back two thirds of an arrow: the head is buried; a splinter where it went in.</summary>
    private static void ArrowStuck(in ShapeCanvas c, RColor shaft, RColor fletch)
    {
        var g = c.Grid(40f, 6f);
        g.Rect(3f, 2.45f, 38f, 3.55f, shaft);
        g.Rect(3f, 2.45f, 38f, 2.85f, Tone.Shade(shaft, 0.7f));
        g.Rect(37f, 1.9f, 40f, 4.1f, Tone.Shade(shaft, 0.45f));
        Vanes(g, Tone.IsClear(fletch) ? new RColor(236, 232, 220, 255) : fletch);
    }

    private static void Vanes(in ShapeCanvas g, RColor fletch)
    {
        var dark = Tone.Shade(fletch, 0.78f);
        Span<Vector2> top = [new(0f, 5.6f), new(3.2f, 5.6f), new(10f, 3.4f), new(5f, 3.4f)];
        Span<Vector2> bottom = [new(0f, 0.4f), new(5f, 2.6f), new(10f, 2.6f), new(3.2f, 0.4f)];
        g.Poly(top, fletch);
        g.Poly(bottom, dark);
    }

    /// <summary>A long shaft with a leaf-shaped steel head and a bound grip.</summary>
    private static void Spear(in ShapeCanvas c, RColor shaft, RColor binding)
    {
        var g = c.Grid(60f, 6f);
        g.Rect(0f, 2.3f, 50f, 3.7f, shaft);
        g.Rect(0f, 2.3f, 50f, 2.75f, Tone.Shade(shaft, 0.7f));
        Head(g, 49f);
        var band = Tone.IsClear(binding) ? Tone.Shade(shaft, 0.55f) : binding;
        g.Rect(18f, 2.0f, 24f, 4.0f, band);
        g.Rect(46f, 2.0f, 49.5f, 4.0f, band);
    }

    /// <summary>The spear with its head buried: the shaft ends in splinters where it went in.</summary>
    private static void SpearStuck(in ShapeCanvas c, RColor shaft, RColor binding)
    {
        var g = c.Grid(60f, 6f);
        g.Rect(0f, 2.3f, 57f, 3.7f, shaft);
        g.Rect(0f, 2.3f, 57f, 2.75f, Tone.Shade(shaft, 0.7f));
        var band = Tone.IsClear(binding) ? Tone.Shade(shaft, 0.55f) : binding;
        g.Rect(18f, 2.0f, 24f, 4.0f, band);
        g.Rect(56f, 1.6f, 60f, 4.4f, Tone.Shade(shaft, 0.45f));
    }

    private static void Head(in ShapeCanvas g, float at)
    {
        Span<Vector2> leaf = [new(at, 3f), new(at + 3f, 0.4f), new(60f, 3f), new(at + 3f, 5.6f)];
        g.Poly(leaf, Steel);
        g.Tri(new Vector2(at, 3f), new Vector2(60f, 3f), new Vector2(at + 3f, 0.4f), SteelDark);
    }
}
