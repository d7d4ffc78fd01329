using Brimvale.Game.Entities;

namespace Brimvale.Tests.Game;

/// <summary>
/// A stand-in for a sensible player: keeps buying <paramref name="buys"/> in turn (at most two waiting in the
/// queue); holds its units back at the castle while it is outnumbered and the enemy is not attacking, so
/// that they gather instead of walking into the enemy's line one by one; defends otherwise; marches out once
/// its military population reaches <paramref name="attackAt"/> and at least matches the enemy's (or it has
/// three units and the enemy none); and falls back when an attack has thinned it below half of that.
/// With no kinds and <see cref="int.MaxValue"/> it only ever defends with what the level gives it.
/// </summary>
internal sealed class ScriptedPlayer(Unit.Type[] buys, int attackAt) : IScriptedPlayer
{
    private int _next;

    public void Play(Team own, Team enemy)
    {
        if (buys.Length > 0 && own.buildQueue.Count < 2 && own.QueueUnit(buys[_next % buys.Length])) _next++;
        if (attackAt == int.MaxValue && buys.Length == 0) return;

        int mine = own.militaryPopulation, theirs = enemy.militaryPopulation;
        bool strong = mine >= attackAt && mine >= theirs;
        bool unopposed = mine >= 3 && theirs == 0 && attackAt != int.MaxValue;
        if (own.stance == Team.Stance.ATTACK)
        {
            if (2 * mine < attackAt) own.Defend();
        }
        else if (strong || unopposed)
        {
            own.Attack();
        }
        else if (mine < theirs && enemy.stance != Team.Stance.ATTACK)
        {
            own.Garrison();
        }
        else
        {
            own.Defend();
        }
    }
}
