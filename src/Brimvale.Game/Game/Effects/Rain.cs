using Brimvale.Engine;

namespace Brimvale.Game.Effects;

/// <summary>Marks a level's rain effect.</summary>
public class Rain : Component
{
}
