using System.Numerics;
using Brimvale.Engine;
using Brimvale.Game;
using Brimvale.Game.Entities;
using Brimvale.Game.Entities.Ai;

namespace Brimvale.Tests.Game;

/// <summary>
/// A stopped headless battle (<see cref="CombatFixture"/>) whose laid-out mines are taken off the battle's
/// list, so a test places exactly the mines it needs; miners are built by the armies with their AI off.
/// Tests using it belong to <see cref="BattleStaticsCollection"/>.
/// </summary>
internal sealed class MinerBed : IDisposable
{
    private readonly CombatFixture _f = new();

    public MinerBed() => _f.Controller.Mines.mines.Clear();

    public CombatFixture Fight => _f;
    public Team Friendly => _f.Friendly;
    public Team Enemy => _f.Enemy;
    public static float MidY => CombatFixture.MidY;

    /// <summary>A full mine at (x, y), in the battle's list, past its first step (so it has its spot list).</summary>
    public Mine Mine(float x, float? y = null)
    {
        var mine = _f.Controller.Mines.CreateMine(new Vector3(x, y ?? MidY, 0f)) ?? throw new InvalidOperationException("no mine");
        Settle();
        return mine;
    }

    /// <summary>A miner of <paramref name="team"/> standing at (x, y) at its draw depth, facing its army's way, its AI off.</summary>
    public Miner Miner(Team team, float x, float? y = null)
    {
        var m = (Miner)_f.Build(team, Unit.Type.MINER, x, team.direction, y: y);
        m.SetPosition(new Vector3(x, y ?? MidY, 0f));
        return m;
    }

    public static MinerAi AiOf(Miner m) => (MinerAi)m.ai!;

    /// <summary>Frames at a stopped clock: new objects take their first step, nothing moves.</summary>
    public void Settle() => _f.RunReal(2f / 60f, 0f);

    public void Dispose() => _f.Dispose();
}
