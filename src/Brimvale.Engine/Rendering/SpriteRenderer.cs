using System.Numerics;

namespace Brimvale.Engine.Rendering;

/// <summary>
/// A named procedural shape drawn in a box of <see cref="Size"/> world units, placed by the object's
/// transform (position, rotation, scale; a negative x scale mirrors it).
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    /// <summary>Shape name (see <see cref="SpriteShapes"/>).</summary>
    public string Shape = SpriteShapes.Rect;

    /// <summary>Width and height of the shape's box in world units, before the transform's scale.</summary>
    public Vector2 Size = Vector2.One;

    /// <summary>The point of the box at the object's position, as fractions of its size: (0.5, 0.5) the centre, (0.5, 0) the bottom middle.</summary>
    public Vector2 Pivot = new(0.5f, 0.5f);

    /// <summary>Main colour (multiplied by nothing: shapes shade from it).</summary>
    public Color Color = Color.White;

    /// <summary>Second colour of the shapes that have one: a gradient's bottom, a statue's sash, a cloud's shadow.</summary>
    public Color SecondaryColor = Color.Clear;

    /// <summary>Mirrors the shape about its pivot, on top of any mirroring by scale.</summary>
    public bool FlipX;

    public override Bounds Bounds
    {
        get
        {
            var t = transform;
            float x0 = -Pivot.X * Size.X, x1 = (1f - Pivot.X) * Size.X;
            float y0 = -Pivot.Y * Size.Y, y1 = (1f - Pivot.Y) * Size.Y;
            if (FlipX) (x0, x1) = (-x1, -x0);
            // PERF: asked for by every frame's drawing (and by some game code): three corners' x and y in one walk up
            // the tree and the fourth alone, each exactly as placing it alone gives it; every corner lies at the
            // fourth's depth, as z goes up the tree apart from x and y
            Vector2 ac = new(x0, y0), bc = new(x1, y0), cc = new(x0, y1);
            t.TransformPointsXY(ref ac, ref bc, ref cc);
            var d = t.TransformPoint(new Vector3(x1, y1, 0f));
            Vector3 a = new(ac, d.Z), b = new(bc, d.Z), c = new(cc, d.Z);
            return Bounds.FromMinMax(Vector3.Min(Vector3.Min(a, b), Vector3.Min(c, d)), Vector3.Max(Vector3.Max(a, b), Vector3.Max(c, d)));
        }
    }
}
