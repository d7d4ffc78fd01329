/*
 * EnsureBuilt is the way in: it makes one canvas and hands its transform to a builder for each
 * screen the display lacks, then stores the returned root object on the display. The builders
 * place their texts through TextAt, which rests on Box, so a row is set by its anchor height
 * alone. Building only wires references and leaves both roots inactive; other code has to fill in
 * the empty texts and activate a screen. The buttons hold no controller but look it up when
 * clicked.
 */
using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.UI;
using Brimvale.Game;
using Brimvale.Store;

namespace Brimvale.UserInterface;

/// <summary>
/// Builds the battle's results screens on their own canvas: the victory screen (<see cref="WinMenu"/> with a
/// reward panel and a Continue button) and the defeat screen (<see cref="DefeatMenu"/> with Try again and
/// Continue). Both start hidden and are kept on the display as <see cref="Hud.winScreen"/> and
/// <see cref="Hud.defeatScreen"/>.
/// </summary>
public static class ResultsScreens
{
    /// <summary>Drawn above the battle display and the pause menu.</summary>
    public const int CanvasSortOrder = 100;

    private static readonly Color TitleColor = Color.FromHex("#ffd84a");
    private static readonly Color DefeatColor = Color.FromHex("#e0604a");

    /// <summary>Builds the screens once for the display; a display that already has both keeps them.</summary>
    public static void EnsureBuilt(Hud hud)
    {
        // The return comes before the canvas is made, so a repeated call adds no second canvas.
        // With just one screen missing, a new canvas is still made and holds only that screen.
        if (hud.winScreen != null && hud.defeatScreen != null) return;
        var canvas = UiFactory.CreateCanvas("ResultsCanvas", CanvasSortOrder);
        if (hud.winScreen == null) hud.winScreen = BuildWinScreen(canvas.transform, hud);
        if (hud.defeatScreen == null) hud.defeatScreen = BuildDefeatScreen(canvas.transform);
    }

    /// <summary>
    /// Also sets hud.levelRewardPanel, so the display gets two references from this call: the
    /// returned root and the reward panel inside it.
    /// </summary>
    private static GameObject BuildWinScreen(Transform parent, Hud hud)
    {
        var screen = UiFactory.CreatePanel(parent, "WinScreen").gameObject;
        var menu = screen.AddComponent<WinMenu>();
        menu.endlessBackground = UiFactory.CreatePanel(screen.Transform, "EndlessBackground", Color.FromHex("#1c2a3a")).gameObject;
        menu.titleText = TextAt(screen.Transform, "Title", "Victory!", 64, 0.78f, TitleColor).gameObject;
        var profiles = UiFactory.CreateImage(screen.Transform, "TournamentModeProfiles", Image.RoundRectShape,
            Color.FromHex("#5c462c"), new Vector2(96f, 96f));
        UiFactory.Place(profiles.RectTransform, new Vector2(0.5f, 0.9f), Vector2.Zero, new Vector2(96f, 96f));
        menu.tournamentModeProfiles = profiles.gameObject;
        menu.winMessageText = TextAt(screen.Transform, "WinMessage", "", 30, 0.62f, Color.White);
        menu.timeText = TextAt(screen.Transform, "Time", "", 28, 0.52f, Color.FromHex("#dddddd"));
        menu.gemsText = TextAt(screen.Transform, "Gems", "", 28, 0.44f, Color.FromHex("#7fd6ff"));
        // Shares the 0.44 anchor height with the gems text above, so the two would overlap if
        // shown together; this one is switched off below.
        menu.gemsEndlessText = TextAt(screen.Transform, "GemsEndless", "", 28, 0.44f, Color.FromHex("#7fd6ff"));
        // The landing pads are the gem text objects themselves, so moving or hiding a gem text
        // moves or hides its pad too.
        menu.gemLandingPad = menu.gemsText.gameObject;
        menu.gemLandingPadTournament = menu.gemsEndlessText.gameObject;

        var reward = Box(screen.Transform, "LevelRewardPanel", 0.33f, new Vector2(420f, 48f));
        var panel = reward.gameObject.AddComponent<LevelRewardPanel>();
        panel.rewardText = UiFactory.CreateText(reward.transform, "Reward", "", 26, TextAnchor.MiddleCenter, TitleColor);
        // The panel gets its own inactive flag besides the root's, so activating the screen does
        // not reveal it; it has to be activated separately.
        reward.gameObject.SetActive(false);
        hud.levelRewardPanel = panel;

        var button = UiFactory.CreateButton(screen.Transform, "Continue", new Vector2(220f, 60f), "ContinueButton");
        UiFactory.Place(button.RectTransform, new Vector2(0.5f, 0.18f), Vector2.Zero, new Vector2(220f, 60f));
        // The controller is looked up at the click rather than captured here, so the button acts
        // on the battle current at that moment and does nothing when there is none.
        button.OnClick.AddListener(() => Controller()?.ShowUnlockOrQuit());

        menu.endlessBackground.SetActive(false);
        menu.gemsEndlessText.gameObject.SetActive(false);
        screen.SetActive(false);
        return screen;
    }

    private static GameObject BuildDefeatScreen(Transform parent)
    {
        var screen = UiFactory.CreatePanel(parent, "DefeatScreen").gameObject;
        var menu = screen.AddComponent<DefeatMenu>();
        TextAt(screen.Transform, "Title", "Defeat", 64, 0.74f, DefeatColor);
        menu.description = TextAt(screen.Transform, "Description", "", 28, 0.52f, Color.White);
        var retry = UiFactory.CreateButton(screen.Transform, "Try again", new Vector2(220f, 60f), "RestartButton");
        // Both buttons share one anchor and are pushed 130 to either side. At 220 wide their inner
        // edges lie at -20 and +20, which leaves a gap of 40; a wider button needs a larger
        // offset.
        UiFactory.Place(retry.RectTransform, new Vector2(0.5f, 0.2f), new Vector2(-130f, 0f), new Vector2(220f, 60f));
        retry.OnClick.AddListener(() => Controller()?.Restart());
        var quit = UiFactory.CreateButton(screen.Transform, "Continue", new Vector2(220f, 60f), "ContinueButton");
        UiFactory.Place(quit.RectTransform, new Vector2(0.5f, 0.2f), new Vector2(130f, 0f), new Vector2(220f, 60f));
        quit.OnClick.AddListener(() => Controller()?.Quit());
        screen.SetActive(false);
        return screen;
    }

    /// <summary>
    /// Turns a controller that is no longer alive into a plain null, because the callers' ?. tests
    /// only the reference and not whether the object still exists.
    /// </summary>
    private static GameController? Controller()
    {
        var gc = GameController.Instance;
        return Exists.Alive(gc) ? gc : null;
    }

    /// <summary>
    /// Centres an empty container horizontally at the given share of the parent's height.
    /// </summary>
    private static RectTransform Box(Transform parent, string name, float anchorY, Vector2 size)
    {
        var rt = UiFactory.CreateContainer(parent, name);
        return UiFactory.Place(rt, new Vector2(0.5f, anchorY), Vector2.Zero, size);
    }

    /// <summary>
    /// The box height follows the font, 1.6 times its size: 64 gives 102.4. The returned Text is a
    /// child of the named box, so switching off its gameObject leaves the box itself active.
    /// </summary>
    private static Text TextAt(Transform parent, string name, string content, int fontSize, float anchorY, Color color)
    {
        var box = Box(parent, name, anchorY, new Vector2(900f, fontSize * 1.6f));
        return UiFactory.CreateText(box.transform, "Text", content, fontSize, TextAnchor.MiddleCenter, color);
    }
}
