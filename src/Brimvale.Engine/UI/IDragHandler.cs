namespace Brimvale.Engine.UI;

/// <summary>Receives a call when a dragging pointer moved; sent after the begin-drag event.</summary>
public interface IDragHandler : IEventSystemHandler
{
    void OnDrag(PointerEventData eventData);
}
