namespace Brimvale.Store;

/// <summary>Base of the skin assets; the asset's <see cref="name"/> is the skin's identity everywhere.</summary>
public abstract class BaseSkin
{
    /// <summary>The skinnable unit kinds used for attachment look-ups.</summary>
    public enum SkinableUnit
    {
        MINER = 0,
        HACKLOR = 1,
        ARCHER = 2,
        PIKEHOLT = 3,
        CASTLE_ARCHER = 4,
        GIANT = 5,
        SORCELUS = 6,
        STATUE = 7,
    }

    /// <summary>The asset's name: the key of lookups, the save record and analytics.</summary>
    public string name = "";

    public SkinableUnit unit;

    /// <summary>Price in gems; 0 means free and owned by everybody.</summary>
    public int cost;

    public bool isInDevelopment;
    public string title = "";
    public string description = "";
}
