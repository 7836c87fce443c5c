namespace Duskward.Platform;

public enum LogLevel { Info, Warning, Error }

/// <summary>The log of one run: its switch, where its lines go, the lines kept for inspection and its error count.</summary>
internal sealed class LogState
{
    internal bool enabled = true;
    internal bool keepOn;
    internal int errorCount;
    internal Action<LogLevel, string>? sink = Log.DefaultSink;
    internal List<(LogLevel level, string text)>? capture;
}

/// <summary>
/// The engine log: three levels, an off switch, and a count of errors that is kept even while off.
/// The switch, the sink, the capture and the count belong to the running engine (each starts with the log on,
/// writing to the console, capturing nothing and no errors counted). Lines written while no engine runs (the
/// command line, the preference store at start-up) always reach the console; settings made then are ignored.
/// Failures of the platform itself (the host, the command line, the preference store, the screenshot) go through
/// <see cref="AlwaysError"/> and <see cref="AlwaysWarning"/>, which are written whatever the switch says, so a
/// player or a maintainer always learns why a save or a screenshot went missing.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    // Every error of the process, in any engine or outside one; the one count that is the process's by nature.
    private static int s_processErrors;

    private static LogState S => Engine.Current?.LogState ?? EngineDefaults.Flow.Log;

    /// <summary>The running engine's log, for a setting; null while no engine runs.</summary>
    private static LogState? Run => Engine.Current?.LogState;

    /// <summary>When false every later line is dropped (errors are still counted), unless <see cref="KeepOn"/>.</summary>
    public static bool Enabled
    {
        get => S.enabled;
        set { if (Run is { } r) r.enabled = value; }
    }

    /// <summary>Keeps every line on even after the game switched the log off (the executable's --log).</summary>
    public static bool KeepOn
    {
        get => S.keepOn;
        set { if (Run is { } r) r.keepOn = value; }
    }

    /// <summary>Errors reported in the running engine since it started, including exceptions caught in component
    /// callbacks; while no engine runs, the errors written outside any engine.</summary>
    public static int ErrorCount
    {
        get { lock (Gate) return S.errorCount; }
    }

    /// <summary>Every error the process has reported, in any engine or outside one (what --fail-on-error counts).</summary>
    public static int ProcessErrorCount
    {
        get { lock (Gate) return s_processErrors; }
    }

    /// <summary>Where lines go; the console unless the host says otherwise. Null drops them.</summary>
    public static Action<LogLevel, string>? Sink
    {
        get => S.sink;
        set { if (Run is { } r) r.sink = value; }
    }

    /// <summary>Lines of the running engine kept for inspection when set (tests set it). Only a running engine
    /// keeps lines: outside one there is no run for them to belong to.</summary>
    public static List<(LogLevel level, string text)>? Capture
    {
        get => Run?.capture;
        set
        {
            if (Run is { } r) r.capture = value;
            else if (value is not null) throw new InvalidOperationException("Only a running engine keeps log lines; start one first.");
        }
    }

    public static void Info(object? message) => Write(LogLevel.Info, message);
    public static void Warning(object? message) => Write(LogLevel.Warning, message);
    public static void Error(object? message) => Write(LogLevel.Error, message);

    /// <summary>A failure of the platform: written even while the log is off.</summary>
    public static void AlwaysError(object? message) => Write(LogLevel.Error, message, always: true);

    /// <summary>A platform problem the run survives: written even while the log is off.</summary>
    public static void AlwaysWarning(object? message) => Write(LogLevel.Warning, message, always: true);

    /// <summary>Reports an exception as an error line.</summary>
    public static void Exception(Exception ex, object? context = null)
    {
        if (ex is System.Reflection.TargetInvocationException { InnerException: { } inner }) ex = inner;
        string where = context is null ? "" : $" in {context}";
        Write(LogLevel.Error, $"{ex.GetType().Name}{where}: {ex.Message}\n{ex.StackTrace}");
    }

    public static void Write(LogLevel level, object? message) => Write(level, message, always: false);

    private static void Write(LogLevel level, object? message, bool always)
    {
        lock (Gate)
        {
            var s = S;
            if (level == LogLevel.Error)
            {
                s.errorCount++;
                s_processErrors++;
            }
            if (!s.enabled && !s.keepOn && !always) return;
            string text = message?.ToString() ?? "Null";
            s.capture?.Add((level, text));
            s.sink?.Invoke(level, text);
        }
    }

    internal static void DefaultSink(LogLevel level, string text)
    {
        var w = level == LogLevel.Info ? Console.Out : Console.Error;
        w.WriteLine(level switch { LogLevel.Info => "[info] ", LogLevel.Warning => "[warning] ", _ => "[error] " } + text);
    }
}
