using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.Storage;
using Brimvale.Game.Entities;
using Brimvale.Game.Levels;
using Brimvale.Store;

namespace Brimvale.Game;

/// <summary>The battle's barricade manager: places the level's barricades and lists those still standing.</summary>
public class Barricades
{
    private readonly GameController _gameController;

    /// <summary>The standing barricades, in placement order.</summary>
    public List<Barricade> barricades = new();

    /// <summary>Whether this battle stands a barricade bought for the night; the purchase is spent when the battle settles.</summary>
    public bool UsesBoughtBarricade { get; private set; }

    public Barricades(GameController gameController) => _gameController = gameController;

    /// <summary>
    /// Places the level's barricades: one in mid-field when the level (or a barricade bought for this
    /// endless night) asks for it, then one in front of each statue when the level asks for those. A bought
    /// barricade stays bought until the battle settles, so a game closed mid-battle does not lose it.
    /// </summary>
    public void InitBarricades()
    {
        var level = Level.Instance!;
        if (CampaignData.IsInMoorwakeMode() && MoorwakeData.HasBarricade)
        {
            level.hasBarricades = true;
            UsesBoughtBarricade = true;
        }
        var friendly = _gameController.FriendlyTeam;
        var enemy = _gameController.EnemyTeam;
        float fx = friendly.statue != null ? friendly.statue.transform.Position.X : friendly.castle.Transform.Position.X;
        float ex = enemy.statue != null ? enemy.statue.transform.Position.X : enemy.castle.Transform.Position.X;
        if (level.hasBarricades) InitBarricade(enemy, (fx + ex) * 0.5f);
        if (level.hasBarricadesInFrontOfBases)
        {
            InitBarricade(friendly, fx + level.barricadeInFrontOfBasesOffsetFromStatue);
            InitBarricade(enemy, ex - level.barricadeInFrontOfBasesOffsetFromStatue);
        }
    }

    /// <summary>The battle has settled: a bought barricade it stood has served its night.</summary>
    public void OnBattleSettled()
    {
        if (!UsesBoughtBarricade) return;
        UsesBoughtBarricade = false;
        MoorwakeData.HasBarricade = false;
        Prefs.Flush();
    }

    private void InitBarricade(Team team, float positionX)
    {
        Log.Info("Init Barricade");
        var go = Unit.CreateUnit(Unit.Type.BARRICADE);
        var barricade = go?.GetComponent<Barricade>();
        if (barricade == null)
        {
            Log.Error("Barricades: the pools have no barricade to place");
            return;
        }
        go!.Transform.Position = new Vector3(positionX, BattlefieldPresenter.PercentDownBattleField(0.5f), 0f);
        go.Transform.LocalScale = new Vector3(team.direction, 1f, 1f);
        barricade.Init(null!);
        barricades.Add(barricade);
    }
}
