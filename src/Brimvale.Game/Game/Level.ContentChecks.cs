using Brimvale.Engine;
using Brimvale.Game.Entities;

namespace Brimvale.Game;

public partial class Level : IContentChecked
{
    /// <summary>
    /// Refuses a level no battle can be played on: each side needs its settings and a statue, with a
    /// statue health and starting gold of 0 or more.
    /// </summary>
    public void CheckContent(string where)
    {
        CheckTeam(friendlyTeam, $"{where}.friendlyTeam");
        CheckTeam(enemyTeam, $"{where}.enemyTeam");
    }

    private static void CheckTeam(TeamVariables? team, string where)
    {
        if (team == null) throw new ContentException($"{where}: missing; each side of a level needs its settings");
        if (team.statue == null) throw new ContentException($"{where}.statue: missing; each side of a level needs a statue");
        if (team.statue.GetComponent<Statue>() == null)
            throw new ContentException($"{where}.statue: \"{team.statue.Name}\" has no Statue component, so it is no statue");
        if (team.statueHealth < 0) throw new ContentException($"{where}.statueHealth: {team.statueHealth} is below 0");
        if (team.startingGold < 0) throw new ContentException($"{where}.startingGold: {team.startingGold} is below 0");
    }
}
