namespace Marlivo.App;

/// <summary>
/// The player's desktop settings beside the sound switches: volumes, less motion, full screen and the one-time
/// "Como jogar". Plain keys of the settings store; every one is written at the first start, so what the settings
/// popup shows is what is in force.
/// </summary>
public static class PlayerSettings
{
    public const string MusicVolumeKey = "music_volume", EffectsVolumeKey = "sound_volume";
    public const string ReduceMotionKey = "reduce_motion", FullscreenKey = "fullscreen", HowToPlayShownKey = "how_to_play_shown";
    public const int MaxVolume = 100;

    /// <summary>What a progress reset keeps besides the three reset numbers: these are the player's, not progress.</summary>
    public static readonly string[] Keys =
        [MusicVolumeKey, EffectsVolumeKey, ReduceMotionKey, FullscreenKey, HowToPlayShownKey,
         nameof(ApplicationCookieType.Music), nameof(ApplicationCookieType.SoundEffects),
         "window_x", "window_y", "window_width", "window_height"];

    /// <summary>Writes what a first start has not got yet: sound and music on at full volume, full motion, a window.</summary>
    public static void WriteDefaults(ISettingsStore settings)
    {
        if (!settings.HasKey(nameof(ApplicationCookieType.Music))) settings.SetString(nameof(ApplicationCookieType.Music), SoundManager.OnText);
        if (!settings.HasKey(nameof(ApplicationCookieType.SoundEffects))) settings.SetString(nameof(ApplicationCookieType.SoundEffects), SoundManager.OnText);
        if (!settings.HasKey(MusicVolumeKey)) settings.SetInt(MusicVolumeKey, MaxVolume);
        if (!settings.HasKey(EffectsVolumeKey)) settings.SetInt(EffectsVolumeKey, MaxVolume);
        if (!settings.HasKey(ReduceMotionKey)) settings.SetInt(ReduceMotionKey, 0);
        if (!settings.HasKey(FullscreenKey)) settings.SetInt(FullscreenKey, 0);
    }

    /// <summary>0 to 100; a damaged value counts as full volume, like a missing one.</summary>
    public static int MusicVolume(ISettingsStore settings) => Volume(settings, MusicVolumeKey);

    public static void SetMusicVolume(ISettingsStore settings, int value) => settings.SetInt(MusicVolumeKey, Math.Clamp(value, 0, MaxVolume));

    public static int EffectsVolume(ISettingsStore settings) => Volume(settings, EffectsVolumeKey);

    public static void SetEffectsVolume(ISettingsStore settings, int value) => settings.SetInt(EffectsVolumeKey, Math.Clamp(value, 0, MaxVolume));

    private static int Volume(ISettingsStore settings, string key)
    {
        var v = settings.GetInt(key, MaxVolume);
        return v is >= 0 and <= MaxVolume ? v : MaxVolume;
    }

    public static bool ReduceMotion(ISettingsStore settings) => settings.GetInt(ReduceMotionKey) == 1;

    /// <summary>Stores the choice and puts it in force on the runtime at once.</summary>
    public static void SetReduceMotion(Runtime runtime, bool on)
    {
        runtime.Settings.SetInt(ReduceMotionKey, on ? 1 : 0);
        runtime.ReducedMotion = on;
    }

    /// <summary>Switches the window and remembers it for the next start.</summary>
    public static void SetFullscreen(Runtime runtime, bool on)
    {
        runtime.Window.SetFullscreen(on);
        runtime.Settings.SetInt(FullscreenKey, on ? 1 : 0);
    }

    /// <summary>The window's state as the player asked for it (a request takes effect before the next frame).</summary>
    public static bool Fullscreen(Runtime runtime) => runtime.Settings.GetInt(FullscreenKey) == 1;

    /// <summary>True the first time only: the caller shows "Como jogar".</summary>
    public static bool TakeFirstHowToPlay(ISettingsStore settings)
    {
        if (settings.GetInt(HowToPlayShownKey) == 1) return false;
        settings.SetInt(HowToPlayShownKey, 1);
        return true;
    }
}
