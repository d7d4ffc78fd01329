using Brimvale.Game.Entities;
using Brimvale.Game.Entities.Ai;

namespace Brimvale.Tests.Game;

/// <summary>A unit AI that only counts how often its army stepped it.</summary>
internal sealed class CountingAi(Unit unit) : Ai(unit)
{
    public int steps;

    public override void Update() => steps++;
}
