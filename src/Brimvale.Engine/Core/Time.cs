namespace Brimvale.Engine;

/// <summary>The current runtime's time, in the shape game code reads it.</summary>
public static class Time
{
    private static Clock C => Runtime.Require().Clock;

    /// <summary>Game seconds: the last physics step's time inside a physics step, the frame's time otherwise.</summary>
    public static float Now => C.InPhysicsStep ? C.FixedTime : C.FrameTime;

    /// <summary>The fixed step inside a physics step, the scaled frame delta otherwise.</summary>
    public static float DeltaTime => C.InPhysicsStep ? Clock.FixedStep * (C.TimeScale > 0 ? 1f : 0f) : C.FrameDelta;

    public static float FixedDeltaTime => Clock.FixedStep;
    public static float TimeScale { get => C.TimeScale; set => C.TimeScale = value; }
    public static float UnscaledTime => C.UnscaledTime;
    public static float UnscaledDeltaTime => C.UnscaledDelta;
    public static float TimeSinceSceneLoad => C.FrameTime - C.SceneLoadTime;
    public static int FrameCount => C.FrameCount;
}
