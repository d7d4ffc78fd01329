namespace Brimvale.CloudSync.Distributed;

/// <summary>A counter was asked to add or subtract a negative amount; the counter is unchanged.</summary>
public sealed class CanNotUseNegativeValuesAsInputToCounter : Exception
{
}
