namespace Brimvale.Engine.UI;

/// <summary>Receives a call when the pointer moved onto this object.</summary>
public interface IPointerEnterHandler : IEventSystemHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
