namespace Brimvale.Engine;

/// <summary>A system stepped after every component's physics step (the physics world).</summary>
public interface IFixedStepSystem
{
    void Step(float dt);
}
