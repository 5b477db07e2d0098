namespace BusGame.Engine.Timing;

/// <summary>
/// Game time for the running world. Scaled time advances by the frame's duration times <see cref="TimeScale"/>;
/// real time by the duration alone. A time scale of 0 freezes scaled waits, scaled rates and physics.
/// </summary>
public static class Clock
{
    public const double MaxFrameSeconds = 0.1;
    private static float _timeScale = 1f;

    /// <summary>Global time scale, 1 at start; never negative.</summary>
    public static float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    /// <summary>Scaled duration of this frame in seconds.</summary>
    public static float DeltaTime { get; private set; }

    /// <summary>Real duration of this frame in seconds (after the clamp).</summary>
    public static float RealDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the world started.</summary>
    public static double Time { get; private set; }

    /// <summary>Real seconds since the world started.</summary>
    public static double RealTime { get; private set; }

    /// <summary>Frames begun since the world started (the first frame is 1).</summary>
    public static long FrameCount { get; private set; }

    /// <summary>The fixed physics step in scaled seconds.</summary>
    public const float FixedStep = 1f / 60f;

    internal static void Reset()
    {
        _timeScale = 1f;
        DeltaTime = 0;
        RealDeltaTime = 0;
        Time = 0;
        RealTime = 0;
        FrameCount = 0;
    }

    internal static void BeginFrame(double realSeconds)
    {
        if (double.IsNaN(realSeconds) || realSeconds < 0)
        {
            realSeconds = 0;
        }

        realSeconds = Math.Min(realSeconds, MaxFrameSeconds);
        double scaled = realSeconds * _timeScale;
        FrameCount++;
        RealDeltaTime = (float)realSeconds;
        DeltaTime = (float)scaled;
        RealTime += realSeconds;
        Time += scaled;
    }
}
