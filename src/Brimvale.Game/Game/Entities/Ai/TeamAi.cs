using Brimvale.Engine;

namespace Brimvale.Game.Entities.Ai;

/// <summary>
/// The commander of a computer-driven army. Every <see cref="BuildPeriodSeconds"/> it buys units into the
/// army's build queue toward the level's targets (TeamAi.Build.cs), and every frame it picks the army's
/// stance from the balance of the two armies and the threat to its wall (TeamAi.Stance.cs). The level makes
/// one for the enemy army at set-up and runs it each frame once the fight has started; the units react to
/// the stance through their own AI.
/// </summary>
/// <remarks>Runs once per frame: nothing here allocates or searches beyond the army's unit list.</remarks>
public partial class TeamAi
{
    private readonly Team _team;

    /// <summary>Game time of this commander's last switch to the garrison stance; 0 at first.</summary>
    internal float _lastGarrisonTime;

    /// <summary>Game time of the last build decision; 0 at first.</summary>
    internal float _lastBuildUpdate;

    /// <summary>
    /// Commands <paramref name="team"/>. The army's buildable kinds are sorted in place by
    /// <see cref="Unit.buyOrder"/>; kinds outside it come first. A list put in its place later is used in
    /// its own order.
    /// </summary>
    public TeamAi(Team team)
    {
        ArgumentNullException.ThrowIfNull(team);
        _team = team;
        var kinds = team.teamVariables.unitTypes;
        Array.Sort(kinds, (a, b) => Array.IndexOf(Unit.buyOrder, a).CompareTo(Array.IndexOf(Unit.buyOrder, b)));
    }

    /// <summary>
    /// The commander's frame, run by the level while the battle has started: the build step, then the
    /// stance step. Nothing while the army's AI is switched off, nor in a defence level.
    /// </summary>
    // PERF: once per frame per commander.
    public void Update()
    {
        if (_team.IsAiDisabled) return;
        var level = CurrentLevel;
        if (level is { levelType: Level.LEVEL_TYPE.DEFENCE }) return;
        BuildUnitsUpdate();
        StanceUpdate();
    }

    /// <summary>The current level, or none outside a battle.</summary>
    private static Level? CurrentLevel => Exists.Alive(Level.Instance) ? Level.Instance : null;

    /// <summary>True when the army is the player's, for prices.</summary>
    private bool IsOwnedByUser => _team.direction == 1;

    /// <summary>Living units of the army of a kind.</summary>
    private bool Has(Unit.Type type) => _team.HasUnitOfType(type);
}
