using Brimvale.Engine;
using Brimvale.Game;
using Brimvale.Game.Entities;

namespace Brimvale.UserInterface;

/// <summary>Shows its object only when the king fights on the player's side in this battle.</summary>
public class ShowIfKingWasInLoadout : Component
{
    [NonSerialized] private bool _decided;

    // The display is built before the battle loads its level: the choice waits for the level.
    protected override void OnFirstStep() => Decide();

    protected override void StepFrame() => Decide();

    private void Decide()
    {
        if (_decided || !Exists.Alive(Level.Instance)) return;
        _decided = true;
        gameObject.SetActive(ShouldShowKing());
    }

    /// <summary>Whether the current level has the king among the player's kinds, starting units or spawn groups.</summary>
    public static bool ShouldShowKing()
    {
        var level = Level.Instance;
        if (!Exists.Alive(level)) return false;
        var team = level!.friendlyTeam;
        if (team == null) return false;
        if (Array.IndexOf(team.unitTypes, Unit.Type.KING) >= 0 || Array.IndexOf(team.startingUnits, Unit.Type.KING) >= 0) return true;
        foreach (var group in team.spawnGroups)
            if (group?.units != null && Array.IndexOf(group.units, Unit.Type.KING) >= 0) return true;
        return false;
    }
}
