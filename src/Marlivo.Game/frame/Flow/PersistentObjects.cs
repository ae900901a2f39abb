using Marlivo.Core;
using Marlivo.Core.VisualEffects;
using Marlivo.Engine;

namespace Marlivo.App;

/// <summary>The objects that live for the whole run, made by the first scene. Each one discards a later duplicate itself.</summary>
public static class PersistentObjects
{
    public const int SoundPoolSize = 6;

    public static void Create(Runtime runtime)
    {
        var manager = new SceneObject("MarlivoManager");
        manager.AddComponent<MarlivoManager>();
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
