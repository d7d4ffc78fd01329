using System.Numerics;

namespace Brimvale.Engine.Rendering;

/// <summary>A polyline of constant width through <see cref="Points"/>; fewer than two points draw nothing.</summary>
public sealed class LineRenderer : Renderer
{
    /// <summary>The corners of the line, in world space or in the object's space (see <see cref="UseWorldSpace"/>).</summary>
    public List<Vector3> Points = new();

    /// <summary>Width in world units (not scaled by the transform).</summary>
    public float Width = 0.1f;

    public Color Color = Color.White;

    /// <summary>True: points are world positions. False: they are local to the object and move with it.</summary>
    public bool UseWorldSpace = true;

    /// <summary>World position of point <paramref name="i"/>.</summary>
    public Vector3 WorldPoint(int i) => UseWorldSpace ? Points[i] : transform.TransformPoint(Points[i]);

    public override Bounds Bounds
    {
        get
        {
            if (Points.Count == 0) return base.Bounds;
            var min = WorldPoint(0);
            var max = min;
            for (int i = 1; i < Points.Count; i++)
            {
                var p = WorldPoint(i);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            var pad = new Vector3(Width / 2f, Width / 2f, 0f);
            return Bounds.FromMinMax(min - pad, max + pad);
        }
    }
}
