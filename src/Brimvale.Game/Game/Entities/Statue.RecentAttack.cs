namespace Brimvale.Game.Entities;

public partial class Statue
{
    /// <summary>One recent hit on the statue: who struck and when (game time).</summary>
    public readonly record struct RecentAttack(Unit Unit, float Time);
}
