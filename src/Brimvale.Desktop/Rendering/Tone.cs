using RColor = Raylib_cs.Color;

namespace Brimvale.Desktop.Rendering;

/// <summary>Colour conversion and the shading maths the procedural shapes share.</summary>
public static class Tone
{
    public static RColor ToRaylib(this Brimvale.Engine.Color c) => new(c.R, c.G, c.B, c.A);

    /// <summary>Scales the colour's brightness: below 1 darker, above 1 lighter (towards white, so hues keep).</summary>
    public static RColor Shade(RColor c, float factor)
    {
        if (factor <= 1f)
            return new RColor((byte)(c.R * factor), (byte)(c.G * factor), (byte)(c.B * factor), c.A);
        float t = MathF.Min(factor - 1f, 1f);
        return new RColor((byte)(c.R + (255 - c.R) * t), (byte)(c.G + (255 - c.G) * t), (byte)(c.B + (255 - c.B) * t), c.A);
    }

    public static RColor Mix(RColor a, RColor b, float t)
    {
        t = t < 0f ? 0f : t > 1f ? 1f : t;
        return new RColor(
            (byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t),
            (byte)(a.B + (b.B - a.B) * t), (byte)(a.A + (b.A - a.A) * t));
    }

    /// <summary>The colour with its alpha multiplied by <paramref name="alpha"/>.</summary>
    public static RColor Fade(RColor c, float alpha) =>
        new(c.R, c.G, c.B, (byte)Math.Clamp((int)(c.A * alpha), 0, 255));

    /// <summary>
    /// Whether the two colours are the same, channel by channel. The drawing library's colour compares through
    /// object equality, which boxes both values (48 bytes of garbage a call): the shapes compare colours
    /// thousands of times a frame, and the collections that garbage brought made a big melee's frames hitch.
    /// </summary>
    public static bool Same(RColor a, RColor b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;

    /// <summary>True for the fully transparent "no colour given" value.</summary>
    public static bool IsClear(RColor c) => c.A == 0;
}
