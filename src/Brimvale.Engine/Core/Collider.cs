namespace Brimvale.Engine;

/// <summary>
/// Base of the physics colliders. The physics layer derives the concrete shapes; the core only needs the
/// type for <see cref="Component.OnTouched"/>.
/// </summary>
public abstract class Collider : Component
{
    // template data, so copies of a trigger stay triggers
    [SerializeField] private bool _isTrigger;

    /// <summary>A trigger reports touches and pushes nothing.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            _isTrigger = value;
            TriggerFlagSet();
        }
    }

    /// <summary>Tells the physics layer the flag was set, so a collider that keeps its last refresh does it again.</summary>
    private protected virtual void TriggerFlagSet() { }

    /// <summary>World-space box around the shape.</summary>
    public abstract Bounds Bounds { get; }
}
