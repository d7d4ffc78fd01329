namespace Brimvale.Game;

public partial class Level
{
    /// <summary>Attachment names used instead on one difficulty; an empty name keeps the base one.</summary>
    [Serializable]
    public class UnitSkinDifficultyOverrides
    {
        public string slot_helm = "";
        public string slot_weapon = "";
        public string slot_quiver = "";
        public string slot_bag = "";
        public string slot_arrow = "";
        public string slot_giant_helm = "";
    }
}
