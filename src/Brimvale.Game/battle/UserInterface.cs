using Brimvale.Engine;
using Brimvale.Game.Entities;

namespace Brimvale.Game;

/// <summary>
/// The battle's touch-input singleton: the unit the player has taken direct control of.
/// </summary>
public class UserInterface : Component
{
    /// <summary>The battle's selection input; none outside a battle. One per thread, like every battle singleton.</summary>
    [ThreadStatic] public static UserInterface? instance;

    /// <summary>The unit under the player's direct control; none when the player controls none.</summary>
    [NonSerialized] public Unit? unitSelected;

    protected override void OnCreated() => instance = this;

    protected override void OnDisposed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
