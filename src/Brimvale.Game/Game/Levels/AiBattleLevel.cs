using Brimvale.Game.Entities.Ai;

namespace Brimvale.Game.Levels;

/// <summary>
/// A level kind in which the computer commands both armies: besides the enemy's commander it makes one for
/// the friendly army, and both armies march on each other from the start. The armies' strength comes from
/// the level's starting units and spawn groups (and from their commanders' purchases).
/// </summary>
public class AiBattleLevel : Level
{
    /// <summary>The base set-up, then a commander for the friendly army too, and both armies set to attack.</summary>
    public override void LoadAi()
    {
        base.LoadAi();
        var gc = GameController.Instance!;
        friendlyAi = new TeamAi(gc.FriendlyTeam);
        gc.FriendlyTeam.Attack();
        gc.EnemyTeam.Attack();
    }
}
