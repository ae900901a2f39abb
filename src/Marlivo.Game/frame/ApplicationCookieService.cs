namespace Marlivo.Core.Services;

/// <summary>The keys of the cookie store; a cookie is stored under the member's exact name (misspellings included).</summary>
public enum ApplicationCookieType
{
    Category,
    CategoryMultiplayer,
    Trophy,
    UserAuthenticationId,
    UserIdentifierToken,
    Match,
    SoundEffects,
    Score,
    ThemePicture,
    Music,
    RatingPopupCount,
    RatingDisable,
    TrophyCategory,
    PlayerAvatarPicture,
    Gift,
    Challange,
    ChallangeQuestionCount,
    ChallangeRerwardType,
    ChallangeRerwardAmount,
    ChallangeHour,
    ChallangeDayOfWeek,
    ChallangeDone,
    DynamicThemePopup,
    DynamicThemeFixedSettings,
}

/// <summary>
/// Small values that screens leave for each other and for the next launch, straight over the settings store.
/// A combined cookie is stored under the member name immediately followed by the combination text.
/// </summary>
public static class ApplicationCookieService
{
    // Before the list that uses it: static fields are set in the order they are written.
    /// <summary>The numbers a progress reset reads and writes back, as 0 when they were absent.</summary>
    private static readonly string[] ResetNumbers = ["music_enabled", "sound_enabled", "player_avatar"];

    /// <summary>The plain keys that a progress reset keeps.</summary>
    public static readonly string[] KeptByProgressReset = [.. ResetNumbers, .. Marlivo.App.PlayerSettings.Keys];

    // Every operation takes the store it reads or writes (the runtime's settings): the facade keeps nothing.
    public static string Get(ISettingsStore store, ApplicationCookieType key, string defaultValue) => store.GetString(key.ToString(), defaultValue);
    public static int Get(ISettingsStore store, ApplicationCookieType key, int defaultValue) => store.GetInt(key.ToString(), defaultValue);
    public static string Get(ISettingsStore store, ApplicationCookieType key, string combination, string defaultValue) => store.GetString(Combined(key, combination), defaultValue);
    public static int Get(ISettingsStore store, ApplicationCookieType key, string combination, int defaultValue) => store.GetInt(Combined(key, combination), defaultValue);

    public static void Set(ISettingsStore store, ApplicationCookieType key, string value) => store.SetString(key.ToString(), value);
    public static void Set(ISettingsStore store, ApplicationCookieType key, int value) => store.SetInt(key.ToString(), value);
    public static void Set(ISettingsStore store, ApplicationCookieType key, string combination, string value) => store.SetString(Combined(key, combination), value);
    public static void Set(ISettingsStore store, ApplicationCookieType key, string combination, int value) => store.SetInt(Combined(key, combination), value);

    /// <summary>Stores the text at once; the task is already complete.</summary>
    public static Task<bool> SetAsync(ISettingsStore store, ApplicationCookieType key, string value)
    {
        Set(store, key, value);
        return Task.FromResult(true);
    }

    /// <summary>Deletes the simple key (combined keys are never removed).</summary>
    public static void Remove(ISettingsStore store, ApplicationCookieType key) => store.DeleteKey(key.ToString());

    /// <summary>
    /// What a settings reset never touches besides those numbers: the player record (coins, bought ones included, XP,
    /// power-ups) and the cookies that say who is signed in to it.
    /// </summary>
    public static readonly string[] KeptPlayerKeys =
        ["User", nameof(ApplicationCookieType.UserAuthenticationId), nameof(ApplicationCookieType.UserIdentifierToken)];

    /// <summary>
    /// Whether a key stops a reward from being paid twice (today's challenge done marks, the next gift time) or holds
    /// the server choice: a reset keeps it, or the reset itself would pay again or take an online player offline. The
    /// wheel's draw waiting to be played is kept too, or a reset would be a free spin.
    /// </summary>
    public static bool KeptAsRewardMarkOrServer(string key)
        => key.StartsWith(nameof(ApplicationCookieType.ChallangeDone), StringComparison.Ordinal)
           || key == nameof(ApplicationCookieType.Gift)
           || key == Marlivo.Game.Spinner.DrawnCategory.Key
           || key == Marlivo.Game.Online.Server.ServerSelection.SettingKey;

    /// <summary>
    /// Restores the settings: every other key is wiped, the sound and music switches and the avatar number keep their
    /// values (absent ones are written as 0), the player record with its sign-in, the reward marks and the server choice
    /// stay as they were. One write: a crash midway cannot lose the kept values.
    /// </summary>
    public static void ResetProgress(ISettingsStore store) => store.Batch(() =>
    {
        foreach (var key in ResetNumbers)
            if (!store.HasKey(key)) store.SetInt(key, 0);
        store.DeleteAllExcept([.. KeptByProgressReset, .. KeptPlayerKeys, .. store.Keys.Where(KeptAsRewardMarkOrServer)]);
    });

    private static string Combined(ApplicationCookieType key, string combination) => $"{key}{combination}";
}
