using Brimvale.Engine;

namespace Brimvale.Game.Effects;

/// <summary>Marks an effect object that rides on a projectile (the flame of a burning arrow).</summary>
public class ArrowEffect : Component
{
}
