namespace Brimvale.Store;

/// <summary>Whether the infinity pack is owned; kept in the items record.</summary>
public static class InfinityPackController
{
    /// <summary>Set by the infinity pack's purchase; read back from the items record.</summary>
    public static bool HasInfinityPack { get; set; }
}
