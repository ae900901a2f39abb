/*
 * Checks the analytics log by writing events to a JSON-lines file in a temporary folder and
 * reading them back with ReadAll. One test goes through FirebaseAnalyticService to see how values
 * and times are written, the other calls JsonLinesAnalytics directly to see how files rotate. A
 * manual clock and a fixed culture keep the expected text the same on any machine.
 */
using System.Globalization;
using static Marlivo.Infrastructure.FireBase.FirebaseAnalyticService;

namespace Marlivo.Game.Tests.Online;

public sealed class AnalyticsTests : IDisposable
{
    /// <summary>
    /// A fresh name for each test, so parallel runs share no files.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "marlivo-analytics-" + Guid.NewGuid().ToString("N"));
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    /// <summary>
    /// Under this culture the day comes first: 5 March is written 05/03/2024.
    /// </summary>
    public AnalyticsTests() => CultureInfo.CurrentCulture = new CultureInfo("pt-BR");

    public void Dispose()
    {
        CultureInfo.CurrentCulture = _culture;
        // The folder is not created here, so it may be missing if a test failed early.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Theory]
    [InlineData("", "05/03/2024 14:07:09")]
    [InlineData(null, "05/03/2024 14:07:09")]
    [InlineData("start game", "start game")]
    public void Log_WritesOneLinePerEvent_WithTheTimeStandingInForAnEmptyValue(string? value, string expected)
    {
        var path = Path.Combine(_folder, JsonLinesAnalytics.FileName);
        var at = new DateTimeOffset(2024, 3, 5, 14, 7, 9, TimeSpan.FromHours(-3));
        // A custom zone fixes the offset at -3 hours, whatever the machine's own zone.
        var time = new ManualTimeProvider(at.DateTime, TimeZoneInfo.CreateCustomTimeZone("UTC-3", at.Offset, "UTC-3", "UTC-3"));
        var service = new FirebaseAnalyticService(time, new JsonLinesAnalytics(path, time));

        service.Log(LogType.Multiplayer, "Multiplayer", value);
        service.Log(LogType.Shopping, "Shopping", 7L);

        var events = JsonLinesAnalytics.ReadAll(path);
        Assert.Equal(2, events.Count);
        Assert.Equal("Multiplayer", events[0].GetProperty("name").GetString());
        Assert.Equal("Multiplayer", events[0].GetProperty("parameter").GetString());
        Assert.Equal(expected, events[0].GetProperty("value").GetString());
        Assert.Equal("2024-03-05T14:07:09.000-03:00", events[0].GetProperty("time").GetString());
        // A number stays a JSON number and is not turned into text.
        Assert.Equal(7, events[1].GetProperty("value").GetInt64());
    }

    [Fact]
    public void TheFile_IsRotatedAtItsSizeLimit_KeepingAFewFiles_SoItNeverGrowsWithoutBound()
    {
        var path = Path.Combine(_folder, JsonLinesAnalytics.FileName);
        var time = new ManualTimeProvider(new DateTime(2024, 3, 5, 14, 7, 9));
        var analytics = new JsonLinesAnalytics(path, time) { MaxBytes = 1000, KeptFiles = 2 };

        // Far more than three files of 1000 bytes can hold, so older events must be discarded.
        for (var game = 0; game < 200; game++) analytics.LogEvent("Game", "Classic", game);

        var files = Directory.GetFiles(_folder).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToList();
        Assert.Equal([JsonLinesAnalytics.FileName, JsonLinesAnalytics.FileName + ".1", JsonLinesAnalytics.FileName + ".2"], files);
        // No file may be empty or exceed the limit, rotated ones included.
        Assert.All(Directory.GetFiles(_folder), f => Assert.InRange(new FileInfo(f).Length, 1, 1000));
        // The newest event is in the current file, and ".1" holds the ones right before it.
        Assert.Equal(199, JsonLinesAnalytics.ReadAll(path)[^1].GetProperty("value").GetInt32());
        // No event may be lost at a rotation: if the current file starts at 190, this one must end
        // at 189.
        var previous = JsonLinesAnalytics.ReadAll(path + ".1");
        Assert.Equal(JsonLinesAnalytics.ReadAll(path)[0].GetProperty("value").GetInt32() - 1, previous[^1].GetProperty("value").GetInt32());
    }
}
