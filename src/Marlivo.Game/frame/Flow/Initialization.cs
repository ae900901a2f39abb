using Marlivo.Engine;

namespace Marlivo.App;

/// <summary>Marks the sound and music settings as on, once, at the first launch.</summary>
public sealed class Initialization : Component
{
    protected override void OnCreate()
    {
        var settings = Runtime.Settings;
        if (!settings.HasKey("sound_enabled")) settings.SetInt("sound_enabled", 1);
        if (!settings.HasKey("music_enabled")) settings.SetInt("music_enabled", 1);
    }
}
