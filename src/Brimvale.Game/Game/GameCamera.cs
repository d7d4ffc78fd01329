using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.Rendering;
using Brimvale.Engine.UI;

namespace Brimvale.Game;

/// <summary>
/// The horizontal battle camera on the battle scene's camera object. The player pans it by dragging a
/// full-screen horizontal scroll view behind the heads-up display, or with the arrow keys; the unit under
/// direct control and the level's scripted views move it through <see cref="SetCameraPosition"/>. Its x is
/// kept so that each end of the field can come into the part of the screen the display's panels leave
/// free (<see cref="Hud.hudBoundary"/>) and no further: from <c>L + W × (1/2 − a)</c> to
/// <c>R − W × (b − 1/2)</c>, L and R being the field's ends (the screen edges' inner sides, with room behind
/// each castle for its garrison), W the view's width and a, b the boundary's sides as shares of the screen's
/// width. Without a boundary a = 0 and b = 1. A field narrower than that leaves no room to pan: the camera
/// then stands at the middle of its range.
/// </summary>
public class GameCamera : Component
{
    /// <summary>Sort order of the scroll view's canvas: below every canvas of the display, so their controls take the pointer first.</summary>
    public const int ScrollCanvasSortOrder = -1000;

    /// <summary>World units behind each castle that the camera may show: where a garrison gathers.</summary>
    public const float GarrisonRoom = 1.5f;

    /// <summary>Arrow-key panning speed in views per second.</summary>
    public const float KeyPanViewsPerSecond = 0.9f;

    private GameController? _gameController;
    private float _boundsFrom = float.NaN, _boundsTo = float.NaN;
    private Camera? _camera;
    private Bounds _cameraBounds;

    /// <summary>The horizontal scroll view the player drags; none leaves the camera to follow and scripted views only.</summary>
    public ScrollRect? backgroundScrollRect;

    /// <summary>The scroll view's viewport, sized to the screen.</summary>
    public RectTransform? backgroundViewPort;

    /// <summary>The scroll view's content, as wide (in screen units) as the battlefield.</summary>
    public RectTransform? backgroundContent;

    // What the bounds were made from; a change (a level moving the edges, a resized window, a zoom) makes them again.
    private float _boundsLeft = float.NaN, _boundsRight = float.NaN, _boundsScreenWidth = float.NaN;
    private int _boundsPixelWidth, _boundsPixelHeight;
    private bool _isListening;
    private bool _hasField;
    private GameObject? _leftEdge, _rightEdge;
    private Collider? _leftCollider, _rightCollider;

    /// <summary>The range the camera's x may take: <see cref="Bounds.Min"/>.X to <see cref="Bounds.Max"/>.X (y and z are 0).</summary>
    public Bounds CameraBounds => _cameraBounds;

    protected override void OnCreated()
    {
        _camera = GetComponent<Camera>() ?? Camera.Main;
        _gameController = GameController.Instance;
    }

    // The bounds are made in the first frame step, after every first step: the level's set-up (run on the
    // controller's first step) moves the screen edges to its scenery and measures its scenery from where
    // the camera stood in the scene.
    protected override void OnFirstStep()
    {
        _gameController ??= GameController.Instance;
        ListenToScrollView();
    }

    protected override void OnDisposed()
    {
        if (_isListening && backgroundScrollRect != null) backgroundScrollRect.OnValueChanged.RemoveListener(ScrollRectMove);
        _isListening = false;
    }

    // PERF: every frame; a handful of float reads, and the bounds are only made again when what they come from changed.
    // A level may move the screen edges and the window may be resized at any time, so the bounds follow
    // them rather than being taken once.
    protected override void StepFrame()
    {
        PanWithKeys();
        if (!LayoutChanged()) return;
        var gc = Controller();
        // Until the fight starts the view waits at the player's end of the field, wherever the level put it.
        float x = gc != null && !gc.HasStarted ? LeftEdgeX() : CameraX();
        SetUpScrollRect();
        SetCameraPosition(x, 1f);
    }

    /// <summary>
    /// Makes the camera's bounds from the two screen edges and the view's width, sizes the scroll view's
    /// viewport to the screen and its content to the battlefield (in the same scale), so that dragging the
    /// content across its whole range pans the camera across its whole range.
    /// </summary>
    public void SetUpScrollRect()
    {
        float left = LeftEdgeInnerX(), right = RightEdgeInnerX(), w = ScreenWidth();
        _boundsLeft = left;
        _boundsRight = right;
        _boundsScreenWidth = w;
        _boundsPixelWidth = Screen.Width;
        _boundsPixelHeight = Screen.Height;
        (_boundsFrom, _boundsTo) = BoundaryShares();
        _hasField = float.IsFinite(left) && float.IsFinite(right);
        _cameraBounds = MakeBounds(left - GarrisonRoom, right + GarrisonRoom, w, _boundsFrom, _boundsTo);

        var viewport = backgroundViewPort ?? backgroundScrollRect?.Viewport;
        if (viewport != null) viewport.Stretch();
        var content = backgroundContent ?? backgroundScrollRect?.Content;
        if (content == null) return;
        var viewSize = backgroundScrollRect != null ? backgroundScrollRect.ViewportSize : new Vector2(Screen.Width, Screen.Height);
        // The content is a view wider than the camera's range, so dragging it end to end pans the range;
        // no range gets content as wide as the viewport: nothing to drag.
        float fieldInViews = _hasField && w > 0f && BoundsWidth > 0f ? 1f + BoundsWidth / w : 1f;
        content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0f, 1f);
        content.SizeDelta = new Vector2(viewSize.X * fieldInViews, viewSize.Y);
    }

    /// <summary>
    /// The camera's x range for a field from <paramref name="left"/> to <paramref name="right"/> seen <paramref name="screenWidth"/>
    /// wide: centred on the field, <c>right - left - screenWidth</c> wide, and 0 wide (the field's centre) when
    /// the field is not wider than the view or the measures are not finite.
    /// </summary>
    public static Bounds MakeBounds(float left, float right, float screenWidth) => MakeBounds(left, right, screenWidth, 0f, 1f);

    /// <summary>
    /// The camera's x range for a field from <paramref name="left"/> to <paramref name="right"/> seen
    /// <paramref name="screenWidth"/> wide, when only the part of the screen from <paramref name="from"/> to
    /// <paramref name="to"/> (shares of its width, 0 to 1) shows the field clear of the panels: the left end
    /// may come to <paramref name="from"/> and the right end to <paramref name="to"/>. 0 wide, at its middle,
    /// when the field is too narrow for that or the measures are not finite.
    /// </summary>
    public static Bounds MakeBounds(float left, float right, float screenWidth, float from, float to)
    {
        if (!float.IsFinite(left) || !float.IsFinite(right)) return default;
        if (!float.IsFinite(screenWidth)) return new Bounds(new Vector3((left + right) / 2f, 0f, 0f), Vector3.Zero);
        if (!(from >= 0f && to <= 1f && from < to)) (from, to) = (0f, 1f);
        float min = left + screenWidth * (0.5f - from);
        float max = right - screenWidth * (to - 0.5f);
        // A field narrower than the clear part would give a negative width: a clamp between a minimum above
        // its maximum, and a scroll position divided by that width. Such a field is simply shown from its middle.
        if (!(max > min)) min = max = (min + max) / 2f;
        return new Bounds(new Vector3((min + max) / 2f, 0f, 0f), new Vector3((max - min) / 2f, 0f, 0f));
    }

    // The display's boundary as shares of the screen's width; the whole width without one.
    private static (float From, float To) BoundaryShares()
    {
        var rect = Exists.Alive(Brimvale.UserInterface.Hud.Instance) ? Brimvale.UserInterface.Hud.Instance!.BoundaryScreenRect() : null;
        if (rect is not { } r || Screen.Width <= 0 || !(r.Width > 0f)) return (0f, 1f);
        return (Math.Clamp(r.X / Screen.Width, 0f, 1f), Math.Clamp((r.X + r.Width) / Screen.Width, 0f, 1f));
    }

    // The arrow keys pan the view while the player, not a controlled unit, moves the camera; the scroll
    // view is told where the camera went, as a drag would.
    private void PanWithKeys()
    {
        float keys = (Input.GetKey(KeyCode.RightArrow) ? 1f : 0f) - (Input.GetKey(KeyCode.LeftArrow) ? 1f : 0f);
        if (keys == 0f || _camera == null || !_hasField || Time.TimeScale == 0f) return;
        if (Exists.Alive(UserInterface.instance) && UserInterface.instance!.UnitSelected != null) return;
        var gc = Controller();
        if (gc != null && gc.WinningTeam != null) return;
        SetCameraPosition(CameraX() + keys * KeyPanViewsPerSecond * ScreenWidth() * Time.UnscaledDeltaTime, 1f);
        if (Exists.Alive(Level.Instance)) Level.Instance!.UpdateBackgroundParallax();
    }

    /// <summary>
    /// Moves the camera <paramref name="lerp"/> (clamped to 0..1) of the way from its x to <paramref name="position"/>,
    /// kept within the bounds, and puts the scroll view where that x is. y and z stay.
    /// </summary>
    public void SetCameraPosition(float position, float lerp)
    {
        if (_camera == null) return;
        float x = Mathf.Lerp(CameraX(), position, lerp);
        x = ClampToBounds(x);
        if (backgroundScrollRect != null && _hasField && BoundsWidth > 0f)
            backgroundScrollRect.HorizontalNormalizedPosition = (x - _cameraBounds.Min.X) / BoundsWidth;
        SetCameraX(x);
    }

    /// <summary>
    /// A drag of the scroll view to normalised position <paramref name="position"/> (x from 0 at the left end
    /// to 1 at the right end): the camera goes to the matching x. Ignored while a unit is under direct
    /// control and once the battle has a winner.
    /// </summary>
    public void MoveCamera(Vector2 position)
    {
        if (Exists.Alive(UserInterface.instance) && UserInterface.instance!.UnitSelected != null) return;
        var gc = Controller();
        if (gc != null && gc.WinningTeam != null) return;
        if (_camera == null || !_hasField || !float.IsFinite(position.X)) return;
        // The scroll view may overshoot its ends while it settles; the camera never does.
        SetCameraX(ClampToBounds(_cameraBounds.Min.X + BoundsWidth * position.X));
        if (Exists.Alive(Level.Instance)) Level.Instance!.UpdateBackgroundParallax();
    }

    /// <summary>The scroll view's value-changed handler.</summary>
    public void ScrollRectMove(Vector2 position) => MoveCamera(position);

    /// <summary>The width of the view in world units; 0 without a camera.</summary>
    public float ScreenWidth() => _camera != null ? BattlefieldPresenter.GetWidthOfGameScreenInGameUnits(_camera) : 0f;

    /// <summary>Whether <paramref name="position"/>'s x lies strictly inside the view's width (y is not looked at).</summary>
    public bool IsOnScreen(Vector3 position)
    {
        if (_camera == null) return false;
        float x = CameraX(), half = ScreenWidth() / 2f;
        return x - half < position.X && position.X < x + half;
    }

    /// <summary>
    /// Builds the battlefield's drag surface: a full-screen, invisible horizontal scroll view on its own
    /// canvas below the display's, which glides on after release and stops at its ends. Releases on it reach
    /// <see cref="UserInterface.PointerUpOnScrollView"/>.
    /// </summary>
    public static ScrollRect CreateBackgroundScrollView()
    {
        var canvas = UiFactory.CreateCanvas("BattlefieldScrollCanvas", ScrollCanvasSortOrder);
        canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        var scroll = UiFactory.CreateScrollView(canvas.transform, new Vector2(Screen.Width, Screen.Height), horizontal: true,
            vertical: false, name: "BackgroundScrollView");
        scroll.MovementType = ScrollRectMovementType.Clamped;
        scroll.gameObject.AddComponent<BackgroundPointerRelay>();
        return scroll;
    }

    private float BoundsWidth => _cameraBounds.Size.X;

    // Without a field (no controller or screen edges) nothing limits the camera.
    private float ClampToBounds(float x)
    {
        if (!_hasField) return float.IsFinite(x) ? x : CameraX();
        if (!float.IsFinite(x)) x = _cameraBounds.Center.X;
        return Mathf.Clamp(x, _cameraBounds.Min.X, _cameraBounds.Max.X);
    }

    private void ListenToScrollView()
    {
        if (_isListening || backgroundScrollRect == null) return;
        backgroundScrollRect.OnValueChanged.AddListener(ScrollRectMove);
        backgroundViewPort ??= backgroundScrollRect.Viewport;
        backgroundContent ??= backgroundScrollRect.Content;
        _isListening = true;
    }

    private bool LayoutChanged() =>
        !Same(LeftEdgeInnerX(), _boundsLeft) || !Same(RightEdgeInnerX(), _boundsRight) || ScreenWidth() != _boundsScreenWidth
        || Screen.Width != _boundsPixelWidth || Screen.Height != _boundsPixelHeight || BoundaryShares() != (_boundsFrom, _boundsTo);

    // NaN (no edge) equals NaN here, so a battlefield without edges is not made again every frame.
    private static bool Same(float a, float b) => a == b || (float.IsNaN(a) && float.IsNaN(b));

    private GameController? Controller()
    {
        if (!Exists.Alive(_gameController)) _gameController = GameController.Instance;
        return Exists.Alive(_gameController) ? _gameController : null;
    }

    private float CameraX() => _camera != null ? _camera.transform.Position.X : 0f;

    private void SetCameraX(float x)
    {
        var t = _camera!.transform;
        var p = t.Position;
        if (p.X != x) t.Position = new Vector3(x, p.Y, p.Z);
    }

    private float LeftEdgeX()
    {
        var edge = Controller()?.screenEdgeLeft;
        return Exists.Alive(edge) ? edge!.Transform.Position.X : LeftEdgeInnerX();
    }

    // The inner side of an edge is its collider's side facing the field; an edge without a collider is a
    // point. Without a controller or its edges there is no field to keep the camera in (NaN).
    private float LeftEdgeInnerX()
    {
        var edge = Controller()?.screenEdgeLeft;
        if (!Exists.Alive(edge)) return float.NaN;
        var collider = EdgeCollider(edge!, ref _leftEdge, ref _leftCollider);
        return collider != null ? collider.Bounds.Max.X : edge!.Transform.Position.X;
    }

    private float RightEdgeInnerX()
    {
        var edge = Controller()?.screenEdgeRight;
        if (!Exists.Alive(edge)) return float.NaN;
        var collider = EdgeCollider(edge!, ref _rightEdge, ref _rightCollider);
        return collider != null ? collider.Bounds.Min.X : edge!.Transform.Position.X;
    }

    // PERF: the edge's collider is looked up once per edge object, not every frame.
    private static Collider? EdgeCollider(GameObject edge, ref GameObject? cachedEdge, ref Collider? cachedCollider)
    {
        if (!ReferenceEquals(edge, cachedEdge) || (cachedCollider != null && cachedCollider.IsDestroyed))
        {
            cachedEdge = edge;
            cachedCollider = edge.GetComponentInChildren<Collider>(true);
        }
        return cachedCollider;
    }
}
