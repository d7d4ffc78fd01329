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
    public const float FieldHalfWidth = 31f;

    /// <summary>The scene's stand-in ground, shown until a level lays its own foreground.</summary>
    public const string GroundName = "Ground";

    public const float OrthographicSize = 7.5f;
    public const float CameraY = -0.8f;

    private static readonly Color Sky = Color.FromHex("#6fa5dc");

    /// <summary>Registers the battle scene with the scene manager.</summary>
    public static void Register(SceneManager scenes) => scenes.Register(Name, Build);

    /// <summary>Builds the battle scene's objects; the display and the pools come before the controller, which finds them.</summary>
    public static void Build(Scene scene)
    {
        var camera = BuildCamera();
        BuildGround();
        var left = new GameObject("ScreenEdgeLeft");
        left.Transform.Position = new Vector3(-FieldHalfWidth, CameraY, 0f);
        var right = new GameObject("ScreenEdgeRight");
        right.Transform.Position = new Vector3(FieldHalfWidth, CameraY, 0f);
        BuildHud(camera.transform);
        new GameObject("Pools").AddComponent<Pools>();
        new GameObject("StoneChips").AddComponent<Brimvale.Game.Effects.StoneParticleSystem>();
        new GameObject("UserInterface").AddComponent<UserInterface>();
        SetUpCollisionLayers();

        var controllerObject = new GameObject("GameController");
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
    /// Projectiles touch only hit-test colliders (never each other or the spacing colliders) and fly under
    /// <see cref="GameConstants.ProjectileGravity"/>.
    /// </summary>
    internal static void SetUpCollisionLayers()
    {
        int body = LayerMask.NameToLayer("BodyCollider");
        int space = LayerMask.NameToLayer("BodySpaceCollider");
        int arrow = LayerMask.NameToLayer("Arrow");
        Physics2D.IgnoreLayerCollision(body, body);
        Physics2D.IgnoreLayerCollision(body, space);
        Physics2D.IgnoreLayerCollision(arrow, arrow);
        Physics2D.IgnoreLayerCollision(arrow, space);
        PhysicsWorld.Current.Gravity = new Vector2(0f, GameConstants.ProjectileGravity);
    }

    private static Camera BuildCamera()
    {
        var go = new GameObject("Main Camera");
        go.Transform.Position = new Vector3(0f, CameraY, -10f);
        var camera = go.AddComponent<Camera>();
        camera.OrthographicSize = OrthographicSize;
        camera.BackgroundColor = Sky;
        go.AddComponent<AudioListener>();
        // the drag surface that pans the camera, under every canvas of the display
        go.AddComponent<GameCamera>().backgroundScrollRect = GameCamera.CreateBackgroundScrollView();
        return camera;
    }

    private static void BuildGround()
    {
        var ground = new GameObject(GroundName).Transform;
        float width = FieldHalfWidth * 2f + 30f;
        float top = BattlefieldPresenter.BattlefieldTop, bottom = BattlefieldPresenter.BattlefieldBottom;
        Sprite("Meadow", ground, new Vector3(0f, top + 1.4f, 30f), new Vector2(width, 1.6f), SpriteShapes.Gradient,
            Color.FromHex("#9cc25c"), SortingLayers.Background, new Vector2(0.5f, 1f), Color.FromHex("#86ad4c"));
        Sprite("Field", ground, new Vector3(0f, top + 0.1f, 20f), new Vector2(width, top - bottom + 0.25f), SpriteShapes.Gradient,
            Color.FromHex("#d3b784"), SortingLayers.Background, new Vector2(0.5f, 1f), Color.FromHex("#bf9b66"));
        Sprite("Foreground", ground, new Vector3(0f, bottom - 0.05f, -20f), new Vector2(width, 8f), SpriteShapes.Gradient,
            Color.FromHex("#679a3e"), SortingLayers.Background, new Vector2(0.5f, 1f), Color.FromHex("#4d7c2f"));
        for (int i = 0; i < 13; i++)
        {
            float x = -FieldHalfWidth - 6f + i * 6.2f;
            Sprite("Hill " + i, ground, new Vector3(x, top + 1.3f, 40f), new Vector2(7.5f, 2.2f + (i % 3) * 0.5f), SpriteShapes.Hill,
                Color.FromHex("#7ea69a"), SortingLayers.Background, new Vector2(0.5f, 0f), Color.FromHex("#a6bfae"));
        }
    }

    private static void BuildHud(Transform camera) => HudLayout.Build(camera);

    private static Transform Child(string name, Transform parent, Vector3 localPosition)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, keepWorld: false);
        go.Transform.LocalPosition = localPosition;
        return go.Transform;
    }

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
}
