namespace Kalvex.Platform;

/// <summary>Frame and physics clocks of the running engine.</summary>
public sealed class GameTime
{
    /// <summary>Seconds the current frame advances the game by (scaled).</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Seconds of the current frame, unaffected by <see cref="TimeScale"/>.</summary>
    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Scaled seconds since the engine started.</summary>
    public double Time { get; internal set; }

    /// <summary>Real seconds since start-up.</summary>
    public double RealTimeSinceStartup { get; internal set; }

    /// <summary>Frames begun since start-up; the first frame is 1.</summary>
    public long FrameCount { get; internal set; }

    /// <summary>Length of one physics step in seconds.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Multiplies frame time; 1 is normal speed.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Longest frame the game advances by, so a stall does not throw bodies through walls.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;
}
