using System.Numerics;

namespace Brimvale.Engine.UI;

/// <summary>
/// The hit tester of the canvas on its object: without an enabled one, the canvas is drawn but takes no
/// pointer input (a display-only canvas never hides the battlefield from touches). Disable it to let
/// touches through a canvas that stays visible.
/// </summary>
public sealed class GraphicRaycaster : Component
{
    /// <summary>The canvas this tester serves, or none when its object carries no canvas.</summary>
    public Canvas? Canvas => GetComponent<Canvas>();

    /// <summary>
    /// Appends the hits at the event's position on this canvas, topmost first: every active graphic that
    /// is a raycast target, contains the point, lies inside its clipping masks and is not under a fade group
    /// that lets the pointer through. Nothing when this tester or its canvas is off.
    /// </summary>
    public void Raycast(PointerEventData eventData, List<RaycastResult> results) => Raycast(eventData.Position, results);

    /// <summary>As <see cref="Raycast(PointerEventData, List{RaycastResult})"/> for a screen point.</summary>
    public void Raycast(Vector2 screenPosition, List<RaycastResult> results)
    {
        var canvas = Canvas;
        if (!IsActiveAndEnabled || canvas == null || !canvas.IsActiveAndEnabled || !canvas.IsRootCanvas) return;
        var hitTest = new UiHitTest(screenPosition, this, canvas.SortOrder, results);
        int first = results.Count;
        UiTree.Walk(canvas, ref hitTest);
        // hits arrive in drawing order; topmost first is what every caller wants
        results.Reverse(first, results.Count - first);
    }

    protected internal override void OnSwitchedOn() => UiSystem.For(Owner!).Register(this);

    protected internal override void OnSwitchedOff() => UiSystem.Find(Owner)?.Unregister(this);
}
