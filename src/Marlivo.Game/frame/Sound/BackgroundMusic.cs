namespace Marlivo.App;

/// <summary>The background music, looping on its own player for the whole run; muted while the Music cookie is empty.</summary>
public sealed class BackgroundMusic : Component
{
    private object? _voice;

    public AudioClip? Clip;
    /// <summary>The mix level of the music at the player's full volume.</summary>
    public float Volume = 0.6f;

    public bool Muted { get; private set; }
    /// <summary>The player's music volume, 0 to 1.</summary>
    public float PlayerVolume { get; private set; } = 1f;
    public float EffectiveVolume => Muted ? 0f : Volume * PlayerVolume;
    public bool IsPlaying => _voice is not null && Runtime.Audio.IsPlaying(_voice);
    /// <summary>The music of the runtime running on this flow.</summary>
    public static BackgroundMusic? Instance => RunWide.Current<BackgroundMusic>();

    /// <summary>The one of <paramref name="runtime"/>: what game code reads, handed its runtime.</summary>
    public static BackgroundMusic? Of(Runtime? runtime) => RunWide.Of<BackgroundMusic>(runtime);

    protected override void OnCreate() => PersistentSingleton.Register(this);

    protected override void OnStart()
    {
        Muted = !SoundManager.MusicOn(Runtime.Settings);
        PlayerVolume = PlayerSettings.MusicVolume(Runtime.Settings) / (float)PlayerSettings.MaxVolume;
        if (Clip is null) return;
        _voice = Runtime.Audio.Play(Clip, true, EffectiveVolume);
    }

    public void SetMute(bool mute)
    {
        Muted = mute;
        Apply();
    }

    /// <summary>The player's volume, 0 to 1 (heard at once, while the slider moves).</summary>
    public void SetPlayerVolume(float volume)
    {
        PlayerVolume = Math.Clamp(volume, 0f, 1f);
        Apply();
    }

    private void Apply()
    {
        if (_voice is not null) Runtime.Audio.SetVolume(_voice, EffectiveVolume);
    }

    protected override void OnDestroy()
    {
        if (_voice is not null) Runtime.Audio.Stop(_voice);
        _voice = null;
        PersistentSingleton.Release(this);
    }
}
