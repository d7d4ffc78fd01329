using System.Numerics;
using Brimvale.Engine;
using Brimvale.Game;
using Brimvale.Game.Entities;
using Brimvale.Game.Entities.Ai;

namespace Brimvale.Tests.Game;

/// <summary>
/// A bare battlefield (<see cref="UnitStepBed"/>: walls at x = ∓12, no battle controller, the clock a few
/// seconds in) with bare units whose AIs are driven by hand: <see cref="Probe"/> makes a unit that records
/// its AI's orders, <see cref="Dummy"/> a plain one to be targeted or followed. Nothing here is stepped by
/// the runtime unless a test ticks it. Tests using it belong to <see cref="BattleStaticsCollection"/>.
/// </summary>
internal sealed class AiBed : IDisposable
{
    private readonly UnitStepBed _bed = new();

    public static float MidY => UnitStepBed.MidY;
    public Team Friendly => _bed.Friendly;
    public Team Enemy => _bed.Enemy;
    public Brimvale.Game.UserInterface Input => _bed.Input;

    /// <summary>A recording unit of <paramref name="team"/> at (x, y) facing its army's way, with a fresh AI that counts as standing in formation at its own depth.</summary>
    public RunRecorder Probe(Team team, float x, float? y = null) => Place<RunRecorder>(team, x, y);

    /// <summary>A plain unit of <paramref name="team"/> (none for a barricade) at (x, y), with a fresh AI.</summary>
    public Unit Dummy(Team? team, float x, float? y = null, Unit.Type type = Unit.Type.HACKLOR)
    {
        var u = Place<Unit>(team, x, y);
        u.type = type;
        return u;
    }

    /// <summary>Gives <paramref name="team"/> a statue standing at (x, y).</summary>
    public Unit Statue(Team team, float x, float y)
    {
        var go = new GameObject("Statue");
        go.Transform.Position = new Vector3(x, y, 0f);
        var s = go.AddComponent<Statue>();
        s.type = Unit.Type.STATUE;
        s.Team = team;
        s.Enabled = false;
        team.statue = s;
        return s;
    }

    public void Tick(int frames = 1) => _bed.Tick(frames);

    public void Dispose() => _bed.Dispose();

    private static T Place<T>(Team? team, float x, float? y) where T : Unit, new()
    {
        var go = new GameObject(typeof(T).Name);
        go.Transform.Position = new Vector3(x, y ?? MidY, 0f);
        var u = go.AddComponent<T>();
        // Driven by hand only: the runtime's steps would move and animate it.
        u.Enabled = false;
        u.type = Unit.Type.HACKLOR;
        u.formationGroup = Formation.Group.MEELEE;
        u.Team = team;
        u.directionFacing = team?.direction ?? 1;
        u.lastDamagedTime = -100f;
        u.blockTime = -100f;
        u.ai = new Ai(u) { formationY = y ?? MidY, lastDirectionChangeTime = -100f };
        return u;
    }
}
