namespace Brimvale.Store;

/// <summary>One item's catalogue entry.</summary>
[Serializable]
public class ItemData
{
    public Item item;

    /// <summary>Price; also orders the inventory cards.</summary>
    public int cost;

    /// <summary>Name of the card's picture.</summary>
    public string image = "";

    public bool showEvenIfHaveNone;
    public bool isInGameSpell;
    public RaceType raceType;
}
