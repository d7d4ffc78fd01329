namespace Brimvale.Engine;

/// <summary>A routine yielding this resumes on the first frame the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}
