using Brimvale.Engine;

namespace Brimvale.Bench;

/// <summary>
/// The engine loop with 10,000 live objects: each tick is one physics step (every StepPhysics) and one
/// frame (every StepFrame, delayed calls and routines, StepLate, end of frame). The goal is no allocation
/// per step once warm.
/// </summary>
internal static class CoreStepBench
{
    private const int Objects = 10_000;
    private const float Step = 0.02f;

    public static void Run()
    {
        using var runtime = new Runtime(seed: 1);
        for (int i = 0; i < Objects; i++)
        {
            var go = new GameObject("Spinner");
            go.AddComponent<Spinner>().Angle = i * 0.001f;
        }
        Measurement.Report($"core: {Objects:N0} objects, physics step + frame", warmup: 200, count: 2000, () => runtime.Tick(Step));

        // a frame with no physics step due, so the frame side is measured on its own
        var idle = runtime.Clock.TimeScale;
        runtime.Clock.TimeScale = 0f;
        Measurement.Report($"core: {Objects:N0} objects, frame only (paused)", warmup: 50, count: 2000, () => runtime.Tick(Step));
        runtime.Clock.TimeScale = idle;
    }
}
