using Brimvale.Engine;
using Brimvale.Engine.Rendering;

namespace Brimvale.Desktop.Scenes;

/// <summary>
/// Keeps a layer of scenery a share of the way along with the main camera, so distant layers seem to
/// move slower than the ground: 0 stays in the world, 1 moves with the view.
/// </summary>
public sealed class ParallaxLayer : Component
{
    /// <summary>Share of the camera's x movement the layer follows.</summary>
    public float Factor;

    /// <summary>The layer's x when the camera is at x = 0.</summary>
    public float BaseX;

    // Late, so the layer follows where the camera went this frame.
    protected override void StepLate()
    {
        var camera = Camera.Main;
        if (camera == null) return;
        var p = transform.LocalPosition;
        p.X = BaseX + camera.transform.Position.X * Factor;
        transform.LocalPosition = p;
    }
}
