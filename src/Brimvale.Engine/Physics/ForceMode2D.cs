namespace Brimvale.Engine;

/// <summary>How <see cref="Rigidbody2D.AddForce(System.Numerics.Vector2, ForceMode2D)"/> applies its vector.</summary>
public enum ForceMode2D
{
    /// <summary>A force in mass × units / s², acting over the next physics step.</summary>
    Force,

    /// <summary>An instant change of momentum (mass × units / s), applied at once.</summary>
    Impulse,
}
