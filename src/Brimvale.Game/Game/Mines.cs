using System.Numerics;
using Brimvale.Engine;
using Brimvale.Game.Entities;

namespace Brimvale.Game;

/// <summary>
/// The battle's mine manager: lays out the level's mines by its gold distribution and lists every mine
/// (emptied ones included), which the miners search.
/// </summary>
public class Mines
{
    private readonly GameController _gameController;

    /// <summary>Every mine of the battle, in creation order.</summary>
    public List<Mine> mines = new();

    public Mines(GameController gameController) => _gameController = gameController;

    /// <summary>Lays out the friendly mines, the enemy's (not in defence levels) and the gold-rush field.</summary>
    public void InitMines()
    {
        var level = Level.Instance!;
        var type = level.goldDistrubtionType;
        if (type == Level.GOLD_DISTRIBUTION_TYPE.NONE) return;
        LayOut(_gameController.FriendlyTeam, type);
        if (level.levelType != Level.LEVEL_TYPE.DEFENCE) LayOut(_gameController.EnemyTeam, type);
        if (type == Level.GOLD_DISTRIBUTION_TYPE.GOLD_RUSH) LayOutGoldRush();
    }

    /// <summary>Instantiates the template "Mine" at the position and lists it; none when the template is missing.</summary>
    public Mine? CreateMine(Vector3 position)
    {
        var template = Resources.Load<GameObject>("Mine");
        if (template == null)
        {
            Log.Error("Mines: no \"Mine\" template");
            return null;
        }
        var go = GameObject.Instantiate(template, position);
        var mine = go.GetComponentInChildren<Mine>(true);
        if (mine == null)
        {
            Log.Error("Mines: the \"Mine\" template has no Mine component");
            return null;
        }
        mines.Add(mine);
        return mine;
    }

    private void LayOut(Team team, Level.GOLD_DISTRIBUTION_TYPE type)
    {
        float c = team.castle.Transform.Position.X;
        float d = team.direction;
        switch (type)
        {
            case Level.GOLD_DISTRIBUTION_TYPE.STANDARD:
                LayOutStandard(team, c, d);
                break;
            case Level.GOLD_DISTRIBUTION_TYPE.STANDARD_PLUS:
                LayOutStandard(team, c, d);
                InitMine(c + 21f * d, Depth(0.7f), team);
                InitMine(c + 18f * d, Depth(0.25f), team);
                break;
            case Level.GOLD_DISTRIBUTION_TYPE.BASE_BARRICADES:
                InitMine(c + 10.5f * d, Depth(0.5f) + 0.1f, team);
                InitMine(c + 21f * d, Depth(0.2f), team);
                InitMine(c + 19f * d, Depth(0.49f), team);
                InitMine(c + 22.5f * d, Depth(0.8f), team);
                break;
            case Level.GOLD_DISTRIBUTION_TYPE.LIMITED:
                InitMine(c + 12f * d, Depth(0.6f), team);
                InitMine(c + 22.5f * d, Depth(0.4f), team);
                break;
        }
    }

    private void LayOutStandard(Team team, float c, float d)
    {
        InitMine(c + 10.5f * d, Depth(0.8f), team);
        InitMine(c + 10.5f * d + 0.25f, Depth(0.2f), team);
        InitMine(c + 14f * d, Depth(0.49f), team);
        InitMine(c + 17.5f * d, Depth(0.8f), team);
    }

    private void LayOutGoldRush()
    {
        var friendly = _gameController.FriendlyTeam;
        var enemy = _gameController.EnemyTeam;
        float fx = friendly.statue != null ? friendly.statue.transform.Position.X : friendly.castle.Transform.Position.X;
        float ex = enemy.statue != null ? enemy.statue.transform.Position.X : enemy.castle.Transform.Position.X;
        float m = (fx + ex) * 0.5f;
        // Each mine takes the depth shift of the army on whose half it stands: the list is not strictly
        // alternating (the first four are two friendly-side mines, then two enemy-side ones).
        for (int i = 0; i < GoldRushLayout.Length; i++)
        {
            var (dx, f) = GoldRushLayout[i];
            var side = dx * friendly.direction < 0f ? friendly : enemy;
            InitMine(m + dx, Depth(f), side);
        }
    }

    /// <summary>The gold-rush field: offsets from the midpoint of the statues and depth fractions, in creation order.</summary>
    private static readonly (float Dx, float F)[] GoldRushLayout =
    [
        (-10.5f, 0.2f), (-10.5f, 0.8f), (10.5f, 0.2f), (10.5f, 0.8f),
        (-1.5f, 0.5f), (1.5f, 0.5f), (-1.5f, 0.2f), (1.5f, 0.8f),
        (-3.5f, 0.8f), (3.5f, 0.2f), (-3.5f, 0.2f), (3.5f, 0.8f),
        (-5.5f, 0.4f), (5.5f, 0.7f), (-4.8f, 0.7f), (4.8f, 0.4f),
    ];

    /// <summary>A laid-out mine, shifted forward for its army the higher it stands in the band, as formations are.</summary>
    private void InitMine(float x, float y, Team team) => CreateMine(new Vector3(x + DepthShift(y, team.direction), y, 0f));

    /// <summary>2 × (1 − f) × <paramref name="direction"/> for the depth fraction f of <paramref name="y"/>: the forward shift of a laid-out mine.</summary>
    public static float DepthShift(float y, int direction)
    {
        const float top = BattlefieldPresenter.BattlefieldTop, bottom = BattlefieldPresenter.BattlefieldBottom;
        float f = (y - top) / (bottom - top);
        return 2f * (1f - f) * direction;
    }

    private static float Depth(float f) => BattlefieldPresenter.PercentDownBattleField(f);
}
