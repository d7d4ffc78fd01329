using Brimvale.Engine.Physics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Brimvale.Engine;

/// <summary>
/// A circle collider of <see cref="Radius"/> centred at <see cref="Collider2D.Offset"/>. Under a non-uniform
/// scale it stays a circle, scaled by the larger of the x and y scales.
/// </summary>
public sealed class CircleCollider2D : Collider2D
{
    [SerializeField] private float _radius = 0.5f;

    /// <summary>Radius before the object's scale; a negative value counts by its size.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeChanged();
        }
    }

    private float ScaledRadius(Vector2 scale) =>
        MathF.Abs(_radius) * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));

    private protected override Shape CreateShape(in ShapePlacement placement)
    {
        var shape = new CircleShape(MathF.Max(ScaledRadius(placement.Scale), MinHalfExtent), 1f);
        shape.Position = placement.Centre;
        return shape;
    }

    private protected override void ResizeShape(Shape shape, in ShapePlacement placement)
    {
        var circle = (CircleShape)shape;
        circle.Radius = MathF.Max(ScaledRadius(placement.Scale), MinHalfExtent);
        circle.Position = placement.Centre;
    }

    // PERF: the heads' circles follow their bones, so they are placed anew every step; the sweep's box of one is
    // the library's box of the circle in body space, worked out from the same radius and centre that ResizeShape
    // writes, without the shape and its mass properties. The centre goes through the unmoved pose's arithmetic as
    // the library does it (times 1, plus 0), which turns a -0 into 0 as there, so the box is the library's to the bit.
    private protected override bool LayForSweep(in ShapePlacement placement, ref BoxCorners corners, out AABB box, out float slack)
    {
        slack = 0f;
        float r = MathF.Max(ScaledRadius(placement.Scale), MinHalfExtent);
        var c = placement.Centre;
        float x = c.X * 1f - c.Y * 0f + 0f, y = c.Y * 1f + c.X * 0f + 0f;
        box = new AABB(new AVector2(x - r, y - r), new AVector2(x + r, y + r));
        return true;
    }

    private protected override Vector2 WorldHalfExtents(Vector2 scale, float rotation)
    {
        float r = ScaledRadius(scale);
        return new Vector2(r, r);
    }

    internal override bool ContainsPoint(Vector2 point)
    {
        WorldPlacement(out var centre, out _);
        float r = ScaledRadius(Scale2D(transform));
        return Vector2.DistanceSquared(point, centre) <= r * r;
    }

    internal override bool OverlapsCircle(Vector2 centre, float radius)
    {
        WorldPlacement(out var c, out _);
        float r = ScaledRadius(Scale2D(transform)) + radius;
        return Vector2.DistanceSquared(centre, c) <= r * r;
    }
}
