using System.Numerics;
using Brimvale.Engine;

namespace Brimvale.Game.Entities;

/// <summary>A statue-skin power: every second, enemies closer than <see cref="Radius"/> to the statue catch fire.</summary>
public class BurnDamageStatueRadius : Component
{
    public const float Radius = 3f;
    public const float BurnAmount = 6f;
    public const float FirstAfter = 1f;
    public const float Period = 1f;

    [NonSerialized] private Team? _team;

    /// <summary>Starts the power for the statue of <paramref name="team"/>: first 1 s from now, then every second.</summary>
    public void Init(Team team)
    {
        _team = team;
        InvokeRepeating(nameof(ApplyBurn), FirstAfter, Period);
    }

    private void ApplyBurn()
    {
        var enemies = _team?.enemyTeam;
        if (enemies == null) return;
        var at = transform.Position;
        // a burn can kill and take a unit out of the list: walk it backwards
        for (int i = enemies.units.Count - 1; i >= 0; i--)
        {
            if (i >= enemies.units.Count) continue;
            var u = enemies.units[i];
            if (u != null && Vector3.Distance(u.transform.Position, at) < Radius) u.Burn(BurnAmount);
        }
    }
}

/// <summary>A statue-skin power: every <see cref="timeBetweenSlows"/> s a frost wave slows enemies closer than <see cref="Radius"/> to the statue.</summary>
public class GlacialStatueRadius : Component
{
    public const float Radius = 7f;
    public const float TimeToSlowFor = 3f;
    public const float FirstAfter = 1f;

    public float timeBetweenSlows = 10f;

    [NonSerialized] private Team? _team;

    /// <summary>Starts the power for the statue of <paramref name="team"/>: first 1 s from now, then every <see cref="timeBetweenSlows"/> s.</summary>
    public void Init(Team team)
    {
        _team = team;
        InvokeRepeating(nameof(ApplySlow), FirstAfter, timeBetweenSlows);
    }

    private void ApplySlow()
    {
        var at = transform.Position;
        var wave = Pools.GetEffect(EffectNames.GlacialStatueSlow);
        if (wave != null) wave.Transform.Position = at;
        var enemies = _team?.enemyTeam;
        if (enemies == null) return;
        foreach (var u in enemies.units)
            if (u != null && Vector3.Distance(u.transform.Position, at) < Radius) u.Slow(TimeToSlowFor);
    }
}
