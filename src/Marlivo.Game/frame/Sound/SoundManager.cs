namespace Marlivo.App;

/// <summary>
/// Plays sound effects by name, each on a pooled player object, when the sound switch (the SoundEffects cookie) is on;
/// keeps the switches of sound and music. Lives for the whole run.
/// </summary>
public sealed class SoundManager : Component
{
    /// <summary>The sound manager of the runtime running on this flow.</summary>
    public static SoundManager? Instance => RunWide.Current<SoundManager>();

    public SoundPack? SoundPackSetting;
    private ObjectPool? soundPool;
    private readonly Dictionary<string, AudioClip> nameToSound = new(StringComparer.Ordinal);
    private BackgroundMusic? bgMusic;

    public IReadOnlyDictionary<string, AudioClip> Sounds => nameToSound;

    protected override void OnCreate()
    {
        if (!PersistentSingleton.Register(this)) return;
        soundPool = GetComponent<ObjectPool>();
    }

    protected override void OnStart()
    {
        if (SoundPackSetting is not null)
            foreach (var clip in SoundPackSetting.Sounds.Distinct()) nameToSound.Add(clip.Name, clip);
        bgMusic = GetComponent<BackgroundMusic>();
    }

    protected override void OnDestroy() => PersistentSingleton.Release(this);

    /// <summary>What the switches store for on ("" is off).</summary>
    public const string OnText = "True";

    // A missing switch counts as on everywhere, as the settings popup shows it (the first start writes it anyway).
    public static bool SoundOn(ISettingsStore settings) => ApplicationCookieService.Get(settings, ApplicationCookieType.SoundEffects, OnText) != "";

    public static bool MusicOn(ISettingsStore settings) => ApplicationCookieService.Get(settings, ApplicationCookieType.Music, OnText) != "";

    /// <summary>The effects' volume in force, 0 to 1 (the switch off is silence).</summary>
    public static float EffectsVolume(ISettingsStore settings)
        => SoundOn(settings) ? PlayerSettings.EffectsVolume(settings) / (float)PlayerSettings.MaxVolume : 0f;

    public void PlaySound(string soundName, bool loop = false)
    {
        if (!nameToSound.TryGetValue(soundName, out var clip))
        {
            Log.Warning($"Sound '{soundName}' is not in the sound pack");
            return;
        }
        PlaySound(clip, loop);
    }

    public void PlaySound(AudioClip? clip, bool loop = false)
    {
        if (!SoundOn(Runtime.Settings) || clip is null || soundPool is null) return;
        var obj = soundPool.GetObject();
        obj.GetComponent<SoundFx>()!.Play(clip, loop);
    }

    public void AddSounds(IEnumerable<AudioClip> clips)
    {
        foreach (var clip in clips) nameToSound[clip.Name] = clip;
    }

    public void RemoveSounds(IEnumerable<AudioClip> clips)
    {
        foreach (var clip in clips) nameToSound.Remove(clip.Name);
    }

    public void SetSoundEnabled(bool on) => StoreSoundSwitch(Runtime.Settings, on);

    public void SetMusicEnabled(bool on)
    {
        StoreMusicSwitch(Runtime.Settings, on);
        Music?.SetMute(!on);
    }

    /// <summary>The switches as the manager stores them, for callers that run without one.</summary>
    public static void StoreSoundSwitch(ISettingsStore settings, bool on) => ApplicationCookieService.Set(settings, ApplicationCookieType.SoundEffects, on ? OnText : "");

    public static void StoreMusicSwitch(ISettingsStore settings, bool on) => ApplicationCookieService.Set(settings, ApplicationCookieType.Music, on ? OnText : "");

    public void ToggleSound() => SetSoundEnabled(SoundOn(Runtime.Settings));

    public void ToggleMusic() => Music?.SetMute(!MusicOn(Runtime.Settings));

    private BackgroundMusic? Music => bgMusic ?? GetComponent<BackgroundMusic>();

    /// <summary>The player object the pool copies: a <see cref="SoundFx"/>.</summary>
    public static SceneObject SoundFxTemplate()
    {
        var obj = new SceneObject("SoundFx");
        obj.AddComponent<SoundFx>();
        return obj;
    }
}

/// <summary>One pooled sound player: plays a clip, then goes back to its pool 0.1 s after the clip's length.</summary>
public sealed class SoundFx : Component
{
    public const float ReturnDelay = 0.1f;
    private object? _voice;
    private Routine? _return;

    public AudioClip? Clip { get; private set; }

    public void Play(AudioClip? clip, bool loop)
    {
        if (clip is null) return;
        Stop();
        // A player played again keeps its object for the new clip: the earlier clip's return must not take it back.
        StopRoutine(_return);
        Clip = clip;
        _voice = Runtime.Audio.Play(clip, loop, SoundManager.EffectsVolume(Runtime.Settings));
        _return = StartRoutine(ReturnAfter(clip.Length + ReturnDelay));
    }

    private IEnumerator ReturnAfter(float seconds)
    {
        yield return Wait.Seconds(seconds);
        DisableSoundFx();
    }

    public void DisableSoundFx()
    {
        Stop();
        var pool = GetComponent<PooledObject>()?.Pool;
        if (pool is not null) pool.ReturnObject(Object);
        else Object.SetActive(false);
    }

    private void Stop()
    {
        if (_voice is not null) Runtime.Audio.Stop(_voice);
        _voice = null;
    }

    protected override void OnDestroy() => Stop();
}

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
