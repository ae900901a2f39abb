namespace Marlivo.Core.VisualEffects;

/// <summary>
/// The switch of visual effects. Unlike the other run-wide objects, a second one replaces the first: the registered
/// component is destroyed and the new one stays unregistered (so <see cref="Instance"/> is empty until the next one).
/// </summary>
public abstract class VisualEffectManager : Component
{
    private static VisualEffectManager? _instance;

    public static VisualEffectManager? Instance => _instance is { IsDestroyed: false } ? _instance : null;

    public bool DisableSoundEffects { get; protected set; }

    protected override void OnCreate()
    {
        if (Instance is { } registered && registered != this)
        {
            registered.DestroySelf();
            return;
        }
        _instance = this;
        Runtime.DontDestroyOnLoad(Object);
    }

    protected override void OnStart()
        => DisableSoundEffects = ApplicationCookieService.Get(Runtime.Settings, ApplicationCookieType.SoundEffects, "active") != "active";

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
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
        SoundManager.Instance?.PlaySound(soundName, false);
        Runtime.Haptics.Play(HapticKind.LightImpact);
    }

    private void Play(HapticKind kind)
    {
        if (SoundManager.SoundOn(Runtime.Settings)) Runtime.Haptics.Play(kind);
    }
}
