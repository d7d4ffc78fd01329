namespace Brimvale.Engine.UI;

/// <summary>How a control shows its <see cref="SelectionState"/>.</summary>
public enum SelectableTransition
{
    /// <summary>Not at all.</summary>
    None,

    /// <summary>By tinting its target graphic with the matching colour of its <see cref="ColorBlock"/>.</summary>
    ColorTint,

    /// <summary>By firing the state's trigger ("Normal", "Highlighted", "Pressed", "Disabled") on its object's animator.</summary>
    Animation,
}
