/*
 * Reads and writes the pinned themes through the given settings store and hands the result to a
 * callback, which runs before the method returns. Nothing is cached: each read parses the stored
 * text again into a new object.
 */
namespace Marlivo.Core.Services;

/// <summary>The player's pinned themes, kept as JSON in the cookie <c>DynamicThemeFixedSettings</c>.</summary>
public class PreferenceService
{
    private readonly ISettingsStore _settings;

    public PreferenceService(ISettingsStore settings) => _settings = settings;

    public void GetThemeFixed(Action<DynamicThemeFixedSettings> callback)
    {
        var text = ApplicationCookieService.Get(_settings, ApplicationCookieType.DynamicThemeFixedSettings, "");
        callback(Parse(text));
    }

    public void Save(DynamicThemeFixedSettings dynamicTheme, Action<DynamicThemeFixedSettings> callback)
    {
        ApplicationCookieService.Set(_settings, ApplicationCookieType.DynamicThemeFixedSettings, JsonSerializer.Serialize(dynamicTheme));
        callback(dynamicTheme);
    }

    private static DynamicThemeFixedSettings Parse(string text)
    {
        if (string.IsNullOrEmpty(text)) return new DynamicThemeFixedSettings();
        try
        {
            // The JSON text "null" deserializes to null without an exception, so a new settings
            // object takes its place.
            var settings = JsonSerializer.Deserialize<DynamicThemeFixedSettings>(text) ?? new DynamicThemeFixedSettings();
            // Valid JSON can still carry a null list or null entries; ["a", null] becomes ["a"],
            // so callers can loop over the names without null checks.
            settings.Themes ??= new List<string>();
            settings.Themes.RemoveAll(t => t is null);
            return settings;
        }
        catch (JsonException ex)
        {
            // A damaged cookie must not take the themes screen down: the pins start over.
            Log.Warning($"Pinned themes cookie is not valid JSON ({ex.Message}); starting with no pinned theme");
            return new DynamicThemeFixedSettings();
        }
    }
}
