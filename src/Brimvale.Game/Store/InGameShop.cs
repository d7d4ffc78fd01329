using System.Collections;
using Brimvale.Engine;
using Brimvale.Game;
using Brimvale.UserInterface;

namespace Brimvale.Store;

/// <summary>
/// Opens the shop over a running battle: the battle is frozen while the shop loads and shows, and runs
/// again when it closes at the time scale in force when it opened (opened over the start scroll, the
/// battle keeps waiting for the scroll). Made once by the battle controller, which runs its loading routine.
/// </summary>
public class InGameShop
{
    // The shop never appears sooner than this after the tap, so the loading screen does not flicker.
    private const float MinimumRealSeconds = 0.1f;

    private readonly GameController gameController;
    private bool isShowingShop;
    private float timeScaleBeforeOpening = 1f;

    public InGameShop(GameController gameController) => this.gameController = gameController;

    /// <summary>Freezes the battle and loads the shop; ignored while one is loading or showing.</summary>
    public void OpenShop()
    {
        if (isShowingShop) return;
        isShowingShop = true;
        timeScaleBeforeOpening = Time.TimeScale;
        Time.TimeScale = 0f;
        gameController.StartRoutine(LoadShop());
    }

    /// <summary>Gives back the time scale from before the shop opened and shows the display.</summary>
    public void CloseShop()
    {
        if (isShowingShop) Time.TimeScale = timeScaleBeforeOpening;
        isShowingShop = false;
        if (Exists.Alive(Hud.Instance)) Hud.Instance!.SetCanvasActive(true);
    }

    private IEnumerator LoadShop()
    {
        float start = Time.UnscaledTime;
        var request = Resources.LoadAsync<GameObject>("Shop");
        while (!request.IsDone || Time.UnscaledTime - start < MinimumRealSeconds) yield return null;
        if (request.Asset is not GameObject template)
        {
            // Without a shop screen nothing could close it, and the battle would stay frozen.
            Log.Error("InGameShop: no \"Shop\" template");
            CloseShop();
            yield break;
        }
        if (Exists.Alive(Hud.Instance)) Hud.Instance!.SetCanvasActive(false);
        GameObject.Instantiate(template);
    }
}
