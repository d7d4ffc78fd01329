namespace Brimvale.Engine.Rendering;

/// <summary>
/// Base of everything the host draws in the world. A renderer is in its runtime's
/// <see cref="RenderRegistry"/> exactly while it is switched on, so drawing never searches the scene.
/// Draw order: <see cref="SortingLayer"/> ascending, then world z descending (far first: on the battlefield
/// z follows y, so nearer objects draw in front), then <see cref="SortingOrder"/> ascending, then the order
/// in which renderers were switched on.
/// </summary>
public abstract class Renderer : Component
{
    /// <summary>Coarse draw group; see <see cref="SortingLayers"/> for the named ones.</summary>
    public int SortingLayer;

    /// <summary>The sorting layer by name ("Background", "Default", "Stage", "Foreground", "Shop"), as templates and level code name it.</summary>
    /// <exception cref="ArgumentException">Setting a name that is no layer.</exception>
    public string SortingLayerName
    {
        get => SortingLayers.NameOf(SortingLayer);
        set => SortingLayer = SortingLayers.FromName(value);
    }

    /// <summary>Order among renderers of one layer at the same depth; higher draws later (in front).</summary>
    public int SortingOrder;

    private RenderRegistry? _registry;

    /// <summary>Index in the registry's list while registered, -1 otherwise.</summary>
    internal int RegistryIndex = -1;

    /// <summary>Stamp of the last registration: the last tie-breaker of the draw order.</summary>
    internal long RegistrationStamp;

    /// <summary>Enabled and on an active object: the host draws it.</summary>
    public bool Visible => IsActiveAndEnabled;

    /// <summary>World-space box around what is drawn; a point at the object's position unless a kind knows better.</summary>
    public virtual Bounds Bounds => new(transform.Position, default);

    // Sealed so that no renderer kind can forget to register: kinds that need these moments use OnCreated or StepFrame.
    protected internal sealed override void OnSwitchedOn()
    {
        _registry ??= RenderRegistry.Of(Owner!);
        _registry.Add(this);
    }

    protected internal sealed override void OnSwitchedOff() => _registry?.Remove(this);
}
