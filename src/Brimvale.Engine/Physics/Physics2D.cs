using Vector2 = System.Numerics.Vector2;

namespace Brimvale.Engine;

/// <summary>
/// Physics settings and queries of the current runtime: the layer collision matrix (32 × 32, every pair
/// colliding until told otherwise) and overlap tests. Queries see switched-on colliders, triggers
/// included, where their transforms place them now.
/// </summary>
public static class Physics2D
{
    /// <summary>A mask with every layer.</summary>
    public const int AllLayers = ~0;

    /// <summary>Makes colliders on layers <paramref name="layer1"/> and <paramref name="layer2"/> pass through
    /// each other and never touch (or restores it with <paramref name="ignore"/> false). Layers are 0..31.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) =>
        PhysicsWorld.Current.SetIgnoreLayerCollision(layer1, layer2, ignore);

    /// <summary>Whether the two layers are set to ignore each other.</summary>
    public static bool GetIgnoreLayerCollision(int layer1, int layer2) =>
        PhysicsWorld.Current.GetIgnoreLayerCollision(layer1, layer2);

    /// <summary>A collider on one of the mask's layers that contains the point, or none.</summary>
    public static Collider? OverlapPoint(Vector2 point, int layerMask = AllLayers) =>
        PhysicsWorld.Current.OverlapPoint(point, layerMask);

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with every collider on the mask's layers that
    /// overlaps the circle, and returns how many there are. Allocates nothing once the list has grown.
    /// </summary>
    public static int OverlapCircleAll(Vector2 center, float radius, int layerMask, List<Collider> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        return PhysicsWorld.Current.OverlapCircleAll(center, radius, layerMask, results);
    }

    /// <summary>Moves bodies and colliders to their transforms now rather than at the next physics step.</summary>
    public static void SyncTransforms() => PhysicsWorld.Current.SyncTransforms();
}
