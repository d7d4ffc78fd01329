using System.Numerics;
using Brimvale.Engine;

namespace Brimvale.Game;

/// <summary>
/// The battlefield's draw-order rule: an object's world z equals its y (plus an offset), so that lower
/// (nearer) objects draw in front of higher ones.
/// </summary>
public static class RenderLayer
{
    /// <summary>Sets the object's world z to <paramref name="y"/>, keeping its x and y.</summary>
    public static void SetRenderLayer(GameObject obj, float y)
    {
        var t = obj.Transform;
        var p = t.Position;
        if (p.Z != y) t.Position = new Vector3(p.X, p.Y, y);
    }

    /// <summary>
    /// Sets the object's world z to the y of <paramref name="reference"/> (its own y when none) plus
    /// <paramref name="offset"/>; the position is written only when it changes.
    /// </summary>
    public static void SetRenderLayer(GameObject obj, GameObject? reference, float offset) =>
        SetRenderLayer(obj.Transform, reference?.Transform, offset);

    /// <summary>As <see cref="SetRenderLayer(GameObject, GameObject?, float)"/>, for a transform already at hand.</summary>
    public static void SetRenderLayer(Transform t, Transform? reference, float offset)
    {
        var p = t.Position;
        float z = (reference != null ? reference.Position.Y : p.Y) + offset;
        if (p.Z != z) t.Position = new Vector3(p.X, p.Y, z);
    }

    /// <summary>A renderer's sorting order for depth <paramref name="y"/>: -100 y, to the nearest whole number (halves to even).</summary>
    public static int LayerOrder(float y) => (int)MathF.Round(-100f * y, MidpointRounding.ToEven);
}
