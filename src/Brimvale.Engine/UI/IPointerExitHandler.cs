namespace Brimvale.Engine.UI;

/// <summary>Receives a call when the pointer left this object (or a touch on it ended).</summary>
public interface IPointerExitHandler : IEventSystemHandler
{
    void OnPointerExit(PointerEventData eventData);
}
