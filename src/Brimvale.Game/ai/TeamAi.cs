namespace Brimvale.Game.Entities.Ai;

/// <summary>
/// The commander of a computer-driven army. The level makes one for the enemy army at set-up and runs it
/// each frame once the fight has started.
/// </summary>
public class TeamAi
{
    private readonly Team _team;

    /// <summary>Commands <paramref name="team"/>; sorts the army's buildable kinds by the buy order, in place.</summary>
    public TeamAi(Team team)
    {
        _team = team;
        var kinds = team.teamVariables.unitTypes;
        // Kinds outside the buy order rank -1 and so come first.
        Array.Sort(kinds, (a, b) => Array.IndexOf(Unit.buyOrder, a).CompareTo(Array.IndexOf(Unit.buyOrder, b)));
    }

    /// <summary>
    /// The commander's frame. It leaves alone an army whose AI is switched off and the enemy of a defence
    /// level; its buying and stance decisions join with the army's build queue.
    /// </summary>
    public void Update()
    {
        if (_team.IsAiDisabled) return;
        if (Level.Instance is { levelType: Level.LEVEL_TYPE.DEFENCE }) return;
    }
}
