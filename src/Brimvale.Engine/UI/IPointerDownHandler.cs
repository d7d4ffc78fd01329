namespace Brimvale.Engine.UI;

/// <summary>Receives a call when the pointer went down over this object (or a child without its own handler).</summary>
public interface IPointerDownHandler : IEventSystemHandler
{
    void OnPointerDown(PointerEventData eventData);
}
