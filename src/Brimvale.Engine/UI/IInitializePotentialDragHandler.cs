namespace Brimvale.Engine.UI;

/// <summary>Receives a call when a pointer went down on this drag handler; a drag may follow once it moves past the drag threshold.</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
