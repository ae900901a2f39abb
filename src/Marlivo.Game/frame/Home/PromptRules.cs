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

    /// <summary>"Mais tarde": not again before the pause is over.</summary>
    public static void RatingLater(Runtime runtime)
        => runtime.Settings.SetString(RatingLaterKey, runtime.Time.LocalNow().Add(RatingLaterPause).ToString("o", CultureInfo.InvariantCulture));

    public static bool RatingPaused(Runtime runtime)
        => DateTime.TryParse(runtime.Settings.GetString(RatingLaterKey), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var until)
           && runtime.Time.LocalNow() < until;

    /// <summary>A finished game or match: a bronze game or a lost match is a defeat.</summary>
    public static void NoteResult(Runtime runtime, bool lost) => runtime.Settings.SetInt(LastResultLostKey, lost ? 1 : 0);

    public static void NoteGame(Runtime runtime, TrophyType trophy) => NoteResult(runtime, trophy is TrophyType.Bronze or TrophyType.None);

    public static bool LastResultLost(Runtime runtime) => runtime.Settings.GetInt(LastResultLostKey) == 1;

    /// <summary>The rating prompt may open now (besides the game count and the player's own answer).</summary>
    public static bool RatingMayAsk(Runtime runtime) => !RatingPaused(runtime) && !LastResultLost(runtime);

    public static bool ThemePopupShownToday(Runtime runtime, string? themeCode)
        => runtime.Settings.GetString(ThemePopupDayPrefix + themeCode) == Today(runtime);

    public static void ThemePopupShown(Runtime runtime, string? themeCode) => runtime.Settings.SetString(ThemePopupDayPrefix + themeCode, Today(runtime));

    private static string Today(Runtime runtime) => runtime.Time.LocalNow().ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
}
