namespace Brimvale.Engine.UI;

/// <summary>
/// A call made when a state's play passes <see cref="Time"/>: the method named <see cref="Function"/> runs on
/// every component of the animator's object that has it, taking no argument or one text, number or integer.
/// </summary>
public sealed class UiAnimatorEvent
{
    public float Time { get; set; }
    public string Function { get; set; } = "";
    public string StringParameter { get; set; } = "";
    public float FloatParameter { get; set; }
    public int IntParameter { get; set; }
}
