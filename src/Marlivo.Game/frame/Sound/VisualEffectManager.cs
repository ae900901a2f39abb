namespace Marlivo.Core.VisualEffects;

/// <summary>
/// The switch of visual effects. Unlike the other run-wide objects, a second one replaces the first: the registered
/// component is destroyed and the new one stays unregistered (so <see cref="Instance"/> is empty until the next one).
/// </summary>
public abstract class VisualEffectManager : Component
{
    /// <summary>The switch of the runtime running on this flow.</summary>
    public static VisualEffectManager? Instance => RunWide.Current<VisualEffectManager>();

    /// <summary>The one of <paramref name="runtime"/>: what game code reads, handed its runtime.</summary>
    public static VisualEffectManager? Of(Runtime? runtime) => RunWide.Of<VisualEffectManager>(runtime);

    public bool DisableSoundEffects { get; protected set; }

    protected override void OnCreate()
    {
        if (RunWide.Of<VisualEffectManager>(Runtime) is { } registered && registered != this)
        {
            registered.DestroySelf();
            return;
        }
        RunWide.Set<VisualEffectManager>(this);
        Runtime.DontDestroyOnLoad(Object);
    }

    protected override void OnStart()
        => DisableSoundEffects = ApplicationCookieService.Get(Runtime.Settings, ApplicationCookieType.SoundEffects, "active") != "active";

    protected override void OnDestroy()
    {
        RunWide.Clear<VisualEffectManager>(this);
    }

    public void DisableEffects()
    {
        ApplicationCookieService.Set(Runtime.Settings, ApplicationCookieType.SoundEffects, "deactive");
        DisableSoundEffects = true;
    }
}

/// <summary>Haptic feedback, gated by the sound-effects switch like the sounds.</summary>
public sealed class VFXVibrate : VisualEffectManager
{
    public void Vibrate() => Play(HapticKind.LightImpact);
    public void VibrateSelection() => Play(HapticKind.Selection);
    public void VibrateSuccess() => Play(HapticKind.Success);
    public void VibrateWarning() => Play(HapticKind.Warning);
    public void VibrateFailure() => Play(HapticKind.Failure);

    public void VibrateWithSound(string soundName)
    {
        if (!SoundManager.SoundOn(Runtime.Settings)) return;
        SoundManager.Of(Runtime)?.PlaySound(soundName, false);
        Runtime.Haptics.Play(HapticKind.LightImpact);
    }

    private void Play(HapticKind kind)
    {
        if (SoundManager.SoundOn(Runtime.Settings)) Runtime.Haptics.Play(kind);
    }
}
