namespace Brimvale.Engine.UI;

/// <summary>What a scroll view does when its content is pulled past the viewport's edges.</summary>
public enum ScrollRectMovementType
{
    /// <summary>The content moves freely.</summary>
    Unrestricted,

    /// <summary>The content stretches past the edge with resistance and springs back (over <see cref="ScrollRect.Elasticity"/> seconds).</summary>
    Elastic,

    /// <summary>The content stops at the edges.</summary>
    Clamped,
}
