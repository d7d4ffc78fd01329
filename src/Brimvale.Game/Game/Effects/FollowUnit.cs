using System.Numerics;
using Brimvale.Engine;
using Brimvale.Game.Entities;

namespace Brimvale.Game.Effects;

/// <summary>Keeps an effect on a unit, at an offset from its feet, after every frame step; it lets go when the unit's object goes off.</summary>
public class FollowUnit : Component
{
    [NonSerialized] private Unit? _unit;
    [NonSerialized] private Vector3 _offset;

    /// <summary>Starts following <paramref name="unit"/> at <paramref name="offset"/>.</summary>
    public void Follow(Unit unit, Vector3 offset)
    {
        _unit = unit;
        _offset = offset;
        StepLate();
    }

    protected override void OnSwitchedOff() => _unit = null;

    protected override void StepLate()
    {
        var u = _unit;
        if (u == null) return;
        if (!Exists.Alive(u) || !u.gameObject.ActiveSelf)
        {
            _unit = null;
            return;
        }
        transform.Position = u.transform.Position + _offset + new Vector3(0f, 0f, -0.05f);
    }
}
