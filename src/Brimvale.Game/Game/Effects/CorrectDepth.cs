using Brimvale.Engine;

namespace Brimvale.Game.Effects;

/// <summary>Keeps its object's depth at the y of <see cref="target"/> (its own object when none).</summary>
public class CorrectDepth : Component
{
    public GameObject? target;

    protected override void StepFrame()
    {
        target ??= gameObject;
        RenderLayer.SetRenderLayer(gameObject, target, 0f);
    }
}
