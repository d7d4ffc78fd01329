namespace Brimvale.Game.Entities.Ai;

public partial class Formation
{
    /// <summary>
    /// The formation groups of an army. The numeric values are stored in unit templates; the order in
    /// which an army lays them out from the front is <see cref="formationOrder"/>.
    /// </summary>
    public enum Group
    {
        GIANTS = 0,
        MEELEE = 1,
        CASTERS = 2,
        ARCHERS = 3,
        MINERS = 4,
        GENERALS = 5,
        HEALERS = 6,
        /// <summary>The undead group of the endless nights.</summary>
        MOORWAKE = 7,
    }
}
