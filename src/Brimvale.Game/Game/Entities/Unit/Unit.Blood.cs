/*
 * Hands the look SplashBlood chose for a hit to the pooled splat's component.
 */
using Brimvale.Engine;
using Brimvale.Game.Effects;

namespace Brimvale.Game.Entities;

public partial class Unit
{
    /// <summary>
    /// hitHeight is measured up from the unit's position, 0 without an arrowHitLocation.
    /// </summary>
    partial void SetUpDirectionalBlood(GameObject splat, bool big, Color colour, float hitHeight, int direction) =>
        splat.GetComponent<DirectionalBlood>()?.Setup(big, colour, hitHeight, direction);
}
