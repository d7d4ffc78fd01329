/*
 * Sends messages through Level.ShowTutorialMessage in a battle scene that has ticked twice, then
 * reads the result from the Hud's message box. One test follows a message being shown, hidden,
 * repeated and replaced; the other checks how a term becomes the displayed text.
 */
using Brimvale.Engine;
using Brimvale.Game;
using Brimvale.Tests.Game;
using Brimvale.UserInterface;
using Text = Brimvale.Engine.UI.Text;

namespace Brimvale.Tests.UserInterface;

[Collection(BattleStaticsCollection.Name)]
public sealed class TutorialMessageTests
{
    /// <summary>
    /// Includes inactive children, so the text can be read whether or not its object is switched
    /// on.
    /// </summary>
    private static string Shown(Hud hud) => hud.tutorialMessage!.GetComponentInChildren<Text>(includeInactive: true)!.Content;

    [Fact]
    public void A_levels_message_is_shown_in_the_displays_box_and_the_same_message_again_does_nothing_even_once_hidden()
    {
        using var b = new BattleSceneFixture();
        b.Tick(2);
        var hud = b.Hud;
        Assert.False(hud.tutorialMessage!.ActiveSelf);

        Level.Instance!.ShowTutorialMessage("We are here to help!", false);
        Assert.True(hud.tutorialMessage.ActiveInHierarchy);
        Assert.Equal("We are here to help!", Shown(hud));
        var box = hud.tutorialMessage.GetComponent<TutorialMessage>()!;
        Assert.False(box.blockImage!.gameObject.ActiveSelf);

        hud.tutorialMessage.SetActive(false);
        // The blocking flag differs here but the text does not, and the box stays hidden: a repeat
        // is judged by text alone.
        Level.Instance.ShowTutorialMessage("We are here to help!", true);
        Assert.False(hud.tutorialMessage.ActiveSelf);

        Level.Instance.ShowTutorialMessage("Hold the line", true);
        Assert.True(hud.tutorialMessage.ActiveSelf);
        Assert.True(box.blockImage.gameObject.ActiveSelf);
        // With another message shown in between, the first text is accepted again, so only the
        // latest message counts as a repeat.
        Level.Instance.ShowTutorialMessage("We are here to help!", false);
        Assert.Equal("We are here to help!", Shown(hud));
    }

    [Fact]
    public void A_term_is_shown_translated_and_a_term_with_no_translation_as_itself()
    {
        using var b = new BattleSceneFixture();
        b.Tick(2);
        string term = "tip_reinforcements";
        var translated = Brimvale.Engine.Localization.Localization.Current.GetTranslation(term);
        Level.Instance!.ShowTutorialMessage(term, false);
        Assert.Equal(string.IsNullOrEmpty(translated) ? term : translated, Shown(b.Hud));
        Level.Instance.ShowTutorialMessage("no_such_term_here", false);
        Assert.Equal("no_such_term_here", Shown(b.Hud));
    }
}
