/*
 * Pairs a parameter with the test it must pass, caching the name's hash for the animator's
 * repeated lookups.
 */
namespace Brimvale.Engine.UI;

/// <summary>One condition of a transition.</summary>
public sealed class UiAnimatorCondition
{
    private string _parameter = "";
    private int? _hash;

    public UiAnimatorCondition()
    {
    }

    public UiAnimatorCondition(string parameter, UiAnimatorConditionMode mode, float threshold = 0f)
    {
        Parameter = parameter;
        Mode = mode;
        Threshold = threshold;
    }

    public string Parameter
    {
        get => _parameter;
        set
        {
            _parameter = value ?? "";
            // A stale hash would keep testing the old parameter.
            _hash = null;
        }
    }

    public UiAnimatorConditionMode Mode { get; set; }
    /// <summary>
    /// If and IfNot ignore it; Equals and NotEqual truncate it, so 2.7 tests as 2.
    /// </summary>
    public float Threshold { get; set; }

    internal int ParameterHash => _hash ??= UiAnimator.StringToHash(_parameter);
}
