namespace Brimvale.Engine.UI;

/// <summary>
/// A move from one state to another (or from any state, with <see cref="From"/> "Any") when all its conditions
/// hold and, with <see cref="HasExitTime"/>, once the state has played to <see cref="ExitTime"/>. Moves are
/// instant; the transitions from any state are tried before those of the current state, each in order.
/// </summary>
public sealed class UiAnimatorTransition
{
    /// <summary>The "from any state" marker for <see cref="From"/>.</summary>
    public const string AnyState = "Any";

    public string From { get; set; } = AnyState;
    public string To { get; set; } = "";
    public List<UiAnimatorCondition> Conditions { get; set; } = new();
    public bool HasExitTime { get; set; }

    /// <summary>Normalised time of the state at which the move may happen (1 = the end of its first play).</summary>
    public float ExitTime { get; set; } = 1f;

    /// <summary>Normalised time the new state starts from.</summary>
    public float Offset { get; set; }

    /// <summary>Whether a move from any state may restart the state already playing.</summary>
    public bool CanTransitionToSelf { get; set; }
}
