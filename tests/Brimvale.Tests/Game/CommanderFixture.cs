using System.Numerics;
using Brimvale.Engine;
using Brimvale.Game;
using Brimvale.Game.Entities;
using Brimvale.Game.Entities.Ai;
using Brimvale.Store;

namespace Brimvale.Tests.Game;

/// <summary>
/// A battle set up on a <see cref="CommanderTestLevel"/> and held with time stopped, so that the enemy's
/// commander can be asked its questions on armies arranged by hand: nothing moves, nothing is recomputed
/// and now stays put between the arrangement and the question. With <paramref name="warmUp"/> the clock
/// first runs past the commander's start-of-level grace with both fields empty.
/// </summary>
internal sealed class CommanderFixture : IDisposable
{
    private readonly ScopedCampaign _campaign = new();
    private readonly BattleSceneFixture _battle;

    public CommanderFixture(Action<CommanderTestLevel>? setUp = null, bool warmUp = false)
    {
        AchievementsData.isLoaded = true;
        _battle = new BattleSceneFixture(() => BattleSceneFixture.PlaceLevel<CommanderTestLevel>(l =>
        {
            l.enemyTeam.unitTypes =
                [Unit.Type.MINER, Unit.Type.HACKLOR, Unit.Type.ARCHER, Unit.Type.PIKEHOLT, Unit.Type.SORCELUS, Unit.Type.GIANT];
            setUp?.Invoke(l);
        }));
        _battle.Tick();
        if (warmUp)
        {
            Time.TimeScale = 1f;
            _battle.Tick(11 * 60);
        }
        Time.TimeScale = 0f;
    }

    public GameController Controller => _battle.Controller;
    public CommanderTestLevel Level => (CommanderTestLevel)Brimvale.Game.Level.Instance!;
    public Team Enemy => Controller.EnemyTeam;
    public Team Friendly => Controller.FriendlyTeam;

    /// <summary>The enemy army's commander, made at set-up.</summary>
    public TeamAi Ai => Level.enemyAi!;

    /// <summary>Builds units of a kind onto the enemy army at once; time stays stopped.</summary>
    public void Give(Team team, Unit.Type type, int count)
    {
        for (int i = 0; i < count; i++) Assert.NotNull(team.BuildUnit(type, true, null, null));
    }

    /// <summary>Puts a friendly sword unit at <paramref name="distance"/> in front of the enemy's wall and makes it the friendly front.</summary>
    public void PlacePlayerFront(float distance)
    {
        var unit = Friendly.BuildUnit(Unit.Type.HACKLOR, true, null, null)!;
        float x = Enemy.wall.Transform.Position.X + distance * Enemy.direction;
        var p = unit.transform.Position;
        unit.transform.Position = new Vector3(x, p.Y, p.Z);
        Friendly.mostForwardUnit = unit;
    }

    /// <summary>A barricade in mid-field, listed as the battle's.</summary>
    public void PlaceBarricade()
    {
        var barricade = Unit.CreateUnit(Unit.Type.BARRICADE)!.GetComponent<Barricade>()!;
        barricade.Init(null!);
        Controller.Barricades.barricades.Add(barricade);
    }

    public void Dispose()
    {
        _battle.Dispose();
        _campaign.Dispose();
    }
}
