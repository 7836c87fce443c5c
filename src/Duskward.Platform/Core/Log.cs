namespace Duskward.Platform;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The engine log: three levels, an off switch, and a count of errors that is kept even while off.
/// The switch is the running game's own (a new engine starts with the log on): failures of the platform itself
/// (the host, the command line, the preference store, the screenshot) go through <see cref="AlwaysError"/> and <see cref="AlwaysWarning"/>, which are written
/// whatever it says, so a player or a maintainer always learns why a save or a screenshot went missing.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();

    /// <summary>When false every later line is dropped (errors are still counted), unless <see cref="KeepOn"/>.
    /// The switch belongs to the running engine (each starts with the log on); while no engine runs, to the process.</summary>
    public static bool Enabled
    {
        get => Engine.Current?.LogEnabled ?? s_enabledOutsideRun;
        set
        {
            if (Engine.Current is { } e) e.LogEnabled = value;
            else s_enabledOutsideRun = value;
        }
    }

    private static bool s_enabledOutsideRun = true;

    /// <summary>Keeps every line on even after the game switched the log off (the executable's --log).</summary>
    public static bool KeepOn { get; set; }

    /// <summary>Errors reported since start, including exceptions caught in component callbacks.</summary>
    public static int ErrorCount { get; private set; }

    /// <summary>Where lines go; the host writes them to the console. Null drops them.</summary>
    public static Action<LogLevel, string>? Sink { get; set; } = DefaultSink;

    /// <summary>Lines kept for inspection when set (tests set it).</summary>
    public static List<(LogLevel level, string text)>? Capture { get; set; }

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
            if (level == LogLevel.Error) ErrorCount++;
            if (!Enabled && !KeepOn && !always) return;
            string text = message?.ToString() ?? "Null";
            Capture?.Add((level, text));
            Sink?.Invoke(level, text);
        }
    }

    public static void Reset()
    {
        lock (Gate)
        {
            s_enabledOutsideRun = true;
            if (Engine.Current is { } e) e.LogEnabled = true;
            KeepOn = false;
            ErrorCount = 0;
            Capture = null;
        }
    }

    private static void DefaultSink(LogLevel level, string text)
    {
        var w = level == LogLevel.Info ? Console.Out : Console.Error;
        w.WriteLine(level switch { LogLevel.Info => "[info] ", LogLevel.Warning => "[warning] ", _ => "[error] " } + text);
    }
}
