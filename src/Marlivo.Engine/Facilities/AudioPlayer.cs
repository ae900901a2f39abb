namespace Marlivo.Engine.Facilities;

/// <summary>Plays a clip through the runtime's audio backend: loop, mute and volume; it stops with its object.</summary>
public sealed class AudioPlayer : Component
{
    private object? _voice;
    private bool _mute;
    private float _volume = 1f;

    public AudioClip? Clip { get; set; }
    /// <summary>Loaded from content/sounds when <see cref="Clip"/> is not set.</summary>
    public string? ClipName { get; set; }
    public bool Loop { get; set; }
    public bool PlayOnStart { get; set; }

    public bool Mute
    {
        get => _mute;
        set { _mute = value; ApplyVolume(); }
    }

    public float Volume
    {
        get => _volume;
        set { _volume = Math.Clamp(value, 0f, 1f); ApplyVolume(); }
    }

    public bool IsPlaying => _voice is not null && Object?.Runtime is { } rt && rt.Audio.IsPlaying(_voice);

    protected internal override void OnStart()
    {
        if (PlayOnStart) Play();
    }

    protected internal override void OnDisable() => Stop();

    /// <summary>Plays the clip from its start (stopping what this player played before).</summary>
    public void Play()
    {
        var rt = Object?.Runtime;
        if (rt is null) return;
        Stop();
        var clip = Clip ??= ClipName is null ? null : rt.Resources.LoadClip(ClipName);
        if (clip is null) return;
        _voice = rt.Audio.Play(clip, Loop, EffectiveVolume);
    }

    public void Play(AudioClip clip, bool loop)
    {
        Clip = clip;
        Loop = loop;
        Play();
    }

    public void Stop()
    {
        if (_voice is null) return;
        Object?.Runtime?.Audio.Stop(_voice);
        _voice = null;
    }

    private float EffectiveVolume => _mute ? 0f : _volume;

    private void ApplyVolume()
    {
        if (_voice is not null) Object?.Runtime?.Audio.SetVolume(_voice, EffectiveVolume);
    }
}
