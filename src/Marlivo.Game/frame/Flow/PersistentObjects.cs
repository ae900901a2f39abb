namespace Marlivo.App;

/// <summary>The objects that live for the whole run, made by the first scene. Each one discards a later duplicate itself.</summary>
public static class PersistentObjects
{
    public const int SoundPoolSize = 6;

    public static void Create(Runtime runtime)
    {
        var manager = new SceneObject("MarlivoManager");
        manager.AddComponent<MarlivoManager>();
        manager.AddComponent<DatabaseQuitStep>();
        manager.AddComponent<SaveFailureAlert>();
        manager.AddComponent<DesktopKeys>();
        runtime.AddRoot(manager);

        var sound = new SceneObject("SoundManager");
        sound.AddComponent<ObjectPool>(p =>
        {
            p.Template = SoundManager.SoundFxTemplate;
            p.InitialSize = SoundPoolSize;
        });
        sound.AddComponent<BackgroundMusic>(m => m.Clip = runtime.Resources.LoadClip(SoundPack.MusicClip));
        sound.AddComponent<SoundManager>(s => s.SoundPackSetting = runtime.Resources.Load<SoundPack>(SoundPack.ResourceName));
        runtime.AddRoot(sound);

        var effects = new SceneObject("VisualEffects");
        effects.AddComponent<VFXVibrate>();
        runtime.AddRoot(effects);
    }
}

/// <summary>
/// Closes the database connections when the app quits: the last one to close folds the write-ahead log back into the
/// database file, so no "-wal" file is left holding the latest matches.
/// </summary>
public sealed class DatabaseQuitStep : Component
{
    private bool _quitting;

    protected override void OnAppQuit() => _quitting = true;

    // Destruction follows every component's quit step, so nothing writes to the database after this.
    protected override void OnDestroy()
    {
        if (_quitting) SqliteContextService.CloseAllConnections(Runtime);
    }
}
