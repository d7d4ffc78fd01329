using Brimvale.Engine;
using Brimvale.Game.Modes;
using Brimvale.Store;

namespace Brimvale.Game.Entities;

// The army's purchases: buying into the queue, cancelling, and the head-only countdown that builds them.
public partial class Team
{
    /// <summary>Multiplier of the countdown while the training-haste spell is active (9 x 1.33).</summary>
    private const float TrainingHasteBuildSpeed = 9f * 1.33f;

    /// <summary>Multiplier of the countdown in levels with instant build.</summary>
    private const float InstantBuildSpeed = 9f;

    private bool IsFriendlyArmy => direction == 1;

    /// <summary>The population cap of each army in this battle.</summary>
    private static int PopulationCap
    {
        get
        {
            var gc = GameController.Instance;
            return Exists.Alive(gc) ? gc!.Population : GameConstants.PopulationLimit;
        }
    }

    /// <summary>
    /// Buys one unit of <paramref name="type"/> into the build queue: pays its price, takes its population
    /// and queues it with its build time. False, changing nothing, when the kind has no template, the gold
    /// is short or the population cap would be passed (equal is allowed). The friendly army shows which
    /// one was short and plays "Error"; gold takes precedence in that feedback.
    /// </summary>
    public bool QueueUnit(Unit.Type type)
    {
        var template = Unit.GetUnitData(type);
        if (template == null) return false;

        // Decimal keeps level factors such as 0.7 exact, so a price that should land on a whole number is
        // not rounded down from the float just below it.
        decimal factor = IsFriendlyArmy || !Exists.Alive(Level.Instance) ? 1m : (decimal)Level.Instance!.difficultyModifiers.unitCost;
        decimal price = factor * template.GetCost(IsFriendlyArmy);
        int cap = PopulationCap;
        bool goldShort = price > gold;
        bool populationShort = population + template.population > cap;

        if (IsFriendlyArmy && (goldShort || populationShort))
        {
            var hud = Brimvale.UserInterface.Hud.Instance;
            var counter = !Exists.Alive(hud) ? null : goldShort ? hud!.goldAnimator : hud!.populationAnimator;
            if (counter != null && !counter.IsDestroyed) counter.SetTrigger(Brimvale.UserInterface.Hud.NotEnoughTrigger);
            SoundManager.PlaySoundUserInterface("Error", 1f);
        }
        if (goldShort || populationShort) return false;

        int paid = (int)decimal.Floor(price);
        Gold = gold - paid;
        Population = population + template.population;

        if (IsFriendlyArmy && population == cap) AchievementsData.Unlock(AchievementsData.AchievementType.MAX_POPULATION);

        float t = template.buildTime;
        if (IsFriendlyArmy)
        {
            if (template.GetCurrentSkin(null).hasIncreasedBuildSpeed) t *= 0.75f;
            if (CampaignData.IsInTournamentMode())
            {
                var avatar = TournamentData.GetAvatarType();
                if (type == Unit.Type.GIANT && avatar == TournamentData.AvatarType.GIANT) t *= 0.5f;
                else if (type == Unit.Type.HACKLOR && avatar == TournamentData.AvatarType.HACKLOR) t *= 0.8f;
            }
        }

        buildQueue.Add(new UnitBuildQueue(type, t, paid));
        numberOfUnitsInBuildQueues[type] = NumberOfUnitsInBuildQueue(type) + 1;
        return true;
    }

    /// <summary>
    /// Cancels the most recently queued purchase of <paramref name="type"/>, even the head in progress:
    /// the gold paid for it comes back in full, and its population. Nothing when none is queued.
    /// </summary>
    public void DeQueueUnit(Unit.Type type)
    {
        for (int i = buildQueue.Count - 1; i >= 0; i--)
        {
            var entry = buildQueue[i];
            if (entry.type != type) continue;
            // The price may have changed since the purchase (a skin equipped, an enemy difficulty factor), so
            // the refund is what was paid, never the price of the moment.
            Gold = gold + entry.goldPaid;
            var template = Unit.GetUnitData(type);
            Population = population - (template != null ? template.population : 1);
            buildQueue.RemoveAt(i);
            numberOfUnitsInBuildQueues[type] = NumberOfUnitsInBuildQueue(type) - 1;
            return;
        }
    }

    /// <summary>
    /// One countdown step of the physics step: only the head counts down, by the first speed rule that
    /// applies (really immediate, training haste, instant build, then <see cref="BuildTimeModifier"/>), and
    /// once it falls below 0 (or at once in a debug level) it is built without charging population again.
    /// At most one unit leaves the queue per step.
    /// </summary>
    public void UpdateBuildQueues()
    {
        if (buildQueue.Count == 0) return;
        var level = Exists.Alive(Level.Instance) ? Level.Instance : null;
        float dt = Time.FixedDeltaTime;

        var head = buildQueue[0];
        if (level is { hasReallyImmediateNoWaitBuildTime: true }) head.timeRemaining = -1f;
        else if (IsSpellActive(Item.TRAINING_HASTE)) head.timeRemaining -= dt * TrainingHasteBuildSpeed;
        else if (level is { hasInstantBuild: true }) head.timeRemaining -= dt * InstantBuildSpeed;
        else head.timeRemaining -= dt * BuildTimeModifier;
        buildQueue[0] = head;

        if (head.timeRemaining < 0f || level is { isDebugLevel: true })
        {
            numberOfUnitsInBuildQueues[head.type] = NumberOfUnitsInBuildQueue(head.type) - 1;
            // The entry leaves before the build, so a build that fails (no pooled object) cannot leave it
            // stuck at the head and block every purchase behind it.
            buildQueue.RemoveAt(0);
            BuildUnit(head.type, false, null, null);
        }
    }
}
