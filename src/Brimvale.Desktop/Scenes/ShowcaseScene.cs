/*
 * Builds the showcase once and leaves its running to components. Build lays the battlefield strip,
 * creates one ShowcaseDirector, turns each row of the two placement tables into a figure with a
 * shadow, and then adds the controls. AddFigure derives height, size and draw order from a row's
 * depth and hands the figure to the director, which starts its act at once. BuildInterface and
 * BuildSpeedSlider connect the button, toggle and slider to the director's methods, so the figures
 * and the current choice live in the director and not here.
 */
using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.Animation;
using Brimvale.Engine.Rendering;
using Brimvale.Engine.UI;
using Brimvale.Game;

namespace Brimvale.Desktop.Scenes;

/// <summary>
/// "Showcase": the middle of the battlefield strip with both armies in it — miners, swordsmen, spearmen,
/// archers, mages and a giant on each side, each figure playing an act of its own across the depth band,
/// sized and drawn in order by its depth as in the battle — under a title and three controls: a button
/// that steps every figure through the acts, a toggle that turns them all round, and a speed slider.
/// </summary>
public static class ShowcaseScene
{
    public const string SceneName = "Showcase";

    /// <summary>
    /// X is a world position, while Depth is turned into y, scale and draw order by AddFigure. A
    /// null Helm skips the attachment call, leaving the figure as its skin sets it up.
    /// </summary>
    private readonly record struct Placement(ShowcaseKind Kind, float X, float Depth, ShowcaseAct Act, string? Helm = null);

    // Left army, facing right; x from its back line to the middle, depth 0 far edge to 1 near edge.
    private static readonly Placement[] Friendly =
    [
        new(ShowcaseKind.Giant, -7.2f, 0.06f, ShowcaseAct.Attack),
        new(ShowcaseKind.Miner, -8.7f, 0.62f, ShowcaseAct.Mine),
        new(ShowcaseKind.Sorcelus, -6.1f, 0.42f, ShowcaseAct.Cast),
        new(ShowcaseKind.Fletchan, -5.0f, 0.16f, ShowcaseAct.Attack),
        new(ShowcaseKind.Fletchan, -4.5f, 0.84f, ShowcaseAct.Idle),
        new(ShowcaseKind.Miner, -7.6f, 0.96f, ShowcaseAct.Cheer),
        new(ShowcaseKind.Hacklor, -3.2f, 0.34f, ShowcaseAct.Run, Helm: "crown"),
        new(ShowcaseKind.Pikeholt, -0.9f, 0.56f, ShowcaseAct.Block),
        new(ShowcaseKind.Hacklor, -2.4f, 0.92f, ShowcaseAct.Death),
        new(ShowcaseKind.Pikeholt, -1.9f, 0.12f, ShowcaseAct.Hit),
    ];

    // Right army, facing left.
    private static readonly Placement[] Enemy =
    [
        new(ShowcaseKind.Giant, 6.9f, 0.1f, ShowcaseAct.Attack, Helm: "giant_helmet"),
        new(ShowcaseKind.Hacklor, 0.9f, 0.56f, ShowcaseAct.Attack),
        new(ShowcaseKind.Pikeholt, 2.0f, 0.16f, ShowcaseAct.Block),
        new(ShowcaseKind.Hacklor, 2.7f, 0.93f, ShowcaseAct.Death),
        new(ShowcaseKind.Pikeholt, 3.6f, 0.7f, ShowcaseAct.Hit),
        new(ShowcaseKind.Fletchan, 4.8f, 0.32f, ShowcaseAct.Idle),
        new(ShowcaseKind.Miner, 7.9f, 0.9f, ShowcaseAct.Cheer),
        new(ShowcaseKind.Sorcelus, 5.8f, 0.6f, ShowcaseAct.Cast),
        new(ShowcaseKind.Miner, 8.8f, 0.42f, ShowcaseAct.Mine),
        new(ShowcaseKind.Hacklor, 4.2f, 0.04f, ShowcaseAct.Run),
    ];

    private static readonly Color Shadow = Color.FromHex("#4a3a2660");
    private static readonly Color Parchment = Color.FromHex("#f7e7c1");
    private static readonly Color Gilt = Color.FromHex("#f2c94c");
    private static readonly Color Ink = Color.FromHex("#1e160ecc");
    private static readonly Color Panel = Color.FromHex("#241c14d0");
    private static readonly Color PanelEdge = Color.FromHex("#c9a46a");
    private static readonly Color Control = Color.FromHex("#7a5530");
    private static readonly Color Track = Color.FromHex("#120d08c0");

    public static void Build(Scene scene)
    {
        // A camera x of 0 puts the view midway between the armies, whose x values run from -8.7 to
        // 8.8.
        BattlefieldPreviewScene.BuildStrip(cameraX: 0f, scrollable: false);
        var director = new GameObject("Showcase").AddComponent<ShowcaseDirector>();
        for (int i = 0; i < Friendly.Length; i++) AddFigure(director, Friendly[i], facing: 1f, BattlefieldPreviewScene.FriendlyArmy, i);
        // Enemy indices carry on after the ten friendly ones, as 10 to 19, so object names stay
        // distinct and Scatter gets a different number for each figure.
        for (int i = 0; i < Enemy.Length; i++) AddFigure(director, Enemy[i], facing: -1f, BattlefieldPreviewScene.EnemyArmy, i + Friendly.Length);
        BuildInterface(director);
    }

    private static void AddFigure(ShowcaseDirector director, in Placement p, float facing, Color army, int index)
    {
        float y = BattlefieldPresenter.PercentDownBattleField(p.Depth);
        // Scale is looked up from y, not from the depth itself, so it has to follow the line
        // above.
        float scale = BattlefieldPresenter.BattlefieldScale(y);
        bool giant = p.Kind == ShowcaseKind.Giant;

        var go = new GameObject($"{(facing > 0f ? "Friendly" : "Enemy")} {p.Kind} {index}");
        go.Transform.Position = new Vector3(p.X, y, 0f);
        // nearer figures draw over farther ones: z from y, as on the battlefield
        RenderLayer.SetRenderLayer(go, y);
        var figure = go.AddComponent<SkeletonAnimation>();
        figure.SkeletonDataName = giant ? "Giant" : "Humanoid";
        // The enum member's name doubles as the skin name, so renaming a humanoid kind also
        // changes the skin that is asked for.
        if (!giant) figure.InitialSkinName = p.Kind.ToString();
        // Comes after the data and skin names are set and before Skeleton is used. It must also
        // precede director.Add, because ShowcaseFigure starts no clip while the animation has no
        // skeleton.
        figure.Initialize();
        if (p.Helm != null) figure.Skeleton.SetAttachment(giant ? "giant-helm" : "helm", p.Helm);
        var renderer = go.AddComponent<SkeletonRenderer>();
        renderer.ArmyColor = army;
        renderer.SortingLayer = SortingLayers.Stage;
        renderer.CullSize = giant ? new Vector2(4f, 3.4f) : new Vector2(2.6f, 2.1f);

        var show = go.AddComponent<ShowcaseFigure>();
        show.Kind = p.Kind;
        // The sign ends up in the object's x scale: an enemy with a depth scale of 0.8 gets a
        // local scale of (-0.8, 0.8, 1).
        show.Facing = facing;
        show.DepthScale = scale;
        // Kind and Phase must be set before director.Add, which calls Play straight away, and Play
        // reads both. A giant's Attack round lasts 1.4 + 1.2 + 1.3 = 3.9 seconds, so a phase of
        // 0.5 starts it 1.95 seconds in, about 0.55 seconds into the stomp.
        show.Phase = Scatter(index);
        director.Add(show, p.Act);

        // a soft contact shadow on the ground under the feet
        float width = (giant ? 1.9f : 0.95f) * scale;
        // The shadow is an object of its own, not a child of the figure, so mirroring the figure
        // leaves it alone and its width has to include the depth scale itself.
        var shadow = new GameObject("Shadow").AddComponent<SpriteRenderer>();
        shadow.transform.Position = new Vector3(p.X, y + 0.02f, 13f);
        shadow.Shape = SpriteShapes.Ellipse;
        // A fifth as high as it is wide, to lie flat on the ground: a giant at scale 1 gets 1.9 by
        // 0.38.
        shadow.Size = new Vector2(width, width * 0.2f);
        shadow.Color = Shadow;
        shadow.SortingLayer = SortingLayers.Stage;
    }

    private static void BuildInterface(ShowcaseDirector director)
    {
        var canvas = UiFactory.CreateCanvas("Showcase Canvas");
        var root = canvas.transform;

        // the title, on a dark banner with a gilt edge
        var edge = UiFactory.CreateImage(root, "Banner Edge", Image.RoundRectShape, PanelEdge, new Vector2(484f, 96f));
        UiFactory.Place(edge.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -14f), new Vector2(484f, 96f));
        edge.CornerRadius = 16f;
        edge.RaycastTarget = false;
        var banner = UiFactory.CreatePanel(edge.transform, "Banner", Panel, Image.RoundRectShape);
        // The 3 unit inset on each side lets the image behind show as a rim, and the smaller
        // corner radius, 14 inside 16, keeps that rim even round the corners.
        banner.RectTransform.OffsetMin = new Vector2(3f, 3f);
        banner.RectTransform.OffsetMax = new Vector2(-3f, -3f);
        banner.CornerRadius = 14f;
        banner.RaycastTarget = false;
        var title = UiFactory.CreateText(banner.transform, "Title", "BRIMVALE", 46, TextAnchor.UpperCenter, Gilt);
        title.Bold = true;
        // Title and subtitle share the banner's area; this pulls the title 6 units down from the
        // top, and the subtitle is lifted 10 from the bottom.
        title.RectTransform.OffsetMax = new Vector2(0f, -6f);
        Shade(title, new Vector2(2f, -2f));
        var subtitle = UiFactory.CreateText(banner.transform, "Subtitle", "The armies of the vale", 19, TextAnchor.LowerCenter, Parchment);
        subtitle.RectTransform.OffsetMin = new Vector2(0f, 10f);
        Shade(subtitle, new Vector2(1f, -1f));

        // the controls, in one bar under the title
        var bar = UiFactory.CreateImage(root, "Controls", Image.RoundRectShape, Panel, new Vector2(780f, 64f));
        UiFactory.Place(bar.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -120f), new Vector2(780f, 64f));
        bar.CornerRadius = 14f;
        var barEdge = bar.gameObject.AddComponent<Outline>();
        barEdge.EffectColor = PanelEdge.WithAlpha(0.55f);
        barEdge.EffectDistance = new Vector2(1.5f, -1.5f);

        var clip = UiFactory.CreateButton(bar.transform, "", new Vector2(250f, 46f), "Clip Button");
        // The controls are placed by hand along the 780 wide bar: button 10 to 260, toggle 278 to
        // 478, speed label 494 to 614, track 626 to 762. Widening one means moving those to its
        // right.
        UiFactory.Place(clip.RectTransform, new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(250f, 46f));
        var clipImage = (Image)clip.TargetGraphic!;
        clipImage.Color = Control;
        clipImage.CornerRadius = 10f;
        Edge(clipImage);
        var clipLabel = clip.GetComponentInChildren<Text>()!;
        clipLabel.FontSize = 22;
        clipLabel.Bold = true;
        clipLabel.Color = Parchment;
        Shade(clipLabel, new Vector2(1f, -1f));
        // The setter writes the text at once, so the button created with an empty label reads
        // "Clip: Mixed" before the first click, which then moves on to Run.
        director.ClipLabel = clipLabel;
        clip.OnClick.AddListener(director.NextAct);

        var mirror = UiFactory.CreateToggle(bar.transform, "Mirror armies", name: "Mirror Toggle");
        UiFactory.Place(mirror.RectTransform, new Vector2(0f, 0.5f), new Vector2(278f, 0f), new Vector2(200f, 48f));
        var box = (Image)mirror.TargetGraphic!;
        box.Color = Control;
        Edge(box);
        mirror.Checkmark!.Color = Gilt;
        var mirrorLabel = mirror.GetComponentInChildren<Text>()!;
        mirrorLabel.Color = Parchment;
        Shade(mirrorLabel, new Vector2(1f, -1f));
        // Set before the listener is added, so building the toggle does not call SetMirrored; the
        // figures start unmirrored, which matches.
        mirror.IsOn = false;
        mirror.OnValueChanged.AddListener(director.SetMirrored);

        BuildSpeedSlider(bar.transform, director);
    }

    private static void BuildSpeedSlider(Transform bar, ShowcaseDirector director)
    {
        var label = UiFactory.CreateText(bar, "Speed Label", "", 20, TextAnchor.MiddleLeft, Parchment);
        UiFactory.Place(label.RectTransform, new Vector2(0f, 0.5f), new Vector2(494f, 0f), new Vector2(120f, 40f));
        Shade(label, new Vector2(1f, -1f));

        var track = UiFactory.CreateImage(bar, "Speed Slider", Image.RoundRectShape, Track, new Vector2(136f, 12f));
        UiFactory.Place(track.RectTransform, new Vector2(0f, 0.5f), new Vector2(626f, 0f), new Vector2(136f, 12f));
        track.CornerRadius = 6f;
        var fill = UiFactory.CreatePanel(track.transform, "Fill", Gilt, Image.RoundRectShape);
        fill.CornerRadius = 6f;
        fill.FillMethod = FillMethod.Horizontal;
        fill.RaycastTarget = false;
        var knob = UiFactory.CreateImage(track.transform, "Knob", Image.CircleShape, Parchment, new Vector2(22f, 22f));
        UiFactory.Place(knob.RectTransform, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(22f, 22f));
        // Has to follow Place, so that the knob is positioned by its middle and can be centred on
        // a point of the track.
        knob.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        // Knob and fill ignore the pointer, so a press on either reaches the track, the object
        // that carries the slider component.
        knob.RaycastTarget = false;
        var knobEdge = knob.gameObject.AddComponent<Outline>();
        knobEdge.EffectColor = Ink;
        knobEdge.EffectDistance = new Vector2(1.5f, -1.5f);

        var slider = track.gameObject.AddComponent<ShowcaseSpeedSlider>();
        slider.Fill = fill;
        slider.Knob = knob.RectTransform;
        slider.Label = label;
        // Fill, knob and label are assigned before the value, and the listener is added after it,
        // so this 1 is not sent to the director. Figures already start at speed 1, so slider and
        // figures agree.
        slider.Value = 1f;
        slider.OnValueChanged.AddListener(director.SetSpeed);
    }

    // a thin gilt rim, so a control stands out from the dark bar it sits on
    private static void Edge(Graphic g)
    {
        var o = g.gameObject.AddComponent<Outline>();
        o.EffectColor = PanelEdge.WithAlpha(0.8f);
        o.EffectDistance = new Vector2(1.5f, -1.5f);
    }

    /// <summary>
    /// The distance is a parameter because it goes with the text size: the 46 point title uses 2
    /// units, the smaller texts 1.
    /// </summary>
    private static void Shade(Graphic g, Vector2 distance)
    {
        var o = g.gameObject.AddComponent<Outline>();
        o.EffectColor = Ink;
        o.EffectDistance = distance;
    }

    // Fixed per figure, so the picture is the same whatever the game's seed.
    private static float Scatter(int i)
    {
        // Adding 1 matters for index 0: a hash of 0 would stay 0 through each step below and give
        // phase 0. The multiplications rely on unsigned overflow wrapping round.
        uint h = (uint)(i + 1) * 2654435761u;
        h ^= h >> 15;
        h *= 0x2c1b3c6d;
        h ^= h >> 12;
        // Keeps the low 24 bits and divides by 2 to the 24th, so the result is at least 0 and
        // below 1; 0x800000 gives 0.5. A float holds 24 bits exactly, so the largest value does
        // not round up to 1.
        return (h & 0xFFFFFF) / (float)0x1000000;
    }
}
