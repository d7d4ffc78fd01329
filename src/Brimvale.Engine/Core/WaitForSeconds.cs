namespace Brimvale.Engine;

/// <summary>A routine yielding this waits that many game seconds (stands still at time scale 0).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
