namespace Brimvale.Engine.UI;

/// <summary>
/// What an animator is playing: the state's name, how far into it (<see cref="NormalizedTime"/>: plays
/// completed plus the share of the current one, so past 1 once a one-shot state has played through), the
/// length of one play in seconds and whether it loops.
/// </summary>
public readonly record struct UiAnimatorStateInfo(string Name, float NormalizedTime, float Length, bool Loop)
{
    public bool IsName(string name) => Name == name;
}
