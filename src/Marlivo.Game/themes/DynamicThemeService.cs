namespace Marlivo.Core.Services;

/// <summary>
/// The theme catalogue of the cloud node "DynamicThemeEntity". Keeps no state: every call reads the catalogue
/// afresh, and because the repository keeps listening, a callback runs again whenever the node changes, until the
/// subscription each call returns is disposed (a component keeps it with <c>Own</c>). An empty, missing or unreadable
/// catalogue never calls back.
/// </summary>
public class DynamicThemeService
{
    public const string DateTimeFormat = ContentRules.ThemeDateTimeFormat;
    public const string DateFormat = ContentRules.ThemeDateFormat;

    private readonly Runtime _runtime;

    /// <param name="runtime">The runtime whose cloud database holds the catalogue, and whose clock tells the periods.</param>
    public DynamicThemeService(Runtime runtime) => _runtime = runtime;

    // The device's local time is the one that counts.
    private DateTime Now() => _runtime.Time.LocalNow();

    public IDisposable GetAllAsyncServer(Action<List<DynamicThemeEntity>, bool> callback)
    {
        return new FirebaseDynamicThemeAsyncRepository(CloudDatabases.For(_runtime)).GetAll((themes, _) =>
        {
            if (themes is { Count: > 0 }) callback(themes, true);
        });
    }

    /// <summary>The active themes for which <paramref name="express"/> holds, in catalogue order.</summary>
    public IDisposable GetlAll(Func<DynamicThemeEntity, bool> express, Action<IEnumerable<DynamicThemeEntity>> callback)
    {
        return GetAllAsyncServer((themes, processed) =>
        {
            if (!processed) return;
            callback(themes.Where(t => express(t) && t.Active).ToList());
        });
    }

    public IDisposable GetThemeCandidateToShowOnPopup(Action<DynamicThemeEntity?> callback)
        => GetThemeCandidateToShowOnPopup((theme, _) => callback(theme));

    public IDisposable GetThemeCandidateToShowOnPopup(Action<DynamicThemeEntity?, bool> callback)
    {
        return GetAllAsyncServer((themes, processed) =>
        {
            if (!processed) return;
            callback(Candidate(themes), true);
        });
    }

    /// <summary>The first theme whose popup period holds now and that is active.</summary>
    public DynamicThemeEntity? Candidate(IEnumerable<DynamicThemeEntity> themes)
    {
        foreach (var theme in themes)
        {
            // The clock is read before each conversion: a missing date converts to a later reading.
            if (!(Now() >= ConvertTo(theme.Popup?.StartDate))) continue;
            if (!(Now() <= ConvertTo(theme.Popup?.EndDate))) continue;
            if (!theme.Active) continue;
            return theme;
        }
        return null;
    }

    /// <summary>Themes whose popup period is over and whose button is not disabled (active is added by <see cref="GetlAll"/>).</summary>
    public bool IsPastTheme(DynamicThemeEntity theme)
    {
        var end = ConvertTo(theme.Popup?.EndDate);
        return end < Now() && theme.Popup?.DisableButton != true;
    }

    /// <summary>"dd/MM/yyyy HH:mm:ss" or "dd/MM/yyyy" (midnight); an empty or unreadable text is the current time.</summary>
    public DateTime ConvertTo(string? date)
    {
        if (string.IsNullOrEmpty(date)) return Now();
        var text = date.Trim();
        if (DateTime.TryParseExact(text, DateTimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var full)) return full;
        if (DateTime.TryParseExact(text, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var day)) return day;
        return Now();
    }
}
