using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.Rendering;
using Brimvale.Game.Entities;
using Brimvale.Store;

namespace Brimvale.Game;

public partial class Level
{
    // Distances of the statues and walls from the inner side of their screen edge.
    private const float StatueDistanceFromEdge = 7f;
    private const float WallDistanceFromEdge = 1.7f;

    private static readonly Unit.Type[] UnitsAfterCampaignLevel1 = [Unit.Type.MINER, Unit.Type.HACKLOR];

    private static readonly Unit.Type[] UnitsAfterCampaignLevel13 =
        [Unit.Type.MINER, Unit.Type.HACKLOR, Unit.Type.ARCHER, Unit.Type.PIKEHOLT, Unit.Type.GIANT];

    private static readonly Unit.Type[] UnitsAfterCampaign =
        [Unit.Type.MINER, Unit.Type.HACKLOR, Unit.Type.ARCHER, Unit.Type.PIKEHOLT, Unit.Type.SORCELUS, Unit.Type.GIANT];

    /// <summary>
    /// Makes this level the current battle: the player's unit kinds after the campaign, the reinforcements
    /// from upgrades, the scenery, both statues and both walls, and the difficulty modifiers. Run once per
    /// battle by the battle controller, before any army exists.
    /// </summary>
    public TeamBuildings LoadLevel()
    {
        var gc = GameController.Instance;
        if (Exists.Alive(Instance) && Instance != this) GameObject.DestroyImmediate(Instance!.gameObject);

        if (Exists.Alive(gc)) gc!.SetExtraPopulation(additionalMaxPopulation);

        if (CampaignData.isCampaignFinished)
        {
            Log.Info("Loaded level name: " + name);
            friendlyTeam.unitTypes = name switch
            {
                "Level1" => (Unit.Type[])UnitsAfterCampaignLevel1.Clone(),
                "Level13" => (Unit.Type[])UnitsAfterCampaignLevel13.Clone(),
                _ => (Unit.Type[])UnitsAfterCampaign.Clone(),
            };
        }

        AddToFriendlySpawnGroupBasedOnCampaignUpgrades();

        Instance = this;
        gameObject.SetActive(true);
        LoadBackground();

        // The statues are placed from the screen edges, which the scenery may just have moved; edge
        // bounds are read fresh below, so nothing further needs synchronising here.

        PrepareOpponent();

        StatueSkin? friendlySkin = null;
        GameObject? friendlyTemplate = friendlyTeam.statue;
        if (SkinShopController.Instance.GetCurrentSkin(Unit.Type.STATUE) is StatueSkin { statueTemplate: not null } playerSkin)
        {
            friendlySkin = playerSkin;
            friendlyTemplate = playerSkin.statueTemplate;
        }

        StatueSkin? enemySkin = null;
        GameObject? enemyTemplate = enemyTeam.statue;
        var opponent = GameController.PersonalityToLoad;
        if (GetGameType() == GAME_TYPE.TOURNAMENT && opponent != null)
        {
            if (opponent.statueSkin != null)
            {
                enemySkin = opponent.statueSkin;
                enemyTemplate = opponent.statueSkin.statueTemplate;
            }
            else
            {
                enemyTemplate = opponent.statue ?? enemyTemplate;
            }
        }

        var friendlyStatue = MakeStatue(friendlyTemplate, "friendly");
        var enemyStatue = MakeStatue(enemyTemplate, "enemy");

        float leftInner = EdgeBounds(gc?.screenEdgeLeft, -1).Max.X;
        float rightInner = EdgeBounds(gc?.screenEdgeRight, 1).Min.X;
        float midY = BattlefieldPresenter.PercentDownBattleField(0.5f);

        if (friendlyStatue != null)
            friendlyStatue.transform.Position = new Vector3(leftInner + StatueDistanceFromEdge + FriendlyStatueOffset(), midY, 0f);
        if (enemyStatue != null)
        {
            enemyStatue.transform.Position = new Vector3(rightInner - StatueDistanceFromEdge, midY, 0f);
            Mirror(enemyStatue.transform);
        }

        var friendlyWall = MakeWall();
        friendlyWall.Transform.Position = new Vector3(leftInner + WallDistanceFromEdge, midY, -1f);
        var enemyWall = MakeWall();
        enemyWall.Transform.Position = new Vector3(rightInner - WallDistanceFromEdge, midY, -1f);
        Mirror(enemyWall.Transform);
        FlyArmyColours(friendlyWall, friendlyStatue);
        FlyArmyColours(enemyWall, enemyStatue);

        // The display shows the build buttons of friendlyTeam.unitTypes once it has build buttons.

        // a copy: a level that adjusts its factors must not change them for every later battle
        difficultyModifiers = CampaignData.GetDifficultyModifier().Copy();

        return new TeamBuildings(friendlyStatue, enemyStatue, enemyWall, friendlyWall, friendlySkin, enemySkin);
    }

    /// <summary>Run as the level loads, before its statues and armies are made: a level with an opponent readies it here.</summary>
    protected virtual void PrepareOpponent() { }

    private void AddToFriendlySpawnGroupBasedOnCampaignUpgrades()
    {
        var units = new List<Unit.Type>(userDesperationSpawnGroup.units);
        AddUpgradeUnits(units, CampaignData.U_STATUE_INCOME, Unit.Type.PIKEHOLT);
        AddUpgradeUnits(units, CampaignData.U_STATUE_HEALTH, Unit.Type.HACKLOR);
        AddUpgradeUnits(units, CampaignData.U_CASTLE_ARCHER, Unit.Type.MINER);
        userDesperationSpawnGroup.units = units.ToArray();
        Log.Info("Setup spawn group units after upgrades: ");
        foreach (var u in userDesperationSpawnGroup.units) Log.Info("Add " + u);
    }

    private static void AddUpgradeUnits(List<Unit.Type> units, string upgrade, Unit.Type type)
    {
        int n = CampaignData.GetUpgradeLevel(upgrade);
        for (int i = 0; i < n; i++) units.Add(type);
    }

    private static Statue? MakeStatue(GameObject? template, string side)
    {
        if (template == null)
        {
            Log.Warning($"Level: no {side} statue template");
            return null;
        }
        var go = GameObject.Instantiate(template);
        var statue = go.GetComponentInChildren<Statue>(true);
        if (statue == null) Log.Error($"Level: {side} statue template \"{template.Name}\" has no Statue component");
        return statue;
    }

    private static GameObject MakeWall()
    {
        var template = Resources.Load<GameObject>("Wall");
        if (template != null) return GameObject.Instantiate(template);
        Log.Error("Level: no \"Wall\" template; placing an empty wall");
        return new GameObject("Wall");
    }

    // Both sides build the same wall; its banner takes the colour its side's statue wears.
    /// <summary>
    /// Puts a copy of a scenery layer at the root in place of the one tagged <paramref name="name"/>, on the
    /// stage sorting layer, and gives the box around its renderers (measured from a zero box at the origin);
    /// pieces tagged "NotInBounds" are left out of the box when asked.
    /// </summary>
    private static GameObject PlaceStageLayer(GameObject template, string name, bool honourNotInBounds, out Bounds bounds)
    {
        var old = GameObject.FindWithTag(name);
        var layer = GameObject.Instantiate(template);
        layer.Transform.SetParent(null);
        layer.Name = name;
        layer.Tag = name;
        bounds = new Bounds(Vector3.Zero, default);
        foreach (var r in layer.GetComponentsInChildren<Renderer>(true))
        {
            r.SortingLayer = SortingLayers.Stage;
            if (!honourNotInBounds || r.gameObject.Tag != "NotInBounds") bounds = Encapsulate(bounds, r.Bounds);
        }
        if (old != null) GameObject.DestroyImmediate(old);
        return layer;
    }

    private static void FlyArmyColours(GameObject wall, Statue? statue)
    {
        var colour = statue?.renderer?.SecondaryColor;
        if (colour is not { A: > 0 } c) return;
        foreach (var s in wall.GetComponentsInChildren<SpriteRenderer>(true))
            if (s.Shape == SpriteShapes.Wall && s.SecondaryColor.A == 0) s.SecondaryColor = c;
    }

    private static void Mirror(Transform t)
    {
        var s = t.LocalScale;
        t.LocalScale = new Vector3(-s.X, s.Y, s.Z);
    }

    /// <summary>
    /// The box of a screen edge: its collider's bounds when it has one, else a point at its position. A
    /// missing edge stands 25 units out on its side so that a bare scene still lays out.
    /// </summary>
    private static Bounds EdgeBounds(GameObject? edge, int side)
    {
        if (!Exists.Alive(edge)) return new Bounds(new Vector3(25f * side, 0f, 0f), default);
        var collider = edge!.GetComponentInChildren<Collider>(true);
        return collider != null ? collider.Bounds : new Bounds(edge.Transform.Position, default);
    }

    // ---- scenery ----

    private void LoadBackgroundLayers()
    {
        var gc = GameController.Instance;
        var cam = Camera.Main;

        if (backgroundTemplate != null)
        {
            var old = GameObject.FindWithTag("Background");
            var bg = GameObject.Instantiate(backgroundTemplate);
            bg.Tag = "Background";
            bg.Name = "Background";
            if (cam != null) bg.Transform.SetParent(cam.transform, keepWorld: false);
            var box = new Bounds(Vector3.Zero, default);
            foreach (var r in bg.GetComponentsInChildren<Renderer>(true))
            {
                if (r.SortingLayer == SortingLayers.Background) continue;
                r.SortingLayer = SortingLayers.Stage;
                var b = r.Bounds;
                if (b.Size.X > 10f) box = Encapsulate(box, b);
            }
            var p = bg.Transform.LocalPosition;
            bg.Transform.LocalPosition = new Vector3(p.X - 0.5f * box.Center.X, p.Y, p.Z);
            if (old != null) GameObject.DestroyImmediate(old);
            backgroundObject = bg;
        }

        if (foregroundTemplate != null)
        {
            foregroundObject = PlaceStageLayer(foregroundTemplate, "Foreground", honourNotInBounds: true, out foregroundBounds);
            // The level's ground takes the place of the scene's stand-in ground: drawing both only doubles the fill.
            GameObject.Find(GameScene.GroundName)?.SetActive(false);
            if (Exists.Alive(gc))
            {
                MoveEdge(gc!.screenEdgeLeft, foregroundBounds.Min.X, -1);
                MoveEdge(gc.screenEdgeRight, foregroundBounds.Max.X, 1);
            }
        }

        if (middlegroundTemplate != null)
        {
            middlegroundObject = PlaceStageLayer(middlegroundTemplate, "Middleground", honourNotInBounds: false, out middlegroundBounds);
        }

        if (middlegroundObject != null && foregroundObject != null)
        {
            float d = foregroundBounds.Min.X - middlegroundBounds.Min.X;
            middlegroundBounds = new Bounds(middlegroundBounds.Center + new Vector3(d, 0f, 0f), middlegroundBounds.Extents);
            var mp = middlegroundObject.Transform.Position;
            middlegroundObject.Transform.Position = new Vector3(mp.X + d, mp.Y, mp.Z);
            middlegroundMovingArea = new Rect(middlegroundObject.Transform.Position.X - 0.05f, 0f,
                foregroundBounds.Size.X - middlegroundBounds.Size.X + 0.1f, 0f);
        }

        if (Exists.Alive(gc))
        {
            var source = gc!.GetComponent<Brimvale.Engine.Audio.AudioSource>();
            if (source != null) source.Clip = backgroundMusic;
        }
    }

    /// <summary>Slides the middleground across its free span as the camera pans along the foreground.</summary>
    protected override void StepLate() => UpdateBackgroundParallax();

    /// <summary>
    /// Places the middleground for the camera's x: at the left end of its free span while the view is at
    /// the left end of the foreground, at the right end while the view is at the right end, in proportion
    /// between. A foreground no wider than the view leaves the camera no room to pan; the middleground
    /// then stays at the left end of its span.
    /// </summary>
    public void UpdateBackgroundParallax()
    {
        if (!Exists.Alive(foregroundObject) || !Exists.Alive(middlegroundObject)) return;
        var cam = Camera.Main;
        if (cam == null) return;
        float w = foregroundBounds.Size.X;
        float s = ScreenWidth();
        float x = cam.transform.Position.X;
        float span = w - s;
        // The span is 0 when the view is exactly as wide as the foreground: dividing by it would put NaN into
        // the middleground's position and it would vanish.
        float t = span > 0f ? Mathf.Clamp01((x - (foregroundBounds.Min.X + s / 2f)) / span) : 0f;
        var p = middlegroundObject!.Transform.Position;
        middlegroundObject.Transform.Position = new Vector3(middlegroundMovingArea.X + t * middlegroundMovingArea.Width, p.Y, p.Z);
    }

    private static void MoveEdge(GameObject? edge, float x, int side)
    {
        if (!Exists.Alive(edge)) return;
        var collider = edge!.GetComponentInChildren<Collider>(true);
        float half = collider != null ? collider.Bounds.Extents.X : 0f;
        var p = edge.Transform.Position;
        edge.Transform.Position = new Vector3(x + side * half, p.Y, p.Z);
    }

    // A box grown from a zero box at the origin, as the scenery is measured.
    private static Bounds Encapsulate(Bounds box, Bounds add) =>
        Bounds.FromMinMax(Vector3.Min(box.Min, add.Min), Vector3.Max(box.Max, add.Max));
}
