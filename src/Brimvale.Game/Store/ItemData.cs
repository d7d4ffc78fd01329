namespace Brimvale.Store;

/// <summary>One item kind's catalogue record.</summary>
[Serializable]
public class ItemData
{
    public Item item;

    /// <summary>Price in gems; also orders the inventory cards and weighs the kind in chests.</summary>
    public int cost;

    /// <summary>Shown on cards and chest cards.</summary>
    public string title = "";

    public string description = "";

    /// <summary>Name of the kind's picture, used by cards and fly-in effects.</summary>
    public string image = "";

    /// <summary>The battle inventory shows the kind even when none is held.</summary>
    public bool showEvenIfHaveNone;

    /// <summary>The kind is usable in battle.</summary>
    public bool isInGameSpell = true;

    /// <summary>The store front that sells it.</summary>
    public RaceType raceType;
}
