using System.Numerics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Brimvale.Engine;

/// <summary>
/// Where a collider's shape sits in the space of the body that carries it: its centre, its turn (radians)
/// relative to the body, and the collider object's world scale (which sizes the shape).
/// </summary>
internal readonly struct ShapePlacement : IEquatable<ShapePlacement>
{
    public readonly AVector2 Centre;
    public readonly float Angle;
    public readonly Vector2 Scale;

    private ShapePlacement(AVector2 centre, float angle, Vector2 scale)
    {
        Centre = centre;
        Angle = angle;
        Scale = scale;
    }

    /// <summary>
    /// The placement of a shape at <paramref name="offset"/> on <paramref name="collider"/>, in the space of a
    /// body whose pose is that of <paramref name="anchor"/> (the collider itself or an ancestor). Composed
    /// from local values up the chain, so it does not drift while the body moves.
    /// </summary>
    public static ShapePlacement Of(Transform collider, Transform anchor, Vector2 offset)
    {
        var p = offset;
        float rotation = 0f;
        // PERF: the collider's world scale is multiplied up on the same walk, in the order LossyScale takes
        var lossy = default(Vector3);
        bool first = true;
        var cur = collider;
        for (; cur != anchor && cur != null; cur = cur.Parent)
        {
            var s = cur.LocalScale;
            lossy = first ? s : lossy * s;
            first = false;
            p = new Vector2(p.X * s.X, p.Y * s.Y);
            if (s.X * s.Y < 0f) rotation = -rotation; // a mirror turns the other way
            float local = cur.LocalRotation;
            if (local != 0f)
            {
                var (sin, cos) = cur.LocalSinCos();
                p = new Vector2(p.X * cos - p.Y * sin, p.X * sin + p.Y * cos);
                rotation += local;
            }
            var lp = cur.LocalPosition;
            p = new Vector2(p.X + lp.X, p.Y + lp.Y);
        }
        // and on from where the walk stopped up to the root
        for (; cur != null; cur = cur.Parent)
        {
            lossy = first ? cur.LocalScale : lossy * cur.LocalScale;
            first = false;
        }
        // the body has the anchor's pose but no scale: the anchor's scale (and mirrors above it) go into the shape
        var a = anchor == collider ? lossy : anchor.LossyScale;
        p = new Vector2(p.X * a.X, p.Y * a.Y);
        if (a.X * a.Y < 0f) rotation = -rotation;
        return new ShapePlacement(new AVector2(p.X, p.Y), rotation * Mathf.Deg2Rad, new Vector2(lossy.X, lossy.Y));
    }

    public bool Equals(ShapePlacement other) =>
        Centre.X == other.Centre.X && Centre.Y == other.Centre.Y && Angle == other.Angle && Scale == other.Scale;

    public override bool Equals(object? obj) => obj is ShapePlacement other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Centre.X, Centre.Y, Angle, Scale);
}
