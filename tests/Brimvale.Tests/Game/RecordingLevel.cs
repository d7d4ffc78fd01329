/*
 * Writes a line of battle state to steps before the base LoadBackground runs and on both sides of
 * the base LoadAi, so a test can check the set-up order and what loading the AI changed.
 */
using Brimvale.Game;

namespace Brimvale.Tests.Game;

/// <summary>A level that notes what the battle looked like at each of its set-up steps.</summary>
public class RecordingLevel : Level
{
    public readonly List<string> steps = new();
    public GAME_TYPE gameType = GAME_TYPE.CAMPAIGN;
    /// <summary>
    /// Below zero leaves the difficulty modifiers alone; zero counts as a real value and replaces
    /// them.
    /// </summary>
    public int extraMinersAfterLoad = -1;

    public override GAME_TYPE GetGameType() => gameType;

    public override void LoadBackground()
    {
        var gc = GameController.Instance!;
        steps.Add($"background: teams={(gc.FriendlyTeam != null)} current={(Instance == this)}");
        base.LoadBackground();
    }

    public override void LoadAi()
    {
        var gc = GameController.Instance!;
        steps.Add($"ai: linked={(gc.FriendlyTeam.enemyTeam == gc.EnemyTeam && gc.EnemyTeam.enemyTeam == gc.FriendlyTeam)} " +
                  $"statues={gc.FriendlyTeam.statue?.health}/{gc.EnemyTeam.statue?.health} mines={gc.Mines.mines.Count} " +
                  $"gold={gc.FriendlyTeam.Gold} started={gc.HasStarted}");
        base.LoadAi();
        steps.Add($"ai done: gold={gc.FriendlyTeam.Gold}/{gc.EnemyTeam.Gold} enemyStance={gc.EnemyTeam.stance}");
        // Set after the base call, so nothing in base.LoadAi can overwrite it. The whole object is
        // replaced, not just its miner count.
        if (extraMinersAfterLoad >= 0) difficultyModifiers = new Brimvale.Store.CampaignData.DifficultyModifiers { extraMiners = extraMinersAfterLoad };
    }
}
