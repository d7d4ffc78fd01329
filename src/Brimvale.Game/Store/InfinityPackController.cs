namespace Brimvale.Store;

/// <summary>Whether the infinity pack is owned; kept in the items record.</summary>
public static class InfinityPackController
{
    // Per thread like the items record it is kept in (one per test world; the game has one thread).
    [ThreadStatic] private static bool _hasInfinityPack;

    /// <summary>Set by the infinity pack's purchase; read back from the items record.</summary>
    public static bool HasInfinityPack
    {
        get => _hasInfinityPack;
        set => _hasInfinityPack = value;
    }
}
