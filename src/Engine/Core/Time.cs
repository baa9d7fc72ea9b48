namespace TitanScope.Engine;

/// <summary>
/// The engine's clocks. Scaled time drives game logic and the fixed steps; unscaled time is real time
/// (clamped per frame) and drives the loading fade and anything that must ignore slow motion.
/// </summary>
public sealed class EngineClock
{
    public const double MinFixedDelta = 1e-5;
    private double fixedDelta = 0.02;
    private float timeScale = 1f;
    private float speedFactor = 1f;

    /// <summary>Scaled seconds since start.</summary>
    public double Time { get; internal set; }

    /// <summary>Real seconds since start (frame deltas clamped).</summary>
    public double UnscaledTime { get; internal set; }

    /// <summary>Scaled time reached by the fixed steps.</summary>
    public double FixedTime { get; internal set; }

    public float DeltaTime { get; internal set; }

    public float UnscaledDeltaTime { get; internal set; }

    public int FrameCount { get; internal set; }

    public bool InFixedStep { get; internal set; }

    /// <summary>Fixed steps run in the current tick so far.</summary>
    public int FixedStepsThisFrame { get; internal set; }

    public int TargetFrameRate { get; set; } = 60;

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) ? Math.Max(0f, value) : 1f;
    }

    /// <summary>
    /// The player's game speed (0.5–1): slows the whole game on top of <see cref="TimeScale"/>, which the
    /// game itself moves for slow motion and pauses; real time is untouched.
    /// </summary>
    public float SpeedFactor
    {
        get => speedFactor;
        set => speedFactor = float.IsFinite(value) ? Math.Clamp(value, 0.05f, 1f) : 1f;
    }

    public float FixedDeltaTime
    {
        get => (float)fixedDelta;
        set => fixedDelta = Math.Max(MinFixedDelta, float.IsFinite(value) ? value : 0.02);
    }

    internal double FixedDeltaExact => fixedDelta;
}

/// <summary>Static view of the running engine's clock, for game code.</summary>
public static class Time
{
    private static EngineClock Clock => GameEngine.RequireCurrent().Clock;

    /// <summary>Scaled game time in seconds; inside a fixed step, the time of that step.</summary>
    public static float Now
    {
        get
        {
            var c = Clock;
            return (float)(c.InFixedStep ? c.FixedTime : c.Time);
        }
    }

    /// <summary>Scaled game time at double precision.</summary>
    public static double NowExact
    {
        get
        {
            var c = Clock;
            return c.InFixedStep ? c.FixedTime : c.Time;
        }
    }

    /// <summary>Scaled seconds of this frame; inside a fixed step, the step's length.</summary>
    public static float DeltaTime
    {
        get
        {
            var c = Clock;
            return c.InFixedStep ? c.FixedDeltaTime : c.DeltaTime;
        }
    }

    public static float UnscaledNow => (float)Clock.UnscaledTime;

    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;

    public static float RealtimeSinceStartup => (float)Clock.UnscaledTime;

    public static float FixedNow => (float)Clock.FixedTime;

    public static float FixedDeltaTime
    {
        get => Clock.FixedDeltaTime;
        set => Clock.FixedDeltaTime = value;
    }

    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }

    public static int FrameCount => Clock.FrameCount;

    public static int TargetFrameRate
    {
        get => Clock.TargetFrameRate;
        set => Clock.TargetFrameRate = value;
    }

    public static bool InFixedStep => Clock.InFixedStep;
}
