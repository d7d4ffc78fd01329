namespace Brimvale.Engine.Rendering;

/// <summary>
/// Names of the procedural shapes every host draws. A <see cref="SpriteRenderer.Shape"/> may also name any
/// other shape the host's shape library knows; an unknown name draws as a placeholder, never fails.
/// </summary>
public static class SpriteShapes
{
    public const string Rect = "rect";
    public const string RoundRect = "roundrect";
    public const string Circle = "circle";
    public const string Ellipse = "ellipse";
    public const string Triangle = "triangle";
    public const string Capsule = "capsule";
    /// <summary>A rectangle shaded from <see cref="SpriteRenderer.Color"/> at the top to <see cref="SpriteRenderer.SecondaryColor"/> at the bottom.</summary>
    public const string Gradient = "gradient";
    /// <summary>A soft disc fading from its colour at the centre to nothing at the rim.</summary>
    public const string Glow = "glow";
    /// <summary>A five-pointed star in <see cref="SpriteRenderer.Color"/>, rimmed in <see cref="SpriteRenderer.SecondaryColor"/> when that is not clear.</summary>
    public const string Star = "star";
    public const string Hill = "hill";
    public const string Cloud = "cloud";
    public const string Tree = "tree";
    public const string Pine = "pine";
    public const string Rock = "rock";
    public const string Tuft = "tuft";
    public const string Wall = "wall";
    public const string Statue = "statue";
    /// <summary>Projectiles, pointing along +x: in flight, and stuck with the head buried.</summary>
    public const string Arrow = "arrow";
    public const string ArrowStuck = "arrow_stuck";
    public const string Spear = "spear";
    public const string SpearStuck = "spear_stuck";
    /// <summary>Blood lying on the ground, thrown towards +x; followed by the variant's number (1 to 3).</summary>
    public const string BloodSplat = "blood_splat_";
    /// <summary>A big splat of a heavy blow; followed by the variant's number (1 to 3).</summary>
    public const string BigBloodSplat = "blood_splat_big_";
    /// <summary>A four-pointed glint in its colour, its core in the secondary colour (white when clear).</summary>
    public const string Spark = "spark";
    /// <summary>A chip of stone.</summary>
    public const string Chip = "chip";
}
