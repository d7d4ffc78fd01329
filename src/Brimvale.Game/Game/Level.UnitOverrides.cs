using Brimvale.Game.Entities;
using Brimvale.Store;

namespace Brimvale.Game;

public partial class Level
{
    /// <summary>Per-kind changes that an army applies when it builds a unit of <see cref="unit"/>.</summary>
    [Serializable]
    public class UnitOverrides
    {
        public Unit.Type unit;
        public string slot_helm = "";
        public string slot_weapon = "";
        public string slot_quiver = "";
        public string slot_bag = "";
        public string slot_arrow = "";
        public string slot_giant_helm = "";
        public UnitSkinDifficultyOverrides skinHardOverrides = new();
        public UnitSkinDifficultyOverrides skinInsaneOverrides = new();

        /// <summary>Price factor of the kind for this side; 0 is ignored.</summary>
        public float costModifier = 1f;

        /// <summary>Damage factor of the unit; 0 counts as 1.</summary>
        public float damageMultiplier = 1f;

        /// <summary>Health factor of the unit; 0 counts as 1.</summary>
        public float healthMultiplier = 1f;

        public MultiplierOverrides hardOverrides = new();
        public MultiplierOverrides insaneOverrides = new();
        public float minerBagSizeMultiplier = 1f;
        public float minerMiningRateMultiplier = 1f;

        /// <summary>A skin put on the unit; none keeps the usual one.</summary>
        public Skin? skin;

        public int skinUpgradeLevel = -1;
        public int skinUpgradeLevelHard = -1;
        public int skinUpgradeLevelInsane = -1;
        public bool isBoss;

        /// <summary>The army loses when such a unit dies.</summary>
        public bool teamLosesIfThisOverrideTypeDies;

        /// <summary>Size factor of the unit; 0 keeps its size.</summary>
        public float scaleModifier;

        /// <summary>Run speed factor; 0 keeps the unit's own.</summary>
        public float runOverrideModifier = 1f;

        public bool isAbleToUseAbilities = true;

        /// <summary>Attack speed factor; 0 keeps the unit's own.</summary>
        public float attackSpeedModifier = 1f;

        /// <summary>A zombie of this kind rises from the ground when placed.</summary>
        public bool shouldRise;

        public bool canNotBeStunned;
    }
}
