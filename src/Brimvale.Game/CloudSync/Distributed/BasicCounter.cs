/*
 * Keeps a single running count in memory; DistributedByDeviceIdCounter sums one per ledger entry
 * and puts in a new instance when a merge overrides an entry.
 */
namespace Brimvale.CloudSync.Distributed;

/// <summary>One plain signed count, without bounds or overflow checks.</summary>
public sealed class BasicCounter : ICounter
{
    private int _amount;

    public BasicCounter()
    {
    }

    public BasicCounter(int amount) => _amount = amount;

    public int Count() => _amount;

    public void Add(int amount)
    {
        if (amount < 0) throw new CanNotUseNegativeValuesAsInputToCounter();
        _amount += amount;
    }

    public void Subtract(int amount)
    {
        // Checked before the change, so a throw leaves the count intact; taking 5 from 2 is
        // allowed and gives -3.
        if (amount < 0) throw new CanNotUseNegativeValuesAsInputToCounter();
        _amount -= amount;
    }

    public override string ToString() => _amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
