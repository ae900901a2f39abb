/*
 * Hands each log line to a list of sinks, which starts with the console one. The level methods
 * funnel into Write, which runs the sinks on the calling thread, while Capture adds a sink that
 * stays until the returned handle is disposed. One lock guards the list.
 */
namespace Marlivo.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>Process-wide log. Sinks are swappable so tests can capture lines.</summary>
public static class Log
{
    private static readonly object Gate = new();
    private static readonly List<Action<LogLevel, string>> Sinks = new() { ConsoleSink };

    public static LogLevel MinimumConsoleLevel { get; set; } = LogLevel.Info;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        Action<LogLevel, string>[] sinks;
        // Looping over a copy lets a sink log, subscribe or unsubscribe while it runs without
        // breaking the enumeration.
        lock (Gate) sinks = Sinks.ToArray();
        foreach (var sink in sinks) sink(level, message);
    }

    public static IDisposable Capture(Action<LogLevel, string> sink)
    {
        lock (Gate) Sinks.Add(sink);
        return new Unsubscribe(sink);
    }

    private static void ConsoleSink(LogLevel level, string message)
    {
        // The threshold applies here only, so captured sinks still receive lower levels.
        if (level < MinimumConsoleLevel) return;
        var tag = level switch { LogLevel.Warning => "WARN", LogLevel.Error => "ERROR", _ => "INFO" };
        Console.Error.WriteLine($"[{tag}] {message}");
    }

    private sealed class Unsubscribe(Action<LogLevel, string> sink) : IDisposable
    {
        public void Dispose() { lock (Gate) Sinks.Remove(sink); }
    }
}
