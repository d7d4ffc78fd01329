using Brimvale.Engine;
using Brimvale.Engine.Rendering;

namespace Brimvale.Game;

/// <summary>
/// The horizontal battle camera on the battle scene's camera object. Panning, following and the end-of-battle
/// move come with the battlefield's selection and drag; for now it measures the view.
/// </summary>
public class GameCamera : Component
{
    private Camera? _camera;

    protected override void OnCreated() => _camera = GetComponent<Camera>() ?? Camera.Main;

    /// <summary>The width of the view in world units; 0 without a camera.</summary>
    public float ScreenWidth() => _camera != null ? BattlefieldPresenter.GetWidthOfGameScreenInGameUnits(_camera) : 0f;
}
