namespace Brimvale.Engine.UI;

/// <summary>A parameter an animator controller declares, with its starting value (non-zero is true for bools).</summary>
public sealed class UiAnimatorParameter
{
    public string Name { get; set; } = "";
    public UiAnimatorParameterType Type { get; set; }
    public float Default { get; set; }
}
