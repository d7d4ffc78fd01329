using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.Rendering;
using Brimvale.Game;
using Brimvale.Game.Entities;

namespace Brimvale.Tests.Game;

[Collection(BattleStaticsCollection.Name)]
public sealed class LevelSetupTests
{
    // The scenery of the made-up level: a foreground from -22 to 28 (plus a marker outside that is not
    // measured), a 30-wide middleground that starts to the right of it, and a camera-borne background.
    private const float ForegroundLeft = -22f, ForegroundRight = 28f, MiddlegroundWidth = 30f;

    // The battle camera's view width, known before the battle scene exists.
    private static float ViewWidth => 2f * GameScene.OrthographicSize * Screen.Width / Screen.Height;

    [Fact]
    public void The_scenery_is_laid_out_and_the_field_ends_statues_and_walls_follow_the_foreground()
    {
        using var campaign = new ScopedCampaign();
        using var b = new FrameFixture(Scenery(ForegroundRight - ForegroundLeft));
        var level = b.Level;
        var gc = b.Controller;

        Assert.Equal(ForegroundLeft, gc.screenEdgeLeft!.Transform.Position.X, 4);
        Assert.Equal(ForegroundRight, gc.screenEdgeRight!.Transform.Position.X, 4);
        float midY = BattlefieldPresenter.PercentDownBattleField(0.5f);
        Assert.Equal(new Vector3(ForegroundLeft + 7f, midY, 0f), b.Friendly.statue!.transform.Position);
        Assert.Equal(new Vector3(ForegroundRight - 7f, midY, 0f), b.Enemy.statue!.transform.Position);
        Assert.True(b.Enemy.statue.transform.LocalScale.X < 0f);
        Assert.Equal(new Vector3(ForegroundLeft + 1.7f, midY, -1f), b.Friendly.wall.Transform.Position);
        Assert.Equal(ForegroundRight - 1.7f, b.Enemy.wall.Transform.Position.X, 4);
        Assert.True(b.Enemy.wall.Transform.LocalScale.X < 0f);

        var background = level.backgroundObject!;
        Assert.Equal("Background", background.Tag);
        Assert.Same(Camera.Main!.transform, background.Transform.Parent);
        // Only the renderers wider than 10 are measured (the sky, centred 4 right of the camera): half of that back.
        Assert.Equal(-2f, background.Transform.LocalPosition.X, 4);
        Assert.Equal(SortingLayers.Background, Renderer(background, "Far").SortingLayer); // neither moved nor measured
        Assert.Equal(SortingLayers.Stage, Renderer(background, "Sun").SortingLayer);
        Assert.All(level.foregroundObject!.GetComponentsInChildren<Renderer>(true), r => Assert.Equal(SortingLayers.Stage, r.SortingLayer));

        // Where the middleground stands depends on the camera from the first late step on (see below).
        Assert.Equal("Middleground", level.middlegroundObject!.Tag);
    }

    [Theory]
    [InlineData(0f, 0f)] // the view at the left end of the foreground
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)] // at the right end
    [InlineData(1.5f, 1f)] // beyond it, clamped
    [InlineData(-0.5f, 0f)]
    public void The_middleground_slides_across_its_free_span_as_the_camera_pans_along_the_foreground(float pan, float t)
    {
        using var campaign = new ScopedCampaign();
        using var b = new FrameFixture(Scenery(ForegroundRight - ForegroundLeft));
        var hills = Renderer(b.Level.middlegroundObject!, "Hills");
        float span = ForegroundRight - ForegroundLeft - ViewWidth;
        PanTo(ForegroundLeft + ViewWidth / 2f + pan * span);

        b.Tick();

        // The free span is the foreground's width less the middleground's, and 0.05 of slack on each side.
        float left = ForegroundLeft - 0.05f + t * (ForegroundRight - ForegroundLeft - MiddlegroundWidth + 0.1f);
        Assert.Equal(left, hills.Bounds.Min.X, 3);
    }

    [Fact]
    public void A_foreground_exactly_as_wide_as_the_view_leaves_the_middleground_at_the_start_of_its_span()
    {
        using var campaign = new ScopedCampaign();
        using var b = new FrameFixture(Scenery(ViewWidth));
        var hills = Renderer(b.Level.middlegroundObject!, "Hills");

        foreach (float x in new[] { -30f, 0f, 3f, 40f })
        {
            PanTo(x);
            b.Tick();
            Assert.Equal(ForegroundLeft - 0.05f, hills.Bounds.Min.X, 4);
            Assert.False(float.IsNaN(b.Level.middlegroundObject!.Transform.Position.X));
        }
    }

    [Fact]
    public void The_test_levels_scenery_makes_the_field_and_its_buildings_carry_the_armies_colours_and_crowns()
    {
        using var campaign = new ScopedCampaign();
        using var b = new BattleSceneFixture();
        b.Tick();
        var level = Level.Instance!;
        var gc = b.Controller;

        Assert.Same(Camera.Main!.transform, level.backgroundObject!.Transform.Parent);
        Assert.NotNull(level.middlegroundObject);
        // The foreground is the field: the screen edges stand at its ends.
        Assert.Equal(-GameScene.FieldHalfWidth, gc.screenEdgeLeft!.Transform.Position.X, 3);
        Assert.Equal(GameScene.FieldHalfWidth, gc.screenEdgeRight!.Transform.Position.X, 3);

        foreach (var team in new[] { gc.FriendlyTeam, gc.EnemyTeam })
        {
            var statue = team.statue!;
            Assert.NotNull(statue.collider2d);
            Assert.NotNull(statue.healthBar);
            Assert.Equal(team.direction == 1 ? Color.FromHex("#2f6fd6") : Color.FromHex("#c8382c"), statue.renderer!.SecondaryColor);
        }
        Assert.Equal(3, gc.FriendlyTeam.statue!.GetComponentInChildren<CrownView>(true)!.crowns.Length);
    }

    [Fact]
    public void Loading_a_level_replaces_the_level_that_was_current()
    {
        using var campaign = new ScopedCampaign();
        using var b = new FrameFixture();
        var first = b.Level;
        var second = GameObject.Instantiate(first.gameObject).GetComponent<FrameLevel>()!;

        second.LoadLevel();

        Assert.Same(second, Level.Instance);
        Assert.True(first.IsDestroyed);
    }

    private static void PanTo(float x)
    {
        var t = Camera.Main!.transform;
        t.Position = t.Position with { X = x };
    }

    private static Renderer Renderer(GameObject layer, string name) =>
        layer.GetComponentsInChildren<Renderer>(true).Single(r => r.gameObject.Name == name);

    // The layers of the made-up level as templates (objects outside any scene), with a foreground of the given width.
    private static Action<FrameLevel> Scenery(float foregroundWidth) => l =>
    {
        float centre = ForegroundLeft + foregroundWidth / 2f;
        var fg = Template("FG");
        Part(fg, "Ground", new Vector3(centre, -3f, 0f), new Vector2(foregroundWidth, 2f), SortingLayers.Default);
        Part(fg, "Marker", new Vector3(centre + foregroundWidth, -3f, 0f), new Vector2(4f, 1f), SortingLayers.Default).gameObject.Tag = "NotInBounds";
        var mg = Template("MG");
        // Laid out about its origin, as layer templates are: their measure starts from the origin.
        Part(mg, "Hills", new Vector3(5f, 0f, 50f), new Vector2(MiddlegroundWidth, 2f), SortingLayers.Default);
        var bg = Template("BG");
        Part(bg, "Sky", new Vector3(4f, 0f, 100f), new Vector2(60f, 10f), SortingLayers.Default);
        Part(bg, "Far", new Vector3(50f, 0f, 90f), new Vector2(100f, 1f), SortingLayers.Background);
        Part(bg, "Sun", new Vector3(30f, 0f, 95f), new Vector2(2f, 2f), SortingLayers.Default);
        l.foregroundTemplate = fg;
        l.middlegroundTemplate = mg;
        l.backgroundTemplate = bg;
    };

    private static GameObject Template(string name) => new(name, null);

    private static SpriteRenderer Part(GameObject parent, string name, Vector3 position, Vector2 size, int layer)
    {
        var go = new GameObject(name, null);
        go.Transform.SetParent(parent.Transform, keepWorld: false);
        go.Transform.LocalPosition = position;
        var s = go.AddComponent<SpriteRenderer>();
        s.Size = size;
        s.SortingLayer = layer;
        return s;
    }
}
