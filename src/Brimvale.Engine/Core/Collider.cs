namespace Brimvale.Engine;

/// <summary>
/// Base of the physics colliders. The physics layer derives the concrete shapes; the core only needs the
/// type for <see cref="Component.OnTouched"/>.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports touches and pushes nothing.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>World-space box around the shape.</summary>
    public abstract Bounds Bounds { get; }
}
