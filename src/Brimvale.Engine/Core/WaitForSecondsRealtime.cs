namespace Brimvale.Engine;

/// <summary>A routine yielding this waits that many real seconds, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}
