using Brimvale.Engine.Physics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Brimvale.Engine;

/// <summary>A rectangle collider of <see cref="Size"/> (in the object's local units) centred at <see cref="Collider2D.Offset"/>.</summary>
public sealed class BoxCollider2D : Collider2D
{
    [SerializeField] private Vector2 _size = Vector2.One;

    /// <summary>Width and height before the object's scale; negative values count by their size.</summary>
    public Vector2 Size
    {
        get => _size;
        set
        {
            _size = value;
            ShapeChanged();
        }
    }

    private protected override Shape CreateShape(in ShapePlacement placement)
    {
        var vertices = new Vertices(4);
        for (int i = 0; i < 4; i++) vertices.Add(new AVector2((i is 1 or 2) ? 1f : -1f, i >= 2 ? 1f : -1f));
        var shape = new PolygonShape(vertices, 1f);
        ResizeShape(shape, placement);
        return shape;
    }

    private protected override void ResizeShape(Shape shape, in ShapePlacement placement)
    {
        // PERF: corners and edge normals are rewritten in place, so moving or rescaling allocates nothing.
        // The order is fixed counter-clockwise: corner i, then the normal of the edge from corner i to i + 1.
        var polygon = (PolygonShape)shape;
        Lay(placement, out var v0, out var v1, out var v2, out var v3, out var ax, out var ay);
        var v = polygon.Vertices;
        var n = polygon.Normals;
        v[0] = v0;
        v[1] = v1;
        v[2] = v2;
        v[3] = v3;
        n[0] = -ay;
        n[1] = ax;
        n[2] = ay;
        n[3] = -ax;
        // recomputes the area and centroid from the new corners, which only the library's solid shapes use
        // (a trigger becoming solid is resized again as it is attached)
        if (!ActsAsTrigger) polygon.Density = polygon.Density;
    }

    // the sine and cosine of the angle whose bits are kept beside them, once one was taken
    private float _turnSin, _turnCos;
    private int _turnBits;
    private bool _turnHeld;

    // The corners for the placement, and the box's own x and y axes in body space.
    private void Lay(in ShapePlacement placement, out AVector2 v0, out AVector2 v1, out AVector2 v2, out AVector2 v3,
        out AVector2 ax, out AVector2 ay)
    {
        float hx = MathF.Max(MathF.Abs(_size.X * placement.Scale.X) * 0.5f, MinHalfExtent);
        float hy = MathF.Max(MathF.Abs(_size.Y * placement.Scale.Y) * 0.5f, MinHalfExtent);
        // PERF: a box's turn in its body's space mostly stays as it was (a unit's box stays unturned while it is
        // reshaped every step), so its sine and cosine are kept for the angle's bits they were taken from
        int angleBits = BitConverter.SingleToInt32Bits(placement.Angle);
        if (!_turnHeld || angleBits != _turnBits)
        {
            (_turnSin, _turnCos) = MathF.SinCos(placement.Angle);
            _turnBits = angleBits;
            _turnHeld = true;
        }
        float sin = _turnSin, cos = _turnCos;
        ax = new AVector2(cos, sin);
        ay = new AVector2(-sin, cos);
        var c = placement.Centre;
        v0 = c - ax * hx - ay * hy;
        v1 = c + ax * hx - ay * hy;
        v2 = c + ax * hx + ay * hy;
        v3 = c - ax * hx + ay * hy;
    }

    private protected override bool LayForSweep(in ShapePlacement placement, ref BoxCorners corners, out AABB box, out float slack)
    {
        slack = CornerSlack;
        if (!corners.Held)
        {
            box = default;
            return false;
        }
        Lay(placement, out var v0, out var v1, out var v2, out var v3, out var ax, out var ay);
        return corners.Lay(v0, v1, v2, v3, ax, ay, out box);
    }

    private protected override Vector2 WorldHalfExtents(Vector2 scale, float rotation)
    {
        var h = new Vector2(MathF.Abs(_size.X * scale.X) * 0.5f, MathF.Abs(_size.Y * scale.Y) * 0.5f);
        if (rotation == 0f) return h;
        var (sin, cos) = MathF.SinCos(rotation * Mathf.Deg2Rad);
        sin = MathF.Abs(sin);
        cos = MathF.Abs(cos);
        return new Vector2(cos * h.X + sin * h.Y, sin * h.X + cos * h.Y);
    }

    internal override bool ContainsPoint(Vector2 point)
    {
        var d = ToLocal(point, out var half);
        return MathF.Abs(d.X) <= half.X && MathF.Abs(d.Y) <= half.Y;
    }

    internal override bool OverlapsCircle(Vector2 centre, float radius)
    {
        var d = ToLocal(centre, out var half);
        var nearest = Vector2.Clamp(d, -half, half);
        return Vector2.DistanceSquared(d, nearest) <= radius * radius;
    }

    /// <summary>The point relative to the box centre in the box's own axes, and the box's world half size.</summary>
    private Vector2 ToLocal(Vector2 point, out Vector2 half)
    {
        WorldPlacement(out var centre, out float angle);
        var s = Scale2D(transform);
        half = new Vector2(MathF.Abs(_size.X * s.X) * 0.5f, MathF.Abs(_size.Y * s.Y) * 0.5f);
        var d = point - centre;
        if (angle == 0f) return d;
        var (sin, cos) = MathF.SinCos(-angle);
        return new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
    }
}
