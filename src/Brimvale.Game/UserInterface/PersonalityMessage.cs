using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.UI;
using static Brimvale.UserInterface.HudWidgets;
using Color = Brimvale.Engine.Color;

namespace Brimvale.UserInterface;

/// <summary>
/// The opponent's speech bubble in the battle display: its name and one line, shown near the top of the field
/// for <see cref="ShowSeconds"/> of real time each time it speaks. Made on the display's canvas the first time
/// an opponent speaks and kept as <see cref="Hud.personalityMessage"/>.
/// </summary>
public class PersonalityMessage : Component
{
    /// <summary>Seconds of real time a line stays up.</summary>
    public const float ShowSeconds = 4.5f;

    [NonSerialized] public Text? speaker;
    [NonSerialized] public Text? line;
    [NonSerialized] private float _shownAt;

    /// <summary>The display's opponent message, made when it has none; none without a canvas to put it on.</summary>
    public static PersonalityMessage? For(Hud hud)
    {
        ArgumentNullException.ThrowIfNull(hud);
        var existing = hud.personalityMessage;
        if (Exists.Alive(existing)) return existing!.GetComponent<PersonalityMessage>() ?? existing.AddComponent<PersonalityMessage>();
        var canvas = hud.canvases.FirstOrDefault(c => Exists.Alive(c));
        if (canvas == null) return null;

        var root = Hidden(canvas.Transform, "PersonalityMessage");
        Pin(root, new Vector2(0.5f, 1f), new Vector2(0f, -92f), new Vector2(640f, 96f));
        var panel = Panel(root.transform, "Bubble", HudPalette.Panel, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640f, 96f), 18f);
        panel.RaycastTarget = false;
        var view = root.gameObject.AddComponent<PersonalityMessage>();
        view.speaker = Label(panel.transform, "Name", "", 22, HudPalette.Gold, TextAnchor.MiddleCenter, new Vector2(0.5f, 1f),
            new Vector2(0f, -8f), new Vector2(600f, 30f));
        view.line = Label(panel.transform, "Line", "", 24, HudPalette.Text, TextAnchor.MiddleCenter, new Vector2(0.5f, 0f),
            new Vector2(0f, 12f), new Vector2(620f, 40f), bold: false);
        hud.personalityMessage = root.gameObject;
        return view;
    }

    /// <summary>Shows <paramref name="text"/> said by <paramref name="who"/>, restarting the display.</summary>
    public void Show(string who, string text)
    {
        if (speaker != null) speaker.Content = who ?? "";
        if (line != null) line.Content = text ?? "";
        gameObject.SetActive(false);
        gameObject.SetActive(true);
    }

    /// <summary>The showing starts now.</summary>
    protected override void OnSwitchedOn() => _shownAt = Time.UnscaledTime;

    /// <summary>Hides the bubble once its time is up.</summary>
    protected override void StepFrame()
    {
        if (Time.UnscaledTime - _shownAt > ShowSeconds) gameObject.SetActive(false);
    }
}
