namespace Marlivo.Engine;

/// <summary>Debug lines (each ad request, each haptic) reach captures, and the console only below the default minimum.</summary>
public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>
/// Process-wide log to the console. A capture (tests) hears only the lines written on the flow that opened it: that
/// thread or async flow and the work it starts afterwards, so captures of tests running side by side never mix.
/// </summary>
public static class Log
{
    private static readonly AsyncLocal<CaptureNode?> Captures = new();

    public static LogLevel MinimumConsoleLevel { get; set; } = LogLevel.Info;

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        ConsoleSink(level, message);
        for (var node = Captures.Value; node is not null; node = node.Parent)
            if (!node.Closed) node.Sink(level, message);
    }

    /// <summary>Hands <paramref name="sink"/> the lines written on this flow until disposed.</summary>
    public static IDisposable Capture(Action<LogLevel, string> sink)
    {
        var node = new CaptureNode(sink, Captures.Value);
        Captures.Value = node;
        return node;
    }

    private static void ConsoleSink(LogLevel level, string message)
    {
        if (level < MinimumConsoleLevel) return;
        var tag = level switch { LogLevel.Warning => "WARN", LogLevel.Error => "ERROR", LogLevel.Debug => "DEBUG", _ => "INFO" };
        Console.Error.WriteLine($"[{tag}] {message}");
    }

    // Captures form a chain per flow; a flow that started work keeps sharing the nodes it had then.
    private sealed class CaptureNode(Action<LogLevel, string> sink, CaptureNode? parent) : IDisposable
    {
        public Action<LogLevel, string> Sink { get; } = sink;
        public CaptureNode? Parent { get; } = parent;
        public volatile bool Closed;

        public void Dispose()
        {
            Closed = true;
            if (ReferenceEquals(Captures.Value, this)) Captures.Value = Parent;
        }
    }
}
