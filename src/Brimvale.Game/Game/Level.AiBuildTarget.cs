using Brimvale.Game.Entities;

namespace Brimvale.Game;

public partial class Level
{
    /// <summary>How many units of a kind a commander AI wants.</summary>
    [Serializable]
    public class AiBuildTarget
    {
        public Unit.Type unitType;
        public int numberOfUnit;
    }
}
