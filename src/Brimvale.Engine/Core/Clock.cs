namespace Brimvale.Engine;

/// <summary>The runtime's clocks. Scaled time stands still at time scale 0; unscaled time never does.</summary>
public sealed class Clock
{
    /// <summary>The fixed physics step in game seconds.</summary>
    public const float FixedStep = 0.02f;

    /// <summary>The longest frame the loop accepts; a slower frame is cut so physics never spirals.</summary>
    public const float MaxFrameDelta = 0.25f;

    private float _timeScale = 1f;

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), "Time scale must be >= 0");
            _timeScale = value;
        }
    }

    /// <summary>Game time of the current frame.</summary>
    public float FrameTime { get; internal set; }
    /// <summary>Game time of the last physics step.</summary>
    public float FixedTime { get; internal set; }
    public float FrameDelta { get; internal set; }
    public float UnscaledTime { get; internal set; }
    public float UnscaledDelta { get; internal set; }
    public float SceneLoadTime { get; internal set; }
    public int FrameCount { get; internal set; }
    public bool InPhysicsStep { get; internal set; }

    /// <summary>Game seconds as <see cref="Time.Now"/> gives them: the physics step's time inside one, the frame's otherwise.</summary>
    public float Now => InPhysicsStep ? FixedTime : FrameTime;

    /// <summary>The step's game seconds as <see cref="Time.DeltaTime"/> gives them: the fixed step inside a physics step, the scaled frame delta otherwise.</summary>
    public float DeltaTime => InPhysicsStep ? FixedStep * (_timeScale > 0 ? 1f : 0f) : FrameDelta;
    internal float Accumulator;
}
