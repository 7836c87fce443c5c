namespace Duskward.Platform;

/// <summary>The clock of one engine, advanced by its frame loop. Game code reads it through <see cref="Time"/>.</summary>
internal sealed class EngineClock
{
    internal double scaledTime, realTime, fixedTime;
    internal float frameDelta, unscaledFrameDelta;
    internal bool inFixedStep;
    internal int frameCount;
    internal float fixedDeltaTime = 0.02f;
    internal float maximumDeltaTime = 0.3333333f;
    private float _timeScale = 1f;

    internal float timeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    /// <summary>A new frame of <paramref name="dt"/> unscaled seconds; scaled time follows the time scale,
    /// at most <see cref="maximumDeltaTime"/> of it.</summary>
    internal void BeginFrame(float dt)
    {
        frameCount++;
        unscaledFrameDelta = dt;
        realTime += dt;
        float scaled = MathF.Min(dt, maximumDeltaTime) * _timeScale;
        frameDelta = scaled;
        scaledTime += scaled;
    }
}

/// <summary>
/// The running engine's clock. Scaled values follow <see cref="timeScale"/>; unscaled ones do not. Every engine
/// starts its own clock at zero; without a running engine the clock reads zero and settings are ignored.
/// </summary>
public static class Time
{
    private static readonly EngineClock Stopped = new();
    private static EngineClock C => Engine.Current?.Clock ?? Stopped;

    internal static double scaledTime => C.scaledTime;
    internal static double realTime => C.realTime;
    internal static double fixedTime => C.fixedTime;
    internal static float frameDelta => C.frameDelta;
    internal static float unscaledFrameDelta => C.unscaledFrameDelta;
    internal static bool inFixedStep => C.inFixedStep;

    /// <summary>Scaled seconds since start.</summary>
    public static float time => C.inFixedStep ? (float)C.fixedTime : (float)C.scaledTime;
    public static double timeAsDouble => C.inFixedStep ? C.fixedTime : C.scaledTime;
    /// <summary>Scaled frame duration (0 while the time scale is 0); reads as the fixed step inside a fixed step.</summary>
    public static float deltaTime => C.inFixedStep ? C.fixedDeltaTime : C.frameDelta;
    public static float unscaledDeltaTime => C.unscaledFrameDelta;
    /// <summary>Unscaled seconds since start.</summary>
    public static float unscaledTime => (float)C.realTime;
    /// <summary>Real seconds since start (the virtual clock's, in headless runs).</summary>
    public static float realtimeSinceStartup => (float)C.realTime;
    public static double realtimeAsDouble => C.realTime;
    public static float fixedTimeElapsed => (float)C.fixedTime;
    public static int frameCount => C.frameCount;

    public static float fixedDeltaTime
    {
        get => C.fixedDeltaTime;
        set { if (Engine.Current is { } e) e.Clock.fixedDeltaTime = value; }
    }

    public static float timeScale
    {
        get => C.timeScale;
        set { if (Engine.Current is { } e) e.Clock.timeScale = value; }
    }

    /// <summary>Largest scaled time one frame may feed into fixed steps.</summary>
    public static float maximumDeltaTime
    {
        get => C.maximumDeltaTime;
        set { if (Engine.Current is { } e) e.Clock.maximumDeltaTime = value; }
    }
}
