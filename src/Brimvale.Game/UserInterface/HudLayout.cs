using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.Rendering;
using Brimvale.Engine.UI;
using Brimvale.Game;
using Brimvale.Game.Entities;
using static Brimvale.UserInterface.HudWidgets;
using Text = Brimvale.Engine.UI.Text;

namespace Brimvale.UserInterface;

/// <summary>
/// Builds the battle display for the battle scene: the <see cref="Hud"/> object under the camera with the
/// start scroll and objective banner, the display's canvas (counters top left, pause top right, the build
/// bar along the bottom, the stance toggles on the right, the direct-control banner at the top) and the
/// menu canvas with the pause menu and the unit-unlocked screen. Laid out on the 1280×720 reference
/// screen; the canvases scale it to the window.
/// </summary>
public static partial class HudLayout
{
    /// <summary>Sort order of the display's canvas: over the world, under the menus.</summary>
    public const int HudCanvasSortOrder = 10;

    /// <summary>Sort order of the pause and unlock menus: over the display, under the results screens.</summary>
    public const int MenuCanvasSortOrder = 50;

    private const float Margin = 16f;

    private static readonly Color Parchment = Color.FromHex("#efe1bf");
    private static readonly Color Ink = Color.FromHex("#3b2a1a");
    private static readonly Color ScrollRim = Color.FromHex("#9a7443");

    /// <summary>Builds the whole display; <paramref name="camera"/> carries the world-space parts and is the one the pause blurs.</summary>
    public static Hud Build(Transform camera)
    {
        var hudObject = new GameObject("Hud");
        hudObject.Transform.SetParent(camera, keepWorld: false);
        hudObject.Transform.LocalPosition = new Vector3(0f, 0f, 10f);
        var hud = hudObject.AddComponent<Hud>();
        hud.screenBlur = camera.GameObject.GetComponent<Camera>();
        BuildWorldParts(hud, hudObject.Transform);

        var canvas = UiFactory.CreateCanvas("HudCanvas", HudCanvasSortOrder);
        var main = UiFactory.CreateContainer(canvas.transform, "MainHud");
        var group = main.gameObject.AddComponent<CanvasGroup>();
        hud.mainHud = MainHudAnimator(main.gameObject);
        hud.canvases = [canvas.gameObject];
        hud.canvasGroups = [group];

        BuildCounters(hud, main.transform);
        BuildPauseButton(main.transform);
        BuildBuildBar(hud, main.transform);
        BuildInventoryBar(hud, main.transform);
        BuildStances(hud, main.transform);
        BuildSelectedUnit(hud, main.transform);
        BuildBoundary(hud, main.transform);
        BuildMessageBox(hud, canvas.transform);
        hud.tutorialArrow = BuildTutorialArrow(canvas.transform);

        var menus = UiFactory.CreateCanvas("HudMenuCanvas", MenuCanvasSortOrder);
        BuildPauseMenu(hud, menus.transform);
        BuildUnitUnlockedMenu(hud, menus.transform);
        return hud;
    }

    // ---- the world-space parts: the start scroll and the objective banner ----

    private static void BuildWorldParts(Hud hud, Transform hudTransform)
    {
        float halfH = GameScene.OrthographicSize;
        var objective = WorldChild("LevelObjective", hudTransform, new Vector3(0f, halfH - 0.9f, 0f));
        hud.levelObjectivePanel = objective.GameObject;
        hud.levelObjectiveText = WorldText("Text", objective, Vector3.Zero, "", 0.5f, Color.White, TextAlignment.Center);
        objective.GameObject.SetActive(false);

        var scroll = WorldChild("StartOfGameScroll", hudTransform, new Vector3(0f, 0.9f, 0f));
        var rim = WorldChild("Rim", scroll, new Vector3(0f, 0f, 0.2f)).GameObject.AddComponent<SpriteRenderer>();
        rim.Shape = SpriteShapes.RoundRect;
        rim.Size = new Vector2(12.24f, 5.64f);
        rim.Color = ScrollRim;
        rim.SecondaryColor = Color.Clear;
        rim.Pivot = new Vector2(0.5f, 0.5f);
        rim.SortingLayer = SortingLayers.Shop;
        var parchment = WorldChild("Parchment", scroll, new Vector3(0f, 0f, 0.1f)).GameObject.AddComponent<SpriteRenderer>();
        parchment.Shape = SpriteShapes.RoundRect;
        parchment.Size = new Vector2(12f, 5.4f);
        parchment.Color = Parchment;
        parchment.SecondaryColor = Color.Clear;
        parchment.Pivot = new Vector2(0.5f, 0.5f);
        parchment.SortingLayer = SortingLayers.Shop;
        var start = scroll.GameObject.AddComponent<StartOfGameScroll>();
        start.title = WorldText("Title", scroll, new Vector3(0f, 1.8f, 0f), "", 0.75f, Ink, TextAlignment.Center);
        start.description = WorldText("Description", scroll, new Vector3(0f, 0.6f, 0f), "", 0.42f, Ink, TextAlignment.Center);
        start.objective = WorldText("Objective", scroll, new Vector3(0f, -0.5f, 0f), "", 0.48f, Ink, TextAlignment.Center);
        WorldText("Prompt", scroll, new Vector3(0f, -1.9f, 0f), Localized("Tap to start"), 0.4f, Color.FromHex("#7a5a33"), TextAlignment.Center);
        hud.startOfGameScroll = start;
        scroll.GameObject.SetActive(false);
    }

    private static Transform WorldChild(string name, Transform parent, Vector3 localPosition)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, keepWorld: false);
        go.Transform.LocalPosition = localPosition;
        return go.Transform;
    }

    private static TextRenderer WorldText(string name, Transform parent, Vector3 localPosition, string text, float size, Color color,
        TextAlignment alignment)
    {
        var t = WorldChild(name, parent, localPosition).GameObject.AddComponent<TextRenderer>();
        t.Text = text;
        t.Size = size;
        t.Color = color;
        t.Alignment = alignment;
        t.SortingLayer = SortingLayers.Shop;
        return t;
    }

    // ---- the display's main part: shown while no menu covers it ----

    // Fades in real time, as the pause that hides it stops game time.
    private static UiAnimator MainHudAnimator(GameObject main)
    {
        var c = new UiAnimatorController { DefaultState = "Showing" };
        c.AddParameter(Hud.IsShowingParameter, UiAnimatorParameterType.Bool, 1f);
        var showing = c.AddState("Showing", 0.15f);
        showing.Tracks.Add(new UiAnimatorTrack { Property = UiAnimatorProperty.Alpha, Keys = { new(0f, 0f), new(0.15f, 1f) } });
        var hidden = c.AddState("Hidden", 0.1f);
        hidden.Tracks.Add(new UiAnimatorTrack { Property = UiAnimatorProperty.Alpha, Keys = { new(0f, 1f), new(0.1f, 0f) } });
        c.AddTransition(UiAnimatorTransition.AnyState, "Hidden", new UiAnimatorCondition(Hud.IsShowingParameter, UiAnimatorConditionMode.IfNot));
        c.AddTransition(UiAnimatorTransition.AnyState, "Showing", new UiAnimatorCondition(Hud.IsShowingParameter, UiAnimatorConditionMode.If));
        var animator = main.AddComponent<UiAnimator>();
        animator.UseUnscaledTime = true;
        animator.Controller = c;
        return animator;
    }

    // A short bounce of the counter and a red flash behind its figure.
    private static UiAnimator NotEnoughAnimator(GameObject counter)
    {
        var c = new UiAnimatorController { DefaultState = "Idle" };
        c.AddParameter(Hud.NotEnoughTrigger, UiAnimatorParameterType.Trigger);
        c.AddState("Idle", 1f, loop: true);
        var flash = c.AddState("NotEnough", 0.5f);
        flash.Tracks.Add(new UiAnimatorTrack
        {
            Property = UiAnimatorProperty.Scale,
            Keys = { new(0f, 1f), new(0.07f, 1.2f), new(0.2f, 0.95f), new(0.32f, 1.05f), new(0.45f, 1f) },
        });
        flash.Tracks.Add(new UiAnimatorTrack
        {
            Path = "Body/Flash", Property = UiAnimatorProperty.Alpha, Keys = { new(0f, 0f), new(0.05f, 0.9f), new(0.5f, 0f) },
        });
        c.AddTransition(UiAnimatorTransition.AnyState, "NotEnough", new UiAnimatorCondition(Hud.NotEnoughTrigger, UiAnimatorConditionMode.If))
            .CanTransitionToSelf = true;
        c.AddTransition("NotEnough", "Idle").HasExitTime = true;
        var animator = counter.AddComponent<UiAnimator>();
        // the failed tap may come while time is stopped (the start scroll), and should still show
        animator.UseUnscaledTime = true;
        animator.Controller = c;
        return animator;
    }

    private static void BuildCounters(Hud hud, Transform parent)
    {
        var economy = Box(parent, "Economy", new Vector2(0f, 1f), new Vector2(Margin, -Margin), new Vector2(400f, 58f));
        hud.economyHudPanel = economy.gameObject;

        var goldPill = Counter(economy.transform, "Gold", "icon:gold", HudPalette.Gold, new Vector2(98f, -29f), 196f, 34, out hud.gold);
        hud.goldAnimator = NotEnoughAnimator(goldPill.gameObject);
        var popPill = Counter(economy.transform, "Population", "icon:population", HudPalette.Text, new Vector2(196f + 12f + 88f, -29f), 176f, 30,
            out hud.population);
        hud.populationAnimator = NotEnoughAnimator(popPill.gameObject);
        // the king's marker, after the counters; it shows only when the king fights on the player's side
        var king = Panel(economy.transform, "KingMarker", HudPalette.Panel, new Vector2(0f, 0.5f), new Vector2(196f + 12f + 176f + 12f + 29f, 0f),
            new Vector2(58f, 52f), 26f);
        Picture(king.transform.Find("Body") ?? king.transform, "Crown", "icon:crown", HudPalette.Gold, new Vector2(0.5f, 0.5f), Vector2.Zero,
            new Vector2(38f, 38f), new Vector2(0.5f, 0.5f));
        king.gameObject.AddComponent<ShowIfKingWasInLoadout>();
    }

    // A pill with an icon and a figure; its pivot is its centre, so its bounce grows from the middle.
    private static Image Counter(Transform parent, string name, string icon, Color figureColor, Vector2 centre, float width, int fontSize,
        out Text? figure)
    {
        var pill = Panel(parent, name, HudPalette.Panel, new Vector2(0f, 1f), centre, new Vector2(width, 56f), 28f, new Vector2(0.5f, 0.5f));
        var body = pill.transform.Find("Body")!;
        var flash = Fill(body, "Flash", Image.RoundRectShape, HudPalette.Badge);
        flash.CornerRadius = 26f;
        flash.Alpha = 0f;
        Picture(body, "Icon", icon, icon == "icon:gold" ? HudPalette.Gold : HudPalette.Text, new Vector2(0f, 0.5f), new Vector2(10f, 0f),
            new Vector2(38f, 38f));
        figure = Label(body, "Figure", "", fontSize, figureColor, TextAnchor.MiddleLeft, new Vector2(0f, 0.5f), new Vector2(56f, -2f),
            new Vector2(width - 64f, 50f));
        return pill;
    }

    private static void BuildPauseButton(Transform parent)
    {
        var pause = Round(parent, "PauseButton", "icon:pause", HudPalette.Panel, new Vector2(1f, 1f), new Vector2(-Margin, -Margin), 60f, 0.42f);
        pause.OnClick.AddListener(static () =>
        {
            var gc = GameController.Instance;
            if (Exists.Alive(gc)) gc!.OpenPauseMenu();
        });
    }

    // ---- the boundary: the part of the screen the panels leave to the battlefield ----

    /// <summary>What the stance column and its margins take from the right of the screen, in reference pixels.</summary>
    public const float BoundaryRightInset = 138f;

    /// <summary>What the counters take from the top and the build bar from the bottom, in reference pixels.</summary>
    public const float BoundaryTopInset = 82f, BoundaryBottomInset = 154f;

    private static void BuildBoundary(Hud hud, Transform parent)
    {
        var boundary = UiFactory.CreateContainer(parent, "HudBoundary");
        boundary.OffsetMin = new Vector2(0f, BoundaryBottomInset);
        boundary.OffsetMax = new Vector2(-BoundaryRightInset, -BoundaryTopInset);
        hud.hudBoundary = boundary;
    }

    // ---- the message box: a level's tips and news, at the top between the counters and the pause button ----

    private static void BuildMessageBox(Hud hud, Transform parent)
    {
        var holder = Hidden(parent, "TutorialMessage");
        var box = holder.gameObject.AddComponent<TutorialMessage>();
        var block = Fill(holder.transform, "Block", Image.RectShape, new Color(6, 10, 18, 170));
        block.gameObject.SetActive(false);
        box.blockImage = block;
        var panel = Panel(holder.transform, "Box", HudPalette.Panel, new Vector2(0.5f, 1f), new Vector2(80f, -Margin), new Vector2(560f, 70f), 24f);
        var body = panel.transform.Find("Body")!;
        Picture(body, "Icon", "icon:star", HudPalette.Gold, new Vector2(0f, 0.5f), new Vector2(34f, 0f), new Vector2(30f, 30f),
            new Vector2(0.5f, 0.5f));
        var text = Label(body, "Text", "", 21, HudPalette.Text, TextAnchor.MiddleLeft, new Vector2(0f, 0.5f), new Vector2(62f, 0f),
            new Vector2(480f, 60f), new Vector2(0f, 0.5f), bold: false);
        text.WordWrap = true;
        hud.tutorialMessage = holder.gameObject;
    }

    // ---- the pointing arrow of tips and tutorials: hidden until pointed, turned away from the screen's middle ----

    private static Brimvale.Game.UI.TutorialArrow BuildTutorialArrow(Transform parent)
    {
        var origin = Box(parent, "TutorialArrowOrigin", new Vector2(0.5f, 0.55f), Vector2.Zero, Vector2.One);
        var holder = Hidden(parent, "TutorialArrow");
        Pin(holder, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120f, 120f), new Vector2(0.5f, 0.5f));
        var picture = Fill(holder.transform, "Picture", Brimvale.Game.UI.TutorialArrow.ArrowIcon + "-90", HudPalette.Gold);
        var arrow = holder.gameObject.AddComponent<Brimvale.Game.UI.TutorialArrow>();
        arrow.originTransform = origin;
        arrow.picture = picture;
        return arrow;
    }

    // ---- stances: a column of three toggles on the right ----

    private static void BuildStances(Hud hud, Transform parent)
    {
        const float toggle = 92f, gap = 8f, pad = 8f;
        float height = 3f * toggle + 2f * gap + 2f * pad;
        var backing = Panel(parent, "Stances", HudPalette.Panel, new Vector2(1f, 0.5f), new Vector2(-Margin + 2f, 36f),
            new Vector2(toggle + 2f * pad + 4f, height + 4f), 24f);
        hud.rightHudBackingPanel = backing.gameObject;
        var buttons = UiFactory.CreateContainer(backing.transform, "StrategyButtons");
        hud.rightHudStrategyButtons = buttons.gameObject;
        var group = buttons.gameObject.AddComponent<ToggleGroup>();

        float top = -pad - 2f;
        hud.attackButton = StanceToggle(buttons.transform, group, "Attack", "icon:sword", top);
        hud.defendButton = StanceToggle(buttons.transform, group, "Defend", "icon:shield", top - (toggle + gap));
        hud.garrisonButton = StanceToggle(buttons.transform, group, "Garrison", "icon:castle", top - 2f * (toggle + gap));
        // an army starts in the defend stance
        hud.defendButton.SetIsOnWithoutNotify(true);
        hud.attackButton.OnValueChanged.AddListener(hud.Attack);
        hud.defendButton.OnValueChanged.AddListener(hud.Defend);
        hud.garrisonButton.OnValueChanged.AddListener(hud.Garrison);
    }

    private static Toggle StanceToggle(Transform parent, ToggleGroup group, string term, string icon, float y)
    {
        var backing = Picture(parent, term, Image.RoundRectShape, new Color(255, 255, 255, 16), new Vector2(0.5f, 1f), new Vector2(0f, y),
            new Vector2(92f, 92f), catchesPointer: true);
        backing.CornerRadius = 18f;
        var selected = Fill(backing.transform, "Selected", Image.RoundRectShape, HudPalette.StanceOn);
        selected.CornerRadius = 18f;
        Picture(backing.transform, "Icon", icon, HudPalette.Text, new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(46f, 46f));
        Label(backing.transform, "Label", Localized(term), 19, HudPalette.Text, TextAnchor.MiddleCenter, new Vector2(0.5f, 0f),
            new Vector2(0f, 8f), new Vector2(88f, 24f));
        var toggle = backing.gameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = backing;
        toggle.Checkmark = selected;
        toggle.Group = group;
        return toggle;
    }

    // ---- direct control: a banner naming the unit under control, with its panel and the release button ----

    private static void BuildSelectedUnit(Hud hud, Transform parent)
    {
        // under the counters: clear of them and of the pause button on any shape of window
        var banner = Panel(parent, "SelectedUnit", HudPalette.Panel, new Vector2(0f, 1f), new Vector2(Margin, -Margin - 70f), new Vector2(420f, 60f),
            30f);
        hud.selectedUnit = banner.gameObject;
        var body = banner.transform.Find("Body")!;
        hud.hacklorControls = ControlPanel<Controls>(parent, NameBadge(body, "HacklorBadge", Unit.Type.HACKLOR, "Hacklor"), "HacklorControls",
            Unit.Type.HACKLOR);
        hud.minerControls = ControlPanel<Controls>(parent, NameBadge(body, "MinerBadge", Unit.Type.MINER, "Miner"), "MinerControls", Unit.Type.MINER);
        hud.archerControls = ArcherPanel(parent, NameBadge(body, "ArcherBadge", Unit.Type.ARCHER, "Fletchan"));
        hud.pikeholtControls = ControlPanel<Controls>(parent, NameBadge(body, "PikeholtBadge", Unit.Type.PIKEHOLT, "Pikeholt"), "PikeholtControls",
            Unit.Type.PIKEHOLT);
        hud.sorcelusControls = ControlPanel<Controls>(parent, NameBadge(body, "SorcelusBadge", Unit.Type.SORCELUS, "Sorcelus"), "SorcelusControls",
            Unit.Type.SORCELUS);
        hud.giantControls = ControlPanel<Controls>(parent, NameBadge(body, "GiantBadge", Unit.Type.GIANT, "Giant"), "GiantControls", Unit.Type.GIANT);
        Label(body, "Hint", Localized("Double-tap to release"), 17, HudPalette.TextDim, TextAnchor.MiddleRight, new Vector2(1f, 0.5f),
            new Vector2(-60f, 0f), new Vector2(190f, 40f), bold: false);
        var release = Round(body, "Release", "icon:close", HudPalette.Cancel, new Vector2(1f, 0.5f), new Vector2(-8f, 0f), 44f, 0.4f);
        release.OnClick.AddListener(hud.DeselectUnit);
        hud.deselectButton = release;
        banner.gameObject.SetActive(false);
    }

    private static GameObject NameBadge(Transform parent, string name, Unit.Type type, string term)
    {
        var panel = Box(parent, name, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(180f, 56f));
        var disc = Picture(panel.transform, "Disc", Image.CircleShape, HudPalette.Accent(type), new Vector2(0f, 0.5f), new Vector2(8f, 0f),
            new Vector2(44f, 44f));
        Picture(disc.transform, "Icon", HudPalette.Icon(type), HudPalette.Text, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(30f, 30f));
        Label(panel.transform, "Name", Localized(term), 24, HudPalette.Text, TextAnchor.MiddleLeft, new Vector2(0f, 0.5f), new Vector2(60f, 0f),
            new Vector2(120f, 40f));
        panel.gameObject.SetActive(false);
        return panel.gameObject;
    }
}
