namespace Duskward.Platform;

/// <summary>The engine clock. Scaled values follow <see cref="timeScale"/>; unscaled ones do not.</summary>
public static class Time
{
    internal static double scaledTime, realTime, fixedTime;
    internal static float frameDelta, unscaledFrameDelta;
    internal static bool inFixedStep;
    private static float _timeScale = 1f;

    /// <summary>Scaled seconds since start.</summary>
    public static float time => inFixedStep ? (float)fixedTime : (float)scaledTime;
    public static double timeAsDouble => inFixedStep ? fixedTime : scaledTime;
    /// <summary>Scaled frame duration (0 while the time scale is 0); reads as the fixed step inside a fixed step.</summary>
    public static float deltaTime => inFixedStep ? fixedDeltaTime : frameDelta;
    public static float unscaledDeltaTime => unscaledFrameDelta;
    /// <summary>Unscaled seconds since start.</summary>
    public static float unscaledTime => (float)realTime;
    /// <summary>Real seconds since start (the virtual clock's, in headless runs).</summary>
    public static float realtimeSinceStartup => (float)realTime;
    public static double realtimeAsDouble => realTime;
    public static float fixedDeltaTime { get; set; } = 0.02f;
    public static float fixedTimeElapsed => (float)fixedTime;
    public static int frameCount { get; internal set; }

    public static float timeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    /// <summary>Largest scaled time one frame may feed into fixed steps.</summary>
    public static float maximumDeltaTime { get; set; } = 0.3333333f;

    internal static void Reset()
    {
        scaledTime = realTime = fixedTime = 0;
        frameDelta = unscaledFrameDelta = 0;
        inFixedStep = false;
        _timeScale = 1f;
        fixedDeltaTime = 0.02f;
        frameCount = 0;
        maximumDeltaTime = 0.3333333f;
    }
}
