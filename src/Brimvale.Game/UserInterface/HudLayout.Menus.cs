/*
 * Builds two full-screen overlays for a Hud, the pause menu and the unit-unlocked announcement.
 * Each starts as a hidden root with a pointer-catching dim layer and a card, gets a component on
 * the root that handles its buttons, and is stored on the Hud at the end so that it can be shown
 * later. Inside each card several alternatives lie in the same place: three button groups in the
 * pause menu, one group per unit kind in the announcement. Whoever shows an overlay must leave
 * just the fitting one active.
 */
using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.UI;
using Brimvale.Game.Entities;
using static Brimvale.UserInterface.HudWidgets;

namespace Brimvale.UserInterface;

// The pause menu and the unit-unlocked screen: a dimmed (and, behind the pause menu, blurred) battlefield
// with one card in the middle.
public static partial class HudLayout
{
    /// <summary>
    /// Shared by the pause card and the unlock card.
    /// </summary>
    private static readonly Color CardColor = Color.FromHex("#1c2434");

    /// <summary>
    /// Fills the pause card with a button group for each of three modes and, below them, the music
    /// and sound switches, which belong to no group and so stay in view whichever one is active.
    /// </summary>
    private static void BuildPauseMenu(Hud hud, Transform parent)
    {
        var root = Hidden(parent, "PauseMenu");
        // Catches the pointer so that taps beside the card do not reach the battlefield or the
        // rest of the display.
        Fill(root.transform, "Dim", Image.RectShape, HudPalette.Dim, catchesPointer: true);
        var card = Panel(root.transform, "Card", CardColor, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(440f, 500f), 30f);
        // Relies on Panel naming its inner child "Body"; the null check is suppressed, so a rename
        // there would only surface as a failure when the body is used.
        var body = card.transform.Find("Body")!;
        Label(body, "Title", Localized("Paused"), 52, HudPalette.Text, TextAnchor.MiddleCenter, new Vector2(0.5f, 1f), new Vector2(0f, -24f),
            new Vector2(400f, 70f));

        // Added before the buttons because their listeners bind to this instance's methods.
        var menu = root.gameObject.AddComponent<PauseMenu>();
        var buttonSize = new Vector2(320f, 76f);
        // The one group left on, so it is what appears unless the others are switched in. Its
        // buttons are 76 high and 90 apart, leaving gaps of 14; the two-button groups use steps of
        // 100.
        var campaign = UiFactory.CreateContainer(body, "CampaignMenu");
        MenuButton(campaign.transform, "Resume", Localized("Resume"), "icon:play", HudPalette.Resume, new Vector2(0f, 95f), buttonSize)
            .OnClick.AddListener(menu.Resume);
        var restart = MenuButton(campaign.transform, "Restart", Localized("Restart"), "icon:restart", HudPalette.Restart, new Vector2(0f, 5f),
            buttonSize);
        restart.OnClick.AddListener(menu.Restart);
        // Only the campaign group has a restart button, so hiding this object through the Hud
        // leaves the other two groups untouched.
        hud.restartButton = restart.gameObject;
        MenuButton(campaign.transform, "Quit", Localized("Quit"), "icon:exit", HudPalette.Quit, new Vector2(0f, -85f), buttonSize)
            .OnClick.AddListener(menu.Quit);
        menu.campaignMenu = campaign.gameObject;

        var tournament = UiFactory.CreateContainer(body, "TournamentMenu");
        MenuButton(tournament.transform, "Resume", Localized("Resume"), "icon:play", HudPalette.Resume, new Vector2(0f, 60f), buttonSize)
            .OnClick.AddListener(menu.Resume);
        MenuButton(tournament.transform, "Quit", Localized("Quit"), "icon:exit", HudPalette.Quit, new Vector2(0f, -40f), buttonSize)
            .OnClick.AddListener(menu.Quit);
        tournament.gameObject.SetActive(false);
        menu.tournamentMenu = tournament.gameObject;

        var endless = UiFactory.CreateContainer(body, "MoorwakeMenu");
        MenuButton(endless.transform, "Resume", Localized("Resume"), "icon:play", HudPalette.Resume, new Vector2(0f, 60f), buttonSize)
            .OnClick.AddListener(menu.Resume);
        // This group leaves through SaveAndQuit, where the other two call Quit.
        MenuButton(endless.transform, "SaveAndQuit", Localized("Save and quit"), "icon:exit", HudPalette.Quit, new Vector2(0f, -40f), buttonSize)
            .OnClick.AddListener(menu.SaveAndQuit);
        endless.gameObject.SetActive(false);
        menu.moorwakeMenu = endless.gameObject;

        menu.toggleMusic = SwitchToggle(body, "Music", "icon:music", new Vector2(-60f, 62f));
        // The new value is dropped here and below, so the menu's handlers have to find the state
        // themselves, for instance from the toggle just stored.
        menu.toggleMusic.OnValueChanged.AddListener(_ => menu.MusicToggle());
        menu.toggleSound = SwitchToggle(body, "Sound", "icon:sound", new Vector2(60f, 62f));
        menu.toggleSound.OnValueChanged.AddListener(_ => menu.SoundToggle());
        hud.pauseMenu = root.gameObject;
    }

    // A round switch: lit while on, a dark disc with a dimmed icon while off.
    private static Toggle SwitchToggle(Transform parent, string term, string icon, Vector2 position)
    {
        // The term is both the object's name and the text given to Localized. With its centre 62
        // above the bottom edge, the 64-wide rim ends at 30 and the label, hung 6 below it, runs
        // from 24 down to 2, so there is almost no room to move the switch lower.
        var rim = Picture(parent, term, Image.CircleShape, HudPalette.PanelRim, new Vector2(0.5f, 0f), position, new Vector2(64f, 64f),
            new Vector2(0.5f, 0.5f), catchesPointer: true);
        var off = Fill(rim.transform, "Off", Image.CircleShape, HudPalette.Greyed, inset: 2f);
        // Same size as the off disc and made after it, so as the toggle's checkmark it covers that
        // disc while on and uncovers it while off. The icon is made last to stay above both.
        var on = Fill(rim.transform, "On", Image.CircleShape, HudPalette.Neutral, inset: 2f);
        Picture(rim.transform, "Icon", icon, HudPalette.Text, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(34f, 34f));
        Label(rim.transform, "Label", Localized(term), 16, HudPalette.TextDim, TextAnchor.MiddleCenter, new Vector2(0.5f, 0f),
            new Vector2(0f, -6f), new Vector2(120f, 22f), new Vector2(0.5f, 1f), bold: false, edged: false);
        var toggle = rim.gameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = off;
        toggle.Checkmark = on;
        return toggle;
    }

    /// <summary>
    /// Builds the announcement card with a hidden group for each unlockable kind and a single
    /// Continue button that closes the whole screen.
    /// </summary>
    private static void BuildUnitUnlockedMenu(Hud hud, Transform parent)
    {
        var root = Hidden(parent, "UnitUnlockedMenu");
        // Uses its own colour instead of the palette's dim, so a change to HudPalette.Dim does not
        // reach this screen.
        Fill(root.transform, "Dim", Image.RectShape, new Color(6, 10, 18, 200), catchesPointer: true);
        var card = Panel(root.transform, "Card", CardColor, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(580f, 480f), 30f);
        var body = card.transform.Find("Body")!;
        Label(body, "Title", Localized("New unit unlocked!"), 40, HudPalette.Gold, TextAnchor.MiddleCenter, new Vector2(0.5f, 1f),
            new Vector2(0f, -22f), new Vector2(540f, 60f));

        var menu = root.gameObject.AddComponent<UnitUnlocked>();
        // Each field takes an array, so further objects can be shown along with a group. A new
        // unlockable kind needs its own field on UnitUnlocked and its own line here.
        menu.unlockedArcherStuff = [Announcement(body, Unit.Type.ARCHER, "Fletchan", "Archers shoot from behind your lines.")];
        menu.unlockedCastleArcherStuff = [Announcement(body, Unit.Type.CASTLE_ARCHER, "Castle archers", "Archers now guard your castle walls.")];
        menu.unlockedHacklorStuff = [Announcement(body, Unit.Type.HACKLOR, "Hacklor", "Sword infantry: quick, cheap and brave.")];
        menu.unlockedPikeholtStuff = [Announcement(body, Unit.Type.PIKEHOLT, "Pikeholt", "Spear and shield: they hold the line.")];
        menu.unlockedSorcelusStuff = [Announcement(body, Unit.Type.SORCELUS, "Sorcelus", "Mages stun foes and raise minions.")];
        menu.unlockedGiantStuff = [Announcement(body, Unit.Type.GIANT, "Giant", "Giants crush whole ranks with one blow.")];

        var next = MenuButton(body, "Continue", Localized("Continue"), "icon:play", HudPalette.Resume, new Vector2(0f, -170f), new Vector2(300f, 76f));
        next.OnClick.AddListener(menu.Close);
        hud.unitUnlockedMenu = root.gameObject;
    }

    /// <summary>
    /// Makes one kind's picture, name and sentence, all under a hidden group so that one switch
    /// shows them together. Name and line are passed to Localized, so rewording them in the caller
    /// also changes what is looked up.
    /// </summary>
    private static GameObject Announcement(Transform parent, Unit.Type type, string name, string line)
    {
        var group = Hidden(parent, "Unlocked" + type);
        // The disc is 150 across and centred at 62, so it reaches from 137 down to -13, just above
        // the name placed at -40.
        var disc = Picture(group.transform, "Disc", Image.CircleShape, HudPalette.Accent(type), new Vector2(0.5f, 0.5f), new Vector2(0f, 62f),
            new Vector2(150f, 150f), new Vector2(0.5f, 0.5f));
        Picture(disc.transform, "Icon", HudPalette.Icon(type), HudPalette.Text, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100f, 100f));
        Label(group.transform, "Name", Localized(name), 38, HudPalette.Text, TextAnchor.MiddleCenter, new Vector2(0.5f, 0.5f),
            new Vector2(0f, -40f), new Vector2(520f, 50f));
        Label(group.transform, "Line", Localized(line), 22, HudPalette.TextDim, TextAnchor.MiddleCenter, new Vector2(0.5f, 0.5f),
            new Vector2(0f, -86f), new Vector2(520f, 34f), bold: false, edged: false);
        return group.gameObject;
    }
}
