namespace Brimvale.Engine.UI;

/// <summary>Receives a call when the pointer went down and up on this object without dragging off to another handler.</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}
