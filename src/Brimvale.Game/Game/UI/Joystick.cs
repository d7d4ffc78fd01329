using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.UI;
using Brimvale.Game.Entities;

namespace Brimvale.Game.UI;

/// <summary>
/// The on-screen stick that runs the unit under direct control. A drag on its area moves the knob; the
/// base jumps under the finger but never sits left of or below its resting place. The knob's offset from
/// the base, <see cref="dir"/>, is at most 1 long (one <see cref="unitSize"/> of canvas units). Each drag
/// also stamps the time of the diagonal and sideways pushes that a control panel reads as gestures.
/// </summary>
/// <remarks>
/// Joystick space is the knob parent's rectangle space divided by <see cref="unitSize"/>, y up. The area
/// starts its drag without a threshold, so the knob follows the pointer from its first movement.
/// </remarks>
public class Joystick : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>Half-width, in degrees, of each direction window that stamps a gesture time.</summary>
    public const float DirectionWindowDegrees = 15f;

    /// <summary>Knob offsets shorter than this (joystick units) run nothing and stamp no direction: a resting finger's tremble.</summary>
    public const float DeadZone = 0.15f;

    /// <summary>Speed factor of the joystick's run order over the unit's run power.</summary>
    public const float RunFactor = 1.3f;

    /// <summary>The joystick's base.</summary>
    public GameObject? joystickBacking;

    /// <summary>The knob; its parent's rectangle is the joystick's space.</summary>
    public GameObject? joystick;

    /// <summary>Canvas units of one joystick unit: how far the knob may travel from the base.</summary>
    public float unitSize = 56f;

    /// <summary>The knob's resting position in joystick space, taken at start.</summary>
    [NonSerialized] public Vector3 joystickOriginalStartingPosition;

    /// <summary>Where the base stands during the current drag.</summary>
    [NonSerialized] public Vector3 currentJoystickOrigin;

    /// <summary>The pointer's last position in joystick space.</summary>
    [NonSerialized] public Vector3 currentJoystickPosition;

    /// <summary>The knob's offset from the base, at most 1 long; zero while no drag is in progress.</summary>
    [NonSerialized] public Vector3 dir;

    /// <summary>Game times of the last push in each gesture direction; 0 once a gesture has used them.</summary>
    [NonSerialized] public float lastJoystickDownRightTime, lastJoystickRightTime, lastJoystickDownLeftTime, lastJoystickLeftTime;

    /// <summary>Whether a drag is in progress.</summary>
    [NonSerialized] public bool isJoystickDown;

    /// <summary>Whether the resting place has been taken.</summary>
    [NonSerialized] public bool isSetup;

    protected override void OnFirstStep() => Setup();

    /// <summary>Takes the knob's resting place; the base's origin starts there.</summary>
    public void Setup()
    {
        var knob = KnobRect();
        joystickOriginalStartingPosition = knob != null ? new Vector3(knob.AnchoredPosition / Unit(), 0f) : Vector3.Zero;
        currentJoystickOrigin = joystickOriginalStartingPosition;
        isSetup = true;
    }

    protected override void OnSwitchedOff()
    {
        if (isSetup) ReleaseKnob();
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public void OnBeginDrag(PointerEventData eventData) => BeginDrag(eventData.Position);

    public void OnDrag(PointerEventData eventData) => Drag(eventData.Position);

    public void OnEndDrag(PointerEventData eventData) => EndDrag();

    /// <summary>Starts a drag at a screen point: the base moves under it (never left of or below its rest), then the drag step runs.</summary>
    public void BeginDrag(Vector2 screenPoint)
    {
        if (!isSetup) Setup();
        isJoystickDown = true;
        var p = ToJoystickSpace(screenPoint);
        var rest = joystickOriginalStartingPosition;
        currentJoystickOrigin = new Vector3(MathF.Max(p.X, rest.X), MathF.Max(p.Y, rest.Y), 0f);
        Place(BackingRect(), currentJoystickOrigin);
        Drag(screenPoint);
    }

    /// <summary>The drag step at a screen point: the knob follows, at most one unit from the base, and the direction stamps are taken.</summary>
    public void Drag(Vector2 screenPoint)
    {
        if (!isJoystickDown) return;
        var p = ToJoystickSpace(screenPoint);
        currentJoystickPosition = new Vector3(p.X, p.Y, 0f);
        dir = ClampLength(currentJoystickPosition - currentJoystickOrigin, 1f);
        Place(KnobRect(), currentJoystickOrigin + dir);
        StampDirection(Time.Now);
    }

    /// <summary>Ends the drag: knob and base go back to rest and the stick points nowhere.</summary>
    public void EndDrag()
    {
        isJoystickDown = false;
        ReleaseKnob();
    }

    /// <summary>
    /// Stamps <paramref name="now"/> on the direction the knob points to: down-right, down-left, left, or
    /// right (from level down to 15 degrees below it); straight down and anything upward stamp nothing.
    /// </summary>
    public void StampDirection(float now)
    {
        if (!(dir.Length() >= DeadZone)) return;
        float a = MathF.Atan2(dir.Y, dir.X) * (180f / MathF.PI);
        if (Within(a, -90f)) return;
        if (Within(a, -45f)) lastJoystickDownRightTime = now;
        else if (Within(a, -135f)) lastJoystickDownLeftTime = now;
        else if (Within(a, -180f) || Within(a, 180f)) lastJoystickLeftTime = now;
        else if (a > -DirectionWindowDegrees && a <= 0f) lastJoystickRightTime = now;
    }

    /// <summary>While a drag is in progress, runs the controlled unit the way the knob points, unless it stands behind its own wall.</summary>
    protected override void StepPhysics()
    {
        if (!isJoystickDown) return;
        var ui = Brimvale.Game.UserInterface.instance;
        var u = Exists.Alive(ui) ? ui!.unitSelected : null;
        if (u == null || !Exists.Alive(u) || u.IsBehindWall()) return;
        var run = RunDirection();
        u.Run(run.X * RunFactor * u.runPower, run.Y * RunFactor * u.runPower, true);
    }

    /// <summary>The knob's offset as a run order: zero inside <see cref="DeadZone"/>, else <see cref="dir"/>.</summary>
    public Vector2 RunDirection() => dir.Length() >= DeadZone ? new Vector2(dir.X, dir.Y) : Vector2.Zero;

    /// <summary><paramref name="v"/> cut to at most <paramref name="max"/> long; zero stays zero.</summary>
    public static Vector3 ClampLength(Vector3 v, float max)
    {
        float len = v.Length();
        if (!(len > max)) return float.IsFinite(len) ? v : Vector3.Zero;
        return v * (max / len);
    }

    private static bool Within(float a, float centre) => MathF.Abs(a - centre) < DirectionWindowDegrees;

    private void ReleaseKnob()
    {
        dir = Vector3.Zero;
        currentJoystickOrigin = joystickOriginalStartingPosition;
        Place(KnobRect(), joystickOriginalStartingPosition);
        Place(BackingRect(), joystickOriginalStartingPosition);
    }

    private Vector3 ToJoystickSpace(Vector2 screenPoint)
    {
        var space = KnobRect()?.transform.Parent?.GameObject.GetComponent<RectTransform>();
        if (space == null || !space.ScreenPointToLocal(screenPoint, out var local)) return joystickOriginalStartingPosition;
        // The pivot-relative rectangle space of the parent is where the knob's anchored position lives when
        // the knob is anchored at the parent's pivot, as the layout places it.
        return new Vector3(local / Unit(), 0f);
    }

    private void Place(RectTransform? rt, Vector3 p)
    {
        if (rt != null) rt.AnchoredPosition = new Vector2(p.X, p.Y) * Unit();
    }

    private float Unit() => unitSize > 0f && float.IsFinite(unitSize) ? unitSize : 1f;

    private RectTransform? KnobRect() => joystick != null && !joystick.IsDestroyed ? joystick.GetComponent<RectTransform>() : null;

    private RectTransform? BackingRect() =>
        joystickBacking != null && !joystickBacking.IsDestroyed ? joystickBacking.GetComponent<RectTransform>() : null;
}
