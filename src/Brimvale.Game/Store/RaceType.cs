namespace Brimvale.Store;

/// <summary>The side an item belongs to in the item shop.</summary>
public enum RaceType
{
    WARDEN = 0,
    RIFT = 1,
}
