namespace Marlivo.Infrastructure.FireBase;

/// <summary>The analytics client: one event with a name and one parameter.</summary>
public interface IAnalytics
{
    void LogEvent(string name, string parameter, string value);
    void LogEvent(string name, string parameter, long value);
    void LogEvent(string name, string parameter, double value);
}

/// <summary>Where the game reaches its analytics client. Tests may set <see cref="Current"/>; otherwise each running
/// engine writes to the file of its data folder.</summary>
public static class Analytics
{
    private static IAnalytics? _override;
    private static Runtime? _runtime;
    private static JsonLinesAnalytics? _file;

    public static IAnalytics Current
    {
        get
        {
            if (_override is not null) return _override;
            var runtime = Runtime.Current ?? throw new InvalidOperationException("no running engine for analytics");
            if (_file is null || !ReferenceEquals(_runtime, runtime))
            {
                _file = new JsonLinesAnalytics(Path.Combine(runtime.DataDirectory, JsonLinesAnalytics.FileName), runtime.Time);
                _runtime = runtime;
            }
            return _file;
        }
        set => _override = value;
    }

    public static void Reset()
    {
        _override = null;
        _file = null;
        _runtime = null;
    }
}
