namespace Kelvaro.Engine.Timing;

/// <summary>
/// The world's view of time, refreshed by the frame loop. Scaled values follow <see cref="TimeScale"/>; unscaled ones
/// follow the clock. Inside a physics step <see cref="DeltaTime"/> reads the fixed delta, as gameplay code expects.
/// </summary>
public sealed class Time
{
    /// <summary>The physics step length in seconds.</summary>
    public const float DefaultFixedDeltaTime = 0.02f;

    /// <summary>Frames longer than this (a stall, a debugger pause) count as this long, so physics doesn't spiral.</summary>
    public const float DefaultMaximumDeltaTime = 1f / 3f;

    private float _timeScale = 1f;

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale is 0 or more.");
            }
            _timeScale = value;
        }
    }

    /// <summary>Scaled seconds of this frame, or the fixed delta inside a physics step.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled seconds of this frame, also when read inside a physics step.</summary>
    public float FrameDeltaTime { get; internal set; }

    /// <summary>Unscaled seconds of this frame (clamped to <see cref="MaximumDeltaTime"/>).</summary>
    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>
    /// The seconds the clock really moved since the last frame, not clamped: a stall shows here at its full length.
    /// For rules about the frame's real length (a long frame is not counted as play); everything else reads
    /// <see cref="UnscaledDeltaTime"/>.
    /// </summary>
    public double RealDeltaTime { get; internal set; }

    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    public float MaximumDeltaTime { get; set; } = DefaultMaximumDeltaTime;

    /// <summary>Scaled seconds since the world started (the fixed time inside a physics step).</summary>
    public double TimeSinceStart => InFixedStep ? FixedTime : ScaledTime;

    internal double ScaledTime { get; set; }

    /// <summary>Scaled seconds of physics steps run so far.</summary>
    public double FixedTime { get; internal set; }

    /// <summary>Unscaled seconds since the world started, advanced once per frame.</summary>
    public double UnscaledTime { get; internal set; }

    /// <summary>The clock's reading, also between frames.</summary>
    public double RealtimeSinceStartup => Clock.Now - StartReading;

    /// <summary>Frames started so far; the first frame is frame 1.</summary>
    public long FrameCount { get; internal set; }

    /// <summary>True while the physics segment runs (physics, contact callbacks, fixed callbacks, fixed routines).</summary>
    public bool InFixedStep { get; internal set; }

    public IClock Clock { get; }

    internal double StartReading { get; }

    internal double LastReading { get; set; }

    internal double FixedAccumulator { get; set; }

    public Time(IClock clock)
    {
        Clock = clock;
        StartReading = clock.Now;
        LastReading = StartReading;
    }
}
