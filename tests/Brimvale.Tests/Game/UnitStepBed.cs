using System.Numerics;
using Brimvale.Engine;
using Brimvale.Game;
using Brimvale.Game.Entities;

namespace Brimvale.Tests.Game;

/// <summary>
/// A bare battlefield for stepping units by hand: a fresh runtime, two armies with their walls at x = ∓12,
/// the selection input, and units made straight from their templates (placed, given an army, not built
/// through an army's queue), so their movement and animation can be watched without the rest of a battle.
/// Tests using it set the battle's statics, so they belong to <see cref="BattleStaticsCollection"/>.
/// </summary>
internal sealed class UnitStepBed : IDisposable
{
    public const float Frame = 1f / 60f;
    public const float WallX = 12f;
    /// <summary>A depth in the middle of the field.</summary>
    public static readonly float MidY = BattlefieldPresenter.PercentDownBattleField(0.5f);

    public UnitStepBed()
    {
        Runtime = new Runtime(seed: 7);
        // Start well into the battle's clock: a last block order that defaults to time 0 would otherwise
        // still count as blocking in the first half second.
        for (int i = 0; i < 120; i++) Runtime.Tick(Frame);
        Friendly = MakeTeam(1, -WallX);
        Enemy = MakeTeam(-1, WallX);
        Friendly.enemyTeam = Enemy;
        Enemy.enemyTeam = Friendly;
        Input = new GameObject("UserInterface").AddComponent<Brimvale.Game.UserInterface>();
        Brimvale.Game.UserInterface.instance = Input;
    }

    public Runtime Runtime { get; }
    public Team Friendly { get; }
    public Team Enemy { get; }
    public Brimvale.Game.UserInterface Input { get; }

    /// <summary>A unit made from <paramref name="template"/> at (x, y) for <paramref name="team"/>, which last ran long ago.</summary>
    public Unit Spawn(Team? team, float x, float? y = null, string template = "Units/Hacklor")
    {
        var go = GameObject.Instantiate(Resources.Load<GameObject>(template)!);
        go.Transform.Position = new Vector3(x, y ?? MidY, 0f);
        var unit = go.GetComponent<Unit>()!;
        unit.Team = team;
        unit.lastRunCommand = Time.Now - 10f;
        return unit;
    }

    /// <summary>Steps <paramref name="frames"/> frames of <see cref="Frame"/>.</summary>
    public void Tick(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Runtime.Tick(Frame);
    }

    /// <summary>Steps one frame as long as a physics step, so exactly one physics step runs when only such frames were stepped.</summary>
    public void StepPhysicsFrame() => Runtime.Tick(Time.FixedDeltaTime);

    public void Dispose()
    {
        Brimvale.Game.UserInterface.instance = null;
        GameController.Instance = null;
        Level.Instance = null;
        Runtime.Dispose();
    }

    private static Team MakeTeam(int direction, float wallX)
    {
        var wall = new GameObject(direction > 0 ? "FriendlyWall" : "EnemyWall");
        wall.Transform.Position = new Vector3(wallX, 0f, 0f);
        var castle = new GameObject(direction > 0 ? "FriendlyCastle" : "EnemyCastle");
        castle.Transform.Position = new Vector3(wallX - 6f * direction, 0f, 0f);
        return new Team(castle, wall, direction, null, new Level.TeamVariables(), null);
    }
}
