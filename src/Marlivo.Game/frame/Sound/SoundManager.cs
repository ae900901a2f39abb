namespace Marlivo.App;

/// <summary>
/// Plays sound effects by name, each on a pooled player object, when the sound switch (the SoundEffects cookie) is on;
/// keeps the switches of sound and music. Lives for the whole run.
/// </summary>
public sealed class SoundManager : Component
{
    /// <summary>The sound manager of the runtime running on this flow.</summary>
    public static SoundManager? Instance => RunWide.Current<SoundManager>();

    /// <summary>The one of <paramref name="runtime"/>: what game code reads, handed its runtime.</summary>
    public static SoundManager? Of(Runtime? runtime) => RunWide.Of<SoundManager>(runtime);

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
