/*
 * Puts a battle together in code, as a builder handed to the scene manager under the scene's name.
 * The work runs in one pass: camera, screen edges and ground first, then the display hung from the
 * camera, then the pools, and finally the controller, which receives the edges before it is
 * switched on. Small helpers each create one child object and return its transform or renderer, so
 * the caller can wire it into a component. The class itself holds only constants and colours; what
 * it builds lives in the scene's objects.
 */
using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.Audio;
using Brimvale.Engine.Rendering;
using Brimvale.UserInterface;

namespace Brimvale.Game;

/// <summary>
/// The battle scene "Game": the camera, the two screen edges, the ground, the heads-up display with its
/// start scroll and pause menu, the pools and, last, the battle controller, which loads the chosen level
/// (or the test level) on its first step.
/// </summary>
public static class GameScene
{
    /// <summary>The scene's name, as menus load it.</summary>
    public const string Name = "Game";

    /// <summary>x of the two screen edges before a level's scenery moves them.</summary>
    public const float FieldHalfWidth = 18f;

    /// <summary>
    /// Half the height of the view in world units, so the view is 15 high. The display's layout
    /// derives its corners from this value too, so changing it moves the counters and resizes the
    /// pause dimming.
    /// </summary>
    public const float OrthographicSize = 7.5f;
    /// <summary>
    /// Shared by the camera and both screen edges, which keeps the edges level with the middle of
    /// the view.
    /// </summary>
    public const float CameraY = -0.8f;

    private static readonly Color Sky = Color.FromHex("#6fa5dc");
    private static readonly Color Parchment = Color.FromHex("#efe1bf");
    private static readonly Color Ink = Color.FromHex("#3b2a1a");

    /// <summary>Registers the battle scene with the scene manager.</summary>
    public static void Register(SceneManager scenes) => scenes.Register(Name, Build);

    /// <summary>Builds the battle scene's objects; the display and the pools come before the controller, which finds them.</summary>
    public static void Build(Scene scene)
    {
        // The camera must exist first, because the display is parented to its transform further
        // down.
        var camera = BuildCamera();
        BuildGround();
        var left = new GameObject("ScreenEdgeLeft");
        left.Transform.Position = new Vector3(-FieldHalfWidth, CameraY, 0f);
        var right = new GameObject("ScreenEdgeRight");
        right.Transform.Position = new Vector3(FieldHalfWidth, CameraY, 0f);
        BuildHud(camera.transform);
        new GameObject("Pools").AddComponent<Pools>();
        new GameObject("UserInterface").AddComponent<UserInterface>();
        SetUpCollisionLayers();

        var controllerObject = new GameObject("GameController");
        // The controller's object stays off while its components are added and its fields filled,
        // so the edges are already in place when it is switched on as the last step.
        controllerObject.SetActive(false);
        var music = controllerObject.AddComponent<AudioSource>();
        music.Loop = true;
        controllerObject.AddComponent<GameBackgroundMusic>();
        var controller = controllerObject.AddComponent<GameController>();
        controller.screenEdgeLeft = left;
        controller.screenEdgeRight = right;
        controllerObject.SetActive(true);
    }

    /// <summary>
    /// Hit-test colliders of bodies never push each other; the spacing colliders still separate fresh spawns.
    /// </summary>
    internal static void SetUpCollisionLayers()
    {
        // Layers are looked up by name, so these strings must match the engine's layer names. The
        // pair of two spacing layers is left untouched, which is what still lets spacing colliders
        // push each other.
        int body = LayerMask.NameToLayer("BodyCollider");
        int space = LayerMask.NameToLayer("BodySpaceCollider");
        Physics2D.IgnoreLayerCollision(body, body);
        Physics2D.IgnoreLayerCollision(body, space);
    }

    private static Camera BuildCamera()
    {
        var go = new GameObject("Main Camera");
        go.Transform.Position = new Vector3(0f, CameraY, -10f);
        var camera = go.AddComponent<Camera>();
        camera.OrthographicSize = OrthographicSize;
        camera.BackgroundColor = Sky;
        go.AddComponent<AudioListener>();
        go.AddComponent<GameCamera>();
        return camera;
    }

    /// <summary>
    /// Lays the backdrop as overlapping strips on one sorting layer, told apart by depth: hills at
    /// 40, meadow at 30, field at 20, foreground at -20. Strips with pivot y 1 hang down from their
    /// position, while hills with pivot y 0 stand on theirs.
    /// </summary>
    private static void BuildGround()
    {
        var ground = new GameObject("Ground").Transform;
        // 18 * 2 + 30 = 66 units, so the strips reach 15 past each starting screen edge.
        float width = FieldHalfWidth * 2f + 30f;
        float top = BattlefieldPresenter.BattlefieldTop, bottom = BattlefieldPresenter.BattlefieldBottom;
        Sprite("Meadow", ground, new Vector3(0f, top + 1.4f, 30f), new Vector2(width, 1.6f), SpriteShapes.Gradient,
            Color.FromHex("#9cc25c"), SortingLayers.Background, new Vector2(0.5f, 1f), Color.FromHex("#86ad4c"));
        // Runs from 0.1 above the battlefield's top to 0.15 below its bottom. The foreground
        // begins 0.05 below the bottom, so the two overlap by 0.1 and no gap shows.
        Sprite("Field", ground, new Vector3(0f, top + 0.1f, 20f), new Vector2(width, top - bottom + 0.25f), SpriteShapes.Gradient,
            Color.FromHex("#d3b784"), SortingLayers.Background, new Vector2(0.5f, 1f), Color.FromHex("#bf9b66"));
        Sprite("Foreground", ground, new Vector3(0f, bottom - 0.05f, -20f), new Vector2(width, 8f), SpriteShapes.Gradient,
            Color.FromHex("#679a3e"), SortingLayers.Background, new Vector2(0.5f, 1f), Color.FromHex("#4d7c2f"));
        for (int i = 0; i < 9; i++)
        {
            // Hills run from x = -24 to 25.6 in steps of 6.2; each is 7.5 wide, so neighbours
            // overlap by 1.3. Their heights cycle through 2.2, 2.7 and 3.2.
            float x = -FieldHalfWidth - 6f + i * 6.2f;
            Sprite("Hill " + i, ground, new Vector3(x, top + 1.3f, 40f), new Vector2(7.5f, 2.2f + (i % 3) * 0.5f), SpriteShapes.Hill,
                Color.FromHex("#7ea69a"), SortingLayers.Background, new Vector2(0.5f, 0f), Color.FromHex("#a6bfae"));
        }
    }

    private static void BuildHud(Transform camera)
    {
        var hudObject = new GameObject("Hud");
        hudObject.Transform.SetParent(camera, keepWorld: false);
        // Cancels the camera's depth of -10, putting the display at world depth 0 while it moves
        // with the camera.
        hudObject.Transform.LocalPosition = new Vector3(0f, 0f, 10f);
        var hud = hudObject.AddComponent<Hud>();
        // Half the width is worked out for a 16:9 view, 7.5 * 16 / 9 = about 13.33, not measured
        // from the screen.
        float halfW = OrthographicSize * 16f / 9f, halfH = OrthographicSize;

        var counters = Child("Counters", hudObject.Transform, Vector3.Zero);
        hud.gold = Text("Gold", counters, new Vector3(-halfW + 0.6f, halfH - 0.7f, 0f), "", 0.6f, Color.FromHex("#ffd84a"), TextAlignment.Left);
        hud.population = Text("Population", counters, new Vector3(-halfW + 0.6f, halfH - 1.5f, 0f), "", 0.5f, Color.White, TextAlignment.Left);
        // Only the counters are switched by SetCanvasActive; the objective banner, scroll and
        // pause menu are controlled separately.
        hud.canvases = [counters.GameObject];

        var objective = Child("LevelObjective", hudObject.Transform, new Vector3(0f, halfH - 0.9f, 0f));
        hud.levelObjectivePanel = objective.GameObject;
        hud.levelObjectiveText = Text("Text", objective, Vector3.Zero, "", 0.5f, Color.White, TextAlignment.Center);

        var scroll = Child("StartOfGameScroll", hudObject.Transform, new Vector3(0f, 0.6f, 0f));
        // Set 0.1 deeper than the scroll's texts so that they draw over it.
        Sprite("Parchment", scroll, new Vector3(0f, 0f, 0.1f), new Vector2(12f, 5.4f), SpriteShapes.RoundRect, Parchment,
            SortingLayers.Shop, new Vector2(0.5f, 0.5f), Color.Clear);
        // The three empty texts are handed to this component, while the prompt below keeps its
        // fixed wording and is not wired to anything.
        var start = scroll.GameObject.AddComponent<StartOfGameScroll>();
        start.title = Text("Title", scroll, new Vector3(0f, 1.8f, 0f), "", 0.75f, Ink, TextAlignment.Center, SortingLayers.Shop);
        start.description = Text("Description", scroll, new Vector3(0f, 0.6f, 0f), "", 0.42f, Ink, TextAlignment.Center, SortingLayers.Shop);
        start.objective = Text("Objective", scroll, new Vector3(0f, -0.5f, 0f), "", 0.48f, Ink, TextAlignment.Center, SortingLayers.Shop);
        Text("Prompt", scroll, new Vector3(0f, -1.9f, 0f), "Tap to start", 0.4f, Color.FromHex("#7a5a33"), TextAlignment.Center, SortingLayers.Shop);
        hud.startOfGameScroll = start;
        scroll.GameObject.SetActive(false);

        // Draw order goes by depth before order, so the pause menu stands nearer than the scroll it covers.
        var pause = Child("PauseMenu", hudObject.Transform, new Vector3(0f, 0f, -1f));
        // One unit larger than the view on every side, so the dimming leaves no uncovered border.
        Sprite("Dim", pause, new Vector3(0f, 0f, 0.1f), new Vector2(halfW * 2f + 2f, halfH * 2f + 2f), SpriteShapes.Rect,
            new Color(0, 0, 0, 150), SortingLayers.Shop, new Vector2(0.5f, 0.5f), Color.Clear).SortingOrder = 10;
        Text("Title", pause, new Vector3(0f, 0.6f, 0f), "Paused", 1.1f, Color.White, TextAlignment.Center, SortingLayers.Shop).SortingOrder = 11;
        Text("Hint", pause, new Vector3(0f, -0.7f, 0f), "Press Esc to resume", 0.45f, Color.FromHex("#dddddd"), TextAlignment.Center,
            SortingLayers.Shop).SortingOrder = 11;
        pause.GameObject.AddComponent<PauseMenu>();
        hud.pauseMenu = pause.GameObject;
        pause.GameObject.SetActive(false);
    }

    private static Transform Child(string name, Transform parent, Vector3 localPosition)
    {
        var go = new GameObject(name);
        // The parent is set before the local position, so the offset given is measured from the
        // parent.
        go.Transform.SetParent(parent, keepWorld: false);
        go.Transform.LocalPosition = localPosition;
        return go.Transform;
    }

    /// <summary>
    /// Creates a new child object for each call and returns its renderer, so a caller can still set
    /// the sorting order, as the pause menu does.
    /// </summary>
    private static SpriteRenderer Sprite(string name, Transform parent, Vector3 localPosition, Vector2 size, string shape, Color color,
        int layer, Vector2 pivot, Color secondary)
    {
        var s = Child(name, parent, localPosition).GameObject.AddComponent<SpriteRenderer>();
        s.Shape = shape;
        s.Size = size;
        s.Color = color;
        s.SecondaryColor = secondary;
        s.Pivot = pivot;
        s.SortingLayer = layer;
        return s;
    }

    /// <summary>
    /// Texts land on the foreground layer unless told otherwise; those of the scroll and pause menu
    /// pass the shop layer to share it with their backgrounds.
    /// </summary>
    private static TextRenderer Text(string name, Transform parent, Vector3 localPosition, string text, float size, Color color,
        TextAlignment alignment, int layer = SortingLayers.Foreground)
    {
        var t = Child(name, parent, localPosition).GameObject.AddComponent<TextRenderer>();
        t.Text = text;
        t.Size = size;
        t.Color = color;
        t.Alignment = alignment;
        t.SortingLayer = layer;
        return t;
    }
}
