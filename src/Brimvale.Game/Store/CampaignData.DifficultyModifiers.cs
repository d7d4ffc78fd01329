namespace Brimvale.Store;

public partial class CampaignData
{
    /// <summary>One difficulty's factors, copied into the level when it loads.</summary>
    [Serializable]
    public class DifficultyModifiers
    {
        /// <summary>Factor on the maximum health of the enemy army's units.</summary>
        public float health = 1f;

        /// <summary>Factor on the damage taken by the friendly army's units.</summary>
        public float damage = 1f;

        /// <summary>Factor on the gold price of units bought by the enemy army.</summary>
        public float unitCost = 1f;

        /// <summary>Extra enemy miners at the start of a standard level.</summary>
        public int extraMiners;

        /// <summary>A copy the level may change without touching the campaign's own record.</summary>
        public DifficultyModifiers Copy() => (DifficultyModifiers)MemberwiseClone();
    }
}
