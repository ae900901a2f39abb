namespace Marlivo.Infrastructure.FireBase;

/// <summary>Turns a log type, a parameter name and a value into one analytics event. Holds no state: make one per event.</summary>
public sealed class FirebaseAnalyticService
{
    public enum LogType
    {
        Login = 0,
        Theme = 1,
        Exit = 2,
        Reward = 3,
        Multiplayer = 4,
        DynamicTheme = 5,
        Leaderboard = 6,
        Shopping = 7,
        Gift = 8,
        Rating = 9,
    }

    /// <summary>Pattern of the time that stands in for an empty value; "/" and ":" are the locale's separators.</summary>
    public const string TimePattern = "dd/MM/yyyy HH:mm:ss";

    private readonly IAnalytics _client;
    private readonly TimeProvider _time;

    /// <summary>To the runtime's analytics, with the runtime's clock.</summary>
    public FirebaseAnalyticService(Runtime runtime) : this(runtime.Time, Analytics.For(runtime)) { }

    /// <param name="time">The calendar time that stands in for an empty value.</param>
    /// <param name="client">Where the events go.</param>
    public FirebaseAnalyticService(TimeProvider time, IAnalytics client)
    {
        _client = client;
        _time = time;
    }

    public void Log(LogType logType, string? parameter, string? value)
    {
        if (string.IsNullOrEmpty(value)) value = _time.LocalNow().ToString(TimePattern, CultureInfo.CurrentCulture);
        _client.LogEvent(logType.ToString(), parameter ?? "", value);
    }

    public void Log(LogType logType, string? parameter, long value) => _client.LogEvent(logType.ToString(), parameter ?? "", value);

    public void Log(LogType logType, string? parameter, double value) => _client.LogEvent(logType.ToString(), parameter ?? "", value);

    /// <summary>The current local date and time in the device's default text form (the value of the login and exit events).</summary>
    public static string DefaultNowText(TimeProvider time) => time.LocalNow().ToString(CultureInfo.CurrentCulture);
}
