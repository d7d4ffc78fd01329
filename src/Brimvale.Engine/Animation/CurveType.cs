namespace Brimvale.Engine.Animation;

/// <summary>How a timeline moves from one key to the next.</summary>
public enum CurveType
{
    Linear,
    /// <summary>Holds the key's value until the next key.</summary>
    Stepped,
    /// <summary>Eases out of the key and into the next (a smooth pendulum between two poses).</summary>
    Ease,
}
