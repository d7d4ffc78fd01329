using Brimvale.Engine;
using Brimvale.Store;

namespace Brimvale.Game.Entities.Ai;

// The build step: three passes over the army's kinds in buy order, at most once every two seconds.
public partial class TeamAi
{
    /// <summary>Seconds that must pass between two build decisions.</summary>
    public const float BuildPeriodSeconds = 2f;

    /// <summary>Free build adds miners only while the army has fewer than this many.</summary>
    public const int FreeBuildMinerLimit = 9;

    private enum PassResult
    {
        AllMet,
        Unmet,
        Bought,
    }

    /// <summary>
    /// The build step. Runs only when more than <see cref="BuildPeriodSeconds"/> have passed since the last
    /// decision, the army's build queue is empty and the level lets the commander build. Pass 1 buys one
    /// unit of the first kind below its explicit level target that the army can pay for; only when no
    /// explicit target is unmet, pass 2 does the same with the kinds' default targets; only when those are
    /// met too, pass 3 asks the queue for one unit of every kind that may be free-built (the queue refuses
    /// what the army cannot pay for or house). An unaffordable kind below its target thus holds back the
    /// later passes until it is bought.
    /// </summary>
    internal void BuildUnitsUpdate()
    {
        float now = Time.Now;
        if (!(now - _lastBuildUpdate > BuildPeriodSeconds)) return;
        if (_team.buildQueue.Count > 0) return;
        var level = CurrentLevel;
        if (level != null && !level.ShouldEnemyAiBuildUnits()) return;

        var kinds = _team.teamVariables.unitTypes;
        var pass = BuyTowardTargets(kinds, explicitOnly: true);
        if (pass == PassResult.AllMet) pass = BuyTowardTargets(kinds, explicitOnly: false);
        if (pass == PassResult.AllMet)
        {
            for (int i = 0; i < kinds.Length; i++)
                if (CanBuildUnitInFreeBuild(kinds[i])) _team.QueueUnit(kinds[i]);
        }
        _lastBuildUpdate = now;
    }

    /// <summary>
    /// Whether pass 3 may queue the kind: healers never; miners while the army has fewer than
    /// <see cref="FreeBuildMinerLimit"/>; any other kind only while the army has more healers than the
    /// healers' default target on this difficulty.
    /// </summary>
    public bool CanBuildUnitInFreeBuild(Unit.Type type)
    {
        switch (type)
        {
            case Unit.Type.MENDRA:
                return false;
            case Unit.Type.MINER:
                return _team.NumberOfUnitsOfType(Unit.Type.MINER) < FreeBuildMinerLimit;
            default:
                int healers = Level.MENDRA_BUILD_TARGET + (int)CampaignData.difficulty - 1;
                return _team.NumberOfUnitsOfType(Unit.Type.MENDRA) > healers;
        }
    }

    // One pass toward the targets: the first kind below its target that the army can pay for is queued.
    private PassResult BuyTowardTargets(Unit.Type[] kinds, bool explicitOnly)
    {
        bool unmet = false;
        for (int i = 0; i < kinds.Length; i++)
        {
            var type = kinds[i];
            int target = explicitOnly
                ? Level.GetTeamAiBuildTargetForUnitExplicit(_team, type)
                : Level.GetTeamAiBuildTargetForUnit(_team, type);
            if (_team.NumberOfUnitsOfType(type) >= target) continue;

            // A kind without a template can never be bought; counting it as unmet would stall every later
            // pass for the rest of the battle.
            var template = Unit.GetUnitData(type);
            if (template == null) continue;

            if (_team.Gold >= template.GetCost(IsOwnedByUser))
            {
                _team.QueueUnit(type);
                return PassResult.Bought;
            }
            unmet = true;
        }
        return unmet ? PassResult.Unmet : PassResult.AllMet;
    }
}
