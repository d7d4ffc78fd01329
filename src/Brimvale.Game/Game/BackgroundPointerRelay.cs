using Brimvale.Engine;
using Brimvale.Engine.UI;

namespace Brimvale.Game;

/// <summary>
/// Sits on the battlefield's background scroll view and passes each release of a press made on it to
/// <see cref="UserInterface.PointerUpOnScrollView"/> (the double tap that releases the controlled unit).
/// It takes the press so that the release comes back to it; the scroll view on the same object still drags.
/// </summary>
public sealed class BackgroundPointerRelay : Component, IPointerDownHandler, IPointerUpHandler
{
    public void OnPointerDown(PointerEventData eventData)
    {
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        var ui = UserInterface.instance;
        if (Exists.Alive(ui)) ui!.PointerUpOnScrollView(eventData);
    }
}
