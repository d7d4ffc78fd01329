using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.Rendering;
using Brimvale.Engine.Storage;
using Brimvale.Engine.UI;
using Brimvale.Game.Entities;
using Brimvale.Game.UI;
using Brimvale.Store;
using Brimvale.UserInterface;

namespace Brimvale.Game;

/// <summary>
/// The battle's touch input: a tap on a friendly unit takes direct control of it, a double tap on the
/// battlefield gives it back. While a unit is under control the camera follows it and its army leaves it
/// to the player (its AI is skipped). It also moves the two armies' selection stars, applies the stored
/// interface size and, in developer mode, offers the developer keys.
/// </summary>
/// <remarks>
/// The primary mouse button is the finger: a press is a touch beginning, a release a touch ending. A tap
/// selects on release, so a drag of the field that starts on a unit pans the camera instead of selecting.
/// </remarks>
public class UserInterface : Component
{
    /// <summary>Furthest a tap may land from a unit's position (x and y) and still select it, in world units.</summary>
    public const float SelectionRadius = 2f;

    /// <summary>Horizontal speed of a touch, in world units per second, above which it is a camera swipe and selects nothing.</summary>
    public const float SwipeSpeed = 5f;

    /// <summary>Game seconds within which a second release on the battlefield releases the controlled unit.</summary>
    public const float DoubleTapSeconds = 0.6f;

    /// <summary>Stored interface size: 1 (also when absent) the small interface, 0 the big one.</summary>
    public const string UiSizeKey = "uiSize";

    /// <summary>How far ahead of a controlled archer facing the enemy the camera looks.</summary>
    public const float ArcherLookAhead = 2.2f;

    /// <summary>The battle's selection input; none outside a battle. One per thread, like every battle singleton.</summary>
    public static UserInterface? instance
    {
        get => BattleStatics.OfThread.Selection;
        set => BattleStatics.OfThread.Selection = value;
    }

    /// <summary>The unit under the player's direct control; none when the player controls none. Set it through <see cref="UnitSelected"/>.</summary>
    [NonSerialized] public Unit? unitSelected;

    /// <summary>Whether taps may select units; scripted levels switch it.</summary>
    public bool isUnitSelectionEnabled = true;

    /// <summary>Whether touches may count as touches on the battlefield; scripted levels switch it.</summary>
    public bool isCameraMovementEnabled = true;

    /// <summary>The touch in progress has moved fast enough to count as a camera swipe.</summary>
    [NonSerialized] public bool isScreenMoveSwipe;

    /// <summary>The current touch counts as a touch on the battlefield.</summary>
    [NonSerialized] public bool isNonUiTouch;

    /// <summary>Game time of the last release on the battlefield while a unit was under control.</summary>
    [NonSerialized] public float lastTapTime = float.NegativeInfinity;

    /// <summary>A developer key acted and the keys have not all been released since.</summary>
    [NonSerialized] public bool debugKeyDown;

    /// <summary>The canvas of the control panels, whose reference width the interface size sets; none leaves the size alone.</summary>
    public Canvas? controlCanvas;

    /// <summary>Reference width of <see cref="controlCanvas"/> for the small interface.</summary>
    public float referencePixelsSmallUI = 20f;

    /// <summary>Reference width of <see cref="controlCanvas"/> for the big interface.</summary>
    public float referencePixelsBigUI = 15f;

    /// <summary>Floating marker over the friendly army's hand-driven unit; none when the scene has no "Star".</summary>
    [NonSerialized] public GameObject? star;

    /// <summary>Floating marker over the enemy army's hand-driven unit; none when the scene has no "EnemyStar".</summary>
    [NonSerialized] public GameObject? enemyStar;

    private Camera? _camera;
    private Renderer? _starRenderer, _enemyStarRenderer;
    private Vector2 _lastPointerPosition;
    private int _selectedOnFrame = -1;
    // PERF: the developer keys that kill an army copy its list into this one, reused.
    private readonly List<Unit> _unitsToKill = new();

    private static readonly KeyCode[] DeveloperKeys =
    [
        KeyCode.Alpha1, KeyCode.Alpha2, KeyCode.Alpha3, KeyCode.Alpha4, KeyCode.Alpha5, KeyCode.Alpha6,
        KeyCode.G, KeyCode.U, KeyCode.I, KeyCode.O, KeyCode.K, KeyCode.L, KeyCode.N,
    ];

    /// <summary>
    /// The unit under the player's direct control. Setting it first makes it the friendly army's
    /// <see cref="Team.UnitSelected"/> (which moves that army's star), then stores it.
    /// </summary>
    public Unit? UnitSelected
    {
        get => unitSelected;
        set
        {
            var gc = GameController.Instance;
            if (Exists.Alive(gc) && gc!.FriendlyTeam != null) gc.FriendlyTeam.UnitSelected = value;
            unitSelected = value;
        }
    }

    /// <summary>Whether the stored interface size is the small one (the default).</summary>
    public static bool GetUISize() => Prefs.GetInt(UiSizeKey, 1) == 1;

    /// <summary>Stores the interface size (1 small, 0 big) and applies it.</summary>
    public void SetUISize(bool isSmallUI)
    {
        Prefs.SetInt(UiSizeKey, isSmallUI ? 1 : 0);
        Prefs.Flush();
        ApplyUISize();
    }

    /// <summary>Gives the controlled unit back to its army.</summary>
    public void DeselectUnit() => UnitSelected = null;

    protected override void OnCreated() => instance = this;

    protected override void OnFirstStep()
    {
        _camera = Camera.Main;
        star = MakeStar("Star", out _starRenderer);
        enemyStar = MakeStar("EnemyStar", out _enemyStarRenderer);
        ShowSelectedUnitMarker(Hud.Instance, false);
        ApplyUISize();
        _lastPointerPosition = Input.MousePosition;
    }

    protected override void OnDisposed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    // PERF: every frame; no allocation (the touch is read from the input state, the lists are reused).
    protected override void StepFrame()
    {
        var gc = GameController.Instance;
        // A second selection input (a test's, a level's) leaves the battle to the one that is current.
        if (!ReferenceEquals(instance, this) || !Exists.Alive(gc) || Time.TimeScale == 0f)
        {
            _lastPointerPosition = Input.MousePosition;
            return;
        }

        if (gc!.WinningTeam != null) UnitSelected = null;

        var hud = Hud.Instance;
        if (!Exists.Alive(hud)) hud = null;
        if (unitSelected != null)
        {
            var u = unitSelected;
            if (!Exists.Alive(u) || u.IsDead() || !ReferenceEquals(u.Team, gc.FriendlyTeam)) UnitSelected = null;
            else hud?.ActivateUnitControls(u.type);
        }
        else
        {
            DeveloperKeysUpdate(gc);
        }
        // The display's marker follows the outcome of this frame, so a unit that died shows as released at once.
        ShowSelectedUnitMarker(hud, unitSelected != null);

        if (unitSelected == null) TouchUpdate(hud);
        _lastPointerPosition = Input.MousePosition;
        UpdateStars(0.5f);
    }

    protected override void StepLate()
    {
        if (!ReferenceEquals(instance, this) || Time.TimeScale == 0f) return;
        UpdateCamera(false);
    }

    /// <summary>
    /// The touch rules while no unit is under control: the control panels go; a touch that began over the
    /// display (or any touch while camera movement is off) is not a battlefield touch; a fast horizontal
    /// movement marks a swipe; a battlefield touch that ends without having swiped selects the unit under it.
    /// </summary>
    private void TouchUpdate(Hud? hud)
    {
        hud?.HideUnitControls();

        bool began = Input.GetMouseButtonDown(0), ended = Input.GetMouseButtonUp(0);
        bool touching = began || ended || Input.GetMouseButton(0);
        if (touching)
        {
            if ((began && IsOverDisplay()) || !isCameraMovementEnabled)
            {
                isNonUiTouch = false;
            }
            else
            {
                if (!ended) isNonUiTouch = true;
                var delta = Input.MousePosition - _lastPointerPosition;
                float step = Time.UnscaledDeltaTime;
                if (Time.DeltaTime != 0f && !began && delta != Vector2.Zero && step > 0f && _camera != null)
                {
                    float worldX = _camera.ScreenToWorld(delta).X - _camera.ScreenToWorld(Vector2.Zero).X;
                    if (MathF.Abs(worldX) / step > SwipeSpeed) isScreenMoveSwipe = true;
                }
            }
        }

        if (isNonUiTouch && !isScreenMoveSwipe && ended)
        {
            UnitSelected = null;
            CheckForTouchOnUnit();
        }

        if (began || ended) isScreenMoveSwipe = false;
    }

    /// <summary>
    /// On a tap that ends this frame (selection enabled, no unit under control): selects the nearest
    /// selectable friendly unit, statues aside, whose position lies less than <see cref="SelectionRadius"/>
    /// from the tap in x and y, and plays its selection.
    /// </summary>
    public void CheckForTouchOnUnit()
    {
        if (!isUnitSelectionEnabled || unitSelected != null || !Input.GetMouseButtonUp(0)) return;
        var gc = GameController.Instance;
        var camera = Exists.Alive(_camera) ? _camera : Camera.Main;
        if (!Exists.Alive(gc) || gc!.FriendlyTeam == null || camera == null) return;

        var world = camera.ScreenToWorld(Input.MousePosition);
        var tap = new Vector2(world.X, world.Y);
        Unit? nearest = null;
        float best = SelectionRadius;
        foreach (var u in gc.FriendlyTeam.units)
        {
            if (!Exists.Alive(u) || !u.isSelectable || u.GetComponent<Statue>() != null) continue;
            var p = u.transform.Position;
            float d = Vector2.Distance(tap, new Vector2(p.X, p.Y));
            if (d < best)
            {
                best = d;
                nearest = u;
            }
        }
        if (nearest == null) return;
        UnitSelected = nearest;
        _selectedOnFrame = Time.FrameCount;
        nearest.SelectedUnit();
    }

    /// <summary>
    /// A release on the battlefield's background while a unit is under control: a second one within
    /// <see cref="DoubleTapSeconds"/> of game time releases the unit and lets the same tap select another.
    /// The release that has just selected the unit is not the first of two.
    /// </summary>
    public void PointerUpOnScrollView(PointerEventData? eventData)
    {
        // The field's release reaches this after the frame step has already selected a unit with it; counted,
        // it would make any tap in the next 0.6 s give the new unit straight back.
        if (unitSelected == null || _selectedOnFrame == Time.FrameCount) return;
        float now = Time.Now;
        if (now - lastTapTime < DoubleTapSeconds)
        {
            UnitSelected = null;
            CheckForTouchOnUnit();
        }
        lastTapTime = now;
    }

    /// <summary>
    /// Moves the camera toward the controlled unit (2.2 ahead of an archer facing the enemy): at once when
    /// <paramref name="instantlyMove"/>, else a tenth of the way and then 0.6 of that, each frame.
    /// </summary>
    public void UpdateCamera(bool instantlyMove)
    {
        var u = unitSelected;
        if (u == null || !Exists.Alive(u)) return;
        var gc = GameController.Instance;
        var gameCamera = Exists.Alive(gc) ? gc!.GameCamera : null;
        var camera = Exists.Alive(_camera) ? _camera : Camera.Main;
        if (gameCamera == null || !Exists.Alive(gameCamera) || camera == null) return;
        var hud = Hud.Instance;

        float target = u.transform.Position.X;
        var followed = hud?.archerControls?.ArrowToFollow();
        if (followed != null) target = followed.Transform.Position.X;
        else if (u.type == Unit.Type.ARCHER && gc!.FriendlyTeam != null && u.directionFacing == gc.FriendlyTeam.direction)
            target += ArcherLookAhead;
        float c = camera.transform.Position.X;
        float x = c + (target - c) * (instantlyMove ? 1f : 0.1f);
        gameCamera.SetCameraPosition(x, instantlyMove ? 1f : 0.6f);
    }

    /// <summary>
    /// Moves each army's floating star toward its hand-driven unit (over its health bar, or 1.9 above it) by
    /// <paramref name="rate"/> (clamped to 0..1) of the way; a star with no unit is hidden far above the field.
    /// </summary>
    public void UpdateStars(float rate)
    {
        var gc = GameController.Instance;
        if (!Exists.Alive(gc) || gc!.FriendlyTeam == null || gc.EnemyTeam == null) return;
        MoveStar(star, _starRenderer, gc.FriendlyTeam.UnitSelected, rate);
        MoveStar(enemyStar, _enemyStarRenderer, gc.EnemyTeam.UnitSelected, rate);
    }

    private static void MoveStar(GameObject? marker, Renderer? renderer, Unit? unit, float rate)
    {
        if (marker == null || marker.IsDestroyed) return;
        if (unit == null || !Exists.Alive(unit))
        {
            if (marker.ActiveSelf) marker.SetActive(false);
            marker.Transform.Position = new Vector3(0f, 10f, 0f);
            return;
        }
        if (!marker.ActiveSelf) marker.SetActive(true);
        var p = unit.transform.Position;
        if (renderer != null) renderer.SortingOrder = RenderLayer.LayerOrder(p.Y);
        var bar = unit.healthBar;
        var target = Exists.Alive(bar)
            ? new Vector3(bar!.transform.Position.X, bar.transform.Position.Y + 0.5f, p.Y)
            : new Vector3(p.X, p.Y + 1.9f, p.Y);
        marker.Transform.Position = Vector3.Lerp(marker.Transform.Position, target, Mathf.Clamp01(rate));
    }

    private static GameObject? MakeStar(string path, out Renderer? renderer)
    {
        renderer = null;
        if (!Resources.Exists(path)) return null;
        var template = Resources.Load<GameObject>(path);
        if (template == null) return null;
        var go = GameObject.Instantiate(template);
        go.SetActive(false);
        renderer = go.GetComponentInChildren<Renderer>(true);
        return go;
    }

    private void ApplyUISize()
    {
        if (controlCanvas == null || controlCanvas.IsDestroyed) return;
        var r = controlCanvas.ReferenceResolution;
        controlCanvas.ReferenceResolution = new Vector2(GetUISize() ? referencePixelsSmallUI : referencePixelsBigUI, r.Y);
    }

    // The battlefield's own drag surface is part of the interface too, but a touch on it is a touch on the field.
    private static bool IsOverDisplay()
    {
        var hit = EventSystem.Current.RaycastTop(Input.MousePosition);
        if (!hit.IsValid || hit.GameObject == null) return false;
        var background = GameController.Instance?.GameCamera?.backgroundScrollRect;
        return background == null || !hit.GameObject.Transform.IsChildOf(background.transform);
    }

    private static void ShowSelectedUnitMarker(Hud? hud, bool show)
    {
        var marker = hud?.selectedUnit;
        if (marker != null && !marker.IsDestroyed && marker.ActiveSelf != show) marker.SetActive(show);
    }

    // ---- developer keys ----

    /// <summary>
    /// In developer mode, while no unit is under control: each developer key pressed acts once, and no
    /// key acts again until every key has been let go.
    /// </summary>
    private void DeveloperKeysUpdate(GameController gc)
    {
        if (!DevModeAccessMenu.IsInDevMode) return;
        if (debugKeyDown)
        {
            foreach (var k in DeveloperKeys)
                if (Input.GetKey(k)) return;
            debugKeyDown = false;
        }

        var enemy = gc.EnemyTeam;
        var friendly = gc.FriendlyTeam;
        if (enemy == null || friendly == null) return;
        if (Held(KeyCode.Alpha1)) enemy.BuildUnit(Unit.Type.HACKLOR, true, null, null);
        if (Held(KeyCode.Alpha2)) enemy.BuildUnit(Unit.Type.ARCHER, true, null, null);
        if (Held(KeyCode.Alpha3)) enemy.BuildUnit(Unit.Type.PIKEHOLT, true, null, null);
        if (Held(KeyCode.Alpha4)) enemy.BuildUnit(Unit.Type.SORCELUS, true, null, null);
        if (Held(KeyCode.Alpha5)) enemy.BuildUnit(Unit.Type.GIANT, true, null, null);
        if (Held(KeyCode.Alpha6))
        {
            enemy.BuildUnit(Unit.Type.ZOMBIE_VURMAK_GIANT, true, null, null);
            HudInventory.CastSpell(Item.TRAINING_HASTE);
            enemy.BuildUnit(Unit.Type.ZOMBIE_VURMAK_GIANT, true, null, null);
        }
        if (Held(KeyCode.G)) friendly.Gold = friendly.Gold + 500;
        if (Held(KeyCode.U)) enemy.stance = Team.Stance.ATTACK;
        if (Held(KeyCode.I)) enemy.stance = Team.Stance.DEFEND;
        if (Held(KeyCode.O)) enemy.stance = Team.Stance.GARRISON;
        if (Held(KeyCode.K)) ClearArmy(friendly);
        if (Held(KeyCode.L)) ClearArmy(enemy);
        if (Held(KeyCode.N)) gc.Win();
    }

    private bool Held(KeyCode key)
    {
        if (!Input.GetKey(key)) return false;
        debugKeyDown = true;
        return true;
    }

    /// <summary>
    /// Cancels every purchase in <paramref name="team"/>'s build queue (gold and population come back, the
    /// counts follow) and kills every unit of it but its statue.
    /// </summary>
    internal void ClearArmy(Team team)
    {
        // Cancelling goes through the army, newest first, so its per-kind counts and population stay true.
        while (team.buildQueue.Count > 0)
        {
            int before = team.buildQueue.Count;
            team.DeQueueUnit(team.buildQueue[^1].type);
            if (team.buildQueue.Count >= before) break;
        }

        // A death takes the unit out of the army's list: work from a copy.
        _unitsToKill.Clear();
        _unitsToKill.AddRange(team.units);
        foreach (var u in _unitsToKill)
        {
            if (!Exists.Alive(u) || u.type == Unit.Type.STATUE || u.IsDead()) continue;
            u.Kill(false, -team.direction, false, null);
        }
        _unitsToKill.Clear();
    }
}
