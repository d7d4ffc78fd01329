using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.Rendering;
using Brimvale.Game;

namespace Brimvale.Desktop.Scenes;

/// <summary>
/// "Battlefield": the strip of a battle drawn from shapes, with none of the battle's rules — sky, three
/// layers of distant hills in parallax, the ground with the depth band where units stand, and each army's
/// wall and statue at its end. The camera scrolls by dragging and by the arrow keys.
/// The desktop host owns it because it only shows that the window works; the battle scene proper is
/// built by the game from a level.
/// </summary>
public static class BattlefieldPreviewScene
{
    public const string SceneName = "Battlefield";

    /// <summary>The two ends of the field (where the battle puts its screen edges).</summary>
    public const float FieldLeft = -30f, FieldRight = 30f;

    /// <summary>The depth band units stand in: far edge and near edge, as in the battle.</summary>
    public const float BandTop = BattlefieldPresenter.BattlefieldTop, BandBottom = BattlefieldPresenter.BattlefieldBottom;

    public const float OrthographicSize = 5.4f;
    public const float CameraY = -0.3f;
    public const float Horizon = -1.55f;

    // The buildings stand at the band's middle depth, set in from the field's ends as the battle places them.
    private const float StatueInset = 7f, WallInset = 1.7f;

    private static readonly Color SkyTop = Color.FromHex("#2c66b0");
    private static readonly Color SkyMiddle = Color.FromHex("#78afdf");
    private static readonly Color SkyHaze = Color.FromHex("#f4dcb4");

    /// <summary>The colour of the left army (the player's), on its banners and its figures.</summary>
    public static readonly Color FriendlyArmy = Color.FromHex("#2f6fd6");
    /// <summary>The colour of the right army.</summary>
    public static readonly Color EnemyArmy = Color.FromHex("#c8382c");

    public static void Build(Scene scene)
    {
        var camera = BuildStrip(FieldLeft, scrollable: true);
        BuildHint(camera.transform);
    }

    /// <summary>
    /// Builds the strip itself into the active scene: the main camera (looking at <paramref name="cameraX"/>,
    /// held within the field), sky, clouds, hills, ground and both armies' buildings. With
    /// <paramref name="scrollable"/> the player can pan the camera; otherwise it stays put.
    /// </summary>
    public static Camera BuildStrip(float cameraX, bool scrollable)
    {
        var camera = BuildCamera(cameraX, scrollable);
        BuildSky(camera.transform);
        BuildClouds();
        BuildHills();
        BuildGround();
        BuildArmyEnd(direction: 1, FriendlyArmy, Color.FromHex("#ddd4c2"), Color.FromHex("#b9ae9b"));
        BuildArmyEnd(direction: -1, EnemyArmy, Color.FromHex("#9a9088"), Color.FromHex("#8c8279"));
        return camera;
    }

    private static Camera BuildCamera(float x, bool scrollable)
    {
        var go = new GameObject("Main Camera");
        go.Transform.Position = new Vector3(x, CameraY, -10f);
        var camera = go.AddComponent<Camera>();
        camera.OrthographicSize = OrthographicSize;
        camera.BackgroundColor = SkyTop;
        if (!scrollable) return camera;
        var controller = go.AddComponent<PreviewCameraController>();
        controller.FieldLeft = FieldLeft;
        controller.FieldRight = FieldRight;
        return camera;
    }

    // Sky and sun hang on the camera: they are too far away to move as it pans.
    private static void BuildSky(Transform camera)
    {
        float top = OrthographicSize + 1f, width = 80f;
        Sprite("Sky", camera, new Vector3(0f, 1.6f - CameraY, 110f), new Vector2(width, top - 1.6f + CameraY + 0.2f),
            SpriteShapes.Gradient, SkyTop, SortingLayers.Background, pivot: new Vector2(0.5f, 0f), secondary: SkyMiddle);
        Sprite("Haze", camera, new Vector3(0f, Horizon - 0.6f - CameraY, 109f), new Vector2(width, 1.6f - Horizon + 0.6f),
            SpriteShapes.Gradient, SkyMiddle, SortingLayers.Background, pivot: new Vector2(0.5f, 0f), secondary: SkyHaze);
        var sun = new Vector3(5.6f, 2.7f - CameraY, 105f);
        Sprite("Sun Glow", camera, sun, new Vector2(5.5f, 5.5f), SpriteShapes.Glow, Color.FromHex("#fff1c8b0"), SortingLayers.Background);
        Sprite("Sun", camera, sun with { Z = 104f }, new Vector2(1.1f, 1.1f), SpriteShapes.Circle, Color.FromHex("#fff8e6"), SortingLayers.Background);
    }

    private static void BuildClouds()
    {
        var layer = Layer("Clouds", 0.88f);
        var white = Color.FromHex("#fcfbf7f0");
        var under = Color.FromHex("#c9d5e8f0");
        for (int i = 0; i < 7; i++)
        {
            float x = -21f + i * 6.6f + (Scatter(11, i) - 0.5f) * 3f;
            float y = 1.9f + Scatter(12, i) * 2.4f;
            float w = 2.4f + Scatter(13, i) * 2.2f;
            var s = Sprite($"Cloud {i}", layer, new Vector3(x, y, 100f - i * 0.1f), new Vector2(w, w * 20f / 44f),
                SpriteShapes.Cloud, white, SortingLayers.Background, secondary: under);
            s.FlipX = Scatter(14, i) > 0.5f;
        }
    }

    private static void BuildHills()
    {
        HillRow("Far Hills", 0.8f, 80f, count: 9, from: -19f, step: 4.6f, widths: (7.5f, 10f), heights: (2.1f, 3.3f),
            Color.FromHex("#a9b8d3"), Color.FromHex("#c9cfdb"), seed: 20);
        HillRow("Mid Hills", 0.58f, 70f, count: 12, from: -25f, step: 4.4f, widths: (6.5f, 9f), heights: (1.3f, 2.2f),
            Color.FromHex("#7ea69a"), Color.FromHex("#a6bfae"), seed: 30);
        var near = HillRow("Near Hills", 0.32f, 60f, count: 18, from: -31f, step: 3.6f, widths: (5f, 7.5f), heights: (0.7f, 1.25f),
            Color.FromHex("#79a656"), Color.FromHex("#8db563"), seed: 40);

        // small trees along the near ridge
        var leaf = Color.FromHex("#4f8a3e");
        var pine = Color.FromHex("#3d6e48");
        for (int i = 0; i < 26; i++)
        {
            float x = -31f + i * 2.45f + (Scatter(50, i) - 0.5f) * 1.6f;
            float h = 0.45f + Scatter(51, i) * 0.35f;
            bool isPine = Scatter(52, i) > 0.55f;
            float y = NearRidgeHeight(near, x) - 0.12f;
            Sprite($"Tree {i}", near, new Vector3(x, y, 59f - Scatter(53, i)),
                isPine ? new Vector2(h * 16f / 30f, h) : new Vector2(h * 20f / 28f, h),
                isPine ? SpriteShapes.Pine : SpriteShapes.Tree, isPine ? pine : leaf, SortingLayers.Background,
                pivot: new Vector2(0.5f, 0f));
        }
    }

    private static Transform HillRow(string name, float factor, float z, int count, float from, float step,
        (float Min, float Max) widths, (float Min, float Max) heights, Color top, Color bottom, int seed)
    {
        var layer = Layer(name, factor);
        for (int i = 0; i < count; i++)
        {
            float w = widths.Min + Scatter(seed, i) * (widths.Max - widths.Min);
            float h = heights.Min + Scatter(seed + 1, i) * (heights.Max - heights.Min);
            float x = from + i * step + (Scatter(seed + 2, i) - 0.5f) * step * 0.5f;
            var s = Sprite($"Hill {i}", layer, new Vector3(x, Horizon - 0.25f, z - Scatter(seed + 3, i) * 0.5f),
                new Vector2(w, h + 0.25f), SpriteShapes.Hill, top, SortingLayers.Background, pivot: new Vector2(0.5f, 0f),
                secondary: bottom);
            s.FlipX = Scatter(seed + 4, i) > 0.5f;
        }
        return layer;
    }

    // The top of the near hill row at x (in the row's own space), so trees stand on it.
    private static float NearRidgeHeight(Transform row, float x)
    {
        float best = Horizon;
        for (int i = 0; i < row.ChildCount; i++)
        {
            var s = row.GetChild(i).GameObject.GetComponent<SpriteRenderer>()!;
            float left = s.transform.LocalPosition.X - s.Size.X / 2f;
            float u = (x - left) / s.Size.X;
            if (u <= 0f || u >= 1f) continue;
            if (s.FlipX) u = 1f - u;
            float sin = MathF.Sin(MathF.PI * u);
            float shape = 0.88f * MathF.Pow(sin, 0.75f) + 0.12f * MathF.Sin(3f * MathF.PI * u) * sin;
            best = MathF.Max(best, s.transform.LocalPosition.Y + shape * s.Size.Y);
        }
        return best;
    }

    private static void BuildGround()
    {
        var ground = new GameObject("Ground").Transform;
        float width = FieldRight - FieldLeft + 8f;
        float bottom = CameraY - OrthographicSize - 0.5f;

        Sprite("Meadow", ground, new Vector3(0f, Horizon + 0.05f, 20f), new Vector2(width, Horizon + 0.05f - BandTop + 0.2f),
            SpriteShapes.Gradient, Color.FromHex("#a3c45e"), SortingLayers.Stage, pivot: new Vector2(0.5f, 1f),
            secondary: Color.FromHex("#8cb14f"));
        Sprite("Field", ground, new Vector3(0f, BandTop + 0.08f, 15f), new Vector2(width, BandTop + 0.08f - BandBottom + 0.12f),
            SpriteShapes.Gradient, Color.FromHex("#d3b784"), SortingLayers.Stage, pivot: new Vector2(0.5f, 1f),
            secondary: Color.FromHex("#bf9b66"));
        Sprite("Foreground", ground, new Vector3(0f, BandBottom - 0.02f, -20f), new Vector2(width, BandBottom - bottom),
            SpriteShapes.Gradient, Color.FromHex("#679a3e"), SortingLayers.Stage, pivot: new Vector2(0.5f, 1f),
            secondary: Color.FromHex("#4d7c2f"));

        // the field's far edge sits a little lower than the meadow
        Sprite("Field Rim", ground, new Vector3(0f, BandTop + 0.08f, 14.5f), new Vector2(width, 0.22f),
            SpriteShapes.Gradient, Color.FromHex("#8a9a4a80"), SortingLayers.Stage, pivot: new Vector2(0.5f, 1f),
            secondary: Color.FromHex("#c9ad7a00"));

        // bushes along the back of the meadow
        var bush = Color.FromHex("#6f9c45");
        var bushShade = Color.FromHex("#5a8439");
        for (int i = 0; i < 16; i++)
        {
            float x = FieldLeft - 1f + i * 4.1f + (Scatter(90, i) - 0.5f) * 2.6f;
            float w = 0.9f + Scatter(91, i) * 0.9f;
            var b = Sprite($"Bush {i}", ground, new Vector3(x, Horizon - 0.12f - Scatter(92, i) * 0.25f, 18f), new Vector2(w, w * 20f / 44f),
                SpriteShapes.Cloud, bush, SortingLayers.Stage, pivot: new Vector2(0.5f, 0f), secondary: bushShade);
            b.FlipX = Scatter(93, i) > 0.5f;
        }

        // trodden patches: a little texture on the field, nearer ones larger
        var patch = Color.FromHex("#b8925e80");
        for (int i = 0; i < 34; i++)
        {
            float x = FieldLeft + 1f + i * 1.75f + (Scatter(60, i) - 0.5f) * 1.2f;
            float f = Scatter(61, i);
            float y = BandTop - 0.25f + (BandBottom - BandTop + 0.4f) * f;
            float w = 0.9f + f * 1.4f + Scatter(62, i) * 0.8f;
            Sprite($"Patch {i}", ground, new Vector3(x, y, 14f), new Vector2(w, w * 0.16f), SpriteShapes.Ellipse, patch,
                SortingLayers.Stage);
        }

        // grass fringes where the field meets the meadow and the foreground
        var grass = Color.FromHex("#93b855");
        var nearGrass = Color.FromHex("#5d9036");
        for (int i = 0; i < 70; i++)
        {
            float x = FieldLeft - 2f + i * 0.92f + (Scatter(70, i) - 0.5f) * 0.6f;
            float h = 0.14f + Scatter(71, i) * 0.1f;
            Sprite($"Far Fringe {i}", ground, new Vector3(x, BandTop + 0.02f - Scatter(72, i) * 0.08f, 2f), new Vector2(h * 2f, h),
                SpriteShapes.Tuft, grass, SortingLayers.Stage, pivot: new Vector2(0.5f, 0f));
            float nh = 0.26f + Scatter(73, i) * 0.18f;
            Sprite($"Near Fringe {i}", ground, new Vector3(x + 0.4f, BandBottom - 0.06f, -21f), new Vector2(nh * 2f, nh),
                SpriteShapes.Tuft, nearGrass, SortingLayers.Stage, pivot: new Vector2(0.5f, 0f));
        }

        // stones and tufts on the field, each drawn by its depth; none against the buildings
        for (int i = 0; i < 40; i++)
        {
            float x = FieldLeft + 3f + i * 1.38f + (Scatter(80, i) - 0.5f) * 1f;
            if (NearBuilding(x)) continue;
            float f = Scatter(81, i);
            float y = BandTop + (BandBottom - BandTop) * f;
            float scale = 0.76f + 0.38f * f;
            bool stone = Scatter(82, i) > 0.7f;
            Sprite(stone ? $"Stone {i}" : $"Tuft {i}", ground, new Vector3(x, y, y),
                stone ? new Vector2(0.36f, 0.2f) * scale : new Vector2(0.36f, 0.18f) * scale,
                stone ? SpriteShapes.Rock : SpriteShapes.Tuft,
                stone ? Color.FromHex("#a59d8f") : Color.FromHex("#8bb04e"), SortingLayers.Stage, pivot: new Vector2(0.5f, 0.1f));
        }
    }

    private static bool NearBuilding(float x)
    {
        foreach (float end in (ReadOnlySpan<float>)[FieldLeft, FieldRight])
        {
            float d = end < 0f ? x - end : end - x;
            if (d < WallInset + 2f || MathF.Abs(d - StatueInset) < 2.6f) return true;
        }
        return false;
    }

    private static void BuildArmyEnd(int direction, Color army, Color statueStone, Color wallStone)
    {
        float end = direction > 0 ? FieldLeft : FieldRight;
        float y = (BandTop + BandBottom) / 2f;
        string side = direction > 0 ? "Friendly" : "Enemy";
        var mirror = new Vector3(direction, 1f, 1f);

        var statue = Sprite($"{side} Statue", null, new Vector3(end + direction * StatueInset, y, 0f), new Vector2(3.5f, 7f),
            SpriteShapes.Statue, statueStone, SortingLayers.Stage, pivot: new Vector2(0.5f, 0f), secondary: army);
        statue.transform.LocalScale = mirror;
        Shadow(statue.transform.Position, 4.2f);

        var wall = Sprite($"{side} Wall", null, new Vector3(end + direction * WallInset, y, -1f), new Vector2(2.7f, 4f),
            SpriteShapes.Wall, wallStone, SortingLayers.Stage, pivot: new Vector2(0.5f, 0f), secondary: army);
        wall.transform.LocalScale = mirror;
        Shadow(wall.transform.Position, 3.2f);
    }

    // A soft contact shadow, so buildings sit on the ground instead of floating over it.
    private static void Shadow(Vector3 at, float width) =>
        Sprite("Shadow", null, new Vector3(at.X, at.Y + 0.05f, 13f), new Vector2(width, width * 0.16f), SpriteShapes.Ellipse,
            Color.FromHex("#5a46303a"), SortingLayers.Stage);

    private static void BuildHint(Transform camera)
    {
        var hint = new GameObject("Hint");
        hint.Transform.SetParent(camera, keepWorld: false);
        hint.Transform.LocalPosition = new Vector3(0f, -OrthographicSize + 0.42f, 1f);
        const string text = "Drag the field or use ← → to look around";
        var shadow = new GameObject("Shadow").AddComponent<TextRenderer>();
        shadow.transform.SetParent(hint.Transform, keepWorld: false);
        shadow.transform.LocalPosition = new Vector3(0.025f, -0.025f, 0f);
        Style(shadow, text, Color.FromHex("#1d2a1499"));
        var label = new GameObject("Label").AddComponent<TextRenderer>();
        label.transform.SetParent(hint.Transform, keepWorld: false);
        Style(label, text, Color.FromHex("#fffaf0e6"));
        label.SortingOrder = 1;
        hint.AddComponent<PreviewHint>();
    }

    private static void Style(TextRenderer t, string text, Color color)
    {
        t.Text = text;
        t.Size = 0.27f;
        t.Color = color;
        t.SortingLayer = SortingLayers.Foreground;
    }

    private static Transform Layer(string name, float factor)
    {
        var go = new GameObject(name);
        var p = go.AddComponent<ParallaxLayer>();
        p.Factor = factor;
        return go.Transform;
    }

    private static SpriteRenderer Sprite(string name, Transform? parent, Vector3 localPosition, Vector2 size, string shape,
        Color color, int layer, Vector2? pivot = null, Color? secondary = null)
    {
        var go = new GameObject(name);
        if (parent != null) go.Transform.SetParent(parent, keepWorld: false);
        go.Transform.LocalPosition = localPosition;
        var s = go.AddComponent<SpriteRenderer>();
        s.Shape = shape;
        s.Size = size;
        s.Color = color;
        s.SortingLayer = layer;
        if (pivot is { } p) s.Pivot = p;
        if (secondary is { } c) s.SecondaryColor = c;
        return s;
    }

    // Fixed scatter for scenery, so the preview looks the same whatever the game's seed (and uses none of its chance).
    private static float Scatter(int seed, int i)
    {
        uint h = (uint)(seed * 73856093) ^ (uint)(i * 19349663);
        h ^= h >> 13;
        h *= 0x5bd1e995;
        h ^= h >> 15;
        return (h & 0xFFFFFF) / (float)0x1000000;
    }
}
