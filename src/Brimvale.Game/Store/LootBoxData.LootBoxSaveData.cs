namespace Brimvale.Store;

public static partial class LootBoxData
{
    /// <summary>The star progress record, stored under "lootBoxSaveData".</summary>
    [Serializable]
    public class LootBoxSaveData
    {
        /// <summary>Stars collected toward the next chest.</summary>
        public int lootBoxUnlockWithStars;

        /// <summary>Chests earned by stars and not yet collected.</summary>
        public int lootBoxesToCollect;
    }
}
