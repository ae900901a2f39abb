namespace Marlivo.Infrastructure.FireBase;

/// <summary>The analytics client: one event with a name and one parameter.</summary>
public interface IAnalytics
{
    void LogEvent(string name, string parameter, string value);
    void LogEvent(string name, string parameter, long value);
    void LogEvent(string name, string parameter, double value);
}

/// <summary>Where the game reaches its analytics client: one per runtime, writing to the file of its data folder. Tests
/// put their own in the runtime's services (<c>runtime.Services.Set&lt;IAnalytics&gt;(…)</c>).</summary>
public static class Analytics
{
    public static IAnalytics For(Runtime runtime) => runtime.Services.Get<IAnalytics>();

    /// <summary>The desktop client: one JSON line per event in the data folder.</summary>
    public static IAnalytics Desktop(Runtime runtime) => new JsonLinesAnalytics(Path.Combine(runtime.DataDirectory, JsonLinesAnalytics.FileName), runtime.Time);
}
