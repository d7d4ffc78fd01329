namespace Brimvale.CloudSync.Distributed;

/// <summary>A countable balance.</summary>
public interface ICounter
{
    /// <summary>The balance; may be below 0.</summary>
    int Count();

    /// <summary>Raises the balance; a negative amount throws <see cref="CanNotUseNegativeValuesAsInputToCounter"/>.</summary>
    void Add(int amount);

    /// <summary>Lowers the balance (no lower bound); a negative amount throws <see cref="CanNotUseNegativeValuesAsInputToCounter"/>.</summary>
    void Subtract(int amount);
}
