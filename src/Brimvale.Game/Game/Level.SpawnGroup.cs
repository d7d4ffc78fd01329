using Brimvale.Engine.Audio;
using Brimvale.Game.Entities;

namespace Brimvale.Game;

public partial class Level
{
    /// <summary>A timed group of units for one side; it arrives at most once per battle.</summary>
    [Serializable]
    public class SpawnGroup
    {
        public bool hasSpawned;

        /// <summary>Arrival time in seconds on the level's spawn-group timer.</summary>
        public float time;

        public bool doesAlwaysAttack;
        public bool doesAlwaysAttackStatue;
        public Unit.Type[] units = [];

        /// <summary>Per-kind changes for the group's units; the first entry whose unit matches is used.</summary>
        public UnitOverrides[] spawnGroupOverrides = [];

        /// <summary>Text or localisation term shown when the group arrives.</summary>
        public string message = "";

        /// <summary>Played as an interface sound on arrival (friendly groups).</summary>
        public AudioClip? spawnSound;

        public bool onlyOnInsane;
        public bool onlyOnHard;
        public bool hasWarning;
        public float warningSeconds = 15f;
        public string warningMessage = "Enemy reinforcements are about to arrive!";
        public bool hasGivenWarning;
    }
}
