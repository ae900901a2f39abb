namespace Marlivo.App;

/// <summary>
/// When Home may ask the player something by itself: the current theme's popup once a day per theme, and the rating
/// prompt neither for a while after "Mais tarde" nor right after a defeat. Plain keys of the settings store.
/// </summary>
public static class PromptRules
{
    public const string RatingLaterKey = "rating_prompt_later_until";
    public const string LastResultLostKey = "last_result_lost";
    public const string ThemePopupDayPrefix = "theme_popup_day_";
    public static readonly TimeSpan RatingLaterPause = TimeSpan.FromDays(3);

    /// <summary>The device's local time; tests fix it.</summary>
    public static Func<DateTime> Now { get; set; } = () => DateTime.Now;

    private static ISettingsStore Store => ApplicationCookieService.StoreOverride ?? Runtime.Current?.Settings
        ?? throw new InvalidOperationException("No engine is running");

    /// <summary>"Mais tarde": not again before the pause is over.</summary>
    public static void RatingLater() => Store.SetString(RatingLaterKey, Now().Add(RatingLaterPause).ToString("o", CultureInfo.InvariantCulture));

    public static bool RatingPaused
        => DateTime.TryParse(Store.GetString(RatingLaterKey), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var until)
           && Now() < until;

    /// <summary>A finished game or match: a bronze game or a lost match is a defeat.</summary>
    public static void NoteResult(bool lost) => Store.SetInt(LastResultLostKey, lost ? 1 : 0);

    public static void NoteGame(TrophyType trophy) => NoteResult(trophy is TrophyType.Bronze or TrophyType.None);

    public static bool LastResultLost => Store.GetInt(LastResultLostKey) == 1;

    /// <summary>The rating prompt may open now (besides the game count and the player's own answer).</summary>
    public static bool RatingMayAsk => !RatingPaused && !LastResultLost;

    public static bool ThemePopupShownToday(string? themeCode)
        => Store.GetString(ThemePopupDayPrefix + themeCode) == Today;

    public static void ThemePopupShown(string? themeCode) => Store.SetString(ThemePopupDayPrefix + themeCode, Today);

    private static string Today => Now().ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
}
