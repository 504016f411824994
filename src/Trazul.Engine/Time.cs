namespace Trazul.Engine;

/// <summary>
/// The frame clock. Values change only when a frame (or a fixed step) begins; inside a fixed step and its
/// callbacks <see cref="deltaTime"/> reads the fixed step.
/// </summary>
public static class Time
{
    static Timing.TimeState S => EngineRuntime.Current.TimeState;

    /// <summary>Scaled seconds since the last frame (the fixed step inside fixed updates).</summary>
    public static float deltaTime => S.InFixedStep ? S.FixedDeltaTime : S.DeltaTime;
    /// <summary>Real seconds since the last frame, capped like <see cref="deltaTime"/> but not scaled.</summary>
    public static float unscaledDeltaTime => S.InFixedStep ? S.FixedDeltaTime : S.UnscaledDeltaTime;
    /// <summary>Scaled seconds since start-up at the beginning of this frame (the fixed time inside fixed updates).</summary>
    public static float time => (float)(S.InFixedStep ? S.FixedTime : S.Time);
    /// <summary>Unscaled seconds since start-up at the beginning of this frame.</summary>
    public static float unscaledTime => (float)S.UnscaledTime;
    /// <summary>The scaled time of the current fixed step.</summary>
    public static float fixedTime => (float)S.FixedTime;
    /// <summary>The unscaled time of the current fixed step.</summary>
    public static float fixedUnscaledTime => (float)S.FixedUnscaledTime;
    /// <summary>The fixed step length in scaled seconds (0.02 by default; minimum 0.0001).</summary>
    public static float fixedDeltaTime { get => S.FixedDeltaTime; set => S.FixedDeltaTime = Math.Max(0.0001f, value); }
    /// <summary>The cap on one frame's real time (1/3 s by default).</summary>
    public static float maximumDeltaTime { get => S.MaximumDeltaTime; set => S.MaximumDeltaTime = Math.Max(0.001f, value); }
    /// <summary>Real seconds since the engine started, read from the clock at the moment of the call.</summary>
    public static float realtimeSinceStartup => (float)S.RealtimeNow();
    /// <summary>Same as <see cref="realtimeSinceStartup"/>, in double precision.</summary>
    public static double realtimeSinceStartupAsDouble => S.RealtimeNow();
    /// <summary>Scaled seconds since the last scene load completed, at the beginning of this frame.</summary>
    public static float timeSinceLevelLoad => (float)(S.Time - S.LevelLoadTime);
    /// <summary>The number of frames begun since start-up (the first frame is 1).</summary>
    public static int frameCount => S.FrameCount;
    /// <summary>Multiplier of scaled time; 0 pauses it. Negative values are read as 0.</summary>
    public static float timeScale { get => S.TimeScale; set => S.TimeScale = Math.Max(0f, value); }
    /// <summary>True inside fixed updates and physics callbacks.</summary>
    public static bool inFixedTimeStep => S.InFixedStep;
    /// <summary>A smoothed <see cref="deltaTime"/>.</summary>
    public static float smoothDeltaTime => S.SmoothDeltaTime;
}
