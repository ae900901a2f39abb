namespace Marlivo.App;

/// <summary>Plays a named sound when the sound switch is on (bound to buttons in the scenes).</summary>
public sealed class PlaySound : Component
{
    public void Play(string soundName)
    {
        if (SoundManager.SoundOn(Runtime.Settings) && SoundManager.Of(Runtime) is { } manager) manager.PlaySound(soundName, false);
    }
}
