using Brimvale.Engine;
using Brimvale.Game.Entities;

namespace Brimvale.Game;

public partial class Level
{
    /// <summary>One side of a level: its statue, starting gold and units, and what its commander aims for.</summary>
    [Serializable]
    public class TeamVariables
    {
        /// <summary>The side's statue template; level load instantiates it.</summary>
        public GameObject? statue;

        /// <summary>Health given to the statue at set-up.</summary>
        public int statueHealth;

        public int startingGold;

        /// <summary>Military population at which the commander AI attacks.</summary>
        public int aiAttackMilitaryPopulationTarget;

        /// <summary>The kinds this side may build.</summary>
        public Unit.Type[] unitTypes = [];

        /// <summary>Units built when the fight starts, in order.</summary>
        public Unit.Type[] startingUnits = [];

        /// <summary>Per-kind changes for every unit of this side that comes without spawn-group overrides.</summary>
        public UnitOverrides[] customUnits = [];

        /// <summary>The commander AI's wanted count per kind.</summary>
        public AiBuildTarget[] buildTargets = [];

        /// <summary>Timed reinforcements of this side.</summary>
        public SpawnGroup[] spawnGroups = [];

        /// <summary>Read for the enemy side only: when not empty, the enemy statue shows its sash.</summary>
        public string sash = "";

        public bool hasCastleArchers = true;
    }
}
