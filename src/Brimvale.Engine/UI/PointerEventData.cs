using System.Numerics;

namespace Brimvale.Engine.UI;

/// <summary>
/// One pointer's state as the <see cref="EventSystem"/> hands it to handlers. Positions are screen pixels
/// from the top-left corner, as <see cref="Input.MousePosition"/> gives them. One instance lives per pointer
/// and is reused from press to press, so a handler that needs a value later must copy it.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>The pointer id of the mouse's primary button; touches use their finger id (0 and up).</summary>
    public const int MousePointerId = -1;

    internal PointerEventData(int pointerId) => PointerId = pointerId;

    public int PointerId { get; }

    /// <summary>Where the pointer is now.</summary>
    public Vector2 Position { get; set; }

    /// <summary>Movement since the previous event of this pointer.</summary>
    public Vector2 Delta { get; set; }

    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; set; }

    /// <summary>Unscaled time of the last press.</summary>
    public float ClickTime { get; set; }

    /// <summary>Presses in quick succession on the same object (1 for a single press).</summary>
    public int ClickCount { get; set; }

    /// <summary>Whether the pointer is held down.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Whether a drag has begun since the press.</summary>
    public bool Dragging { get; set; }

    /// <summary>Whether releasing now would still count as a click (cleared once a drag takes over).</summary>
    public bool EligibleForClick { get; set; }

    /// <summary>Whether a drag waits for the drag threshold; a potential-drag handler may clear it.</summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>Set by <see cref="Use"/>; a handler marks an event it consumed.</summary>
    public bool Used { get; private set; }

    /// <summary>The object under the pointer now (the raycast's hit), or none.</summary>
    public GameObject? PointerEnter { get; internal set; }

    /// <summary>The object that took the press (the pointer-down or click handler), or none.</summary>
    public GameObject? PointerPress { get; set; }

    /// <summary>The object hit when the pointer went down, whether or not it handles the press.</summary>
    public GameObject? RawPointerPress { get; set; }

    /// <summary>The drag handler found at the press, or none.</summary>
    public GameObject? PointerDrag { get; set; }

    /// <summary>The topmost hit at the pointer's current position.</summary>
    public RaycastResult PointerCurrentRaycast { get; set; }

    /// <summary>The topmost hit when the pointer went down.</summary>
    public RaycastResult PointerPressRaycast { get; set; }

    /// <summary>Whether the pointer moved since its previous event.</summary>
    public bool IsPointerMoving() => Delta.LengthSquared() > 0f;

    public void Use() => Used = true;

    internal void ResetUsed() => Used = false;

    public override string ToString() =>
        $"pointer {PointerId} at {Position} (press {PressPosition}, delta {Delta}){(Dragging ? " dragging" : "")}";
}
