using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.Rendering;
using Brimvale.Engine.UI;

namespace Brimvale.Game;

/// <summary>
/// The horizontal battle camera on the battle scene's camera object. The player pans it by dragging a
/// full-screen horizontal scroll view behind the heads-up display; the unit under direct control and the
/// level's scripted views move it through <see cref="SetCameraPosition"/>. Its x is kept within
/// <c>[L + W/2, R - W/2]</c>, L being the inner (right) side of the left screen edge, R the inner side of the
/// right one and W the view's width, so the screen never shows beyond the battlefield. A field narrower
/// than the view leaves no room to pan: the camera then stands at the field's centre.
/// </summary>
public class GameCamera : Component
{
    /// <summary>Sort order of the scroll view's canvas: below every canvas of the display, so their controls take the pointer first.</summary>
    public const int ScrollCanvasSortOrder = -1000;

    private GameController? _gameController;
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
        _hasField = float.IsFinite(left) && float.IsFinite(right);
        _cameraBounds = MakeBounds(left, right, w);

        var viewport = backgroundViewPort ?? backgroundScrollRect?.Viewport;
        if (viewport != null) viewport.Stretch();
        var content = backgroundContent ?? backgroundScrollRect?.Content;
        if (content == null) return;
        var viewSize = backgroundScrollRect != null ? backgroundScrollRect.ViewportSize : new Vector2(Screen.Width, Screen.Height);
        // A field no wider than the view gets content as wide as the viewport: nothing to drag.
        float fieldInViews = _hasField && w > 0f && right - left > w ? (right - left) / w : 1f;
        content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0f, 1f);
        content.SizeDelta = new Vector2(viewSize.X * fieldInViews, viewSize.Y);
    }

    /// <summary>
    /// The camera's x range for a field from <paramref name="left"/> to <paramref name="right"/> seen <paramref name="screenWidth"/>
    /// wide: centred on the field, <c>right - left - screenWidth</c> wide, and 0 wide (the field's centre) when
    /// the field is not wider than the view or the measures are not finite.
    /// </summary>
    public static Bounds MakeBounds(float left, float right, float screenWidth)
    {
        if (!float.IsFinite(left) || !float.IsFinite(right)) return default;
        float centre = (left + right) / 2f;
        float span = float.IsFinite(screenWidth) ? right - left - screenWidth : 0f;
        // A field narrower than the view would give a negative width: a clamp between a minimum above its
        // maximum, and a scroll position divided by that width. Such a field is simply shown from its middle.
        if (!(span > 0f)) span = 0f;
        return new Bounds(new Vector3(centre, 0f, 0f), new Vector3(span / 2f, 0f, 0f));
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
        || Screen.Width != _boundsPixelWidth || Screen.Height != _boundsPixelHeight;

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
