using System.Globalization;
using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.UI;

namespace Brimvale.Game.UI;

/// <summary>
/// The display's pointing arrow: pointed at a place on screen for a time to live, it turns to point along
/// the line from its fixed origin to that place, puts its tip there, and hides itself once the time has run
/// out (game time: it stays while time stands still) unless pointed again. Callers that want it to stay
/// point it every frame.
/// </summary>
public class TutorialArrow : Component
{
    /// <summary>Shape of the arrow picture, followed by its turn in whole degrees.</summary>
    public const string ArrowIcon = "icon:arrow:";

    [ThreadStatic] private static TutorialArrow? _instance;

    /// <summary>The display's arrow (also before it was first shown); none without a display.</summary>
    public static TutorialArrow? Instance
    {
        get
        {
            if (_instance != null && Exists.Alive(_instance)) return _instance;
            var hud = Brimvale.UserInterface.Hud.Instance;
            return Exists.Alive(hud) ? hud!.tutorialArrow : null;
        }
    }

    /// <summary>The fixed point the arrow points away from.</summary>
    public RectTransform? originTransform;

    /// <summary>The arrow's picture; its shape carries the turn.</summary>
    public Image? picture;

    [NonSerialized] private RectTransform? _rectTransform;
    [NonSerialized] private float _timeOfLastPoint;
    [NonSerialized] private float _timeToLive;
    [NonSerialized] private int _shownDegrees = int.MinValue;

    /// <summary>The arrow's turn in degrees, counter-clockwise from pointing right (screen up is 90).</summary>
    public float Rotation { get; private set; }

    /// <summary>Whether the arrow shows.</summary>
    public bool IsShown => gameObject.ActiveSelf;

    /// <summary>Where its tip is, in screen pixels.</summary>
    public Vector2 Tip => _rectTransform?.ScreenPosition ?? Vector2.Zero;

    protected override void OnCreated()
    {
        _instance = this;
        _rectTransform = GetComponent<RectTransform>();
    }

    protected override void OnFirstStep() => _instance = this;

    protected override void OnDisposed()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    /// <summary>
    /// Shows the arrow with its tip on <paramref name="position"/> (screen pixels; z is not read), turned along
    /// the line from the origin, for <paramref name="timeToLive"/> game seconds. <paramref name="distance"/> does
    /// not change the placement.
    /// </summary>
    public void PointAt(Vector3 position, float distance, float timeToLive)
    {
        _timeToLive = timeToLive;
        gameObject.SetActive(true);
        var origin = originTransform != null ? originTransform.ScreenPosition : Vector2.Zero;
        // screen y grows downwards; the turn is measured with y up
        var d = new Vector2(position.X - origin.X, -(position.Y - origin.Y));
        Rotation = d.LengthSquared() > 0f ? MathF.Atan2(d.Y, d.X) * 180f / MathF.PI : 0f;
        _rectTransform?.SetScreenPosition(new Vector2(position.X, position.Y));
        int degrees = (int)MathF.Round(Rotation);
        if (picture != null && degrees != _shownDegrees)
        {
            _shownDegrees = degrees;
            picture.Shape = ArrowIcon + degrees.ToString(CultureInfo.InvariantCulture);
        }
        _timeOfLastPoint = Time.Now;
    }

    /// <summary>The same as <see cref="PointAt"/>.</summary>
    public void PointAtWorldPosition(Vector3 position, float distance, float timeToLive) => PointAt(position, distance, timeToLive);

    /// <summary>Points at <paramref name="target"/> on screen, its tip near the top of it.</summary>
    public void PointAt(RectTransform target, float timeToLive)
    {
        ArgumentNullException.ThrowIfNull(target);
        var r = target.ScreenRect;
        // a little above the middle, so the arrow lies over the screen rather than over the button's picture
        PointAt(new Vector3(r.X + r.Width / 2f, r.Y + r.Height * 0.2f, 0f), 0f, timeToLive);
    }

    public void Hide() => gameObject.SetActive(false);

    protected override void StepPhysics()
    {
        if (Time.Now - _timeOfLastPoint > _timeToLive) Hide();
    }
}
