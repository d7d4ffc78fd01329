using Brimvale.Engine;
using Brimvale.Engine.UI;
using Brimvale.Game;
using Text = Brimvale.Engine.UI.Text;

namespace Brimvale.UserInterface;

/// <summary>
/// The display's message box (<see cref="Hud.tutorialMessage"/>): a level's tips, warnings and news of
/// reinforcements, as a localised term or a ready text, optionally over an image that blocks the view.
/// Its callers hide it by switching its object off.
/// </summary>
public class TutorialMessage : Component
{
    /// <summary>Shown behind the text when the message blocks the view.</summary>
    public Image? blockImage;

    /// <summary>A do-not-show-again button; may be absent, and is kept hidden.</summary>
    public Button? doNotShowAgainButton;

    [NonSerialized] private string _currentMessage = "";

    /// <summary>The message last shown; hiding the box does not forget it.</summary>
    public string CurrentMessage => _currentMessage;

    /// <summary>
    /// Shows <paramref name="message"/> (a localisation term, or the text itself when the term has no
    /// translation) in the battle display's box, showing it afresh; nothing without a battle or a box, and
    /// nothing when it is the message last shown.
    /// </summary>
    public static void ShowTutorialMessage(string message, bool doesHaveBlockImage, bool showUserRequestToNotShowAgain, string? messageKey)
    {
        if (!Exists.Alive(GameController.Instance)) return;
        var hud = Hud.Instance;
        if (!Exists.Alive(hud) || hud!.tutorialMessage == null) return;
        var box = hud.tutorialMessage.GetComponent<TutorialMessage>();
        if (box == null || message == box._currentMessage) return;
        hud.tutorialMessage.SetActive(false);
        hud.tutorialMessage.SetActive(true);
        var text = hud.tutorialMessage.GetComponentInChildren<Text>(includeInactive: true);
        if (text != null)
        {
            var shown = Brimvale.Engine.Localization.Localization.Current.GetTranslation(message);
            text.Content = string.IsNullOrEmpty(shown) ? message : shown;
        }
        if (box.blockImage != null) box.blockImage.gameObject.SetActive(doesHaveBlockImage);
        box._currentMessage = message;
        if (box.doNotShowAgainButton != null) box.doNotShowAgainButton.gameObject.SetActive(false);
    }
}
