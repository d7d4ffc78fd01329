using nkast.Aether.Physics2D.Collision.Shapes;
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
