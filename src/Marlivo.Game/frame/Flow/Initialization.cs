namespace Marlivo.App;

/// <summary>
/// At the first launch, marks the sound and music settings as on and writes the player's other settings' defaults,
/// so every reader finds what the settings popup shows; applies the motion setting.
/// </summary>
public sealed class Initialization : Component
{
    protected override void OnCreate()
    {
        var settings = Runtime.Settings;
        if (!settings.HasKey("sound_enabled")) settings.SetInt("sound_enabled", 1);
        if (!settings.HasKey("music_enabled")) settings.SetInt("music_enabled", 1);
        PlayerSettings.WriteDefaults(settings);
        Runtime.ReducedMotion = PlayerSettings.ReduceMotion(Runtime.Settings);
    }
}
