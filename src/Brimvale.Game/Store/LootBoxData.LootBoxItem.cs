using Brimvale.Engine;

namespace Brimvale.Store;

public static partial class LootBoxData
{
    /// <summary>One reward: gems, an item, a skin or stars; also one weighted entry of the chest table.</summary>
    [Serializable]
    public class LootBoxItem
    {
        /// <summary>What kind of reward an entry is.</summary>
        public enum LootType
        {
            GEM = 0,
            ITEM = 1,
            SKIN = 2,
            STAR = 3,
        }

        public LootType lootType;

        /// <summary>Gems or stars to give; 1 for items and skins.</summary>
        public int amount;

        /// <summary>The entry's weight in the chest table.</summary>
        public int rarity = 1;

        public Item itemType;
        public Skin? skin;

        /// <summary>
        /// Grants the entry: stars go to the star record, gems to the balance and items to the inventory (true).
        /// Skins have no catalogue to go to in this build: the entry is logged as not granted and false is returned.
        /// </summary>
        public bool GiveToUser(Transform? origin, bool hasAnimation)
        {
            Log.Info("Give reward to user: " + amount + " " + lootType);
            switch (lootType)
            {
                case LootType.STAR:
                    AwardStars(amount);
                    return true;
                case LootType.GEM:
                    GemController.GiveGems(Math.Max(0, amount), null, hasAnimation, null, origin);
                    return true;
                case LootType.ITEM:
                    InventoryController.GiveItem(itemType, Math.Max(0, amount), hasAnimation);
                    return true;
                default:
                    Log.Warning("Reward of kind " + lootType + " cannot be granted yet");
                    return false;
            }
        }

        /// <summary>The entry's display name: amount + " Gems" for gems, the item kind's name for items, empty otherwise.</summary>
        public string GetName() => lootType switch
        {
            LootType.GEM => amount + " Gems",
            LootType.ITEM => itemType.ToString(),
            _ => "",
        };
    }
}
