using Brimvale.Engine;
using Brimvale.Engine.UI;

namespace Brimvale.Desktop.Scenes;

/// <summary>
/// What the showcase's controls change: which act the figures play (each its own, or all the same one),
/// which way they face and how fast they move. The clip button's label names the current choice.
/// </summary>
public sealed class ShowcaseDirector : Component
{
    /// <summary>The button label's text for "every figure plays its own act".</summary>
    public const string MixedName = "Mixed";

    private readonly List<ShowcaseFigure> _figures = new();
    private readonly List<ShowcaseAct> _own = new();
    private Text? _clipLabel;

    /// <summary>The label of the clip button, kept naming the current choice.</summary>
    public Text? ClipLabel
    {
        get => _clipLabel;
        set
        {
            _clipLabel = value;
            ShowName();
        }
    }

    /// <summary>Index into <see cref="ShowcaseAct.All"/> of the act every figure plays; -1 while each plays its own.</summary>
    public int ActIndex { get; private set; } = -1;

    /// <summary>The name of the current choice: an act's name, or <see cref="MixedName"/>.</summary>
    public string CurrentName => ActIndex < 0 ? MixedName : ShowcaseAct.All[ActIndex].Name;

    public IReadOnlyList<ShowcaseFigure> Figures => _figures;

    /// <summary>Adds a figure that plays <paramref name="own"/> while the figures are mixed.</summary>
    public void Add(ShowcaseFigure figure, ShowcaseAct own)
    {
        ArgumentNullException.ThrowIfNull(figure);
        ArgumentNullException.ThrowIfNull(own);
        _figures.Add(figure);
        _own.Add(own);
        figure.Play(ActIndex < 0 ? own : ShowcaseAct.All[ActIndex]);
    }

    /// <summary>Moves to the next choice: mixed, then each act in turn, then mixed again.</summary>
    public void NextAct()
    {
        ActIndex = ActIndex + 1 >= ShowcaseAct.All.Count ? -1 : ActIndex + 1;
        for (int i = 0; i < _figures.Count; i++) _figures[i].Play(ActIndex < 0 ? _own[i] : ShowcaseAct.All[ActIndex]);
        ShowName();
    }

    /// <summary>Turns every figure the other way (or back).</summary>
    public void SetMirrored(bool mirrored)
    {
        foreach (var f in _figures) f.Mirrored = mirrored;
    }

    public void SetSpeed(float speed)
    {
        foreach (var f in _figures) f.Speed = speed;
    }

    private void ShowName()
    {
        if (_clipLabel != null) _clipLabel.Content = $"Clip: {CurrentName}";
    }
}
