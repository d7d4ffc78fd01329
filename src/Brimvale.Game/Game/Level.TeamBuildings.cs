using Brimvale.Engine;
using Brimvale.Game.Entities;
using Brimvale.Store;

namespace Brimvale.Game;

public partial class Level
{
    /// <summary>What level load placed for both sides: the statues, the walls and the statue skins.</summary>
    public readonly record struct TeamBuildings(
        Statue? FriendlyStatue,
        Statue? EnemyStatue,
        GameObject EnemyWall,
        GameObject FriendlyWall,
        StatueSkin? FriendlyStatueSkin,
        StatueSkin? EnemyStatueSkin);
}
