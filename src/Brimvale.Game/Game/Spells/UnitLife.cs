using Brimvale.Engine;
using Brimvale.Game.Entities;

namespace Brimvale.Game.Spells;

/// <summary>
/// One life of a pooled unit, taken when a delayed blow or heal is aimed at it. Units are reused: by the
/// time the blow lands the same object may have died, gone back to its pool, or come back for the other
/// army. <see cref="IsCurrent"/> tells whether the unit is still in the life the blow was aimed at.
/// </summary>
public readonly struct UnitLife
{
    /// <summary>The unit aimed at.</summary>
    public readonly Unit Unit;

    private readonly int _id;
    private readonly Team? _team;

    /// <param name="unit">The unit in the life to remember.</param>
    public UnitLife(Unit unit)
    {
        Unit = unit;
        _id = unit.id;
        _team = unit.Team;
    }

    /// <summary>
    /// Whether the unit still lives the remembered life: it exists, its object is on, it is alive, and it has
    /// the serial number and army it had then (an army gives a new number at every build).
    /// </summary>
    public bool IsCurrent =>
        Exists.Alive(Unit) && Unit.gameObject.ActiveSelf && !Unit.IsDead() && Unit.id == _id && ReferenceEquals(Unit.Team, _team);
}
