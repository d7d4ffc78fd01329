namespace Brimvale.Engine;

/// <summary>The current runtime's time, in the shape game code reads it.</summary>
public static class Time
{
    private static Clock C => Runtime.Require().Clock;

    // PERF: one look-up of the current runtime per read; game code reads these many times a step.

    /// <summary>Game seconds: the last physics step's time inside a physics step, the frame's time otherwise.</summary>
    public static float Now
    {
        get
        {
            var c = C;
            return c.InPhysicsStep ? c.FixedTime : c.FrameTime;
        }
    }

    /// <summary>The fixed step inside a physics step, the scaled frame delta otherwise.</summary>
    public static float DeltaTime
    {
        get
        {
            var c = C;
            return c.InPhysicsStep ? Clock.FixedStep * (c.TimeScale > 0 ? 1f : 0f) : c.FrameDelta;
        }
    }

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
