namespace Engine;

/// <summary>Clock values of the current world. Game time is scaled; real time is not.</summary>
public static class Time
{
    /// <summary>Scaled seconds of the current frame (or the fixed step, inside a physics step).</summary>
    public static float DeltaTime => World.Current.Clock.InFixedStep ? World.Current.Clock.FixedDeltaTime : World.Current.Clock.DeltaTime;

    /// <summary>Seconds of this frame, unaffected by the time scale.</summary>
    public static float UnscaledDeltaTime => World.Current.Clock.UnscaledDeltaTime;

    /// <summary>The shortest <see cref="FixedDeltaTime"/> accepted.</summary>
    public const float MinimumFixedDeltaTime = 0.0001f;

    /// <summary>Length of one physics step in game seconds (0.02 by default).</summary>
    public static float FixedDeltaTime
    {
        get => World.Current.Clock.FixedDeltaTime;
        set => World.Current.Clock.FixedDeltaTime = value;
    }

    /// <summary>Game seconds since start (scaled).</summary>
    public static float GameTime => World.Current.Clock.GameTime;

    /// <summary>Game time at the current physics step.</summary>
    public static float FixedTime => World.Current.Clock.FixedTime;

    /// <summary>Unscaled seconds since start. Headless worlds advance it by the fixed frame time, so runs repeat exactly.</summary>
    public static float RealtimeSinceStartup => (float)World.Current.Clock.RealTime;

    /// <summary>The largest <see cref="TimeScale"/> accepted.</summary>
    public const float MaximumTimeScale = 100f;

    /// <summary>How fast game time runs (1 normal, 0 stopped, up to the maximum); a value outside is refused with a log line.</summary>
    public static float TimeScale
    {
        get => World.Current.Clock.TimeScale;
        set => World.Current.Clock.TimeScale = value;
    }

    /// <summary>Frames run since start.</summary>
    public static int FrameCount => World.Current.Clock.FrameCount;

    /// <summary>Physics steps taken since start.</summary>
    public static long FixedStepCount => World.Current.Clock.FixedStepCount;
}

/// <summary>The mutable clock state behind <see cref="Time"/>.</summary>
public sealed class Clock
{
    /// <summary>Scaled seconds of this frame.</summary>
    public float DeltaTime { get; internal set; }
    /// <summary>Unscaled seconds of this frame.</summary>
    public float UnscaledDeltaTime { get; internal set; }
    private float fixedDeltaTime = 0.02f, timeScale = 1f, maximumDeltaTime = 1f / 3f;

    /// <summary>Seconds of one physics step, at least <see cref="Time.MinimumFixedDeltaTime"/>; another value is refused with a log line.</summary>
    public float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set
        {
            // Below the floor a frame would owe thousands of physics steps (at 0, endlessly many).
            if (value >= Time.MinimumFixedDeltaTime && float.IsFinite(value)) fixedDeltaTime = value;
            else Log.Error($"Time.FixedDeltaTime must be at least {Time.MinimumFixedDeltaTime} s, not {value}; it stays {fixedDeltaTime}");
        }
    }
    /// <summary>Scaled seconds since start.</summary>
    public float GameTime { get; internal set; }
    /// <summary>Game time at the current or last physics step.</summary>
    public float FixedTime { get; internal set; }
    /// <summary>Real seconds since start (wall clock in a window, frame sums headless).</summary>
    public double RealTime { get; internal set; }
    /// <summary>How fast game time runs, 0 to <see cref="Time.MaximumTimeScale"/>; another value is refused with a log line.</summary>
    public float TimeScale
    {
        get => timeScale;
        set
        {
            // Above the cap a frame would owe thousands of physics steps and the loop would stall.
            if (value is >= 0f and <= Time.MaximumTimeScale) timeScale = value;
            else Log.Error($"Time.TimeScale must be from 0 to {Time.MaximumTimeScale}, not {value}; it stays {timeScale}");
        }
    }
    /// <summary>Frames run since start.</summary>
    public int FrameCount { get; internal set; }
    /// <summary>Physics steps taken since start.</summary>
    public long FixedStepCount { get; internal set; }
    /// <summary>Whether a physics step is running now (Time.DeltaTime then gives the step).</summary>
    public bool InFixedStep { get; internal set; }

    /// <summary>Longest frame the loop will simulate; a stall does not trigger hundreds of physics steps.
    /// It must be above 0 and finite; another value is refused with a log line.</summary>
    public float MaximumDeltaTime
    {
        get => maximumDeltaTime;
        set
        {
            // NaN would make every clock value NaN; 0 or less would stop or reverse time.
            if (value > 0f && float.IsFinite(value)) maximumDeltaTime = value;
            else Log.Error($"Clock.MaximumDeltaTime must be above 0, not {value}; it stays {maximumDeltaTime}");
        }
    }

    internal double FixedAccumulator;
}
