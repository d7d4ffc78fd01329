using Brimvale.Game.Entities;

namespace Brimvale.Tests.Battle;

/// <summary>
/// A player that keeps buying the given kinds in turn (at most two waiting in the queue), marches out once
/// its military population reaches <see cref="AttackAt"/> and is at least the enemy's (or has three
/// units and the enemy none), and falls back to
/// defend when an attack has thinned it below half of that. Buys nothing with an empty list; never attacks
/// with <see cref="int.MaxValue"/>.
/// </summary>
internal sealed class ScriptedPlayer(Unit.Type[] buys, int attackAt) : IScriptedPlayer
{
    private int _next;

    public int AttackAt { get; } = attackAt;

    public void Play(Team own, Team enemy)
    {
        if (buys.Length > 0 && own.buildQueue.Count < 2 && own.QueueUnit(buys[_next % buys.Length])) _next++;
        bool strong = own.militaryPopulation >= AttackAt && own.militaryPopulation >= enemy.militaryPopulation;
        bool unopposed = own.militaryPopulation >= 3 && enemy.militaryPopulation == 0 && AttackAt != int.MaxValue;
        if (own.stance != Team.Stance.ATTACK && (strong || unopposed))
            own.Attack();
        else if (own.stance == Team.Stance.ATTACK && 2 * own.militaryPopulation < AttackAt)
            own.Defend();
    }
}
