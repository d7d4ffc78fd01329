namespace Brimvale.Engine;

/// <summary>A system stepped each frame after the frame steps, beside delayed calls (tweens, audio).</summary>
public interface IFrameSystem
{
    void Update(float scaledDelta, float unscaledDelta);
}
