namespace Brimvale.Engine.UI;

/// <summary>What an animator track drives on its target object.</summary>
public enum UiAnimatorProperty
{
    /// <summary>Local scale x and y together.</summary>
    Scale,
    ScaleX,
    ScaleY,

    /// <summary>Anchored position x (local position x without a rectangle).</summary>
    PositionX,

    /// <summary>Anchored position y (local position y without a rectangle).</summary>
    PositionY,

    /// <summary>Local rotation in degrees.</summary>
    Rotation,

    /// <summary>The fade group's alpha, or the graphic's without a group.</summary>
    Alpha,

    /// <summary>The image's fill amount.</summary>
    FillAmount,

    /// <summary>The object shown (value 0.5 or more) or hidden.</summary>
    Active,
}
