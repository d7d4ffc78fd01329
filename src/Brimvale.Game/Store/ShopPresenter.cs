namespace Brimvale.Store;

/// <summary>
/// The gem and item numbers on screen, held apart from the real balances so that fly-in effects can raise
/// them as gems and items land. Every screen that shows a gem or item count reads these. Shown numbers are
/// whole numbers kept exactly (a fly-in's fractional shares are carried beside them) and never rise above the
/// real balance, so a spend while gems are still flying cannot leave a number above what is held.
/// </summary>
public static class ShopPresenter
{
    // Per thread like the ledgers they show (one per test world; the game has one thread).
    [ThreadStatic] private static long _gemsWhole;
    [ThreadStatic] private static double _gemsFraction;
    [ThreadStatic] private static Dictionary<string, int>? _inventoryToDisplay;

    /// <summary>Raised after a shown item count changed (the battle inventory refreshes its cards).</summary>
    public static event Action? InventoryShownChanged;

    private static Dictionary<string, int> InventoryToDisplay => _inventoryToDisplay ??= new Dictionary<string, int>(StringComparer.Ordinal);

    /// <summary>The shown gem number: the whole number nearest to it (halves to the even neighbour).</summary>
    public static int GemsToDisplay
    {
        get
        {
            long whole = _gemsWhole;
            if (_gemsFraction > 0.5 || (_gemsFraction == 0.5 && (whole & 1) == 1)) whole++;
            return (int)Math.Clamp(whole, int.MinValue, int.MaxValue);
        }
    }

    /// <summary>The shown count of a kind; 0 for a kind never shown.</summary>
    public static int GetNumberOfItemInInventoryToDisplay(Item item) =>
        InventoryToDisplay.TryGetValue(item.ToString(), out var n) ? n : 0;

    /// <summary>Shown gems := the real balance.</summary>
    public static void SyncGems()
    {
        _gemsWhole = RealGems;
        _gemsFraction = 0;
    }

    /// <summary>The kind's shown count := its real count (0 without a ledger).</summary>
    public static void SyncItem(string item)
    {
        SetShownItem(item, RealCount(item));
    }

    /// <inheritdoc cref="SyncItem(string)"/>
    public static void SyncItem(Item item) => SyncItem(item.ToString());

    /// <summary>Every shown number := its real balance; run on every scene change, so no half-played effect leaves a wrong number.</summary>
    public static void SyncAllDisplayNumbersOnSceneChange()
    {
        SyncGems();
        foreach (var name in InventoryToDisplay.Keys.ToArray()) SyncItem(name);
    }

    /// <summary>Raises the shown gems by a whole amount (gems given without an effect), up to the real balance.</summary>
    public static void IncrementGemsToDisplay(int amount) => RaiseGems(amount, 0);

    /// <summary>Raises the shown gems by one flying gem's share, up to the real balance; the fraction is kept.</summary>
    public static void IncrementGemsToDisplay(float increment)
    {
        double whole = Math.Floor((double)increment);
        RaiseGems((long)whole, increment - whole);
    }

    /// <summary>Raises a kind's shown count by <paramref name="count"/> (an absent one counting as 0), up to its real count.</summary>
    public static void IncrementItemToDisplay(Item item, int count)
    {
        string name = item.ToString();
        int shown = InventoryToDisplay.TryGetValue(name, out var n) ? n : 0;
        SetShownItem(name, (int)Math.Min((long)shown + count, Math.Max(shown, RealCount(name))));
    }

    /// <summary>One item fly-in landed: the kind's shown count rises by one, up to its real count.</summary>
    public static void DisplayInventoryIncrement(Item item) => IncrementItemToDisplay(item, 1);

    /// <summary>Forgets every shown number (a new items record is being loaded).</summary>
    internal static void Clear()
    {
        _gemsWhole = 0;
        _gemsFraction = 0;
        _inventoryToDisplay?.Clear();
    }

    private static int RealGems => ShopSaveData.Ledgers.Gems.Count();

    private static int RealCount(string item) => ShopSaveData.Ledgers.CountOf(item);

    private static void RaiseGems(long whole, double fraction)
    {
        double f = _gemsFraction + fraction;
        long carry = (long)Math.Floor(f);
        long shown = _gemsWhole + whole + carry;
        f -= carry;
        long real = RealGems;
        // A shown number already above the balance (set by an effect's caller) is not lowered here.
        long cap = Math.Max(real, _gemsWhole);
        if (shown > cap || (shown == cap && f > 0))
        {
            shown = cap;
            f = 0;
        }
        _gemsWhole = shown;
        _gemsFraction = f;
    }

    private static void SetShownItem(string item, int count)
    {
        if (InventoryToDisplay.TryGetValue(item, out var old) && old == count) return;
        InventoryToDisplay[item] = count;
        InventoryShownChanged?.Invoke();
    }
}
