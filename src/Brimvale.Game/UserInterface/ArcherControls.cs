using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.UI;
using Brimvale.Game.Entities;

namespace Brimvale.UserInterface;

/// <summary>
/// The archer's control panel. The archer is aimed like a slingshot: a drag on the battlefield view away
/// from the shot draws the bow (a fifth of the screen's width draws fully) and sets the elevation, and the
/// release shoots. The arrow-camera button, held, lets the camera follow the arrow in flight; a double tap
/// on the view gives up control. W, A, S, D run the archer; the joystick runs it too.
/// </summary>
public class ArcherControls : Controls
{
    /// <summary>A drag shorter than this, in pixels, leaves the archer's facing as it is.</summary>
    public const float FacingDeadZonePixels = 10f;

    /// <summary>Game seconds within which a second tap on the view ends the control.</summary>
    public const float DoubleTapSeconds = 0.6f;

    /// <summary>The attack button's position, taken at start.</summary>
    [NonSerialized] public Vector3 attackButtonOrigin;

    /// <summary>Where the current drag began, in screen pixels.</summary>
    [NonSerialized] public Vector2 startDrawPosition;

    /// <summary>The arrow-camera button: shown while an arrow can be followed.</summary>
    public GameObject? arrowCam;

    /// <summary>The full-screen view under the display's controls that takes the aiming drags.</summary>
    public GameObject? archerView;

    /// <summary>The projectile the controlled archer launched last; cleared once it has gone back to its pool.</summary>
    [NonSerialized] public GameObject? arrow;

    /// <summary>Whether the arrow-camera button is held.</summary>
    [NonSerialized] public bool arrowMouseDown;

    /// <summary>Whether a drag-to-draw is under way.</summary>
    [NonSerialized] public bool isABowDraw;

    /// <summary>Draw power taken from the drag, 0 to 1.</summary>
    [NonSerialized] public float _power;

    /// <summary>Game time of the last tap released on the archer view.</summary>
    [NonSerialized] public double _lastTapTime = double.NegativeInfinity;

    protected override void OnFirstStep()
    {
        if (attackButton != null) attackButtonOrigin = attackButton.Transform.Position;
        SetActive(attackButton, false);
        arrowMouseDown = false;
    }

    /// <summary>Shown: the arrow camera off and hidden, and a draw begun before the control started is shot or cancelled by the archer.</summary>
    protected override void OnSwitchedOn()
    {
        SetActive(nameBadge, true);
        SetActive(archerView, true);
        arrowMouseDown = false;
        isABowDraw = false;
        SetActive(arrowCam, false);
        SetActive(blockButton, false);
        try
        {
            var u = Selected();
            if (u != null) ((Archer)u).ReleaseAttack();
        }
        catch (Exception e)
        {
            Swallowed(e);
        }
    }

    /// <summary>Hidden: the arrow camera hidden and the arrow forgotten.</summary>
    protected override void OnSwitchedOff()
    {
        SetActive(nameBadge, false);
        SetActive(archerView, false);
        SetActive(arrowCam, false);
        arrow = null;
        arrowMouseDown = false;
        isABowDraw = false;
        if (attackButton != null) attackButton.Transform.Position = attackButtonOrigin;
    }

    /// <summary>The arrow for the camera to follow: while there is one, the arrow-camera button is held and this panel is shown.</summary>
    public GameObject? ArrowToFollow() =>
        arrow != null && !arrow.IsDestroyed && arrowMouseDown && IsActiveAndEnabled ? arrow : null;

    protected override void StepPhysics()
    {
        try
        {
            PhysicsStep();
        }
        catch (Exception e)
        {
            Swallowed(e);
        }
    }

    protected override void StepFrame()
    {
        try
        {
            var u = Selected();
            if (Time.TimeScale == 0f || u == null || u.type != Unit.Type.ARCHER || u.IsDead()) return;
            DrawUpdate((Archer)u);
        }
        catch (Exception e)
        {
            Swallowed(e);
        }
    }

    private void PhysicsStep()
    {
        var u = Selected();
        if (u == null || u.type != Unit.Type.ARCHER || u.IsDead()) return;
        var archer = (Archer)u;
        if (arrow != null)
        {
            SetActive(arrowCam, true);
            if (arrow.IsDestroyed || !arrow.ActiveInHierarchy) arrow = null;
        }
        else
        {
            SetActive(arrowCam, false);
            arrowMouseDown = false;
        }

        if (attackButton != null && !archer.IsDrawingBowBack())
            attackButton.Transform.Position = Vector3.Lerp(attackButton.Transform.Position, attackButtonOrigin, 0.1f);

        var move = KeyboardDirection();
        if (!archer.IsBehindWall()) archer.Run(move.X * KeyboardRunFactor * archer.runPower, move.Y * KeyboardRunFactor * archer.runPower, true);
    }

    /// <summary>While drawing, the archer eases its draw toward the drag's power; between draws its aim returns to level.</summary>
    private void DrawUpdate(Archer archer)
    {
        if (isABowDraw) archer.DrawBow(_power);
        else archer.Aim(0f);
    }

    /// <summary>A drag starts on the view: a draw begins at <paramref name="screen"/>.</summary>
    public void OnBeginDrag(Vector2 screen)
    {
        isABowDraw = true;
        startDrawPosition = screen;
        OnDrag(screen);
    }

    /// <summary>
    /// The drag is at <paramref name="screen"/>: a drag longer than <see cref="FacingDeadZonePixels"/>
    /// turns the archer away from it; its length sets the power and its angle, seen from behind the
    /// archer, the elevation (pulling back and down aims up), clamped to ±90 degrees.
    /// </summary>
    public void OnDrag(Vector2 screen)
    {
        if (!isABowDraw) return;
        try
        {
            var u = Selected();
            if (u == null) return;
            var archer = (Archer)u;
            // screen pixels run downward; the aim is worked out with y up
            var v = new Vector2(screen.X - startDrawPosition.X, startDrawPosition.Y - screen.Y);
            if (v.Length() > FacingDeadZonePixels) archer.directionFacing = -v.X >= 0f ? 1f : -1f;
            if (archer.directionFacing >= 1f) v = -v;
            _power = Math.Clamp(v.Length() * 5f / MathF.Max(Screen.Width, 1), 0f, 1f);
            var n = SafeNormalize(v);
            float a = MathF.Atan2(n.Y, n.X) * 57.29578f;
            if (archer.directionFacing <= -1f) a = -a;
            archer.Aim(Math.Clamp(a, -90f, 90f));
            if (Time.TimeScale != 0f) DrawUpdate(archer);
        }
        catch (Exception e)
        {
            Swallowed(e);
        }
    }

    /// <summary>The drag ends: the archer shoots, or cancels a draw too weak to shoot.</summary>
    public void OnDragEnd()
    {
        if (!isABowDraw) return;
        var u = Selected();
        if (u == null) return;
        isABowDraw = false;
        if (u is Archer archer) archer.ReleaseAttack();
    }

    /// <summary>
    /// A tap released on the view: a second one within <see cref="DoubleTapSeconds"/> of game time gives
    /// the archer back and lets the same tap select another unit. The release that ends an aiming drag is
    /// not a tap, so shooting twice in quick succession keeps the control.
    /// </summary>
    public void PointerUpOnArcherView(bool wasDrag)
    {
        if (wasDrag) return;
        double now = Time.Now;
        if (now - _lastTapTime < DoubleTapSeconds)
        {
            var ui = Brimvale.Game.UserInterface.instance;
            if (Exists.Alive(ui))
            {
                ui!.DeselectUnit();
                ui.CheckForTouchOnUnit();
            }
        }
        _lastTapTime = now;
    }

    /// <summary>The arrow-camera button went down or up.</summary>
    public void OnArrowCamPointer(bool down) => arrowMouseDown = down;
}

/// <summary>The battlefield view of the archer's panel: passes its drags and releases to the panel.</summary>
public sealed class ArcherView : Component, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>The panel it serves.</summary>
    public ArcherControls? controls;

    private bool _dragged;

    public void OnPointerDown(PointerEventData eventData) => _dragged = false;

    public void OnPointerUp(PointerEventData eventData)
    {
        bool wasDrag = _dragged || eventData.Dragging;
        _dragged = false;
        controls?.PointerUpOnArcherView(wasDrag);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        _dragged = true;
        controls?.OnBeginDrag(eventData.Position);
    }

    public void OnDrag(PointerEventData eventData) => controls?.OnDrag(eventData.Position);

    public void OnEndDrag(PointerEventData eventData) => controls?.OnDragEnd();
}

/// <summary>The arrow-camera button: held, the camera follows the archer's arrow.</summary>
public sealed class ArrowCamButton : Component, IPointerDownHandler, IPointerUpHandler
{
    public ArcherControls? controls;

    public void OnPointerDown(PointerEventData eventData) => controls?.OnArrowCamPointer(true);

    public void OnPointerUp(PointerEventData eventData) => controls?.OnArrowCamPointer(false);
}
