namespace Brimvale.Engine;

/// <summary>The current runtime's time, in the shape game code reads it.</summary>
public static class Time
{
    private static Clock C => Runtime.Require().Clock;

    // PERF: one look-up of the current runtime per read; game code reads these many times a step.

    /// <summary>Game seconds: the last physics step's time inside a physics step, the frame's time otherwise.</summary>
    public static float Now => C.Now;

    /// <summary>The fixed step inside a physics step, the scaled frame delta otherwise.</summary>
    public static float DeltaTime => C.DeltaTime;

    public static float FixedDeltaTime => Clock.FixedStep;
    public static float TimeScale { get => C.TimeScale; set => C.TimeScale = value; }
    public static float UnscaledTime => C.UnscaledTime;
    public static float UnscaledDeltaTime => C.UnscaledDelta;
    public static float TimeSinceSceneLoad
    {
        get
        {
            var c = C;
            return c.FrameTime - c.SceneLoadTime;
        }
    }
    public static int FrameCount => C.FrameCount;
}
