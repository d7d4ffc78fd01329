namespace Brimvale.Engine.UI;

/// <summary>The kind of an animator parameter.</summary>
public enum UiAnimatorParameterType
{
    Bool,

    /// <summary>A bool that a transition using it clears again.</summary>
    Trigger,

    Int,
    Float,
}
