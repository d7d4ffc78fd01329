using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.UI;
using Brimvale.Game;
using Brimvale.Store;
using static Brimvale.UserInterface.HudWidgets;

namespace Brimvale.UserInterface;

/// <summary>
/// Builds the battle's results screens on their own canvas: the victory screen (<see cref="WinMenu"/> with a
/// reward panel and a Continue button) and the defeat screen (<see cref="DefeatMenu"/> with Try again and
/// Quit). Both start hidden and are kept on the display as <see cref="Hud.winScreen"/> and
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
        if (hud.winScreen != null && hud.defeatScreen != null) return;
        var canvas = UiFactory.CreateCanvas("ResultsCanvas", CanvasSortOrder);
        if (hud.winScreen == null) hud.winScreen = BuildWinScreen(canvas.transform, hud);
        if (hud.defeatScreen == null) hud.defeatScreen = BuildDefeatScreen(canvas.transform);
    }

    private static readonly Color CardColor = Color.FromHex("#1c2434");
    private static readonly Color StatColor = Color.FromHex("#141b28");
    private static readonly Color GemColor = Color.FromHex("#7fd6ff");
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    // One card in the middle of a dimmed battlefield: title, message, the battle's numbers, the buttons.
    private static GameObject BuildWinScreen(Transform parent, Hud hud)
    {
        var screen = UiFactory.CreatePanel(parent, "WinScreen", new Color(6, 10, 18, 150)).gameObject;
        var menu = screen.AddComponent<WinMenu>();
        menu.endlessBackground = UiFactory.CreatePanel(screen.Transform, "EndlessBackground", Color.FromHex("#1c2a3a")).gameObject;
        var card = Panel(screen.Transform, "Card", CardColor, Centre, new Vector2(0f, 10f), new Vector2(640f, 470f), 30f);
        var body = card.transform.Find("Body")!;
        menu.titleText = Label(body, "Title", Localized("Victory!"), 64, TitleColor, TextAnchor.MiddleCenter, new Vector2(0.5f, 1f),
            new Vector2(0f, -26f), new Vector2(600f, 84f), new Vector2(0.5f, 1f)).transform.Parent!.GameObject;
        var profiles = Picture(body, "TournamentModeProfiles", Image.CircleShape, Color.FromHex("#5c462c"), new Vector2(0.5f, 1f),
            new Vector2(0f, -20f), new Vector2(96f, 96f), new Vector2(0.5f, 1f));
        menu.tournamentModeProfiles = profiles.gameObject;
        menu.winMessageText = Message(body, "WinMessage", 28, 78f);

        // the battle's numbers: time on the left, the gem balance on the right
        var time = Stat(body, "TimeStat", new Vector2(-150f, -30f), Localized("Time"), "icon:clock", HudPalette.Text);
        menu.timeText = time;
        var gems = Stat(body, "GemStat", new Vector2(150f, -30f), Localized("Gems"), "icon:gem", GemColor);
        menu.gemsText = gems;
        menu.gemsEndlessText = Stat(body, "GemStatEndless", new Vector2(0f, -30f), Localized("Gems"), "icon:gem", GemColor);
        menu.gemLandingPad = gems.transform.Parent!.Parent!.GameObject;
        menu.gemLandingPadTournament = menu.gemsEndlessText.transform.Parent!.Parent!.GameObject;

        var reward = Box(body, "LevelRewardPanel", Centre, new Vector2(0f, -108f), new Vector2(560f, 48f));
        var panel = reward.gameObject.AddComponent<LevelRewardPanel>();
        panel.rewardText = UiFactory.CreateText(reward.transform, "Reward", "", 26, TextAnchor.MiddleCenter, TitleColor);
        reward.gameObject.SetActive(false);
        hud.levelRewardPanel = panel;

        var button = MenuButton(body, "ContinueButton", Localized("Continue"), "icon:play", HudPalette.Resume, new Vector2(0f, -180f),
            new Vector2(300f, 76f));
        button.OnClick.AddListener(() => Controller()?.ShowUnlockOrQuit());

        menu.endlessBackground.SetActive(false);
        menu.gemLandingPadTournament.SetActive(false);
        screen.SetActive(false);
        return screen;
    }

    private static GameObject BuildDefeatScreen(Transform parent)
    {
        var screen = UiFactory.CreatePanel(parent, "DefeatScreen", new Color(6, 10, 18, 150)).gameObject;
        var menu = screen.AddComponent<DefeatMenu>();
        var card = Panel(screen.Transform, "Card", CardColor, Centre, new Vector2(0f, 10f), new Vector2(640f, 370f), 30f);
        var body = card.transform.Find("Body")!;
        Label(body, "Title", Localized("Defeat"), 64, DefeatColor, TextAnchor.MiddleCenter, new Vector2(0.5f, 1f), new Vector2(0f, -26f),
            new Vector2(600f, 84f), new Vector2(0.5f, 1f));
        menu.description = Message(body, "Description", 26, 40f);
        var retry = MenuButton(body, "RestartButton", Localized("Try again"), "icon:restart", HudPalette.Restart, new Vector2(-140f, -112f),
            new Vector2(260f, 76f));
        retry.OnClick.AddListener(() => Controller()?.Restart());
        var quit = MenuButton(body, "QuitButton", Localized("Quit"), "icon:exit", HudPalette.Quit, new Vector2(140f, -112f),
            new Vector2(260f, 76f));
        quit.OnClick.AddListener(() => Controller()?.QuitAfterDefeat());
        screen.SetActive(false);
        return screen;
    }

    // A wrapped line of text across the card, its box centred at the given height above the card's middle.
    private static Text Message(Transform body, string name, int fontSize, float y)
    {
        var box = Box(body, name, Centre, new Vector2(0f, y), new Vector2(580f, fontSize * 2.8f));
        var text = UiFactory.CreateText(box.transform, "Text", "", fontSize, TextAnchor.MiddleCenter, HudPalette.Text);
        text.WordWrap = true;
        return text;
    }

    // A dark tile with a caption on top and an icon beside the value; returns the value's text.
    private static Text Stat(Transform body, string name, Vector2 position, string caption, string icon, Color valueColor)
    {
        var tile = Picture(body, name, Image.RoundRectShape, StatColor, Centre, position, new Vector2(250f, 96f));
        tile.CornerRadius = 18f;
        Label(tile.transform, "Caption", caption, 18, HudPalette.TextDim, TextAnchor.MiddleCenter, new Vector2(0.5f, 1f), new Vector2(0f, -8f),
            new Vector2(230f, 24f), new Vector2(0.5f, 1f), bold: false, edged: false);
        Picture(tile.transform, "Icon", icon, valueColor, new Vector2(0.5f, 0f), new Vector2(-72f, 30f), new Vector2(34f, 34f),
            new Vector2(0.5f, 0.5f));
        return Label(tile.transform, "Value", "", 36, valueColor, TextAnchor.MiddleCenter, new Vector2(0.5f, 0f), new Vector2(16f, 30f),
            new Vector2(150f, 46f), new Vector2(0.5f, 0.5f));
    }

    private static GameController? Controller()
    {
        var gc = GameController.Instance;
        return Exists.Alive(gc) ? gc : null;
    }
}
