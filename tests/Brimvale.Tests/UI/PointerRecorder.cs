/*
 * Stands in for a UI control in the pointer tests by handling press, release, click and all drag
 * stages. Every handler passes its kind to Note, which writes to both lists, so Log and Seen stay
 * in step unless Log is shared.
 */
using System.Numerics;
using Brimvale.Engine;
using Brimvale.Engine.UI;

namespace Brimvale.Tests.UI;

/// <summary>Logs every pointer event it receives as "kind:object", with the positions the event carried then.</summary>
internal sealed class PointerRecorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// Can be replaced by a list shared between recorders, which then shows the order across
    /// objects.
    /// </summary>
    public List<string> Log { get; set; } = new();
    public List<(string Kind, Vector2 Position, Vector2 Delta, Vector2 Press, int Pointer, bool Dragging)> Seen { get; } = new();

    private void Note(string kind, PointerEventData d)
    {
        Log.Add($"{kind}:{name}");
        // Copies the values out, so later changes to the event object can't alter what a test
        // reads.
        Seen.Add((kind, d.Position, d.Delta, d.PressPosition, d.PointerId, d.Dragging));
    }

    public void OnPointerDown(PointerEventData d) => Note("down", d);
    public void OnPointerUp(PointerEventData d) => Note("up", d);
    public void OnPointerClick(PointerEventData d) => Note("click", d);
    public void OnInitializePotentialDrag(PointerEventData d) => Note("potential", d);
    public void OnBeginDrag(PointerEventData d) => Note("begin", d);
    public void OnDrag(PointerEventData d) => Note("drag", d);
    public void OnEndDrag(PointerEventData d) => Note("end", d);
}
