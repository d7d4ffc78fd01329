namespace Brimvale.Game.Entities;

public partial class Team
{
    /// <summary>One queued purchase.</summary>
    public struct UnitBuildQueue
    {
        /// <summary>The kind bought.</summary>
        public Unit.Type type;

        /// <summary>Seconds still to count down; the unit is built once this falls below 0.</summary>
        public float timeRemaining;

        /// <summary>The build time the purchase started with.</summary>
        public float buildTime;

        /// <summary>Gold taken for this purchase, given back in full when it is cancelled.</summary>
        public int goldPaid;

        public UnitBuildQueue(Unit.Type type, float buildTime, int goldPaid)
        {
            this.type = type;
            timeRemaining = buildTime;
            this.buildTime = buildTime;
            this.goldPaid = goldPaid;
        }
    }
}
